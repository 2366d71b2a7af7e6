/*
 * Plays the prize scene frame by frame through PrizeSceneController, whose State goes from fly to
 * clicks, opening and showCar. Open builds the scene with a long stay on the car, and UntilState
 * ticks until a wanted state comes. The tests then tap with ClickPrize and let time pass with Tick
 * or Run, because taps only count in the right state and at the right moment. Other tests follow
 * the won car from the random draw to the stored save, and check the idle sway and the hint hand.
 */
using Partsy.Animation;
using Partsy.Core;
using Partsy.Engine.Scene;
using Partsy.PrizeCars;

namespace Partsy.Tests.PrizeCars;

/// <summary>The prize scene: the car saved at once, the taps that open the gift, its moments, and the hint hand.</summary>
public class PrizeSceneTests : CarScenesFixture
{
    /// <summary>
    /// Raises secShowCar to 50 so that the change to the garage, which comes that many seconds
    /// after the opening, cannot cut a test short. A test of that change sets its own value
    /// instead.
    /// </summary>
    private PrizeSceneController Open()
    {
        Build(SceneNames.PrizeScene);
        var c = Find<PrizeSceneController>();
        c.secShowCar = 50;
        return c;
    }

    /// <summary>
    /// Gives up after maxSeconds at 60 ticks a second, so 300 ticks by default. The closing assert
    /// then fails with the state reached, where an open-ended loop would hang.
    /// </summary>
    private void UntilState(PrizeSceneController c, CurrState state, float maxSeconds = 5)
    {
        for (int i = 0; i < maxSeconds * 60 && c.State != state; i++)
        {
            Tick();
        }
        Assert.Equal(state, c.State);
    }

    [Fact]
    public void The_new_car_is_saved_before_any_tap_and_closing_at_once_keeps_it()
    {
        Build(SceneNames.PrizeScene);
        Tick();

        // Reads the stored text, not the car list in memory, and a clean IsDirty shows that no
        // write is still pending. Together they prove that the car outlives a player who leaves
        // without tapping.
        var saved = CarsSaves.Parse(Engine.Storage.Prefs.GetString(CarsSaves._carsName), out _);
        Assert.Single(saved);
        Assert.False(Engine.Storage.Prefs.IsDirty);
        Assert.Equal(1, GameCounters.Get("cars_won"));
        Assert.True(CarSceneController.ShowingLastCar);

        Find<PrizeSceneController>().ClickClose();
        Tick();
        Assert.Equal(SceneNames.CarScene, Scenes.ActiveSceneName);
        Assert.Equal(saved, GameController.PlayerData.CarSaves.CarsInfo);
    }

