using System.Numerics;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Menus;

/// <summary>Keeps a tiled strip drifting slowly by itself (clouds), on top of what its carousel gives it.</summary>
public sealed class StripDrift : Behaviour
{
    public MoveUnlimBg? _strip;

    /// <summary>Local units per second; negative drifts to the left.</summary>
    public float speed = -12f;

    protected override void Update()
    {
        if (_strip is not null && _strip.widthImage > 0)
        {
            // The strip applies its own parallax; undo it so the drift speed is as set.
            float k = _strip.parallax != 0 ? _strip.parallax : 1f;
            _strip.OnMove(new Vector3(speed * Time.DeltaTime / k, 0, 0));
        }
    }
}
