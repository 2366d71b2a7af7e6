using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using R3;

namespace Partsy.Core;

/// <summary>A progress bar: the height of its mask shows the fraction done; it can be shown or hidden after a delay.</summary>
public sealed class ProgressPane : Behaviour
{
    public RectTransform? _mask;

    private IDisposable? _delayClose;
    private float _height;

    public float FullHeight => _height;

    protected override void Awake()
    {
        if (_mask is null)
        {
            return;
        }
        _height = _mask.Size.Y;
        _mask.SetSizeWithCurrentAnchors(RectAxis.Vertical, 0);
    }

    /// <summary>The mask's height becomes the full height times <paramref name="percent"/> (a fraction, not clamped).</summary>
    public void Percent(float percent) => _mask?.SetSizeWithCurrentAnchors(RectAxis.Vertical, _height * percent);

    /// <summary>Shows or hides the pane at once; a pending delayed change stays pending.</summary>
    public void Show(bool val) => GameObject.SetActive(val);

    /// <summary>Shows or hides the pane after a delay, replacing any pending delayed change.</summary>
    public void Show(bool val, float delaySec)
    {
        _delayClose?.Dispose();
        _delayClose = Reactive.Timer(delaySec).Subscribe(_ => GameObject.SetActive(val)).AddTo(this);
    }
}