    [Fact]
    public void The_car_drawn_with_the_scenes_preload_is_the_one_saved_and_built()
    {
        // The preload's draw is the first of the seed; the scene's start must not draw another.
        Scenes.Register(SceneNames.PrizeScene, SceneBuilders.PrizeSceneBuilder.Build, SceneBuilders.PrizeSceneBuilder.Preload);
        Engine.Maths.Rng.Init(7);
        var first = GameController.Data.CarData.CreateNewCar([]);
        // Seeding with 7 again puts the generator back where it was before the expected car was
        // drawn, so the scene's own first draw must give the same car. A second draw at the start
        // would save a different car or a second one.
        Engine.Maths.Rng.Init(7);
        Build(SceneNames.PrizeScene);
        Tick();

        Assert.Equal(first, Assert.Single(GameController.PlayerData.CarSaves.CarsInfo));
        var built = Find<PrizeSceneController>()._newCarObj;
        Assert.NotNull(built);
        Assert.StartsWith(first.Id.ToString(), built.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void Seven_taps_after_the_arrival_open_the_gift_and_the_moments_come_in_order()
    {
        var c = Open();
        var moments = new List<string>();
        foreach (var name in new[] { "startFrameAnim", "OpenPrize", "endOpen" })
        {
            // The listeners go in before the first tick so that no moment of the flight can be
            // missed. A moment raised twice would show up as an extra entry in the list.
            c._enadFlyAnim!.addEvent(new(name, EndAnimationListerner.eventsType.always, _ => moments.Add(name)));
        }
        Tick();

        // Taps during the flight do not count.
        c.ClickPrize();
        c.ClickPrize();
        Assert.Equal(0, c._currPrize);
        UntilState(c, CurrState.clicks);
        Assert.True(c._topImg!.GameObject.ActiveSelf);

        // The first four taps show one more piece each. Taps 1 to 3 leave the animator stopped at
        // (k - 1) / 4, that is 0, 0.25 and 0.5, and the fourth sets it running at speed 1 and
        // moves the state to opening.
        for (int k = 1; k <= 4; k++)
        {
            c.ClickPrize();
            Tick();
            Assert.Equal(k, c.pices.Count(p => p.ActiveSelf));
            Assert.False(c._topImg.GameObject.ActiveSelf);
            if (k < 4)
            {
                // Held at speed 0 on the k-th quarter.
                Assert.Equal(0f, c._mainAnimator!.Speed);
                Assert.Equal((k - 1) / 4f, c._mainAnimator.GetCurrentStateInfo().NormalizedTime, 3);
            }
        }
        Assert.Equal(CurrState.opening, c.State);
        Assert.Equal(1f, c._mainAnimator!.Speed);

        // The last three of the seven taps are spread out over the opening animation. Two of them
        // only raise currClick to 2, and the third moves the state to showCar.
        Run(0.8f);
        c.ClickPrize();
        Run(0.6f);
        c.ClickPrize();
        Run(0.6f);
        Assert.Equal(CurrState.opening, c.State);
        Assert.Equal(2, c.currClick);
        c.ClickPrize();
        Assert.Equal(CurrState.showCar, c.State);

        Run(3);
        Assert.Equal("open", c._mainAnimator.GetCurrentStateInfo().Name);
        Assert.Equal(["startFrameAnim", "OpenPrize", "endOpen"], moments);
        // The car is out and its wheels turn.
        var car = c._newCarObj!;
        var r0 = car._backWheel!.Transform.Rotation;
        Tick(3);
        Assert.NotEqual(r0, car._backWheel.Transform.Rotation);
    }

    [Fact]
    public void The_scene_goes_to_the_garage_after_the_opening_even_when_the_car_is_not_built_yet()
    {
        Build(SceneNames.PrizeScene);
        var c = Find<PrizeSceneController>();
        c.secShowCar = 1;
        Tick();
        // The car is built before the first frame; the opening must not wait for it all the same.
        var built = c._newCarObj;
        // Clearing the field and destroying the object leaves the controller as if the car had
        // never been built.
        c._newCarObj = null;
        if (built is not null)
        {
            EngineObject.Destroy(built.GameObject);
        }

        // Raises the last moment of the opening directly, without the seven taps. With secShowCar
        // at 1, the 1.1 seconds run below are just enough for the scene change.
        c._enadFlyAnim!.stateAnimation("endOpen");
        Tick();
        Run(1.1f);
        Assert.Equal(SceneNames.CarScene, Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_waiting_gift_is_never_still_and_stops_rocking_when_it_opens()
    {
        var c = Open();
        UntilState(c, CurrState.clicks);
        var gift = c._idleSway!.Transform;
        var rays = gift.Find("IdleRays")!;
        var confetti = GameObject.Find("DriftingConfetti")!.GetComponent<Engine.Animation.ParticleSystem>()!;
        // The set keeps distinct pairs of gift and ray rotation, so two looks that found both at
        // the same angles would leave fewer than four entries.
        var seen = new HashSet<(float, float)>();
        for (int i = 0; i < 4; i++)
        {
            Run(0.3f);
            seen.Add((gift.LocalRotation, rays.LocalRotation));
        }
        // Each look finds the gift and its rays somewhere else, and confetti in the air.
        Assert.Equal(4, seen.Count);
        Assert.True(confetti.ParticleCount > 0);

        // Allows eight taps, one more than the seven needed, and stops as soon as the car is
        // shown.
        for (int i = 0; i < 8 && c.State != CurrState.showCar; i++)
        {
            c.ClickPrize();
            Run(0.5f);
        }
        Run(0.5f);
        Assert.Equal(CurrState.showCar, c.State);
        Assert.False(c._idleSway.Enabled);
        Assert.Equal(0f, gift.LocalRotation);
    }

    [Fact]
    public void The_hint_hand_waits_for_ten_idle_seconds_while_the_gift_waits_for_taps()
    {
        var c = Open();
        var hand = c._handHelp!;
        Tick();
        Run(1);
        Assert.Equal(CurrState.fly, c.State);
        Assert.False(hand.ActiveSelf);

        // The gift was still flying after the first second, yet the hand shows at about 10.2
        // seconds in all. The flight therefore counts towards the ten idle seconds.
        Run(9.2f);
        Assert.Equal(CurrState.clicks, c.State);
        Assert.True(hand.ActiveSelf);

        // A tap hides it at once, and the next idle span shows it again.
        c.ClickPrize();
        Assert.False(hand.ActiveSelf);
        // The tap starts the wait again: 9.8 seconds are too few, and 0.4 more pass the ten.
        Run(9.8f);
        Assert.False(hand.ActiveSelf);
        Run(0.4f);
        Assert.True(hand.ActiveSelf);

        // Once the box is opening for good, it stays away.
        for (int i = 0; i < 3; i++)
        {
            // With the tap made above, these three complete the four that start the opening.
            c.ClickPrize();
            Tick();
        }
        Run(0.8f);
        for (int i = 0; i < 3; i++)
        {
            c.ClickPrize();
            Run(0.6f);
        }
        Assert.Equal(CurrState.showCar, c.State);
        // Eleven seconds are longer than the idle wait, so a hand that still counted in showCar
        // would appear here.
        Run(11);
        Assert.False(hand.ActiveSelf);
    }
}
