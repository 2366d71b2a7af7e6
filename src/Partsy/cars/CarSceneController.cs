using System.Numerics;
using Partsy.Ads;
using Partsy.Core;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;
using Partsy.Engine.UI;
using Partsy.Menus;

namespace Partsy.PrizeCars;

/// <summary>
/// The garage: puts the saved cars into car buttons, two rows of buttons four to a page (page p holds cars 4p and
/// 4p + 1 on top, 4p + 2 and 4p + 3 below), and starts the pager. After a prize it opens at the last page. Only the
/// page in view and its neighbours are built: pages are built as they come near the view and dropped once they are
/// well away from it, so the garage costs the same with ten cars or ten thousand.
/// </summary>
public sealed class CarSceneController : Behaviour
{
    public RectTransform? _topLine;
    public RectTransform? _bottomLine;
    public GarageProgress? _progressPane;
    /// <summary>Seconds the cars may take to load before the loading pane shows; a quick load shows none.</summary>
    public float _showPaneAfter = 0.4f;
    public Button? _close;
    public Button? _leftBtn;
    public Button? _rightBtn;
    public PageController? _pageController;
    public CarBtn? _carBtnPref;
    public ScrollCars? _scrollCar;
    /// <summary>The car buttons in saved order; null for the cars of pages not built.</summary>
    public CarBtn?[] _cars = [];

    /// <summary>Pages built on each side of the page in view.</summary>
    public const int PagesAround = 1;

    /// <summary>A built page further than this from the page in view is dropped.</summary>
    public const int PagesKept = PagesAround + 1;

    /// <summary>Shown when there is no car yet.</summary>
    public GameObject? _emptyHint;

    private static bool _showLastCar;
    private float _start;
    private float _canvasWidth;
    private float _marginX;
    private (int W, int H) _fitScreen;
    private CarInfo[] _infos = [];
    private Sprite[] _wheels = [];
    private readonly Dictionary<Cars, LoadedCarParts> _parts = new();
    private int _pageCount = 1;
    private bool _interactable = true;
    private readonly List<int> _builtPages = new();
    private int _pagesShown = int.MinValue;

    public static bool ShowingLastCar => _showLastCar;

    /// <summary>Set when the garage has built and laid out its cars.</summary>
    public bool Loaded { get; private set; }

    /// <summary>Opens the garage at its last page (the newest car) on its next start.</summary>
    public static void ShowLastCar() => _showLastCar = true;

    protected override void Start()
    {
        if (_scrollCar is not null)
        {
            _scrollCar.OnChangeState += OnChangeScrollState;
        }
        _canvasWidth = CanvasWidth();
        _marginX = _canvasWidth * 0.5f;
        _fitScreen = (Graphics.Backend.ScreenWidth, Graphics.Backend.ScreenHeight);
        _close?.OnClick.AddListener(Close);
        _progressPane?.Show(false);
        _start = Time.GameTime;
        _infos = GameController.PlayerData.CarSaves.CarsInfo;
        _cars = new CarBtn?[_infos.Length];
        _pageCount = (_infos.Length - 1) / 4 + 1;
        StartCoroutine(BuildFirstPages());
        AdsController.TryShowInterstitial();
    }

    /// <summary>Builds the opening page and its neighbours a car a frame under the progress pane, then lays out.</summary>
    private System.Collections.IEnumerator BuildFirstPages()
    {
        int n = _infos.Length;
        if (n > 0)
        {
            _wheels = GameController.Data.CarData.LoadWheels();
            int first = _showLastCar ? _pageCount - 1 : 0;
            int from = Math.Max(0, (first - PagesAround) * 4), to = Math.Min(n, (first + PagesAround + 1) * 4);
            for (int k = from; k < to; k++)
            {
                BuildCar(k);
                Progress(k - from + 1, to - from);
                yield return null;
            }
        }
        Layout();
    }

    protected override void OnDestroy()
    {
        if (_scrollCar is not null)
        {
            _scrollCar.OnChangeState -= OnChangeScrollState;
        }
    }

    public void Close()
    {
        PacksSceneController.ReturnFromGarage();
        Scenes.Load(SceneNames.PacksScene);
    }

