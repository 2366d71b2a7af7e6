using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Rendering;

public sealed class SpriteGeometryTests : IDisposable
{
    private readonly RenderFixture _f = new(1000, 500);

    public void Dispose() => _f.Dispose();

    public static TheoryData<string, Vector2, Vector3, float, Vector2, bool, bool> Poses => new()
    {
        { "centred", new(0.5f, 0.5f), new(0, 0, 0), 0, new(1, 1), false, false },
        { "corner pivot, turned 90", new(0, 0), new(1, 2, 0), 90, new(1, 1), false, false },
        { "odd pivot, turned 30, stretched", new(0.25f, 0.75f), new(-2, 1, 3), 30, new(2, 0.5f), false, false },
        { "flipped x around an off-centre pivot", new(0.2f, 0.5f), new(0.5f, 0, 0), 0, new(1, 1), true, false },
        { "flipped y and turned 45", new(0.5f, 0.1f), new(0, -1, 0), 45, new(1, 1), false, true },
        { "negative scale cancels a flip", new(0.3f, 0.3f), new(0, 0, 0), -60, new(-1.5f, 1), true, false },
        { "both mirrored and turned", new(0.7f, 0.2f), new(2, 2, 0), 200, new(-1, -2), false, false },
    };

    /// <summary>
    /// Every texel corner of the sprite's region must land where the sprite's own local frame (pivot, flips, scale,
    /// counterclockwise rotation, position) and the camera put it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void Sprite_corners_land_where_the_transform_and_camera_put_them(string name, Vector2 pivot, Vector3 position, float rotation, Vector2 scale, bool flipX, bool flipY)
    {
        var cam = _f.AddCamera(2.5f, new Vector3(0.5f, -0.25f, -10));
        // A region inside an atlas, not the whole texture, with a non-default pixels-per-unit.
        var tex = _f.NewTexture(128, 64);
        var region = new Rect(16, 8, 40, 24);
        const float ppu = 20f;
        var sr = new GameObject(name).AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(tex, region, pivot, ppu);
        sr.FlipX = flipX;
        sr.FlipY = flipY;
        sr.Transform.Position = position;
        sr.Transform.LocalRotation = rotation;
        sr.Transform.LocalScale = new Vector3(scale, 1);

        var draws = _f.Frame();

        var quad = Assert.Single(draws);
        Assert.Equal(tex.Id, quad.TextureId);
        var corners = QuadCorners.Of(quad);
        foreach (var c in corners)
        {
            Assert.InRange(c.Texel.X, region.XMin - 0.01f, region.XMax + 0.01f);
            Assert.InRange(c.Texel.Y, region.YMin - 0.01f, region.YMax + 0.01f);
            var expected = cam.WorldToScreenPoint(WorldOfTexel(c.Texel, region, ppu, pivot, position, rotation, scale, flipX, flipY));
            AssertClose(expected, c.Screen, name);
        }
        // The quad covers the whole region: its corners show four distinct texel corners.
        Assert.Equal(4, corners.Select(c => (MathF.Round(c.Texel.X), MathF.Round(c.Texel.Y))).Distinct().Count());
    }

