/*
 * Checks the arithmetic gate from the sum it generates, through the keys that answer it, to the
 * window's departure. Most tests take a gate from the fixture's Gate, which overwrites the answer
 * after creation, then enter digits through Keys or the input script. The outcome is read from the
 * read-out, the Decided flag and the values that OnFinish raised. WindowController counts the open
 * gate, so frames must run before the count drops again.
 */
using Partsy.Core;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Settings.Calculator;

namespace Partsy.Tests.Settings;

public class GateTests : SettingsFixture
{
    [Fact]
    public void Every_problem_has_an_answer_from_11_to_18_and_shows_a_sum_that_makes_it()
    {
        var seen = new HashSet<int>();
        var gate = Gate(0);
        for (int i = 0; i < 3000; i++)
        {
            gate.GenerateExpression();
            Assert.InRange(gate.res, 11, 18);
            seen.Add(gate.res);
            // For 10+1= the equals sign is trimmed and the split at the plus leaves 10 and 1.
            var sum = gate.Expression.TrimEnd('=').Split('+').Select(int.Parse).ToArray();
            Assert.Equal(gate.res, sum[0] + sum[1]);
            Assert.InRange(sum[0], 10, 17);
            Assert.InRange(sum[1], 1, 7);
        }
        // 11 to 18 are eight values, so a count of 8 shows that each of them came up.
        Assert.Equal(8, seen.Count);
    }

    [Theory]
    [InlineData(11, 11, 10, 1)] // an empty draw range leaves r at 11: 10+1
    [InlineData(12, 11, 11, 1)]
    [InlineData(17, 13, 13, 4)]
    [InlineData(18, 17, 17, 1)]
    public void The_sum_is_the_draw_plus_the_rest(int answer, int r, int first, int second)
        => Assert.Equal((first, second), CalcualteWnd.Split(answer, r));

    /// <summary>
    /// The rows run against the answer 15. A number up to 10 leaves the gate waiting, so 1, 0 is
    /// undecided and a further 3 makes 103, which is wrong. A leading zero is replaced: 0, 1, 5
    /// reads 15.
    /// </summary>
    public static TheoryData<int[], string[], bool, bool> Decisions() => new()
    {
        // keys, read-outs after each key, raised OnFinish, decided
        { [1, 5], ["1", "15"], true, true },
        { [0, 1, 5], ["0", "1", "15"], true, true },
        { [1, 0], ["1", "10"], false, false },
        { [1, 0, 3], ["1", "10", "103"], false, true },
        { [2, 0], ["2", "20"], false, true },
        { [1, 4], ["1", "14"], false, true },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void The_first_number_above_ten_decides(int[] keys, string[] readOuts, bool right, bool decided)
    {
        var finished = new List<bool>();
        var gate = Gate(15, finished);
        var shown = new List<string>();
        foreach (var k in keys)
        {
            Keys(gate, k);
            shown.Add(gate._output!.Value);
        }
        Assert.Equal(readOuts, shown);
        // OnFinish is raised for a right answer alone; a wrong one decides the gate but leaves the
        // list empty.
        Assert.Equal(right ? [true] : [], finished);
        Assert.Equal(decided, gate.Decided);
        Assert.Equal(!decided, gate._btns.All(b => b.Interactive));
        Assert.Equal(!decided, gate._closeBtn!.Interactable);
    }

    [Fact]
    public void A_decided_gate_stays_half_a_second_takes_no_more_keys_then_leaves_the_registry()
    {
        var finished = new List<bool>();
        var gate = Gate(15, finished);
        Assert.Equal(1, WindowController.CountOpenWindow());
        Keys(gate, 1, 5);
        Keys(gate, 1, 5); // inert keys: nothing more
        gate.ClickBtn(5); // and the step itself refuses once decided
        Assert.Equal([true], finished);
        Assert.Equal("15", gate._output!.Value);

        Tick(24); // 0.4 s
        Assert.False(gate.IsDestroyed);
        // 24 and 8 frames make 32, about 0.53 s at 60 frames a second, just past the half second.
        Tick(8);
        Assert.True(gate.IsDestroyed);
        Assert.Equal(0, WindowController.CountOpenWindow());
    }

    [Fact]
    public void The_close_button_closes_at_once_and_runs_no_handler()
    {
        var finished = new List<bool>();
        var gate = Gate(12, finished);
        gate._closeBtn!.Press();
        Tick();
        Assert.True(gate.IsDestroyed);
        Assert.Empty(finished);
        Assert.True(WindowController.CanOpenWindow());
    }

    [Fact]
    public void The_number_keys_of_the_keyboard_type_like_the_keypad()
    {
        var finished = new List<bool>();
        var gate = Gate(17, finished);
        // One digit comes from the top row and one from the number pad, so both key ranges are
        // covered.
        Script.Key(KeyCode.Alpha1);
        Script.Key(KeyCode.Keypad7);
        Play();
        Assert.Equal([true], finished);
        Assert.Equal("17", gate._output!.Value);
    }

    [Fact]
    public void A_tap_on_a_key_types_its_digit()
    {
        var gate = Gate(13);
        Tick(); // lay the canvas out
        var key = Array.Find(gate._btns, b => b.num == 3)!;
        Script.Tap(((Engine.UI.RectTransform)key.Transform).ScreenRect.Center);
        Play();
        Assert.Equal("3", gate._output!.Value);
    }

    [Fact]
    public void The_keypad_has_every_digit_once_and_each_key_shows_its_own()
    {
        var gate = Gate(11);
        // Sorting makes the layout order irrelevant, while a missing or repeated digit still
        // fails.
        Assert.Equal(Enumerable.Range(0, 10), gate._btns.Select(b => b.num).Order());
        Assert.All(gate._btns, b => Assert.Equal(b.num.ToString(), b._text!.Value));
    }

    [Fact]
    public void The_problem_exists_before_the_caller_can_listen()
    {
        Rng.Init(1);
        // Created directly, because the fixture's Gate overwrites res and runs a frame before
        // handing the gate over.
        var gate = CalcualteWnd.Create(GateLayout.Template())!;
        Assert.InRange(gate.res, 11, 18);
        Assert.EndsWith("=", gate.Expression);
        Assert.Equal("", gate._output!.Value);
    }
}