    private void Progress(int done, int all) => _progressPane?.Percent(done / (float)all);

    /// <summary>Screen pixels per canvas unit of the canvas this controller sits in.</summary>
    private float CanvasToScreen()
    {
        var scaler = Transform.Root.GameObject.GetComponent<CanvasScaler>();
        float f = scaler?.ComputeScaleFactor(Graphics.Backend.ScreenWidth, Graphics.Backend.ScreenHeight) ?? 1f;
        return f > 0 ? f : 1f;
    }

    /// <summary>The canvas's width in its units, one short, so a page never shows a sliver of the next.</summary>
    private float CanvasWidth() => MathF.Round(Graphics.Backend.ScreenWidth / CanvasToScreen()) - 1;

    /// <summary>A car on the shelf at half its full size.</summary>
    public const float ShelfScale = 0.5f;

    /// <summary>Share of a column's width a car may take before it is shrunk further.</summary>
    public const float ColumnFill = 0.92f;

    /// <summary>
    /// 1, or less for a car too wide for its column at shelf size (a tall window's page is narrow): a car never
    /// reaches into its neighbour's column or off the screen.
    /// </summary>
    public static float ColumnFit(float carWidth, float columnWidth)
        => carWidth <= 0 || columnWidth <= 0 ? 1f : MathF.Min(1f, columnWidth * ColumnFill / (carWidth * ShelfScale));

    private float ColumnFit(float carWidth) => ColumnFit(carWidth, _marginX);

    /// <summary>Car k in its button, at its place in its row.</summary>
    private void BuildCar(int k)
    {
        var car = GameController.Data.CarData.BuildCar(_infos[k], _parts, _wheels);
        car.Name = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int row = k / 2 % 2;
        var btn = Instantiate(_carBtnPref!, row == 0 ? _topLine : _bottomLine);
        btn.Rect.AnchorMin = new Vector2(0, 0.5f);
        btn.Rect.AnchorMax = new Vector2(0, 0.5f);
        btn.Ini(car);
        Place(k, btn);
        btn.Interactable = _interactable;
        _cars[k] = btn;
        int page = k / 4;
        if (!_builtPages.Contains(page))
        {
            _builtPages.Add(page);
        }
    }

    /// <summary>Car k's size and place on its row, by the width of a column.</summary>
    private void Place(int k, CarBtn btn)
    {
        float scale = ShelfScale * ColumnFit(btn.Rect.SizeDelta.X);
        btn.Transform.LocalScale = new Vector3(scale, scale, 1);
        int column = k / 2 - k / 2 % 2 + k % 2;
        var p = btn.Transform.LocalPosition;
        btn.Transform.LocalPosition = new Vector3(_marginX * 0.5f + _marginX * column, 0, p.Z);
    }

    /// <summary>
    /// The window took a new width: the pages and columns take the canvas's new width and every car on them its new
    /// size and place, the page in view staying in view. Waits while the pages move or a car is presented.
    /// </summary>
    private void FitNewWidth()
    {
        var screen = (Graphics.Backend.ScreenWidth, Graphics.Backend.ScreenHeight);
        if (screen == _fitScreen)
        {
            return;
        }
        float width = CanvasWidth();
        bool changed = MathF.Abs(width - _canvasWidth) >= 1;
        if (changed && (_scrollCar is { State: not state.stop } || _pageController is { StateMove: not State.stop }
            || _cars.Any(c => c is { _overrideCanvas: not null })))
        {
            return;
        }
        _fitScreen = screen;
        if (!changed)
        {
            return;
        }
        _canvasWidth = width;
        _marginX = width * 0.5f;
        for (int k = 0; k < _cars.Length; k++)
        {
            if (_cars[k] is { } btn)
            {
                Place(k, btn);
            }
        }
        _pageController?.Resize(width);
    }

