/*
 * Changes a canvas in one way per case and checks which object the next raycast at a fixed point
 * finds. The point starts out covered by A and, above it, by B inside a holder. Hit is called
 * before the change, so the canvas has something kept, and again straight after it with no frame
 * run in between.
 */
using System.Numerics;
using Partsy.Engine.Input;
using Partsy.Engine.Scene;
using Partsy.Engine.Tests.Input;

namespace Partsy.Engine.Tests.UI;

/// <summary>
/// A canvas keeps its raycast targets and the chains down to them while the world's structure stands still: every
/// change of what is shown, what it holds or how it hangs together must decide the next hit, as a walk would.
/// </summary>
public sealed class KeptTargetsTests
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// The change to make and the name the next hit must give. No row expects B, so a stale answer,
    /// or a change the switch does not know, fails the test.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "top one hidden", "A" },
        { "top one's parent hidden", "A" },
        { "sibling order", "A" },
        { "reparented under a later branch", "A" },
        { "image added on top", "N" },
        { "image destroyed", "A" },
        { "raycast target off", "A" },
        { "image disabled", "A" },
        { "image added to an object there", "E" },
        { "moved away", "A" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_next_hit_follows_a_change_of_structure(string change, string expected)
    {
        _ = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        PointerRig.AddImage("A", canvas.Transform, 600, 320, 100, 100);
        // Later siblings lie on top, so B, held by Box, covers A although both fill 600 to 700 by
        // 320 to 420.
        var box = new GameObject("Box", canvas.Transform).AddComponent<Engine.UI.RectTransform>();
        var b = PointerRig.AddImage("B", box, 600, 320, 100, 100);
        var empty = new GameObject("E", canvas.Transform).AddComponent<Engine.UI.RectTransform>();
        var later = new GameObject("Later", canvas.Transform).AddComponent<Engine.UI.RectTransform>();
        // The holders fill the canvas, so what they hold sits where the canvas's own images do.
        box.Stretch();
        empty.Stretch();
        later.Stretch();
        // Asked twice, so the change below meets targets that have been both gathered and reused.
        Assert.Equal("B", Hit());
        Assert.Equal("B", Hit());

        switch (change)
        {
            case "top one hidden":
                b.GameObject.SetActive(false);
                break;
            case "top one's parent hidden":
                box.GameObject.SetActive(false);
                break;
            case "sibling order":
                box.SetAsFirstSibling();
                break;
            case "reparented under a later branch":
                // Later comes after Box, so A now lies above B. Keeping the world position leaves
                // it under the point.
                GameObject.Find("A")!.Transform.SetParent(later, worldPositionStays: true);
                break;
            case "image added on top":
                PointerRig.AddImage("N", canvas.Transform, 600, 320, 100, 100);
                break;
            case "image destroyed":
                // Destroys the image component; the object B itself stays in the tree.
                EngineObject.DestroyImmediate(b);
                break;
            case "raycast target off":
                b.RaycastTarget = false;
                break;
            case "image disabled":
                b.Enabled = false;
                break;
            case "image added to an object there":
                var image = empty.GameObject.AddComponent<Engine.UI.Image>();
                // The object was stretched over the canvas above, so its anchors are collapsed to
                // a corner before it gets the size and place of the others.
                image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = image.RectTransform.Pivot = Vector2.Zero;
                image.RectTransform.SizeDelta = new Vector2(100, 100);
                image.RectTransform.AnchoredPosition = new Vector2(600, 320);
                empty.SetAsLastSibling();
                break;
            case "moved away":
                // B now spans 900 to 1000 and misses the point. The tree is unchanged here, so
                // kept targets must still be tested against current positions.
                box.LocalPosition = new Vector3(300, 0, 0);
                break;
        }

        Assert.Equal(expected, Hit());
    }

    /// <summary>
    /// Gives the name of the object hit at Centre, or null when nothing is there.
    /// </summary>
    private static string? Hit() => EventSystem.Raycast(Centre, out _)?.Name;
}
