/*
 * Checks the queue of the three newest promoted apps, stored as JSON in the prefs, together with
 * the icon files that belong to it. Saving an app stores its icon, puts it at the front and
 * deletes the icon of the app that falls off the end. Reading runs as a coroutine and hands
 * textures and apps to a callback as two arrays matched by index. The fixture gives each test its
 * own data folder and reset state.
 */
using Partsy.Engine.Rendering;
using Partsy.Engine.Storage;
using Partsy.MoreGames;

namespace Partsy.Tests.MoreGames;

/// <summary>The promo queue and the cache files behind it.</summary>
public sealed class PromoCacheTests : IDisposable
{
    private readonly MoreGamesFixture _f = new();
    /// <summary>
    /// Collects what the queue announces, so a test can tell a real change from a call that did
    /// nothing.
    /// </summary>
    private readonly List<Data> _raised = new();

    public PromoCacheTests()
    {
        MoreGamesQueue.OnAddNewImg += _raised.Add;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Free slots come out as empty strings, so a queue with one app reads A, "", "".
    /// </summary>
    private static string[] Urls() => MoreGameSave.MoregameImgQueue.Data.Apps.Select(a => a.url).ToArray();

    /// <summary>
    /// Asserts the result here, so that a save that fails stops the test at its cause and not at a
    /// later comparison.
    /// </summary>
    private static void Save(string url) => Assert.True(MoreGameSave.SaveMoreGameImg(MoreGamesFixture.Png(32, 32), "name " + url, url));

    [Fact]
    public void Saving_four_apps_keeps_the_newest_three_and_deletes_the_icon_that_fell_off()
    {
        foreach (var url in new[] { "A", "B", "C", "D" })
        {
            Save(url);
        }
        // After three saves the queue is C, B, A; D goes in front and pushes A out, so A's icon is
        // the one to go.
        Assert.Equal(["D", "C", "B"], Urls());
        Assert.False(DataFiles.Exists(MoreGameSave.IconFile("A")));
        Assert.True(DataFiles.Exists(MoreGameSave.IconFile("B")));
        // Pins the exact stored text: renaming a property would make queues already in the prefs
        // unreadable.
        Assert.Equal("""{"apps":[{"url":"D","nameApp":"name D"},{"url":"C","nameApp":"name C"},{"url":"B","nameApp":"name B"}]}""",
            Prefs.GetString("moreGameImgQueue"));
        Assert.Equal(4, _raised.Count);
    }

    [Fact]
    public void A_saved_app_moves_to_the_front_and_the_first_one_saved_again_changes_nothing()
    {
        foreach (var url in new[] { "A", "B", "C" })
        {
            Save(url);
        }
        _raised.Clear();
        // The queue is C, B, A at this point. B is known, so it moves to the front with its new
        // name, nothing falls off and all three icons stay.
        MoreGameSave.MoregameImgQueue.Data.AddNew("renamed B", "B");
        Assert.Equal(["B", "C", "A"], Urls());
        Assert.Equal("renamed B", Assert.Single(_raised).nameApp);
        Assert.All(new[] { "A", "B", "C" }, u => Assert.True(DataFiles.Exists(MoreGameSave.IconFile(u))));

        var json = Prefs.GetString("moreGameImgQueue");
        _raised.Clear();
        // AddNew returns the entry that fell off, empty if none did. An app already at the front
        // is left alone, even its name, so nothing is raised or stored.
        var evicted = MoreGameSave.MoregameImgQueue.Data.AddNew("renamed again", "B");
        Assert.True(evicted.IsEmpty);
        Assert.Empty(_raised);
        Assert.Equal(json, Prefs.GetString("moreGameImgQueue"));
        Assert.Equal("renamed B", MoreGameSave.MoregameImgQueue.Data.Apps[0].nameApp);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"apps":[{"url":"A","nameApp":"a"},{"url":"B","nameApp":"b"}]}""")]
    [InlineData("""{"apps":null}""")]
    [InlineData("[1,2,3]")]
    public void A_stored_queue_that_does_not_parse_or_is_not_three_long_is_replaced_by_an_empty_one(string stored)
    {
        // Stored before the queue is read, as an earlier run would have left it. The rows are
        // broken JSON, two entries where three are needed, a null list and a root that is no
        // object.
        Prefs.SetString("moreGameImgQueue", stored);
        var apps = MoreGameSave.MoregameImgQueue.Data.Apps;
        Assert.Equal(3, apps.Length);
        Assert.All(apps, a => Assert.True(a.IsEmpty && a.nameApp == ""));
        Assert.True(_f.Logged("starting empty"));
        // The replacement has to be usable at once, with three free slots to save into.
        Save("A");
        Assert.Equal(["A", "", ""], Urls());
    }

    [Fact]
    public void A_stored_queue_is_read_back_with_missing_texts_as_empty()
    {
        // Has three entries, so it passes the length check; a null url and a missing one both
        // become empty text.
        Prefs.SetString("moreGameImgQueue", """{"apps":[{"url":"A","nameApp":"a"},{"url":null},{}]}""");
        Assert.Equal(["A", "", ""], Urls());
        // The unset banner and interstitial keep their names with empty values, while free queue
        // slots add no image part at all.
        Assert.Equal("smallBanner=&Interstitial=&image=A", MoreGameSave.SavedUrls);
    }

    [Fact]
    public void Reading_the_icons_counts_text_and_the_8x8_placeholder_as_none_and_first_only_reads_one()
    {
        Save("A");
        Save("B");
        Save("C");
        // Spoils two icons after saving, which leaves the queue itself at C, B, A.
        DataFiles.WriteAllBytesAtomic(MoreGameSave.IconFile("B"), MoreGamesFixture.Png(8, 8));
        DataFiles.WriteAllBytesAtomic(MoreGameSave.IconFile("A"), "a text, not an image"u8);

        Texture?[]? textures = null;
        Data[]? apps = null;
        var holder = new Engine.Scene.GameObject("holder").AddComponent<ProbeBehaviour>();
        holder.StartCoroutine(MoreGameSave.GetMoreBannersAsync(false, (t, a) => (textures, apps) = (t, a)));
        _f.TickUntil(() => textures is not null);
        // An app whose icon is unusable keeps its place with a null texture, so both arrays still
        // match by index.
        Assert.Equal(["C", "B", "A"], apps!.Select(a => a.url));
        Assert.NotNull(textures![0]);
        Assert.Null(textures[1]);
        Assert.Null(textures[2]);

        // Cleared so that the wait below is for the second read and is not satisfied by the first
        // one's result.
        textures = null;
        holder.StartCoroutine(MoreGameSave.GetMoreBannersAsync(true, (t, a) => (textures, apps) = (t, a)));
        _f.TickUntil(() => textures is not null);
        Assert.Equal("C", Assert.Single(apps!).url);
        Assert.Single(textures!);
    }

    [Theory]
    [InlineData(false, new string[0], new string[0])]
    [InlineData(true, new string[0], new string[0])]
    [InlineData(false, new[] { "A" }, new[] { "A" })]
    [InlineData(false, new[] { "A", "B" }, new[] { "B", "A" })]
    [InlineData(true, new[] { "A", "B" }, new[] { "B" })]
    public void Reading_the_icons_skips_the_queue_s_empty_slots(bool firstOnly, string[] saved, string[] expected)
    {
        foreach (var url in saved)
        {
            Save(url);
        }
        Texture?[]? textures = null;
        Data[]? apps = null;
        var holder = new Engine.Scene.GameObject("holder").AddComponent<ProbeBehaviour>();
        holder.StartCoroutine(MoreGameSave.GetMoreBannersAsync(firstOnly, (t, a) => (textures, apps) = (t, a)));
        _f.TickUntil(() => textures is not null);
        Assert.Equal(expected, apps!.Select(a => a.url));
        // Free slots are left out altogether, unlike apps with a bad icon. With nothing saved the
        // callback still runs and gets empty arrays, not null, or the wait above would never end.
        Assert.Equal(expected.Length, textures!.Length);
    }

    [Fact]
    public void A_house_creative_that_cannot_be_written_leaves_no_link()
    {
        Prefs.SetString(MoreGameSave.keyBanner, "https://old.example/");
        // A folder with something in it stands where the picture file should go, which makes the
        // write fail.
        Directory.CreateDirectory(Path.Combine(_f.DataDir, MoreGameSave.keyBanner, "blocker"));
        MoreGameSave.SaveBanner(MoreGameSave.keyBanner, MoreGamesFixture.Png(32, 32), "https://new.example/");
        // The old link goes too, so no link is left that belongs to a picture that was not stored.
        Assert.False(Prefs.HasKey(MoreGameSave.keyBanner));
        Assert.Contains("Err: not save banner mg_topBanner", _f.Errors);
    }

    /// <summary>
    /// Empty on purpose: a coroutine needs a behaviour to run on.
    /// </summary>
    private sealed class ProbeBehaviour : Engine.Scene.Behaviour
    {
    }
}
