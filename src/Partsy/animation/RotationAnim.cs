using System.Collections;
using Partsy.Engine.Maths;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Animation;

/// <summary>Spins its object about the screen axis from <see cref="_from"/> to <see cref="_to"/> every <see cref="sec"/> seconds.</summary>
public sealed class RotationAnim : Behaviour
{
    public float sec = 1f;
    public float _from;
    public float _to = 360f;

    private Routine? _anim;

    public void Play(float sec)
    {
        this.sec = sec;
        _anim = StartCoroutine(Rotate());
    }

    /// <summary>Ends the last started rotation; the object keeps its angle.</summary>
    public void Stop()
    {
        if (_anim is not null)
        {
            StopCoroutine(_anim);
        }
    }

    private IEnumerator Rotate()
    {
        float elapsed = 0;
        while (true)
        {
            elapsed += Time.DeltaTime;
            Transform.Rotation = Mathf.Lerp(_from, _to, sec <= 0 ? 1 : elapsed / sec);
            if (elapsed >= sec)
            {
                elapsed = 0;
            }
            yield return null;
        }
    }
}
