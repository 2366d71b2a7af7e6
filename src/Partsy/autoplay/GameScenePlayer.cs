using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Engine.Physics2D;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Gameplay;

namespace Partsy.Autoplay;

/// <summary>
/// Plays the assembly scene like a child: drags each part from where it lies to its place along a curved path, now
/// and then drops one short so it flies back, sometimes taps a part and then its place, and at the end slides a held
/// finger over the balloons.
/// </summary>
public sealed class GameScenePlayer : IScenePlayer
{
    /// <summary>Chance of a drag that ends short of the place.</summary>
    public float MissChance { get; set; } = 0.15f;

    /// <summary>Chance of focusing a part with a tap and then tapping its place.</summary>
    public float TapChance { get; set; } = 0.15f;

    /// <summary>Chance of letting a balloon fly away.</summary>
    public float SkipBalloonChance { get; set; } = 0.2f;

    private readonly HashSet<Baloon> _skipped = new();
    private bool _holding;

    public string Scene => SceneNames.GameScene;

    public void Plan(AutoplayContext ctx)
    {
        var item = GameObject.FindObjectOfType<GameSceneController>()?.Item;
        if (item is null || !EngineObject.Alive(item) || Camera.Main is null)
        {
            ctx.Wait(15);
            return;
        }
        if (item.IsEnded)
        {
            PopBalloons(ctx);
            return;
        }
        _skipped.Clear();
        _holding = false;
        var part = PickPart(item);
        if (part is null)
        {
            ctx.Wait(10);
            return;
        }
        var drag = part.DragPart;
        var at = part.Transform.Position;
        var zone = drag.NearFinish(new Vector2(at.X, at.Y));
        if (zone is null || !GrabPoint(part.GameObject, out var grab))
        {
            ctx.Wait(10);
            return;
        }
        var offset = grab - new Vector2(at.X, at.Y);
        var zp = zone.Transform.Position;
        var home = new Vector2(zp.X, zp.Y);
        float r = Rng.Value;
        if (r < TapChance && Hits(zone.GameObject, home + offset))
        {
            ctx.Script.Tap(Screen(grab), 4);
            ctx.Wait(Rng.Range(30, 70));
            ctx.Script.Tap(Screen(home + offset) + AutoplayContext.Jitter(2), 4);
            ctx.Wait(Rng.Range(80, 140));
            return;
        }
        var target = home;
        var back = new Vector2(at.X, at.Y) - home;
        if (r < TapChance + MissChance && back.LengthSquared() > 4)
        {
            // Dropped short of the place, a little off the line it came along.
            var along = Vector2.Normalize(back);
            target = home + along * Rng.Range(0.9f, 1.6f) + new Vector2(-along.Y, along.X) * Rng.Range(-0.4f, 0.4f);
        }
        var from = Screen(grab);
        var to = Screen(target + offset);
        // A small hand drags slowly and looks around a little before the next part.
        int frames = Math.Clamp((int)(Vector2.Distance(from, to) / 10f) + 30, 40, 140);
        ctx.Drag(from, to, frames);
        ctx.Wait(Rng.Range(40, 120));
    }

    /// <summary>A part lying at its place or gliding back, at random; a part in a glide is left to land.</summary>
    private static ItemPart? PickPart(ItemObj item)
    {
        int free = 0;
        foreach (var p in item.Parts)
        {
            if (Free(p))
            {
                free++;
            }
        }
        if (free == 0)
        {
            return null;
        }
        int k = Rng.Range(0, free);
        foreach (var p in item.Parts)
        {
            if (Free(p) && k-- == 0)
            {
                return p;
            }
        }
        return null;
    }

    private static bool Free(ItemPart p) => p.DragPart.Enabled && p.FocusObject.Enable && !p.DragPart.IsMoving && !p.IsFinish;

    /// <summary>A point of the part's outline area where a press lands on the part itself.</summary>
    private static bool GrabPoint(GameObject part, out Vector2 world)
    {
        var p = part.Transform.Position;
        var c = new Vector2(p.X, p.Y);
        if (Hits(part, c))
        {
            world = c;
            return true;
        }
        var collider = part.GetComponent<PolygonCollider2D>();
        if (collider is not null && collider.PathCount > 0)
        {
            var s = part.Transform.LossyScale;
            foreach (var q in collider.GetPath(0))
            {
                var inner = c + new Vector2(q.X * s.X, q.Y * s.Y) * 0.6f;
                if (Hits(part, inner))
                {
                    world = inner;
                    return true;
                }
            }
        }
        world = c;
        return false;
    }

    private static bool Hits(GameObject target, Vector2 world)
    {
        var hit = EventSystem.Raycast(Screen(world), out bool ui);
        return !ui && hit == target;
    }

    private static Vector2 Screen(Vector2 world) => AutoplayContext.ScreenOf(new Vector3(world, 0));

    /// <summary>Slides the held finger to where the next balloon will be; lets go once none is left to pop.</summary>
    private void PopBalloons(AutoplayContext ctx)
    {
        Baloon? target = null;
        float lowest = float.MaxValue;
        float half = Camera.Main!.OrthographicSize;
        foreach (var b in GameObject.FindObjectsOfType<Baloon>())
        {
            if (!b.IsMoving || _skipped.Contains(b))
            {
                continue;
            }
            var y = b.Transform.Position.Y;
            // A child reaches for a balloon once it is well in sight, before it leaves at the top.
            if (y < -half + 2.5f || y > half - 0.6f)
            {
                continue;
            }
            if (y < lowest)
            {
                lowest = y;
                target = b;
            }
        }
        if (target is null)
        {
            if (_holding)
            {
                ctx.Script.Hold(ctx.Script.LastPosition, false, 2);
                _holding = false;
            }
            ctx.Wait(6);
            return;
        }
        if (Rng.Value < SkipBalloonChance)
        {
            _skipped.Add(target);
            ctx.Wait(2);
            return;
        }
        const int frames = 14;
        var p = target.Transform.Position;
        // Rises per physics step (50 a second) while the finger travels at 60 frames a second.
        var aim = new Vector2(p.X, p.Y + target._speed * 50f / 60f * frames + 0.35f);
        var to = Screen(aim);
        var from = _holding ? ctx.Script.LastPosition : to + new Vector2(Rng.Range(-60f, 60f), 80f);
        if (!_holding)
        {
            ctx.Script.Hold(from, false, 1);
        }
        for (int i = 1; i <= frames; i++)
        {
            float t = i / (float)frames;
            ctx.Script.Enqueue(new InputScript.Step(Vector2.Lerp(from, to, t * t * (3 - 2 * t)) + AutoplayContext.Jitter(1.5f), true));
        }
        ctx.Script.Hold(to, true, 4);
        _holding = true;
    }
}
