using Partsy.Engine.Diagnostics;

namespace Partsy.Engine.Storage;

/// <summary>
/// Whole files directly in the data folder, by plain file name. Writes are atomic; failures are logged and
/// reported by the return value, never thrown.
/// </summary>
public static class DataFiles
{
    /// <summary>The full path of a file in the data folder; null (logged) for a name that is not a plain file name.</summary>
    public static string? PathOf(string name)
    {
        if (!IsPlainName(name))
        {
            Debug.LogError($"data file: '{name}' is not a plain file name");
            return null;
        }
        return Path.Combine(DataFolder.Path, name);
    }

    public static bool Exists(string name) => IsPlainName(name) && File.Exists(Path.Combine(DataFolder.Path, name));

    /// <summary>Writes the whole file atomically; false (logged) when it cannot.</summary>
    public static bool WriteAllBytesAtomic(string name, ReadOnlySpan<byte> bytes)
    {
        var path = PathOf(name);
        if (path is null)
        {
            return false;
        }
        try
        {
            AtomicFile.Write(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"data file: cannot write '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The whole file; null (logged) when it is missing or unreadable.</summary>
    public static byte[]? ReadAllBytes(string name)
    {
        var path = PathOf(name);
        if (path is null)
        {
            return null;
        }
        if (!File.Exists(path))
        {
            Debug.Log($"data file: '{path}' does not exist");
            return null;
        }
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"data file: cannot read '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Deletes the file if it exists; false (logged) when it cannot.</summary>
    public static bool Delete(string name)
    {
        var path = PathOf(name);
        if (path is null)
        {
            return false;
        }
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"data file: cannot delete '{path}': {e.Message}");
            return false;
        }
    }

    internal static bool IsPlainName(string? name)
        => !string.IsNullOrWhiteSpace(name) && name != "." && name != ".."
           && name.IndexOfAny(['/', '\\', '\0']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
}
