/*
 * Checks what Instantiate does with the references, delegates, lists and transforms of the object
 * it copies. The first test builds a template whose Holder fields point both inside and outside
 * its own tree, copies it and compares the two sides. The second copies an object under a parent
 * and checks its world position.
 */
using System.Numerics;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Scene;

public class InstantiateTests : EngineFixture
{
    private sealed class Holder : Behaviour
    {
        public Transform? Inner;
        public GameObject? Outside;
        public List<Holder> Peers = new();
        public Holder[] Array = [];
        public Action? OnPing;
        public int Pings;
        public int Awakes;

        public void Ping() => Pings++;

        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void Copy_points_inner_references_at_the_copies_and_keeps_outer_ones()
    {
        var outside = new GameObject("outside");
        GameObject template;
        // Behaviours added in the authoring scope are not awoken, not even after it closes: the
        // template's Awakes stays 0, while its copy reaches 1.
        using (World.Current.Authoring())
        {
            template = new GameObject("tpl");
            var child = new GameObject("child", template.Transform);
            child.Transform.LocalPosition = new Vector3(1, 2, 3);
            var h = template.AddComponent<Holder>();
            var hc = child.AddComponent<Holder>();
            h.Inner = child.Transform;
            h.Outside = outside;
            // The same inner component is reachable through a list and an array, and both must
            // lead to one copied component.
            h.Peers.Add(hc);
            h.Array = [hc];
            h.OnPing += h.Ping;
        }
        Assert.Equal(0, template.GetComponent<Holder>()!.Awakes);

        var copy = EngineObject.Instantiate(template);
        var ch = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.Find("child")!;
        Assert.NotSame(template, copy);
        Assert.Same(copiedChild, ch.Inner);
        Assert.Same(outside, ch.Outside);
        Assert.Same(copiedChild.GameObject.GetComponent<Holder>(), ch.Peers[0]);
        Assert.Same(ch.Peers[0], ch.Array[0]);
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.LocalPosition);
        Assert.Equal(1, ch.Awakes);

        // The template's delegate is bound to the template. The copy's must be bound to the copy,
        // so this call raises only the copy's count.
        ch.OnPing!();
        Assert.Equal(1, ch.Pings);
        Assert.Equal(0, template.GetComponent<Holder>()!.Pings);
        // The template's list is untouched.
        Assert.Same(template.Transform.Find("child")!.GameObject.GetComponent<Holder>(), template.GetComponent<Holder>()!.Peers[0]);
    }

    [Fact]
    public void Copy_under_a_parent_keeps_local_values()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var src = new GameObject("src");
        src.Transform.LocalPosition = new Vector3(1, 1, 0);
        var copy = EngineObject.Instantiate(src, parent.Transform);
        // Local (1, 1, 0) under a parent at (10, 0, 0) gives (11, 1, 0); keeping the world
        // position would have given (1, 1, 0).
        Assert.Equal(new Vector3(11, 1, 0), copy.Transform.Position);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }
}
