/*
 * Turns an application id into a running process: DesktopEntry finds the entry in the XDG folders,
 * and its program and arguments, already split, go to Process.Start. The handled failures end in a
 * log line and false.
 */
using System.ComponentModel;
using System.Diagnostics;
using Debug = Partsy.Engine.Diagnostics.Debug;

namespace Partsy.Platform;

/// <summary>
/// Starts an installed application through its desktop entry: the Exec program with its arguments as a list, never
/// through a shell.
/// </summary>
public sealed class DesktopAppLauncher : IAppLauncher
{
    public bool TryLaunch(string appId)
    {
        // The folder sequence is lazy, so the XDG variables are read while Find walks it.
        var folders = DesktopEntry.ApplicationFolders(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        DesktopEntry? entry;
        try
        {
            entry = DesktopEntry.Find(appId, folders);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"other game: cannot read the desktop entry of '{appId}': {e.Message}");
            return false;
        }
        // Null also covers a malformed id and an entry that is hidden or has no usable Exec.
        if (entry is null)
        {
            Debug.Log($"other game: '{appId}' is not installed");
            return false;
        }
        var psi = new ProcessStartInfo { FileName = entry.Program, UseShellExecute = false };
        foreach (var a in entry.Arguments)
        {
            // Each item stays one argument: Exec 'app "a b" %u' passes the single argument 'a b'.
            psi.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(psi);
            Debug.Log($"other game: started '{appId}' from '{entry.Path}'");
            return p is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.LogWarning($"other game: cannot start '{appId}' ({entry.Program}): {e.Message}");
            return false;
        }
    }
}
