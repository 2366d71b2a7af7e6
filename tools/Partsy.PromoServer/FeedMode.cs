namespace Partsy.PromoServer;

/// <summary>How the feed answers: from the creatives, "no", a fixed file, or one of two broken answers for tests.</summary>
public enum FeedMode
{
    /// <summary>A property list made from the creatives folder ("no" when it has nothing to promote).</summary>
    Creatives,

    /// <summary>The text "no": nothing to promote.</summary>
    No,

    /// <summary>The bytes of <see cref="PromoServerOptions.FeedFile"/>, as they are.</summary>
    File,

    /// <summary>The start of a property list, then nothing until the client gives up.</summary>
    Stall,

    /// <summary>A property list of <see cref="PromoServerOptions.FloodBytes"/> bytes, sent without a length.</summary>
    Flood,
}
