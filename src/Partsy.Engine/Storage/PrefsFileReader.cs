using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Partsy.Engine.Storage;

/// <summary>The type of a settings value, as the section of the file it is kept in.</summary>
public enum PrefsType { Int, Float, String }

/// <summary>One value read from a settings file.</summary>
public readonly record struct PrefsEntry(PrefsType Type, string Key, int Int, float Float, string? Text);

/// <summary>
/// What a settings file held: every value that could be read; what is wrong with the file as a whole (null when it
/// is sound); and the entries skipped for holding a value of the wrong kind, which leave the file sound.
/// </summary>
public sealed record PrefsFileContent(IReadOnlyList<PrefsEntry> Entries, string? Problem, IReadOnlyList<string> Skipped)
{
    public bool IsSound => Problem is null;
}

/// <summary>
/// Reads the settings file {"int":{…},"float":{…},"string":{…}} as forgivingly as a trusted store should: a byte
/// order mark is skipped, values nobody reads may nest as deep as they like, a value of the wrong kind drops only
/// itself, and a file that breaks off or holds garbage keeps every entry that can still be recognised, before and
/// after the damage.
/// </summary>
public static partial class PrefsFileReader
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 1 << 20,
    };

    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    public static PrefsFileContent Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Bom))
        {
            bytes = bytes[Bom.Length..];
        }
        var entries = new List<PrefsEntry>();
        var skipped = new List<string>();
        string? problem;
        try
        {
            problem = ReadStrict(bytes, entries, skipped);
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        if (problem is null)
        {
            return new PrefsFileContent(entries, null, skipped);
        }
        // Past the damage the token reader is lost: the text is searched for entries of the form the store writes.
        var seen = new HashSet<(PrefsType, string)>(entries.Select(e => (e.Type, e.Key)));
        foreach (var e in Salvage(Encoding.UTF8.GetString(bytes)))
        {
            if (seen.Add((e.Type, e.Key)))
            {
                entries.Add(e);
            }
        }
        return new PrefsFileContent(entries, problem, skipped);
    }

    /// <summary>Reads the file token by token; returns what is wrong with it, or null when it is sound.</summary>
    private static string? ReadStrict(ReadOnlySpan<byte> bytes, List<PrefsEntry> into, List<string> skipped)
    {
        if (bytes.IsEmpty)
        {
            return "the file is empty";
        }
        var r = new Utf8JsonReader(bytes, ReaderOptions);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject)
        {
            return $"the root is {r.TokenType}, not an object";
        }
        string? problem = null;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            string name = r.GetString()!;
            r.Read();
            PrefsType? type = name switch
            {
                "int" => PrefsType.Int,
                "float" => PrefsType.Float,
                "string" => PrefsType.String,
                _ => null,
            };
            if (type is null)
            {
                r.Skip();
                continue;
            }
            if (r.TokenType != JsonTokenType.StartObject)
            {
                problem ??= $"the section '{name}' is {r.TokenType}, not an object";
                r.Skip();
                continue;
            }
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                string key = r.GetString()!;
                r.Read();
                if (Entry(type.Value, key, ref r) is { } entry)
                {
                    into.Add(entry);
                }
                else
                {
                    skipped.Add($"'{key}': {r.TokenType} is not a valid {name}");
                    r.Skip();
                }
            }
        }
        if (r.TokenType != JsonTokenType.EndObject || r.CurrentDepth != 0)
        {
            return problem ?? "the file breaks off";
        }
        // Anything after the root object other than white space and comments is an error of the reader itself.
        r.Read();
        return problem;
    }

    private static PrefsEntry? Entry(PrefsType type, string key, ref Utf8JsonReader r)
    {
        switch (type)
        {
            case PrefsType.Int when r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int i):
                return new PrefsEntry(type, key, i, 0, null);
            case PrefsType.Float when r.TokenType == JsonTokenType.Number && r.TryGetSingle(out float f):
                return new PrefsEntry(type, key, 0, f, null);
            case PrefsType.Float when r.TokenType == JsonTokenType.String
                                      && float.TryParse(r.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float g):
                return new PrefsEntry(type, key, 0, g, null);
            case PrefsType.String when r.TokenType == JsonTokenType.String:
                return new PrefsEntry(type, key, 0, 0, r.GetString());
            default:
                return null;
        }
    }

    /// <summary>
    /// Every "key": value pair the text still holds, typed by the section it lies in. An entry starts after "{", ","
    /// or a line break, so the escaped quotes of a text value (a saved list of cars) are never taken for entries.
    /// </summary>
    internal static IEnumerable<PrefsEntry> Salvage(string text)
    {
        PrefsType? section = null;
        foreach (Match m in EntryPattern().Matches(text))
        {
            if (m.Groups["section"].Success)
            {
                section = m.Groups["section"].Value switch
                {
                    "int" => PrefsType.Int,
                    "float" => PrefsType.Float,
                    _ => PrefsType.String,
                };
                continue;
            }
            if (section is null || Decode(m.Groups["key"].Value) is not { } key)
            {
                continue;
            }
            if (ValueOf(section.Value, key, m.Groups["value"].Value) is { } entry)
            {
                yield return entry;
            }
        }
    }

    private static PrefsEntry? ValueOf(PrefsType type, string key, string literal)
    {
        var r = new Utf8JsonReader(Encoding.UTF8.GetBytes(literal));
        try
        {
            return r.Read() ? Entry(type, key, ref r) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Decode(string quoted)
    {
        try
        {
            return JsonSerializer.Deserialize<string>(quoted);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    [GeneratedRegex("""
        (?<=(?:^|[{,\n])[ \t\r]*)(?:"(?<section>int|float|string)"\s*:\s*\{|(?<key>"(?:[^"\\\x00-\x1f]|\\.)*")\s*:\s*(?<value>-?\d+(?:\.\d+)?(?:[eE][+-]?\d+)?|"(?:[^"\\\x00-\x1f]|\\.)*"))
        """, RegexOptions.CultureInvariant)]
    private static partial Regex EntryPattern();
}
