/*
 * Compares the draw commands a canvas records with those of a plain recursive walk over the same
 * tree. Drawn renders through the canvas, while Walked calls the graphics directly, so it does not
 * depend on any order the canvas keeps. The theory compares the two before a change and twice
 * after it; the remaining test counts how many objects the kept order visits.
 */
using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Tests.Input;
using Partsy.Engine.UI;

namespace Partsy.Engine.Tests.UI;

/// <summary>
/// A canvas draws from its tree's order kept while the world's structure stands still: after every change of what
/// is shown, what it holds or how it hangs together, and every move or recolouring in between, it must draw what a
/// walk over the whole tree draws, in the same order.
/// </summary>
public sealed class KeptWalkTests
{
    /// <summary>
    /// Each text must match a case label in the switch below. An unknown one would change nothing
    /// and the test would still pass.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "branch hidden",
        "branch shown again",
        "sibling order",
        "reparented under a later branch",
        "image added",
        "image added to an empty holder",
        "image disabled",
        "image enabled again",
        "object destroyed",
        "moved and recoloured",
        "holder of a drawn branch moved",
        "new branch with a deep image",
        "rect transform put on a plain object",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_canvas_draws_what_a_walk_over_its_tree_draws(string change)
    {
        // Built for what its constructor sets up; no input is played.
        _ = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var a = PointerRig.AddImage("A", canvas.Transform, 100, 100, 50, 50);
        var box = new GameObject("Box", canvas.Transform).AddComponent<RectTransform>();
        box.Stretch();
        var b = PointerRig.AddImage("B", box, 200, 100, 50, 50);
        PointerRig.AddImage("B1", b.Transform, 10, 10, 20, 20);
        var empty = new GameObject("Empty", canvas.Transform).AddComponent<RectTransform>();
        empty.Stretch();
        var later = new GameObject("Later", canvas.Transform).AddComponent<RectTransform>();
        later.Stretch();
        var c = PointerRig.AddImage("C", later, 300, 100, 50, 50);
        // Hidden and Off start out not drawn, so that two of the cases can bring them back.
        var hidden = PointerRig.AddImage("Hidden", canvas.Transform, 400, 100, 50, 50);
        hidden.GameObject.SetActive(false);
        var off = PointerRig.AddImage("Off", box, 500, 100, 50, 50);
        off.Enabled = false;
        // Has no RectTransform at first, yet holds an image, so the canvas must also draw through
        // a plain transform.
        var plain = new GameObject("Plain", canvas.Transform);
        PointerRig.AddImage("P", plain.Transform, 800, 100, 50, 50);
        // Besides checking the starting tree, this renders once, so the change below meets an
        // order that is already kept.
        Assert.Equal(Walked(canvas), Drawn(canvas));

        switch (change)
        {
            case "branch hidden":
                box.GameObject.SetActive(false);
                break;
            case "branch shown again":
                hidden.GameObject.SetActive(true);
                break;
            case "sibling order":
                later.SetAsFirstSibling();
                break;
            case "reparented under a later branch":
                // A was drawn first; under Later it has to be drawn after B, at the same place.
                a.Transform.SetParent(later, worldPositionStays: true);
                break;
            case "image added":
                PointerRig.AddImage("N", box, 600, 100, 50, 50);
                break;
            case "image added to an empty holder":
                // Empty drew nothing until now, so it may have been left out of the kept order and
                // has to come in.
                empty.GameObject.AddComponent<Image>();
                break;
            case "image disabled":
                b.Enabled = false;
                break;
            case "image enabled again":
                off.Enabled = true;
                break;
            case "object destroyed":
                // Takes the child image B1 away along with B.
                EngineObject.DestroyImmediate(b.GameObject);
                break;
            case "moved and recoloured":
                // Neither line touches the tree's structure. The scale must reach B1 through its
                // parent, and the colour must be read afresh for C.
                b.Transform.LocalScale = new Vector3(2, 2, 1);
                c.Color = new Color(1, 0, 0, 1);
                break;
            case "holder of a drawn branch moved":
                // Moves the holder, not the image: C must follow although nothing on C itself was
                // set.
                later.AnchoredPosition = new Vector2(40, -30);
                break;
            case "new branch with a deep image":
                // Two new levels under a holder that drew nothing, so the whole path down to D has
                // to be picked up.
                var deep = new GameObject("Deep", empty).AddComponent<RectTransform>();
                PointerRig.AddImage("D", deep, 700, 100, 50, 50);
                break;
            case "rect transform put on a plain object":
                // The object's transform becomes a RectTransform. The doubled scale shows in P if
                // the canvas goes through the new one and is missing if it still uses the old.
                plain.AddComponent<RectTransform>().LocalScale = new Vector3(2, 2, 1);
                break;
        }

        // One walk serves both comparisons, since nothing changes between them.
        var walked = Walked(canvas);
        Assert.Equal(walked, Drawn(canvas));
        // And again once kept.
        Assert.Equal(walked, Drawn(canvas));
    }

    [Fact]
    public void Branches_that_draw_nothing_are_left_out_of_the_kept_order()
    {
        _ = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var holder = new GameObject("Holder", canvas.Transform).AddComponent<RectTransform>();
        for (int i = 0; i < 5; i++)
        {
            new GameObject("Empty" + i, holder).AddComponent<RectTransform>();
        }
        PointerRig.AddImage("A", holder, 0, 0, 10, 10);

        // Rendering has to come first: it brings the kept order up to date for the count read
        // below.
        Assert.Single(Drawn(canvas));
        // The canvas, the holder and the image's object: the five empty holders are not visited.
        Assert.Equal(3, canvas.KeptWalkCount);
    }

    /// <summary>
    /// Uses a new render context each time, so nothing is carried from one recording to the next in
    /// it.
    /// </summary>
    private static List<DrawCommand> Drawn(Canvas canvas) => RecordedFrame.Of(() => canvas.Render(new RenderContext()));

    /// <summary>A walk over the whole tree, parents before children, as the canvas drew before it kept its order.</summary>
    private static List<DrawCommand> Walked(Canvas canvas)
        => RecordedFrame.Of(() => Walk(canvas, canvas.Transform, Canvas.WorldToScreen(canvas)));

    /// <summary>
    /// The reference order: an object's own graphics in component order, then its children in
    /// sibling order, depth first. An inactive object ends its branch, so testing ActiveSelf is
    /// enough and active children of a hidden parent are not reached.
    /// </summary>
    private static void Walk(Canvas canvas, Transform t, in UiAffine parent)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return;
        }
        // Combines the parent's placement with this transform, and the result is handed down, so a
        // move or scale anywhere above reaches the graphics below it.
        var a = parent.Then(t);
        foreach (var comp in t.GameObject.Components)
        {
            // A disabled or destroyed graphic is skipped by itself; the children of its object are
            // still walked.
            if (comp is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                g.Draw(a, canvas);
            }
        }
        foreach (var child in t.Children)
        {
            Walk(canvas, child, a);
        }
    }
}
