using Partsy.Platform;

namespace Partsy.Settings.Analytics;

/// <summary>Builder of an analytics custom event: a name and parameters, sent once filled.</summary>
public sealed class LogEvent
{
    private readonly string _name;
    private readonly Dictionary<string, object> _data = new();

    private LogEvent(string name)
    {
        _name = name;
    }

    public string Name => _name;

    public IReadOnlyDictionary<string, object> Data => _data;

    public static LogEvent Create(string name) => new(name);

    /// <summary>Sets a parameter (a later value of the same key replaces the earlier one).</summary>
    public LogEvent Param(string key, object value)
    {
        _data[key] = value;
        return this;
    }

    /// <summary>Records the event, with its parameters when it has any.</summary>
    public void Send() => AnalyticsService.Current.CustomEvent(_name, _data.Count > 0 ? _data : null);

    /// <summary>Asks the analytics facility to send (here: write) what it holds.</summary>
    public static void FlushEvents() => AnalyticsService.Current.Flush();
}
