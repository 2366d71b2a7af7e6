using System.Collections;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;
using Partsy.Engine.UI;

namespace Partsy.PrizeCars;

/// <summary>
/// The horizontal scroll view of the garage's pages: the child drags and flings it, and once the fling has slowed
/// down it glides to the nearest page. It reports its motion through <see cref="OnChangeState"/>.
/// </summary>
public sealed class ScrollCars : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The page chosen by the latest snap, kept for the whole process.</summary>
    public static int curr;

    public ScrollRect? _scroll;
    public float _minVelocity = 100f;
    public float _secMoveToPos = 1f;
    public float _widthFrame;
    public int _countFrame;

    private state _currState = state.stop;
    private Routine? _moveToPosDisp;
    private bool _isDragging;
    private float prevPos;

    /// <summary>Raised with the old and the new state on each change of <see cref="State"/>.</summary>
    public event Action<state, state>? OnChangeState;

    public state State
    {
        get => _currState;
        set
        {
            if (value == state.dragging)
            {
                StopGlide();
            }
            if (_currState == value)
            {
                return;
            }
            var old = _currState;
            _currState = value;
            OnChangeState?.Invoke(old, value);
        }
    }

    /// <summary>0 with the first page at the left edge, 1 with the last.</summary>
    public float NormalizePos => _scroll?.HorizontalNormalizedPosition ?? 0;

    public void Ini(float widthFrame, int countFrame)
    {
        _widthFrame = widthFrame;
        _countFrame = countFrame;
        _scroll?.Content?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, countFrame * widthFrame);
    }

    public void OnBeginDrag(PointerEventData eventData) => Dragged();

    public void OnDrag(PointerEventData eventData) => Dragged();

    public void OnEndDrag(PointerEventData eventData)
    {
        State = state.dumping;
        _isDragging = false;
    }

    private void Dragged()
    {
        State = state.dragging;
        _isDragging = true;
    }

    protected override void Update()
    {
        if (_currState != state.dumping || _scroll is null)
        {
            return;
        }
        float pos = NormalizePos;
        if (MathF.Abs(_scroll.Velocity.X) < _minVelocity || (!_isDragging && pos == prevPos))
        {
            MoveToNearPos();
        }
        prevPos = pos;
    }

    /// <summary>
    /// Glides to the nearest page within 1/n of the position. When no page is that near (the content is pulled past an end),
    /// the view stays released, so the check runs again as the content springs back.
    /// </summary>
    public void MoveToNearPos()
    {
        int n = _countFrame;
        float p = NormalizePos;
        float step = n > 1 ? 1f / (n - 1) : 0;
        // The nearest page of those within 1/n: with many pages that window spans nearly a page either side, so the
        // first page found in it could be the one a child dragged most of the way away from.
        int page = -1;
        float nearest = 1f / n;
        for (int i = 0; i < n; i++)
        {
            float d = MathF.Abs(p - step * i);
            if (d < nearest)
            {
                nearest = d;
                page = i;
            }
        }
        if (page < 0)
        {
            return;
        }
        State = state.moveToPos;
        curr = page;
        StopGlide();
        _moveToPosDisp = StartCoroutine(Glide(step * page));
    }

    private IEnumerator Glide(float target)
    {
        float s = NormalizePos;
        float t = 0;
        while (t < _secMoveToPos)
        {
            SetPos(Mathf.Lerp(s, target, t / _secMoveToPos));
            yield return null;
            t += Time.DeltaTime;
        }
        SetPos(target);
        _moveToPosDisp = null;
        State = state.stop;
    }

    private void SetPos(float value)
    {
        if (_scroll is not null)
        {
            _scroll.HorizontalNormalizedPosition = value;
        }
    }

    private void StopGlide()
    {
        if (_moveToPosDisp is not null)
        {
            StopCoroutine(_moveToPosDisp);
            _moveToPosDisp = null;
        }
    }

    internal static void Reset() => curr = 0;
}
