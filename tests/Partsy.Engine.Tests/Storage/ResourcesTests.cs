/*
 * Checks how Resources turns a path without extension into texts, JSON records, sprites, sheets
 * and clips, and what it does when the file is missing or bad. Each test writes its files through
 * the asset fixture, loads them, and compares the result with the log and with the number of live
 * textures in the backend. Failed loads are expected to give null or an empty list and to log an
 * error rather than throw. Resources, Graphics and AudioSystem are static, so Dispose unloads and
 * restores them after each test.
 */
using System.Numerics;
using Partsy.Engine.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Storage;

namespace Partsy.Engine.Tests.Storage;

public sealed class ResourcesTests : IDisposable
{
    private readonly AssetFixture _assets = new();
    private readonly LogCapture _log = new();
    /// <summary>
    /// Kept in a field so that tests can read LiveTextures, which shows uploads and releases as
    /// they reach the backend.
    /// </summary>
    private readonly NullRenderBackend _backend = new();
    private readonly IAudioBackend? _oldAudio = AudioSystem.Backend;

    public ResourcesTests() => Graphics.Backend = _backend;

    public void Dispose()
    {
        // Must come before the backend is replaced, so that the textures are released while their
        // own backend is installed.
        Resources.UnloadAll();
        Graphics.Backend = new NullRenderBackend();
        AudioSystem.Backend = _oldAudio;
        _log.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Has public fields and no properties, while the JSON keys are lower case: the reader must
    /// fill fields and ignore case.
    /// </summary>
    public sealed class Mail
    {
        public string Address = "";
        public int Build;
    }

    [Fact]
    public void Texts_and_records_load_by_path_without_extension()
    {
        // The comma before the closing brace is deliberate: trailing commas must be accepted.
        _assets.Write("Mail.json", "{ \"address\": \"help@example.com\", \"build\": 12, }");
        _assets.Write("i18n/notes.txt", "line one\nстрока два");

        Assert.Equal("line one\nстрока два", Resources.LoadText("i18n/notes"));
        // Backslashes are taken as separators and lead to the same file.
        Assert.Equal("line one\nстрока два", Resources.LoadText("i18n\\notes"));
        var mail = Resources.LoadJson<Mail>("Mail");
        Assert.Equal(("help@example.com", 12), (mail!.Address, mail.Build));
        // Exists finds a file without its extension and also a folder, as "i18n" shows.
        Assert.True(Resources.Exists("Mail") && Resources.Exists("i18n") && !Resources.Exists("Nope"));
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public async Task A_record_read_ahead_is_the_one_read_in_place_and_a_missing_or_bad_one_is_null()
    {
        _assets.Write("Mail.json", "{ \"address\": \"help@example.com\", \"build\": 12, }");
        _assets.Write("Bad.json", "{ not json");

        var mail = await Resources.ReadJsonAhead<Mail>("Mail");
        Assert.Equal(("help@example.com", 12), (mail!.Address, mail.Build));
        // A failed read-ahead ends in a null result and not in a faulted task, so awaiting it does
        // not throw.
        Assert.Null(await Resources.ReadJsonAhead<Mail>("Missing"));
        Assert.Null(await Resources.ReadJsonAhead<Mail>("Bad"));
        Assert.Contains(_log.Texts(LogLevel.Error), t => t.Contains("Bad"));
    }

    [Fact]
    public void Missing_or_bad_resources_give_null_and_one_error_line_each()
    {
        _assets.Write("Bad.json", "{ not json");
        _assets.Write("Sprites/broken.png", "this is no picture");

        Assert.Null(Resources.LoadText("Missing"));
        Assert.Null(Resources.LoadJson<Mail>("Bad"));
        Assert.Null(Resources.LoadSprite("Sprites/none"));
        Assert.Null(Resources.LoadSprite("Sprites/broken"));
        Assert.Null(Resources.LoadSheet("Sprites/none"));
        Assert.Empty(Resources.LoadAllSprites("Sprites/NoFolder"));

        // Six failing calls above, one error line for each. A second line from any of them would
        // break the count.
        Assert.Equal(6, _log.Count(LogLevel.Error));
        Assert.Contains(_log.Texts(LogLevel.Error), t => t.Contains("Missing"));
        // The broken picture must not leave a texture behind.
        Assert.Equal(0, _backend.LiveTextures);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Sprites/../../outside")]
    [InlineData("./Data")]
    [InlineData("Sprites//a")]
    [InlineData("C:/Windows/a")]
    [InlineData("")]
    public void Paths_that_leave_the_assets_folder_are_refused(string path)
    {
        // The file really exists one level above the fixture folder. Exists finds .json files, so
        // "../outside" would answer true if the path were followed; the refusal must come from the
        // path, not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_assets.Folder.Path)!, "outside.json"), "{}");
        try
        {
            Assert.Null(Resources.LoadText(path));
            Assert.False(Resources.Exists(path));
            // Both calls together leave a single error line.
            Assert.Single(_log.Texts(LogLevel.Error));
        }
        finally
        {
            // The file lies outside the fixture's folder, so the fixture's own cleanup would not
            // remove it.
            File.Delete(Path.Combine(Path.GetDirectoryName(_assets.Folder.Path)!, "outside.json"));
        }
    }

    [Fact]
    public void A_sprite_without_sidecar_covers_the_texture_with_a_centred_pivot_at_100_pixels_per_unit()
    {
        var file = _assets.Write("Sprites/Cars/body_1.png", AssetFixture.Png(40, 20));

        var s = Resources.LoadSprite("Sprites/Cars/body_1")!;

        Assert.Equal("body_1", s.Name);
        Assert.Equal(new Rect(0, 0, 40, 20), s.PixelRect);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.Pivot);
        Assert.Equal(100f, s.PixelsPerUnit);
        Assert.Equal(Vector4.Zero, s.Border);
        Assert.Equal((40, 20), (s.Texture.Width, s.Texture.Height));
        Assert.Equal(file, s.Texture.SourcePath);
    }

    /// <summary>
    /// Pivot and border may be objects or arrays, and each value falls back by itself: {"x":0.2}
    /// keeps y at 0.5, and a negative pixelsPerUnit becomes 100. An unreadable sidecar gives all
    /// the defaults.
    /// </summary>
    [Theory]
    [InlineData("{\"pivot\":{\"x\":0,\"y\":1},\"pixelsPerUnit\":50,\"border\":{\"left\":1,\"bottom\":2,\"right\":3,\"top\":4}}", 0f, 1f, 50f, 1f, 4f)]
    [InlineData("{\"pivot\":[0.25,0.75],\"border\":[1,2,3,4]}", 0.25f, 0.75f, 100f, 1f, 4f)]
    [InlineData("{\"pivot\":{\"x\":0.2}}", 0.2f, 0.5f, 100f, 0f, 0f)]
    [InlineData("{\"pixelsPerUnit\":-3,\"pivot\":\"centre\"}", 0.5f, 0.5f, 100f, 0f, 0f)]
    [InlineData("not json at all", 0.5f, 0.5f, 100f, 0f, 0f)]
    public void TheSidecarSetsPivotPixelsPerUnitAndBorderAndABadOneFallsBackToTheDefaults(
        string sidecar, float px, float py, float ppu, float borderLeft, float borderTop)
    {
        _assets.Write("Sprites/a.png", AssetFixture.Png(8, 8));
        _assets.Write("Sprites/a.sprite.json", sidecar);

        var s = Resources.LoadSprite("Sprites/a")!;

        Assert.Equal(new Vector2(px, py), s.Pivot);
        Assert.Equal(ppu, s.PixelsPerUnit);
        // Border packs left, bottom, right, top into X, Y, Z, W, so the first case gives X = 1 and
        // W = 4.
        Assert.Equal((borderLeft, borderTop), (s.Border.X, s.Border.W));
        // Even the unreadable sidecar must not log an error, since the sprite still loads.
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_texture_is_uploaded_once_until_it_is_unloaded_or_the_backend_changes()
    {
        _assets.Write("Sprites/a.png", AssetFixture.Png(4, 4));

        var first = Resources.LoadSprite("Sprites/a")!;
        var second = Resources.LoadSprite("Sprites/a")!;
        // Every load makes a new Sprite, but they share one cached texture, so only one upload is
        // live.
        Assert.NotSame(first, second);
        Assert.Same(first.Texture, second.Texture);
        Assert.Equal(1, _backend.LiveTextures);

        // Unload releases the texture at once, even though two sprites still point to it. The next
        // load has to upload a new one.
        Assert.True(Resources.Unload("Sprites/a"));
        Assert.True(first.Texture.Released);
        Assert.Equal(0, _backend.LiveTextures);
        Assert.NotSame(first.Texture, Resources.LoadSprite("Sprites/a")!.Texture);

        var other = new NullRenderBackend();
        Graphics.Backend = other;
        // The cached texture belongs to the former backend, so this load must upload to the new
        // one instead of returning it.
        var third = Resources.LoadSprite("Sprites/a")!;
        Assert.Equal(1, other.LiveTextures);
        Resources.UnloadAll();
        Assert.True(third.Texture.Released);
        Assert.Equal(0, Resources.CachedTextureCount);
    }

    [Fact]
    public void A_sheet_is_cut_in_file_order_with_rectangles_from_the_top_left()
    {
        _assets.Write("Sprites/ItemsIcons/boats.png", AssetFixture.Png(64, 32));
        // An entry may give its size as width and height, as w and h, or as a rect array. Both
        // "outside" entries end at 60 + 8 = 68, past the texture's width of 64, and must be
        // dropped with a warning.
        _assets.Write("Sprites/ItemsIcons/boats.sheet.json", """
            {
              "pixelsPerUnit": 64,
              "sprites": [
                { "name": "yacht", "x": 32, "y": 0, "width": 32, "height": 32, "pivot": { "x": 0, "y": 0 } },
                { "name": "ferry", "x": 0, "y": 16, "w": 16, "h": 16 },
                { "name": "tug", "rect": [16, 16, 16, 16] },
                { "name": "outside", "x": 60, "y": 0, "width": 8, "height": 8 },
                { "name": "outsideRect", "rect": [60, 0, 8, 8] },
                { "x": 0, "y": 0, "width": 8, "height": 8, "pixelsPerUnit": 8 },
              ]
            }
            """);

        var sheet = Resources.LoadSheet("Sprites/ItemsIcons/boats")!;

        // The unnamed entry is called after its index in the file, counted from zero with the
        // dropped entries included: boats_5, though it is the fourth sprite kept.
        Assert.Equal(["yacht", "ferry", "tug", "boats_5"], sheet.Select(s => s.Name));
        Assert.Equal(new Rect(32, 0, 32, 32), sheet[0].PixelRect);
        Assert.Equal(Vector2.Zero, sheet[0].Pivot);
        Assert.Equal(new Rect(0, 16, 16, 16), sheet[1].PixelRect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sheet[1].Pivot);
        Assert.Equal(new Rect(16, 16, 16, 16), sheet[2].PixelRect);
        // The sheet's 64 applies unless an entry sets its own value, as the last one does with 8.
        Assert.Equal([64f, 64f, 64f, 8f], sheet.Select(s => s.PixelsPerUnit));
        Assert.All(sheet, s => Assert.Same(sheet[0].Texture, s.Texture));
        Assert.Contains(_log.Texts(LogLevel.Warning), t => t.Contains("'outside'"));
        Assert.Contains(_log.Texts(LogLevel.Warning), t => t.Contains("'outsideRect'"));

        // The sheet's path loads the same sprites as a group.
        Assert.Equal(["yacht", "ferry", "tug", "boats_5"], Resources.LoadAllSprites("Sprites/ItemsIcons/boats").Select(s => s.Name));
    }

    [Fact]
    public void A_prefetched_picture_is_decoded_ahead_and_uploaded_once_by_the_load_that_uses_it()
    {
        _assets.Write("Sprites/Bgs/sea.png", AssetFixture.Png(64, 32));
        _assets.Write("Sprites/Bgs/broken.png", "this is no picture");

        Resources.Prefetch("Sprites/Bgs/sea");
        Resources.Prefetch("Sprites/Bgs/sea");
        Resources.Prefetch("Sprites/Bgs/missing");
        Resources.Prefetch("Sprites/Bgs/broken");
        // Pending are "sea", once despite two requests, and "broken", whose file exists. The
        // missing file is not queued.
        Assert.Equal(2, Resources.PendingPrefetchCount);
        Assert.Equal(0, _backend.LiveTextures);

        // The load takes over the pending decode and uploads it, which leaves only "broken"
        // pending.
        var sea = Resources.LoadSprite("Sprites/Bgs/sea")!;
        Assert.Equal(new Rect(0, 0, 64, 32), sea.PixelRect);
        Assert.Same(sea.Texture, Resources.LoadSprite("Sprites/Bgs/sea")!.Texture);
        Assert.Equal(1, _backend.LiveTextures);

        // A cached picture is not fetched again; a bad one still fails in the load, with an error.
        Resources.Prefetch("Sprites/Bgs/sea");
        Assert.Equal(1, Resources.PendingPrefetchCount);
        Assert.Null(Resources.LoadSprite("Sprites/Bgs/broken"));
        Assert.Equal(0, Resources.PendingPrefetchCount);
        Assert.True(_log.Count(LogLevel.Error) >= 1);
    }

    [Fact]
    public void A_folder_loads_in_ordinal_file_name_order_with_sheets_in_cut_order()
    {
        _assets.Write("Sprites/Cars/b.png", AssetFixture.Png(2, 2));
        _assets.Write("Sprites/Cars/C.png", AssetFixture.Png(2, 2));
        _assets.Write("Sprites/Cars/a.png", AssetFixture.Png(4, 2));
        _assets.Write("Sprites/Cars/a.sheet.json", "[{\"name\":\"z\",\"x\":0,\"y\":0,\"w\":2,\"h\":2},{\"name\":\"y\",\"x\":2,\"y\":0,\"w\":2,\"h\":2}]");
        _assets.Write("Sprites/Cars/a-b.png", AssetFixture.Png(2, 2));
        _assets.Write("Sprites/Cars/notes.txt", "not a sprite");
        _assets.Write("Sprites/Cars/sub/d.png", AssetFixture.Png(2, 2));

        var all = Resources.LoadAllSprites("Sprites/Cars");

        // Names are compared ordinally and without extension. "C" comes before "a" because
        // capitals sort first, and "a" comes before "a-b"; with extensions "a-b.png" would lead,
        // since '-' sorts before '.'. The sheet puts z and y in place of "a" in cut order, and the
        // subfolder is left out.
        Assert.Equal(["C", "z", "y", "a-b", "b"], all.Select(s => s.Name));
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void Clips_load_through_the_audio_backend_and_no_backend_is_no_crash()
    {
        _assets.Write("Sounds/pop.wav", AssetFixture.Wav(0.5f));

        AudioSystem.Backend = null;
        Assert.Null(Resources.LoadClip("Sounds/pop"));

        AudioSystem.Backend = new NullAudioBackend();
        var clip = Resources.LoadClip("Sounds/pop")!;
        Assert.Equal("pop", clip.Name);
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Null(Resources.LoadClip("Sounds/missing"));
        // The count covers the whole test: the two null answers together leave one error line.
        Assert.Single(_log.Texts(LogLevel.Error));
    }
}
