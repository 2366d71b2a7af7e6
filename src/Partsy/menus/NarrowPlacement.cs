using System.Numerics;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Menus;

/// <summary>
/// Moves a control to another corner while its canvas is narrower than <see cref="_minWideWidth"/> (a square or
/// upright window) and back once it is wide again, so it never lands on the controls of the bottom row.
/// </summary>
public sealed class NarrowPlacement : Behaviour
{
    /// <summary>The narrowest canvas, in canvas units, on which the control keeps its own place.</summary>
    public float _minWideWidth;

    public Vector2 _narrowAnchor;
    public Vector2 _narrowOffset;

    private Vector2 _wideAnchor;
    private Vector2 _wideOffset;
    private bool? _narrow;

    public bool IsNarrow => _narrow == true;

    protected override void Awake()
    {
        var rt = (RectTransform)Transform;
        _wideAnchor = rt.AnchorMin;
        _wideOffset = rt.AnchoredPosition;
        Place();
    }

    protected override void Update() => Place();

    private void Place()
    {
        if (Transform.Root is not RectTransform canvas)
        {
            return;
        }
        bool narrow = canvas.SizeDelta.X < _minWideWidth;
        if (_narrow == narrow)
        {
            return;
        }
        _narrow = narrow;
        var rt = (RectTransform)Transform;
        rt.AnchorMin = rt.AnchorMax = narrow ? _narrowAnchor : _wideAnchor;
        rt.AnchoredPosition = narrow ? _narrowOffset : _wideOffset;
    }
}
