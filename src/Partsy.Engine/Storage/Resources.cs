using Partsy.Engine.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Net;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;

namespace Partsy.Engine.Storage;

/// <summary>
/// Loads packaged resources by path relative to <see cref="Assets.Root"/>, without extension and with forward
/// slashes ("Data", "Sprites/Cars/body_1"). A missing or bad file gives one log line and null (an empty array for
/// folder loads); nothing here throws.
/// <para>
/// Textures are cached by file path for as long as the render backend stays the same, so loading a sprite again
/// (the menus do it on every read) gives a new <see cref="Sprite"/> over the same texture instead of another upload.
/// <see cref="Unload"/> and <see cref="UnloadAll"/> release cached textures. Texts and clips are cached too (the
/// packaged files do not change while the game runs); records are parsed anew on every call. Main thread only;
/// <see cref="Prefetch"/> and <see cref="PrefetchClip"/> read and decode on the thread pool ahead of a load.
/// </para>
/// </summary>
public static partial class Resources
{
    public const string SpriteSuffix = ".sprite.json";
    public const string SheetSuffix = ".sheet.json";

    private static readonly string[] TextExtensions = [".json", ".txt"];
    private static readonly Dictionary<string, Texture> Textures = new(StringComparer.Ordinal);

    // The scene generation each cached texture was last asked for in; see BeginSceneTextures.
    private static readonly Dictionary<string, int> LastUse = new(StringComparer.Ordinal);
    private static readonly List<string> Unused = new();
    private static int _generation;
    private static readonly Dictionary<string, Task<DecodedImage?>> Prefetched = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);

    // Read settings of sprites and sheets, kept with the texts they come from.
    private static readonly Dictionary<string, SpriteMeta.Settings> SpriteSettings = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string File, int Width, int Height), List<SpriteMeta.Cut>> SheetCuts = new();
    private static IRenderBackend? _texturesBackend;

    /// <summary>Textures in the cache.</summary>
    public static int CachedTextureCount => Textures.Count;

    /// <summary>True when a text, sprite, clip or folder exists at the path.</summary>
    public static bool Exists(string path)
    {
        if (!TryNormalize(path, out var rel, log: false))
        {
            return false;
        }
        foreach (var ext in TextExtensions)
        {
            if (AssetIndex.FileExists(Assets.FullPath(rel + ext)))
            {
                return true;
            }
        }
        foreach (var ext in ClipExtensions)
        {
            if (AssetIndex.FileExists(Assets.FullPath(rel + ext)))
            {
                return true;
            }
        }
        return AssetIndex.FileExists(Assets.FullPath(rel + ".png")) || AssetIndex.DirectoryExists(Assets.FullPath(rel));
    }

    /// <summary>
    /// Starts reading and decoding <c>path.png</c> on the thread pool, so that a later load of it (a sprite, a sheet,
    /// a texture) only uploads the pixels instead of stalling its frame on the decode. Nothing happens when the
    /// texture is cached or already on its way; a missing or bad file is reported by the load that uses it.
    /// </summary>
    public static void Prefetch(string path)
    {
        if (!TryNormalize(path, out var rel))
        {
            return;
        }
        SyncBackend();
        string file = Assets.FullPath(rel + ".png");
        if (Textures.ContainsKey(file))
        {
            // Asked for by the next scene: it stays when the scene before goes.
            LastUse[file] = _generation;
            return;
        }
        if (Prefetched.ContainsKey(file) || !AssetIndex.FileExists(file))
        {
            return;
        }
        bool pixels = Graphics.Backend.UsesPixels;
        var task = Task.Run(() =>
        {
            try
            {
                var bytes = File.ReadAllBytes(file);
                return pixels ? ImageCodec.Decode(bytes, rel) : ImageCodec.SizeOnly(bytes, rel);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        });
        Prefetched[file] = task;
        BackgroundWork.Track(task);
        BackgroundWork.AddAdopter(AdoptTextures);
    }

    private static readonly Func<Func<bool>, bool> AdoptTextures = AdoptPrefetchedTextures;

    /// <summary>Uploads finished decodes as textures, one and then more until <paramref name="stop"/> says so; true when none is left.</summary>
    private static bool AdoptPrefetchedTextures(Func<bool> stop)
    {
        if (!ReferenceEquals(_texturesBackend, Graphics.Backend))
        {
            return true;
        }
        while (true)
        {
            string? ready = FirstCompleted(Prefetched);
            if (ready is null)
            {
                return true;
            }
            var rel = Path.GetRelativePath(Assets.Root, ready).Replace('\\', '/');
            LoadTextureFile(rel[..^4]);
            if (stop())
            {
                return Prefetched.Count == 0;
            }
        }
    }

    /// <summary>Prefetches every picture of a folder (and of its subfolders when asked), for a scene about to come.</summary>
    public static void PrefetchFolder(string folder, bool recursive = false) => ForEachFileIn(folder, ".png", recursive, rel => Prefetch(rel[..^4]));

    /// <summary>Calls <paramref name="visit"/> with the resource path (extension kept) of every file of a folder.</summary>
    private static void ForEachFileIn(string folder, string extension, bool recursive, Action<string> visit)
    {
        if (!TryNormalize(folder, out var rel) || !AssetIndex.DirectoryExists(Assets.FullPath(rel)))
        {
            return;
        }
        try
        {
            foreach (var file in AssetIndex.FilesOf(Assets.FullPath(rel), extension, recursive))
            {
                visit(Path.GetRelativePath(Assets.Root, file).Replace('\\', '/'));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"resource '{rel}': cannot list the folder to prefetch: {e.Message}");
        }
    }

    /// <summary>The key of a finished task (the first found), or null.</summary>
    private static string? FirstCompleted<T>(Dictionary<string, Task<T>> tasks)
    {
        foreach (var (key, task) in tasks)
        {
            if (task.IsCompleted)
            {
                return key;
            }
        }
        return null;
    }

    /// <summary>Prefetches whose decode has not been taken up by a load yet.</summary>
    public static int PendingPrefetchCount => Prefetched.Count;

    /// <summary>The text of <c>path.json</c> or <c>path.txt</c> (or the exact file when the path has an extension).</summary>
    public static string? LoadText(string path)
    {
        if (!TryNormalize(path, out var rel))
        {
            return null;
        }
        string? file = FindFile(rel, TextExtensions, allowExact: true);
        if (file is null)
        {
            Debug.LogError($"resource '{rel}': no {rel}.json or {rel}.txt under '{Assets.Root}'");
            return null;
        }
        return ReadCachedText(rel, file);
    }

    /// <summary>
    /// Reads and parses <c>path.json</c> on the thread pool, for a reader later on the main thread; it touches no
    /// cache, so it may start before the first frame. Null when the file is missing or cannot be read (the reader then
    /// reads it in place, which reports why) or is no such record (logged).
    /// </summary>
    public static Task<T?> ReadJsonAhead<T>(string path) where T : class
    {
        var file = Assets.FullPath(path + ".json");
        return Task.Run(() =>
        {
            try
            {
                return File.Exists(file) ? Json.Parse<T>(File.ReadAllText(file), path) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        });
    }

    /// <summary>A plain record from a JSON resource through <see cref="Json"/>.</summary>
    public static T? LoadJson<T>(string path) where T : class
    {
        var text = LoadText(path);
        return text is null ? null : Json.Parse<T>(text, path);
    }

    /// <summary>The texture of <c>path.png</c> (cached).</summary>
    public static Texture? LoadTexture(string path)
    {
        if (!TryNormalize(path, out var rel))
        {
            return null;
        }
        return LoadTextureFile(rel);
    }

    /// <summary>
    /// A sprite over the whole of <c>path.png</c>, with the pivot, pixels per unit and border of
    /// <c>path.sprite.json</c> (or <c>path.png.sprite.json</c>) when present (else centre, 100, none).
    /// </summary>
    public static Sprite? LoadSprite(string path)
    {
        if (!TryNormalize(path, out var rel))
        {
            return null;
        }
        var texture = LoadTextureFile(rel);
        if (texture is null)
        {
            return null;
        }
        var settings = SpriteMeta.Settings.Default;
        // The sidecar sits beside the picture as "name.sprite.json" or, as the art build writes it, "name.png.sprite.json".
        var metaPath = rel + SpriteSuffix;
        var meta = ReadOptionalText(metaPath);
        if (meta is null)
        {
            metaPath = rel + ".png" + SpriteSuffix;
            meta = ReadOptionalText(metaPath);
        }
        if (meta is not null)
        {
            var metaFile = Assets.FullPath(metaPath);
            if (!SpriteSettings.TryGetValue(metaFile, out settings))
            {
                settings = SpriteMeta.ReadSprite(meta, metaPath);
                SpriteSettings[metaFile] = settings;
            }
        }
        return new Sprite(texture, new Maths.Rect(0, 0, texture.Width, texture.Height), settings.Pivot, settings.PixelsPerUnit, LastSegment(rel))
        {
            Border = settings.Border,
        };
    }

    /// <summary>The sprites cut from <c>path.png</c> by the rectangles of <c>path.sheet.json</c>, in the file's order.</summary>
    public static Sprite[]? LoadSheet(string path)
    {
        if (!TryNormalize(path, out var rel))
        {
            return null;
        }
        var sheet = ReadOptionalText(rel + SheetSuffix);
        if (sheet is null)
        {
            Debug.LogError($"resource '{rel}': no sprite sheet {rel}{SheetSuffix} under '{Assets.Root}'");
            return null;
        }
        return CutSheet(rel, sheet);
    }

    /// <summary>
    /// Every sprite at the path: the sprites of a sheet (or the one sprite of a PNG) when <c>path.png</c> exists,
    /// else every PNG of the folder (not its subfolders) in ordinal order of file name, a sheet counting as its
    /// sprites in cut order. Empty (logged) when nothing is there.
    /// </summary>
    public static Sprite[] LoadAllSprites(string path)
    {
        if (!TryNormalize(path, out var rel))
        {
            return [];
        }
        if (AssetIndex.FileExists(Assets.FullPath(rel + ".png")))
        {
            return SpritesOf(rel);
        }
        var dir = Assets.FullPath(rel);
        if (!AssetIndex.DirectoryExists(dir))
        {
            Debug.LogError($"resource '{rel}': no {rel}.png or folder {rel} under '{Assets.Root}'");
            return [];
        }
        string[] names;
        try
        {
            var files = AssetIndex.FilesOf(dir, ".png", recursive: false).ToArray();
            names = new string[files.Length];
            for (int i = 0; i < files.Length; i++)
            {
                names[i] = Path.GetFileNameWithoutExtension(files[i]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"resource '{rel}': cannot list the folder: {e.Message}");
            return [];
        }
        Array.Sort(names, StringComparer.Ordinal);
        var all = new List<Sprite>(names.Length);
        foreach (var name in names)
        {
            all.AddRange(SpritesOf(rel + "/" + name));
        }
        return all.ToArray();
    }

    /// <summary>Releases the cached texture of <c>path.png</c>; false when it was not cached.</summary>
    public static bool Unload(string path)
    {
        if (!TryNormalize(path, out var rel, log: false))
        {
            return false;
        }
        SyncBackend();
        if (!Textures.Remove(Assets.FullPath(rel + ".png"), out var t))
        {
            return false;
        }
        t.Release();
        return true;
    }

    /// <summary>Releases every cached texture (sprites made from them become invalid).</summary>
    public static void UnloadAll()
    {
        SyncBackend();
        foreach (var t in Textures.Values)
        {
            t.Release();
        }
        Textures.Clear();
        LastUse.Clear();
        Prefetched.Clear();
    }

    /// <summary>
    /// A scene change begins: from now on the textures that the coming scene reads ahead or loads are its own.
    /// <see cref="ReleaseUnusedTextures"/> at the change's end lets go of the others.
    /// </summary>
    public static void BeginSceneTextures() => _generation++;

    /// <summary>Marks a texture held elsewhere (a kept sprite) as used by the current scene, so it is not released.</summary>
    public static void MarkUsed(Texture texture)
    {
        if (texture.SourcePath is { } file && Textures.TryGetValue(file, out var t) && ReferenceEquals(t, texture))
        {
            LastUse[file] = _generation;
        }
    }

    /// <summary>
    /// Releases the cached textures that the current scene neither read ahead nor loaded (nor marked used): the
    /// cache holds one scene's pictures, not every picture ever shown. Returns how many went.
    /// </summary>
    public static int ReleaseUnusedTextures()
    {
        SyncBackend();
        Unused.Clear();
        foreach (var (file, _) in Textures)
        {
            if (!LastUse.TryGetValue(file, out int used) || used < _generation)
            {
                Unused.Add(file);
            }
        }
        foreach (var file in Unused)
        {
            Textures.Remove(file, out var t);
            LastUse.Remove(file);
            t?.Release();
        }
        int released = Unused.Count;
        Unused.Clear();
        return released;
    }

    private static Sprite[] SpritesOf(string rel)
    {
        var sheet = ReadOptionalText(rel + SheetSuffix);
        if (sheet is not null)
        {
            return CutSheet(rel, sheet) ?? [];
        }
        var one = LoadSprite(rel);
        return one is null ? [] : [one];
    }

    private static Sprite[]? CutSheet(string rel, string sheetJson)
    {
        var texture = LoadTextureFile(rel);
        if (texture is null)
        {
            return null;
        }
        var key = (Assets.FullPath(rel), texture.Width, texture.Height);
        if (!SheetCuts.TryGetValue(key, out var cuts))
        {
            cuts = SpriteMeta.ReadSheet(sheetJson, rel + SheetSuffix, texture.Width, texture.Height, LastSegment(rel));
            if (cuts is null)
            {
                return null;
            }
            SheetCuts[key] = cuts;
        }
        var sprites = new Sprite[cuts.Count];
        for (int i = 0; i < cuts.Count; i++)
        {
            var c = cuts[i];
            sprites[i] = new Sprite(texture, c.PixelRect, c.Settings.Pivot, c.Settings.PixelsPerUnit, c.Name) { Border = c.Settings.Border };
        }
        return sprites;
    }

    private static Texture? LoadTextureFile(string rel)
    {
        SyncBackend();
        string file = Assets.FullPath(rel + ".png");
        LastUse[file] = _generation;
        if (Textures.TryGetValue(file, out var cached))
        {
            if (!cached.Released)
            {
                return cached;
            }
            Textures.Remove(file);
        }
        if (Prefetched.Remove(file, out var prefetch))
        {
            // Waits only for what is left of a decode already under way; a failed one is read again below.
            var decoded = prefetch.GetAwaiter().GetResult();
            // A size read for a backend that draws nothing is no use to one that does.
            if (decoded is not null && (decoded.Length > 0 || !Graphics.Backend.UsesPixels))
            {
                // The backend takes the pixels over and gives their buffer back once they are on the device.
                var fetched = ImageCodec.Upload(decoded, rel, sourcePath: file);
                Textures[file] = fetched;
                return fetched;
            }
        }
        if (!AssetIndex.FileExists(file))
        {
            Debug.LogError($"resource '{rel}': no {rel}.png under '{Assets.Root}'");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"resource '{rel}': cannot read '{file}': {e.Message}");
            return null;
        }
        var image = Graphics.Backend.UsesPixels ? ImageCodec.Decode(bytes, rel) : ImageCodec.SizeOnly(bytes, rel);
        if (image is null)
        {
            return null;
        }
        var texture = ImageCodec.Upload(image, rel, sourcePath: file);
        texture.SourcePath = file;
        Textures[file] = texture;
        return texture;
    }

    /// <summary>
    /// Textures of an earlier backend mean nothing to the current one: forget them. Decodes under way are pixels,
    /// good for any backend, and stay (the first scene's are started before the window opens).
    /// </summary>
    private static void SyncBackend()
    {
        if (!ReferenceEquals(_texturesBackend, Graphics.Backend))
        {
            Textures.Clear();
            LastUse.Clear();
            _texturesBackend = Graphics.Backend;
        }
    }

    private static string? ReadOptionalText(string rel)
    {
        string file = Assets.FullPath(rel);
        if (Texts.TryGetValue(file, out var cached))
        {
            return cached;
        }
        return AssetIndex.FileExists(file) ? ReadCachedText(rel, file) : null;
    }

    private static string? ReadCachedText(string rel, string file)
    {
        if (Texts.TryGetValue(file, out var cached))
        {
            return cached;
        }
        try
        {
            var text = File.ReadAllText(file);
            Texts[file] = text;
            return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"resource '{rel}': cannot read '{file}': {e.Message}");
            return null;
        }
    }

    /// <summary>Forgets cached texts (tests that rewrite packaged files between loads).</summary>
    public static void ForgetTexts()
    {
        Texts.Clear();
        SpriteSettings.Clear();
        SheetCuts.Clear();
    }

    private static string? FindFile(string rel, string[] extensions, bool allowExact)
    {
        foreach (var ext in extensions)
        {
            var f = Assets.FullPath(rel + ext);
            if (AssetIndex.FileExists(f))
            {
                return f;
            }
        }
        if (allowExact && Path.HasExtension(rel))
        {
            var f = Assets.FullPath(rel);
            if (AssetIndex.FileExists(f))
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>Forward slashes without leading or trailing ones; no "." or ".." segments, drive letters or empty segments.</summary>
    internal static bool TryNormalize(string? path, out string rel, bool log = true)
    {
        rel = "";
        if (path is null)
        {
            if (log)
            {
                Debug.LogError("resource: null path");
            }
            return false;
        }
        var p = path.Replace('\\', '/').Trim('/');
        bool ok = p.Length > 0 && !Path.IsPathRooted(p) && p.IndexOf('\0') < 0 && p.IndexOf(':') < 0;
        if (ok)
        {
            foreach (var segment in p.Split('/'))
            {
                if (segment.Length == 0 || segment == "." || segment == "..")
                {
                    ok = false;
                    break;
                }
            }
        }
        if (!ok)
        {
            if (log)
            {
                Debug.LogError($"resource: '{path}' is not a resource path");
            }
            return false;
        }
        rel = p;
        return true;
    }

    private static string LastSegment(string rel)
    {
        int slash = rel.LastIndexOf('/');
        return slash < 0 ? rel : rel[(slash + 1)..];
    }
}
