namespace Partsy.Engine.Hosting;

/// <summary>What the command line asks of a run.</summary>
public sealed record HostOptions
{
    public bool Fullscreen { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Mute { get; init; }
    public string? Language { get; init; }
    public string? DataDir { get; init; }
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public long Frames { get; init; }

    public int? Seed { get; init; }

    /// <summary>
    /// A script, not a person, drives the pointer (the game's built-in player): links and the clipboard are
    /// recorded instead of reaching the system.
    /// </summary>
    public bool ScriptedInput { get; init; }

    public string? ScreenshotDir { get; init; }
    public int ScreenshotEvery { get; init; } = 60;
    public string? BenchFile { get; init; }
    public string? BenchBaselineOut { get; init; }
    public string? ReplayFile { get; init; }
    public string? Scene { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
}
