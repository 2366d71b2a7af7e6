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
        c.Transform.SetParent(a.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 1, 0), c.Transform.Position);
        Assert.Equal(0.5f, c.Transform.LocalScale.X, 5);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }
}
