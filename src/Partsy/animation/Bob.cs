using System.Numerics;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Animation;

/// <summary>Moves its object gently back and forth along <see cref="_offset"/> from where it was put, for ever.</summary>
public sealed class Bob : Behaviour
{
    public Vector3 _offset = new(0, 0.25f, 0);
    public float _period = 1.2f;

    private Vector3 _home;
    private float _time;

    protected override void OnEnable()
    {
        _home = Transform.LocalPosition;
        _time = 0;
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        float u = _period > 0 ? 0.5f - 0.5f * MathF.Cos(_time * MathF.Tau / _period) : 0;
        Transform.LocalPosition = _home + _offset * u;
    }

    protected override void OnDisable() => Transform.LocalPosition = _home;
}
