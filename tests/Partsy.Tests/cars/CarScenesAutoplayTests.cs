/*
 * Plays the gift scene and the garage from start to end without a person. The registered players
 * put pointer moves into the shared Script, which the fixture feeds to the input system each
 * frame. The test runs frames, notes the scenes and movements it sees, and checks them once the
 * players have left or time is up.
 */
using Partsy.Autoplay;
using Partsy.Core;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.PrizeCars;

namespace Partsy.Tests.PrizeCars;

/// <summary>The built-in players open the gift, then play the garage through the real input path and leave it.</summary>
public class CarScenesAutoplayTests : CarScenesFixture
{
    [Fact]
    public void The_players_open_the_gift_present_cars_page_by_arrows_and_flings_and_leave_by_play()
    {
        // A fixed seed makes the random choices the same in each run.
        Rng.Init(3);
        SaveCars(9);
        Autoplayer.Register(new PrizeScenePlayer());
        Autoplayer.Register(new CarScenePlayer());
        Autoplayer.Start(Script);
        Build(SceneNames.PrizeScene);

        var seen = new HashSet<string>();
        bool presented = false, arrowMove = false, glide = false;
        // Stops when another scene becomes active, or after 7200 frames, two minutes at 60 frames
        // a second, if the players get stuck.
        for (int i = 0; i < 60 * 120 && Scenes.ActiveSceneName is SceneNames.PrizeScene or SceneNames.CarScene; i++)
        {
            Tick();
            seen.Add(Scenes.ActiveSceneName);
            if (Scenes.ActiveSceneName == SceneNames.CarScene)
            {
                // These states last only a while, so each is remembered once seen. An object that
                // isn't there counts as false.
                presented |= GameObject.FindObjectOfType<MoveCarAnim>()?.IsPresenting == true;
                arrowMove |= GameObject.FindObjectOfType<PageController>()?.StateMove == State.move;
                glide |= GameObject.FindObjectOfType<ScrollCars>()?.State == state.moveToPos;
            }
        }

        Assert.Contains(SceneNames.PrizeScene, seen);
        Assert.Contains(SceneNames.CarScene, seen);
        Assert.Equal(SceneNames.PacksScene, Scenes.ActiveSceneName);
        // Nine cars were saved beforehand and the opened gift added one.
        Assert.Equal(10, GameController.PlayerData.CarSaves.CarsInfo.Length);
        Assert.True(presented, "no car was presented");
        Assert.True(arrowMove, "no page was turned with an arrow");
        Assert.True(glide, "no fling ended in a glide to a page");
        Assert.Equal(0, Engine.Diagnostics.Debug.ErrorCount);
    }
}
