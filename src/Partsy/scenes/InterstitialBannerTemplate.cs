using Partsy.Ads;
using Partsy.Engine.Scene;

namespace Partsy.SceneBuilders;

/// <summary>The house interstitial window: our default creatives by language, our link and a close button after 3 s.</summary>
public static class InterstitialBannerTemplate
{
    public const string DefaultUrl = "https://partsy.example/app";

    /// <summary>The house creatives: the default one, then the Russian-speaking players' one.</summary>
    public static readonly string[] Pictures = ["Sprites/Ads/house-interstitial-en", "Sprites/Ads/house-interstitial-ru"];

    /// <summary>Makes the window over the current scene, ready for one of its <c>ini</c> calls.</summary>
    public static interstitialBannerController Build()
    {
        using (World.Current.Build())
        {
            var parts = AdWindowLayout.Build("InterstitialBanner");
            parts.Root.Tag = interstitialBannerController.InterstitialTag;
            var wnd = parts.Root.AddComponent<interstitialBannerController>();
            wnd.image = parts.Creative;
            wnd.closeBtn = parts.Close.GameObject;
            wnd.adMark = parts.Mark;
            wnd.waitShowCloseBtn = 3;
            wnd.defaultImg = UiKit.Load(Pictures[0]);
            wnd._imagesLocalize =
            [
                new imageLocalize { _language = ["be", "ru", "uk"], img = UiKit.Load(Pictures[1]) },
            ];
            wnd.defaultUrlAndroid = DefaultUrl;
            wnd.defaultUrlIOS = DefaultUrl;
            parts.CreativeButton.OnClick.AddListener(wnd.click);
            parts.Close.OnClick.AddListener(wnd.Destroy);
            return wnd;
        }
    }
}
