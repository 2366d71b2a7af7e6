using Partsy.Engine.Rendering;

namespace Partsy.Platform;

/// <summary>A creative ready to show: its picture on the GPU and the link a tap opens.</summary>
public sealed record AdCreative(Sprite Sprite, string Link)
{
    public Texture Texture => Sprite.Texture;
}
