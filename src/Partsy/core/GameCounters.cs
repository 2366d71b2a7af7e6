namespace Partsy.Core;

/// <summary>Counters of play the bench reports in its "game" object (pictures_finished, cars_won, …).</summary>
public static class GameCounters
{
    private static readonly Dictionary<string, double> Values = new();

    public static IReadOnlyDictionary<string, double> All => Values;

    public static void Add(string name, double amount = 1)
    {
        Values.TryGetValue(name, out var v);
        Values[name] = v + amount;
    }

    public static void Set(string name, double value) => Values[name] = value;

    public static double Get(string name) => Values.TryGetValue(name, out var v) ? v : 0;

    public static void Reset() => Values.Clear();
}
