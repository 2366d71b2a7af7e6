using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Gameplay;

namespace Partsy.Tests.Gameplay;

public class ScatterTests : GameplayRig
{
    private static readonly Vector2 Small = new(1, 1);

    public static TheoryData<string, Vector2[], Rect[], int[], float[]> Cases() => new()
    {
        {
            // Larger than every zone: count 1, chooses first and takes the zone that shrinks it least.
            "a part larger than every zone takes the least-shrinking zone",
            [new(6, 1), Small], [new(0, 0, 2, 2), new(3, 0, 4, 2)], [1, 0], [1.5f, 1f]
        },
        {
            // Both fit zone 0 best (count 1); the one needing the larger factor wins it, the other falls back.
            "of two parts wanting the same zone the harder one wins it",
            [new(3, 1), new(4, 1)], [new(0, 0, 2, 2), new(3, 0, 1, 2)], [1, 0], [3f, 2f]
        },
        {
            // Equal needs: the earlier part wins.
            "equal needs go to the earlier part",
            [new(4, 1), new(4, 1)], [new(0, 0, 2, 2), new(3, 0, 1, 2)], [0, 1], [2f, 4f]
        },
        {
            // The zone a part fits but another needs more is left to that one, even when it comes later.
            "a part that fits only one zone goes before parts that fit several",
            [Small, new(2.5f, 1)], [new(0, 0, 1.5f, 2), new(3, 0, 2.6f, 2)], [0, 1], [1f, 1f]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Determined_choices(string because, Vector2[] sizes, Rect[] zones, int[] zone, float[] scale)
    {
        var plan = Scatter.Assign(sizes, zones);
        for (int i = 0; i < sizes.Length; i++)
        {
            Assert.True(zone[i] == plan[i].indexZone, $"{because}: part {i} went to zone {plan[i].indexZone}");
            Assert.Equal(scale[i], plan[i].scale, 4);
        }
    }

    [Fact]
    public void Every_zone_takes_one_part_when_there_are_as_many_and_free_zones_are_drawn_at_random()
    {
        var zones = new[] { new Rect(0, 0, 2, 2), new Rect(3, 0, 2, 2), new Rect(6, 0, 2, 2), new Rect(9, 0, 0.5f, 2) };
        var sizes = new[] { Small, Small, Small, new Vector2(1.5f, 1) };
        var firstZones = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            Rng.Init(seed);
            var plan = Scatter.Assign(sizes, zones);
            Assert.Equal(4, plan.Select(p => p.indexZone).Distinct().Count());
            for (int i = 0; i < 4; i++)
            {
                Assert.Equal(Scatter.Fit(sizes[i], zones[plan[i].indexZone]), plan[i].scale, 4);
            }
            firstZones.Add(plan[0].indexZone);
        }
        Assert.True(firstZones.Count >= 3, "a part that fits everywhere takes a zone at random");
    }

    [Fact]
    public void Fewer_zones_than_parts_share_the_least_shrinking_zone_with_a_warning()
    {
        // The big part fits only the big zone and takes it; the small ones tie for the small zone, the earlier
        // wins it, and the last one shares it.
        var plan = Scatter.Assign([Small, Small, new(2, 2)], [new Rect(0, 0, 1, 1), new Rect(2, 0, 2, 2)]);
        Assert.Equal([0, 0, 1], plan.Select(p => p.indexZone));
        Assert.Equal(1, Engine.Diagnostics.Debug.WarningCount);
    }

    [Fact]
    public void Mix_shrinks_each_part_into_its_zone_on_the_zone_centre_line()
    {
        var zones = new[] { new Rect(-6, -4, 3, 2), new Rect(3, -4, 1.5f, 1.5f), new Rect(-2, 3, 4, 1) };
        var item = Item(
            [(1, new Vector2(0, 0), new Vector2(2, 1)), (2, new Vector2(1, 0), new Vector2(3, 3)), (3, new Vector2(0, 1), new Vector2(0.5f, 0.5f))],
            zones);
        Tick();

        var used = new HashSet<int>();
        foreach (var part in item.Parts)
        {
            var b = part.Sprite.Bounds;
            int z = Array.FindIndex(zones, r => b.XMin >= r.XMin - 1e-4f && b.XMax <= r.XMax + 1e-4f && MathF.Abs(b.Center.Y - r.Center.Y) < 1e-4f);
            Assert.True(z >= 0, $"{part.Name} at {b} lies in no zone on its centre line");
            Assert.True(b.Height <= zones[z].Height + 1e-4f);
            Assert.True(used.Add(z));
            Assert.Equal(part.Transform.LocalScale.X, part._startScale.X, 5);
        }
        // The 3 × 3 part shrinks least in the 3 × 2 zone, to two thirds.
        var big = item.Parts.Single(p => p.Id == 2);
        Assert.Equal(2f / 3f, big.Transform.LocalScale.X, 4);
        Assert.Equal(3, item._finishZones.Length);
    }
}
