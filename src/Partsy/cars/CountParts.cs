using System.Text.Json.Serialization;

namespace Partsy.PrizeCars;

/// <summary>One row of the catalogue: how many body, door and hood variants a model has.</summary>
public sealed class CountParts
{
    [JsonPropertyName("id")]
    public Cars Id { get; set; }

    public int body { get; set; }

    public int door { get; set; }

    public int hood { get; set; }

    public int Count(CarPart part) => part switch
    {
        CarPart.Body => body,
        CarPart.Door => door,
        CarPart.Hood => hood,
        _ => 0,
    };
}
