using System.Collections;
using Partsy.Ads;
using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;
using Partsy.PrizeCars;

namespace Partsy.Menus;

/// <summary>
/// The packs menu: one carousel entry per pack followed by the extra entries, the current pack centred; a tap on a
/// pack opens its pictures. The settings button opens the settings window; the carousel stands still while any
/// window is open.
/// </summary>
public sealed class PacksSceneController : Behaviour
{
    public const float MusicVolume = 0.35f;

    public UnlimitedScroll? _scroll;
    public MenuItemBtn? _menuItemBtnPref;
    public RectTransform[] _extraItemToScroll = [];

    public Button? _settingBtn;

    private bool _subscribed;

    /// <summary>The pack entries in display order, as built.</summary>
    public List<MenuItemBtn> PackEntries { get; } = new();

    protected override void Start()
    {
        LoadCocoseSaves.ResaveAndroid();
        _settingBtn?.OnClick.AddListener(OpenSetting);
        Scenes.BeforeFirstFrame(PackView());
        WindowController.OnOpen += OnOpenWindow;
        WindowController.OnClose += OnCloseWindow;
        _subscribed = true;
        AdsController.TryShowInterstitial();
        AudioController.SetMusicVolume(MusicVolume);
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            WindowController.OnOpen -= OnOpenWindow;
            WindowController.OnClose -= OnCloseWindow;
        }
    }

    /// <summary>The carousel's entries, one per step, then the ring around the current pack.</summary>
    private IEnumerator PackView()
    {
        if (_scroll is null || _menuItemBtnPref is null)
        {
            Debug.LogError("packs menu: no carousel or entry template");
            yield break;
        }
        var packs = GameController.Data.PackDatas;
        var current = GameController.PlayerData.CurrPackKey;
        var icons = GameController.Data.LoadPackIco();
        var elements = new RectTransform[packs.Length + _extraItemToScroll.Length];
        int selected = -1;
        for (int i = 0; i < packs.Length; i++)
        {
            var pack = packs[i];
            var entry = Instantiate(_menuItemBtnPref);
            entry.GameObject.Name += pack.PackId;
            entry.Ini(pack.PackId, FindByName(icons, pack.NmeIco), ClickItemIco);
            elements[i] = (RectTransform)entry.Transform;
            PackEntries.Add(entry);
            if (pack.PackId == current)
            {
                selected = i;
            }
            yield return null;
        }
        for (int j = 0; j < _extraItemToScroll.Length; j++)
        {
            elements[packs.Length + j] = Instantiate(_extraItemToScroll[j]);
            if (_backFromGarage && elements[packs.Length + j].GameObject.GetComponent<PrizeCars.CupBtn>() is not null)
            {
                selected = packs.Length + j;
            }
            yield return null;
        }
        _backFromGarage = false;
        _scroll.Init(elements);
        if (selected >= 0)
        {
            _scroll.SkipToImmediately(elements[selected]);
        }
    }

    private static bool _backFromGarage;

    /// <summary>The next visit centres the garage's entry, where the child left from, instead of the current pack.</summary>
    public static void ReturnFromGarage() => _backFromGarage = true;

    /// <summary>The first sprite of that name, or null.</summary>
    public static Sprite? FindByName(Sprite[] sprites, string name)
    {
        foreach (var s in sprites)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>A tap on a pack: another pack than the current one starts at its first picture.</summary>
    public void ClickItemIco(string packId)
    {
        var player = GameController.PlayerData;
        if (player.CurrPackKey != packId)
        {
            player.CurrPackKey = packId;
            player.CurrItemKey = "";
        }
        Scenes.Load(SceneNames.ItemsScene);
    }

    /// <summary>Opens the settings window.</summary>
    public Func<CloseWindow>? _openSettings;

    public void OpenSetting()
    {
        if (_openSettings is null)
        {
            Debug.LogError("packs menu: no settings window");
            return;
        }
        _openSettings();
    }

    public void OnOpenWindow(typeWindow type, CloseWindow? sender)
    {
        if (Alive(_scroll))
        {
            _scroll!.IsFreez = true;
        }
    }

    public void OnCloseWindow(typeWindow type, CloseWindow? sender)
    {
        if (WindowController.CanOpenWindow() && Alive(_scroll))
        {
            _scroll!.IsFreez = false;
        }
    }
}
