using System.Collections;
using Partsy.Animation;
using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Animation;
using Partsy.Engine.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.Timing;
using Partsy.Engine.UI;
using R3;

namespace Partsy.PrizeCars;

/// <summary>
/// The prize scene: a new car is drawn and saved as the scene opens; the gift flies in, its paper is torn off tap by
/// tap (each tap scrubs the held tearing animation one piece further), the box is knocked on until it opens, and the
/// car comes out. The gift's animation announces "startFrameAnim" (arrived), "OpenPrize" (the lid pops) and "endOpen"
/// (the car is out), and takes the triggers "tryOpen" and "ShowCar". The scene then goes to the garage.
/// </summary>
public sealed class PrizeSceneController : Behaviour
{
    public const string StartFrameAnimEvent = "startFrameAnim";
    public const string OpenPrizeEvent = "OpenPrize";
    public const string EndOpenEvent = "endOpen";
    public const string TryOpenTrigger = "tryOpen";
    public const string ShowCarTrigger = "ShowCar";

    public Button? _main;
    public Button? _closeBtn;
    public GameObject[] pices = [];
    public Animator? _mainAnimator;
    public Image? _topImg;
    public Image? _blockPane;
    public EndAnimationListerner? _enadFlyAnim;
    public GameObject? _flyPrize;
    public Image? _mainImg;
    public int openClick = 2;
    public RectTransform? _carContent;
    public AudioClip? _prizeSound;
    public AudioClip? _paper;
    public AudioClip? _showCarSound;
    public AudioClip? _beepSound;
    public int _currPrize;
    public int currClick;
    public CurrState _currState = CurrState.fly;
    public Car? _newCarObj;
    public float secShowCar = 4f;
    public float _waitHandHelp = 10f;
    public GameObject? _handHelp;

    /// <summary>The waiting gift's gentle rocking, stopped when the box opens.</summary>
    public Partsy.Animation.Sway? _idleSway;
    public float _lastClick;

    private Routine? _waitHelp;

    // The next prize car, drawn while the scene is on its way (see DrawAhead).
    private static CarInfo? _drawnAhead;

    /// <summary>
    /// Draws the next prize car ahead, as the scene is on its way, so that only its model's pictures are read ahead;
    /// the scene's start takes it (and saves it) instead of drawing one.
    /// </summary>
    public static CarInfo DrawAhead()
    {
        var car = GameController.Data.CarData.CreateNewCar(GameController.PlayerData.CarSaves.CarsInfo);
        _drawnAhead = car;
        return car;
    }

    public static void Reset() => _drawnAhead = null;

    public CurrState State => _currState;

    protected override void Start()
    {
        Show(_blockPane, false);
        _flyPrize?.SetActive(true);
        _main?.OnClick.AddListener(ClickPrize);
        _closeBtn?.OnClick.AddListener(ClickClose);
        foreach (var p in pices)
        {
            p.SetActive(false);
        }
        if (_enadFlyAnim is not null)
        {
            _enadFlyAnim.addEvent(new(StartFrameAnimEvent, EndAnimationListerner.eventsType.oneShot, _ => StartFrameAnim()));
            _enadFlyAnim.addEvent(new(EndOpenEvent, EndAnimationListerner.eventsType.oneShot, _ => OnEndOpenAnim()));
            _enadFlyAnim.addEvent(new(OpenPrizeEvent, EndAnimationListerner.eventsType.oneShot, _ => OnOpenPrizeAnim()));
        }
        CreateCar();
        CarSceneController.ShowLastCar();
        AudioController.PlaySound(_prizeSound, 1);
        _handHelp?.SetActive(false);
        StartWaitHelp();
    }

