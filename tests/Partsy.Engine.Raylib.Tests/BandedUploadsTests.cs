using System.Diagnostics;
using Partsy.Engine.Net;

namespace Partsy.Engine.Raylib.Tests;

/// <summary>The books of pictures going to the device in bands, on a device whose costs run on a fake clock.</summary>
public sealed class BandedUploadsTests
{
    private readonly List<(int Slot, int First, int Count)> _sent = new();
    private readonly List<int> _made = new();
    private readonly List<int> _ended = new();
    private readonly HashSet<int> _refused = new();
    private readonly BandedUploads _bands;
    private long _now;

    /// <summary>What the fake device takes: rows at this many bytes a millisecond, and a storage in this many.</summary>
    private double _bytesPerMs = 1 << 20;
    private double _storageMs = 0.2;

    /// <summary>Slots whose rows go at a rate of their own (fresh storage).</summary>
    private readonly Dictionary<int, double> _slotRate = new();

    public BandedUploadsTests()
    {
        _bands = new BandedUploads(
            (slot, _) =>
            {
                _made.Add(slot);
                Advance(_storageMs);
                return !_refused.Contains(slot);
            },
            (slot, image, first, count) =>
            {
                // The pixels are readable for as long as rows are asked for.
                Assert.False(image.Disposed);
                _sent.Add((slot, first, count));
                Advance(count * image.Width * 4.0 / _slotRate.GetValueOrDefault(slot, _bytesPerMs));
            },
            () => _now);
    }

    private void Advance(double ms) => _now += (long)(ms * Stopwatch.Frequency / 1000.0);

    private double NowMs => _now * 1000.0 / Stopwatch.Frequency;

    private static DecodedImage Picture(int width, int height) => DecodedImage.Rent(width, height);

    private void PumpUntilDone(double budgetMs, int limit = 1000)
    {
        for (int i = 0; _bands.Count > 0 && i < limit; i++)
        {
            _bands.Pump(budgetMs, _ended.Add);
        }
        Assert.Equal(0, _bands.Count);
    }

    [Theory]
    [InlineData(300, 200, 0)] // a spent budget: the least band each time
    [InlineData(300, 200, 0.01)] // less than a row's time after the storage: the least band
    [InlineData(300, 200, 0.3)] // a few bands a pump, the last band short
    [InlineData(1024, 2048, 3)] // bands of the largest size
    [InlineData(300, 200, 100)] // the whole picture in one pump
    [InlineData(1, 1, 1)]
    public void Bands_cover_every_row_once_in_order_and_the_end_is_reported_once(int width, int height, double budgetMs)
    {
        var image = Picture(width, height);
        _bands.Add(5, image);
        Assert.Equal(width * height * 4L, _bands.PendingBytes);

        PumpUntilDone(budgetMs);

        int next = 0;
        foreach (var (slot, first, count) in _sent)
        {
            Assert.Equal(5, slot);
            Assert.Equal(next, first);
            Assert.True(count >= 1 && count * width * 4L <= Math.Max(BandedUploads.MaxBandBytes, width * 4L));
            next += count;
        }
        Assert.Equal(height, next);
        Assert.Equal([5], _made);
        Assert.Equal([5], _ended);
        Assert.True(image.Disposed);
        Assert.Equal(0, _bands.PendingBytes);
    }

    [Theory]
    [InlineData(0.2, 2)] // storage from memory used before: the pump goes on to the next picture
    [InlineData(3, 1)] // a storage that met fresh memory: the next waits for the next pump
    public void A_pump_makes_storages_while_they_are_cheap_and_sends_bands_oldest_picture_first(double storageMs, int madeInFirst)
    {
        _storageMs = storageMs;
        _bands.Add(1, Picture(10, 2));
        _bands.Add(2, Picture(10, 2));

        _bands.Pump(100, _ended.Add);
        Assert.Equal(madeInFirst, _made.Count);
        Assert.Equal(madeInFirst, _ended.Count);

        _bands.Pump(100, _ended.Add);
        Assert.Equal([1, 2], _made);
        Assert.Equal([1, 2], _ended);
        Assert.All(_sent.Where(s => s.Slot == 1), s => Assert.True(_sent.IndexOf(s) < _sent.FindIndex(t => t.Slot == 2)));
    }

    [Fact]
    public void A_picture_released_mid_upload_sends_nothing_more_gives_its_buffer_back_and_leaves_the_others_going()
    {
        var dropped = Picture(256, 512);
        var kept = Picture(256, 512);
        _bands.Add(1, dropped);
        _bands.Add(2, kept);
        _bands.Pump(0, _ended.Add);
        _bands.Pump(0, _ended.Add);
        Assert.True(_bands.HasStorage(1));
        Assert.Contains(_sent, s => s.Slot == 1);

        Assert.True(_bands.Cancel(1));
        Assert.True(dropped.Disposed);
        Assert.False(_bands.Cancel(1));
        int sentBefore = _sent.Count(s => s.Slot == 1);

        PumpUntilDone(0.5);
        Assert.Equal(sentBefore, _sent.Count(s => s.Slot == 1));
        Assert.Equal([2], _ended);
        Assert.Equal(512, _sent.Where(s => s.Slot == 2).Sum(s => s.Count));
        Assert.True(kept.Disposed);
    }

