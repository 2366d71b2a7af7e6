namespace Partsy.Ads;

/// <summary>A network banner's size in density-independent units.</summary>
public readonly record struct AdSize(int Width, int Height);
