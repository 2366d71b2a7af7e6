using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.Engine.UI;

/// <summary>
/// Something a canvas draws in an element's rectangle. A raycast target also catches the pointer for the event
/// system, on behalf of its object and the handlers above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the graphic takes pointer events over its rectangle.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => WorldChanges.Set(ref _raycastTarget, value);
    }

    private bool _raycastTarget = true;

    internal override bool CatchesPointer => _raycastTarget;

    /// <summary>Multiplied into the colour by a control's colour transition.</summary>
    internal Color Tint = Color.White;

    /// <summary>Multiplied into the alpha (a toggle hides its check mark with it).</summary>
    internal float FadeAlpha = 1f;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The canvas that draws this graphic, or null outside any canvas.</summary>
    public Canvas? Canvas => RectTransform.RootCanvas;

    internal Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return FadeAlpha == 1f ? c : c.WithAlpha(c.A * FadeAlpha);
        }
    }

    internal override void OnAttached()
    {
        if (GameObject.Transform is not UI.RectTransform)
        {
            GameObject.AddComponent(new UI.RectTransform());
        }
    }

    /// <summary>Draws the graphic; <paramref name="a"/> maps this element's local units to screen pixels.</summary>
    internal abstract void Draw(in UiAffine a, Canvas canvas);

    /// <summary>True when a local point (relative to the pivot) hits the graphic.</summary>
    internal virtual bool Raycast(Vector2 local) => RectTransform.Contains(RectTransform.Rect, local);
}
