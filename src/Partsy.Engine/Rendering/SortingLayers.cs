using Partsy.Engine.Diagnostics;

namespace Partsy.Engine.Rendering;

/// <summary>
/// The project's sorting layers, drawn in list order (the first at the back). "Default" is always one of them;
/// an unknown name sorts as Default and is reported once.
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    private static readonly Dictionary<string, int> ValueByName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static string[] _names = [DefaultName];

    static SortingLayers() => Set([DefaultName]);

    /// <summary>The layers from back to front.</summary>
    public static IReadOnlyList<string> Names => _names;

    /// <summary>Changes on every <see cref="Set"/>, so holders of cached values know to look again.</summary>
    public static int Version { get; private set; }

    /// <summary>
    /// Replaces the layer order. "Default" goes first when the list lacks it; empty and repeated names are dropped.
    /// </summary>
    public static void Set(IEnumerable<string> backToFront)
    {
        var names = new List<string>();
        foreach (var n in backToFront)
        {
            if (!string.IsNullOrWhiteSpace(n) && !names.Contains(n))
            {
                names.Add(n);
            }
        }
        if (!names.Contains(DefaultName))
        {
            names.Insert(0, DefaultName);
        }
        _names = names.ToArray();
        ValueByName.Clear();
        for (int i = 0; i < _names.Length; i++)
        {
            ValueByName[_names[i]] = i;
        }
        Reported.Clear();
        Version++;
    }

    /// <summary>The position of the Default layer.</summary>
    public static int DefaultValue => ValueByName[DefaultName];

    public static bool Exists(string? name) => name is not null && ValueByName.ContainsKey(name);

    /// <summary>The draw position of a layer; unknown names (and null) get Default's, with one warning per name.</summary>
    public static int ValueOf(string? name)
    {
        if (name is not null && ValueByName.TryGetValue(name, out int v))
        {
            return v;
        }
        var key = name ?? "";
        if (Reported.Add(key))
        {
            Debug.LogWarning($"Sorting layer '{key}' does not exist; drawing it as '{DefaultName}'");
        }
        return DefaultValue;
    }

    /// <summary>Back to the single Default layer; for tests and host restarts.</summary>
    public static void Reset() => Set([DefaultName]);
}
