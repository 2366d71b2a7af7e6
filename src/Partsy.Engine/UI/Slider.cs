/*
 * Turns a press or drag along a track into a number within a range and shows it by moving the
 * anchors of a fill and a handle. Pointer input becomes a fraction in UpdateDrag and passes
 * through NormalizedValue and Value to Set, the one place that clamps, stores, redraws and
 * notifies. UpdateVisuals goes the other way, from the stored value back to a fraction and on to
 * the anchors. The press handling builds on the base control, which supplies the pressed and
 * selected states.
 */
using System.Numerics;
using Partsy.Engine.Input;
using Partsy.Engine.Scene;

namespace Partsy.Engine.UI;

/// <summary>
/// Names the way the value grows. The first two run along X and the others along Y; RightToLeft and
/// TopToBottom count from the upper end of the axis.
/// </summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the control.
/// The fill rectangle stretches from the start to the value and the handle sits at the value; both are positioned
/// through their anchors inside their parents.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private SliderDirection _direction;
    /// <summary>
    /// Where the handle was grabbed, in the handle's own units; zero when the press landed
    /// elsewhere.
    /// </summary>
    private Vector2 _offset;
    private UiEvent<float> _onValueChanged = new();

    public UiEvent<float> OnValueChanged => _onValueChanged;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, true);
            // Set returns early if the value still fits, yet its place in the range has changed,
            // so the visuals are refreshed here regardless.
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            // May lower the value and raise the event. If the value stays at 5 while a 0 to 10
            // range becomes 0 to 20, there is no event, but the fraction drops from 0.5 to 0.25.
            Set(_value, true);
            UpdateVisuals();
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 between the minimum and the maximum.</summary>
    public float NormalizedValue
    {
        // An empty range has no meaningful fraction, so it counts as 0.
        get => _min == _max ? 0 : Maths.Mathf.InverseLerp(_min, _max, Value);
        // Goes through Value, so rounding and the event apply. With whole numbers from 0 to 10,
        // setting 0.34 gives 3.4, stores 3 and reads back as 0.3.
        set => Value = Maths.Mathf.Lerp(_min, _max, value);
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>
    /// Still clamps and redraws; only the event is left out.
    /// </summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private float ClampValue(float v)
    {
        // The limits are ordered first because Math.Clamp throws when the minimum exceeds the
        // maximum, as happens when MinValue is set to 5 while MaxValue is still 1.
        v = Math.Clamp(v, MathF.Min(_min, _max), MathF.Max(_min, _max));
        // MathF.Round takes halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = ClampValue(input);
        if (_value == v)
        {
            return;
        }
        // Stored and drawn before the event, so listeners see the new value in place.
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            _onValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (_fillRect is not null)
        {
            var image = _fillRect.GameObject.GetComponent<Image>();
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (image is not null && image.Type == ImageType.Filled)
            {
                // A filled image keeps the full parent area and shows the value through its fill
                // amount, so the anchors stay at 0 and 1 and the slider's direction is not
                // applied.
                image.FillAmount = n;
            }
            else if (Reversed)
            {
                // The fill grows from the far end: 0.25 from right to left covers 0.75 to 1.
                min = With(min, axis, 1 - n);
            }
            else
            {
                max = With(max, axis, n);
            }
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect is not null)
        {
            // Both anchors meet at the value on the slider's axis and span the parent on the
            // other. At 0.25 reversed, the handle sits at 0.75.
            float at = Reversed ? 1 - n : n;
            _handleRect.AnchorMin = With(Vector2.Zero, axis, at);
            _handleRect.AnchorMax = With(Vector2.One, axis, at);
        }
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private bool MayDrag(PointerEventData e) => IsActiveAndEnabled && IsInteractable() && e.Button == PointerButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Returning before the base call means a press that may not drag neither selects the
        // slider nor marks it pressed.
        if (!MayDrag(eventData))
        {
            return;
        }
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        if (_handleRect is not null && _handleRect.ContainsScreenPoint(eventData.PressPosition)
            && _handleRect.ScreenToLocal(eventData.PressPosition, out var local))
        {
            // Grabbing the handle keeps it where it was grabbed instead of jumping its centre to the pointer.
            _offset = local;
        }
        else
        {
            // A press off the handle moves the value to the pointer at once, without waiting for a
            // drag.
            UpdateDrag(eventData);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Checked on each event, so disabling the slider during a drag stops it from following.
        if (MayDrag(eventData))
        {
            UpdateDrag(eventData);
        }
    }

    /// <summary>
    /// Lets the value follow the pointer from the first small movement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    private void UpdateDrag(PointerEventData e)
    {
        // The anchors are relative to the parent, so the pointer has to be measured in that same
        // rectangle. The handle's parent comes first, then the fill's, then the slider itself.
        var area = (_handleRect?.Parent as RectTransform) ?? (_fillRect?.Parent as RectTransform) ?? (RectTransform)Transform;
        int axis = Axis;
        var r = area.Rect;
        float size = Get(r.Size, axis);
        // Also avoids dividing by zero on an area that has no size yet.
        if (size <= 0 || !area.ScreenToLocal(e.Position, out var cursor))
        {
            return;
        }
        cursor -= r.Min;
        // On a 200 wide track, a cursor 60 from the start with a grab offset of 10 gives 50 / 200
        // = 0.25, or 0.75 when reversed. Beyond the ends it stops at 0 or 1.
        float val = Math.Clamp(Get(cursor - _offset, axis) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1f - val : val;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        // Replaces the event with the one made for the clone map, after the base class has done
        // its part.
        _onValueChanged = _onValueChanged.CloneFor(map);
    }
}
