/*
 * Turns the JSON forms of a key value into a float array, one element per channel, and writes such
 * an array back. Read chooses by the token the reader stands on and leaves the reader on the
 * value's last token, as the serializer expects. Writing knows only numbers, so a value read from
 * true comes back as 1 and a colour text as an array of four numbers.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Partsy.Engine.Maths;

namespace Partsy.Engine.Animation.Data;

/// <summary>Reads a key value written as a number, an array of numbers, true/false or a colour text "#RRGGBB[AA]".</summary>
public sealed class FloatsJsonConverter : JsonConverter<float[]>
{
    public override float[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.Number:
                return [reader.GetSingle()];
            case JsonTokenType.True:
                return [1];
            case JsonTokenType.False:
                return [0];
            case JsonTokenType.String:
                {
                    var text = reader.GetString() ?? "";
                    try
                    {
                        var c = Color.FromHex(text);
                        // Channel order is red, green, blue, alpha, the same order in which
                        // PropertyBinder numbers a colour's channels.
                        return [c.R, c.G, c.B, c.A];
                    }
                    catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
                    {
                        // Bad colour text surfaces as the same exception type as other malformed
                        // values; exceptions of other types pass through unchanged.
                        throw new JsonException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");
                    }
                }
            case JsonTokenType.StartArray:
                {
                    var list = new List<float>(4);
                    // Ends on the closing bracket. An empty array gives a zero-length result, and
                    // a nested array, text or null inside throws.
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        if (reader.TokenType != JsonTokenType.Number)
                        {
                            throw new JsonException("a key value array holds numbers only");
                        }
                        list.Add(reader.GetSingle());
                    }
                    return list.ToArray();
                }
            default:
                throw new JsonException($"a key value cannot be a {reader.TokenType}");
        }
    }

    public override void Write(Utf8JsonWriter writer, float[] value, JsonSerializerOptions options)
    {
        // A single channel is written bare, so [0.5] becomes 0.5, which Read turns back into one
        // element.
        if (value.Length == 1)
        {
            writer.WriteNumberValue(value[0]);
            return;
        }
        writer.WriteStartArray();
        foreach (var v in value)
        {
            writer.WriteNumberValue(v);
        }
        writer.WriteEndArray();
    }
}
