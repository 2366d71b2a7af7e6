using System.Collections;
using System.Numerics;
using Partsy.Engine.Physics2D;
using Partsy.Engine.Platform;
using Partsy.Engine.Routines;
using Partsy.Engine.Timing;

namespace Partsy.Gameplay;

/// <summary>
/// The drag behaviour of a part: its scattered place, the finish zones of its kind, the snap test and the snap, and
/// the timed glides back to its place or into a zone. Pressing the part during a glide stops it where it is.
/// </summary>
public sealed class DragParts : DragAndDrop
{
    public float _secMove = AssemblyDefaults.GlideSeconds;
    public Vector2 _startPart;
    public FinishPartZone[] _endPart = [];
    public float _minDist;
    public Routine? moveCorout;

    public event Action<DragParts>? OnEndMove;

    public float SecMove => _secMove;

    /// <summary>True while a glide runs.</summary>
    public bool IsMoving => moveCorout is not null && !moveCorout.Finished;

    /// <summary>How far beside its outline a loose part can be grabbed: half of a child's fingertip (about 9 mm).</summary>
    public const float GrabReachMillimetres = 4.5f;

    /// <summary>The grab reach in screen pixels at the screen's density.</summary>
    public static float GrabReachPixels => GrabReachMillimetres / 25.4f * SystemInfo.Dpi;

    // A loose part takes presses a little beside its outline, so thin shapes, holes and small wheels can be grabbed
    // where a child aims; a placed part (this behaviour disabled) takes none.
    protected override void OnEnable() => SetGrabMargin(GrabReachPixels);

    protected override void OnDisable() => SetGrabMargin(0);

    private void SetGrabMargin(float pixels)
    {
        var collider = GetComponent<Collider2D>();
        if (collider is not null)
        {
            collider.GrabMargin = pixels;
        }
    }

    public void Ini(Vector2 startPart, FinishPartZone[] endPart, float minDist)
    {
        _startPart = startPart;
        _endPart = endPart;
        _minDist = minDist;
    }

    private Vector2 Pos2
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The free zone nearest to <paramref name="pos"/>, the earlier one on a tie; none when all are taken.</summary>
    public FinishPartZone? NearFinish(Vector2 pos)
    {
        FinishPartZone? best = null;
        float bestD = float.MaxValue;
        foreach (var z in _endPart)
        {
            if (z.IsLocked)
            {
                continue;
            }
            float d = Vector2.Distance(pos, z.Pos2);
            if (d < bestD)
            {
                bestD = d;
                best = z;
            }
        }
        return best;
    }

    /// <summary>True when a free zone of the part's kind lies strictly closer than the snap distance.</summary>
    public bool CheckAtFinishPos()
    {
        var p = Pos2;
        foreach (var z in _endPart)
        {
            if (!z.IsLocked && Vector2.Distance(p, z.Pos2) < _minDist)
            {
                return true;
            }
        }
        return false;
    }

    public bool CheckAtFinishPos(Vector2 clickPos) => Vector2.Distance(Pos2, clickPos) < _minDist;

    /// <summary>Snaps onto the nearest free zone, locks it and stops taking pointer events.</summary>
    public void SetAtFinish(Vector2 nearFinishPos)
    {
        var zone = NearFinish(nearFinishPos);
        if (zone is null)
        {
            return;
        }
        zone.IsLocked = true;
        SetPlanar(zone.Pos2);
        Enabled = false;
    }

    public void MoveToStart()
    {
        CancelMove();
        moveCorout = StartCoroutine(Move(_startPart));
    }

    /// <summary>Flies to the nearest free zone of the part's kind, which is taken at once.</summary>
    public void MoveToFinish(Vector2 nearPos)
    {
        CancelMove();
        var zone = NearFinish(nearPos);
        if (zone is null)
        {
            return;
        }
        moveCorout = StartCoroutine(Move(zone.Pos2));
        Enabled = false;
        zone.IsLocked = true;
    }

    private void CancelMove()
    {
        if (moveCorout is not null)
        {
            StopCoroutine(moveCorout);
            moveCorout = null;
        }
    }

    private IEnumerator Move(Vector2 toPos)
    {
        float elapsed = 0;
        var start = Pos2;
        while (elapsed <= _secMove)
        {
            if (IsDrag && moveCorout is not null)
            {
                CancelMove();
                yield break;
            }
            elapsed += Time.DeltaTime;
            float t = _secMove <= 0 ? 1 : MathF.Min(elapsed / _secMove, 1);
            SetPlanar(Vector2.Lerp(start, toPos, t));
            yield return null;
        }
        moveCorout = null;
        OnEndMove?.Invoke(this);
    }

    private void SetPlanar(Vector2 p) => Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
}
