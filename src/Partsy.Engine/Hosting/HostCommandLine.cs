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
            o = a switch
            {
                "--window" => o with { Fullscreen = false },
                "--fullscreen" => o with { Fullscreen = true },
                "--size" => ParseSize(o, Value()),
                "--mute" => o with { Mute = true },
                "--lang" => o with { Language = Value() },
                "--data-dir" => o with { DataDir = Value() },
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = Number(1) },
                "--seed" => o with { Seed = (int)Math.Clamp(Number(0), 0, int.MaxValue) },
                "--screenshot-dir" => o with { ScreenshotDir = Value() },
                "--screenshot-every" => o with { ScreenshotEvery = (int)Math.Min(Number(1), int.MaxValue) },
                "--bench" => o with { BenchFile = Value() },
                "--bench-baseline" => o with { BenchBaselineOut = Value() },
                "--replay" => o with { ReplayFile = Value() },
                "--scene" => o with { Scene = Value() },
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
