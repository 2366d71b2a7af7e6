namespace Partsy.Platform;

/// <summary>Something that offers a text, a link and a picture to the user for sharing.</summary>
public interface IShareSheet
{
    void Show(ShareRequest request);
}
