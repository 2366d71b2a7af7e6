using System.Globalization;

namespace Partsy.Engine.Hosting;

/// <summary>
/// Parses the host's options of a command line into <see cref="HostOptions"/>; a bad option is a
/// <see cref="CommandLineException"/>. Options the host does not know go to the game's <c>gameOption</c> hook, which
/// takes the option's name and a reader of its value and says whether it knew it. The usage text is the game's.
/// </summary>
public static class HostCommandLine
{
    public static HostOptions Parse(IReadOnlyList<string> args, Func<string, Func<string>, bool>? gameOption = null)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new CommandLineException($"option {a} needs a value");
                }
                return args[++i];
            }
            long Number(long min)
            {
                var v = Value();
                if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) || n < min)
                {
                    throw new CommandLineException($"option {a} needs a whole number of at least {min}, not '{v}'");
                }
                return n;
            }
            string Text(string what)
            {
                var v = Value();
                if (string.IsNullOrWhiteSpace(v))
                {
                    throw new CommandLineException($"option {a} needs {what}, not an empty text");
                }
                return v;
            }
            o = a switch
            {
                "--window" => o with { Fullscreen = false },
                "--fullscreen" => o with { Fullscreen = true },
                "--size" => ParseSize(o, Value()),
                "--mute" => o with { Mute = true },
                "--lang" => o with { Language = Value() },
                "--data-dir" => o with { DataDir = Text("a folder") },
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = Number(1) },
                "--seed" => o with { Seed = (int)Math.Clamp(Number(0), 0, int.MaxValue) },
                "--screenshot-dir" => o with { ScreenshotDir = Text("a folder") },
                "--screenshot-every" => o with { ScreenshotEvery = (int)Math.Min(Number(1), int.MaxValue) },
                "--bench" => o with { BenchFile = Text("a file") },
                "--bench-baseline" => o with { BenchBaselineOut = Text("a file") },
                "--replay" => o with { ReplayFile = Text("a file") },
                "--scene" => o with { Scene = Text("a scene name") },
                "--help" or "-h" => o with { Help = true },
                "--version" => o with { Version = true },
                _ when gameOption is not null && gameOption(a, Value) => o,
                _ => throw new CommandLineException($"unknown option '{a}'"),
            };
        }
        if ((o.BenchBaselineOut is null) != (o.ReplayFile is null))
        {
            throw new CommandLineException("--bench-baseline and --replay go together");
        }
        return o;
    }

    /// <summary>
    /// Checks at start that the files a run writes at its end (the bench's) can be written, so that a long run does
    /// not find out at its last frame. A file that does not exist yet is created and removed again.
    /// </summary>
    public static void CheckOutputs(HostOptions o)
    {
        CheckWritable("--bench", o.BenchFile);
        CheckWritable("--bench-baseline", o.BenchBaselineOut);
    }

    private static void CheckWritable(string option, string? path)
    {
        if (path is null)
        {
            return;
        }
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                throw new IOException("it is a folder");
            }
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            bool existed = File.Exists(full);
            using (new FileStream(full, existed ? FileMode.Open : FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            if (!existed)
            {
                File.Delete(full);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"option {option}: cannot write '{path}': {e.Message}");
        }
    }

    private static HostOptions ParseSize(HostOptions o, string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 320 || h < 240 || w > 16384 || h > 16384)
        {
            throw new CommandLineException($"--size needs WxH of at least 320x240, not '{v}'");
        }
        return o with { Width = w, Height = h };
    }
}

public sealed class CommandLineException(string message) : Exception(message);
