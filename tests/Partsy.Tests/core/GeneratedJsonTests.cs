using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Partsy.Core;
using Partsy.Engine.Storage;

namespace Partsy.Tests.Core;

/// <summary>
/// The generated serialiser code reads every shipped record and the saved forms exactly as reflection does, so
/// assets and saved data written before it still read, and what is written now is the same text.
/// </summary>
public class GeneratedJsonTests : GameFixture
{
    private static readonly JsonSerializerOptions Generated = new(Json.Options) { TypeInfoResolver = PartsyJsonContext.Default };
    private static readonly JsonSerializerOptions Reflected = new(Json.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    public static TheoryData<string, Type> Assets => new()
    {
        { "Data", typeof(Data) },
        { "Ads", typeof(Partsy.Ads.ConfigAds) },
        { "UrlsConf", typeof(Partsy.MoreGames.UrlsAsset) },
        { "Mail", typeof(Partsy.Platform.Mail) },
        { "MoreGames", typeof(Partsy.MoreGames.MoreGamesSettings) },
        { "Prefabs/boats/0", typeof(Partsy.Gameplay.ItemTemplateData) },
        { "Prefabs/Cars/" + FirstCar(), typeof(Partsy.PrizeCars.CarTemplate) },
    };

    private static string FirstCar()
        => Path.GetFileNameWithoutExtension(Directory.GetFiles(Engine.Storage.Assets.FullPath("Prefabs/Cars"), "*.json").Order().First());

    [Theory]
    [MemberData(nameof(Assets))]
    public void A_shipped_asset_reads_and_writes_the_same_through_generated_code_as_through_reflection(string path, Type type)
    {
        var text = Resources.LoadText(path)!;
        var generated = JsonSerializer.Deserialize(text, type, Generated);
        var reflected = JsonSerializer.Deserialize(text, type, Reflected);
        Assert.NotNull(generated);
        Assert.Equal(JsonSerializer.Serialize(reflected, type, Reflected), JsonSerializer.Serialize(generated, type, Generated));
    }

    [Fact]
    public void A_saved_queue_and_key_value_list_keep_their_stored_form()
    {
        // Written by an earlier build, in a different letter case for the queue: both still read, and write back alike.
        const string queue = """{"Apps":[{"URL":"https://a","NameApp":"x"},{"url":"b","nameApp":"y"},{"url":"c","nameApp":"z"}]}""";
        var read = JsonSerializer.Deserialize<Partsy.MoreGames.SaveData>(queue, Generated)!;
        Assert.Equal(["https://a", "b", "c"], read.apps.Select(a => a.url));
        Assert.Equal(JsonSerializer.Serialize(read, Reflected), JsonSerializer.Serialize(read, Generated));

        const string list = """{"_item":[{"Key":"a","Value":"1"},{"Key":"b","Value":"2"}]}""";
        var items = Wrapper.ArrayWrapper.FromJson(list);
        Assert.Equal(["a", "b"], items.Select(i => i.Key));
        Assert.Equal(list, Wrapper.ArrayWrapper.ToJson(items));
    }
}
