using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Partsy.Engine.Diagnostics;

namespace Partsy.Engine.Storage;

/// <summary>
/// The serialiser of plain records: public fields and properties, names read case-insensitively and written in
/// camelCase, enums as their names (kept in their own case), comments and trailing commas allowed.
/// </summary>
public static class Json
{
    // Declared before the options: static fields start in the order written, and options made while it was still
    // null would fall back to reflection for every record.
    private static readonly ContextResolver Resolver = new();

    /// <summary>Shared options; do not change them after the first use.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions(indented: false);

    /// <summary>The same options, writing indented text (for files people read).</summary>
    public static JsonSerializerOptions IndentedOptions { get; } = CreateOptions(indented: true);

    /// <summary>The same options, writing member names as declared (for forms whose names are fixed, like "Id").</summary>
    public static JsonSerializerOptions DeclaredNamesOptions { get; } = CreateOptions(indented: false, camelCase: false);

    private static readonly JsonSerializerOptions DeclaredNamesIndented = CreateOptions(indented: true, camelCase: false);

    /// <summary>
    /// Adds a source-generated context: the records it knows are read and written through its generated code instead
    /// of descriptions built by reflection (milliseconds on each record's first use). Register contexts before the
    /// first read; a record no context knows still goes through reflection.
    /// </summary>
    public static void UseContext(IJsonTypeInfoResolver context) => Resolver.Add(context);

    /// <summary>Reads a record; null (and one log line) when the text is not valid JSON of that shape.</summary>
    public static T? Parse<T>(string? text, string? source = null) where T : class
    {
        string where = source is null ? "" : $" in '{source}'";
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.LogError($"json: empty text{where} where {typeof(T).Name} was expected");
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, Options);
            if (value is null)
            {
                Debug.LogError($"json: null{where} where {typeof(T).Name} was expected");
            }
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Debug.LogError($"json: cannot read {typeof(T).Name}{where}: {e.Message}");
            return null;
        }
    }

    /// <summary>The JSON text of a record: camelCase names, or the names as declared with <paramref name="declaredNames"/>.</summary>
    public static string ToJson<T>(T value, bool indented = false, bool declaredNames = false)
        => JsonSerializer.Serialize(value, (declaredNames, indented) switch
        {
            (true, true) => DeclaredNamesIndented,
            (true, false) => DeclaredNamesOptions,
            (false, true) => IndentedOptions,
            _ => Options,
        });

    private static JsonSerializerOptions CreateOptions(bool indented, bool camelCase = true)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            PropertyNamingPolicy = camelCase ? JsonNamingPolicy.CamelCase : null,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = indented,
            TypeInfoResolver = Resolver,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}

/// <summary>The registered contexts first, then reflection for a record none of them knows.</summary>
internal sealed class ContextResolver : IJsonTypeInfoResolver
{
    private static readonly DefaultJsonTypeInfoResolver Reflection = new();
    private volatile IJsonTypeInfoResolver[] _contexts = [];
    private readonly Lock _gate = new();

    public void Add(IJsonTypeInfoResolver context)
    {
        lock (_gate)
        {
            if (!_contexts.Contains(context))
            {
                _contexts = [.. _contexts, context];
            }
        }
    }

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        foreach (var c in _contexts)
        {
            if (c.GetTypeInfo(type, options) is { } info)
            {
                return info;
            }
        }
        return Reflection.GetTypeInfo(type, options);
    }
}
