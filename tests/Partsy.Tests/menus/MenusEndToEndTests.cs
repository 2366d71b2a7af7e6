using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Hosting;
using Partsy.Engine.Input;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.Menus;

namespace Partsy.Tests.Menus;

/// <summary>The real game on the headless host, played through the input script like a finger would.</summary>
public class MenusEndToEndTests : GameFixture
{
    private readonly HeadlessHost _host;

    public MenusEndToEndTests()
    {
        _host = new HeadlessHost(new PartsyGame(), new HostOptions { Headless = true, Seed = 5, DataDir = DataDir });
        _host.Start();
        Debug.ConsoleEnabled = false;
    }

    public override void Dispose()
    {
        _host.Stop();
        GameState.Reset();
        base.Dispose();
    }

    private InputScript Script => _host.Context.Script;

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.RunOneFrame();
        }
    }

    /// <summary>Plays the queued input, then frames until the condition holds.</summary>
    private void RunUntil(Func<bool> done, int limit = 900)
    {
        // A scene change plays out over frames behind its cover: wait for it to be over too.
        for (int i = 0; i < limit && !(Script.Idle && !Scenes.Loading && done()); i++)
        {
            _host.RunOneFrame();
        }
        Assert.True(done(), "the game did not get there in time");
    }

    private static Vector2 Centre(RectTransform rt) => rt.ScreenRect.Center;

    private static UnlimitedScroll Carousel() => GameObject.FindObjectOfType<UnlimitedScroll>()!;

    private static bool AtRest() => Carousel().state == StateOfMove.NotMove;

    [Fact]
    public void A_throw_spins_the_packs_a_tap_opens_the_centred_pack_and_back_returns_to_it()
    {
        Assert.Equal(SceneNames.PacksScene, Scenes.ActiveSceneName);
        RunUntil(AtRest);
        var packs = GameObject.FindObjectOfType<PacksSceneController>()!;
        var first = packs._scroll!.SelectedItem!;

        // A slow drag over the empty sky moves the ring with the finger, and it settles on an entry again.
        var states = new List<StateOfMove>();
        packs._scroll.OnChangeState += (_, now, _) => states.Add(now);
        float before = first.LocalPosition.X;
        Script.Drag(new Vector2(1000, 90), new Vector2(880, 100), 30, holdAtEnd: 4);
        Run(34);
        // 120 pixels at 720 of 1080 units high are 180 units, less the first few pixels the drag threshold takes.
        Assert.InRange(before - first.LocalPosition.X, 160f, 181f);
        RunUntil(AtRest);
        Assert.Same(first, packs._scroll.SelectedItem);
        states.Clear();

        // A quick swipe from right to left, let go while moving: the ring flies on, nothing opens.
        Script.Drag(new Vector2(900, 360), new Vector2(380, 370), 8, holdAtEnd: 0);
        RunUntil(AtRest);
        Assert.Equal(SceneNames.PacksScene, Scenes.ActiveSceneName);
        Assert.Null(GameController.PlayerData.CurrPackKey);
        Assert.Equal([StateOfMove.Drag, StateOfMove.MoveToIndex, StateOfMove.NotMove], states);
        var centred = packs._scroll.SelectedItem!;
        Assert.NotSame(first, centred);
        Assert.InRange(MathF.Abs(centred.LocalPosition.X), 0f, 10f);

        // The garage may stand in the centre now: step on until a pack does, then tap it.
        while (centred.GetComponent<MenuItemBtn>() is null)
        {
            Script.Tap(Centre((RectTransform)packs._scroll.rightButton!.Transform));
            RunUntil(AtRest);
            centred = packs._scroll.SelectedItem!;
        }
        var pack = centred.GetComponent<MenuItemBtn>()!.Id;
        Script.Tap(Centre(centred));
        RunUntil(() => Scenes.ActiveSceneName == SceneNames.ItemsScene);
        Assert.Equal((pack, ""), (GameController.PlayerData.CurrPackKey, GameController.PlayerData.CurrItemKey));

        var items = GameObject.FindObjectOfType<ItemsSceneController>()!;
        RunUntil(AtRest);
        Assert.Equal("0", items._scroll!.SelectedItem!.GetComponent<MenuItemBtn>()!.Id);
        Assert.Equal(pack, items._bg!.Sprite!.Name);

        Script.Tap(Centre((RectTransform)items._backBtn!.Transform));
        RunUntil(() => Scenes.ActiveSceneName == SceneNames.PacksScene);
        packs = GameObject.FindObjectOfType<PacksSceneController>()!;
        Run(2);
        Assert.Equal(pack, packs._scroll!.SelectedItem!.GetComponent<MenuItemBtn>()!.Id);
        Assert.Equal(0, Debug.ErrorCount);
        Assert.Equal(0, Debug.ExceptionCount);
    }
}
