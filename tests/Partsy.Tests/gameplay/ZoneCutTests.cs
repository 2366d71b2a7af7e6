using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Gameplay;

namespace Partsy.Tests.Gameplay;

public class ZoneCutTests : GameplayRig
{
    // 1280 × 720 with a half-height of 5: the view is 17.78 × 10 units around the origin.
    private static readonly ZoneView View = new(5, 1280, 720, Vector2.Zero);

    [Fact]
    public void Zones_reach_the_screen_edge_for_size_zero_and_lose_their_margin_at_the_right_and_top()
    {
        var toEdges = PartZone.Compute(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0.5f, 0.25f), View);
        AssertRect(new Rect(0, 0, 17.7778f / 2 - 0.5f, 4.75f), toEdges);

        var leftOfAnchor = PartZone.Compute(new Vector2(1, 1), new Vector2(-1, 1), new Vector2(3, 2), Vector2.Zero, View);
        AssertRect(new Rect(-2, 1, 3, 2), leftOfAnchor);

        // Stretching left to the edge from an anchor left of the centre, the margin still comes off the right.
        var leftColumn = PartZone.Compute(new Vector2(-3, -5), new Vector2(-1, 1), new Vector2(0, 2), new Vector2(0.3f, 0), View);
        AssertRect(new Rect(-17.7778f / 2, -5, 17.7778f / 2 - 3 - 0.3f, 2), leftColumn);
    }

    public static TheoryData<string, Rect, Rect, Vector2, Rect> Cuts() => new()
    {
        // A full-width strip over the zone's upper part: B, L and R hold; dx = 0, dy = 1.
        { "fixed width, height to the edge: loses its top", new(-2, 0, 4, 5), new(-20, 4, 40, 2), new(4, 0), new(-2, 0, 4, 4) },
        { "width to the edge, fixed height: keeps its rectangle", new(-2, 0, 4, 5), new(-20, 4, 40, 2), new(0, 5), new(-2, 0, 4, 5) },
        { "both to the edge: dy/dx is infinite and r.width/0 wins, a cut of 0", new(-2, 0, 4, 5), new(-20, 4, 40, 2), new(0, 0), new(-2, 0, 4, 5) },
        { "both fixed: as both to the edge", new(-2, 0, 4, 5), new(-20, 4, 40, 2), new(4, 5), new(-2, 0, 4, 5) },

        // A block over the zone's left part reaching in from below: L and T; dy = 0, dx = 1 with a shift.
        { "width to the edge, fixed height: starts where the block ends", new(0, 0, 4, 3), new(-1, -1, 2, 2), new(0, 3), new(1, 0, 3, 3) },
        { "ratio rule: r.height/0 is infinite, a vertical cut of 0", new(0, 0, 4, 3), new(-1, -1, 2, 2), new(0, 0), new(0, 0, 4, 3) },

        // A block over the zone's right part reaching in from above: R and B; dx = dy = 1, no shift.
        { "right block, width to the edge: loses its right part", new(0, 0, 4, 3), new(3, 2, 2, 2), new(0, 3), new(0, 0, 3, 3) },
        { "right block, height to the edge: loses its top", new(0, 0, 4, 3), new(3, 2, 2, 2), new(4, 0), new(0, 0, 4, 2) },
        { "right block, ratios within 2 and wider than tall: the horizontal cut", new(0, 0, 4, 3), new(3, 2, 2, 2), new(0, 0), new(0, 0, 3, 3) },
        { "right block, ratios within 2 and taller than wide: the vertical cut", new(0, 0, 3, 4), new(2, 3, 2, 2), new(0, 0), new(0, 0, 3, 3) },

        // A block inside the zone covers no edge: 0/0 is NaN, no ratio holds, the horizontal cut of 0.
        { "block inside: nothing is cut", new(0, 0, 4, 4), new(1, 1, 1, 1), new(0, 0), new(0, 0, 4, 4) },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Overlapping_blocks_cut_the_zone(string because, Rect zone, Rect block, Vector2 size, Rect expected)
    {
        Assert.True(ZoneCut.Cut(zone, block, size, out var cut), because);
        AssertRect(expected, cut, because);
    }

    [Fact]
    public void A_block_that_does_not_overlap_leaves_the_zone_untouched_and_unmoved()
    {
        var zone = new GameObject("zone").AddComponent<PartZone>();
        zone.Transform.Position = new Vector3(-3, 1, 0);
        zone._direction = new Vector2(-1, 1);
        zone._size = new Vector2(0, 2);
        var before = zone.GetZone(View);
        Assert.False(ZoneCut.Cut(before, new Rect(5, 4, 1, 1), zone._size, out _));
        // Touching edges do not overlap either.
        zone.IntersectionSolution([new Rect(before.XMin, before.YMax, 3, 1), new Rect(-3, -2, 1, 3)], View);
        Assert.Equal(new Vector2(0, 2), zone._size);
        Assert.Equal(new Vector2(-1, 1), zone._direction);
        AssertRect(before, zone.GetZone(View));
    }

    [Fact]
    public void A_cut_zone_becomes_fixed_and_loses_its_margin_again_at_every_reading()
    {
        var zone = new GameObject("zone").AddComponent<PartZone>();
        zone._size = new Vector2(4, 3);
        zone._margin = new Vector2(0.5f, 0.5f);
        AssertRect(new Rect(0, 0, 3.5f, 2.5f), zone.GetZone(View));

        // Overlaps but covers no edge: the zone moves onto its own rectangle.
        zone.IntersectionSolution([new Rect(1, 1, 0.5f, 0.5f)], View);
        Assert.Equal(Vector2.One, zone._direction);
        Assert.Equal(new Vector2(3.5f, 2.5f), zone._size);
        AssertRect(new Rect(0, 0, 3f, 2f), zone.GetZone(View));
    }

    [Fact]
    public void Banner_strip_cuts_the_top_of_the_zones_under_it()
    {
        // A top band half reaching to the top edge and a right column row, under a banner at the top centre.
        var half = new GameObject("half").AddComponent<PartZone>();
        half.Transform.Position = new Vector3(-3, 2, 0);
        half._size = new Vector2(3, 0);
        var row = new GameObject("row").AddComponent<PartZone>();
        row.Transform.Position = new Vector3(2, 3, 0);
        row._size = new Vector2(0, 2);
        var banner = new Rect(-2.4f, 4.25f, 4.8f, 0.75f);
        half.IntersectionSolution([banner], View);
        row.IntersectionSolution([banner], View);
        AssertRect(new Rect(-3, 2, 3, 2.25f), half.GetZone(View));
        AssertRect(new Rect(2.4f, 3, 17.7778f / 2 - 2.4f, 2), row.GetZone(View));
    }

    [Fact]
    public void Lines_cross_in_their_plane_and_parallel_lines_do_not()
    {
        Assert.True(PartZonePoligon.LineLineIntersection(out var p, new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(4, 0, 0), new Vector3(-1, 1, 0)));
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.False(PartZonePoligon.LineLineIntersection(out p, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(2, 0, 0)));
        Assert.Equal(Vector3.Zero, p);
        // Skew lines do not lie in one plane.
        Assert.False(PartZonePoligon.LineLineIntersection(out _, Vector3.Zero, Vector3.UnitX, new Vector3(0, 1, 1), Vector3.UnitY));
    }

    private static void AssertRect(Rect expected, Rect actual, string because = "")
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"{because}: expected {expected}, got {actual}");
    }
}
