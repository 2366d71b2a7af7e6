using Partsy.Engine.Diagnostics;
using Partsy.Engine.Net;
using Partsy.Engine.Rendering;
using Partsy.Engine.Storage;

namespace Partsy.Platform;

/// <summary>
/// The share sender: writes the picture to "ico.png" in the data folder and offers the text, the link and the
/// picture through the share sheet (on the desktop, a window of our own). A plain object made for each share.
/// </summary>
public sealed class NativeShare
{
    public const string ImageFile = "ico.png";

    /// <summary>Who shows the share sheet; tests install a recording one.</summary>
    public static IShareSheet Sheet { get; set; } = new DesktopShareSheet();

    /// <summary>Writes the texture as the share picture (when there is one), then shares.</summary>
    public void Share(string? shareText, Texture? texture, string? url)
    {
        string? path = null;
        if (texture is not null)
        {
            path = WritePicture(texture);
        }
        SendShare(shareText, path, url);
    }

    /// <summary>Shares with a picture file that exists already.</summary>
    public void Share(string? shareText, string? imagePath, string? url) => SendShare(shareText, imagePath, url);

    public void ShareScreenShot(string? shareText, string? imagePath, string? url) => SendShare(shareText, imagePath, url);

    /// <summary>Builds the request and shows the sheet; a failure is logged as "share error:" and nothing else happens.</summary>
    public void SendShare(string? text, string? path, string? url)
    {
        try
        {
            var request = new ShareRequest((text ?? "") + "\n" + (url ?? ""), path, url ?? "");
            Sheet.Show(request);
        }
        catch (Exception e)
        {
            Debug.LogError("share error:" + e.Message);
        }
    }

    /// <summary>The PNG written to the data folder, or null (logged) when the texture's pixels cannot be had.</summary>
    private static string? WritePicture(Texture texture)
    {
        var rgba = ReadablePixels(texture);
        if (rgba is null)
        {
            Debug.LogError($"share error: the picture '{texture.Name}' is not readable; sharing without it");
            return null;
        }
        var png = ImageCodec.EncodePng(texture.Width, texture.Height, rgba);
        if (png is null || !DataFiles.WriteAllBytesAtomic(ImageFile, png))
        {
            return null;
        }
        var path = DataFiles.PathOf(ImageFile)!;
        Debug.Log("destination:" + path);
        return path;
    }

    /// <summary>The texture's kept pixels, else those of the image file it was decoded from.</summary>
    private static byte[]? ReadablePixels(Texture texture)
    {
        if (texture.Pixels is { } kept && kept.Length >= texture.Width * texture.Height * 4)
        {
            return kept;
        }
        if (texture.SourcePath is not { } source || !File.Exists(source))
        {
            return null;
        }
        try
        {
            var decoded = ImageCodec.Decode(File.ReadAllBytes(source), texture.Name);
            return decoded is not null && decoded.Width == texture.Width && decoded.Height == texture.Height ? decoded.Rgba : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"share error: cannot read '{source}': {e.Message}");
            return null;
        }
    }
}
