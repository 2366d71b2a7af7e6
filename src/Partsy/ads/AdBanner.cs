namespace Partsy.Ads;

/// <summary>Where the banner strip lies and how big the network banner is, in density-independent units.</summary>
public readonly record struct AdBanner(int x, int y, AdSize _size);
