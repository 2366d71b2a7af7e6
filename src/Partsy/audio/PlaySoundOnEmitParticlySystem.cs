/*
 * A coroutine polls the particle system's playback time each frame and plays the clip when it is
 * about zero.
 */
using System.Collections;
using Partsy.Engine.Animation;
using Partsy.Engine.Audio;
using Partsy.Engine.Maths;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;

namespace Partsy.Audio;

/// <summary>Plays a clip whenever the particle system on its object is at the start of its playback.</summary>
public sealed class PlaySoundOnEmitParticlySystem : Behaviour
{
    public AudioClip? _sound;

    protected override void Start() => StartCoroutine(Work());

    private IEnumerator Work()
    {
        yield return null;
        var ps = GetComponent<ParticleSystem>();
        while (true)
        {
            if (ps is not null && Mathf.Approximately(ps.PlaybackTime, 0))
            {
                AudioController.PlaySound(_sound, 1);
                // Waiting half the duration carries the poll past the start, so one start is not
                // heard on several frames; a Duration of 2 pauses it for 1 second.
                yield return new WaitForSeconds(ps.Duration / 2);
                yield return null;
            }
            else
            {
                yield return null;
            }
        }
    }
}
