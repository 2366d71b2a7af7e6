using System.Collections;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Routines;

/// <summary>
/// Steps the routines of every behaviour. A routine runs at once up to its first yield, then resumes: the next frame
/// (yield null), after a wait, after another routine or nested enumerator ends, after a physics step or at the end of
/// the frame. A routine ends with its owner.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _fixed = new();
    private readonly List<Routine> _endOfFrame = new();
    private Routine[] _snapshot = new Routine[64];

    public int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed)
        {
            r.Finished = true;
            return r;
        }
        _running.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        r.Finished = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _running)
        {
            if (r.Owner == owner)
            {
                r.Finished = true;
            }
        }
    }

    /// <summary>Resumes routines waiting for the next frame or whose wait is over; once per frame after Update.</summary>
    public void AfterUpdate()
    {
        var world = World.Current;
        int n = Snapshot(_running);
        for (int i = 0; i < n; i++)
        {
            var r = _snapshot[i];
            _snapshot[i] = null!;
            if (r.Finished || r.Waiting is WaitForFixedUpdate or WaitForEndOfFrame || !world.Runs(r.Owner))
            {
                continue;
            }
            if (r.ResumeFrame > Time.FrameCount)
            {
                continue;
            }
            if (!IsReady(r.Waiting))
            {
                continue;
            }
            Step(r);
        }
        _running.RemoveAll(static r => r.Finished);
    }

    /// <summary>Resumes routines waiting for a physics step; after each fixed step.</summary>
    public void AfterFixedStep() => ResumeKind<WaitForFixedUpdate>(_fixed);

    /// <summary>Resumes routines waiting for the end of the frame; after drawing.</summary>
    public void AtEndOfFrame() => ResumeKind<WaitForEndOfFrame>(_endOfFrame);

    private void ResumeKind<TWait>(List<Routine> scratch)
    {
        scratch.Clear();
        var world = World.Current;
        foreach (var r in _running)
        {
            if (!r.Finished && r.Waiting is TWait && world.Runs(r.Owner))
            {
                scratch.Add(r);
            }
        }
        foreach (var r in scratch)
        {
            if (!r.Finished)
            {
                Step(r);
            }
        }
        scratch.Clear();
    }

    private int Snapshot(List<Routine> list)
    {
        if (_snapshot.Length < list.Count)
        {
            _snapshot = new Routine[list.Count * 2];
        }
        list.CopyTo(_snapshot);
        return list.Count;
    }

    private static bool IsReady(object? waiting) => waiting switch
    {
        null => true,
        Wait w => w.Done(),
        Routine other => other.Finished,
        _ => true,
    };

    private static void Step(Routine r)
    {
        if (r.Owner.IsDestroyed)
        {
            r.Finished = true;
            return;
        }
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"routine of {r.Owner.GetType().Name}");
                r.Finished = true;
                return;
            }
            if (r.Finished)
            {
                return;
            }
            if (!more)
            {
                r.Stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Wait w:
                    w.Begin();
                    r.Waiting = w;
                    r.ResumeFrame = Time.FrameCount + 1;
                    if (w is WaitForFixedUpdate or WaitForEndOfFrame)
                    {
                        r.ResumeFrame = 0;
                    }
                    return;
                case Routine other:
                    r.Waiting = other;
                    r.ResumeFrame = 0;
                    return;
                default:
                    r.Waiting = null;
                    r.ResumeFrame = Time.FrameCount + 1;
                    return;
            }
        }
        r.Finished = true;
    }
}
