using System.Numerics;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Menus;

/// <summary>
/// A horizontally tiled background strip that moves with a carousel and wraps around: the strip is one tile wider
/// than the visible zone, and whenever one of its edges would come into view it jumps back by a tile.
/// The image is expected to be pivoted at its left edge and anchored at the centre of the zone.
/// </summary>
public sealed class MoveUnlimBg : Behaviour
{
    public UnlimitedScroll? _unlimScroll;

    /// <summary>The tiled image.</summary>
    public Image? _bg;

    /// <summary>Share of the carousel's movement the strip follows (1: it moves with the ring; less: it lags behind, for depth).</summary>
    public float parallax = 1f;

    public float widthZone;
    public float widthImage;
    public float width;
    public float leftBorder;
    public float rightBorder;

    protected override void Start()
    {
        if (_bg is null)
        {
            return;
        }
        var rt = _bg.RectTransform;
        var canvas = rt.RootCanvas;
        float zone = canvas?.RectTransform.Size.X ?? rt.Size.X;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, zone);
        Layout(zone, TileWidth(_bg, canvas));
        if (widthImage > 0)
        {
            rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
            var p = rt.LocalPosition;
            if (p.X > leftBorder || p.X < rightBorder)
            {
                rt.LocalPosition = new Vector3(leftBorder - widthImage / 2, p.Y, p.Z);
            }
        }
        if (_unlimScroll is not null)
        {
            _unlimScroll.OnMove += OnMove;
        }
    }

    /// <summary>The strip's width and borders for a zone and a tile width.</summary>
    public void Layout(float zone, float tile)
    {
        widthZone = zone;
        widthImage = tile;
        width = tile > 0 ? (MathF.Ceiling(widthZone / widthImage) + 1) * widthImage : zone;
        leftBorder = -widthZone / 2;
        rightBorder = -(width + leftBorder);
    }

    /// <summary>Width of one drawn tile in the image's units.</summary>
    public static float TileWidth(Image img, Canvas? canvas)
    {
        var s = img.ActiveSprite;
        if (s is null)
        {
            return 0;
        }
        float refPpu = canvas?.ReferencePixelsPerUnit ?? 100f;
        float ppu = s.PixelsPerUnit * (img.PixelsPerUnitMultiplier > 0 ? img.PixelsPerUnitMultiplier : 1f);
        return s.PixelRect.Width * (ppu > 0 ? refPpu / ppu : 1f);
    }

    public void OnMove(Vector3 delta)
    {
        if (_bg is null || _bg.IsDestroyed)
        {
            return;
        }
        var rt = _bg.RectTransform;
        var p = rt.LocalPosition + delta * parallax;
        if (p.X > leftBorder)
        {
            p.X = leftBorder - widthImage;
        }
        else if (p.X < rightBorder)
        {
            p.X = rightBorder + widthImage;
        }
        rt.LocalPosition = p;
    }
}
