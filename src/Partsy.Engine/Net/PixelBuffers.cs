namespace Partsy.Engine.Net;

/// <summary>
/// Reused buffers for decoded pictures. A picture's pixels live from its decode (on the thread pool) to its upload
/// (on the main thread); renting a buffer that an earlier picture of about that size gave back, instead of a new
/// array each time, keeps the scene changes from filling the large-object heap and so from bringing on full
/// collections. A buffer may be longer than asked for. Thread-safe.
/// </summary>
public static class PixelBuffers
{
    /// <summary>Below this a buffer is an ordinary short-lived array (under the large-object threshold).</summary>
    public const int MinPooledBytes = 85_000;

    /// <summary>New buffers are made in steps of this size, so that pictures of nearly the same size share them.</summary>
    public const int Granule = 256 * 1024;

    /// <summary>Bytes of free buffers kept; past it the buffers given back longest ago go to the collector.</summary>
    public const long MaxFreeBytes = 192L << 20;

    private static readonly List<byte[]> Free = new();
    private static long _freeBytes;
    private static long _allocated;
    private static long _allocatedBytes;
    private static long _rented;

    /// <summary>Pooled-size buffers made new so far (a warm pool makes none).</summary>
    public static long Allocated => Interlocked.Read(ref _allocated);

    /// <summary>Bytes of the buffers made new so far.</summary>
    public static long AllocatedBytes => Interlocked.Read(ref _allocatedBytes);

    /// <summary>Pooled-size buffers handed out so far, new or reused.</summary>
    public static long Rented => Interlocked.Read(ref _rented);

    /// <summary>Free buffers waiting to be reused.</summary>
    public static int FreeCount
    {
        get
        {
            lock (Free)
            {
                return Free.Count;
            }
        }
    }

    /// <summary>A buffer of at least <paramref name="length"/> bytes; its contents are whatever it held before.</summary>
    public static byte[] Rent(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length < MinPooledBytes)
        {
            return length == 0 ? [] : GC.AllocateUninitializedArray<byte>(length);
        }
        Interlocked.Increment(ref _rented);
        // The smallest free buffer that fits, if it wastes no more than about a quarter of itself.
        long most = length + length / 4L + Granule;
        lock (Free)
        {
            int best = -1;
            for (int i = 0; i < Free.Count; i++)
            {
                int n = Free[i].Length;
                if (n >= length && n <= most && (best < 0 || n < Free[best].Length))
                {
                    best = i;
                }
            }
            if (best >= 0)
            {
                var buffer = Free[best];
                Free.RemoveAt(best);
                _freeBytes -= buffer.Length;
                return buffer;
            }
        }
        long size = Math.Min(Array.MaxLength, (length + (long)Granule - 1) / Granule * Granule);
        Interlocked.Increment(ref _allocated);
        Interlocked.Add(ref _allocatedBytes, size);
        return GC.AllocateUninitializedArray<byte>((int)size);
    }

    /// <summary>Gives a rented buffer back. Each buffer goes back once: <see cref="DecodedImage"/> sees to it.</summary>
    public static void Return(byte[] buffer)
    {
        if (buffer.Length < MinPooledBytes)
        {
            return;
        }
        lock (Free)
        {
            Free.Add(buffer);
            _freeBytes += buffer.Length;
            while (_freeBytes > MaxFreeBytes && Free.Count > 0)
            {
                _freeBytes -= Free[0].Length;
                Free.RemoveAt(0);
            }
        }
    }

    /// <summary>Drops every free buffer (tests, and a host that ends).</summary>
    public static void Clear()
    {
        lock (Free)
        {
            Free.Clear();
            _freeBytes = 0;
        }
    }

    /// <summary>True when the very buffer is among the free ones (tests).</summary>
    internal static bool IsFree(byte[] buffer)
    {
        lock (Free)
        {
            return Free.Exists(b => ReferenceEquals(b, buffer));
        }
    }
}
