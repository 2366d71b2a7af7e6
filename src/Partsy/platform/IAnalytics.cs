namespace Partsy.Platform;

/// <summary>The analytics facility: records custom events and sends what it holds when flushed.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters);

    void Flush();
}
