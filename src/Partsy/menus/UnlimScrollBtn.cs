using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Menus;

/// <summary>A pair of arrow buttons that glide a carousel by half a screen width.</summary>
public sealed class UnlimScrollBtn : Behaviour
{
    public Button? _left;
    public Button? _right;
    public UnlimitedScroll? _scroll;

    /// <summary>Glide distance; half the screen width in reference units once the object exists.</summary>
    public float dist = 100;

    /// <summary>Duration of a glide, seconds.</summary>
    public float sec = 2;

    protected override void Awake()
    {
        dist = HalfScreenWidth(Transform.Root.GameObject.GetComponent<CanvasScaler>(), Graphics.Backend.ScreenWidth, Graphics.Backend.ScreenHeight);
        _left?.OnClick.AddListener(ClickLeft);
        _right?.OnClick.AddListener(ClickRight);
    }

    /// <summary>Half the screen width in the scaler's reference units (reference height ÷ screen height × screen width ÷ 2).</summary>
    public static float HalfScreenWidth(CanvasScaler? scaler, int screenWidth, int screenHeight)
    {
        float refHeight = scaler?.ReferenceResolution.Y ?? screenHeight;
        return screenHeight > 0 ? refHeight / screenHeight * screenWidth * 0.5f : 0;
    }

    public void ClickLeft() => _scroll?.MoveToSec(sec, -dist);

    public void ClickRight() => _scroll?.MoveToSec(sec, dist);
}
