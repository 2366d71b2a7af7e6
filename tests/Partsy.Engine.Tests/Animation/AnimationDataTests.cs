/*
 * Checks that an animator controller loads from JSON text, and that damaged text is handled at two
 * levels. A good document is parsed, given to the Gift fixture and stepped frame by frame, so the
 * assertions compare states, poses and event calls instead of parsed objects. A document with one
 * bad entry must still give a playable controller and one warning, while text that cannot be read
 * gives null and one error. The tests create EngineFrames first, because its constructor resets
 * the static world and the Debug counters asserted later.
 */
using Partsy.Engine.Animation;
using Partsy.Engine.Animation.Data;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;

namespace Partsy.Engine.Tests.Animation;

public class AnimationDataTests
{
    /// <summary>
    /// Key and event times here are multiples of 0.125 s, the frame length of the test below, so
    /// poses can be asserted right at the keys. Changing a length, key time or speed shifts the
    /// frame counts there.
    /// </summary>
    private const string GiftJson = """
        {
          "name": "gift",
          "defaultState": "fly",
          "parameters": [ { "name": "tryOpen", "type": "trigger" } ],
          "states": [
            { "name": "fly", "clip": "fly" },
            { "name": "idle", "clip": "idle" },
            { "name": "knock", "clip": "knock", "speed": 2 },
            { "name": "open", "clip": "open" }
          ],
          "transitions": [
            { "from": "fly", "to": "idle", "exitTime": 1 },
            { "from": "idle", "to": "knock", "trigger": "tryOpen" },
            { "from": "knock", "to": "idle", "exitTime": 1 },
            { "from": "Any", "to": "open", "trigger": "ShowCar" }
          ],
          "clips": [
            { "name": "fly", "length": 0.5,
              "curves": [ { "path": "", "property": "LocalPosition",
                            "keys": [ { "time": 0, "value": [0, -4, 0] }, { "time": 0.5, "value": [0, 0, 0] } ] } ],
              "events": [ { "time": 0.5, "function": "Mark", "string": "arrived" } ] },
            { "name": "idle", "length": 1, "loop": true },
            { "name": "knock", "length": 0.5,
              "curves": [ { "path": "lid", "property": "LocalRotation",
                            "keys": [ { "time": 0, "value": 0, "interpolation": "cubic" }, { "time": 0.25, "value": 10 }, { "time": 0.5, "value": 0 } ] } ] },
            { "name": "open",
              "curves": [
                { "path": "lid", "type": "Tint", "property": "Color", "keys": [ { "time": 0, "value": "#FF000080" } ] },
                { "path": "lid/star", "property": "Active", "keys": [ { "time": 0, "value": false, "interpolation": "stepped" }, { "time": 0.25, "value": true } ] }
              ] }
          ]
        }
        """;

    [Fact]
    public void A_controller_read_from_json_plays_like_one_built_in_code()
    {
        var frames = new EngineFrames();
        var controller = AnimationData.ControllerFromJson(GiftJson);
        Assert.NotNull(controller);
        // Zero warnings shows that no entry was dropped while loading, which the playback below
        // might not reveal.
        Assert.Equal(0, Debug.WarningCount);
        var gift = new Gift(controller);

        // One frame is a quarter of the 0.5 s clip, so Y has gone from -4 to -3. Three more reach
        // exit time 1, and the event at the clip's very end still fires although the state is left
        // in that frame.
        frames.Tick(1, 0.125);
        Assert.Equal("fly", gift.State);
        Assert.Equal(-3f, gift.Root.Transform.LocalPosition.Y, 4);
        frames.Tick(3, 0.125);
        Assert.Equal("idle", gift.State);
        Assert.Equal(["mark arrived"], gift.Log.Calls);

        gift.Animator.SetTrigger("tryOpen");
        frames.Tick(1, 0.125);
        Assert.Equal("knock", gift.State);
        // The frame that took the trigger left "knock" at time 0. At speed 2 a frame covers 0.25
        // s, so this one lands on the key with value 10 and the next reaches the end at 0.5 s.
        frames.Tick(1, 0.125);
        Assert.Equal(10f, gift.Lid.Transform.LocalRotation, 3);
        frames.Tick(1, 0.125);
        Assert.Equal("idle", gift.State);

        // The trigger named only in a transition was declared by it; "Any" leaves any state.
        gift.Animator.SetTrigger("ShowCar");
        // The first frame enters "open" at 0 and two more reach 0.25 s, where the second key turns
        // the star on.
        frames.Tick(3, 0.125);
        Assert.Equal("open", gift.State);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), gift.Lid.GetComponent<Tint>()!.Color);
        Assert.True(gift.Star.ActiveSelf);
    }

    /// <summary>
    /// Each document holds a single fault, hence the single warning, and lists state "a" first,
    /// where playback must start.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "transition to a missing state", """{ "states": [ { "name": "a" } ], "transitions": [ { "from": "a", "to": "b", "exitTime": 1 } ] }""" },
        { "condition on a missing parameter", """{ "states": [ { "name": "a" }, { "name": "b" } ], "transitions": [ { "from": "a", "to": "b", "conditions": [ { "parameter": "p" } ] } ] }""" },
        { "transition that is never taken", """{ "states": [ { "name": "a" }, { "name": "b" } ], "transitions": [ { "from": "a", "to": "b" } ] }""" },
        { "state with a missing clip", """{ "states": [ { "name": "a", "clip": "none" } ] }""" },
        { "keys of different sizes", """{ "states": [ { "name": "a", "clip": "c" } ], "clips": [ { "name": "c", "curves": [ { "property": "LocalPosition", "keys": [ { "time": 0, "value": [1, 2, 3] }, { "time": 1, "value": 4 } ] } ] } ] }""" },
        { "unknown interpolation", """{ "states": [ { "name": "a", "clip": "c" } ], "clips": [ { "name": "c", "curves": [ { "property": "LocalRotation", "keys": [ { "time": 0, "value": 1, "interpolation": "bouncy" } ] } ] } ] }""" },
        { "unknown parameter type", """{ "parameters": [ { "name": "p", "type": "text" } ], "states": [ { "name": "a" } ] }""" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_logged_and_left_out_while_the_rest_loads(string what, string json)
    {
        var frames = new EngineFrames();
        var controller = AnimationData.ControllerFromJson(json);

        Assert.True(controller is not null, what);
        Assert.Equal(1, Debug.WarningCount);
        var gift = new Gift(controller);
        frames.Tick(2);
        Assert.Equal("a", gift.State);
        // Still one after two frames: what was left out at load must not cause a second warning
        // during playback.
        Assert.Equal(1, Debug.WarningCount);
    }

    /// <summary>
    /// Truncated text, null in place of a list, and a colour that cannot be parsed. Unlike the
    /// faults above, the last costs the whole controller although one key is wrong.
    /// </summary>
    [Theory]
    [InlineData("{ \"states\": [ ")]
    [InlineData("{ \"states\": null }")]
    [InlineData("{ \"clips\": [ { \"name\": \"c\", \"curves\": [ { \"property\": \"Color\", \"keys\": [ { \"value\": \"#zz\" } ] } ] } ] }")]
    public void Unreadable_json_gives_null_and_an_error(string json)
    {
        _ = new EngineFrames();

        Assert.Null(AnimationData.ControllerFromJson(json, source: "Prefabs/broken"));
        Assert.Equal(1, Debug.ErrorCount);
    }
}
