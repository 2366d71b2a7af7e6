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
/// The garage: builds every saved car, puts each into a car button, two rows of buttons four to a page (page p holds
/// cars 4p and 4p + 1 on top, 4p + 2 and 4p + 3 below), and starts the pager. After a prize it opens at the last page.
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
    public CarBtn[] _cars = [];

    /// <summary>Shown when there is no car yet.</summary>
    public GameObject? _emptyHint;

    private static bool _showLastCar;
    private float _start;
    private float _canvasWidth;
    private float _marginX;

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
        _canvasWidth = MathF.Round(Graphics.Backend.ScreenWidth / CanvasToScreen()) - 1;
        _marginX = _canvasWidth * 0.5f;
        _close?.OnClick.AddListener(Close);
        _progressPane?.Show(false);
        _start = Time.GameTime;
        var saves = GameController.PlayerData.CarSaves;
        StartCoroutine(GameController.Data.CarData.LoadCars(saves.CarsInfo, Progress, Layout));
        AdsController.TryShowInterstitial();
    }

    /// <summary>The loading pane comes up only when the cars take longer than a moment.</summary>
    protected override void Update()
    {
        if (!Loaded && _progressPane is not null && !_progressPane.GameObject.ActiveSelf && Time.GameTime - _start >= _showPaneAfter)
        {
            _progressPane.Show(true);
        }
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

    private void Layout(Car[] cars)
    {
        int n = cars.Length;
        _cars = new CarBtn[n];
        for (int k = 0; k < n; k++)
        {
            var car = cars[k];
            car.Name = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            int row = k / 2 % 2;
            var btn = Instantiate(_carBtnPref!, row == 0 ? _topLine : _bottomLine);
            btn.Rect.AnchorMin = new Vector2(0, 0.5f);
            btn.Rect.AnchorMax = new Vector2(0, 0.5f);
            btn.Ini(car);
            btn.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            int column = k / 2 - row + k % 2;
            btn.Transform.LocalPosition = new Vector3(_marginX * 0.5f + _marginX * column, 0, car.Transform.LocalPosition.Z);
            _cars[k] = btn;
        }
        _emptyHint?.SetActive(n == 0);
        _pageController?.Ini((n - 1) / 4 + 1, _canvasWidth);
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
        foreach (var c in _cars)
        {
            if (Alive(c))
            {
                c.Interactable = now == state.stop;
            }
        }
    }

    internal static void Reset() => _showLastCar = false;
}
