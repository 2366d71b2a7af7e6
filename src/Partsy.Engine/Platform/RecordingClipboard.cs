namespace Partsy.Engine.Platform;

/// <summary>A clipboard of its own that keeps every text put on it; for headless runs, autoplay and tests.</summary>
public sealed class RecordingClipboard : IClipboard
{
    private readonly List<string> _texts = new();

    public IReadOnlyList<string> Texts => _texts;

    public bool SetText(string text)
    {
        _texts.Add(text);
        return true;
    }

    public string GetText() => _texts.Count == 0 ? "" : _texts[^1];
}
