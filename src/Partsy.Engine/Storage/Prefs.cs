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
/// Writes are atomic (temp file, flush to disk, rename); an unreadable file is moved aside and the store starts empty.
/// Until <see cref="Load"/> names a folder the store lives in memory only. Main thread only.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    /// <summary>How long a failed save waits before <see cref="SaveIfDirty"/> tries again.</summary>
    private const long RetryMilliseconds = 5000;

    private static readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static string? _folder;
    private static bool _dirty;
    private static long _retryAt;
    private static bool _warnedInMemory;

    /// <summary>The folder of the file, or null while the store is in memory only.</summary>
    public static string? Folder => _folder;

    public static string? FilePath => _folder is null ? null : Path.Combine(_folder, FileName);

    /// <summary>True when a change has not been written yet.</summary>
    public static bool IsDirty => _dirty;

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
    }

    /// <summary>
    /// Replaces the store with the file in <paramref name="folder"/>. A missing folder or file gives an empty store;
    /// a leftover temp file of an interrupted save is removed; an unreadable file is moved aside and logged.
    /// </summary>
    public static void Load(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Reset();
        _folder = folder;
        string path = Path.Combine(folder, FileName);
        string tmp = AtomicFile.TempPathOf(path);
        if (File.Exists(tmp))
        {
            Debug.LogWarning($"prefs: removing '{tmp}' left by an interrupted save");
            AtomicFile.TryDelete(tmp);
        }
        if (!File.Exists(path))
        {
            return;
        }
        string? problem;
        try
        {
            problem = Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        _dirty = false;
        if (problem is not null)
        {
            Ints.Clear();
            Floats.Clear();
            Strings.Clear();
            string? aside = MoveAside(path);
            Debug.LogError($"prefs: '{path}' is unreadable ({problem}); "
                           + (aside is null ? "starting with defaults" : $"moved to '{aside}', starting with defaults"));
        }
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
        try
        {
            AtomicFile.Write(path, Serialize());
            _dirty = false;
            _retryAt = 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _retryAt = Environment.TickCount64 + RetryMilliseconds;
            Debug.LogError($"prefs: cannot write '{path}': {e.Message}");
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

    /// <summary>Fills the store from the file's bytes; returns what is wrong with them, or null.</summary>
    private static string? Read(byte[] bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, ReadOptions);
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"the root is {root.ValueKind}, not an object";
            }
            foreach (var section in root.EnumerateObject())
            {
                if (section.Name is not ("int" or "float" or "string"))
                {
                    continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    return $"the section '{section.Name}' is {section.Value.ValueKind}, not an object";
                }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (!ReadEntry(section.Name, entry))
                    {
                        Debug.LogWarning($"prefs: skipping '{entry.Name}': {entry.Value.ValueKind} is not a valid {section.Name}");
                    }
                }
            }
        }
        return null;
    }

    private static bool ReadEntry(string type, JsonProperty entry)
    {
        var v = entry.Value;
        switch (type)
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                SetInt(entry.Name, i);
                return true;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f):
                SetFloat(entry.Name, f);
                return true;
            case "float" when v.ValueKind == JsonValueKind.String
                              && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float g):
                SetFloat(entry.Name, g);
                return true;
            case "string" when v.ValueKind == JsonValueKind.String:
                SetString(entry.Name, v.GetString());
                return true;
            default:
                return false;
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
