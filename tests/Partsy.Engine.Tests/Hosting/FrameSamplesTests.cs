using Partsy.Engine.Hosting;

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
}
