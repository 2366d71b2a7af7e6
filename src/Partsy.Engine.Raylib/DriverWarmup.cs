using System.Diagnostics;

namespace Partsy.Engine.Raylib;

/// <summary>
/// The draw states the graphics driver has not met yet, oldest first. A driver may build its code for a state (the
/// texture's format and filtering, whether its sides are powers of two) at the first draw that needs it; under
/// software GL with a cold shader cache that is tens of milliseconds each, so the first frame of a scene would stall
/// on all of them at once. The backend notes each texture it makes; a state new to it is drawn once, invisibly,
/// at the start of the next frames (while a scene is built behind the cover), one a frame, more while they turn out
/// cheap. It only keeps the books; the backend draws.
/// </summary>
internal sealed class DriverWarmup(Action<int> warm, Func<long>? clock = null)
{
    /// <summary>What the driver's code for a textured draw depends on, as far as this backend's textures vary.</summary>
    public readonly record struct State(int Format, bool Mipmapped, int Filter, bool PotWidth, bool PotHeight)
    {
        public static State Of(int width, int height, int format, int mipmaps, int filter) =>
            new(format, mipmaps > 1, filter, IsPowerOfTwo(width), IsPowerOfTwo(height));

        private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
    }

    /// <summary>A frame's warm draws go on while they have taken less than this in all (the first always goes).</summary>
    public const double BudgetMs = 3;

    private readonly HashSet<State> _known = new();
    private readonly List<(State State, int Owner)> _queue = new();
    private readonly Func<long> _clock = clock ?? Stopwatch.GetTimestamp;

    /// <summary>States waiting for their warm draw.</summary>
    public int Pending => _queue.Count;

    /// <summary>
    /// Notes a texture made in <paramref name="state"/>; <paramref name="owner"/> is what the backend draws to warm
    /// it. True when the state is new and now waits.
    /// </summary>
    public bool Note(State state, int owner)
    {
        if (!_known.Add(state))
        {
            return false;
        }
        _queue.Add((state, owner));
        return true;
    }

    /// <summary>
    /// The owner's texture is gone: its waiting state is forgotten, so the next texture in that state brings it back.
    /// </summary>
    public void Forget(int owner)
    {
        for (int i = _queue.Count - 1; i >= 0; i--)
        {
            if (_queue[i].Owner == owner)
            {
                _known.Remove(_queue[i].State);
                _queue.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Makes the warm draws of one frame: the oldest waiting state always, then the next while the frame's warm draws
    /// have taken less than <see cref="BudgetMs"/>. Returns the milliseconds spent.
    /// </summary>
    public double Pump()
    {
        if (_queue.Count == 0)
        {
            return 0;
        }
        long started = _clock();
        double spent;
        do
        {
            var (_, owner) = _queue[0];
            _queue.RemoveAt(0);
            warm(owner);
            spent = (_clock() - started) * 1000.0 / Stopwatch.Frequency;
        }
        while (_queue.Count > 0 && spent < BudgetMs);
        return spent;
    }

    /// <summary>Forgets everything (the device's code went with its context).</summary>
    public void Clear()
    {
        _known.Clear();
        _queue.Clear();
    }
}
