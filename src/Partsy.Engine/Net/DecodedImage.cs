namespace Partsy.Engine.Net;

/// <summary>
/// Decoded pixels: RGBA, 4 bytes a pixel, top row first. The decoder's pixels sit in a pooled buffer
/// (<see cref="PixelBuffers"/>): whoever ends the picture's use disposes it, which gives the buffer back once, and
/// the pixels are not to be read after that. An image left undisposed is only collected, never reused.
/// </summary>
public sealed class DecodedImage : IDisposable
{
    private byte[]? _buffer;
    private readonly bool _pooled;

    /// <summary>Pixels in an array of their own (not pooled); empty pixels when only the size is known.</summary>
    public DecodedImage(int width, int height, byte[] rgba)
        : this(width, height, rgba, rgba.Length, pooled: false)
    {
    }

    private DecodedImage(int width, int height, byte[] buffer, int length, bool pooled)
    {
        Width = width;
        Height = height;
        _buffer = buffer;
        Length = length;
        _pooled = pooled;
    }

    /// <summary>An image of the given size over a pooled buffer, its pixels not yet written.</summary>
    public static DecodedImage Rent(int width, int height)
    {
        int length = checked(width * height * 4);
        return new DecodedImage(width, height, PixelBuffers.Rent(length), length, pooled: true);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Bytes of pixels: width × height × 4, or 0 when only the size was read.</summary>
    public int Length { get; }

    /// <summary>True once disposed: the pixels are gone.</summary>
    public bool Disposed => Volatile.Read(ref _buffer) is null;

    /// <summary>The pixels; throws once the image is disposed (its buffer may hold another picture by then).</summary>
    public ReadOnlySpan<byte> Pixels => Writable;

    internal Span<byte> Writable => (Volatile.Read(ref _buffer) ?? throw new ObjectDisposedException(nameof(DecodedImage))).AsSpan(0, Length);

    /// <summary>A copy of the pixels in an array of their own, to keep past the image's end.</summary>
    public byte[] ToArray() => Pixels.ToArray();

    /// <summary>Ends the image: a pooled buffer goes back to the pool, once however often this is called.</summary>
    public void Dispose()
    {
        var buffer = Interlocked.Exchange(ref _buffer, null);
        if (buffer is not null && _pooled)
        {
            PixelBuffers.Return(buffer);
        }
    }
}
