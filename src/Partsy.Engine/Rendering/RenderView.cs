using System.Numerics;

namespace Partsy.Engine.Rendering;

/// <summary>
/// How world units map to the pixels of a drawing surface (the window or a render texture): the world point at
/// the surface's centre, world units per pixel, and the surface size. Pixels have y pointing down.
/// </summary>
public readonly record struct RenderView(Vector2 Center, float UnitsPerPixel, int Width, int Height)
{
    /// <summary>The view of an orthographic camera on a surface of the given size.</summary>
    public static RenderView Of(Camera camera, int width, int height)
    {
        var p = camera.Transform.Position;
        float upp = height <= 0 ? 0 : camera.OrthographicSize * 2f / height;
        return new RenderView(new Vector2(p.X, p.Y), upp, width, height);
    }

    public Vector2 WorldToScreen(Vector2 world) => UnitsPerPixel == 0
        ? Vector2.Zero
        : new Vector2(
            Width / 2f + (world.X - Center.X) / UnitsPerPixel,
            Height / 2f - (world.Y - Center.Y) / UnitsPerPixel);

    public Vector2 ScreenToWorld(Vector2 screen) => new(
        Center.X + (screen.X - Width / 2f) * UnitsPerPixel,
        Center.Y - (screen.Y - Height / 2f) * UnitsPerPixel);
}
