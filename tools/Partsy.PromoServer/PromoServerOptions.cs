namespace Partsy.PromoServer;

/// <summary>How the server behaves: where it listens, what it serves and how well (for demos and tests).</summary>
public sealed record PromoServerOptions
{
    /// <summary>Loopback port; 0 takes a free one.</summary>
    public int Port { get; init; } = 8765;

    /// <summary>Folder of creatives the feed and the ad endpoints serve.</summary>
    public string? CreativesDir { get; init; }

    /// <summary>Share of ad requests that are filled, 0 to 1.</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Delay before every answer.</summary>
    public TimeSpan Latency { get; init; }

    /// <summary>How the feed answers.</summary>
    public FeedMode FeedMode { get; init; } = FeedMode.Creatives;

    /// <summary>The answer file of <see cref="FeedMode.File"/>.</summary>
    public string? FeedFile { get; init; }

    /// <summary>The length of a <see cref="FeedMode.Flood"/> answer.</summary>
    public long FloodBytes { get; init; } = 50L * 1024 * 1024;

    /// <summary>Every feed request this server answered.</summary>
    public FeedRequestLog FeedLog { get; init; } = new();

    /// <summary>When set, every ad request fails with this text.</summary>
    public string? FailureText { get; init; }

    /// <summary>Whether the served creatives carry the "Ad" mark in their art (the game's own do).</summary>
    public bool CreativesMarked { get; init; } = true;

    /// <summary>Seeds the fill draws, so a run with a fill rate below 1 repeats; unset draws differently each run.</summary>
    public int? Seed { get; init; }

    /// <summary>Extra characters in every ad answer (tests of the client's size cap).</summary>
    public int AnswerPadding { get; init; }

    /// <summary>Serves pictures that cannot be decoded (tests of the client's image checks).</summary>
    public bool BrokenCreatives { get; init; }
}
