using System.Numerics;
using Partsy.Engine.Rendering;

namespace Partsy.Gameplay;

/// <summary>What a scatter zone needs of the camera: its half-height, its pixel size and its position.</summary>
public readonly record struct ZoneView(float HalfHeight, float PixelWidth, float PixelHeight, Vector2 Center)
{
    /// <summary>Visible width and height in world units.</summary>
    public Vector2 Size => new(2 * HalfHeight * (PixelHeight == 0 ? 1 : PixelWidth / PixelHeight), 2 * HalfHeight);

    /// <summary>The main camera's view; without a camera, a 10-unit-high view of the screen centred on the origin.</summary>
    public static ZoneView Main
    {
        get
        {
            var cam = Camera.Main;
            if (cam is null)
            {
                return new ZoneView(5f, Graphics.Backend.ScreenWidth, Graphics.Backend.ScreenHeight, Vector2.Zero);
            }
            var p = cam.Transform.Position;
            return new ZoneView(cam.OrthographicSize, cam.PixelWidth, cam.PixelHeight, new Vector2(p.X, p.Y));
        }
    }
}
