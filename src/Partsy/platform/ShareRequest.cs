namespace Partsy.Platform;

/// <summary>What a share sheet is asked to offer: the text (the message, a line break, the link), a picture file or none, the link.</summary>
public sealed record ShareRequest(string Text, string? ImagePath, string Url)
{
    public string Subject { get; init; } = "";

    public string Type { get; init; } = "image/*";
}
