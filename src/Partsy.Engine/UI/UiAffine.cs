using System.Numerics;
using Partsy.Engine.Scene;

namespace Partsy.Engine.UI;

/// <summary>
/// An affine map from a transform's local plane to screen pixels (y down): <c>O + Ex·x + Ey·y</c>.
/// Built top-down through the hierarchy while a canvas draws or hit-tests.
/// </summary>
internal readonly struct UiAffine(Vector2 origin, Vector2 ex, Vector2 ey)
{
    public readonly Vector2 O = origin;
    public readonly Vector2 Ex = ex;
    public readonly Vector2 Ey = ey;

    /// <summary>World pixels with y up straight onto the screen.</summary>
    public static UiAffine ScreenYUp(float screenHeight) => new(new Vector2(0, screenHeight), new Vector2(1, 0), new Vector2(0, -1));

    public Vector2 Apply(Vector2 p) => O + Ex * p.X + Ey * p.Y;

    public Vector2 Apply(float x, float y) => O + Ex * x + Ey * y;

    /// <summary>This map followed by a child's local position, rotation and scale.</summary>
    public UiAffine Then(Transform t)
    {
        var lp = t.LocalPosition;
        var s = t.LocalScale;
        float deg = t.LocalRotation;
        Vector2 lx, ly;
        if (deg == 0)
        {
            lx = new Vector2(s.X, 0);
            ly = new Vector2(0, s.Y);
        }
        else
        {
            var (c, sn) = t.LocalCosSin;
            lx = new Vector2(c * s.X, sn * s.X);
            ly = new Vector2(-sn * s.Y, c * s.Y);
        }
        return new UiAffine(Apply(lp.X, lp.Y), Ex * lx.X + Ey * lx.Y, Ex * ly.X + Ey * ly.Y);
    }

    /// <summary>Screen pixels back to the local plane; false when the map is degenerate (a zero scale).</summary>
    public bool TryInverse(Vector2 screen, out Vector2 local)
    {
        float det = Ex.X * Ey.Y - Ey.X * Ex.Y;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        var d = screen - O;
        local = new Vector2((d.X * Ey.Y - Ey.X * d.Y) / det, (Ex.X * d.Y - d.X * Ex.Y) / det);
        return true;
    }

    /// <summary>Screen pixels per local unit along x and along y.</summary>
    public float ScaleX => Ex.Length();

    public float ScaleY => Ey.Length();
}
