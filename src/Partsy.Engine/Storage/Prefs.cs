using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Partsy.Engine.Diagnostics;

namespace Partsy.Engine.Storage;

/// <summary>
/// The persistent key/value settings store: integers, floats and texts, each key holding one value of one type.
/// Kept in <c>prefs.json</c> in the data folder as {"int":{…},"float":{…},"string":{…}} so a key's type survives;
/// a key read as another type than it was set gives the default. Setters only mark the store dirty;
/// <see cref="Save"/> writes at once and the host calls <see cref="SaveIfDirty"/> after every frame and at exit.
/// Writes are atomic (temp file, flush to disk, rename), and the file they replace is kept as <c>prefs.json.bak</c>, the
/// previous generation. Reading forgives what a trusted store should (see <see cref="Load"/>).
/// Until <see cref="Load"/> names a folder the store lives in memory only. Main thread only.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    /// <summary>The previous good file, read when the main one is damaged or missing.</summary>
    public const string BackupFileName = "prefs.json.bak";

    /// <summary>How long a failed save waits before <see cref="SaveIfDirty"/> tries again.</summary>
    private const long RetryMilliseconds = 5000;

    private static readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);

    private static string? _folder;
    private static bool _dirty;
    private static long _retryAt;
    private static bool _warnedInMemory;

    /// <summary>The bytes of the main file as they are on disk, when they are known to be good.</summary>
    private static byte[]? _onDisk;

    /// <summary>Why the main file must not be written over this run (it could not be read), or null.</summary>
    private static string? _unwritable;

    /// <summary>Why the last save failed, or null once a save has succeeded.</summary>
    private static string? _failure;

    /// <summary>The folder of the file, or null while the store is in memory only.</summary>
    public static string? Folder => _folder;

    public static string? FilePath => _folder is null ? null : Path.Combine(_folder, FileName);

    /// <summary>True when a change has not been written yet.</summary>
    public static bool IsDirty => _dirty;

    /// <summary>Why progress is not being saved (the last save failed, or the file may not be written over), or null.</summary>
    public static string? SaveFailure => _failure ?? _unwritable;

    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Ints.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Floats.TryGetValue(key, out float v) ? v : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return Strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Ints.TryGetValue(key, out int old) && old == value)
        {
            return;
        }
        Floats.Remove(key);
        Strings.Remove(key);
        Ints[key] = value;
        _dirty = true;
    }

    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Floats.TryGetValue(key, out float old) && old.Equals(value))
        {
            return;
        }
        Ints.Remove(key);
        Strings.Remove(key);
        Floats[key] = value;
        _dirty = true;
    }

    public static void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (Strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal))
        {
            return;
        }
        Ints.Remove(key);
        Floats.Remove(key);
        Strings[key] = value;
        _dirty = true;
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key))
        {
            _dirty = true;
        }
    }

    public static void DeleteAll()
    {
        if (Ints.Count + Floats.Count + Strings.Count == 0)
        {
            return;
        }
        Ints.Clear();
        Floats.Clear();
        Strings.Clear();
        _dirty = true;
    }

    /// <summary>Forgets every value and the folder: an empty store in memory only (tests, tools).</summary>
    public static void Reset()
    {
        Ints.Clear();
        Floats.Clear();
        Strings.Clear();
        _folder = null;
        _dirty = false;
        _retryAt = 0;
        _warnedInMemory = false;
        _onDisk = null;
        _unwritable = null;
        _failure = null;
    }

    /// <summary>
    /// Replaces the store with the file in <paramref name="folder"/>. A missing folder or file gives an empty store;
    /// leftover temp files of interrupted saves are removed. A damaged file gives every value that can still be read,
    /// over the previous generation's values, and is moved aside; a file that cannot be read at all (permissions) is
    /// left in place and never written over, and the run goes on with the previous generation.
    /// </summary>
    public static void Load(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Reset();
        _folder = folder;
        string path = Path.Combine(folder, FileName);
        string backupPath = Path.Combine(folder, BackupFileName);
        foreach (var tmp in AtomicFile.LeftoversOf(path).Concat(AtomicFile.LeftoversOf(backupPath)))
        {
            Debug.LogWarning($"prefs: removing '{tmp}' left by an interrupted save");
            AtomicFile.TryDelete(tmp);
        }
        var main = ReadFile(path, out var unreadable);
        if (main is { IsSound: true })
        {
            Apply(main.Entries);
            _dirty = false;
            return;
        }
        var backup = ReadFile(backupPath, out _);
        if (backup is not null)
        {
            Apply(backup.Entries);
        }
        string fromBackup = backup is null ? "" : $"{backup.Entries.Count} value(s) of the previous copy '{backupPath}'";
        if (unreadable is not null)
        {
            _unwritable = $"'{path}' cannot be read ({unreadable}) and is not written over";
            Debug.LogError($"prefs: {_unwritable}; running with " + (backup is null ? "defaults" : fromBackup) + "; nothing is saved");
            _dirty = false;
            return;
        }
        if (main is null)
        {
            // No main file: a first run, or the file was removed; the previous copy (if any) becomes the file again.
            _dirty = backup is not null;
            if (backup is not null)
            {
                Debug.LogWarning($"prefs: '{path}' is missing; using {fromBackup}");
            }
            return;
        }
        Apply(main.Entries);
        string? aside = MoveAside(path);
        Debug.LogError($"prefs: '{path}' is damaged ({main.Problem}); {main.Entries.Count} value(s) salvaged from it"
                       + (backup is null ? "" : " over " + fromBackup)
                       + (aside is null ? "" : $"; the damaged file is kept as '{aside}'"));
        _dirty = true;
    }

    /// <summary>Writes the store at once; false (logged) when it cannot or while it lives in memory only.</summary>
    public static bool Save()
    {
        var path = FilePath;
        if (path is null)
        {
            if (!_warnedInMemory)
            {
                _warnedInMemory = true;
                Debug.LogWarning("prefs: no data folder loaded; settings are kept in memory only");
            }
            return false;
        }
        if (_unwritable is not null)
        {
            _failure = _unwritable;
            _retryAt = long.MaxValue;
            return false;
        }
        try
        {
            var bytes = Serialize();
            // The file on disk is good (read whole or written by this run): it becomes the previous generation.
            if (_onDisk is not null && File.Exists(path))
            {
                KeepBackup(_onDisk);
            }
            AtomicFile.Write(path, bytes);
            _onDisk = bytes;
            _dirty = false;
            _retryAt = 0;
            if (_failure is not null)
            {
                Debug.Log($"prefs: '{path}' is written again");
                _failure = null;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _retryAt = Environment.TickCount64 + RetryMilliseconds;
            _failure = $"cannot write '{path}': {e.Message}";
            Debug.LogError("prefs: " + _failure);
            return false;
        }
    }

    /// <summary>Saves when something changed; does nothing (and allocates nothing) otherwise.</summary>
    public static void SaveIfDirty()
    {
        if (!_dirty || _folder is null || (_retryAt != 0 && Environment.TickCount64 < _retryAt))
        {
            return;
        }
        Save();
    }

    /// <summary>The file's content as written by <see cref="Save"/>: keys of each type sorted ordinally.</summary>
    internal static byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("int");
            foreach (var key in SortedKeys(Ints.Keys))
            {
                w.WriteNumber(key, Ints[key]);
            }
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var key in SortedKeys(Floats.Keys))
            {
                float v = Floats[key];
                if (float.IsFinite(v))
                {
                    w.WriteNumber(key, v);
                }
                else
                {
                    w.WriteString(key, v.ToString(CultureInfo.InvariantCulture));
                }
            }
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var key in SortedKeys(Strings.Keys))
            {
                w.WriteString(key, Strings[key]);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The file's content; null when it does not exist or cannot be read (then <paramref name="unreadable"/> says why).</summary>
    private static PrefsFileContent? ReadFile(string path, out string? unreadable)
    {
        unreadable = null;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            var content = PrefsFileReader.Read(bytes);
            foreach (var skipped in content.Skipped)
            {
                Debug.LogWarning("prefs: skipping " + skipped);
            }
            if (content.IsSound && path == FilePath)
            {
                _onDisk = bytes;
            }
            return content;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable = e.Message;
            return null;
        }
    }

    private static void Apply(IReadOnlyList<PrefsEntry> entries)
    {
        foreach (var e in entries)
        {
            switch (e.Type)
            {
                case PrefsType.Int:
                    SetInt(e.Key, e.Int);
                    break;
                case PrefsType.Float:
                    SetFloat(e.Key, e.Float);
                    break;
                default:
                    SetString(e.Key, e.Text);
                    break;
            }
        }
    }

    /// <summary>Writes the last good file as the previous generation; a failure only costs that copy.</summary>
    private static void KeepBackup(byte[] good)
    {
        string backup = Path.Combine(_folder!, BackupFileName);
        try
        {
            AtomicFile.Write(backup, good);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"prefs: cannot keep the previous copy '{backup}': {e.Message}");
        }
    }

    private static string[] SortedKeys(IEnumerable<string> keys)
    {
        var a = keys.ToArray();
        Array.Sort(a, StringComparer.Ordinal);
        return a;
    }

    /// <summary>Renames an unreadable file to <c>prefs.json.corrupt-YYYYMMDD-HHMMSS</c>; null when it cannot.</summary>
    private static string? MoveAside(string path)
    {
        string stamp = path + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = stamp;
        for (int n = 2; File.Exists(target); n++)
        {
            target = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"prefs: cannot move '{path}' aside: {e.Message}");
            return null;
        }
    }
}
