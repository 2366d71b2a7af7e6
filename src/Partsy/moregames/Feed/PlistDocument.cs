using System.Globalization;

namespace Partsy.MoreGames.Feed;

/// <summary>
/// The root dictionary of a parsed property list. Lookups read integers and strings; a value of another kind is a
/// <see cref="PlistException"/>, never a silent default.
/// </summary>
public sealed class PlistDocument
{
    private readonly Dictionary<string, PlistValue> _root;

    internal PlistDocument(Dictionary<string, PlistValue> root)
    {
        _root = root;
    }

    public IReadOnlyCollection<string> Keys => _root.Keys;

    public bool ContainsKey(string key) => _root.ContainsKey(key);

    /// <summary>The text of a string value.</summary>
    public string GetString(string key)
    {
        var v = Get(key);
        return v.Kind == PlistKind.String ? v.Text : throw WrongKind(key, v, "string");
    }

    /// <summary>An integer value that fits 32 bits.</summary>
    public int GetInt(string key)
    {
        var v = Get(key);
        if (v.Kind != PlistKind.Integer)
        {
            throw WrongKind(key, v, "integer");
        }
        return int.TryParse(v.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new PlistException($"the integer under '{key}' is not a 32-bit number");
    }

    private PlistValue Get(string key)
        => _root.TryGetValue(key, out var v) ? v : throw new PlistException($"no key '{key}' in the root dictionary");

    private static PlistException WrongKind(string key, PlistValue v, string wanted)
        => new($"the value under '{key}' is {v.Kind.ToString().ToLowerInvariant()}, not {wanted}");
}
