/*
 * Follows store links from the table that holds them to the launcher that opens them, with the
 * like button as the caller. Table tests use Urls directly or point Assets at a temporary folder
 * and restore the root in a finally block. Button tests press the button, answer the gate that
 * appears and read the recorded Links. The prize count and IlikeData.IsClicked decide whether the
 * button shows, so they are set before it is created.
 */
using Partsy.Core;
using Partsy.Engine.Platform;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.MoreGames;
using Partsy.Settings.Calculator;
using Partsy.Settings.Like;

namespace Partsy.Tests.Settings;

public class LinksAndLikeTests : SettingsFixture
{
    /// <summary>
    /// Two rows share one key, so lookup and replacement have a duplicate to choose from.
    /// </summary>
    private static readonly URl GameA = new(keys.Game, "https://a.example/first", "ios-a");
    private static readonly URl GameB = new(keys.Game, "https://a.example/second", "ios-b");

    [Fact]
    public void Get_gives_the_first_rows_android_link_and_none_for_a_missing_key()
    {
        var urls = new Urls { All = [GameA, GameB] };
        Assert.Equal("https://a.example/first", urls.Get(keys.Game));
        Assert.Null(urls.Get(keys.RateGame));

        // Set replaces the first row with the same key and leaves the second one in place.
        urls.Set(new URl(keys.Game, "https://a.example/new", null));
        Assert.Equal(["https://a.example/new", "https://a.example/second"], urls.All.Select(u => u.Andval));
        // No row has this key, and Set does not add one, so the lookup still gives null.
        urls.Set(new URl(keys.RateGame, "https://a.example/rate", null));
        Assert.Null(urls.Get(keys.RateGame));
    }

    [Fact]
    public void The_link_table_asset_holds_openable_links_for_both_keys_and_a_share_picture()
    {
        var asset = UrlsAsset.LoadAsset!;
        // Going through the enum means that a key added later is checked here too; its name is the
        // failure message.
        foreach (var key in Enum.GetValues<keys>())
        {
            Assert.True(UrlOpener.IsAllowed(asset.Urls.Get(key)), key.ToString());
        }
        Assert.NotNull(asset.ShareImg);
        Assert.Equal("shareText", asset.ShareKey);
    }

    [Fact]
    public void A_missing_link_table_is_logged_and_gives_none()
    {
        var empty = Directory.CreateTempSubdirectory("partsy-assets-").FullName;
        // The asset root is static and shared with other tests, so it is kept here and put back
        // even when an assertion throws.
        var root = Assets.Root;
        Assets.Use(empty);
        try
        {
            Assert.Null(UrlsAsset.LoadAsset);
            Assert.True(Logged("Obj not Found!"));
            Assert.Null(partsyMail());
        }
        finally
        {
            Assets.Use(root);
            Directory.Delete(empty, true);
        }

        static object? partsyMail() => Partsy.Platform.Mail.Instance;
    }

    /// <summary>
    /// The bool tells whether the launcher receives the link. The third row begins like the last
    /// one and is still refused, so an allowed scheme is not enough by itself.
    /// </summary>
    public static TheoryData<string, bool> Refused() => new()
    {
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "https://partsy.example/app; rm -rf ~", false },
        { "market://details?id=com.partsy.game", true },
        { "https://partsy.example/app?x=1&y=2", true },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_link_from_the_table_is_opened_only_when_its_scheme_and_form_are_allowed(string link, bool opened)
    {
        var folder = Directory.CreateTempSubdirectory("partsy-assets-").FullName;
        var root = Assets.Root;
        // The table gets a single RateGame row, so the press below uses this link and not the one
        // from the regular assets.
        File.WriteAllText(Path.Combine(folder, "UrlsConf.json"),
            Json.ToJson(new UrlsAsset { _urls = [new URl(keys.RateGame, link, null)] }));
        Assets.Use(folder);
        try
        {
            var like = LikeButton();
            like.Click();
            var gate = GameObject.FindObjectOfType<CalcualteWnd>()!;
            // The answer has two digits: 17 becomes the keys 1 and 7.
            Keys(gate, gate.res / 10, gate.res % 10);
            Assert.Equal(opened ? [link] : [], Links.Opened);
            // A refusal is logged and an opened link is not, so just one of the two traces may
            // appear.
            Assert.Equal(!opened, Logged("url: refused"));
        }
        finally
        {
            Assets.Use(root);
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The tick runs the button's start, which decides whether it shows and binds its press. Prize
    /// count and click flag must therefore be set before this call.
    /// </summary>
    private ILikeItBtn LikeButton()
    {
        var canvas = Partsy.SceneBuilders.UiKit.Canvas("Canvas");
        var like = LikeButtonLayout.Create(canvas.Transform, new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(-120, 120));
        Tick();
        return like;
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(0, true, false)]
    [InlineData(5, true, false)]
    public void The_like_button_is_offered_before_any_prize_until_the_player_went_to_rate(int prizes, bool clicked, bool shown)
    {
        GameController.PlayerData.CountPrize = prizes;
        IlikeData.IsClicked = clicked;
        var like = LikeButton();
        Assert.Equal(shown, like.GameObject.ActiveSelf);
        // A button hidden at its start binds nothing: even shown later, a press opens no gate.
        like.GameObject.SetActive(true);
        like._btn!.Press();
        Assert.Equal(shown, GameObject.FindObjectOfType<CalcualteWnd>() is not null);
    }

    [Fact]
    public void After_a_right_answer_the_like_button_opens_the_rating_page_and_goes_away()
    {
        Assert.False(Prefs.HasKey(IlikeData.PrefKey));
        var like = LikeButton();
        like._btn!.Press();
        var gate = GameObject.FindObjectOfType<CalcualteWnd>()!;
        Keys(gate, 2, 0); // 20 is never an answer
        // 40 frames outlast the half second that a decided gate stays, so the next search finds
        // the new gate and not the old one.
        Tick(40);
        Assert.True(like.GameObject.ActiveSelf);
        Assert.Empty(Links.Opened);

        like._btn!.Press();
        gate = GameObject.FindObjectOfType<CalcualteWnd>()!;
        Keys(gate, gate.res / 10, gate.res % 10);
        Assert.Equal(["https://partsy.example/app/reviews#write"], Links.Opened);
        Assert.True(IlikeData.IsClicked);
        // The click flag is set with the answer itself, while the button's hiding is checked once
        // the gate's stay has passed.
        Tick(40);
        Assert.False(like.GameObject.ActiveSelf);
    }
}
