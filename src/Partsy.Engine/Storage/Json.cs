using System.Text.Json;
using System.Text.Json.Serialization;
using Partsy.Engine.Diagnostics;

namespace Partsy.Engine.Storage;

/// <summary>
/// The serialiser of plain records: public fields and properties, names read case-insensitively and written in
/// camelCase, enums as their names (kept in their own case), comments and trailing commas allowed.
/// </summary>
public static class Json
{
    /// <summary>Shared options; do not change them after the first use.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions(indented: false);

    /// <summary>The same options, writing indented text (for files people read).</summary>
    public static JsonSerializerOptions IndentedOptions { get; } = CreateOptions(indented: true);

    /// <summary>The same options, writing member names as declared (for forms whose names are fixed, like "Id").</summary>
    public static JsonSerializerOptions DeclaredNamesOptions { get; } = CreateOptions(indented: false, camelCase: false);

    private static readonly JsonSerializerOptions DeclaredNamesIndented = CreateOptions(indented: true, camelCase: false);

    /// <summary>
    /// Builds the serialiser's description of these record types on the thread pool, so that the first read of each
    /// (a picture, a car) does not spend milliseconds of a frame on it.
    /// </summary>
    public static Task Prepare(params Type[] types)
    {
        var task = Task.Run(() =>
        {
            foreach (var t in types)
            {
                try
                {
                    Options.GetTypeInfo(t);
                }
                catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
                {
                    Debug.LogWarning($"json: cannot describe {t.Name} ahead: {e.Message}");
                }
            }
        });
        Routines.BackgroundWork.Track(task);
        return task;
    }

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
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}
