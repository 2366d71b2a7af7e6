using System.Numerics;
using Partsy.Engine.Maths;

namespace Partsy.Gameplay;

/// <summary>
/// The scatter zones of a picture, laid out around it so that they work on any screen from 4:3 to 21:9: columns left
/// and right of the picture reaching to the screen edges (cut into rows), a band under the picture and two halves of
/// a band above it where there is room. The left column stays below the close button; the banner strip cuts the top
/// of whatever it covers when the scene starts.
/// </summary>
public static class ZoneLayout
{
    /// <summary>Room kept around the picture's parts, world units.</summary>
    public const float Gap = 0.3f;

    /// <summary>Room kept from the top and bottom screen edges and from the right edge.</summary>
    public const float Pad = 0.15f;

    /// <summary>Room between two rows.</summary>
    public const float RowGap = 0.12f;

    /// <summary>The smallest band worth a zone.</summary>
    public const float MinBand = 1.1f;

    /// <summary>A zone's definition in the terms of <see cref="PartZone"/>.</summary>
    public readonly record struct ZoneDef(Vector2 Anchor, Vector2 Direction, Vector2 Size, Vector2 Margin);

    /// <summary>
    /// Zones for a picture whose parts span <paramref name="bounds"/> (world units, around the camera centre) on a view
    /// <paramref name="halfHeight"/> units above and below its centre, with the top <paramref name="leftTopClear"/>
    /// units of the left column kept free. At least one zone more than <paramref name="parts"/>.
    /// </summary>
    public static List<ZoneDef> For(Rect bounds, int parts, float leftTopClear, float halfHeight = 5f)
    {
        var p = Rect.MinMax(bounds.XMin - Gap, bounds.YMin - Gap, bounds.XMax + Gap, bounds.YMax + Gap);
        float bottom = -halfHeight + Pad, top = halfHeight - Pad;
        var zones = new List<ZoneDef>();

        float below = p.YMin - bottom;
        if (below >= MinBand)
        {
            int rows = below >= 2 * MinBand + 0.3f ? 2 : 1;
            float h = below / rows;
            for (int r = 0; r < rows; r++)
            {
                zones.Add(new ZoneDef(new Vector2(p.XMin, bottom + r * h), Vector2.One, new Vector2(p.Width, h), new Vector2(0, RowGap)));
            }
        }

        // Up to the top edge; the banner cut brings the top down.
        if (halfHeight - p.YMax >= MinBand + Pad)
        {
            float half = p.Width / 2;
            zones.Add(new ZoneDef(new Vector2(p.XMin, p.YMax), Vector2.One, new Vector2(half, 0), new Vector2(RowGap, Pad)));
            zones.Add(new ZoneDef(new Vector2(p.XMin + half, p.YMax), Vector2.One, new Vector2(half, 0), new Vector2(0, Pad)));
        }

        int need = parts + 1 - zones.Count;
        int left = Math.Max(2, (need + 1) / 2);
        int right = Math.Max(2, need - left);
        float leftTop = halfHeight - leftTopClear;
        float lh = (leftTop - bottom) / left;
        for (int r = 0; r < left; r++)
        {
            zones.Add(new ZoneDef(new Vector2(p.XMin, bottom + r * lh), new Vector2(-1, 1), new Vector2(0, lh), new Vector2(0, RowGap)));
        }
        float rh = (top - bottom) / right;
        for (int r = 0; r < right; r++)
        {
            zones.Add(new ZoneDef(new Vector2(p.XMax, bottom + r * rh), Vector2.One, new Vector2(0, rh), new Vector2(Pad, RowGap)));
        }
        return zones;
    }
}
