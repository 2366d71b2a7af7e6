using System.Text.Json.Serialization;
using Partsy.Engine.Rendering;
using Partsy.Engine.Storage;
using Partsy.PrizeCars;

namespace Partsy.Core;

/// <summary>The data asset "Data": the packs of pictures in display order, their icons, and the car catalogue.</summary>
public sealed class Data
{
    [JsonPropertyName("packIcoFolder")]
    public string _packIcoFolder { get; set; } = "Sprites/PackIcons";

    [JsonPropertyName("carData")]
    public CarsData _carData { get; set; } = new();

    [JsonPropertyName("packs")]
    public PackData[] _packDatas { get; set; } = [];

    [JsonIgnore]
    public PackData[] PackDatas => _packDatas;

    [JsonIgnore]
    public CarsData CarData => _carData;

    /// <summary>Every pack icon of the icon folder, loaded anew on each call.</summary>
    public Sprite[] LoadPackIco() => Resources.LoadAllSprites(_packIcoFolder) ?? [];

    public PackData? FindPack(string? key) => key is null ? null : Array.Find(_packDatas, p => p.PackId == key);
}
