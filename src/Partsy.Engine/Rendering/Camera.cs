using System.Numerics;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Rendering;

/// <summary>
/// An orthographic camera: it shows <see cref="OrthographicSize"/> world units above and below its position, and as
/// much to the sides as the screen's aspect ratio gives. Screen pixels have y pointing down.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>
    /// The world units shown above and below the camera: the half-height set, or more when the screen is too narrow
    /// to show <see cref="MinHalfWidth"/> to each side with it (a tall window sees the whole width it needs).
    /// </summary>
    public float OrthographicSize
    {
        get
        {
            if (_minHalfWidth <= 0)
            {
                return _orthographicSize;
            }
            float aspect = Aspect;
            return aspect > 0 && _minHalfWidth / aspect > _orthographicSize ? _minHalfWidth / aspect : _orthographicSize;
        }
        set => WorldChanges.Set(ref _orthographicSize, value);
    }

    private float _orthographicSize = 5f;

    /// <summary>The half-height set, before a narrow screen widens the view (what the scene was laid out for).</summary>
    public float HalfHeightSet => _orthographicSize;

    /// <summary>World units the camera shows at least to each side, whatever the screen's shape; 0 for none.</summary>
    public float MinHalfWidth
    {
        get => _minHalfWidth;
        set => WorldChanges.Set(ref _minHalfWidth, value);
    }

    private float _minHalfWidth;

    // Its moves move the world's hit test and the canvases it shows.
    internal override bool CatchesPointer => true;

    public Maths.Color Background { get; set; } = new(0.53f, 0.81f, 0.98f);

    private static readonly List<Camera> EnabledCameras = new();

    /// <summary>The first enabled camera (in the order they were enabled); the world is drawn through it.</summary>
    public static Camera? Main => EnabledCameras.Count > 0 ? EnabledCameras[0] : null;

    public int PixelWidth => Graphics.Backend.ScreenWidth;
    public int PixelHeight => Graphics.Backend.ScreenHeight;

    public float Aspect => PixelHeight == 0 ? 1 : PixelWidth / (float)PixelHeight;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => PixelHeight == 0 ? 0 : OrthographicSize * 2f / PixelHeight;

    public float HalfWidth => OrthographicSize * Aspect;

    protected override void OnEnable()
    {
        if (!EnabledCameras.Contains(this))
        {
            EnabledCameras.Add(this);
        }
    }

    // When the main camera goes, the next enabled one takes over.
    protected override void OnDisable() => EnabledCameras.Remove(this);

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

    internal static void ResetMain() => EnabledCameras.Clear();
}
