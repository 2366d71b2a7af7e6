using Partsy.Engine.Diagnostics;

namespace Partsy.Engine.Rendering;

/// <summary>
/// Loaded fonts by file and pixel size, on the current backend; <see cref="Default"/> is the game's UI font.
/// A font that cannot be loaded is reported once and gives null, which draws with the backend's built-in font.
/// </summary>
public static class Fonts
{
    /// <summary>The UI font, a resource path under the assets folder (Latin and Cyrillic).</summary>
    public const string DefaultPath = "Fonts/DejaVuSans.ttf";

    /// <summary>Pixel size the default font is rasterised at; drawing larger or smaller scales it.</summary>
    public const int DefaultSize = 48;

    private static readonly Dictionary<(string Path, int Size), FontHandle?> Cache = new();
    private static readonly List<(string Path, int Size)> Preloads = new();
    private static IRenderBackend? _backend;
    private static FontHandle? _default;
    private static bool _defaultSet;

    /// <summary>The UI font; loaded on first use unless set.</summary>
    public static FontHandle? Default
    {
        get
        {
            CheckBackend();
            if (!_defaultSet)
            {
                _default = Get(DefaultPath, DefaultSize);
                _defaultSet = true;
            }
            return _default;
        }
        set
        {
            CheckBackend();
            _default = value;
            _defaultSet = true;
        }
    }

    /// <summary>
    /// Gets a font ready ahead of its first <see cref="Get"/>, so that no frame waits for its glyphs to be
    /// rasterised; a font that is missing is reported by that first <see cref="Get"/>.
    /// </summary>
    public static void Preload(string path, int size)
    {
        CheckBackend();
        size = Math.Clamp(size, 4, 512);
        if (!Preloads.Contains((path, size)))
        {
            Preloads.Add((path, size));
        }
        var file = FileOf(path);
        if (!Cache.ContainsKey((path, size)) && File.Exists(file))
        {
            Graphics.Backend.PrepareFont(file, size);
        }
    }

    /// <summary>A font file (resource path under assets/, or a full path) at a pixel size, loaded once.</summary>
    public static FontHandle? Get(string path, int size)
    {
        CheckBackend();
        size = Math.Clamp(size, 4, 512);
        if (Cache.TryGetValue((path, size), out var font))
        {
            return font;
        }
        var file = FileOf(path);
        if (!File.Exists(file))
        {
            Debug.LogError($"Font '{path}' not found at {file}; using the built-in font");
        }
        else
        {
            try
            {
                font = Graphics.Backend.LoadFont(file, size);
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"loading font '{path}'");
            }
            if (font is null)
            {
                Debug.LogError($"Font '{path}' could not be loaded; using the built-in font");
            }
        }
        Cache[(path, size)] = font;
        return font;
    }

    /// <summary>Asks the current backend for the fonts preloaded so far (they were asked of an earlier one).</summary>
    public static void PrepareAgain()
    {
        CheckBackend();
        foreach (var (path, size) in Preloads.ToArray())
        {
            Preload(path, size);
        }
    }

    private static string FileOf(string path) => Path.IsPathRooted(path) ? path : Storage.Assets.FullPath(path);

    /// <summary>Fonts belong to the backend that loaded them: a new backend starts an empty cache.</summary>
    private static void CheckBackend()
    {
        if (!ReferenceEquals(_backend, Graphics.Backend))
        {
            _backend = Graphics.Backend;
            Cache.Clear();
            _default = null;
            _defaultSet = false;
        }
    }

    /// <summary>Forgets every loaded font; for tests and host restarts.</summary>
    public static void Reset()
    {
        _backend = null;
        Cache.Clear();
        Preloads.Clear();
        _default = null;
        _defaultSet = false;
    }
}
