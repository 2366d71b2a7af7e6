namespace Partsy.Engine.Rendering;

/// <summary>
/// One textured quad in screen pixels (y down): the source rectangle of the texture, the destination rectangle,
/// the rotation origin inside the destination, the rotation in degrees (clockwise on screen) and a tint.
/// (DstX, DstY) is where the origin lands; the quad turns about it. A negative source width or height mirrors the
/// source region that starts at (SrcX, SrcY) and spans the absolute size.
/// </summary>
public struct DrawCommand
{
    public int TextureId;
    public float SrcX, SrcY, SrcW, SrcH;
    public float DstX, DstY, DstW, DstH;
    public float OriginX, OriginY;
    public float Rotation;
    public byte R, G, B, A;
}