    [Fact]
    public void A_child_sprite_uses_world_rotation_and_lossy_scale()
    {
        var cam = _f.AddCamera(5f);
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(1, 1, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var sr = _f.AddSprite("child", parent.Transform);
        sr.Transform.LocalPosition = new Vector3(1, 0, 0);
        sr.Transform.LocalRotation = 0;

        var quad = Assert.Single(_f.Frame());

        // Child at local (1,0) under a parent turned 90° and doubled sits at world (1, 3), 2 units wide.
        var centre = QuadCorners.Of(quad).Aggregate(Vector2.Zero, (s, c) => s + c.Screen) / 4;
        AssertClose(cam.WorldToScreenPoint(new Vector3(1, 3, 0)), centre, "centre");
        Assert.Equal(2f / cam.UnitsPerPixel, quad.DstW, 2);
        Assert.Equal(-90f, quad.Rotation, 3);
    }

    public static TheoryData<Vector2, Vector2, float, int, int> Tilings => new()
    {
        // area, pivot, rotation, columns, rows (sprite is one unit square)
        { new(3, 2), new(0.5f, 0.5f), 0, 3, 2 },
        { new(2.5f, 1.5f), new(0.5f, 0.5f), 0, 3, 2 },
        { new(3.25f, 1f), new(0, 0), 35, 4, 1 },
        { new(0.4f, 0.6f), new(1, 1), 0, 1, 1 },
    };

    /// <summary>
    /// Tiles run from the area's lower-left corner at the sprite's own size; the last column and top row are cut,
    /// keeping the sprite's left and lower parts; together they cover exactly the area.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tilings))]
    public void Tiled_sprite_covers_its_area_with_whole_tiles_then_cut_ones(Vector2 size, Vector2 pivot, float rotation, int columns, int rows)
    {
        var cam = _f.AddCamera(5f);
        var tex = _f.NewTexture(64, 64);
        var sr = new GameObject("tiled").AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(tex, new Rect(0, 0, 64, 64), pivot, 64f);
        sr.DrawMode = SpriteDrawMode.Tiled;
        sr.Size = size;
        sr.Transform.Position = new Vector3(1, -1, 0);
        sr.Transform.LocalRotation = rotation;

        var draws = _f.Frame();

        Assert.Equal(columns * rows, draws.Length);
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y;
        float area = 0;
        foreach (var d in draws)
        {
            var local = QuadCorners.Of(d).Select(c => (Local: ToLocal(cam, sr.Transform, c.Screen), c.Texel)).ToArray();
            // Each corner's offset from its texel's place in a whole tile is a whole number of tiles from the area's corner.
            foreach (var (p, texel) in local)
            {
                Assert.InRange(p.X, x0 - 1e-3f, x0 + size.X + 1e-3f);
                Assert.InRange(p.Y, y0 - 1e-3f, y0 + size.Y + 1e-3f);
                float cellX = p.X - texel.X / 64f - x0;
                float cellY = p.Y - (64 - texel.Y) / 64f - y0;
                Assert.Equal(MathF.Round(cellX), cellX, 3);
                Assert.Equal(MathF.Round(cellY), cellY, 3);
            }
            // Cut tiles keep the left part (source starts at the left edge) and the lower part (source ends at the bottom row).
            Assert.Equal(0f, d.SrcX, 3);
            Assert.Equal(64f, d.SrcY + d.SrcH, 3);
            area += MathF.Abs(d.DstW * d.DstH);
        }
        float unitsPerPixel = cam.UnitsPerPixel;
        Assert.Equal(size.X * size.Y, area * unitsPerPixel * unitsPerPixel, 3);
    }

    [Fact]
    public void Tiled_area_flipped_x_mirrors_the_whole_area_about_the_pivot()
    {
        var cam = _f.AddCamera(5f);
        var sr = new GameObject("tiled").AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(_f.NewTexture(64, 64), new Rect(0, 0, 64, 64), new Vector2(0, 0.5f), 64f);
        sr.DrawMode = SpriteDrawMode.Tiled;
        sr.Size = new Vector2(1.5f, 1);
        sr.FlipX = true;

        var draws = _f.Frame();

        Assert.Equal(2, draws.Length);
        var xs = draws.SelectMany(d => QuadCorners.Of(d)).Select(c => ToLocal(cam, sr.Transform, c.Screen).X).ToArray();
        Assert.Equal(-1.5f, xs.Min(), 3);
        Assert.Equal(0f, xs.Max(), 3);
        // The cut half tile, now at the far left, shows the sprite's left half mirrored.
        var cut = draws.Single(d => MathF.Abs(d.SrcW) < 63);
        Assert.True(cut.SrcW < 0);
        Assert.Equal(-1.5f, QuadCorners.Of(cut).Min(c => ToLocal(cam, sr.Transform, c.Screen).X), 3);
        Assert.Equal(-1.5f, sr.Bounds.XMin, 3);
        Assert.Equal(0f, sr.Bounds.XMax, 3);
    }

    [Fact]
    public void Bounds_box_the_turned_and_scaled_sprite_in_world_units()
    {
        _f.AddCamera();
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(_f.NewTexture(200, 100), new Rect(0, 0, 200, 100), new Vector2(0, 0), 100f);
        sr.Transform.Position = new Vector3(3, 4, 0);
        sr.Transform.LocalRotation = 90;
        sr.Transform.LocalScale = new Vector3(2, 1, 1);

        var b = sr.Bounds;

        // 4 units along local x turn to world +y; 1 unit along local y turns to world -x.
        Assert.Equal(2f, b.XMin, 3);
        Assert.Equal(3f, b.XMax, 3);
        Assert.Equal(4f, b.YMin, 3);
        Assert.Equal(8f, b.YMax, 3);
    }

    [Fact]
    public void Nothing_is_drawn_for_a_missing_released_or_invisible_sprite()
    {
        _f.AddCamera();
        var none = new GameObject("none").AddComponent<SpriteRenderer>();
        var released = _f.AddSprite("released");
        released.Sprite!.Texture.Release();
        var hidden = _f.AddSprite("hidden");
        hidden.Enabled = false;
        var clear = _f.AddSprite("clear");
        clear.Color = Color.Clear;
        var zeroScale = _f.AddSprite("flat");
        zeroScale.Transform.LocalScale = new Vector3(0, 1, 1);

        Assert.Empty(_f.Frame());
        Assert.Equal(0, none.Bounds.Width);
    }

    private static Vector3 WorldOfTexel(Vector2 texel, Rect region, float ppu, Vector2 pivot, Vector3 position, float rotation, Vector2 scale, bool flipX, bool flipY)
    {
        float w = region.Width / ppu, h = region.Height / ppu;
        float lx = (texel.X - region.X) / ppu - pivot.X * w;
        float ly = (region.Y + region.Height - texel.Y) / ppu - pivot.Y * h;
        if (flipX)
        {
            lx = -lx;
        }
        if (flipY)
        {
            ly = -ly;
        }
        lx *= scale.X;
        ly *= scale.Y;
        float r = rotation * MathF.PI / 180f;
        return new Vector3(
            position.X + lx * MathF.Cos(r) - ly * MathF.Sin(r),
            position.Y + lx * MathF.Sin(r) + ly * MathF.Cos(r),
            0);
    }

    private static Vector2 ToLocal(Camera cam, Transform t, Vector2 screen)
    {
        var world = cam.ScreenToWorldPoint(screen);
        return t.InverseTransformPoint(new Vector2(world.X, world.Y));
    }

    private static void AssertClose(Vector2 expected, Vector2 actual, string what)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"{what}: expected {expected}, got {actual}");
    }
}
