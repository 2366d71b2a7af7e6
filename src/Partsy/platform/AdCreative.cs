using Partsy.Engine.Rendering;

namespace Partsy.Platform;

/// <summary>A creative ready to show: its picture on the GPU, the link a tap opens, and whether its art carries the "Ad" mark.</summary>
public sealed record AdCreative(Sprite Sprite, string Link, bool Marked = false)
{
    public Texture Texture => Sprite.Texture;
}
