using Partsy.Core;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Engine.UI;

namespace Partsy.Settings;

/// <summary>
/// The tilt steering switch of the menu carousel, stored as "Axselerometr". Without anything to tilt (no gamepad on
/// the desktop) it is shown dimmed, takes no presses, and its caption says why; plugging one in enables it at once.
/// </summary>
public sealed class AccelerationBtn : SwapBtn
{
    /// <summary>The caption under the switch.</summary>
    public Text? _caption;

    public string _captionTerm = "tilt";

    /// <summary>The caption while there is no tilt source.</summary>
    public string _noSourceTerm = "tiltNoSource";

    private bool? _shownAvailable;

    public override bool IsOn
    {
        get => AccelerationState.IsOn;
        set => AccelerationState.IsOn = value;
    }

    /// <summary>True while the switch can be used.</summary>
    public bool Usable => _shownAvailable == true;

    protected override void Awake()
    {
        base.Awake();
        ShowAvailability();
    }

    protected override void Update() => ShowAvailability();

    private void ShowAvailability()
    {
        bool available = Accelerometer.IsAvailable;
        if (_shownAvailable == available)
        {
            return;
        }
        _shownAvailable = available;
        if (_btn is not null)
        {
            _btn.Interactable = available;
        }
        if (_image is not null)
        {
            _image.Color = available ? Color.White : Color.White.WithAlpha(0.45f);
        }
        if (_caption is not null)
        {
            // One line, shrunk to fit when the reason is long: the grown-ups' strip lies right below.
            _caption.WordWrap = false;
            _caption.Value = (available ? _captionTerm : _noSourceTerm).Localize();
        }
    }
}
