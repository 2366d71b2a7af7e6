using System.ComponentModel;
using System.Diagnostics;
using Debug = Partsy.Engine.Diagnostics.Debug;

namespace Partsy.Engine.Platform;

/// <summary>
/// Opens links with the desktop's opener (xdg-open; open on macOS), the link as the one argument of the process and
/// never through a shell.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public static string OpenerProgram => OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    /// <summary>The start information for a link: exposed so its shape can be checked without starting anything.</summary>
    public static ProcessStartInfo StartInfoFor(string url)
    {
        var psi = new ProcessStartInfo
        {
            FileName = OpenerProgram,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(url);
        return psi;
    }

    public bool Launch(string url)
    {
        try
        {
            using var p = Process.Start(StartInfoFor(url));
            if (p is null)
            {
                Debug.LogError($"url: {OpenerProgram} did not start for '{url}'");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.LogError($"url: cannot start {OpenerProgram} for '{url}': {e.Message}");
            return false;
        }
    }
}
