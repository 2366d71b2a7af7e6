using System.Numerics;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Rendering;

/// <summary>
/// An orthographic camera: it shows <see cref="OrthographicSize"/> world units above and below its position, and as
/// much to the sides as the screen's aspect ratio gives. Screen pixels have y pointing down.
/// </summary>
public sealed class Camera : Behaviour
{
    public float OrthographicSize { get; set; } = 5f;

    public Maths.Color Background { get; set; } = new(0.53f, 0.81f, 0.98f);

    /// <summary>The first enabled camera; the world is drawn through it.</summary>
    public static Camera? Main { get; private set; }

    public int PixelWidth => Graphics.Backend.ScreenWidth;
    public int PixelHeight => Graphics.Backend.ScreenHeight;

    public float Aspect => PixelHeight == 0 ? 1 : PixelWidth / (float)PixelHeight;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => PixelHeight == 0 ? 0 : OrthographicSize * 2f / PixelHeight;

    public float HalfWidth => OrthographicSize * Aspect;

    protected override void OnEnable()
    {
        if (Main is null || !Alive(Main) || !Main.IsActiveAndEnabled)
        {
            Main = this;
        }
    }

    protected override void OnDisable()
    {
        if (Main == this)
        {
            Main = null;
        }
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = Transform.Position;
        float upp = UnitsPerPixel;
        return new Vector3(
            c.X + (screen.X - PixelWidth / 2f) * upp,
            c.Y - (screen.Y - PixelHeight / 2f) * upp,
            0);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        float upp = UnitsPerPixel;
        if (upp == 0)
        {
            return Vector2.Zero;
        }
        return new Vector2(
            PixelWidth / 2f + (world.X - c.X) / upp,
            PixelHeight / 2f - (world.Y - c.Y) / upp);
    }

    /// <summary>The world rectangle the camera shows.</summary>
    public Maths.Rect WorldRect
    {
        get
        {
            var c = Transform.Position;
            return new Maths.Rect(c.X - HalfWidth, c.Y - OrthographicSize, HalfWidth * 2, OrthographicSize * 2);
        }
    }

    internal static void ResetMain() => Main = null;
}
