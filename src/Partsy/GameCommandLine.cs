using Partsy.Engine.Hosting;

namespace Partsy;

/// <summary>The whole command line: the host's options, the game's own, and the usage text.</summary>
public static class GameCommandLine
{
    public const string Usage =
        "usage: partsy [--window | --fullscreen] [--size WxH] [--mute] [--lang CODE] [--data-dir DIR] [--kiosk]\n" +
        "              [--ads-host URL]\n" +
        "              [--headless] [--frames N] [--seed N] [--autoplay] [--screenshot-dir DIR --screenshot-every N]\n" +
        "              [--bench FILE] [--bench-baseline OUT --replay DRAWS] [--scene NAME] [--pack KEY --picture KEY]\n" +
        "              [--feed-host HOST[:PORT]] [--help] [--version]";

    /// <summary>The scenes --scene may name (exactly, in their own case).</summary>
    public static readonly string[] Scenes = [.. Core.SceneNames.All, SceneBuilders.CarTestSceneBuilder.SceneName];

    /// <summary>Parses <paramref name="args"/>; a bad option is a <see cref="CommandLineException"/>.</summary>
    public static (HostOptions Host, GameOptions Game) Parse(IReadOnlyList<string> args)
    {
        var game = new GameOptions();
        bool GameOption(string name, Func<string> value)
        {
            switch (name)
            {
                case "--kiosk":
                    game = game with { Kiosk = true };
                    return true;
                case "--autoplay":
                    game = game with { Autoplay = true };
                    return true;
                case "--ads-host":
                    game = game with { AdsHost = value() };
                    return true;
                case "--pack":
                    game = game with { Pack = value() };
                    return true;
                case "--feed-host":
                    game = game with { FeedHost = value() };
                    return true;
                case "--picture":
                    game = game with { Picture = value() };
                    return true;
                default:
                    return false;
            }
        }
        var host = HostCommandLine.Parse(args, GameOption);
        if (host.Scene is { } scene && !Scenes.Contains(scene, StringComparer.Ordinal))
        {
            throw new CommandLineException($"unknown scene '{scene}'; the scenes are {string.Join(", ", Scenes)}");
        }
        HostCommandLine.CheckOutputs(host);
        return (ForGame(host, game), game);
    }

    /// <summary>What the game's options ask of the host: the child lock starts on the whole screen, and the built-in
    /// player's links and clipboard stay inside the game.</summary>
    public static HostOptions ForGame(HostOptions host, GameOptions game)
        => host with { Fullscreen = host.Fullscreen || game.Kiosk, ScriptedInput = host.ScriptedInput || game.Autoplay };
}
