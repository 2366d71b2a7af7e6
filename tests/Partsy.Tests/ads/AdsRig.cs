using System.Globalization;
using Partsy.Ads;
using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Platform;
using Partsy.Engine.Storage;
using Partsy.Platform;

namespace Partsy.Tests.Ads;

/// <summary>
/// The ad controller started as the host starts it, over scripted networks, with a local clock the test moves and an
/// installation a year old (the plain spacing) unless a test asks otherwise. The game state holder's hooks are on.
/// </summary>
public class AdsRig : GameFixture
{
    public AdsRig()
    {
        AdsController.Reset();
        Revards.Reset();
        bannerController.Reset();
        GameController.Reset();
        GameCounters.Reset();
        SystemInfo.Reset();
        SystemInfo.NetworkCheck = () => Online;
        AdsController.NetworkFactory = _ => Network;
        AdsController.SecondNetworkFactory = () => Second;
        AdsController.Now = () => Clock;
        AdsController.InstallDate = () => InstallDate;
        Debug.LineWritten += OnLine;
    }

    public ScriptedNetwork Network { get; } = new();
    public ScriptedSecondNetwork Second { get; } = new();
    public DateTime Clock { get; set; } = new(2026, 6, 1, 12, 0, 0);
    public string? InstallDate { get; set; }
    public bool Online { get; set; } = true;
    public List<string> Log { get; } = new();

    /// <summary>The first run this long ago.</summary>
    public void FirstRunAgo(TimeSpan age)
        => Prefs.SetString(AdsController.firstRunData, (Clock - age).ToString(AdsController.DateFormat, CultureInfo.InvariantCulture));

    /// <summary>Starts advertising: the ad controller, then the holder with its hooks, as the host does.</summary>
    public void Start(bool seedFirstRun = true)
    {
        if (seedFirstRun && !Prefs.HasKey(AdsController.firstRunData))
        {
            FirstRunAgo(TimeSpan.FromDays(365));
        }
        AdsController.Init();
        AdsController.Config.delayAdsFirst = 600;
        AdsController.Config.delayOneDay = 86400;
        AdsController.Config._delayBetweenInterestitial = 60;
        GameController.Ini();
        AudioController.Init();
    }

    /// <summary>A banner placement at the top of a canvas with the game's default house banners and link.</summary>
    public static bannerController Placement()
    {
        var canvas = SceneBuilders.UiKit.Canvas("Canvas");
        var place = SceneBuilders.UiKit.Node("Banner", canvas.Transform, new System.Numerics.Vector2(0.5f, 1), System.Numerics.Vector2.Zero);
        place.GameObject.Tag = bannerController.BannerTag;
        var b = place.GameObject.AddComponent<bannerController>();
        b.defaultEngSprite = SceneBuilders.UiKit.Load("Sprites/Ads/house-banner-en");
        b.defaultSpriet = SceneBuilders.UiKit.Load("Sprites/Ads/house-banner-ru");
        b.defaultUrlAndoid = "https://partsy.example/app";
        return b;
    }

    /// <summary>Real (and game) seconds pass in frames of a quarter second.</summary>
    public void Pass(double seconds)
    {
        int frames = (int)Math.Round(seconds * 4);
        Tick(frames, 0.25);
    }

    private void OnLine(LogLine line)
    {
        lock (Log)
        {
            Log.Add(line.Text);
        }
    }

    public override void Dispose()
    {
        Debug.LineWritten -= OnLine;
        AdsController.Reset();
        AdsController.NetworkFactory = AdsController.DefaultNetwork;
        AdsController.SecondNetworkFactory = static () => new ShippedAdNetwork();
        AdsController.Now = static () => DateTime.Now;
        AdsController.InstallDate = AdsController.DefaultInstallDate;
        SystemInfo.Reset();
        base.Dispose();
    }
}
