using Partsy.Engine.Net;

namespace Partsy.Platform;

/// <summary>What one ad request came back with: the decoded creative and its link, or why there is none.</summary>
public sealed record AdFetch(DecodedImage? Image, string Link, string? Error, bool Marked = false)
{
    public static AdFetch Failed(string error) => new(null, "", error);
}
