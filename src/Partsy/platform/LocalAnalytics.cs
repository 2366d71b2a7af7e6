using System.Globalization;
using System.Text;
using System.Text.Json;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Storage;

namespace Partsy.Platform;

/// <summary>
/// Analytics that stay on the machine: events are kept in memory and a flush appends them as JSON lines to
/// "analytics.jsonl" in the data folder (the whole file rewritten atomically, only the newest lines kept).
/// Nothing is sent anywhere.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Lines the file keeps at most; older ones are dropped first.</summary>
    public const int MaxLines = 2000;

    /// <summary>Events kept in memory at most before the oldest are dropped (a flush empties the queue).</summary>
    public const int MaxPending = 500;

    private readonly List<string> _pending = new();

    public int PendingCount => _pending.Count;

    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        if (string.IsNullOrEmpty(name))
        {
            Debug.LogWarning("analytics: an event without a name is ignored");
            return;
        }
        if (_pending.Count >= MaxPending)
        {
            _pending.RemoveAt(0);
        }
        _pending.Add(Line(name, parameters, DateTime.UtcNow));
    }

    public void Flush()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        var lines = new List<string>();
        if (DataFiles.Exists(FileName) && DataFiles.ReadAllBytes(FileName) is { } old)
        {
            foreach (var l in Encoding.UTF8.GetString(old).Split('\n'))
            {
                if (l.Length > 0)
                {
                    lines.Add(l);
                }
            }
        }
        lines.AddRange(_pending);
        if (lines.Count > MaxLines)
        {
            lines.RemoveRange(0, lines.Count - MaxLines);
        }
        var text = string.Join('\n', lines) + "\n";
        if (DataFiles.WriteAllBytesAtomic(FileName, Encoding.UTF8.GetBytes(text)))
        {
            _pending.Clear();
        }
    }

    /// <summary>One event as a JSON object on one line: time, name and parameters (when there are any).</summary>
    public static string Line(string name, IReadOnlyDictionary<string, object>? parameters, DateTime utc)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            if (parameters is { Count: > 0 })
            {
                w.WriteStartObject("params");
                foreach (var (k, v) in parameters)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, v);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int or long or short or byte:
                w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture));
                break;
            case float or double or decimal when double.IsFinite(Convert.ToDouble(v, CultureInfo.InvariantCulture)):
                w.WriteNumberValue(Convert.ToDouble(v, CultureInfo.InvariantCulture));
                break;
            default:
                w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture));
                break;
        }
    }
}
