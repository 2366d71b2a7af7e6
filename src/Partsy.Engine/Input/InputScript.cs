using System.Numerics;

namespace Partsy.Engine.Input;

/// <summary>
/// A queue of pointer steps played one per frame through the real input path (tests, autoplay).
/// While it has steps it replaces the device's pointer; key presses are added to the frame's keys.
/// </summary>
public sealed class InputScript : IInputSource
{
    private readonly Queue<Step> _steps = new();
    private Vector2 _last;
    private bool _held;

    public readonly record struct Step(Vector2 Position, bool Held, KeyCode Key = KeyCode.None, bool Close = false, KeyCode HeldKey = KeyCode.None, bool Click = false);

    public int Pending => _steps.Count;
    public bool Idle => _steps.Count == 0;
    public Vector2 LastPosition => _last;

    public void Enqueue(Step s) => _steps.Enqueue(s);

    /// <summary>Holds the pointer still (held or not) for a number of frames.</summary>
    public void Hold(Vector2 at, bool held, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _steps.Enqueue(new Step(at, held));
        }
    }

    /// <summary>A tap: press for a few frames and release.</summary>
    public void Tap(Vector2 at, int heldFrames = 3)
    {
        Hold(at, false, 1);
        Hold(at, true, heldFrames);
        Hold(at, false, 2);
    }

    /// <summary>A press and its release that both land between two frames, like a touchpad's tap-to-click.</summary>
    public void OneFrameClick(Vector2 at)
    {
        Hold(at, false, 1);
        _steps.Enqueue(new Step(at, false, Click: true));
        Hold(at, false, 1);
    }

    /// <summary>Press at one point, move in a straight line over some frames, release at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int holdAtEnd = 2)
    {
        Hold(from, false, 1);
        Hold(from, true, 2);
        for (int i = 1; i <= frames; i++)
        {
            _steps.Enqueue(new Step(Vector2.Lerp(from, to, i / (float)frames), true));
        }
        Hold(to, true, holdAtEnd);
        Hold(to, false, 2);
    }

    public void Key(KeyCode key) => _steps.Enqueue(new Step(_last, _held, key));

    /// <summary>A key pressed while another is held, like Alt+F4.</summary>
    public void Chord(KeyCode held, KeyCode key) => _steps.Enqueue(new Step(_last, _held, key, HeldKey: held));

    public void RequestClose() => _steps.Enqueue(new Step(_last, _held, Close: true));

    public void Wait(int frames) => Hold(_last, false, frames);

    public void Clear() => _steps.Clear();

    public void Poll(InputFrame frame)
    {
        if (_steps.Count == 0)
        {
            return;
        }
        var s = _steps.Dequeue();
        _last = s.Position;
        _held = s.Held;
        frame.HasPointer = true;
        frame.Pointer = s.Position;
        frame.PointerHeld = s.Held;
        if (s.Click)
        {
            frame.PointerEdges.Add(true);
            frame.PointerEdges.Add(false);
        }
        if (s.Key != KeyCode.None)
        {
            frame.KeysPressed.Add(s.Key);
        }
        if (s.HeldKey != KeyCode.None)
        {
            frame.KeysHeld.Add(s.HeldKey);
        }
        if (s.Close)
        {
            frame.CloseRequested = true;
        }
    }
}
