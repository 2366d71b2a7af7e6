/*
 * Pins down the arithmetic that turns anchors, pivot, size delta and anchored position into
 * rectangles, for plain parents, scaled overlay canvases and camera canvases. Most tests build an
 * 800 × 600 root and hang children on it, then compare the child's rectangle in parent units with
 * numbers worked out by hand. The root's pivot is its lower-left corner, so positions under it
 * count from there. The plain layout tests read results straight after a change, without a frame;
 * the canvas tests run one frame first.
 */
using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Engine.Tests.Input;
using Partsy.Engine.UI;

namespace Partsy.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>An 800 × 600 root whose lower-left corner is at (0, 0) of its own space.</summary>
    private static RectTransform Root()
    {
        // The rig is built only for what its constructor sets up; no frame of it is run here.
        _ = new PointerRig();
        var rt = new GameObject("Root").AddComponent<RectTransform>();
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(800, 600);
        return rt;
    }

    /// <summary>
    /// The size is added to the span between the anchors: with equal anchors it is the full size,
    /// while over a stretch of 800 a size of −40 gives 760.
    /// </summary>
    private static RectTransform Child(Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 anchored)
    {
        var rt = new GameObject("Child", parent).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
        return rt;
    }

    /// <summary>The child's rectangle in the parent's units.</summary>
    private static Rect InParent(RectTransform rt)
    {
        // Rect is measured from the element's own pivot and LocalPosition places that pivot in the
        // parent, so their sum is the rectangle in parent space. For the centred 100 × 50 child,
        // (−50, −25) plus (400, 300) gives (350, 275). This holds only while the child is neither
        // rotated nor scaled.
        var r = rt.Rect;
        var p = rt.LocalPosition;
        return new Rect(r.X + p.X, r.Y + p.Y, r.Width, r.Height);
    }

    /// <summary>
    /// Each expected rectangle is the anchor point plus the anchored position, less the pivot's
    /// share of the size. In the third row the anchor is (800, 600), the pivot lands on (795, 595),
    /// and taking off the full 100 × 50 leaves (695, 545).
    /// </summary>
    public static TheoryData<float[], Rect> Layouts => new()
    {
        // { anchorMin x y, anchorMax x y, pivot x y, sizeDelta x y, anchored x y } → rectangle in the parent
        { new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 100, 50, 0, 0 }, new Rect(350, 275, 100, 50) },
        { new float[] { 0, 0, 0, 0, 0, 0, 100, 50, 10, 20 }, new Rect(10, 20, 100, 50) },
        { new float[] { 1, 1, 1, 1, 1, 1, 100, 50, -5, -5 }, new Rect(695, 545, 100, 50) },
        // Pivot at the centre of a top-left anchor: the anchored position places the element's centre.
        { new float[] { 0, 1, 0, 1, .5f, .5f, 100, 50, 60, -40 }, new Rect(10, 535, 100, 50) },
        // Stretched over the parent, 20 in from each side (size delta −40) and moved up 10.
        { new float[] { 0, 0, 1, 1, .5f, .5f, -40, -40, 0, 10 }, new Rect(20, 30, 760, 560) },
        // Stretched horizontally along the bottom edge, pivot on its bottom.
        { new float[] { 0, 0, 1, 0, .5f, 0, 0, 80, 0, 0 }, new Rect(0, 0, 800, 80) },
        // A quarter of the parent, from 25 % to 75 % in both axes.
        { new float[] { .25f, .25f, .75f, .75f, 0, 0, 0, 0, 0, 0 }, new Rect(200, 150, 400, 300) },
    };

    /// <summary>
    /// Reading the anchored position back as well shows that computing the layout does not rewrite
    /// the value that was set.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rect_follows_anchors_pivot_and_size(float[] v, Rect expected)
    {
        var root = Root();
        var rt = Child(root, new(v[0], v[1]), new(v[2], v[3]), new(v[4], v[5]), new(v[6], v[7]), new(v[8], v[9]));

        Assert.Equal(expected, InParent(rt));
        Assert.Equal(new Vector2(v[8], v[9]), rt.AnchoredPosition);
    }

    [Fact]
    public void Resizing_a_parent_keeps_children_anchored_and_stretches_stretched_ones()
    {
        var root = Root();
        var corner = Child(root, Vector2.One, Vector2.One, Vector2.One, new(100, 50), new(-5, -5));
        var panel = Child(root, Vector2.Zero, Vector2.One, new(.5f, .5f), new(-40, -40), Vector2.Zero);
        var inner = Child(panel, new(1, 0), new(1, 0), new(1, 0), new(30, 30), new(-10, 10));

        // Only the root changes; the children must follow by themselves. The corner child goes to
        // 1000 − 5 − 100 = 895 and 500 − 5 − 50 = 445, and the panel becomes 1000 − 40 by 500 −
        // 40. The grandchild's pivot sits at (480 − 10, −230 + 10), and its width of 30 puts its
        // left edge at 440.
        root.SizeDelta = new Vector2(1000, 500);

        Assert.Equal(new Rect(895, 445, 100, 50), InParent(corner));
        Assert.Equal(new Rect(20, 20, 960, 460), InParent(panel));
        Assert.Equal(new Vector3(500, 250, 0), panel.LocalPosition);
        // The grandchild keeps its place in the stretched panel's lower-right corner (the panel spans ±480, ±230).
        Assert.Equal(new Rect(440, -220, 30, 30), InParent(inner));
        Assert.Equal(new Vector2(-10, 10), inner.AnchoredPosition);
    }

    /// <summary>
    /// No layout property is set here, so the numbers fix the defaults: a 100 × 100 element with
    /// anchors and pivot in the centre, giving 400 − 50 and 300 − 50.
    /// </summary>
    [Fact]
    public void An_object_made_under_a_layout_parent_sits_at_its_anchors()
    {
        var root = Root();
        var rt = new GameObject("Made", root).AddComponent<RectTransform>();

        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
        Assert.Equal(new Rect(350, 250, 100, 100), InParent(rt));
    }

    [Fact]
    public void Changing_pivot_or_anchors_keeps_the_anchored_position()
    {
        var root = Root();
        var rt = Child(root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 20));

        // The anchored position stays (10, 20) and now places the upper-right corner, so the
        // rectangle moves to 10 − 100 and 20 − 50. Moving the anchors to the centre then adds
        // (400, 300) to that.
        rt.Pivot = Vector2.One;
        Assert.Equal(new Rect(-90, -30, 100, 50), InParent(rt));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        Assert.Equal(new Vector2(10, 20), rt.AnchoredPosition);
        Assert.Equal(new Rect(310, 270, 100, 50), InParent(rt));
    }

    [Fact]
    public void Reparenting_keeps_layout_values_unless_the_world_position_is_kept()
    {
        var root = Root();
        var other = Child(root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 200), new(300, 300));
        var rt = Child(root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(50, 60));

        rt.SetParent(other, worldPositionStays: false);
        Assert.Equal(new Vector2(50, 60), rt.AnchoredPosition);
        Assert.Equal(new Rect(50, 60, 10, 10), InParent(rt));

        var world = rt.Position;
        // Keeping the world position means the anchored position must change: the old parent's
        // corner is at (300, 300), so (50, 60) becomes (350, 360) under the root.
        rt.SetParent(root, worldPositionStays: true);
        Assert.Equal(world, rt.Position);
        Assert.Equal(new Vector2(350, 360), rt.AnchoredPosition);
    }

    [Fact]
    public void Corners_and_screen_rect_on_a_scaled_canvas()
    {
        // Reference 1920 × 1080 on a 1280 × 720 screen: one canvas unit is 2/3 of a pixel.
        var rig = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        // The child hangs 30 right of and 60 below the canvas's top-left corner. Scaled by 2/3,
        // its 300 × 150 units become 200 × 100 pixels at (20, 40), counted from the top of the
        // screen.
        var rt = Child(canvas.Transform, new(0, 1), new(0, 1), new(0, 1), new(300, 150), new(30, -60));
        rig.Frames(1);

        Assert.Equal(new Rect(20, 40, 200, 100), Round(rt.ScreenRect));
        Span<Vector3> corners = stackalloc Vector3[4];
        // The y axis flips between the two spaces: the screen bottom edge at 40 + 100 = 140 is 720
        // − 140 = 580 in world space, and the top edge is 720 − 40 = 680.
        rt.GetWorldCorners(corners);
        // Overlay world space is screen pixels with y up: lower-left, upper-left, upper-right, lower-right.
        Assert.Equal(new Vector3(20, 580, 0), Round(corners[0]));
        Assert.Equal(new Vector3(20, 680, 0), Round(corners[1]));
        Assert.Equal(new Vector3(220, 680, 0), Round(corners[2]));
        // The right edge is at x = 220 and the bottom edge at y = 140, so these two points lie one
        // pixel to either side of the right edge.
        Assert.True(rt.ContainsScreenPoint(new Vector2(219, 139)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(221, 139)));
        // The point is the centre of the rectangle, 100 pixels right of and 50 below the top-left
        // pivot. Dividing by 2/3 gives 150 and −75 canvas units.
        Assert.True(rt.ScreenToLocal(new Vector2(120, 90), out var local));
        Assert.Equal(new Vector2(150, -75), Round(local));
    }

    [Fact]
    public void Camera_canvas_corners_are_in_world_units()
    {
        var rig = new PointerRig(1920, 1080);
        var cam = PointerRig.AddCamera(5.4f);
        // Moving the camera to x = 1 shows that the canvas follows it: the top-centre anchor lands
        // at (1, 5.4), and 640 × 100 units reach 3.2 to each side and 1 down.
        cam.Transform.Position = new Vector3(1, 0, -10);
        var canvas = PointerRig.AddCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        var rt = Child(canvas.Transform, new(.5f, 1), new(.5f, 1), new(.5f, 1), new(640, 100), Vector2.Zero);
        rig.Frames(1);

        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // 1080 canvas units span the camera's 10.8 world units: 100 units per world unit.
        Assert.Equal(new Vector3(1 - 3.2f, 4.4f, 0), Round(corners[0]));
        Assert.Equal(new Vector3(1 + 3.2f, 5.4f, 0), Round(corners[2]));
        Assert.Equal(new Rect(640, 0, 640, 100), Round(rt.ScreenRect));
    }

    /// <summary>
    /// The canvas scale is not exact in floating point, so results are rounded before they are
    /// compared for equality.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>
    /// All start 800 wide. A right margin of 20 leaves 780, halving the anchor span leaves 400, and
    /// the narrow parent passes on its own 100.
    /// </summary>
    public static TheoryData<string, float> SizeChanges => new()
    {
        // what changes, the grandchild's width after it (it stretches over a child that stretches over the root)
        { "root size", 400 },
        { "child margins", 780 },
        { "child anchors", 400 },
        { "child moved to a narrow parent", 100 },
    };

    [Theory]
    [MemberData(nameof(SizeChanges))]
    public void A_stretched_element_s_size_follows_every_change_up_its_chain_at_once(string change, float width)
    {
        var root = Root();
        var child = Child(root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var grandchild = Child(child, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Reading the size before the change matters: a value remembered here and not refreshed
        // would fail the checks below, which run without a frame in between.
        Assert.Equal(800, grandchild.Size.X);
        switch (change)
        {
            case "root size":
                root.SizeDelta = new Vector2(400, 600);
                break;
            case "child margins":
                child.OffsetMax = new Vector2(-20, 0);
                break;
            case "child anchors":
                child.AnchorMax = new Vector2(0.5f, 1);
                break;
            case "child moved to a narrow parent":
                var narrow = Child(root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
                // Layout values are kept, so the child's zero margins now stretch over the
                // 100-wide parent.
                child.SetParent(narrow, worldPositionStays: false);
                break;
        }
        Assert.Equal(width, grandchild.Size.X, 3);
        Assert.Equal(width, grandchild.Rect.Width, 3);
    }
}
