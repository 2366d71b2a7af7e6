/*
 * Plays the assembly scene from opening a picture to the scene that follows it. A test opens a
 * pack and a picture by key, finishes or closes it, then ticks frames until the switch has
 * happened, because results such as the reset of the star count come a frame after their cause.
 * Progress lives in GameController.PlayerData, which carries the count and the current keys from
 * one opening to the next. The later tests use the same path to time the balloons that hold the
 * scene open and to check what each pack's template brings to life.
 */
using Partsy.Core;
using Partsy.Engine.Scene;
using Partsy.Gameplay;

namespace Partsy.Tests.Gameplay;

public class AssemblySceneTests : SceneRig
{
    [Fact]
    public void Five_pictures_fill_the_stars_one_by_one_and_the_fifth_leads_to_the_prize()
    {
        var player = GameController.PlayerData;
        // The picture each finish moves on to. Starting from "1" the keys go up to "4", wrap to
        // "0" and come back to "1", so the five rounds open each key once.
        string[] keys = ["2", "3", "4", "0", "1"];
        string current = "1";
        for (int n = 1; n <= 5; n++)
        {
            Open("ships", current);
            var ctrl = Controller;
            Assert.False(ctrl._prizeBtn!.GameObject.ActiveSelf);
            Assert.Equal(n - 1, player.CountPrize);

            FinishPicture();
            Assert.True(FinishedPictures.IsFinished("ships", current));
            Assert.Equal(n, player.CountPrize);
            Assert.True(ctrl._prizeBtn.GameObject.ActiveSelf);
            Assert.False(ctrl._close!.GameObject.ActiveSelf);
            Assert.Equal(n, ctrl._prizeBtn._boxs.Count(b => b.Sprite == ctrl._prizeBtn._colorBox));
            Assert.Equal(keys[n - 1], player.CurrItemKey);
            // This counter keeps the running total, while CountPrize drops back to 0 after the
            // fifth picture.
            Assert.Equal(n, (int)GameCounters.Get("pictures_finished"));
            Assert.Equal(n == 5, ctrl._needPrize);
            // On the fifth picture the close button is locked, so the way out is the prize.
            Assert.Equal(n != 5, ctrl._closeBtn!.Interactable);

            // Before this tick the count still reads 5 on the last round; the reset to 0 is seen a
            // frame later. Checking on both sides of the tick pins that order.
            Tick();
            Assert.Equal(n == 5 ? 0 : n, player.CountPrize);
            Assert.True(RunUntilSceneChanges() > 0);
            Assert.Equal(n == 5 ? SceneNames.PrizeScene : SceneNames.ItemsScene, Scenes.ActiveSceneName);
            current = player.CurrItemKey!;
        }
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("Escape")]
    public void Closing_before_the_end_clears_the_banner_flag_and_keeps_the_count(string way)
    {
        var player = GameController.PlayerData;
        player.CountPrize = 3;
        Open("boats", "4");
        // Raised by hand after the scene has opened, so the False expected below has to come from
        // the closing itself.
        player.ForbidBannerPack = true;
        if (way == "Escape")
        {
            Partsy.Settings.SystemKeys.Escape();
        }
        else
        {
            Controller._closeBtn!.OnClick.Invoke();
        }
        Tick();
        Assert.Equal(SceneNames.ItemsScene, Scenes.ActiveSceneName);
        Assert.False(player.ForbidBannerPack);
        Assert.Equal(3, player.CountPrize);
        Assert.Equal("4", player.CurrItemKey);
    }