    /// <summary>Draws the new car and saves it at once, then builds it under the car spot.</summary>
    private void CreateCar()
    {
        var data = GameController.Data.CarData;
        var saves = GameController.PlayerData.CarSaves;
        var car = _drawnAhead ?? data.CreateNewCar(saves.CarsInfo);
        _drawnAhead = null;
        bool saved = saves.AddNew(car);
        GameCounters.Add("cars_won");
        if (saved)
        {
            // The line says the car is on disk: the reliability suite counts these against the saved list.
            Debug.Log($"prize car {car} saved ({saves.CarsInfo.Length} in the garage)");
        }
        else
        {
            GameCounters.Add("cars_unsaved");
            Debug.LogWarning($"prize car {car} is not saved yet: {Prefs.SaveFailure}");
        }
        // The car is built before the scene's first frame, so it is there when the gift opens.
        Scenes.BeforeFirstFrame(data.LoadCars([car], null, cars =>
        {
            if (cars.Length == 0 || cars[0] is null)
            {
                return;
            }
            if (_carContent is not null)
            {
                cars[0].Transform.SetParent(_carContent, false);
            }
            _newCarObj = cars[0];
        }));
    }

    /// <summary>The gift has arrived: hold the tearing at its start for the taps to scrub through.</summary>
    private void StartFrameAnim()
    {
        if (_mainAnimator is not null)
        {
            _mainAnimator.Speed = 0;
            _mainAnimator.Play(_mainAnimator.GetCurrentStateInfo(0).Name, 0, 0);
        }
        Show(_topImg, true);
        _currState = CurrState.clicks;
        // A normal moment of the scene, so it is logged as information.
        Debug.Log("StartFrameAnim");
    }

    private void OnOpenPrizeAnim()
    {
        AudioController.PlaySound(_showCarSound, 1);
        // The car comes out straight: the waiting gift's rocking ends here.
        if (_idleSway is not null)
        {
            _idleSway.Enabled = false;
        }
    }

    private void OnEndOpenAnim()
    {
        if (_newCarObj is not null && Alive(_newCarObj))
        {
            _newCarObj.PlayAnim();
        }
        Reactive.Timer(secShowCar).Subscribe(_ => GoToGarage()).AddTo(this);
    }

    public void ClickPrize()
    {
        StartWaitHelp();
        _lastClick = Time.TimeSinceLevelLoad;
        switch (_currState)
        {
            case CurrState.clicks:
                Tear();
                break;
            case CurrState.opening:
                if (currClick >= openClick)
                {
                    _currState = CurrState.showCar;
                    _mainAnimator?.SetTrigger(ShowCarTrigger);
                }
                else
                {
                    _mainAnimator?.SetTrigger(TryOpenTrigger);
                    currClick++;
                }
                break;
        }
    }

    private void Tear()
    {
        int n = pices.Length;
        if (_currPrize == 0)
        {
            Show(_topImg, false);
        }
        if (_currPrize < n)
        {
            _mainAnimator?.Play(_mainAnimator.GetCurrentStateInfo(0).Name, 0, _currPrize / (float)n);
            pices[_currPrize].SetActive(true);
            _currPrize++;
            AudioController.PlaySound(_paper, 1);
        }
        if (_currPrize >= n)
        {
            if (_mainAnimator is not null)
            {
                _mainAnimator.Speed = 1;
            }
            _currState = CurrState.opening;
        }
    }

    public void ClickClose() => GoToGarage();

    private void GoToGarage()
    {
        Show(_blockPane, true);
        Scenes.Load(SceneNames.CarScene);
    }

    /// <summary>Starts the idle wait unless one is running; the hand hides at once.</summary>
    private void StartWaitHelp()
    {
        if (_waitHelp is not null)
        {
            return;
        }
        _waitHelp = StartCoroutine(Wait());
    }

    private IEnumerator Wait()
    {
        _handHelp?.SetActive(false);
        yield return new WaitForSeconds(_waitHandHelp - (Time.TimeSinceLevelLoad - _lastClick));
        while (Time.TimeSinceLevelLoad - _lastClick < _waitHandHelp)
        {
            yield return new WaitForSeconds(_waitHandHelp - (Time.TimeSinceLevelLoad - _lastClick));
        }
        ShowHelpHand();
        _waitHelp = null;
    }

    private void ShowHelpHand()
    {
        if (_currState is CurrState.clicks or CurrState.opening)
        {
            _handHelp?.SetActive(true);
        }
    }

    private static void Show(Graphic? g, bool on) => g?.GameObject.SetActive(on);
}
