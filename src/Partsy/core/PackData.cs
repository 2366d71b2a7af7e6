using System.Text.Json.Serialization;
using Partsy.Engine.Rendering;
using Partsy.Engine.Storage;

namespace Partsy.Core;

/// <summary>One pack of pictures in the data asset.</summary>
public sealed class PackData
{
    public const string iconsFolder = "Sprites/ItemsIcons";
    public const string bgFolder = "Sprites/BgsItemsMenu";

    [JsonPropertyName("nameID")]
    public string nameID { get; set; } = "";

    [JsonPropertyName("itemsIconsAtlas")]
    public string _itemsIconsAtlas { get; set; } = "";

    [JsonPropertyName("bgName")]
    public string _bgName { get; set; } = "";

    [JsonPropertyName("items")]
    public ItemsData[] _items { get; set; } = [];

    [JsonIgnore]
    public string PackId => nameID;

    [JsonIgnore]
    public string NmeIco => nameID;

    [JsonIgnore]
    public ItemsData[] Items => _items;

    /// <summary>The items-menu background, loaded anew on every read.</summary>
    [JsonIgnore]
    public Sprite? Bg => Resources.LoadSprite(bgFolder + "/" + _bgName);

    /// <summary>The icons of the pack's pictures (its icon sheet cut into sprites), loaded anew on each call.</summary>
    public Sprite[] LoadItemsIco() => Resources.LoadSheet(iconsFolder + "/" + _itemsIconsAtlas) ?? [];
}
