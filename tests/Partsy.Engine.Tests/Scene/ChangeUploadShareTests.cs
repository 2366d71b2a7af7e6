using System.Collections;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Tests.Scene;

/// <summary>
/// A scene change and the pictures going up to the device in its frames share one budget: the uploads get what the
/// change may still spend of the frame, and the change's steps what the uploads left.
/// </summary>
public sealed class ChangeUploadShareTests : EngineFixture
{
    /// <summary>One band of pictures going up, taken off the pending bytes by each frame's upload.</summary>
    private const long Band = 1000;

    /// <summary>When set, what each frame's upload takes (a device slower than the budget); else the time it is given.</summary>
    private double? _uploadMs;

    /// <summary>The budget each frame's upload was given and the frame it ran in.</summary>
    private readonly List<(long Frame, double BudgetMs)> _pumps = new();

    private readonly UI.RecordingBackend _backend = new();
    private readonly IRenderBackend _before = Graphics.Backend;
    private readonly List<(int Step, long Frame)> _ran = new();

    public ChangeUploadShareTests()
    {
        _backend.FrameBegun = Pump;
        Graphics.Backend = _backend;
        BackgroundWork.Reset();
        Scenes.SpreadLoads = true;
        Scenes.FrameBudgetMs = 0;
        Scenes.CoveredFrameBudgetMs = 3;
        Loop.Render = Renderer.RenderFrame;
        Scenes.Register("A", () => { });
        Scenes.Register("B", Steps);
        Scenes.LoadNow("A");
    }

    public override void Dispose()
    {
        Graphics.Backend = _before;
        Graphics.UploadBudgetMs = Graphics.IdleUploadBudgetMs;
        BackgroundWork.Reset();
        base.Dispose();
    }

    /// <summary>The device's upload as a frame begins: it spends the time it is given (the least band whatever the budget).</summary>
    private void Pump()
    {
        if (_backend.PendingUploadBytes <= 0)
        {
            return;
        }
        double budget = Graphics.UploadBudgetMs;
        _pumps.Add((Time.FrameCount, budget));
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Spin(Math.Max(_uploadMs ?? budget, 0.05));
        Graphics.NoteUploadTime(System.Diagnostics.Stopwatch.GetTimestamp() - started);
        _backend.PendingUploadBytes = Math.Max(0, _backend.PendingUploadBytes - Band);
    }

    private static void Spin(double ms)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalMilliseconds < ms)
        {
        }
    }

    /// <summary>Eight builder steps of half a millisecond, each noting the frame it ran in.</summary>
    private IEnumerable Steps()
    {
        for (int i = 0; i < 8; i++)
        {
            Spin(0.5);
            _ran.Add((i, Time.FrameCount));
            yield return null;
        }
    }

    private void TickUntilLoaded()
    {
        for (int n = 0; Scenes.Loading && n < 2000; n++)
        {
            Tick();
        }
        Assert.False(Scenes.Loading, "the change did not end");
    }

    [Fact]
    public void Uploads_that_fill_the_frames_share_hold_the_changes_steps_until_they_are_done()
    {
        _backend.PendingUploadBytes = 20 * Band;
        // The device takes the whole share and more in every frame: only the uploads move the change on.
        _uploadMs = 3.5;
        Scenes.Load("B");
        TickUntilLoaded();

        Assert.Equal(20, _pumps.Count);
        long lastPump = _pumps[^1].Frame;
        Assert.Equal(Enumerable.Range(0, 8), _ran.Select(r => r.Step));
        Assert.All(_ran, r => Assert.True(r.Frame > lastPump, $"step {r.Step} ran in frame {r.Frame}, with the uploads"));
    }

    [Fact]
    public void Under_the_cover_the_uploads_get_the_change_share_less_what_the_frame_spent_and_the_steps_what_they_left()
    {
        // Outside a change the uploads get a fixed share.
        _backend.PendingUploadBytes = 7 * Band;
        Tick();
        Assert.Equal([Graphics.IdleUploadBudgetMs], _pumps.Select(p => p.BudgetMs));
        _pumps.Clear();

        // Every frame spends a millisecond before it draws.
        Loop.Input = () => Spin(1);
        Scenes.Load("B");
        TickUntilLoaded();

        // Behind the opaque cover the uploads had at most 3 − 1 − the draw's reserve; no step ran beside them, as
        // the uploads took what was left but the reserve, less than a step's half millisecond.
        double most = Scenes.CoveredFrameBudgetMs - 1 - Scenes.DrawReserveMs;
        Assert.All(_pumps, p => Assert.True(p.BudgetMs <= most + 1e-9, $"the uploads got {p.BudgetMs:F2} ms"));
        var pumpFrames = _pumps.Select(p => p.Frame).ToHashSet();
        Assert.Equal(8, _ran.Count);
        Assert.DoesNotContain(_ran, r => pumpFrames.Contains(r.Frame) && r.Step > 0);
    }
}
