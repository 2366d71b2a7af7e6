using System.Diagnostics;
using Partsy.Engine.Net;

namespace Partsy.Engine.Raylib;

/// <summary>
/// The pictures whose pixels still go to the device, oldest first: a frame makes textures' storage (on a software
/// device the dearest part when its memory is fresh) and sends bands of rows within its time budget. It
/// only keeps the books — which texture has storage, which rows went up, what the device's storage and rows cost of
/// late; the backend does the work. A finished or dropped picture's image is disposed, so its pooled buffer goes back
/// at once.
/// </summary>
internal sealed class BandedUploads(BandedUploads.MakeStorage make, BandedUploads.SendRows send, Func<long>? clock = null)
{
    /// <summary>Makes the device storage of the texture in <paramref name="slot"/>; false when the device refuses it.</summary>
    public delegate bool MakeStorage(int slot, DecodedImage image);

    /// <summary>Sends rows [first, first + count) of the picture to the texture in <paramref name="slot"/>.</summary>
    public delegate void SendRows(int slot, DecodedImage image, int first, int count);

    /// <summary>
    /// The largest band sent between two looks at the clock. Rows into storage made afresh go up to 30 times slower
    /// than into storage used before (under software GL, 0.3 MB/ms against 8), so a band the last rate misjudged
    /// overruns the budget by under a millisecond.
    /// </summary>
    public const long MaxBandBytes = 256 << 10;

    /// <summary>
    /// A pump's first band, which measures the device's rate: it goes even when the budget is spent, so the pictures
    /// always move on.
    /// </summary>
    public const long MinBandBytes = 64 << 10;

    /// <summary>Rows per millisecond assumed before any was measured: storage already made takes 5 MB/ms or more.</summary>
    public const double FirstBytesPerMs = 2 << 20;

    /// <summary>Milliseconds one storage is assumed to take before one was measured.</summary>
    public const double FirstStorageMs = 0.5;

    /// <summary>
    /// The dearest a pump's storages may have been for it to make another: storage from memory used before takes a
    /// few tenths of a millisecond, fresh memory ten times more.
    /// </summary>
    public const double SeveralStoragesMs = 1;

    private readonly Func<long> _clock = clock ?? Stopwatch.GetTimestamp;

    /// <summary>Bytes of rows per millisecond, as the last bands went.</summary>
    public double BytesPerMs { get; private set; } = FirstBytesPerMs;

    /// <summary>Milliseconds the last storage took to make.</summary>
    public double StorageMs { get; private set; } = FirstStorageMs;

    private sealed class Job(int slot, DecodedImage image)
    {
        public int Slot { get; } = slot;
        public DecodedImage Image { get; } = image;
        public bool HasStorage { get; set; }
        public int NextRow { get; set; }
        public long RowBytes => Image.Width * 4L;
        public long BytesLeft => (Image.Height - NextRow) * RowBytes;
    }

    private readonly List<Job> _jobs = new();

    /// <summary>Pictures still going up.</summary>
    public int Count => _jobs.Count;

    /// <summary>Bytes of rows not sent yet.</summary>
    public long PendingBytes
    {
        get
        {
            long bytes = 0;
            foreach (var job in _jobs)
            {
                bytes += job.BytesLeft;
            }
            return bytes;
        }
    }

    /// <summary>Queues a picture (taken over) for the texture in a slot; nothing is sent yet.</summary>
    public void Add(int slot, DecodedImage image)
    {
        if (IndexOf(slot) >= 0)
        {
            throw new InvalidOperationException($"slot {slot} is already uploading");
        }
        _jobs.Add(new Job(slot, image));
    }

    public bool IsUploading(int slot) => IndexOf(slot) >= 0;

