using System.Collections;
using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;
using Partsy.Engine.UI;

namespace Partsy.PrizeCars;

/// <summary>
/// The garage's pager: the arrows move the rows of cars one page at a time, the scroll bar and the arrows follow the
/// current page, the last page can be shown at once, and the play button goes back to the game. While the pages
/// move, by the arrows or by the scroll view, the arrows are locked.
/// </summary>
public sealed class PageController : Behaviour
{
    public Button? _leftBtn;
    public Button? _rightBtn;
    public Button? _playBtn;
    public Image? _scrollBar;
    public RectTransform[] _lines = [];
    public GameObject? _progressBar;
    public ScrollCars? _scrollCars;
    public bool needScroll;
    public int _countFrames = 1;
    public float _widthFrame;
    public float sec = 0.5f;
    public int curr;

    private State _state = State.stop;
    private float _widthScrollBar;

    /// <summary>Progress 0..1 of the running page move.</summary>
    public event Action<float>? OnMove;

    public event Action<State>? OnChangeState;

    public State StateMove
    {
        get => _state;
        set
        {
            if (_state == value)
            {
                return;
            }
            _state = value;
            OnChangeState?.Invoke(value);
        }
    }

    protected override void Awake()
    {
        _leftBtn?.OnClick.AddListener(ClickArrowL);
        _rightBtn?.OnClick.AddListener(ClickArrowR);
        _playBtn?.OnClick.AddListener(ClickPlay);
        OnChangeState += ChangeState;
        if (_scrollCars is not null)
        {
            _scrollCars.OnChangeState += OnChangeScrollState;
        }
        needScroll = GameController.PlayerData.CarSaves.CarsInfo.Length > 4;
    }

    protected override void OnDestroy()
    {
        OnChangeState -= ChangeState;
        if (_scrollCars is not null)
        {
            _scrollCars.OnChangeState -= OnChangeScrollState;
        }
    }

    public void Ini(int countFrames, float widthFrame)
    {
        _scrollCars?.Ini(widthFrame, countFrames);
        _countFrames = countFrames;
        _widthFrame = widthFrame;
        ScrollCars.curr = 0;
        if (_scrollBar is not null)
        {
            var rt = _scrollBar.RectTransform;
            _widthScrollBar = rt.Size.X;
            rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _widthScrollBar / countFrames);
        }
        UpdateArrows();
        _progressBar?.SetActive(countFrames > 1);
    }

    /// <summary>The pages took a new width (the window was resized): the page in view stays in view.</summary>
    public void Resize(float widthFrame)
    {
        _widthFrame = widthFrame;
        _scrollCars?.Ini(widthFrame, _countFrames);
        foreach (var line in _lines)
        {
            line.AnchoredPosition = new Vector2(-widthFrame * curr, line.AnchoredPosition.Y);
        }
    }

    public void ClickArrowL()
    {
        if (StateMove != State.stop || curr <= 0)
        {
            return;
        }
        LockArrowBtns(true);
        StartCorout(true);
    }

    public void ClickArrowR()
    {
        if (StateMove != State.stop || curr >= _countFrames - 1)
        {
            return;
        }
        LockArrowBtns(true);
        StartCorout(false);
    }

    public void ClickPlay() => Scenes.Load(GameController.PlayerData.CurrItemKey is not null ? SceneNames.ItemsScene : SceneNames.PacksScene);

    public void LockArrowBtns(bool val)
    {
        if (_leftBtn is not null)
        {
            _leftBtn.Interactable = !val;
        }
        if (_rightBtn is not null)
        {
            _rightBtn.Interactable = !val;
        }
    }

    /// <summary>Shows the last page at once, without a move.</summary>
    public void MoveToLastPage()
    {
        curr = _countFrames - 1;
        ScrollCars.curr = curr;
        if (_lines.Length > 0)
        {
            float x0 = _lines[0].LocalPosition.X;
            SetLinesX(x0 - _widthFrame * curr);
        }
        UpdateArrows();
        PlaceThumb(curr / (float)_countFrames);
    }

    private void StartCorout(bool directionLeft)
    {
        int d = directionLeft ? -1 : 1;
        curr += d;
        float from = _lines.Length > 0 ? _lines[0].LocalPosition.X : 0;
        StartCoroutine(Move(from, from - _widthFrame * d));
    }

    private IEnumerator Move(float from, float to)
    {
        StateMove = State.move;
        float t = 0;
        while (t <= sec)
        {
            float x = Mathf.Lerp(from, to, sec <= 0 ? 1 : t / sec);
            SetLinesX(x);
            t += Time.DeltaTime;
            OnMove?.Invoke(to == from ? 1 : (x - from) / (to - from));
            yield return null;
        }
        SetLinesX(to);
        // The scroll view's page follows, so a drag after the arrows starts from where they left off.
        ScrollCars.curr = curr;
        LockArrowBtns(false);
        StateMove = State.stop;
    }

    private void SetLinesX(float x)
    {
        foreach (var line in _lines)
        {
            var p = line.LocalPosition;
            line.LocalPosition = new Vector3(x, p.Y, p.Z);
        }
    }

    private void ChangeState(State s)
    {
        if (s == State.move)
        {
            UpdateArrows();
        }
        else if (s == State.stop)
        {
            PlaceThumb(curr / (float)_countFrames);
        }
    }

    protected override void Update()
    {
        if (_scrollCars is null || _scrollCars.State == state.stop)
        {
            return;
        }
        PlaceThumb((_countFrames - 1) / (float)_countFrames * _scrollCars.NormalizePos);
        curr = ScrollCars.curr;
        UpdateArrows();
    }

    private void OnChangeScrollState(state old, state now) => LockArrowBtns(now != state.stop);

    private void UpdateArrows()
    {
        _leftBtn?.GameObject.SetActive(curr > 0 && needScroll);
        _rightBtn?.GameObject.SetActive(curr < _countFrames - 1);
    }

    /// <summary>Places the thumb at a fraction of the bar's full width.</summary>
    private void PlaceThumb(float fraction)
    {
        if (_scrollBar is null)
        {
            return;
        }
        var t = _scrollBar.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(_widthScrollBar * fraction, p.Y, p.Z);
    }
}
