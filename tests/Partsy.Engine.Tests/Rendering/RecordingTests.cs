/*
 * Checks which draws Graphics keeps in its recording: those submitted between BeginFrame and
 * EndFrame are kept, while later ones still reach the backend but leave the recording as it was.
 * RenderFixture turns recording on and supplies the null backend whose counters are read here.
 */
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.Tests.Rendering;

public sealed class RecordingTests : IDisposable
{
    private readonly RenderFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_recording_keeps_one_frame_s_draws_and_none_made_outside_a_frame()
    {
        var quad = new DrawCommand { DstW = 10, DstH = 10, SrcW = 1, SrcH = 1, A = 255 };
        Graphics.BeginFrame(Color.Black);
        Graphics.Submit(quad);
        Graphics.SubmitText(null, "ab"u8, 0, 0, 10, Color.White);
        Graphics.EndFrame();

        // Particles stepped and drawn by code that runs no frame: drawn, never kept, nothing allocated for them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20000; i++)
        {
            Graphics.Submit(quad);
            Graphics.SubmitText(null, "ab"u8, 0, 0, 10, Color.White);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, Graphics.RecordedCount);
        Assert.Equal(1, Graphics.RecordedTextCount);
        // The frame's own 2 draws plus 20,000 rounds of 2 make 40,002, so the backend saw the
        // draws that were not recorded.
        Assert.Equal(40002, _f.Backend.Draws + _f.Backend.TextDraws);

        Graphics.BeginFrame(Color.Black);
        Graphics.Submit(quad);
        Graphics.Submit(quad);
        // The new frame emptied the recording first: the quads count 2, not 3, and the earlier
        // text is gone.
        Assert.Equal(2, Graphics.RecordedCount);
        Assert.Equal(0, Graphics.RecordedTextCount);
    }
}
