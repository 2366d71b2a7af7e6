using Partsy.Animation;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using R3;

namespace Partsy.PrizeCars;

/// <summary>
/// The garage's loading pane: a bar whose fill (<see cref="_mask"/>) grows with the progress, with a little car
/// driving along it. It can be shown or hidden at once or after a delay.
/// </summary>
public sealed class GarageProgress : Behaviour
{
    public RectTransform? _mask;
    public RotationAnim[] _wheels = [];

    private float _width;
    private IDisposable? _delayClose;

    protected override void Awake()
    {
        if (_mask is not null)
        {
            _width = _mask.Size.X;
            _mask.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 0);
        }
    }

    protected override void Start()
    {
        foreach (var w in _wheels)
        {
            w.Play(0.7f);
        }
    }

    /// <summary>The fill takes this fraction (0..1) of the bar.</summary>
    public void Percent(float percent) => _mask?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _width * percent);

    /// <summary>Shows or hides the pane at once; a pending delayed change stays pending.</summary>
    public void Show(bool val) => GameObject.SetActive(val);

    /// <summary>Shows or hides the pane after a delay, replacing any pending delayed change.</summary>
    public void Show(bool val, float delaySec)
    {
        _delayClose?.Dispose();
        _delayClose = Reactive.Timer(delaySec).Subscribe(_ =>
        {
            _delayClose = null;
            Show(val);
        }).AddTo(this);
    }
}