    /// <summary>
    /// Makes the oldest picture's storage if it has none yet and sends its bands of rows, then the next picture's,
    /// while the next piece (a storage, a band) still fits in <paramref name="budgetMs"/> milliseconds as the last
    /// ones went; the first piece goes whatever the budget. A storage after the pump's first goes only while each
    /// made so far took no more than <see cref="SeveralStoragesMs"/>: one that cost more may have met fresh memory,
    /// and the next may too. Each picture that ended (complete, or refused by the device) is reported to
    /// <paramref name="ended"/>. Returns the bytes sent.
    /// </summary>
    public long Pump(double budgetMs, Action<int> ended)
    {
        long started = _clock();
        long spent = 0;
        bool made = false, first = true, measured = false;
        while (_jobs.Count > 0)
        {
            var job = _jobs[0];
            double left = budgetMs - Ms(started, _clock());
            if (!job.HasStorage)
            {
                if ((made && StorageMs > SeveralStoragesMs) || (!first && left < StorageMs))
                {
                    break;
                }
                made = true;
                first = false;
                long t = _clock();
                bool ok = Make(job);
                StorageMs = Ms(t, _clock());
                // Rows into fresh storage may go many times slower than the last picture's did: its first band is
                // small again and measures them.
                measured = false;
                if (!ok)
                {
                    _jobs.RemoveAt(0);
                    job.Image.Dispose();
                    ended(job.Slot);
                }
                continue;
            }
            long fits = (long)(Math.Max(0, left) * BytesPerMs);
            if (!first && fits < job.RowBytes)
            {
                break;
            }
            // A pump's first band is small: the device's rate swings widely (fresh storage, a busy machine), so it is
            // measured anew before the bands that fill the budget are sized by it.
            long bytes = measured ? Math.Clamp(fits, job.RowBytes, MaxBandBytes)
                : first ? MinBandBytes : Math.Clamp(fits, job.RowBytes, MinBandBytes);
            int rows = (int)Math.Clamp(bytes / job.RowBytes, 1, job.Image.Height - job.NextRow);
            first = false;
            measured = true;
            long sentAt = _clock();
            long sent = Send(job, rows);
            double ms = Ms(sentAt, _clock());
            if (ms > 0)
            {
                BytesPerMs = sent / ms;
            }
            spent += sent;
            if (job.NextRow >= job.Image.Height)
            {
                _jobs.RemoveAt(0);
                job.Image.Dispose();
                ended(job.Slot);
            }
        }
        return spent;
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Makes the storage and sends every row left of one picture now (it is about to be drawn); false when it was
    /// not uploading.
    /// </summary>
    public bool Finish(int slot)
    {
        int i = IndexOf(slot);
        if (i < 0)
        {
            return false;
        }
        var job = _jobs[i];
        _jobs.RemoveAt(i);
        if ((job.HasStorage || Make(job)) && job.NextRow < job.Image.Height)
        {
            Send(job, job.Image.Height - job.NextRow);
        }
        job.Image.Dispose();
        return true;
    }

    /// <summary>True when the picture in the slot has device storage (it has to be freed on release).</summary>
    public bool HasStorage(int slot)
    {
        int i = IndexOf(slot);
        return i >= 0 && _jobs[i].HasStorage;
    }

    /// <summary>Forgets a picture without sending the rest (its texture is being released); false when it was not uploading.</summary>
    public bool Cancel(int slot)
    {
        int i = IndexOf(slot);
        if (i < 0)
        {
            return false;
        }
        _jobs[i].Image.Dispose();
        _jobs.RemoveAt(i);
        return true;
    }

    /// <summary>Forgets every picture (the device is going away).</summary>
    public void Clear()
    {
        foreach (var job in _jobs)
        {
            job.Image.Dispose();
        }
        _jobs.Clear();
    }

    private bool Make(Job job)
    {
        job.HasStorage = make(job.Slot, job.Image);
        return job.HasStorage;
    }

    private long Send(Job job, int rows)
    {
        send(job.Slot, job.Image, job.NextRow, rows);
        job.NextRow += rows;
        return rows * job.RowBytes;
    }

    private int IndexOf(int slot)
    {
        for (int i = 0; i < _jobs.Count; i++)
        {
            if (_jobs[i].Slot == slot)
            {
                return i;
            }
        }
        return -1;
    }
}
