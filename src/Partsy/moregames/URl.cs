using System.Text.Json.Serialization;

namespace Partsy.MoreGames;

/// <summary>One row of the link table: its key, the Android link and the iOS link.</summary>
public readonly record struct URl
{
    [JsonConstructor]
    public URl(keys key, string? andval, string? iosval)
    {
        this.key = key;
        Andval = andval;
        IOSval = iosval;
    }

    public keys key { get; init; }

    public string? Andval { get; init; }

    public string? IOSval { get; init; }
}
