using System.Numerics;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.Tests.Rendering;

/// <summary>
/// Where a draw command's corners land on screen and which texel each shows, computed the way the graphics
/// library places a textured quad (origin, rotation in degrees clockwise on a y-down screen, negative source
/// sizes mirroring).
/// </summary>
public static class QuadCorners
{
    public readonly record struct Corner(Vector2 Screen, Vector2 Texel);

    public static Corner[] Of(DrawCommand c)
    {
        float sx = c.SrcX, sy = c.SrcY, sw = c.SrcW, sh = c.SrcH;
        bool flipX = sw < 0;
        if (flipX)
        {
            sw = -sw;
        }
        if (sh < 0)
        {
            sy -= sh;
        }
        float w = MathF.Abs(c.DstW), h = MathF.Abs(c.DstH);
        float r = c.Rotation * MathF.PI / 180f, cos = MathF.Cos(r), sin = MathF.Sin(r);
        Vector2 At(float lx, float ly)
        {
            float dx = lx - c.OriginX, dy = ly - c.OriginY;
            return new Vector2(c.DstX + dx * cos - dy * sin, c.DstY + dx * sin + dy * cos);
        }
        float uL = flipX ? sx + sw : sx, uR = flipX ? sx : sx + sw;
        float vT = sy, vB = sy + sh;
        return
        [
            new(At(0, 0), new Vector2(uL, vT)),
            new(At(w, 0), new Vector2(uR, vT)),
            new(At(w, h), new Vector2(uR, vB)),
            new(At(0, h), new Vector2(uL, vB)),
        ];
    }
}
