/*
 * Checks how a Transform derives world position, rotation and scale from its local values and its
 * chain of parents. The first class tests fixed numbers, the inverse transform and reparenting.
 * The second reads world values first, so that they are kept, then changes something up the chain
 * and compares the new readings with Fresh, which computes them again from local values alone.
 * Comparisons are mostly to a few decimals, because rotation brings rounding.
 */
using System.Numerics;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Scene;

public class TransformTests : EngineFixture
{
    [Theory]
    [InlineData(0f, 1f, 2f, 3f)]
    [InlineData(90f, 1f, -1f, 2f)]
    [InlineData(180f, 2f, 2f, 3f)]
    public void World_position_goes_through_parent_rotation_and_scale(float rot, float scale, float expectX, float expectY)
    {
        var p = new GameObject("p");
        p.Transform.LocalPosition = new Vector3(1, 1, 0);
        p.Transform.LocalRotation = rot;
        p.Transform.LocalScale = new Vector3(scale, scale, 1);
        var c = new GameObject("c", p.Transform);
        // The parent scales, then turns, then moves the child. At 90 degrees (1, 2) becomes (-2,
        // 1), and adding (1, 1) gives (-1, 2). At 180 degrees with scale 2, (-0.5, -1) becomes
        // (-1, -2), then (1, 2), then (2, 3).
        c.Transform.LocalPosition = new Vector3(rot == 180 ? -0.5f : 1, rot == 180 ? -1 : 2, 0);
        var w = c.Transform.Position;
        Assert.Equal(expectX, w.X, 4);
        Assert.Equal(expectY, w.Y, 4);
        // And back.
        var back = p.Transform.InverseTransformPoint(w);
        Assert.Equal(c.Transform.LocalPosition.X, back.X, 4);
        Assert.Equal(c.Transform.LocalPosition.Y, back.Y, 4);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_when_asked()
    {
        var a = new GameObject("a");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var c = new GameObject("c");
        c.Transform.Position = new Vector3(1, 1, 0);
        // To stay at (1, 1) under a parent at x = 5 with scale 2, the child needs local position
        // (-2, 0.5) and local scale 0.5.
        c.Transform.SetParent(a.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 1, 0), c.Transform.Position);
        Assert.Equal(0.5f, c.Transform.LocalScale.X, 5);
        // c is already a child of a, so this would close a loop in the hierarchy and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }
}

public class TransformWorldValuesTests : EngineFixture
{
    /// <summary>The world values computed afresh through the chain, as a reference for the kept ones.</summary>
    private static (Vector3 Position, float Rotation, Vector3 Scale) Fresh(Transform t)
    {
        // Climbs from the transform to the root, applying each parent's scale, rotation and offset
        // in that order. It reads local values only, so a stale kept world value cannot slip into
        // the reference.
        var p = t.LocalPosition;
        float r = t.LocalRotation;
        var s = t.LocalScale;
        for (var up = t.Parent; up is not null; up = up.Parent)
        {
            var q = p * up.LocalScale;
            float rad = up.LocalRotation * (MathF.PI / 180f);
            if (up.LocalRotation != 0)
            {
                q = new Vector3(q.X * MathF.Cos(rad) - q.Y * MathF.Sin(rad), q.X * MathF.Sin(rad) + q.Y * MathF.Cos(rad), q.Z);
            }
            p = q + up.LocalPosition;
            // Angles simply add up and scales multiply axis by axis; a turn between two parents
            // does not mix the scale's axes.
            r += up.LocalRotation;
            s *= up.LocalScale;
        }
        return (p, r, s);
    }

