using System.Globalization;
using System.Numerics;
using Partsy.Ads;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;
using Partsy.Engine.UI;
using Partsy.SceneBuilders;

namespace Partsy.Platform;

/// <summary>
/// A full-screen ad of a network, shown the way a phone's ad screen covers the game: game time and sound pause,
/// the creative fills the screen with its "Ad" mark, an optional countdown runs in real time, and the close button
/// shows after its delay. The outcome (watched to the end or not) is reported once, also if the window goes with
/// its scene.
/// </summary>
public sealed class NetworkAdWindow : Behaviour
{
    public Image? _image;
    public Text? _countdown;
    public GameObject? _closeBtn;
    public AdCreative? _creative;

    /// <summary>Real seconds before the close button shows; negative: never.</summary>
    public float _closeDelay;

    /// <summary>Seconds of the countdown; 0: none.</summary>
    public int _seconds;

    /// <summary>Whether the ad ends by itself when the countdown is over.</summary>
    public bool _closesAtEnd;

    private Action<bool>? _done;
    private float _opened;
    private bool _soundWasOn;
    private bool _reported;

    /// <summary>The network ad open now, if any.</summary>
    public static NetworkAdWindow? Current { get; private set; }

    /// <summary>True once the close button shows (autoplay looks for it).</summary>
    public bool CloseShown => _closeBtn is not null && _closeBtn.ActiveSelf;

    public static NetworkAdWindow Open(AdCreative creative, float closeDelay, int countdown, bool closes, Action<bool> done)
    {
        using (World.Current.Build())
        {
            var parts = AdWindowLayout.Build("NetworkAd");
            var wnd = parts.Root.AddComponent<NetworkAdWindow>();
            wnd._image = parts.Creative;
            wnd._countdown = parts.Countdown;
            wnd._closeBtn = parts.Close.GameObject;
            wnd._creative = creative;
            wnd._closeDelay = closeDelay;
            wnd._seconds = countdown;
            wnd._closesAtEnd = closes;
            wnd._done = done;
            parts.Creative.Sprite = creative.Sprite;
            parts.Countdown.Transform.Parent!.GameObject.SetActive(countdown > 0);
            parts.Mark.SetActive(!creative.Marked);
            parts.CreativeButton.OnClick.AddListener(wnd.Click);
            parts.Close.OnClick.AddListener(wnd.Close);
            return wnd;
        }
    }

    protected override void Awake()
    {
        Current = this;
        _opened = Time.RealtimeSinceStartup;
        _soundWasOn = AdPause.Begin();
        BannerViewOverlay.FullScreenOpen++;
        Debug.Log("ads: network ad open");
        Tick();
    }

    protected override void Update() => Tick();

    private void Tick()
    {
        float elapsed = Time.RealtimeSinceStartup - _opened;
        if (_closeDelay >= 0 && elapsed >= _closeDelay && _closeBtn is not null && !_closeBtn.ActiveSelf)
        {
            _closeBtn.SetActive(true);
        }
        if (_seconds > 0)
        {
            int left = Math.Max(0, (int)MathF.Ceiling(_seconds - elapsed));
            if (_countdown is not null)
            {
                _countdown.Value = left.ToString(CultureInfo.InvariantCulture);
            }
            if (left == 0 && _closesAtEnd)
            {
                End(true);
            }
        }
        Fit();
    }

    private void Fit()
    {
        if (_image is not null)
        {
            AdWindowLayout.FitCreative(_image, _image.Sprite);
        }
    }

    /// <summary>A tap on the creative opens its link (behind the gate under the child lock).</summary>
    public void Click() => AdLinks.Open(_creative?.Link);

    /// <summary>The close button: finished only when the countdown was over.</summary>
    public void Close() => End(_seconds > 0 && Time.RealtimeSinceStartup - _opened >= _seconds);

    private void End(bool finished)
    {
        if (_reported)
        {
            return;
        }
        Report(finished);
        Destroy(GameObject);
    }

    private void Report(bool finished)
    {
        _reported = true;
        AdPause.End(_soundWasOn);
        BannerViewOverlay.FullScreenOpen = Math.Max(0, BannerViewOverlay.FullScreenOpen - 1);
        Debug.Log(finished ? "ads: network ad watched to the end" : "ads: network ad closed");
        _done?.Invoke(finished);
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
        if (!_reported)
        {
            Report(false);
        }
    }

    /// <summary>Forgets the open one (a new run).</summary>
    internal static void Reset() => Current = null;
}
