/*
 * Checks that a source-generated context handed to Json serves the shared serialiser options.
 * ContextTestJson carries the generated code for ContextTestRecord; the test registers it, asks
 * the options where their type information comes from, then reads and writes one record.
 */
using System.Text.Json.Serialization;
using Partsy.Engine.Storage;

namespace Partsy.Engine.Tests.Storage;

/// <summary>A context registered with the serialiser describes its records under every one of the shared options.</summary>
public class JsonContextTests
{
    [Fact]
    public void A_registered_contexts_records_are_read_and_written_through_its_generated_code()
    {
        Json.UseContext(ContextTestJson.Default);
        foreach (var options in new[] { Json.Options, Json.IndentedOptions, Json.DeclaredNamesOptions })
        {
            // OriginatingResolver tells which resolver supplied the type information; had
            // reflection been used, it would not be the generated context.
            Assert.IsType<ContextTestJson>(options.GetTypeInfo(typeof(ContextTestRecord)).OriginatingResolver);
        }
        // "Name" and "parts" differ in case on purpose: both must be matched when reading, and
        // both come out in camel case when written.
        var read = Json.Parse<ContextTestRecord>("""{"Name":"boat","parts":[1,2]}""")!;
        Assert.Equal("boat", read.Name);
        Assert.Equal([1, 2], read.Parts);
        Assert.Equal("""{"name":"boat","parts":[1,2]}""", Json.ToJson(read));
    }
}

public sealed class ContextTestRecord
{
    public string Name { get; set; } = "";

    public int[] Parts { get; set; } = [];
}

[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ContextTestRecord))]
internal sealed partial class ContextTestJson : JsonSerializerContext;
