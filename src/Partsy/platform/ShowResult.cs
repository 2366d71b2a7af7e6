namespace Partsy.Platform;

/// <summary>How an ad of the second network ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
