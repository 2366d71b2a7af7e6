using Partsy.Engine.Net;

namespace Partsy.Engine.Raylib.Tests;

/// <summary>The books of pictures going to the device in bands; no device needed.</summary>
public sealed class BandedUploadsTests
{
    private readonly List<(int Slot, int First, int Count)> _sent = new();
    private readonly List<int> _made = new();
    private readonly List<int> _ended = new();
    private readonly HashSet<int> _refused = new();
    private readonly BandedUploads _bands;

    public BandedUploadsTests()
    {
        _bands = new BandedUploads(
            (slot, _) =>
            {
                _made.Add(slot);
                return !_refused.Contains(slot);
            },
            (slot, image, first, count) =>
            {
                // The pixels are readable for as long as rows are asked for.
                Assert.False(image.Disposed);
                _sent.Add((slot, first, count));
            });
    }

    private static DecodedImage Picture(int width, int height) => DecodedImage.Rent(width, height);

    private void PumpUntilDone(long budget, int limit = 1000)
    {
        for (int i = 0; _bands.Count > 0 && i < limit; i++)
        {
            _bands.Pump(budget, _ended.Add);
        }
        Assert.Equal(0, _bands.Count);
    }

    [Theory]
    [InlineData(300, 200, 1)] // less than a row a pump: one row each time
    [InlineData(300, 200, 300 * 4 * 7)] // seven rows a pump, the last band short
    [InlineData(300, 200, 300 * 4 * 200)] // the whole picture in one pump
    [InlineData(1, 1, 1 << 20)]
    public void Bands_cover_every_row_once_in_order_and_the_end_is_reported_once(int width, int height, long budget)
    {
        var image = Picture(width, height);
        _bands.Add(5, image);
        Assert.Equal(width * height * 4L, _bands.PendingBytes);

        PumpUntilDone(budget);

        int next = 0;
        foreach (var (slot, first, count) in _sent)
        {
            Assert.Equal(5, slot);
            Assert.Equal(next, first);
            Assert.True(count >= 1 && count * width * 4L <= Math.Max(budget, width * 4L));
            next += count;
        }
        Assert.Equal(height, next);
        Assert.Equal([5], _made);
        Assert.Equal([5], _ended);
        Assert.True(image.Disposed);
        Assert.Equal(0, _bands.PendingBytes);
    }

    [Fact]
    public void A_pump_makes_one_texture_storage_at_most_and_sends_bands_oldest_picture_first()
    {
        _bands.Add(1, Picture(10, 2));
        _bands.Add(2, Picture(10, 2));

        // Budget for both pictures, but the second one's storage waits for the next pump.
        _bands.Pump(1 << 20, _ended.Add);
        Assert.Equal([1], _made);
        Assert.Equal([1], _ended);
        Assert.True(_bands.IsUploading(2));

        _bands.Pump(1 << 20, _ended.Add);
        Assert.Equal([1, 2], _made);
        Assert.Equal([1, 2], _ended);
        Assert.All(_sent.Where(s => s.Slot == 1), s => Assert.True(_sent.IndexOf(s) < _sent.FindIndex(t => t.Slot == 2)));
    }

    [Fact]
    public void A_picture_released_mid_upload_sends_nothing_more_gives_its_buffer_back_and_leaves_the_others_going()
    {
        var dropped = Picture(100, 50);
        var kept = Picture(100, 50);
        _bands.Add(1, dropped);
        _bands.Add(2, kept);
        _bands.Pump(100 * 4 * 10, _ended.Add);
        Assert.True(_bands.HasStorage(1));

        Assert.True(_bands.Cancel(1));
        Assert.True(dropped.Disposed);
        Assert.False(_bands.Cancel(1));
        int sentBefore = _sent.Count(s => s.Slot == 1);

        PumpUntilDone(100 * 4 * 10);
        Assert.Equal(sentBefore, _sent.Count(s => s.Slot == 1));
        Assert.Equal([2], _ended);
        Assert.Equal(50, _sent.Where(s => s.Slot == 2).Sum(s => s.Count));
        Assert.True(kept.Disposed);
    }

    [Fact]
    public void A_picture_about_to_be_drawn_is_finished_at_once_storage_and_all()
    {
        var first = Picture(40, 30);
        var drawn = Picture(40, 30);
        _bands.Add(1, first);
        _bands.Add(2, drawn);
        _bands.Pump(40 * 4 * 4, _ended.Add);

        Assert.True(_bands.Finish(2));
        Assert.Equal(30, _sent.Where(s => s.Slot == 2).Sum(s => s.Count));
        Assert.Contains(2, _made);
        Assert.True(drawn.Disposed);
        Assert.False(_bands.IsUploading(2));
        Assert.False(_bands.Finish(2));

        // The one half sent goes on from where it was.
        Assert.True(_bands.Finish(1));
        Assert.Equal(30, _sent.Where(s => s.Slot == 1).Sum(s => s.Count));
        Assert.Equal(0, _bands.Count);
    }

    [Fact]
    public void A_texture_the_device_refuses_ends_without_rows_and_gives_its_buffer_back()
    {
        var image = Picture(20, 20);
        _refused.Add(3);
        _bands.Add(3, image);
        _bands.Add(4, Picture(20, 20));

        PumpUntilDone(1 << 20);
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
