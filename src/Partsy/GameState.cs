using Partsy.Ads;
using Partsy.Audio;
using Partsy.Autoplay;
using Partsy.Core;
using Partsy.Gameplay;
using Partsy.MoreGames;
using Partsy.PrizeCars;
using Partsy.Settings;

namespace Partsy;

/// <summary>
/// The game's process-wide static state: the singletons, registries and events of its controllers. A run starts
/// from the state of a fresh process, and several runs share one process in tests.
/// </summary>
public static class GameState
{
    public static void Reset()
    {
        GameCounters.Reset();
        GameController.Reset();
        CarsSaves.Reset();
        WindowController.Reset();
        SceneSwitcher.Reset();
        AudioController.Reset();
        NativeSoundAndroid.Reset();
        DragAndDrop.ResetEvents();
        Baloon.ResetEvents();
        bannerController.Reset();
        AdsController.Reset();
        AdPause.Reset();
        interstitialBannerController.Reset();
        Platform.NetworkAdWindow.Reset();
        Revards.Reset();
        Platform.AdNetworkPump.Reset();
        Platform.BannerViewOverlay.Reset();
        CarSceneController.Reset();
        PrizeSceneController.Reset();
        ScrollCars.Reset();
        CarBtn.Reset();
        SettingsWnd.Reset();
        ChildLock.Reset();
        LeaveGate.Reset();
        SettingsAutoplay.Reset();
        Autoplayer.Reset();
        MoreGamesSettings.Reset();
        MoreGamesController.Reset();
    }
}
