using System.Numerics;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Debug = Partsy.Engine.Diagnostics.Debug;

namespace Partsy.Engine.UI;

/// <summary>
/// Immediate-mode drawing over everything else: each frame every enabled behaviour implementing
/// <see cref="IOverlayGui"/> is called in hierarchy order and draws or asks about presses. Rectangles are screen
/// pixels with y down, (X, Y) being the upper-left corner.
/// </summary>
public sealed class Overlay
{
    private static readonly Overlay Instance = new();
    private static readonly List<IOverlayGui> Pending = new();
    private static readonly Action<GameObject> CollectRoot = Collect;

    private Overlay()
    {
    }

    public int ScreenWidth => Graphics.Backend.ScreenWidth;
    public int ScreenHeight => Graphics.Backend.ScreenHeight;

    /// <summary>Calls every overlay behaviour; the renderer runs this last in a frame.</summary>
    public static void RunFrame()
    {
        Pending.Clear();
        World.Current.ForEachRoot(CollectRoot);
        RunFrame(Pending);
        Pending.Clear();
    }

    /// <summary>
    /// Calls overlay behaviours already gathered in hierarchy order (the renderer finds them on its own walk over
    /// the objects, see <see cref="Takes"/>), so the hierarchy is not walked a second time.
    /// </summary>
    internal static void RunFrame(List<IOverlayGui> gathered)
    {
        for (int i = 0; i < gathered.Count; i++)
        {
            var g = gathered[i];
            if (g is Behaviour b && (b.IsDestroyed || !b.IsActiveAndEnabled))
            {
                continue;
            }
            try
            {
                g.OnOverlayGui(Instance);
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"{g.GetType().Name}.OnOverlayGui");
            }
        }
    }

    /// <summary>True when a component on an active object is an overlay behaviour to call this frame.</summary>
    internal static bool Takes(Component c, out IOverlayGui gui)
    {
        if (c is IOverlayGui g && c is Behaviour b && b.Enabled && b.Started && !b.IsDestroyed)
        {
            gui = g;
            return true;
        }
        gui = null!;
        return false;
    }

    private static void Collect(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (Takes(comps[i], out var g))
            {
                Pending.Add(g);
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].GameObject);
        }
    }

    /// <summary>Draws the whole texture stretched over the rectangle.</summary>
    public void DrawTexture(Texture? texture, Rect pixelRect) => DrawTexture(texture, pixelRect, Color.White);

    public void DrawTexture(Texture? texture, Rect pixelRect, Color tint)
    {
        if (texture is null || texture.Released || pixelRect.Width <= 0 || pixelRect.Height <= 0)
        {
            return;
        }
        var (r, g, b, a) = tint.ToBytes();
        Graphics.Submit(new DrawCommand
        {
            TextureId = texture.Id,
            SrcX = 0,
            SrcY = 0,
            SrcW = texture.Width,
            SrcH = texture.Height,
            DstX = pixelRect.X,
            DstY = pixelRect.Y,
            DstW = pixelRect.Width,
            DstH = pixelRect.Height,
            R = r,
            G = g,
            B = b,
            A = a,
        });
    }

    /// <summary>An invisible button: true on the frame a press that began inside the rectangle is released inside it.</summary>
    public bool Button(Rect pixelRect)
        => Pointer.Released && Inside(pixelRect, Pointer.Position) && Inside(pixelRect, Pointer.PressPosition);

    /// <summary>True while a press that began inside the rectangle is held.</summary>
    public bool IsHeld(Rect pixelRect) => Pointer.Held && Inside(pixelRect, Pointer.PressPosition);

    private static bool Inside(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
}
