using System.Collections;
using System.Numerics;
using Partsy.Engine.Maths;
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
    /// <summary>
    /// A device with pictures going up: each frame's upload takes one band off the pending bytes and spends the time
    /// the frame gives it, or <see cref="UploadMs"/> when set (a device slower than the budget).
    /// </summary>
    private sealed class PumpingBackend : IRenderBackend
    {
        private readonly NullRenderBackend _inner = new();

        public long PendingUploadBytes { get; set; }
        public const long Band = 1000;
        public double? UploadMs { get; set; }

        /// <summary>The budget each frame's upload was given and the frame it ran in.</summary>
        public List<(long Frame, double BudgetMs)> Pumps { get; } = new();

        public void BeginFrame(Color clear)
        {
            if (PendingUploadBytes <= 0)
            {
                return;
            }
            double budget = Graphics.UploadBudgetMs;
            Pumps.Add((Time.FrameCount, budget));
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            // The least band goes whatever the budget, as on the real device.
            Spin(Math.Max(UploadMs ?? budget, 0.05));
            Graphics.NoteUploadTime(System.Diagnostics.Stopwatch.GetTimestamp() - started);
            PendingUploadBytes = Math.Max(0, PendingUploadBytes - Band);
        }

        public int ScreenWidth => _inner.ScreenWidth;
        public int ScreenHeight => _inner.ScreenHeight;
        public Texture CreateTexture(int w, int h, ReadOnlySpan<byte> rgba, string name) => _inner.CreateTexture(w, h, rgba, name);
        public void ReleaseTexture(Texture texture) => _inner.ReleaseTexture(texture);
        public FontHandle? LoadFont(string path, int baseSize) => _inner.LoadFont(path, baseSize);
        public void Draw(in DrawCommand cmd) => _inner.Draw(cmd);
        public void DrawText(FontHandle? font, ReadOnlySpan<byte> utf8, float x, float y, float size, Color color) => _inner.DrawText(font, utf8, x, y, size, color);
        public Vector2 MeasureText(FontHandle? font, string text, float size) => _inner.MeasureText(font, text, size);
        public RenderTexture CreateRenderTexture(int w, int h) => _inner.CreateRenderTexture(w, h);
        public void BeginTarget(RenderTexture target, Color clear) => _inner.BeginTarget(target, clear);
        public void EndTarget() => _inner.EndTarget();
        public byte[] ReadPixels(RenderTexture target) => _inner.ReadPixels(target);
        public void EndFrame() => _inner.EndFrame();
        public bool Screenshot(string path) => false;
    }

    private readonly PumpingBackend _backend = new();
    private readonly IRenderBackend _before = Graphics.Backend;
    private readonly List<(int Step, long Frame)> _ran = new();

    public ChangeUploadShareTests()
    {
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
        _backend.PendingUploadBytes = 20 * PumpingBackend.Band;
        // The device takes the whole share and more in every frame: only the uploads move the change on.
        _backend.UploadMs = 3.5;
        Scenes.Load("B");
        TickUntilLoaded();

        Assert.Equal(20, _backend.Pumps.Count);
        long lastPump = _backend.Pumps[^1].Frame;
        Assert.Equal(Enumerable.Range(0, 8), _ran.Select(r => r.Step));
        Assert.All(_ran, r => Assert.True(r.Frame > lastPump, $"step {r.Step} ran in frame {r.Frame}, with the uploads"));
    }

    [Fact]
    public void Under_the_cover_the_uploads_get_the_change_share_less_what_the_frame_spent_and_the_steps_what_they_left()
    {
        // Outside a change the uploads get a fixed share.
        _backend.PendingUploadBytes = 7 * PumpingBackend.Band;
        Tick();
        Assert.Equal([Graphics.IdleUploadBudgetMs], _backend.Pumps.Select(p => p.BudgetMs));
        _backend.Pumps.Clear();

        // Every frame spends a millisecond before it draws.
        Loop.Input = () => Spin(1);
        Scenes.Load("B");
        TickUntilLoaded();

        // Behind the opaque cover the uploads had at most 3 − 1 − the draw's reserve; no step ran beside them, as
        // the uploads took what was left but the reserve, less than a step's half millisecond.
        double most = Scenes.CoveredFrameBudgetMs - 1 - Scenes.DrawReserveMs;
        Assert.All(_backend.Pumps, p => Assert.True(p.BudgetMs <= most + 1e-9, $"the uploads got {p.BudgetMs:F2} ms"));
        var pumpFrames = _backend.Pumps.Select(p => p.Frame).ToHashSet();
        Assert.Equal(8, _ran.Count);
        Assert.DoesNotContain(_ran, r => pumpFrames.Contains(r.Frame) && r.Step > 0);
    }
}
