using Partsy.Engine.Diagnostics;

namespace Partsy.Engine.Storage;

/// <summary>
/// The data folder's lock: the file <c>NAME.lock</c> (the product's name), opened for the life of the run with no
/// sharing, so the system holds an exclusive lock on it that ends with the process however it ends. A second
/// process on the same folder cannot take it and must not start: two writers of one settings store lose each
/// other's cars. The lock file holds the process id of its holder, for a person looking at the folder.
/// </summary>
public static class DataFolderLock
{
    private static FileStream? _held;
    private static string? _heldFolder;

    public static string FileName => Platform.Product.Name + ".lock";

    /// <summary>The folder whose lock this process holds, or null.</summary>
    public static string? HeldFolder => _heldFolder;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, giving up one this process holds on another folder. Throws
    /// <see cref="DataFolderInUseException"/> when another process holds it; a folder where no lock file can be
    /// made (read-only, missing) runs without one, logged.
    /// </summary>
    public static void Acquire(string folder)
    {
        string full = Path.GetFullPath(folder);
        if (_held is not null && string.Equals(_heldFolder, full, StringComparison.Ordinal))
        {
            return;
        }
        Release();
        string path = Path.Combine(full, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(full);
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsLockedByOther(e))
        {
            throw new DataFolderInUseException(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"data folder: cannot lock '{path}' ({e.Message}); running without the lock");
            return;
        }
        try
        {
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException)
        {
            // The id is only a courtesy; the lock is what counts.
        }
        _held = stream;
        _heldFolder = full;
        // Only the holder may clear what interrupted writes left: no other process is writing now.
        foreach (var tmp in AtomicFile.LeftoversIn(full))
        {
            Debug.LogWarning($"data folder: removing '{tmp}' left by an interrupted write");
            AtomicFile.TryDelete(tmp);
        }
    }

    /// <summary>Gives the lock up (the end of a run); the lock file stays for the next run.</summary>
    public static void Release()
    {
        _held?.Dispose();
        _held = null;
        _heldFolder = null;
    }

    // A file another process holds without sharing fails with a sharing violation: on Unix EWOULDBLOCK from the
    // lock, on Windows ERROR_SHARING_VIOLATION (0x20) or ERROR_LOCK_VIOLATION (0x21).
    private static bool IsLockedByOther(IOException e)
        => e.GetType() == typeof(IOException) && (e.HResult & 0xFFFF) is 11 or 0x20 or 0x21
           || e.Message.Contains("used by another process", StringComparison.OrdinalIgnoreCase);
}

/// <summary>Another process runs on the data folder.</summary>
public sealed class DataFolderInUseException(string folder) : Exception($"another process runs on the data folder '{folder}'")
{
    public string Folder { get; } = folder;
}
