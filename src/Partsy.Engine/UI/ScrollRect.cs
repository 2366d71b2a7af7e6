/*
 * Scrolls a content rectangle behind a viewport by dragging, inertia and an elastic or hard edge.
 * The drag handlers place the content directly while the pointer moves; LateUpdate then either
 * lets it glide and spring back after release or, during the drag, estimates the velocity to
 * release it with. All edge arithmetic rests on two cached rectangles in viewport units, which
 * UpdateBounds must refresh before CalculateOffset or the normalized position reads them.
 * LateUpdate ends by comparing bounds and position with the previous frame's and raises the change
 * event from there.
 */
using System.Numerics;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Engine.UI;

/// <summary>
/// Decides what CalculateOffset and its callers do at the edges: Unrestricted always yields a zero
/// correction, Clamped applies it in full, and Elastic applies it softened during a drag and
/// through a spring afterwards.
/// </summary>
public enum MovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stays within the viewport's edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside the viewport; after release it keeps its velocity and
/// slows down by <see cref="DecelerationRate"/> per second. Positions are the content's anchored position; the
/// normalized position is 0 with the content's left (bottom) edge at the viewport's and 1 with its right (top)
/// edge at the viewport's. Other behaviours on the same object receive the same drag events.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private UiEvent<Vector2> _onValueChanged = new();
    /// <summary>
    /// Kept per axis: measured from the content's movement during a drag, then decayed or handed to
    /// the spring in LateUpdate.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Press point in viewport units. Together with _contentStartPosition it stays fixed for the
    /// whole drag, so both must be set before _dragging becomes true.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Content position at the end of the last LateUpdate, used both for the drag velocity and to
    /// detect movement.
    /// </summary>
    private Vector2 _prevPosition;
    private Rect _viewBounds;
    /// <summary>
    /// In the same units as _viewBounds and never smaller than it on either axis while there is
    /// content, because UpdateBounds pads small content.
    /// </summary>
    private Rect _contentBounds;
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;

    /// <summary>
    /// With no content the handlers and LateUpdate do nothing, and the normalized position reads 0.
    /// </summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// A disabled axis ignores dragging, inertia and edge correction, but the normalized position
    /// setters do not check these flags and can still move it.
    /// </summary>
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back after an elastic over-pull.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When off, no velocity is measured during a drag and any leftover is dropped; the elastic
    /// spring still works.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Raised with the normalized position when the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged => _onValueChanged;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>
    /// Without a Viewport the object's own transform must be a RectTransform, or the cast throws.
    /// </summary>
    public RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Content that is over-pulled still springs back, since LateUpdate also acts on a non-zero
    /// edge offset.
    /// </summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            // A press catches gliding content at once, even if it never turns into a drag.
            _velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null)
        {
            return;
        }
        UpdateBounds();
        // Measured from the press, so the content keeps to the finger over the drag threshold as well.
        if (!ViewRect.ScreenToLocal(eventData.PressPosition, out _pointerStartLocal))
        {
            // _dragging stays false here, so the OnDrag calls that follow are ignored unless an
            // earlier drag is still marked as running.
            return;
        }
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null)
        {
            return;
        }
        if (!ViewRect.ScreenToLocal(eventData.Position, out var local))
        {
            return;
        }
        UpdateBounds();
        // Computed from the start of the drag rather than added up per event, so rounding and edge
        // corrections do not accumulate. With the content starting at 100 and the pointer going
        // from 50 to 80, the position is 130.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // The bounds were measured at the current position, so the proposed move is passed as a
        // difference from it.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0)
            {
                // The position now sits exactly on the edge, and subtracting the softened offset
                // lets part of the pull show. Pulled 100 too far right in a 200 wide view,
                // offset.X is -100, RubberDelta gives about -43.1, and the content ends 43.1 past
                // the edge.
                position.X -= RubberDelta(offset.X, _viewBounds.Width);
            }
            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
            }
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            _dragging = false;
        }
    }

    protected override void OnEnable()
    {
        if (Content is not null)
        {
            UpdateBounds();
            // Sets the baseline, so that the first LateUpdate does not report the initial layout
            // as a change.
            UpdatePrevData();
        }
    }

    protected override void OnDisable()
    {
        // A drag cut short by disabling does not resume on enabling; it takes a new OnBeginDrag.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        var content = Content;
        if (content is null)
        {
            return;
        }
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A zero dt skips both the movement and the velocity estimate below, which divides by it.
        // The content is left alone once it is inside the edges and at rest.
        if (dt > 0 && !_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = Axis(offset, axis);
                float v = Axis(_velocity, axis);
                float p = Axis(position, axis);
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    // The spring takes over the current velocity, so a glide that crosses the edge
                    // runs on smoothly before turning back. Speeds below 1 unit per second are cut
                    // to 0 so the motion ends.
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }
                }
                else if (Inertia)
                {
                    // The power of dt makes the slowdown independent of frame rate: at 0.135, a
                    // speed of 1000 falls to about 367 after half a second, in one step or in
                    // many.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                position = With(position, axis, p);
                _velocity = With(_velocity, axis, v);
            }
            if (MovementType == MovementType.Clamped)
            {
                // Content that the glide carried past an edge is put back on it within the same
                // frame.
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (content.AnchoredPosition - _prevPosition) / dt;
            // Smooths uneven pointer movement: a 0.02 second frame takes over 20% of the new
            // velocity, and a frame of 0.1 seconds or longer takes all of it. _prevPosition must
            // still hold the last frame's position here, so this comes before UpdatePrevData.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(dt * 10, 1));
        }
        // The bounds are compared too, so resizing the view or the content raises the event
        // without any scrolling.
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.AnchoredPosition != _prevPosition)
        {
            _onValueChanged.Invoke(NormalizedPosition);
            // Stored after the listeners ran, so a position they set through the normalized
            // properties does not raise the event again next frame.
            UpdatePrevData();
        }
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        // Callers must have checked that Content is set.
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        if (position != current)
        {
            content.AnchoredPosition = position;
            // Keeps the cached bounds in step with the new position for whatever reads them next.
            UpdateBounds();
        }
    }

    private float GetNormalizedPosition(int axis)
    {
        if (Content is null)
        {
            return 0;
        }
        // Reading therefore also refreshes the cached bounds.
        UpdateBounds();
        float contentSize = Axis(_contentBounds.Size, axis), viewSize = Axis(_viewBounds.Size, axis);
        float viewMin = Axis(_viewBounds.Min, axis), contentMin = Axis(_contentBounds.Min, axis);
        // Nothing is hidden on this axis, so the division below would be by zero; the answer is
        // just one end or the other.
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize))
        {
            return viewMin > contentMin ? 1 : 0;
        }
        // With a view of 0 to 100 and content from -50 to 250, this is 50 / 200 = 0.25.
        // Over-pulled content gives values below 0 or above 1.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        var content = Content;
        if (content is null)
        {
            return;
        }
        UpdateBounds();
        float hidden = Axis(_contentBounds.Size, axis) - Axis(_viewBounds.Size, axis);
        // The value is not clamped. For a 100 wide view starting at 0 and 300 wide content, 0.25
        // puts the content's left edge at -50.
        float contentMinTarget = Axis(_viewBounds.Min, axis) - value * hidden;
        var anchored = content.AnchoredPosition;
        // The shift is measured in viewport units and added to the anchored position unchanged, so
        // the two must share a scale.
        float target = Axis(anchored, axis) + contentMinTarget - Axis(_contentBounds.Min, axis);
        if (MathF.Abs(Axis(anchored, axis) - target) > 0.01f)
        {
            content.AnchoredPosition = With(anchored, axis, target);
            // Otherwise a running glide would carry the content away from the position just set.
            _velocity = With(_velocity, axis, 0);
            UpdateBounds();
        }
    }

    /// <summary>How far the content must move to sit back inside the viewport after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted)
        {
            return offset;
        }
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            // A negative minOffset is a gap at the left edge, a positive maxOffset a gap at the
            // right. The content is at least view-sized, so both cannot occur together. With both
            // left edges at 0 and delta 20, minOffset is -20 and the content must go 20 back. The
            // 0.001 margin absorbs rounding.
            float minOffset = _viewBounds.XMin - (min.X + delta.X);
            float maxOffset = _viewBounds.XMax - (max.X + delta.X);
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }
        if (Vertical)
        {
            float minOffset = _viewBounds.YMin - (min.Y + delta.Y);
            float maxOffset = _viewBounds.YMax - (max.Y + delta.Y);
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }
        return offset;
    }

    /// <summary>The viewport's rectangle and the content's bounds in viewport units; content smaller than the view counts as view-sized.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        var content = Content;
        if (content is null)
        {
            _contentBounds = default;
            return;
        }
        var r = content.Rect;
        // All four corners are converted because rotated content can have its extremes at any of
        // them.
        var a = ToView(view, content, new Vector2(r.XMin, r.YMin));
        var b = ToView(view, content, new Vector2(r.XMax, r.YMax));
        var c = ToView(view, content, new Vector2(r.XMin, r.YMax));
        var d = ToView(view, content, new Vector2(r.XMax, r.YMin));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var size = max - min;
        var center = (min + max) / 2;
        var pivot = content.Pivot;
        var excess = _viewBounds.Size - size;
        // The pivot decides on which side small content is padded, and so where it rests. For 40
        // wide content at the left of a 0 to 100 view with pivot 0, the centre moves from 20 to
        // 50, giving bounds of 0 to 100 with all the padding on the right.
        if (excess.X > 0)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Width;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Height;
        }
        _contentBounds = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    private static Vector2 ToView(RectTransform view, RectTransform content, Vector2 local)
    {
        // Going through world space takes in every transform between the content and the view.
        var world = content.TransformPoint(new Vector3(local, 0));
        var v = view.InverseTransformPoint(world);
        return new Vector2(v.X, v.Y);
    }

    private void UpdatePrevData()
    {
        // Copies the cached bounds as they are, so UpdateBounds must have run for the current
        // position.
        _prevPosition = Content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    /// <summary>How far an over-pull shows: less and less as it grows, never more than the view size.</summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards the target over about <paramref name="smoothTime"/> seconds.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps an elasticity of 0 from dividing by zero; the content then snaps back almost at
        // once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Do not overshoot the target.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        // This instance takes the event built for the clone map, which is why the field is not
        // readonly.
        _onValueChanged = _onValueChanged.CloneFor(map);
    }
}
