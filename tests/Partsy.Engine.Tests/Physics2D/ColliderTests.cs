/*
 * Checks 2D colliders through OverlapPoint on one collider and OverlapPointAll over the whole
 * scene. The table-driven test builds a parent and a child with the given transforms, adds a
 * collider by name and asks whether a world point lies inside. The helpers Box, Circle and Polygon
 * add a collider and set its shape in local units. The other tests cover which colliders a
 * scene-wide query sees and that polygon paths are never shared between caller, collider and
 * clone.
 */
using System.Numerics;
using Partsy.Engine.Physics2D;
using Partsy.Engine.Scene;
using Partsy.Engine.Tests.Input;

namespace Partsy.Engine.Tests.Physics2D;

public class ColliderTests
{
    /// <summary>
    /// A 2 × 2 square without its upper right quarter; the corner at (1, 1) makes it concave.
    /// </summary>
    private static readonly Vector2[] LShape =
    {
        new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2),
    };

    /// <summary>
    /// As two paths of one collider these form a ring: solid between 1 and 2 units from the centre
    /// along each axis, with a hole inside. At scale 2 the hole reaches to 2 and the edge to 4, so
    /// x = 3 is in and x = 1.5 is out.
    /// </summary>
    private static readonly Vector2[] Square4 = { new(-2, -2), new(2, -2), new(2, 2), new(-2, 2) };
    private static readonly Vector2[] Square2 = { new(-1, -1), new(1, -1), new(1, 1), new(-1, 1) };

    /// <summary>Shape on an object at a position, rotation (degrees) and scale under a parent with its own.</summary>
    public static TheoryData<string, float[], float, float, bool> Cases => new()
    {
        // shape, { x, y, rotation, scaleX, scaleY, parentRotation, parentScale }, point x, point y, inside
        { "box", new float[] { 3, 0, 0, 1, 1, 0, 1 }, 3.45f, 0.45f, true },
        { "box", new float[] { 3, 0, 0, 1, 1, 0, 1 }, 3.55f, 0f, false },
        // A 2 × 1 box turned a quarter turn is tall: 0.9 above its centre is in, 0.6 to the side is out.
        { "wide box", new float[] { 3, 0, 90, 1, 1, 0, 1 }, 3f, 0.9f, true },
        { "wide box", new float[] { 3, 0, 90, 1, 1, 0, 1 }, 3.6f, 0f, false },
        // Scale stretches the box; a parent's rotation carries the child round the origin.
        { "box", new float[] { 0, 0, 0, 3, 1, 0, 1 }, 1.4f, 0f, true },
        { "box", new float[] { 2, 0, 0, 1, 1, 90, 1 }, 0f, 2.4f, true },
        { "box", new float[] { 2, 0, 0, 1, 1, 90, 1 }, 2f, 0f, false },
        { "box", new float[] { 1, 0, 0, 1, 1, 0, 2 }, 2.9f, 0f, true },
        // The notch of an L is outside; its arms are inside.
        { "L", new float[] { 0, 0, 0, 1, 1, 0, 1 }, 1.5f, 1.5f, false },
        { "L", new float[] { 0, 0, 0, 1, 1, 0, 1 }, 1.5f, 0.5f, true },
        { "L", new float[] { 0, 0, 0, 1, 1, 0, 1 }, 0.5f, 1.5f, true },
        // Turned 180° the L lies in the third quadrant.
        { "L", new float[] { 0, 0, 180, 1, 1, 0, 1 }, -1.5f, -0.5f, true },
        { "L", new float[] { 0, 0, 180, 1, 1, 0, 1 }, 1.5f, 0.5f, false },
        // Mirrored by a negative scale.
        { "L", new float[] { 0, 0, 0, -1, 1, 0, 1 }, -1.5f, 0.5f, true },
        // A path inside another is a hole.
        { "ring", new float[] { 0, 0, 0, 1, 1, 0, 1 }, 0f, 0f, false },
        { "ring", new float[] { 0, 0, 0, 1, 1, 0, 1 }, 1.5f, 0f, true },
        { "ring", new float[] { 0, 0, 0, 2, 2, 0, 1 }, 3f, 0f, true },
        { "ring", new float[] { 0, 0, 0, 2, 2, 0, 1 }, 1.5f, 0f, false },
        // A circle stays round under uneven scale: its radius follows the larger axis.
        { "circle", new float[] { 0, 0, 0, 2, 1, 0, 1 }, 0f, 0.95f, true },
        { "circle", new float[] { 0, 0, 0, 2, 1, 0, 1 }, 0.75f, 0.75f, false },
        { "circle", new float[] { 5, 5, 45, 1, 1, 0, 1 }, 5.3f, 5.3f, true },
        // Offsets are in local units, so they turn and scale with the object.
        { "offset circle", new float[] { 0, 0, 90, 1, 1, 0, 1 }, 0f, 1f, true },
        { "offset circle", new float[] { 0, 0, 90, 1, 1, 0, 1 }, 1f, 0f, false },
        { "offset box", new float[] { 0, 0, 0, 2, 2, 0, 1 }, 4f, 0f, true },
    };

    /// <summary>
    /// Worked cases: a box at x = 2 under a parent turned 90° is centred on (0, 2) and spans y from
    /// 1.5 to 2.5, so (0, 2.4) hits. At x = 1 under a parent of scale 2 it is centred on 2 with
    /// half-width 1, so 2.9 hits. A circle offset by (1, 0) and turned 90° is centred on (0, 1).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Point_tests_follow_the_transform_chain(string shape, float[] t, float px, float py, bool inside)
    {
        _ = new PointerRig();
        var parent = new GameObject("Parent");
        parent.Transform.LocalRotation = t[5];
        parent.Transform.LocalScale = new Vector3(t[6], t[6], 1);
        var go = new GameObject("Shape", parent.Transform);
        go.Transform.LocalPosition = new Vector3(t[0], t[1], 0);
        go.Transform.LocalRotation = t[2];
        go.Transform.LocalScale = new Vector3(t[3], t[4], 1);
        // The plain box and circle keep their default shape, so the table relies on a 1 × 1 box
        // and a radius of 0.5. The box at x = 3 ends at 3.5, which puts 3.45 in and 3.55 out. The
        // circle scaled by 2 and 1 has radius 1: 0.95 is in, while (0.75, 0.75) lies about 1.06
        // away and is out.
        Collider2D c = shape switch
        {
            "box" => go.AddComponent<BoxCollider2D>(),
            "wide box" => Box(go, new Vector2(2, 1), Vector2.Zero),
            "offset box" => Box(go, Vector2.One, new Vector2(2, 0)),
            "L" => Polygon(go, LShape),
            "ring" => Polygon(go, Square4, Square2),
            "circle" => go.AddComponent<CircleCollider2D>(),
            "offset circle" => Circle(go, 0.2f, new Vector2(1, 0)),
            _ => throw new ArgumentException(shape),
        };

        Assert.Equal(inside, c.OverlapPoint(new Vector2(px, py)));
    }

    private static BoxCollider2D Box(GameObject go, Vector2 size, Vector2 offset)
    {
        var b = go.AddComponent<BoxCollider2D>();
        b.Size = size;
        b.Offset = offset;
        return b;
    }

    private static CircleCollider2D Circle(GameObject go, float radius, Vector2 offset)
    {
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.Offset = offset;
        return c;
    }

    private static PolygonCollider2D Polygon(GameObject go, params Vector2[][] paths)
    {
        var p = go.AddComponent<PolygonCollider2D>();
        // Fixes the number of outlines to those given, so none of the default shape is left beside
        // them. SetPath can also add a path past the current count, as the copying test shows.
        p.PathCount = paths.Length;
        for (int i = 0; i < paths.Length; i++)
        {
            p.SetPath(i, paths[i]);
        }
        return p;
    }

    [Fact]
    public void Overlap_point_all_sees_only_enabled_colliders_on_active_objects()
    {
        _ = new PointerRig();
        var a = new GameObject("A").AddComponent<BoxCollider2D>();
        var b = new GameObject("B").AddComponent<CircleCollider2D>();
        var c = new GameObject("C").AddComponent<PolygonCollider2D>();
        var far = new GameObject("Far").AddComponent<BoxCollider2D>();
        far.Transform.Position = new Vector3(10, 0, 0);
        var hits = new List<Collider2D>();

        // The full name is needed because Physics2D alone would mean this test's own namespace.
        // Three of the four colliders cover the origin with their default shapes; the fourth
        // stands 10 units away.
        Assert.Equal(3, global::Partsy.Engine.Physics2D.Physics2D.OverlapPointAll(Vector2.Zero, hits));

        // Two ways to drop out of the query: b is disabled as a component, while c stays enabled
        // on an inactive object.
        b.Enabled = false;
        c.GameObject.SetActive(false);
        global::Partsy.Engine.Physics2D.Physics2D.OverlapPointAll(Vector2.Zero, hits);
        // The list still held three entries from the first call, so an exact match shows that each
        // query replaces its contents.
        Assert.Equal(new Collider2D[] { a }, hits);

        // Takes effect at once, without waiting for a frame. With b enabled again and c still
        // inactive, b is the only hit left.
        EngineObject.DestroyImmediate(a.GameObject);
        b.Enabled = true;
        global::Partsy.Engine.Physics2D.Physics2D.OverlapPointAll(Vector2.Zero, hits);
        Assert.Equal(new Collider2D[] { b }, hits);
    }

    [Fact]
    public void Paths_are_copied_in_and_out_and_by_the_cloner()
    {
        _ = new PointerRig();
        var go = new GameObject("Part");
        // The shared L is cloned first, so that nothing done to this collider can alter the other
        // tests' data.
        var poly = Polygon(go, (Vector2[])LShape.Clone());
        var given = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) };
        // Index 1 is one past the single path set so far, and the count grows to 2.
        poly.SetPath(1, given);
        // Changes the caller's array after it was handed in, then an array handed out by GetPath;
        // neither may reach the stored path, which keeps (0, 1) and (0, 0).
        given[2] = new Vector2(50, 50);
        poly.GetPath(1)[0] = new Vector2(-50, -50);
        Assert.Equal(new Vector2(0, 1), poly.GetPath(1)[2]);
        Assert.Equal(Vector2.Zero, poly.GetPath(1)[0]);

        // The clone gets a different first path and loses its second. The source must still have
        // two paths and its L.
        var copy = EngineObject.Instantiate(go).GetComponent<PolygonCollider2D>()!;
        copy.SetPath(0, Square2);
        copy.PathCount = 1;

        Assert.Equal(2, poly.PathCount);
        Assert.Equal(LShape, poly.GetPath(0));
        // This point is in the lower arm of the L and outside the small triangle of the second
        // path, so it counts as solid. The clone's square reaches only to 1, so there it misses,
        // while (-0.5, -0.5) hits.
        Assert.True(poly.OverlapPoint(new Vector2(1.5f, 0.5f)));
        Assert.False(copy.OverlapPoint(new Vector2(1.5f, 0.5f)));
        Assert.True(copy.OverlapPoint(new Vector2(-0.5f, -0.5f)));
    }
}
