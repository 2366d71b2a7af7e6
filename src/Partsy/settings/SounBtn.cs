using Partsy.Audio;

namespace Partsy.Settings;

/// <summary>The sound switch: the whole game's sound at once (master volume), stored as "soundState".</summary>
public sealed class SounBtn : SwapBtn
{
    public override bool IsOn
    {
        get => AudioController.isSoundOn();
        set => AudioController.setSoundOn(value);
    }
}
