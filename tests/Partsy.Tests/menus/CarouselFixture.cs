/*
 * Puts one carousel, stretched over a canvas, on a null render backend, so that tests can read
 * exact positions without a real screen. The constructor subscribes to the carousel's two events
 * before any ring exists, so Moves and States also hold what Init raises. A derived test fills the
 * carousel with Ring, drives Scroll, and then reads Xs or the two lists.
 */
using System.Numerics;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.Menus;

namespace Partsy.Tests.Menus;

/// <summary>A carousel on a canvas of 1000 × 400 pixels at one pixel per unit, with plain elements of given widths.</summary>
public class CarouselFixture : GameFixture
{
    public CarouselFixture()
    {
        // Set before the canvas exists, so nothing is laid out against another screen size.
        Graphics.Backend = new NullRenderBackend(1000, 400);
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        Canvas = go.AddComponent<Canvas>();
        var rt = new GameObject("Carousel", Canvas.Transform).AddComponent<RectTransform>();
        rt.Stretch();
        Scroll = rt.GameObject.AddComponent<UnlimitedScroll>();
        // Keeps only the horizontal part of each move.
        Scroll.OnMove += d => Moves.Add(d.X);
        Scroll.OnChangeState += (before, now, move) => States.Add((before, now, move));
    }

    public Canvas Canvas { get; }
    public UnlimitedScroll Scroll { get; }
    public List<float> Moves { get; } = new();
    public List<(StateOfMove Before, StateOfMove Now, bool Move)> States { get; } = new();

    public static RectTransform Element(string name, float width)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(width, 100);
        return rt;
    }

    /// <summary>Builds the ring from elements of these widths.</summary>
    public RectTransform[] Ring(float offset, params float[] widths)
    {
        // Assigned before Init, so the offset is already in place when the ring is built.
        Scroll.offsetElements = offset;
        var e = new RectTransform[widths.Length];
        for (int i = 0; i < widths.Length; i++)
        {
            e[i] = Element("e" + i, widths[i]);
        }
        Scroll.Init(e);
        return e;
    }

    /// <summary>
    /// Copies the positions into a new array in the order of Childs, so a result taken before a
    /// move can be compared with one taken after it.
    /// </summary>
    public float[] Xs()
    {
        var c = Scroll.Childs;
        var xs = new float[c.Length];
        for (int i = 0; i < c.Length; i++)
        {
            xs[i] = c[i].LocalPosition.X;
        }
        return xs;
    }

    /// <summary>A button outside the ring, for the step buttons.</summary>
    public Button NewButton(string name)
    {
        var rt = new GameObject(name, Canvas.Transform).AddComponent<RectTransform>();
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }
}
