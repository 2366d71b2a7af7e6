using System.Numerics;
using Partsy.Engine.UI;

namespace Partsy.Core;

/// <summary>Whether a window reaches up into the banner strip.</summary>
public static class CheckOverBanner
{
    /// <summary>True when the window's upper edge lies strictly above the banner's lower edge (world corners, y up).</summary>
    public static bool Overlaps(RectTransform windowSize, RectTransform banner)
    {
        Span<Vector3> w = stackalloc Vector3[4];
        Span<Vector3> b = stackalloc Vector3[4];
        windowSize.GetWorldCorners(w);
        banner.GetWorldCorners(b);
        return w[1].Y > b[0].Y;
    }
}
