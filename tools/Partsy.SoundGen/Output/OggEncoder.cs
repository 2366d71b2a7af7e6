using System.Diagnostics;

namespace Partsy.SoundGen.Output;

/// <summary>Runs the external Vorbis encoder (oggenc) on a WAV file.</summary>
public sealed class OggEncoder(string program)
{
    public string Program { get; } = program;

    /// <summary>True when the encoder can be started.</summary>
    public bool Available()
    {
        try
        {
            var (code, _) = Run(["--version"]);
            return code == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Encodes <paramref name="wav"/> to <paramref name="ogg"/> at a Vorbis quality level. The
    /// stream serial number is fixed so that unchanged sounds give byte-identical files.
    /// </summary>
    public void Encode(string wav, string ogg, double quality, int serial)
    {
        var (code, output) = Run([
            "--quiet",
            "--quality", quality.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--serial", serial.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--output", ogg,
            wav,
        ]);
        if (code != 0)
        {
            throw new InvalidOperationException($"{Program} failed on {wav} (exit {code}): {output.Trim()}");
        }
    }

    private (int Code, string Output) Run(string[] args)
    {
        var psi = new ProcessStartInfo(Program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {Program}");
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout + stderr.Result);
    }
}
