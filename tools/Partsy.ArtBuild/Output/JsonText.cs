/*
 * Serialises a JsonNode tree by hand, because the layout depends on what each array holds. Format
 * starts the recursive Write, which puts each object property on its own line and asks IsFlat
 * whether an array goes to WriteInline or is spread over indented lines. Numbers end in
 * WriteValue, which prints at most four decimals, the same precision Num gives when a node is
 * created.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Partsy.ArtBuild.Output;

/// <summary>
/// Writes JSON with two-space indents, keeping number arrays and arrays of points on one line
/// so outlines stay readable in a diff.
/// </summary>
public static class JsonText
{
    public static string Format(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>A number rounded to four decimals, the precision kept for world units.</summary>
    public static JsonNode Num(double v) => JsonValue.Create(Math.Round(v, 4) + 0.0)!;

    public static JsonArray Nums(params double[] v)
    {
        var a = new JsonArray();
        foreach (var x in v)
        {
            // Num also turns negative zero into plain zero, so -0.00001 becomes 0 and not -0.
            a.Add(Num(x));
        }
        return a;
    }

    private static void Write(StringBuilder sb, JsonNode? node, int indent)
    {
        switch (node)
        {
            case null:
                sb.Append("null");
                break;
            case JsonObject obj:
                if (obj.Count == 0)
                {
                    sb.Append("{}");
                    break;
                }
                sb.Append("{\n");
                var i = 0;
                foreach (var (key, value) in obj)
                {
                    // Serialising the key adds its quotes and escapes.
                    sb.Append(' ', indent + 2).Append(JsonSerializer.Serialize(key)).Append(": ");
                    Write(sb, value, indent + 2);
                    // The counter rises before the comparison, so every property but the last gets
                    // a comma.
                    sb.Append(++i < obj.Count ? ",\n" : "\n");
                }
                sb.Append(' ', indent).Append('}');
                break;
            case JsonArray arr:
                if (IsFlat(arr))
                {
                    WriteInline(sb, arr);
                    break;
                }
                sb.Append("[\n");
                for (var k = 0; k < arr.Count; k++)
                {
                    sb.Append(' ', indent + 2);
                    Write(sb, arr[k], indent + 2);
                    sb.Append(k + 1 < arr.Count ? ",\n" : "\n");
                }
                sb.Append(' ', indent).Append(']');
                break;
            case JsonValue v:
                WriteValue(sb, v);
                break;
        }
    }

    /// <summary>
    /// An array is flat when its elements are plain values, nulls or arrays of non-null values. So
    /// [[0, 1], [2, 3]] and [] stay on one line, while [[[0, 1]]] or an array holding an object is
    /// spread out.
    /// </summary>
    private static bool IsFlat(JsonArray arr)
    {
        foreach (var e in arr)
        {
            if (e is JsonObject)
            {
                return false;
            }
            if (e is JsonArray inner)
            {
                foreach (var x in inner)
                {
                    if (x is not JsonValue)
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    private static void WriteInline(StringBuilder sb, JsonArray arr)
    {
        sb.Append('[');
        for (var k = 0; k < arr.Count; k++)
        {
            if (k > 0)
            {
                sb.Append(", ");
            }
            // IsFlat has ruled out deeper nesting, so this recursion goes one level down at most.
            if (arr[k] is JsonArray inner)
            {
                WriteInline(sb, inner);
            }
            else
            {
                Write(sb, arr[k], 0);
            }
        }
        sb.Append(']');
    }

    private static void WriteValue(StringBuilder sb, JsonValue v)
    {
        // A value created from an int does not convert to double here, hence the second attempt
        // below. The format drops trailing zeros: 0.50 prints as 0.5 and 128.0 as 128. Strings and
        // booleans fall through to the library's own text.
        if (v.TryGetValue<double>(out var d))
        {
            sb.Append(d.ToString("0.####", CultureInfo.InvariantCulture));
        }
        else if (v.TryGetValue<int>(out var n))
        {
            sb.Append(n.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            sb.Append(v.ToJsonString());
        }
    }
}
