using System.Collections;
using System.Numerics;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Animation;

/// <summary>
/// An endless drift of a tiled strip (clouds, water, rails): it slides in from outside the screen, then moves one
/// tile every <see cref="sec"/> seconds and jumps back by a tile, which the tiling hides.
/// </summary>
public sealed class CloudPartAnim
{
    public float sec = 10f;
    public SpriteRenderer? _cloud;
    public bool rightAnim = true;
    public Vector3 startPos;
    public Vector3 endPos;
    public float _firstMoveSec;

    /// <summary>
    /// True: the strip slides in from outside the screen. False: it is there at once, for strips filled to their
    /// edges (water, rails) whose leading edge would show as a wall.
    /// </summary>
    public bool _slideIn = true;

    /// <summary>The stretched bottom under a strip that reaches the view's bottom (<see cref="StripFill"/>).</summary>
    public SpriteRenderer? _fill;

    public void StartAnim(Behaviour owner)
    {
        if (_cloud is null || _cloud.Sprite is null)
        {
            Debug.LogWarning($"{owner.Name}: a strip animation has no strip");
            return;
        }
        if (!(sec > 0))
        {
            Debug.LogWarning($"{owner.Name}: a strip animation needs a positive tile time, not {sec}");
            return;
        }
        float d = rightAnim ? 1 : -1;
        var t = _cloud.Transform;
        var p = t.Position;
        var g = StripGeometry.Apply(_cloud);
        _fill ??= StripFill.Add(_cloud, g);
        t.Position = new Vector3(g.Cx - d * g.S / 2 - d * g.W / 2, p.Y, p.Z);
        startPos = new Vector3(g.Cx + d * (g.S - g.W) / 2 - d * g.Tile, p.Y, p.Z);
        endPos = new Vector3(g.Cx + d * (g.S - g.W) / 2, p.Y, p.Z);
        float speed = (endPos.X - startPos.X) / sec;
        _firstMoveSec = (startPos.X - t.Position.X) / speed;
        if (!_slideIn)
        {
            t.Position = startPos;
            _firstMoveSec = 0;
        }
        owner.StartCoroutine(CloudAnim());
    }

    public IEnumerator CloudAnim()
    {
        var go = _cloud!.GameObject;
        if (_firstMoveSec > 0)
        {
            yield return AnimExtension.Move(go, startPos, _firstMoveSec);
        }
        while (true)
        {
            yield return AnimExtension.Move(go, endPos, sec);
            go.Transform.Position = startPos;
        }
    }

    /// <summary>A copy for a copied picture, pointing at the copied strip.</summary>
    public CloudPartAnim Copy(CloneMap map) => new()
    {
        sec = sec,
        _cloud = _cloud is null ? null : map.Remap(_cloud),
        rightAnim = rightAnim,
        startPos = startPos,
        endPos = endPos,
        _firstMoveSec = _firstMoveSec,
        _slideIn = _slideIn,
        _fill = _fill is null ? null : map.Remap(_fill),
    };
}
