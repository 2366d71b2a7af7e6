using Partsy.Engine.Maths;

namespace Partsy.Gameplay;

/// <summary>
/// How a scatter zone gives way to a rectangle that must stay free: it loses the strip the rectangle covers along one
/// edge, the cut chosen by which of its sizes reach the screen edge and by which cut removes the smaller share.
/// </summary>
public static class ZoneCut
{
    /// <summary>
    /// False when <paramref name="b"/> does not overlap <paramref name="r"/>. Otherwise true, with the zone's new
    /// rectangle (which may equal the old one when no edge of the zone is covered).
    /// </summary>
    public static bool Cut(Rect r, Rect b, System.Numerics.Vector2 size, out Rect result)
    {
        result = r;
        if (!Overlaps(r, b))
        {
            return false;
        }
        bool left = b.XMin < r.XMin && b.XMax > r.XMin;
        bool right = b.XMin < r.XMax && b.XMax > r.XMax;
        bool bottom = b.YMin > r.YMin && b.YMin < r.YMax;
        bool top = b.YMax < r.YMax && b.YMax > r.YMin;

        float dy = bottom && (left || right) ? r.YMax - b.YMin : 0;
        float dx = 0, shift = 0;
        if (left != right && (bottom || top))
        {
            if (r.XMin - b.XMin >= 0)
            {
                dx = b.XMax - r.XMin;
                shift = dx;
            }
            else
            {
                dx = r.XMax - b.XMin;
            }
        }

        bool horizontal;
        if (size.X == 0 && size.Y != 0)
        {
            horizontal = true;
        }
        else if (size.X != 0 && size.Y == 0)
        {
            horizontal = false;
        }
        else if (dx / dy > 2 || dy / dx > 2)
        {
            // IEEE division: x / 0 is infinite and 0 / 0 is NaN, which compares false.
            horizontal = r.Width / dx > r.Height / dy;
        }
        else
        {
            horizontal = !(r.Width < r.Height);
        }

        if (horizontal)
        {
            result = new Rect(r.X + shift, r.Y, r.Width - dx, r.Height);
        }
        else
        {
            result = new Rect(r.X, r.Y, r.Width, r.Height - dy);
        }
        return true;
    }

    /// <summary>Overlap of two areas, rectangles of negative size taken as the same area with positive size.</summary>
    public static bool Overlaps(Rect a, Rect b)
    {
        var na = Normalized(a);
        var nb = Normalized(b);
        return nb.XMax > na.XMin && nb.XMin < na.XMax && nb.YMax > na.YMin && nb.YMin < na.YMax;
    }

    private static Rect Normalized(Rect r)
    {
        float x = r.Width < 0 ? r.X + r.Width : r.X;
        float y = r.Height < 0 ? r.Y + r.Height : r.Y;
        return new Rect(x, y, MathF.Abs(r.Width), MathF.Abs(r.Height));
    }
}