    [Fact]
    public void A_picture_about_to_be_drawn_is_finished_at_once_storage_and_all()
    {
        var first = Picture(256, 512);
        var drawn = Picture(256, 512);
        _bands.Add(1, first);
        _bands.Add(2, drawn);
        _bands.Pump(0, _ended.Add);
        _bands.Pump(0, _ended.Add);
        // A spent budget: the storage, then the least band.
        Assert.Equal(BandedUploads.MinBandBytes / (256 * 4), _sent.Where(s => s.Slot == 1).Sum(s => s.Count));

        Assert.True(_bands.Finish(2));
        Assert.Equal(512, _sent.Where(s => s.Slot == 2).Sum(s => s.Count));
        Assert.Contains(2, _made);
        Assert.True(drawn.Disposed);
        Assert.False(_bands.IsUploading(2));
        Assert.False(_bands.Finish(2));

        // The one half sent goes on from where it was.
        Assert.True(_bands.Finish(1));
        Assert.Equal(512, _sent.Where(s => s.Slot == 1).Sum(s => s.Count));
        Assert.Equal(0, _bands.Count);
    }

    [Theory]
    [InlineData(1 << 20, 3)] // the rate first assumed is too high: the first band runs over a little
    [InlineData(8 << 20, 3)] // a fast device: bands of the largest size
    [InlineData(256 << 10, 1)] // a slow device: the bands shrink to what the time holds
    [InlineData(4 << 20, 0.05)]
    public void A_pump_spends_about_its_time_budget_at_the_rate_the_device_showed(double bytesPerMs, double budgetMs)
    {
        _bytesPerMs = bytesPerMs;
        _storageMs = 0;
        _bands.Add(1, Picture(2048, 2048));
        _bands.Pump(budgetMs, _ended.Add);

        // Each frame sends what its time holds, going over by one band at most, and never sends nothing; the last
        // one sends what is left.
        double band = BandedUploads.MaxBandBytes / bytesPerMs;
        for (int frame = 0; _bands.Count > 0; frame++)
        {
            Assert.True(frame < 2000);
            double started = NowMs;
            long sent = _bands.Pump(budgetMs, _ended.Add);
            double took = NowMs - started;
            Assert.True(sent > 0);
            Assert.True(took <= Math.Max(budgetMs, BandedUploads.MinBandBytes / bytesPerMs) + band, $"took {took:F2} ms of {budgetMs}");
            Assert.True(took >= budgetMs - band - 1e-6 || _bands.Count == 0, $"took {took:F2} ms of {budgetMs}");
        }
        Assert.Equal([1], _ended);
    }

    [Fact]
    public void A_device_that_slowed_since_the_last_pump_is_measured_again_before_the_budget_is_filled()
    {
        _storageMs = 0;
        _bands.Add(1, Picture(2048, 2048));
        _bytesPerMs = 8 << 20;
        _bands.Pump(1, _ended.Add);

        // Fresh storage on a busy machine: rows go a hundred times slower than the last pump saw.
        _bytesPerMs = 64 << 10;
        double started = NowMs;
        _bands.Pump(2.7, _ended.Add);
        Assert.InRange(NowMs - started, 2.0, 2.7 + 1e-6);
    }

    [Fact]
    public void A_picture_after_another_in_one_pump_has_its_rows_measured_again_before_they_fill_the_budget()
    {
        _storageMs = 0.1;
        _bytesPerMs = 8 << 20;
        _bands.Add(1, Picture(1024, 1024));
        PumpUntilDone(100);

        // The second picture's storage is cheap, but its rows go into fresh memory a hundred times slower.
        _bands.Add(2, Picture(256, 64));
        _bands.Add(3, Picture(2048, 2048));
        _slotRate[3] = 64 << 10;
        double started = NowMs;
        _bands.Pump(2.7, _ended.Add);

        Assert.Contains(2, _ended);
        Assert.Contains(3, _made);
        Assert.InRange(NowMs - started, 2.0, 2.7 + 1e-6);
    }

    [Fact]
    public void A_storage_that_was_dear_waits_for_a_pump_that_begins_with_it()
    {
        _storageMs = 2;
        _bands.Add(1, Picture(16, 16));
        _bands.Add(2, Picture(16, 16));
        _bands.Add(3, Picture(16, 16));

        // A pump that begins with a storage makes it whatever it costs, and its rows wait when it took the time.
        _bands.Pump(1, _ended.Add);
        Assert.Equal([1], _made);
        Assert.Empty(_ended);

        // The rows go first in the next; the next storage, as dear as the last, does not fit in what is left.
        _bands.Pump(1, _ended.Add);
        Assert.Equal([1], _made);
        Assert.Equal([1], _ended);

        _bands.Pump(1, _ended.Add);
        Assert.Equal([1, 2], _made);

        // A cheap storage is seen as such: the rest go in one pump.
        _storageMs = 0.01;
        _bands.Pump(5, _ended.Add);
        Assert.Equal([1, 2, 3], _made);
        Assert.Equal([1, 2, 3], _ended);
    }

    [Fact]
    public void A_texture_the_device_refuses_ends_without_rows_and_gives_its_buffer_back()
    {
        var image = Picture(20, 20);
        _refused.Add(3);
        _bands.Add(3, image);
        _bands.Add(4, Picture(20, 20));

        PumpUntilDone(100);
        Assert.DoesNotContain(_sent, s => s.Slot == 3);
        Assert.Equal([3, 4], _ended);
        Assert.True(image.Disposed);
    }

    [Fact]
    public void Clearing_gives_every_buffer_back_and_a_slot_cannot_upload_twice()
    {
        var a = Picture(8, 8);
        var b = Picture(8, 8);
        _bands.Add(1, a);
        Assert.Throws<InvalidOperationException>(() => _bands.Add(1, b));
        _bands.Add(2, b);

        _bands.Clear();
        Assert.True(a.Disposed && b.Disposed);
        Assert.Equal(0, _bands.Count);
        Assert.Empty(_sent);
    }
}
