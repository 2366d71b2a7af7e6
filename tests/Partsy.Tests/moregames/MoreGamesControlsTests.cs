/*
 * Exercises the promo controls without starting a browser or another game: opened links and sent
 * events are read from the base fixture's recorders, and app launches from a recorder of this
 * class. Most tests build a control from MoreGamesLayout, run frames so that it picks up its
 * state, press it and look at what was recorded. The controller, the settings and the launcher are
 * static, so the constructor sets them up and Dispose puts them back for the next test.
 */
using Partsy.Core;
using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.MoreGames;
using Partsy.Platform;
using Partsy.Tests.Settings;
using Data = Partsy.MoreGames.Data;

namespace Partsy.Tests.MoreGames;

/// <summary>The more-games button, the promo block's slots, the window and its entries, and the other-game button.</summary>
public sealed class MoreGamesControlsTests : SettingsFixture
{
    private readonly RecordingApps _apps = new();

    public MoreGamesControlsTests()
    {
        MoreGamesController.Reset();
        MoreGamesSettings.Reset();
        OtherGame.Launcher = _apps;
    }

    public override void Dispose()
    {
        // The launcher is static, so without this later tests would go on talking to this test's
        // recorder.
        OtherGame.Launcher = new DesktopAppLauncher();
        MoreGamesController.Reset();
        MoreGamesSettings.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The name is what the tests tell pictures apart by; size and pivot are the same for all.
    /// </summary>
    private static Sprite Pic(string name) => new(new Texture(1, 16, 16, name), new Engine.Maths.Rect(0, 0, 16, 16), new System.Numerics.Vector2(0.5f), 100, name);

    /// <summary>
    /// Each row holds the pictures shown, the icons fed and the pictures expected. One fed icon
    /// moves the pictures one place: A, B, d2 becomes A, A, B, and C then takes slot 0. The move is
    /// no plain shift by the number fed: that would put d0 into slot 2 in the first row, where d2
    /// has to stay.
    /// </summary>
    public static TheoryData<string[], string?[], string[]> Fills => new()
    {
        // Three slots, two apps queued: their icons in slots 0 and 1, slot 2 keeps its picture.
        { ["d0", "d1", "d2"], ["A", "B"], ["A", "B", "d2"] },
        // A new app queued while the block is shown: every picture moves on, the new icon goes first.
        { ["A", "B", "d2"], ["C"], ["C", "A", "B"] },
        // A missing icon leaves the slot as the shift left it.
        { ["d0", "d1", "d2"], ["A", null, "C"], ["A", "d1", "C"] },
        { ["d0", "d1", "d2"], [null], ["d0", "d0", "d1"] },
        { ["d0", "d1", "d2"], [], ["d0", "d1", "d2"] },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Fed_icons_fill_the_slots_after_moving_the_pictures_on(string[] current, string?[] fed, string[] shown)
        => Assert.Equal(shown, Slots.Fill(current, fed));

    private MoreGameWnd Window() => EngineObject.Instantiate(MoreGamesLayout.WindowTemplate());

    private static (string Name, string Url) Entry(MoreGameSlot s) => (s._textApp!.Value, s._urlAndr);

    [Fact]
    public void The_window_puts_the_queued_apps_first_and_pushes_its_own_entries_behind_them()
    {
        var wnd = Window();
        // ToArray takes the entries down now; a lazy Select would read the slots only after Ini
        // had changed them.
        var designed = wnd._moreGameSlots.Select(Entry).ToArray();
        var designedPicture = wnd._moreGameSlots[0]._image!.Sprite;
        // The two arrays go together by index, and a null picture with empty texts stands for a
        // free queue slot. Two apps are queued, so the window's own first entry moves from slot 0
        // to slot 2 and its other two drop out.
        wnd.Ini([Pic("a"), Pic("b"), null], [new Data("A", "https://a.example/"), new Data("B", "https://b.example/"), new Data("", "")]);
        Assert.Equal([("A", "https://a.example/"), ("B", "https://b.example/"), designed[0]], wnd._moreGameSlots.Select(Entry));
        Assert.Equal("a", wnd._moreGameSlots[0]._image!.Sprite!.Name);
        // The picture travels with its entry: slot 2 now shows what slot 0 was designed with.
        Assert.Same(designedPicture, wnd._moreGameSlots[2]._image!.Sprite);

        var untouched = Window();
        // With nothing queued there is nothing to move, so the designed entries keep their order.
        untouched.Ini([null, null, null], [new Data("", ""), new Data("", ""), new Data("", "")]);
        Assert.Equal(designed, untouched._moreGameSlots.Select(Entry));
    }

    [Fact]
    public void A_window_entry_opens_its_link_only_after_the_right_answer_at_the_gate()
    {
        var wnd = Window();
        Tick();
        Assert.Equal(1, WindowController.CountOpenWindow());
        var slot = wnd._moreGameSlots[1];
        slot._btn!.Press();
        Tick();
        var gate = slot.Gate!;
        // Replaces the expected answer with a known one, so the keys 1 and 3 make 13, which is
        // wrong, and 1 and 2 below make 12, which is right.
        gate.res = 12;
        Keys(gate, 1, 3);
        // Lets the gate finish before looking, so a link opened late would be caught as well.
        Tick(60);
        Assert.Empty(Links.Opened);

        slot._btn!.Press();
        Tick();
        // The gate is read from the slot again, since the second press asks anew and the answer
        // has to be set on the gate now in use.
        slot.Gate!.res = 12;
        Keys(slot.Gate, 1, 2);
        Tick(60);
        // Compares the whole list, so it also proves that the failed attempt added nothing.
        Assert.Equal([slot._urlAndr], Links.Opened);

        wnd.ClickClose();
        Tick(60);
        Assert.Equal(0, WindowController.CountOpenWindow());
    }

    [Fact]
    public void The_button_keeps_its_own_link_until_the_feed_has_loaded_then_opens_the_fed_one()
    {
        var canvas = new GameObject("Canvas");
        var button = MoreGamesLayout.Button(canvas.Transform, default, default, 170);
        var own = button._ico!.Sprite;
        Tick(3);
        Assert.Same(own, button._ico.ActiveSprite);
        Assert.Equal(MoreGamesSettings.Current.MoreGamesUrl, button._url);

        var fed = Pic("fed");
        MoreGamesController.Sprite = fed;
        MoreGamesController.URL = "https://fed.example/app";
        // Sets by hand what a finished load leaves behind; the button takes it over in the next
        // frame.
        MoreGamesController.IsLoaded = true;
        Tick();
        Assert.Same(fed, button._ico.ActiveSprite);
        // The fed picture only overrides the shown one. The button's own sprite stays in place,
        // which is what lets Apply with nulls bring it back.
        Assert.Same(own, button._ico.Sprite);
        button.GetComponent<Engine.UI.Button>()!.Press();
        Assert.Equal(["https://fed.example/app"], Links.Opened);
        Assert.Equal(MoreGamesButton.ClickEvent, Assert.Single(Events.Events).Name);

        // A feed without an icon takes the picture back and leaves no link: a click only counts.
        button.Apply(null, null);
        button.onClick();
        Assert.Same(own, button._ico.ActiveSprite);
        Assert.Single(Links.Opened);
        // One event from the press above and one from this click: clicks are counted whether or
        // not there is a link.
        Assert.Equal(2, Events.Events.Count);
    }

    [Theory]
    [InlineData("uk", true)]
    [InlineData("ru", true)]
    [InlineData("pl", false)]
    [InlineData("de", false)]
    public void The_other_game_button_shows_the_caption_of_the_language_group_and_hides_itself(string language, bool russian)
    {
        SystemInfo.LanguageOption = language;
        PlayOtherGameBtn template;
        using (World.Current.Authoring())
        {
            template = MoreGamesLayout.OtherGameButton(SceneBuilders.UiKit.Fill("Presented", new GameObject("Canvas").Transform), default, default, 220);
        }
        // The checks run on a copy of the template, after one frame in which it chooses its
        // caption and hides.
        var other = EngineObject.Instantiate(template);
        Tick();
        Assert.False(other.GameObject.ActiveSelf);
        // Each caption is judged by its own active flag, which can be read although the button
        // itself is already inactive.
        Assert.Equal(russian, other._rusImg!.ActiveSelf);
        Assert.Equal(!russian, other._engImg!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Opening_the_other_game_starts_it_when_installed_else_opens_its_store_link(bool installed, int links)
    {
        _apps.Installed = installed;
        OtherGame.Open("example.partsy.Trains", "https://partsy.example/trains");
        // Holds for both rows: the app is asked for first, and the store link is only the way out
        // when the launch fails.
        Assert.Equal(["example.partsy.Trains"], _apps.Asked);
        Assert.Equal(links, Links.Opened.Count);
    }

    private sealed class RecordingApps : IAppLauncher
    {
        public bool Installed { get; set; }
        public List<string> Asked { get; } = new();

        public bool TryLaunch(string appId)
        {
            Asked.Add(appId);
            // The result tells the caller whether the app started, and so whether the link is
            // still needed.
            return Installed;
        }
    }
}
