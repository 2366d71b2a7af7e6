using Partsy.Ads;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Hosting;
using Partsy.Engine.Storage;

namespace Partsy.Core;

/// <summary>
/// The process-wide holder of the data asset and the player's state, created once at start-up (or by the first
/// reader) and never torn down.
/// </summary>
public sealed class GameController
{
    public const string pathToData = "Data";

    private static GameController? _instance;

    private readonly Data _data;
    private readonly PlayerData _playerData = new();

    private GameController(Data data)
    {
        _data = data;
    }

    private const string DataSource = pathToData + ".json";

    /// <summary>The pictures that cannot be played, found on the thread pool; null once taken out of the data.</summary>
    private static Task<Dictionary<(string, string), string>>? _pictureCheck;

    public static Data Data
    {
        get
        {
            if (_instance is null)
            {
                Ini();
            }
            if (_pictureCheck is { IsCompleted: true } check)
            {
                _pictureCheck = null;
                var bad = check.GetAwaiter().GetResult();
                DataCheck.Clean(_instance!._data, DataSource, (pack, item) => bad.GetValueOrDefault((pack, item)));
            }
            return _instance!._data;
        }
    }

    public static PlayerData PlayerData
    {
        get
        {
            if (_instance is null)
            {
                Ini();
            }
            return _instance!._playerData;
        }
    }

    /// <summary>Raised once the holder exists; the ad pacing hooks attach here.</summary>
    public static event Action<GameController>? Created;

    private static Task<Data?>? _readAhead;

    /// <summary>Starts reading and parsing the data asset on the thread pool, for the holder's first reader.</summary>
    public static void ReadAhead()
    {
        if (_instance is not null || _readAhead is not null)
        {
            return;
        }
        _readAhead = Resources.ReadJsonAhead<Data>(pathToData);
    }

    /// <summary>
    /// The car catalogue for work on the thread pool: the data asset's being read ahead, or the holder's; null when
    /// the read ahead fails (the holder reads it again on the main thread, where that is reported).
    /// </summary>
    public static Task<PrizeCars.CarsData?> CarCatalogueAhead()
    {
        if (_instance is not null)
        {
            return Task.FromResult<PrizeCars.CarsData?>(_instance._data.CarData);
        }
        return _readAhead is null
            ? Task.FromResult<PrizeCars.CarsData?>(null)
            : _readAhead.ContinueWith(static t => t.IsCompletedSuccessfully ? t.Result?.CarData : null, TaskScheduler.Default);
    }

    [RuntimeInitialize(InitializeTime.AfterSceneLoad)]
    public static void Ini()
    {
        if (_instance is not null)
        {
            return;
        }
        var ahead = _readAhead;
        _readAhead = null;
        // A read ahead that failed is read again here, where a failure is reported.
        var data = ahead?.GetAwaiter().GetResult() ?? Resources.LoadJson<Data>(pathToData);
        if (data is null)
        {
            Debug.LogError("the data asset 'Data' could not be loaded; starting with no packs");
            data = new Data();
        }
        // What costs nothing is checked now; the pictures' templates are read on the thread pool and the ones that
        // cannot be played leave the data on the first read of it after that (see Data).
        DataCheck.Clean(data, DataSource, Gameplay.PictureCheck.MissingFile);
        _pictureCheck = DataCheck.CheckPicturesAhead(data, Gameplay.PictureCheck.ProblemOfFile);
        _instance = new GameController(data);
        RegisterAdHooks();
        Created?.Invoke(_instance);
    }

    /// <summary>No interstitial or banner while a window is open or the registry is busy.</summary>
    public static bool CheckShowAds() => WindowController.CanOpenWindow();

    /// <summary>Every window close is an interstitial attempt.</summary>
    public static void OnCloseWindow(typeWindow typeWnd, CloseWindow? sender) => AdsController.TryShowInterstitial();

    /// <summary>The ad pacing's predicate and the window-close listener, registered once when the holder is made.</summary>
    private static void RegisterAdHooks()
    {
        AdsController.DelCheckShowAds(CheckShowAds);
        AdsController.AddCheckShowAds(CheckShowAds);
        WindowController.OnClose -= OnCloseWindow;
        WindowController.OnClose += OnCloseWindow;
    }

    /// <summary>The holder's teardown: removes the ad pacing's predicate and listener.</summary>
    public static void Destroy()
    {
        AdsController.DelCheckShowAds(CheckShowAds);
        WindowController.OnClose -= OnCloseWindow;
    }

    /// <summary>Builds the holder from given data (tests, tools).</summary>
    internal static void IniWith(Data data)
    {
        _instance = new GameController(data);
        RegisterAdHooks();
        Created?.Invoke(_instance);
    }

    internal static void Reset()
    {
        _instance = null;
        _readAhead = null;
        _pictureCheck = null;
    }
}
