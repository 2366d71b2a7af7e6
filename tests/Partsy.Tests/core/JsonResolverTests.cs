using System.Text.Json.Serialization.Metadata;
using Partsy.Core;
using Partsy.Engine.Storage;

namespace Partsy.Tests.Core;

/// <summary>
/// Every record the game reads and writes, and every record, list and value inside it, is described by the generated
/// code under the game's own options: none falls back to descriptions built by reflection at run time.
/// </summary>
public class JsonResolverTests : GameFixture
{
    /// <summary>The game's options with its resolver's order: the generated code first, reflection for the rest.</summary>
    private static readonly System.Text.Json.JsonSerializerOptions GameOptions = new(Json.Options)
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(PartsyJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    [Fact]
    public void Each_record_and_each_type_within_it_resolve_through_generated_code()
    {
        var seen = new HashSet<Type>();
        var reflected = new List<string>();
        var queue = new Queue<Type>(RootTypes());
        while (queue.Count > 0)
        {
            var type = queue.Dequeue();
            // Members the generated code cannot describe (a callback, a loaded sprite) stand as plain objects: there
            // is nothing to read into them.
            if (type == typeof(object) || !seen.Add(type))
            {
                continue;
            }
            var info = GameOptions.GetTypeInfo(type);
            if (info.OriginatingResolver is not PartsyJsonContext)
            {
                reflected.Add($"{type.Name} ({info.OriginatingResolver?.GetType().Name ?? "none"})");
            }
            foreach (var p in info.Properties)
            {
                queue.Enqueue(p.PropertyType);
            }
            if (info.ElementType is { } element)
            {
                queue.Enqueue(element);
            }
        }
        Assert.Empty(reflected);
    }

    private static IEnumerable<Type> RootTypes()
        => typeof(PartsyJsonContext).GetCustomAttributesData()
            .Where(a => a.AttributeType.Name == "JsonSerializableAttribute")
            .Select(a => (Type)a.ConstructorArguments[0].Value!);
}
