namespace Partsy.Engine.Net;

/// <summary>Decoded pixels: RGBA, 4 bytes a pixel, top row first.</summary>
public sealed class DecodedImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;
}
