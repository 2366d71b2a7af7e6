using Partsy.Engine.Diagnostics;
using Partsy.Engine.Net;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Storage;
using R3;

namespace Partsy.Platform;

/// <summary>
/// The share sender: writes the picture to "ico.png" in the data folder and offers the text, the link and the
/// picture through the share sheet (on the desktop, a window of our own). A plain object made for each share.
/// </summary>
public sealed class NativeShare
{
    public const string ImageFile = "ico.png";

    /// <summary>Shares whose picture is still being written (the sheet follows once it is).</summary>
    public static int Writing { get; private set; }

    /// <summary>Who shows the share sheet; tests install a recording one.</summary>
    public static IShareSheet Sheet { get; set; } = new DesktopShareSheet();

    /// <summary>
    /// Writes the texture as the share picture (when there is one), then shares. The picture is read and encoded on
    /// the thread pool, so no frame waits for it; the sheet opens in the first frame after it is written.
    /// </summary>
    public void Share(string? shareText, Texture? texture, string? url)
    {
        if (texture is null)
        {
            SendShare(shareText, null, url);
            return;
        }
        var (name, width, height, kept, source) = (texture.Name, texture.Width, texture.Height, texture.Pixels, texture.SourcePath);
        var writing = Task.Run(() => WritePicture(name, width, height, kept, source));
        Writing++;
        Observable.EveryUpdate(Reactive.Frames).Where(_ => writing.IsCompleted).Take(1).Subscribe(_ =>
        {
            Writing--;
            var (path, problem) = writing.IsCompletedSuccessfully ? writing.Result : (null, writing.Exception?.InnerException?.Message);
            if (problem is not null)
            {
                Debug.LogError(problem);
            }
            if (path is not null)
            {
                Debug.Log("destination:" + path);
            }
            SendShare(shareText, path, url);
        });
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

    /// <summary>The PNG written to the data folder, or null with the line to log when the pixels cannot be had.</summary>
    private static (string? Path, string? Problem) WritePicture(string name, int width, int height, byte[]? kept, string? source)
    {
        var rgba = ReadablePixels(name, width, height, kept, source, out var problem);
        if (rgba is null)
        {
            return (null, problem ?? $"share error: the picture '{name}' is not readable; sharing without it");
        }
        var png = ImageCodec.EncodePng(width, height, rgba);
        if (png is null || !DataFiles.WriteAllBytesAtomic(ImageFile, png))
        {
            return (null, null);
        }
        return (DataFiles.PathOf(ImageFile)!, null);
    }

    /// <summary>The texture's kept pixels, else those of the image file it was decoded from.</summary>
    private static byte[]? ReadablePixels(string name, int width, int height, byte[]? kept, string? source, out string? problem)
    {
        problem = null;
        if (kept is not null && kept.Length >= width * height * 4)
        {
            return kept;
        }
        if (source is null || !File.Exists(source))
        {
            return null;
        }
        try
        {
            using var decoded = ImageCodec.Decode(File.ReadAllBytes(source), name);
            return decoded is not null && decoded.Width == width && decoded.Height == height ? decoded.ToArray() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"share error: cannot read '{source}': {e.Message}";
            return null;
        }
    }
}
