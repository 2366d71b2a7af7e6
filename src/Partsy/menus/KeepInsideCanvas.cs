using System.Numerics;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Menus;

/// <summary>
/// Keeps a control anchored at the canvas's horizontal centre wholly inside a canvas narrower than it was laid out
/// for (an upright window): its distance from the centre shrinks to what fits, and returns once there is room.
/// </summary>
public sealed class KeepInsideCanvas : Behaviour
{
    /// <summary>Room kept between the control and the canvas edge, in canvas units.</summary>
    public float _margin = 16f;

    private float _designedX;
    private float _canvasWidth = -1;

    protected override void Awake()
    {
        _designedX = ((RectTransform)Transform).AnchoredPosition.X;
        Place();
    }

    protected override void Update() => Place();

    private void Place()
    {
        if (Transform.Root is not RectTransform canvas || canvas.SizeDelta.X == _canvasWidth)
        {
            return;
        }
        _canvasWidth = canvas.SizeDelta.X;
        var rt = (RectTransform)Transform;
        rt.AnchoredPosition = new Vector2(FittedX(_designedX, rt.SizeDelta.X, _canvasWidth, _margin), rt.AnchoredPosition.Y);
    }

    /// <summary>The designed offset from the centre, brought in so a control of that width stays inside the canvas.</summary>
    public static float FittedX(float designedX, float width, float canvasWidth, float margin)
    {
        float most = MathF.Max(0, canvasWidth / 2 - width / 2 - margin);
        return Math.Clamp(designedX, -most, most);
    }
}
