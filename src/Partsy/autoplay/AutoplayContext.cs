using System.Numerics;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Autoplay;

/// <summary>What a scene player works with: the pointer script, the frame of the scene, and screen positions of things.</summary>
public sealed class AutoplayContext(InputScript script)
{
    public InputScript Script { get; } = script;

    /// <summary>Frames since the current scene was entered.</summary>
    public int FramesInScene { get; internal set; }

    /// <summary>Plans made in the current scene so far.</summary>
    public int PlansInScene { get; internal set; }

    /// <summary>Screen pixels (y down) of a world point through the main camera.</summary>
    public static Vector2 ScreenOf(Vector3 world) => Camera.Main?.WorldToScreenPoint(world) ?? Vector2.Zero;

    /// <summary>Centre of a UI element on the screen (y down).</summary>
    public static Vector2 ScreenOf(RectTransform rt) => rt.ScreenRect.Center;

    /// <summary>A tap on a UI element's centre; false when it is missing or inactive.</summary>
    public bool Tap(Component? c)
    {
        if (c is null || c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        var at = c.Transform is RectTransform rt ? ScreenOf(rt) : ScreenOf(c.Transform.Position);
        Script.Tap(at + Jitter(4));
        return true;
    }

    /// <summary>A human-looking drag: eased, slightly curved, with a little jitter.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        var mid = (from + to) / 2 + new Vector2(Rng.Range(-40f, 40f), Rng.Range(-40f, 40f));
        Script.Hold(from, false, 1);
        Script.Hold(from, true, 3);
        for (int i = 1; i <= frames; i++)
        {
            float t = i / (float)frames;
            float e = t * t * (3 - 2 * t);
            var a = Vector2.Lerp(from, mid, e);
            var b = Vector2.Lerp(mid, to, e);
            Script.Enqueue(new InputScript.Step(Vector2.Lerp(a, b, e) + Jitter(1.5f), true));
        }
        Script.Hold(to, true, 3);
        Script.Hold(to, false, 2);
    }

    public void Wait(int frames) => Script.Wait(frames);

    public static Vector2 Jitter(float px) => new(Rng.Range(-px, px), Rng.Range(-px, px));

    public static Vector2 ScreenSize => new(Graphics.Backend.ScreenWidth, Graphics.Backend.ScreenHeight);
}
