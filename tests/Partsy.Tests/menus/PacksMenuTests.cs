/*
 * Runs the pack menu over three packs plus the garage entry and checks the centred entry, the
 * taps, the layout, the music and the freezing of the carousel under open windows. Open writes the
 * current pack and loads the scene, so anything the menu reads at its start must be set before it.
 * Tests then press buttons directly and use Settle or Tick to let the result take effect.
 */
using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.Menus;
using Partsy.PrizeCars;
using Partsy.SceneBuilders;
using Partsy.Settings;
using Partsy.Settings.Like;

namespace Partsy.Tests.Menus;

public class PacksMenuTests : MenuFixture
{
    /// <summary>
    /// "noIcon" is the pack without a sprite. With the garage behind the three packs, the ring has
    /// four elements and the garage is at index 3.
    /// </summary>
    public PacksMenuTests() => UseData(Pack("ships", "0"), Pack("boats", "0"), Pack("noIcon", "0"));

    private PacksSceneController Open(string? current)
    {
        Player.CurrPackKey = current;
        return Enter<PacksSceneController>(SceneNames.PacksScene);
    }

    /// <summary>
    /// Null, an empty key and an unknown one such as "trains" all fall back to index 0.
    /// </summary>
    [Theory]
    [InlineData(null, "ships", 0)]
    [InlineData("", "ships", 0)]
    [InlineData("boats", "boats", 1)]
    [InlineData("noIcon", "noIcon", 2)]
    [InlineData("trains", "ships", 0)]
    public void The_current_pack_stands_in_the_centre_and_without_one_the_first_pack_does(string? current, string centred, int index)
    {
        var menu = Open(current);
        var scroll = menu._scroll!;

        Assert.Equal(index, scroll.MoveToIndex);
        var entry = menu.PackEntries.Single(e => e.Id == centred);
        Assert.Same(entry.Transform, scroll.SelectedItem);
        Assert.Equal(0, entry.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Every_pack_gets_an_entry_in_order_with_the_garage_behind_them()
    {
        var menu = Open(null);
        var ring = menu._scroll!.Childs;

        Assert.Equal(["ships", "boats", "noIcon"], menu.PackEntries.Select(e => e.Id));
        Assert.Equal(4, ring.Length);
        // The ring holds the entries' own transforms in pack order, so a pack's index is also its
        // ring index.
        Assert.Equal(menu.PackEntries.Select(e => e.Transform), ring.Take(3));
        Assert.NotNull(ring[3].GameObject.GetComponent<CupBtn>());
        Assert.Equal("ships", menu.PackEntries[0].Image!.Sprite!.Name);
        Assert.Null(menu.PackEntries[2].Image!.Sprite);
        // Big entries: at least 15% of the screen height, and the packs about 40%.
        Assert.All(ring, e => Assert.InRange(e.Size.Y, 0.35f * 1080, 0.45f * 1080));
    }

    /// <summary>
    /// Tapping the pack that is already current keeps picture "3"; tapping another one resets the
    /// picture to an empty key, also when no pack was current before.
    /// </summary>
    [Theory]
    [InlineData("ships", "3", "ships", "3")]
    [InlineData("ships", "3", "boats", "")]
    [InlineData(null, null, "noIcon", "")]
    public void Tapping_a_pack_opens_its_pictures_and_only_a_new_pack_starts_at_the_first(string? pack, string? item, string tapped, string itemAfter)
    {
        var menu = Open(pack);
        // Set after the menu has opened, so a change seen below can only come from the press.
        Player.CurrItemKey = item;

        menu.PackEntries.Single(e => e.Id == tapped).Btn!.Press();

        Assert.Equal((tapped, itemAfter), (Player.CurrPackKey, Player.CurrItemKey));
        Assert.Equal(SceneNames.ItemsScene, Settle());
    }

    [Fact]
    public void The_garage_entry_opens_the_garage()
    {
        var menu = Open(null);
        menu._scroll!.Childs[3].GameObject.GetComponent<CupBtn>()!._btn!.Press();
        Assert.Equal(SceneNames.CarScene, Settle());
    }

    /// <summary>
    /// The button sits in the bottom quarter of wide windows and in the top quarter of square or
    /// upright ones. Screen y grows downwards here, so a small y means the top.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1024, 768, false)]
    [InlineData(800, 800, true)]
    [InlineData(600, 900, true)]
    public void The_like_button_is_as_big_as_the_settings_button_and_clear_of_the_arrows_on_any_window(int w, int h, bool top)
    {
        // The window size must be in place before the scene is built, and the extra frames run
        // before the rectangles are read.
        Engine.Rendering.Graphics.Backend = new Engine.Rendering.NullRenderBackend(w, h);
        Open(null);
        Tick(2);
        var like = (RectTransform)GameObject.FindObjectOfType<ILikeItBtn>()!.Transform;
        var settings = (RectTransform)GameObject.Find(Partsy.Settings.SettingsWnd.ButtonName)!.Transform;
        var r = like.ScreenRect;

        Assert.True(like.GameObject.ActiveInHierarchy);
        Assert.InRange(r.X, 0, w - r.Width);
        Assert.InRange(r.Y, top ? 0 : h * 0.75f, top ? h * 0.25f : h - r.Height);
        // The size follows the window height: at 720 the button must be between 100.8 and 144
        // pixels high.
        Assert.InRange(r.Height, 0.14f * h, 0.2f * h);
        Assert.Equal(settings.ScreenRect.Height, r.Height, 1);
        Assert.False(r.Overlaps(settings.ScreenRect));
        var arrows = GameObject.FindObjectsOfType<Button>().Where(b => b.Name.StartsWith("Arrow", StringComparison.Ordinal)).ToList();
        // Buttons are picked by name prefix, so without this count a renamed arrow would leave the
        // loop below with nothing to check.
        Assert.Equal(2, arrows.Count);
        foreach (var arrow in arrows)
        {
            Assert.False(r.Overlaps(((RectTransform)arrow.Transform).ScreenRect), arrow.Name);
        }
    }

    [Fact]
    public void Back_from_the_garage_the_garage_entry_stands_in_the_centre_once()
    {
        // Called before the menu opens, this outranks the current pack for one opening only: the
        // first menu centres the garage although "boats" is current, and the second centres
        // "boats" again.
        PacksSceneController.ReturnFromGarage();
        var menu = Open("boats");
        Assert.NotNull(menu._scroll!.SelectedItem!.GameObject.GetComponent<CupBtn>());
        Assert.Equal(0, menu._scroll.SelectedItem.LocalPosition.X, 3);

        menu = Open("boats");
        Assert.Same(menu.PackEntries[1].Transform, menu._scroll!.SelectedItem);
    }

    [Fact]
    public void The_menu_turns_the_music_down()
    {
        Open(null);
        // The music source is there because the base fixture initialises the audio before any
        // scene is loaded.
        Assert.Equal(PacksSceneController.MusicVolume, AudioController.MusicSource!.Volume);
        Assert.True(AudioController.MusicSource.IsPlaying);
    }

    /// <summary>
    /// Two windows overlap in time: settings opens first, then the message. Closing settings must
    /// not release the carousel while the message is still open; only the last close does.
    /// </summary>
    [Fact]
    public void Windows_freeze_the_carousel_until_the_last_one_closes()
    {
        var menu = Open(null);
        var scroll = menu._scroll!;

        menu._settingBtn!.Press();
        Tick();
        var settings = SettingsWnd.Current!;
        Assert.True(scroll.IsFreez);
        MessageWnd template;
        using (World.Current.Authoring())
        {
            template = MessageWndTemplate.Build();
        }
        // Opened from code on top of the settings window, so two windows are open at once.
        var message = EngineObject.Instantiate(template);
        message.Ini("Hello");

        // Positions are copied before settings closes, to prove that the ring stays still for the
        // 30 frames that follow.
        var xs = scroll.Childs.Select(c => c.LocalPosition.X).ToArray();
        settings.ClickClose();
        Tick(30);
        Assert.True(scroll.IsFreez);
        Assert.Equal(xs, scroll.Childs.Select(c => c.LocalPosition.X));

        message._okBtn!.Press();
        // The release is checked one frame after the press.
        Tick();
        Assert.False(scroll.IsFreez);
        Assert.True(WindowController.CanOpenWindow());
    }
}
