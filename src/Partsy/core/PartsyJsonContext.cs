using System.Text.Json;
using System.Text.Json.Serialization;

namespace Partsy.Core;

/// <summary>
/// Generated serialiser code for every record the game reads and writes through <see cref="Engine.Storage.Json"/>
/// (the data assets, the other-games settings and cache, pictures and cars). Its options mirror that serialiser's:
/// fields included, names read in any case and written in camelCase, comments and trailing commas allowed.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(Data))]
[JsonSerializable(typeof(Ads.ConfigAds))]
[JsonSerializable(typeof(MoreGames.UrlsAsset))]
[JsonSerializable(typeof(Platform.Mail))]
[JsonSerializable(typeof(MoreGames.MoreGamesSettings))]
[JsonSerializable(typeof(MoreGames.SaveData))]
[JsonSerializable(typeof(MoreGames.Data), TypeInfoPropertyName = "MoreGamesData")]
[JsonSerializable(typeof(Gameplay.ItemTemplateData))]
[JsonSerializable(typeof(PrizeCars.CarTemplate))]
public sealed partial class PartsyJsonContext : JsonSerializerContext;
