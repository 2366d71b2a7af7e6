using Partsy.Core;

namespace Partsy.Settings;

/// <summary>The tilt steering switch of the menu carousel, stored as "Axselerometr".</summary>
public sealed class AccelerationBtn : SwapBtn
{
    public override bool IsOn
    {
        get => AccelerationState.IsOn;
        set => AccelerationState.IsOn = value;
    }
}
