using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.PrizeCars;

/// <summary>
/// A button around one car of the garage. Tapping it raises the shared <see cref="OnClick"/>. While its car is
/// presented it is lifted into a front layer, drawn above the other cars and the tint.
/// </summary>
public sealed class CarBtn : Behaviour
{
    /// <summary>Where the button sat before it was lifted into the front layer.</summary>
    public sealed record DrawLayer(Transform Parent, int Index);

    public RectTransform? _rect;
    public Button? _button;
    public DrawLayer? _overrideCanvas;
    public bool _interactable = true;
    public Car? _car;

    /// <summary>The layer a presented car is drawn in, above the tint (shared by every copy of the template).</summary>
    public RectTransform? _frontLayer;

    /// <summary>Raised with the tapped car button.</summary>
    public static event Action<CarBtn>? OnClick;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (_button is not null)
            {
                _button.Interactable = value;
            }
        }
    }

    public Car? Car => _car;

    public RectTransform Rect => _rect ??= (RectTransform)Transform;

    protected override void Awake()
    {
        _rect ??= Transform as RectTransform;
        _button ??= GetComponent<Button>();
        _button?.OnClick.AddListener(Click);
    }

    public void Click() => OnClick?.Invoke(this);

    /// <summary>Wraps a built car: its images let taps through to the button, which takes the car's size and pivot.</summary>
    public void Ini(Car carObj)
    {
        foreach (var image in carObj.GameObject.GetComponentsInChildren<Image>(includeInactive: true))
        {
            image.RaycastTarget = false;
        }
        var car = (RectTransform)carObj.Transform;
        Rect.SizeDelta = car.Size;
        Rect.Pivot = car.Pivot;
        car.Pivot = new System.Numerics.Vector2(0.5f);
        Rect.AnchoredPosition = car.AnchoredPosition;
        _car = carObj;
        car.SetParent(Rect, false);
    }

    /// <summary>Draws the car above the others (true) or back in its row (false).</summary>
    public void OverrideView(bool val)
    {
        if (val && _overrideCanvas is null && _frontLayer is not null)
        {
            _overrideCanvas = new DrawLayer(Transform.Parent!, Transform.GetSiblingIndex());
            Transform.SetParent(_frontLayer, true);
        }
        else if (!val && _overrideCanvas is not null)
        {
            Transform.SetParent(_overrideCanvas.Parent, true);
            Transform.SetSiblingIndex(_overrideCanvas.Index);
            _overrideCanvas = null;
        }
    }

    internal static void Reset() => OnClick = null;
}
