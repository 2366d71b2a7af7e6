using System.Diagnostics;

namespace Partsy.Engine.Raylib.Tests;

/// <summary>Which draw states are warmed and when, on a driver whose warm draws cost time on a fake clock.</summary>
public sealed class DriverWarmupTests
{
    private readonly List<int> _warmed = new();
    private readonly DriverWarmup _warmup;
    private long _now;

    /// <summary>What each owner's warm draw takes, in milliseconds (1 unless set).</summary>
    private readonly Dictionary<int, double> _cost = new();

    public DriverWarmupTests()
    {
        _warmup = new DriverWarmup(
            owner =>
            {
                _warmed.Add(owner);
                _now += (long)(_cost.GetValueOrDefault(owner, 1) * Stopwatch.Frequency / 1000.0);
            },
            () => _now);
    }

    private static DriverWarmup.State Picture(int w, int h) => DriverWarmup.State.Of(w, h, 7, 1, 1);

    [Theory]
    [InlineData(64, 128, 256, 32, true)] // both sides powers of two
    [InlineData(100, 60, 300, 20, true)] // neither
    [InlineData(64, 60, 128, 20, true)] // width only
    [InlineData(64, 60, 60, 64, false)] // width against height
    [InlineData(1, 1, 2, 4, true)]
    public void Textures_share_a_state_when_their_sides_are_alike_in_being_powers_of_two(int w1, int h1, int w2, int h2, bool same)
    {
        Assert.Equal(same, Picture(w1, h1) == Picture(w2, h2));
    }

    [Fact]
    public void Format_mipmaps_and_filter_each_make_a_state_of_their_own()
    {
        var states = new[]
        {
            DriverWarmup.State.Of(256, 256, 7, 1, 1),
            DriverWarmup.State.Of(256, 256, 2, 1, 1),
            DriverWarmup.State.Of(256, 256, 7, 9, 1),
            DriverWarmup.State.Of(256, 256, 7, 1, 2),
        };
        Assert.Equal(states.Length, states.Distinct().Count());
        // One level and no mipmaps are the same thing to the driver.
        Assert.Equal(DriverWarmup.State.Of(8, 8, 7, 0, 1), DriverWarmup.State.Of(8, 8, 7, 1, 1));
    }

    [Fact]
    public void Each_new_state_is_warmed_once_through_the_first_texture_made_in_it()
    {
        Assert.True(_warmup.Note(Picture(100, 60), 1));
        Assert.False(_warmup.Note(Picture(300, 20), 2));
        Assert.True(_warmup.Note(Picture(64, 64), 3));
        _cost[1] = 5; // over the budget: the frame stops after it
        _warmup.Pump();
        Assert.Equal([1], _warmed);
        _warmup.Pump();
        Assert.Equal([1, 3], _warmed);
        Assert.Equal(0, _warmup.Pending);
        Assert.Equal(0, _warmup.Pump());
        Assert.False(_warmup.Note(Picture(100, 60), 4));
        _warmup.Pump();
        Assert.Equal([1, 3], _warmed);
    }

    [Fact]
    public void A_frame_warms_states_while_they_stay_within_its_budget_and_always_one()
    {
        for (int owner = 1; owner <= 6; owner++)
        {
            _warmup.Note(DriverWarmup.State.Of(8, 8, owner, 1, 1), owner);
        }
        _cost[1] = 40; // a cold build of the driver's code: alone in its frame
        _cost[2] = 0.5; // found in the driver's cache: cheap, so the frame goes on
        _cost[3] = 0.5;
        _cost[4] = 2.5;
        _warmup.Pump();
        Assert.Equal([1], _warmed);
        double spent = _warmup.Pump();
        Assert.Equal([1, 2, 3, 4], _warmed);
        Assert.Equal(3.5, spent, 3);
        _warmup.Pump();
        Assert.Equal([1, 2, 3, 4, 5, 6], _warmed);
    }

    [Fact]
    public void A_texture_released_before_its_warm_draw_is_not_drawn_and_the_next_in_its_state_takes_its_place()
    {
        _warmup.Note(Picture(100, 60), 1);
        _warmup.Note(Picture(64, 64), 2);
        _warmup.Forget(1);
        _warmup.Forget(7); // never noted: nothing happens
        Assert.True(_warmup.Note(Picture(300, 20), 5));
        _warmup.Pump();
        Assert.Equal([2, 5], _warmed);
    }

    [Fact]
    public void Clear_forgets_the_states_met_so_a_new_device_meets_them_again()
    {
        _warmup.Note(Picture(64, 64), 1);
        _warmup.Pump();
        _warmup.Clear();
        Assert.True(_warmup.Note(Picture(64, 64), 2));
    }
}
