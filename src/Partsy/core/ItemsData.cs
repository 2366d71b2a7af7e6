using System.Text.Json.Serialization;

namespace Partsy.Core;

/// <summary>One picture of a pack: its key, also the name of its icon and the last segment of its template path.</summary>
public sealed class ItemsData
{
    [JsonPropertyName("name")]
    public string name { get; set; } = "";
}
