namespace Partsy;

/// <summary>The game's own options of a command line, beside the host's.</summary>
public sealed record GameOptions
{
    /// <summary>The child lock: the window cannot be closed or left without the parental gate.</summary>
    public bool Kiosk { get; init; }

    /// <summary>The built-in player drives the pointer through the road of play.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The ad server's address in place of the one in the ad configuration.</summary>
    public string? AdsHost { get; init; }
    /// <summary>The cross-promotion feed's host (host or host:port), in place of the one in the settings.</summary>
    public string? FeedHost { get; init; }

    public string? Pack { get; init; }
    public string? Picture { get; init; }
}
