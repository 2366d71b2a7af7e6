using Partsy.Core;
using Partsy.Engine.Platform;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;
using Partsy.MoreGames;
using Partsy.Platform;
using Partsy.Settings.Calculator;
using Partsy.Settings.Like;

namespace Partsy.Settings;

/// <summary>
/// The settings window of the packs menu: the sound and tilt switches, the garage, and behind the parental gate
/// rating, sharing, writing to us and the child lock. It stays open behind the gate.
/// </summary>
public sealed class SettingsWnd : CloseWindow
{
    public Button? _close;
    public Button? _rate;
    public Button? _cupBtn;
    public Button? _shareBtn;
    public Button? _mailBtn;
    public CalcualteWnd? _calculatePref;

    /// <summary>The grown-ups' notice that progress is not being saved (the settings store cannot be written).</summary>
    public Text? _notSaving;

    /// <summary>The name of the scene button that opens the window (autoplay looks for it).</summary>
    public const string ButtonName = "SettingsButton";

    /// <summary>The open settings window, if any.</summary>
    public static SettingsWnd? Current { get; private set; }

    /// <summary>Opens the settings window over the current scene (the one already open, if there is one).</summary>
    public static SettingsWnd Open()
    {
        if (Current is not null && !Current.IsDestroyed && !Current.IsDestroyPending)
        {
            return Current;
        }
        using (World.Current.Build())
        {
            return Current = SettingsLayout.Build();
        }
    }

    protected override void Start()
    {
        _close?.OnClick.AddListener(ClickClose);
        _rate?.OnClick.AddListener(ClickRate);
        _cupBtn?.OnClick.AddListener(OpenCarScene);
        _shareBtn?.OnClick.AddListener(ShareBtn);
        _mailBtn?.OnClick.AddListener(ClickMail);
        WindowController.Registrate(this, typeWindow.neverMind);
        ShowSaving();
    }

    protected override void Update() => ShowSaving();

    private void ShowSaving()
    {
        bool failing = Prefs.SaveFailure is not null;
        if (_notSaving is not null && _notSaving.GameObject.ActiveSelf != failing)
        {
            _notSaving.GameObject.SetActive(failing);
        }
    }

    public void ClickClose() => Destroy(GameObject);

    /// <summary>The garage, loaded directly; the window goes with the scene.</summary>
    public void OpenCarScene() => Scenes.Load(SceneNames.CarScene);

    /// <summary>Behind the gate: marks the like as given and opens the game's store page.</summary>
    public void ClickRate() => Gate(static () =>
    {
        IlikeData.IsClicked = true;
        UrlOpener.Open(UrlsAsset.LoadAsset?.Urls.Get(keys.Game));
    });

    /// <summary>Behind the gate: shares the localized share text, the share picture and the store link.</summary>
    public void ShareBtn() => Gate(static () =>
    {
        var asset = UrlsAsset.LoadAsset;
        new NativeShare().Share("shareText".Localize(), asset?.ShareImg?.Texture, asset?.Urls.Get(keys.Game));
    });

    /// <summary>Behind the gate: the feedback e-mail.</summary>
    public void ClickMail() => Gate(Mail.Send);

    private void Gate(Action onRight)
    {
        var gate = CalcualteWnd.Create(_calculatePref);
        if (gate is not null)
        {
            gate.OnFinish += _ => onRight();
        }
    }

    internal static void Reset() => Current = null;

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
        base.OnDestroy();
    }
}