    [Fact]
    public void Escape_after_the_fifth_picture_still_leads_to_the_prize()
    {
        var player = GameController.PlayerData;
        // With four stars already filled, one finished picture is the fifth.
        player.CountPrize = 4;
        Open("ships", "1");
        FinishPicture();
        // The count starts over on the next frame; the gift must not go with it.
        Tick();
        Assert.Equal(0, player.CountPrize);

        Partsy.Settings.SystemKeys.Escape();
        Tick();
        Assert.Equal(SceneNames.PrizeScene, Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_missing_picture_falls_back_to_the_first_picture_of_the_pack()
    {
        Open("trains", "no-such-picture");
        Assert.NotNull(Controller.Item);
        Assert.Equal("0", GameController.PlayerData.CurrItemKey);
        // The unknown key is reported as one error. The count is not cleared before the second
        // opening, so finding 1 again below proves that opening added none.
        Assert.Equal(1, Engine.Diagnostics.Debug.ErrorCount);

        // With no pack chosen yet, the first pack's first picture, and no error.
        Open(null, null);
        Assert.NotNull(Controller.Item);
        Assert.Equal("ships", GameController.PlayerData.CurrPackKey);
        Assert.Equal(1, Engine.Diagnostics.Debug.ErrorCount);
        Assert.Equal(0, Engine.Diagnostics.Debug.ExceptionCount);
    }

    [Theory]
    [InlineData("trains", "0")]
    [InlineData("boats", "1")]
    [InlineData("hangGliders", "3")]
    public void Once_the_finished_picture_has_left_the_balloons_hurry_and_the_sky_is_never_left_empty(string pack, string key)
    {
        Open(pack, key);
        FinishPicture();
        var picture = Picture.Transform.Find(ItemTemplates.PictureNode)!;
        // The view is read once, before the loop, and each frame's sprite bounds are compared with
        // this same rectangle.
        var view = Engine.Rendering.Camera.Main!.WorldRect;
        int frames = 0, goneAt = -1;
        // A limit of 1800 frames, 30 seconds at 60 a second, so a scene that never leaves fails
        // the test rather than hanging it.
        while (Scenes.ActiveSceneName == SceneNames.GameScene && frames < 60 * 30)
        {
            Tick();
            frames++;
            bool shows = picture.GameObject.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>().Any(r => r.Enabled && r.Bounds.Overlaps(view));
            // Only the first frame without a visible sprite counts; later ones must not move the
            // mark.
            if (!shows && goneAt < 0)
            {
                goneAt = frames;
            }
        }
        Assert.Equal(SceneNames.ItemsScene, Scenes.ActiveSceneName);
        Assert.True(goneAt > 0, "the picture never left the screen");
        // 90 frames are one and a half seconds between the picture leaving and the menu.
        Assert.True(frames - goneAt <= 90, $"{(frames - goneAt) / 60f:0.0} s passed between the picture leaving and the menu");
    }

    [Fact]
    public void The_scene_leaves_only_once_every_balloon_has_gone_and_one_flown_off_counts_like_one_popped()
    {
        Open("balloons", "2");
        FinishPicture();
        var launcher = Controller._baloons!;
        // Long enough for the launcher to send out its whole count, which the check below confirms
        // before any balloon is popped.
        Tick(200);
        var balloons = GameObject.FindObjectsOfType<Baloon>();
        Assert.Equal(launcher.count, balloons.Count);
        foreach (var b in balloons.Skip(1))
        {
            b.Explosion();
        }
        // Gives the popped balloons time to finish bursting and be counted while the spared one is
        // still in the air.
        Tick(60);
        Assert.Equal(launcher.count - 1, launcher.countDestroy);
        Assert.Equal(SceneNames.GameScene, Scenes.ActiveSceneName);
        // The one left rises off the top of the screen.
        Assert.True(RunUntilSceneChanges() > 0);
        Assert.Equal(launcher.count, launcher.countDestroy);
        Assert.Equal(SceneNames.ItemsScene, Scenes.ActiveSceneName);
    }

    [Fact]
    public void Every_pack_comes_alive_with_its_finish_and_sounds_from_the_template()
    {
        foreach (var (pack, main) in new[] { ("ships", "ShipAnim"), ("boats", "BoatAnim"), ("balloons", "BalloonAnim"), ("hangGliders", "HandGliderAnim"), ("trains", "TrainAnim") })
        {
            Open(pack, "0");
            var ctrl = Controller;
            // The order matters as well as the types: the pack's own animation comes first, and
            // the wheel check below casts element 0 on the strength of it.
            Assert.Equal([main, "CloudStripAnim"], ctrl._itemAnim.Select(a => a.GetType().Name));
            var root = Picture.GameObject;
            var silhouette = root.Transform.Find("Picture/Silhouette")!.GameObject;
            var strips = root.Transform.Find("Strips")!;
            Assert.True(silhouette.ActiveSelf);
            Assert.All(strips.Children, s => Assert.False(s.GameObject.ActiveSelf));
            // Checked again for each pack in turn, so an ambient left playing by the pack before
            // would show up here as a second one.
            Assert.Single(Partsy.Audio.AudioController.Ambients);

            FinishPicture();
            Assert.False(silhouette.ActiveSelf);
            Assert.All(strips.Children, s => Assert.True(s.GameObject.ActiveSelf));
            Assert.True(root.GetComponent<Engine.Animation.Animator>()!.Enabled);
            var picture = root.Transform.Find("Picture")!;
            Tick(300);
            Assert.NotEqual(System.Numerics.Vector3.Zero, picture.LocalPosition);
            if (pack == "trains")
            {
                var wheels = ((Partsy.Animation.TrainAnim)ctrl._itemAnim[0])._wheels;
                Assert.Equal(3, wheels.Length);
                Assert.All(wheels, w => Assert.NotEqual(0f, w.Transform.Rotation));
            }
        }
        Assert.Equal(0, Engine.Diagnostics.Debug.ErrorCount);
    }
}
