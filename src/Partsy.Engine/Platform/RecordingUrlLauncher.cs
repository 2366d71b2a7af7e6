using Partsy.Engine.Diagnostics;

namespace Partsy.Engine.Platform;

/// <summary>Opens nothing: keeps and logs every link, for headless runs, autoplay and tests.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public bool Launch(string url)
    {
        _opened.Add(url);
        Debug.Log($"url (recorded, not opened): {url}");
        return true;
    }
}
