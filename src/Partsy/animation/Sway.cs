using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Animation;

/// <summary>
/// Keeps a still object alive: it rocks about the screen axis by up to <see cref="_degrees"/> either way every
/// <see cref="_period"/> seconds, and turns on steadily by <see cref="_turnPerSecond"/> degrees a second (rays).
/// Disabled, it stands at the angle it was given.
/// </summary>
public sealed class Sway : Behaviour
{
    public float _degrees = 2f;
    public float _period = 2.2f;
    public float _turnPerSecond;

    private float _home;
    private float _time;

    protected override void OnEnable()
    {
        _home = Transform.LocalRotation;
        _time = 0;
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        float rock = _period > 0 ? _degrees * MathF.Sin(_time * MathF.Tau / _period) : 0;
        Transform.LocalRotation = _home + rock + _turnPerSecond * _time % 360f;
    }

    protected override void OnDisable() => Transform.LocalRotation = _home;
}
