using Partsy.Audio;
using Partsy.Engine.Animation;
using Partsy.Engine.Audio;
using Partsy.Engine.Scene;

namespace Partsy.PrizeCars;

/// <summary>Sounds and the confetti of the gift's animation, called by the events of its clips.</summary>
public sealed class GiftEffects : Behaviour
{
    public AudioClip? _knock;
    public AudioClip? _beep;
    public AudioClip? _driveAway;
    public ParticleSystem? _confetti;

    public void Knock() => AudioController.PlaySound(_knock, 1);

    public void Beep() => AudioController.PlaySound(_beep, 1);

    public void DriveAway() => AudioController.PlaySound(_driveAway, 0.8f);

    public void Confetti()
    {
        if (_confetti is not null && Alive(_confetti))
        {
            _confetti.Play();
        }
    }
}
