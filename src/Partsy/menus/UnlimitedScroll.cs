using System.Collections;
using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.Timing;
using Partsy.Engine.UI;

namespace Partsy.Menus;

/// <summary>
/// An endless horizontal carousel: its elements (layout rectangles, children of the carousel, anchored and pivoted
/// at its centre) form a ring that wraps around. It can be dragged and thrown; a throw decays, then the ring either
/// snaps the element nearest to the centre into the centre (<see cref="stayOnIndex"/>) or keeps drifting, steered
/// by the device's tilt when the tilt switch is on. Optional step buttons move one element at a time.
/// </summary>
public sealed class UnlimitedScroll : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Tilt (in g) below which the device counts as level.</summary>
    public const float TiltDeadZone = 0.08f;

    /// <summary>Ring speed per g of tilt, local units per second.</summary>
    public const float TiltGain = 500f;

    /// <summary>Drift of a level device, local units per second (to the right).</summary>
    public const float LevelDrift = 10f;

    /// <summary>A throw slower than this (units per physics step) lets a resting carousel snap.</summary>
    public const float SnapBelowThrow = 3f;

    /// <summary>A throw slower than this (units per physics step) stops.</summary>
    public const float ThrowRest = 0.1f;

    /// <summary>A snap's glide ends once its target stands this close to the centre; the rest is closed at once.</summary>
    public const float SnapTolerance = 10f;

    /// <summary>Raised after every displacement of the ring, with the displacement just applied.</summary>
    public event Action<Vector3>? OnMove;

    public event ChangeState? OnChangeState;

    /// <summary>Gap between neighbouring elements, local units.</summary>
    public float offsetElements;

    /// <summary>Drift speed when the tilt gives none; a positive value drifts the elements towards negative x.</summary>
    public float defaultSpeed;

    /// <summary>Decay rate per second of the throw and of the snap approach.</summary>
    public float fadingPover = 0.9f;

    /// <summary>Step to the next / previous element; hidden only while a finger drags the ring, so taps during a glide count.</summary>
    public Button? rightButton;

    public Button? leftButton;

    /// <summary>True: the ring comes to rest with an element centred; false: it drifts without end.</summary>
    public bool stayOnIndex;

    /// <summary>Circumference of the ring.</summary>
    public float screenDelta;

    public bool drag;
    public bool btnScroll;
    public bool freez;

    /// <summary>Throw velocity: the pointer's last horizontal movement, applied once per physics step after release.</summary>
    public float lastDragDelta;

    public StateOfMove state = StateOfMove.SlizeMove;

    /// <summary>Index in the ring of the target (selected) element.</summary>
    public int MoveToIndex;

    private Routine? _btnScrollCorout;
    private Routine? _snap;

    /// <summary>Set by the physics step while the tilt moves a resting carousel: no snap runs meanwhile.</summary>
    private bool _tilting;
    private readonly List<RectTransform> childs = new();
    private RectTransform? _rectTransform;

    public RectTransform[] Childs => childs.ToArray();

    public int Count => childs.Count;

    public RectTransform RectTransform => _rectTransform ??= (RectTransform)Transform;

    /// <summary>The element at <see cref="MoveToIndex"/>, or null when there is none.</summary>
    public RectTransform? SelectedItem => MoveToIndex >= 0 && MoveToIndex < childs.Count ? childs[MoveToIndex] : null;

    public float OffsetElements
    {
        get => offsetElements;
        set => offsetElements = value;
    }

    public bool IsFreez
    {
        get => freez;
        set => freez = value;
    }

    /// <summary>The element at a ring index.</summary>
    public RectTransform this[int index] => childs[index];

    /// <summary>Builds the ring: each element becomes a child, element 0 stands at the centre and the rest follow to the right.</summary>
    public void Init(RectTransform[] elements)
    {
        float sum = 0;
        foreach (var e in elements)
        {
            e.SetParent(Transform, false);
            childs.Add(e);
            sum += Width(e) + offsetElements;
        }
        screenDelta = sum;
        float p = screenDelta / 2;
        int n = childs.Count;
        for (int j = 0; j < n; j++)
        {
            childs[j].LocalPosition = new Vector3(Mathf.Repeat(p, screenDelta) - screenDelta / 2, 0, 0);
            p += offsetElements + Width(childs[j]) / 2 + Width(childs[(j + 1) % n]) / 2;
        }
        leftButton?.OnClick.AddListener(MoveToPrev);
        rightButton?.OnClick.AddListener(MoveToNext);
    }

    /// <summary>Displaces every element by delta.x, wrapping around the ring, then tells the listeners.</summary>
    public void Move(Vector3 delta)
    {
        for (int i = 0; i < childs.Count; i++)
        {
            var c = childs[i];
            c.LocalPosition = new Vector3(Wrap(c.LocalPosition.X + delta.X), 0, 0);
        }
        OnMove?.Invoke(delta);
    }

    /// <summary>A position brought into the ring's half-open range around the centre.</summary>
    public float Wrap(float x) => Mathf.Repeat(x + screenDelta / 2, screenDelta) - screenDelta / 2;

    /// <summary>The physics step: drift and throw while moving freely, and the start of a snap once the throw has died down.</summary>
    protected override void FixedUpdate() => PhysicsStep(Time.DeltaTime);

    internal void PhysicsStep(float dt)
    {
        if (drag || btnScroll || freez)
        {
            return;
        }
        float a = InputState.Acceleration.X;
        float speed = MathF.Abs(a) > TiltDeadZone ? -TiltGain * a : -LevelDrift;
        // The switch is read at every step, on exactly when the settings window shows it on (a missing key is off).
        bool tiltOn = Prefs.GetInt(AccelerationState.accelerationName, AccelerationState.Absent) == 1;
        if (!tiltOn)
        {
            speed = 0;
        }
        // A carousel that rests on an entry leaves it while the device is tilted and rests again once it is level.
        _tilting = tiltOn && stayOnIndex && MathF.Abs(a) > TiltDeadZone;
        if (_tilting && state != StateOfMove.SlizeMove)
        {
            var was = state;
            state = StateOfMove.SlizeMove;
            OnChangeState?.Invoke(was, StateOfMove.SlizeMove, true);
        }
        if (state == StateOfMove.SlizeMove)
        {
            if (speed == 0)
            {
                speed = defaultSpeed;
            }
            Move(new Vector3(lastDragDelta - speed * dt, 0, 0));
        }
        if (lastDragDelta != 0 && state == StateOfMove.SlizeMove)
        {
            lastDragDelta -= lastDragDelta * fadingPover * dt;
        }
        if (MathF.Abs(lastDragDelta) < ThrowRest)
        {
            lastDragDelta = 0;
        }
        if (MathF.Abs(lastDragDelta) < SnapBelowThrow && stayOnIndex && state == StateOfMove.SlizeMove && !_tilting)
        {
            MoveToIndex = NearestToCentre();
            var old = state;
            state = StateOfMove.MoveToIndex;
            OnChangeState?.Invoke(old, StateOfMove.MoveToIndex, true);
            StartSnap();
        }
    }

    /// <summary>
    /// Starts the glide to the current target. One glide runs at a time: a step or skip while the ring still moves
    /// retargets it from where the ring stands, so quick taps on an arrow add up.
    /// </summary>
    private void StartSnap()
    {
        if (_snap is not null)
        {
            StopCoroutine(_snap);
        }
        _snap = StartCoroutine(MoveToIndexCarutine());
    }

    /// <summary>The element nearest to the centre; on an exact tie the later one.</summary>
    public int NearestToCentre()
    {
        float min = float.MaxValue;
        int best = 0;
        for (int i = 0; i < childs.Count; i++)
        {
            float d = MathF.Abs(childs[i].AnchoredPosition.X);
            if (d <= min)
            {
                min = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Glides the target element towards the centre, removing a share of the offset every frame.</summary>
    private IEnumerator MoveToIndexCarutine()
    {
        lastDragDelta = 0;
        if ((uint)MoveToIndex >= (uint)childs.Count)
        {
            // An empty ring (a menu whose entries could not be made) has nothing to glide: it just comes to rest.
            var was = state;
            state = StateOfMove.NotMove;
            OnChangeState?.Invoke(was, StateOfMove.NotMove, false);
            _snap = null;
            yield break;
        }
        var target = childs[MoveToIndex];
        while (MathF.Abs(target.AnchoredPosition.X) > SnapTolerance && !Interrupted)
        {
            yield return null;
            float x = target.AnchoredPosition.X;
            Move(new Vector3(-x * fadingPover * Time.DeltaTime, 0, 0));
        }
        if (!Interrupted)
        {
            // Close the last few units, so the entry rests exactly in the centre.
            float rest = target.AnchoredPosition.X;
            if (rest != 0)
            {
                Move(new Vector3(-rest, 0, 0));
            }
            var old = state;
            state = StateOfMove.NotMove;
            OnChangeState?.Invoke(old, StateOfMove.NotMove, false);
            ShowButtons(true);
        }
        _snap = null;
    }

    private bool Interrupted => drag || btnScroll || freez || _tilting;

    public void MoveToNext() => StepBy(+1);

    public void MoveToPrev() => StepBy(-1);

    private void StepBy(int direction)
    {
        int n = childs.Count;
        if (n == 0)
        {
            return;
        }
        MoveToIndex = (MoveToIndex + n + direction) % n;
        OnChangeState?.Invoke(state, state, true);
        StartSnap();
    }

    /// <summary>Makes the element the target and glides it to the centre; nothing for an element not in the ring.</summary>
    public void SkipTo(RectTransform element)
    {
        int i = childs.IndexOf(element);
        if (i < 0)
        {
            return;
        }
        MoveToIndex = IndexFromTarget(i);
        OnChangeState?.Invoke(state, state, true);
        StartSnap();
    }

    /// <summary>Makes the element the target and moves it at once to where the previous target stood.</summary>
    public void SkipToImmediately(RectTransform element)
    {
        int i = childs.IndexOf(element);
        if (i < 0)
        {
            return;
        }
        int o = MoveToIndex;
        MoveToIndex = IndexFromTarget(i);
        float s = childs[o].LocalPosition.X - childs[i].LocalPosition.X;
        for (int k = 0; k < childs.Count; k++)
        {
            var c = childs[k];
            c.LocalPosition = new Vector3(Wrap(c.LocalPosition.X + s), 0, 0);
        }
    }

    private int IndexFromTarget(int i)
    {
        int n = childs.Count;
        int d = i - MoveToIndex;
        if (d < 0)
        {
            d += n;
        }
        return (MoveToIndex + d) % n;
    }

    /// <summary>Glides the ring by a distance over a time, the per-frame step falling linearly to zero.</summary>
    public void MoveToSec(float sec, float dist)
    {
        if (_btnScrollCorout is not null)
        {
            StopCoroutine(_btnScrollCorout);
            _btnScrollCorout = null;
            btnScroll = false;
        }
        _btnScrollCorout = StartCoroutine(Glide(sec, dist));
    }

    private IEnumerator Glide(float sec, float dist)
    {
        btnScroll = true;
        float frame = Time.DeltaTime > 0 ? Time.DeltaTime : Time.FixedDeltaTime;
        float n = sec / frame;
        float step = dist / n;
        float i = 0;
        while (n > i && !drag)
        {
            Move(new Vector3(step * (1 - i / n), 0, 0));
            yield return null;
            i += 1;
        }
        btnScroll = false;
        state = StateOfMove.SlizeMove;
        _btnScrollCorout = null;
    }

    /// <summary>Takes an element out of the ring (without destroying it) and lays the ring out again.</summary>
    public void RemoveChild(RectTransform element)
    {
        childs.Remove(element);
        MoveToIndex = Math.Max(0, MoveToIndex - 1);
        RecalculatePos();
    }

    /// <summary>Lays the ring out again with the target at the centre and the others following it to the right.</summary>
    public void RecalculatePos()
    {
        float sum = 0;
        foreach (var c in childs)
        {
            sum += Width(c) + offsetElements;
        }
        screenDelta = sum;
        var selected = SelectedItem;
        int a = selected is null ? -1 : childs.IndexOf(selected);
        int n = childs.Count;
        float p = screenDelta / 2;
        for (int i = 0; i < n; i++)
        {
            int k = (int)Mathf.Repeat(a + i, n);
            childs[k].LocalPosition = new Vector3(Mathf.Repeat(p, screenDelta) - screenDelta / 2, 0, 0);
            p += Width(childs[k]) + offsetElements;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        drag = true;
        var old = state;
        state = StateOfMove.Drag;
        OnChangeState?.Invoke(old, StateOfMove.Drag, true);
        ShowButtons(false);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // The finger's movement in pixels, in the ring's own units, so the ring stays under the finger.
        float pixelsPerUnit = Transform.LossyScale.X;
        lastDragDelta = pixelsPerUnit > 0 ? eventData.Delta.X / pixelsPerUnit : eventData.Delta.X;
        Move(new Vector3(lastDragDelta, 0, 0));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        drag = false;
        state = StateOfMove.SlizeMove;
        ShowButtons(true);
    }

    private void ShowButtons(bool show)
    {
        if (Alive(rightButton))
        {
            rightButton!.GameObject.SetActive(show);
        }
        if (Alive(leftButton))
        {
            leftButton!.GameObject.SetActive(show);
        }
    }

    private static float Width(RectTransform rt) => rt.Size.X;
}