    /// <summary>
    /// Each name has to match a case in the switch below; a name without one would change nothing
    /// and its row would pass without testing anything.
    /// </summary>
    public static TheoryData<string> Changes => new() { "grandparent moves", "parent turns", "parent scales", "reparented", "parent's parent replaced", "sibling order" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_child_read_before_a_change_up_its_chain_reads_the_new_world_values_after_it(string change)
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var other = new GameObject("other");
        var leaf = new GameObject("leaf", mid.Transform);
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        mid.Transform.LocalRotation = 30;
        mid.Transform.LocalScale = new Vector3(2, 3, 1);
        leaf.Transform.LocalPosition = new Vector3(1, 1, 0.5f);
        other.Transform.LocalPosition = new Vector3(-4, 0, 1);
        other.Transform.LocalRotation = -45;
        // Read once so the values are kept.
        _ = (leaf.Transform.Position, leaf.Transform.Rotation, leaf.Transform.LossyScale, mid.Transform.Position);

        switch (change)
        {
            case "grandparent moves":
                root.Transform.LocalPosition = new Vector3(7, -1, 0);
                break;
            case "parent turns":
                mid.Transform.LocalRotation = 120;
                break;
            case "parent scales":
                mid.Transform.LocalScale = new Vector3(0.5f, 4, 1);
                break;
            case "reparented":
                // With worldPositionStays false the local values are left alone, so leaf's world
                // values must change with the new parent.
                mid.Transform.SetParent(other.Transform, worldPositionStays: false);
                break;
            case "parent's parent replaced":
                root.Transform.SetParent(other.Transform, worldPositionStays: false);
                break;
            case "sibling order":
                // Adds a first sibling beside mid, which shifts the order under root but must
                // leave leaf's world values as they were.
                new GameObject("sibling", root.Transform).Transform.SetAsFirstSibling();
                break;
        }

        var (p, r, s) = Fresh(leaf.Transform);
        Assert.Equal(p.X, leaf.Transform.Position.X, 4);
        Assert.Equal(p.Y, leaf.Transform.Position.Y, 4);
        Assert.Equal(p.Z, leaf.Transform.Position.Z, 4);
        Assert.Equal(r, leaf.Transform.Rotation, 4);
        Assert.Equal(s, leaf.Transform.LossyScale);
    }

    [Fact]
    public void A_local_value_set_again_changes_nothing_and_a_new_one_to_the_bit_is_kept()
    {
        var parent = new GameObject("parent");
        var leaf = new GameObject("leaf", parent.Transform);
        parent.Transform.LocalPosition = new Vector3(1, 2, 0);
        parent.Transform.LocalRotation = 30;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        var kept = leaf.Transform.Position;
        // Taken after the last real change, so that setting the same three values again must leave
        // the count where it is.
        int changes = WorldChanges.Count;

        parent.Transform.LocalPosition = new Vector3(1, 2, 0);
        parent.Transform.LocalRotation = 30;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(changes, WorldChanges.Count);
        Assert.Equal(kept, leaf.Transform.Position);

        // -0 is stored where 0 was, and a real move after it still reaches the child.
        leaf.Transform.LocalPosition = new Vector3(-0f, 0, 0);
        // The sign is tested directly because -0 equals 0 in an ordinary comparison.
        Assert.True(float.IsNegative(leaf.Transform.LocalPosition.X));
        parent.Transform.LocalRotation = 0;
        var (p, _, _) = Fresh(leaf.Transform);
        Assert.Equal(p.X, leaf.Transform.Position.X, 4);
        Assert.Equal(p.Y, leaf.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_copy_of_an_object_follows_its_own_parent_not_the_original_s()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.LocalPosition = new Vector3(10, 0, 0);
        var child = new GameObject("child", a.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Reading the position here makes the original hold a world value before it is copied. A
        // copy that took that value over would report 1 below instead of 10 + 1 = 11.
        Assert.Equal(1, child.Transform.Position.X, 4);

        var copy = EngineObject.Instantiate(child, b.Transform);
        Assert.Equal(11, copy.Transform.Position.X, 4);
        // Moving the copy's parent must reach the copy, 20 + 1 = 21, and leave the original under
        // a at 1.
        b.Transform.LocalPosition = new Vector3(20, 0, 0);
        Assert.Equal(21, copy.Transform.Position.X, 4);
        Assert.Equal(1, child.Transform.Position.X, 4);
    }
}
