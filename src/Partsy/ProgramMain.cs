using System.Reflection;
using Partsy.Engine.Hosting;
using Partsy.Engine.Platform;
using Partsy.Engine.Raylib;
using Partsy.Engine.Storage;
using Partsy.Platform;

namespace Partsy;

/// <summary>Parses the command line and runs the game in the host it asks for.</summary>
public static class ProgramMain
{
    /// <summary>Exit code of a launch while another process of the game holds the data folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    public static int Run(string[] args)
    {
        StartupClock.Mark("runtime");
        Product.Set(PartsyGame.Name, PartsyGame.DisplayTitle);
        HostOptions options;
        GameOptions gameOptions;
        try
        {
            (options, gameOptions) = GameCommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("partsy: " + e.Message);
            Console.Error.WriteLine(GameCommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameCommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            var v = typeof(ProgramMain).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            Console.WriteLine("partsy " + v.Split('+')[0]);
            return 0;
        }
        if (options.BenchBaselineOut is not null)
        {
            return BaselineReplay.Run(options);
        }
        var game = new PartsyGame(gameOptions);
        try
        {
            if (options.Headless)
            {
                return new HeadlessHost(game, options).Run();
            }
            // Without a display Raylib would crash inside window creation: say so and stop first.
            if (!DesktopHost.CheckDisplay())
            {
                return DesktopHost.NoDisplayExitCode;
            }
            return new DesktopHost(game, options).Run();
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (DataFolderInUseException e)
        {
            // The lock is taken before the game's window opens: a second launch shows this one line, and an interactive
            // one under a display (from the desktop's menu, with no terminal to read it) a small notice window too.
            Console.Error.WriteLine($"partsy: {PartsyGame.DisplayTitle} is already running on this computer (its data folder "
                                    + $"'{e.Folder}' is in use); only one can run at a time");
            AlreadyRunningNotice.Show(options);
            return AlreadyRunningExitCode;
        }
    }
}
