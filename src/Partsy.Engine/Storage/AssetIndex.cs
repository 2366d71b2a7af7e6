using Partsy.Engine.Routines;

namespace Partsy.Engine.Storage;

/// <summary>
/// The packaged files, listed once on the thread pool when a host seals the assets folder (it does not change
/// while the game runs), so that asking whether a resource exists or what a folder holds costs no disk access.
/// Until the list is ready, and for any folder outside it, the disk is asked as usual.
/// </summary>
public static class AssetIndex
{
    private static Task<Index?>? _building;
    private static Index? _ready;

    private sealed class Index(string root, HashSet<string> files, HashSet<string> dirs, Dictionary<string, string[]> byDir)
    {
        public readonly string Root = root;
        public readonly HashSet<string> Files = files;
        public readonly HashSet<string> Dirs = dirs;
        public readonly Dictionary<string, string[]> ByDir = byDir;
    }

    /// <summary>Starts listing the current assets folder.</summary>
    public static void Seal()
    {
        var root = Assets.Root;
        _ready = null;
        _building = Task.Run(() => List(root));
        BackgroundWork.Track(_building);
    }

    /// <summary>Forgets the list (tests and hosts that change the assets folder).</summary>
    public static void Reset()
    {
        _building = null;
        _ready = null;
    }

    public static bool FileExists(string full) => Current(full) is { } i ? i.Files.Contains(full) : File.Exists(full);

    public static bool DirectoryExists(string full) => Current(full) is { } i ? i.Dirs.Contains(full) : Directory.Exists(full);

    /// <summary>Files of a folder ending in <paramref name="extension"/> (case-insensitive), with their full paths.</summary>
    public static IEnumerable<string> FilesOf(string dir, string extension, bool recursive)
    {
        var index = Current(dir);
        if (index is null)
        {
            return Directory.EnumerateFiles(dir, "*" + extension, recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly);
        }
        var found = new List<string>();
        Collect(index, dir, extension, recursive, found);
        return found;
    }

    private static void Collect(Index index, string dir, string extension, bool recursive, List<string> found)
    {
        if (!index.ByDir.TryGetValue(dir, out var entries))
        {
            return;
        }
        foreach (var e in entries)
        {
            if (index.Dirs.Contains(e))
            {
                if (recursive)
                {
                    Collect(index, e, extension, recursive, found);
                }
            }
            else if (e.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            {
                found.Add(e);
            }
        }
    }

    private static Index? Current(string path)
    {
        if (_ready is null && _building is { IsCompletedSuccessfully: true })
        {
            _ready = _building.Result;
        }
        var i = _ready;
        if (i is null || !path.StartsWith(i.Root, StringComparison.Ordinal) || i.Root != Assets.Root)
        {
            return null;
        }
        return i;
    }

    private static Index? List(string root)
    {
        try
        {
            var files = new HashSet<string>(StringComparer.Ordinal);
            var dirs = new HashSet<string>(StringComparer.Ordinal) { root };
            var byDir = new Dictionary<string, string[]>(StringComparer.Ordinal);
            var pending = new Stack<string>();
            pending.Push(root);
            while (pending.Count > 0)
            {
                var dir = pending.Pop();
                var entries = new List<string>();
                foreach (var sub in Directory.EnumerateDirectories(dir))
                {
                    var d = Path.GetFullPath(sub);
                    dirs.Add(d);
                    entries.Add(d);
                    pending.Push(d);
                }
                foreach (var f in Directory.EnumerateFiles(dir))
                {
                    var full = Path.GetFullPath(f);
                    files.Add(full);
                    entries.Add(full);
                }
                byDir[dir] = entries.ToArray();
            }
            return new Index(root, files, dirs, byDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Debug.LogWarning($"assets: cannot list '{root}' ahead ({e.Message}); files are looked up on disk");
            return null;
        }
    }
}
