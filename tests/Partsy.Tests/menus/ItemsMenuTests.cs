/*
 * Runs the picture menu over two small packs and checks which entry is centred, what the entries
 * show and where the buttons lead. Open stores the current pack and picture in the player data and
 * then loads the scene, since the menu takes its starting state from there. A press only requests
 * a scene change, so tests call Settle to run the frame in which it happens.
 */
using Partsy.Core;
using Partsy.Menus;

namespace Partsy.Tests.Menus;

public class ItemsMenuTests : MenuFixture
{
    /// <summary>
    /// "zz" is the picture without an icon, and "0" and "1" occur in both packs, which shows
    /// whether a rule looks at the pack as well as the picture.
    /// </summary>
    public ItemsMenuTests() => UseData(Pack("ships", "0", "1", "2", "3", "4"), Pack("boats", "0", "1", "zz"));

    private ItemsSceneController Open(string pack, string? item)
    {
        Player.CurrPackKey = pack;
        Player.CurrItemKey = item;
        return Enter<ItemsSceneController>(SceneNames.ItemsScene);
    }

    /// <summary>
    /// Empty, null and unknown keys such as "7" all fall back to the first picture, while the last
    /// one and one without an icon are still found.
    /// </summary>
    [Theory]
    [InlineData("ships", "", "0")]
    [InlineData("ships", null, "0")]
    [InlineData("ships", "3", "3")]
    [InlineData("ships", "4", "4")]
    [InlineData("boats", "zz", "zz")]
    [InlineData("boats", "7", "0")]
    public void The_picture_played_last_stands_in_the_centre(string pack, string? item, string centred)
    {
        var menu = Open(pack, item);
        var entry = menu.Entries.Single(e => e.Id == centred);

        Assert.Same(entry.Transform, menu._scroll!.SelectedItem);
        Assert.Equal(0, entry.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_picture_built_before_wears_a_star_on_its_card_after_a_restart()
    {
        FinishedPictures.Mark("ships", "3");
        // Marks are kept per pack: "1" of the boats must not put a star on "1" of the ships.
        FinishedPictures.Mark("boats", "1");
        // A new start reads the settings store from its file.
        Engine.Storage.Prefs.Load(DataDir);

        var menu = Open("ships", "0");

        Assert.Equal(["3"], menu.Entries.Where(e => e._doneMark!.ActiveSelf).Select(e => e.Id));
    }

    [Fact]
    public void The_menu_shows_the_pack_background_and_an_entry_per_picture_even_without_its_icon()
    {
        var menu = Open("boats", "");

        Assert.Equal("boats", menu._bg!.Sprite!.Name);
        Assert.Equal(["0", "1", "zz"], menu.Entries.Select(e => e.Id));
        // Icons are matched by picture name. The entry without one keeps a null sprite but still
        // counts as a carousel element.
        Assert.Equal(["0", "1"], menu.Entries.Take(2).Select(e => e.Image!.Sprite!.Name));
        Assert.Null(menu.Entries[2].Image!.Sprite);
        Assert.Equal(3, menu._scroll!.Count);
    }

    /// <summary>
    /// The flag depends on pack and picture together: "0" sets it for the ships but not for the
    /// boats.
    /// </summary>
    [Theory]
    [InlineData("ships", "0", true)]
    [InlineData("ships", "1", true)]
    [InlineData("ships", "2", false)]
    [InlineData("boats", "0", false)]
    [InlineData("boats", "1", false)]
    public void Tapping_a_picture_makes_it_current_and_starts_it_without_a_banner_only_for_the_first_two_ships(string pack, string item, bool forbid)
    {
        var menu = Open(pack, "");

        menu.Entries.Single(e => e.Id == item).Btn!.Press();

        Assert.Equal(item, Player.CurrItemKey);
        Assert.Equal(forbid, Player.ForbidBannerPack);
        Assert.Equal(SceneNames.GameScene, Settle());
    }

    [Fact]
    public void The_menu_never_clears_the_banner_flag()
    {
        var menu = Open("boats", "");
        // Raised after the menu has opened. The boats' "1" does not set the flag itself, so
        // finding it still true shows that the press left it alone.
        Player.ForbidBannerPack = true;
        menu.Entries[1].Btn!.Press();
        Assert.True(Player.ForbidBannerPack);
    }

    [Fact]
    public void The_back_button_returns_to_the_packs()
    {
        var menu = Open("ships", "2");
        menu._backBtn!.Press();
        Assert.Equal(SceneNames.PacksScene, Settle());
    }
}