    /// <summary>The page whose middle is nearest the middle of the screen.</summary>
    public int PageInView()
    {
        if (_topLine is null || _pageCount <= 1)
        {
            return 0;
        }
        float pagePx = _canvasWidth * CanvasToScreen();
        float lineX = _topLine.LocalToScreen(Vector2.Zero).X;
        int page = (int)MathF.Floor((Graphics.Backend.ScreenWidth * 0.5f - lineX) / pagePx);
        return Math.Clamp(page, 0, _pageCount - 1);
    }

    /// <summary>Builds the next missing car near the view (a page a frame at most) and drops pages far from it.</summary>
    protected override void Update()
    {
        // The loading pane comes up only when the cars take longer than a moment.
        if (!Loaded && _progressPane is not null && !_progressPane.GameObject.ActiveSelf && Time.GameTime - _start >= _showPaneAfter)
        {
            _progressPane.Show(true);
        }
        if (!Loaded || _infos.Length == 0)
        {
            return;
        }
        FitNewWidth();
        int page = PageInView();
        for (int i = _builtPages.Count - 1; i >= 0; i--)
        {
            if (Math.Abs(_builtPages[i] - page) > PagesKept && DropPage(_builtPages[i]))
            {
                _builtPages.RemoveAt(i);
            }
        }
        int budget = 4;
        for (int d = 0; d <= PagesAround && budget > 0; d++)
        {
            budget = FillPage(page + d, budget);
            if (d > 0)
            {
                budget = FillPage(page - d, budget);
            }
        }
        int only = PagesStill() ? page : -1;
        if (only != _pagesShown || budget < 4)
        {
            ShowPages(only);
        }
    }

    /// <summary>True while the pages stand still: no drag, no glide, no arrow's move.</summary>
    private bool PagesStill()
        => _scrollCar is not { State: not state.stop } && _pageController is not { StateMove: not State.stop };

    /// <summary>
    /// While the pages stand still only the page in view shows: the cars built beside it are off screen, and hidden
    /// they cost the canvas nothing to walk. They show again as soon as the pages move. -1 shows every built page.
    /// </summary>
    private void ShowPages(int only)
    {
        _pagesShown = only;
        foreach (int p in _builtPages)
        {
            for (int k = p * 4; k < Math.Min(_cars.Length, p * 4 + 4); k++)
            {
                if (_cars[k] is { } btn)
                {
                    btn.GameObject.SetActive(only < 0 || p == only || btn._overrideCanvas is not null);
                }
            }
        }
    }

    /// <summary>Builds up to <paramref name="budget"/> missing cars of a page; returns what is left of the budget.</summary>
    private int FillPage(int p, int budget)
    {
        if (p < 0 || p >= _pageCount || budget <= 0)
        {
            return budget;
        }
        for (int k = p * 4; k < Math.Min(_cars.Length, p * 4 + 4) && budget > 0; k++)
        {
            if (_cars[k] is null)
            {
                BuildCar(k);
                budget--;
            }
        }
        return budget;
    }

    /// <summary>Destroys the cars of a page, except one being presented; true when none is left.</summary>
    private bool DropPage(int p)
    {
        bool empty = true;
        for (int k = p * 4; k < Math.Min(_cars.Length, p * 4 + 4); k++)
        {
            if (_cars[k] is not { } btn)
            {
                continue;
            }
            if (btn._overrideCanvas is null)
            {
                Destroy(btn.GameObject);
                _cars[k] = null;
            }
            else
            {
                empty = false;
            }
        }
        return empty;
    }

    private void Layout()
    {
        int n = _infos.Length;
        _emptyHint?.SetActive(n == 0);
        _pageController?.Ini(_pageCount, _canvasWidth);
        if (_showLastCar)
        {
            _pageController?.MoveToLastPage();
            _showLastCar = false;
        }
        _progressPane?.Show(false);
        Loaded = true;
    }

    /// <summary>Car buttons take taps only while the pages stand still.</summary>
    public void OnChangeScrollState(state old, state now)
    {
        if ((old == state.stop) == (now == state.stop))
        {
            return;
        }
        _interactable = now == state.stop;
        foreach (var c in _cars)
        {
            if (c is not null && Alive(c))
            {
                c.Interactable = _interactable;
            }
        }
    }

    internal static void Reset() => _showLastCar = false;
}
