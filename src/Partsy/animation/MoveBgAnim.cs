using System.Collections;
using System.Numerics;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;

namespace Partsy.Animation;

/// <summary>
/// A background that scrolls to the left without end: it starts with its left edge on the screen's left edge,
/// travels the tiles that cover the screen in <see cref="_sec"/> seconds and jumps back. Seamless when one tile is
/// at least as wide as the screen.
/// </summary>
public sealed class MoveBgAnim : Behaviour, IItemAnim
{
    public SpriteRenderer? _bg;
    public float _sec = 10f;

    /// <summary>Kept for the designer; the background moves left whatever it says.</summary>
    public bool rightAnim = true;

    public Routine? _moveBg;
    public Vector3 start;
    public Vector3 end;

    public void Play()
    {
        if (_bg is null || _bg.Sprite is null)
        {
            Debug.LogWarning($"{Name}: the background animation has no background");
            return;
        }
        if (!(_sec > 0))
        {
            Debug.LogWarning($"{Name}: the background animation needs a positive loop time, not {_sec}");
            return;
        }
        var g = StripGeometry.Apply(_bg);
        start = new Vector3(g.Cx - g.W / 2 + g.S / 2, g.Cy, _bg.Transform.Position.Z);
        _bg.Transform.Position = start;
        end = new Vector3(start.X - g.N * g.Tile, start.Y, start.Z);
        _moveBg = StartCoroutine(Anim());
    }

    public IEnumerator Anim()
    {
        var go = _bg!.GameObject;
        while (true)
        {
            yield return AnimExtension.Move(go, end, _sec);
            go.Transform.Position = start;
        }
    }

    protected override void OnDestroy()
    {
        if (_moveBg is not null)
        {
            StopCoroutine(_moveBg);
        }
    }
}
