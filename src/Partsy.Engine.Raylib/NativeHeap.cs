using System.Runtime.InteropServices;

namespace Partsy.Engine.Raylib;

/// <summary>
/// Keeps the C heap's freed memory in the process. A software GL driver keeps textures in that heap and clears
/// their storage when it makes them: on memory fresh from the system each page faults in first, which makes a
/// 2048-px texture cost several milliseconds, against a fraction of one on memory a released texture gave back.
/// By default the C library hands large blocks straight back to the system and asks for new ones each time; here
/// they stay for the next scene's textures. The peak stays the same; only the drop after it is given up.
/// </summary>
internal static class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    /// <summary>Blocks up to this size come from the heap and go back to it when freed.</summary>
    public const int HeapBlockMax = 64 << 20;

    /// <summary>Free memory at the heap's top that is kept rather than handed back.</summary>
    public const int KeptFreeMax = 512 << 20;

    private static bool _done;

    /// <summary>Sets the C library up so (once; nothing happens where it is not glibc).</summary>
    public static void KeepFreedMemory()
    {
        if (_done || !OperatingSystem.IsLinux())
        {
            return;
        }
        _done = true;
        try
        {
            Mallopt(MmapThreshold, HeapBlockMax);
            Mallopt(TrimThreshold, KeptFreeMax);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own way of keeping memory stands.
        }
    }

    /// <summary>Blocks the heap is grown by ahead of the first textures.</summary>
    public const int ReserveBlock = 16 << 20;

    /// <summary>
    /// Grows the heap by about <paramref name="bytes"/> now and faults its pages in on the thread pool, then frees
    /// it back into the heap: the first scenes' textures then find memory that is ready instead of fresh pages.
    /// </summary>
    public static unsafe void Reserve(long bytes)
    {
        if (!_done)
        {
            return;
        }
        var blocks = new List<nint>();
        try
        {
            for (long n = 0; n < bytes; n += ReserveBlock)
            {
                nint p = Malloc(ReserveBlock);
                if (p == 0)
                {
                    break;
                }
                blocks.Add(p);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return;
        }
        Task.Run(() =>
        {
            foreach (var p in blocks)
            {
                byte* b = (byte*)p;
                for (int i = 0; i < ReserveBlock; i += 4096)
                {
                    b[i] = 0;
                }
            }
            // Freed from the top down, so each joins the free space at the heap's top.
            for (int i = blocks.Count - 1; i >= 0; i--)
            {
                Free(blocks[i]);
            }
        });
    }

    [DllImport("libc", EntryPoint = "malloc")]
    private static extern nint Malloc(nint size);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void Free(nint p);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int param, int value);
}
