using Partsy.Engine.Net;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Storage;

namespace Partsy.MoreGames;

/// <summary>
/// One cached image read and decoded on the thread pool; the texture is made on the main thread when taken. An
/// image of exactly 8 × 8 pixels counts as none: the placeholder some decoders give for unreadable data.
/// </summary>
internal sealed class CachedImage
{
    public const int PlaceholderSide = 8;

    private readonly string _name;
    private readonly Task<DecodedImage?> _task;

    private CachedImage(string name)
    {
        _name = name;
        _task = Task.Run(() => ImageCodec.Decode(DataFiles.ReadAllBytes(name), name));
        BackgroundWork.Track(_task);
        Wait = new WaitUntil(() => _task.IsCompleted);
    }

    public Wait Wait { get; }

    public static CachedImage Start(string name) => new(name);

    public static bool IsPlaceholder(int width, int height) => width == PlaceholderSide && height == PlaceholderSide;

    /// <summary>The texture once decoded; none for a failed read, a failed decode or the placeholder.</summary>
    public Texture? TakeTexture()
    {
        if (!_task.IsCompletedSuccessfully || _task.Result is not { } image || IsPlaceholder(image.Width, image.Height))
        {
            return null;
        }
        return ImageCodec.Upload(image, _name);
    }
}
