namespace Partsy.ArtBuild;

/// <summary>A fault in an art source, reported with the file it comes from.</summary>
public sealed class ArtException(string file, string message) : Exception($"{file}: {message}")
{
    public string File { get; } = file;
}
