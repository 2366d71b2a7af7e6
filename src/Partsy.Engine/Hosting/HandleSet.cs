namespace Partsy.Engine.Hosting;

/// <summary>
/// A set of method and type handle pairs shared by the warm-up's threads, each added once. Its entries are plain
/// numbers in arrays, not an object each as in a concurrent dictionary: the start's collections, which land in
/// frames of the cover, have tens of thousands fewer objects to follow while it fills.
/// </summary>
internal sealed class HandleSet
{
    private const int Stripes = 16;

    private readonly HashSet<(nint Method, nint Type)>[] _stripes = Enumerable.Range(0, Stripes).Select(_ => new HashSet<(nint, nint)>()).ToArray();

    /// <summary>True when the pair was not in the set and is now.</summary>
    public bool TryAdd(nint method, nint type)
    {
        // Handles are aligned addresses: their low bits alone would pick few stripes.
        var stripe = _stripes[(uint)HashCode.Combine(method, type) % Stripes];
        lock (stripe)
        {
            return stripe.Add((method, type));
        }
    }
}
