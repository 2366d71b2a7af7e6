using Partsy.Engine.Diagnostics;
using Partsy.Engine.Timing;
using R3;

namespace Partsy.Engine.Routines;

/// <summary>
/// Drives R3's frame-based operators (next frame, every frame, frame timers) from the frame loop, whose frame count it
/// gives unless given a count of its own.
/// </summary>
public sealed class EngineFrameProvider(Func<long>? frameCount = null) : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private bool _running;

    public override long GetFrameCount() => frameCount?.Invoke() ?? Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (_running)
        {
            _added.Add(callback);
        }
        else
        {
            _items.Add(callback);
        }
    }

    public int Count => _items.Count + _added.Count;

    /// <summary>Runs every registered work item once; called once per frame after Update.</summary>
    public void Run()
    {
        _running = true;
        long frame = GetFrameCount();
        int write = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception e)
            {
                Debug.LogException(e, "frame callback");
                keep = false;
            }
            if (keep)
            {
                _items[write++] = item;
            }
        }
        _items.RemoveRange(write, _items.Count - write);
        _running = false;
        if (_added.Count > 0)
        {
            _items.AddRange(_added);
            _added.Clear();
        }
    }

    public void Clear()
    {
        _items.Clear();
        _added.Clear();
    }
}
