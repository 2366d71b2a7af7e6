using Partsy.Engine.Hosting;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Tests.Hosting;

public class FrameSamplesTests
{
    [Fact]
    public void A_short_run_is_kept_whole_and_the_warm_up_frames_can_be_left_out()
    {
        var s = new FrameSamples(capacity: 100);
        for (int i = 0; i < 100; i++)
        {
            s.Add(ms: 100 - i, alloc: i, draws: 1);
        }

        var (ms, alloc, _) = s.Sorted(firstFrame: 30);

        Assert.Equal(Enumerable.Range(1, 70).Select(x => (double)x), ms);
        Assert.Equal(Enumerable.Range(30, 70).Select(x => (double)x), alloc);
    }

    [Fact]
    public void A_long_run_keeps_a_fixed_sample_that_still_gives_its_percentiles()
    {
        var s = new FrameSamples(capacity: 4096);
        // A run whose frames get slower as it goes: a sample of only its start would be far off.
        for (int i = 0; i < 1_000_000; i++)
        {
            s.Add(ms: i / 10_000.0, alloc: 0, draws: 0);
        }

        var (ms, _, _) = s.Sorted(firstFrame: 0);

        Assert.Equal(1_000_000, s.Frames);
        Assert.Equal(4096, ms.Count);
        Assert.InRange(BenchRecorder.Percentile(ms, 50), 47, 53);
        Assert.InRange(BenchRecorder.Percentile(ms, 99), 97, 100);
    }

    [Fact]
    public void The_parts_give_a_typical_frame_s_split_and_the_slow_frames_own_split()
    {
        var s = new FrameSamples(capacity: 1000);
        // 99 cheap frames spend their time drawing; every hundredth is slow and waits at the frame's start.
        for (int i = 0; i < 1000; i++)
        {
            bool slow = i % 100 == 99;
            float[] parts = new float[FrameParts.Count];
            parts[(int)FramePart.Draw] = 0.2f;
            parts[(int)FramePart.Begin] = slow ? 4f : 0.1f;
            s.Add(ms: slow ? 4.2 : 0.3, alloc: 0, draws: 10, parts);
        }

        var (median, slowMean) = s.Parts(firstFrame: 0, slowMs: 4);

        Assert.Equal(0.1, median[(int)FramePart.Begin], 5);
        Assert.Equal(0.2, median[(int)FramePart.Draw], 5);
        Assert.Equal(4.0, slowMean[(int)FramePart.Begin], 5);
        Assert.Equal(0.0, slowMean[(int)FramePart.Update], 5);
    }

    [Fact]
    public void A_short_run_s_record_is_small_and_made_of_small_arrays()
    {
        // Made whole up front, the record's 8 MB of large arrays set off a blocking collection in the first frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var s = new FrameSamples();
        var parts = new float[FrameParts.Count];
        for (int i = 0; i < 600; i++)
        {
            s.Add(ms: 1, alloc: 0, draws: 1, parts);
        }

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 512 * 1024);
        Assert.InRange(FrameSamples.ChunkSize * FrameParts.Count * sizeof(float), 0, 84_000);
    }
}
