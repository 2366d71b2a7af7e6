namespace Partsy.Platform;

/// <summary>The share sheet on the desktop: our own window with the text, the link, a copy button and the picture.</summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public void Show(ShareRequest request) => ShareWnd.Open(request);
}
