/*
 * Turns the JSON text beside a picture into plain values that the loader builds sprites from; it
 * opens no files and keeps no state between calls. Both entry points parse the text, check the
 * root's kind and pass objects to ReadSettings, which lays whatever members are present over a set
 * of defaults. For a sheet this happens twice: the root's settings go over the built-in ones, then
 * each entry's over the root's. Bad members and bad entries cost a warning and a fallback or a
 * skip, while text that is not JSON ends the read. Results are copied out before the parsed
 * document is disposed.
 */
using System.Numerics;
using System.Text.Json;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;

namespace Partsy.Engine.Storage;

/// <summary>
/// Reads the sidecar files of a sprite PNG. <c>name.sprite.json</c>: {"pivot":{"x":0.5,"y":0.5}, "pixelsPerUnit":100,
/// "border":{"left":0,"bottom":0,"right":0,"top":0}}, every member optional (pivot and border also as arrays
/// [x, y] and [left, bottom, right, top]). <c>name.sheet.json</c>: {"pixelsPerUnit":100, "sprites":[{"name":"a",
/// "x":0, "y":0, "width":32, "height":32, "pivot":…, "border":…}, …]} (or just the array; "w"/"h" also read, and
/// "rect":[x, y, width, height] in place of the four), rectangles
/// in pixels from the top-left corner, cut in the listed order.
/// </summary>
internal static class SpriteMeta
{
    public const float DefaultPixelsPerUnit = 100f;
    public static readonly Vector2 DefaultPivot = new(0.5f, 0.5f);

    /// <summary>
    /// Sidecars may hold comments and trailing commas; under the parser's strict defaults either
    /// one would throw and lose the whole text.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Border packs left, bottom, right, top into X, Y, Z, W. Start from Default, not
    /// default(Settings), whose PixelsPerUnit is 0.
    /// </summary>
    public readonly record struct Settings(Vector2 Pivot, float PixelsPerUnit, Vector4 Border)
    {
        public static Settings Default => new(DefaultPivot, DefaultPixelsPerUnit, Vector4.Zero);
    }

    /// <summary>
    /// Settings here are already merged with the sheet's, so a cut can be used without going back
    /// to the JSON.
    /// </summary>
    public readonly record struct Cut(string Name, Rect PixelRect, Settings Settings);

    /// <summary>The sprite settings of a sidecar text; the defaults (logged) when it is not valid.</summary>
    public static Settings ReadSprite(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"sprite settings '{source}': not an object; using the defaults");
                return Settings.Default;
            }
            return ReadSettings(doc.RootElement, Settings.Default, source);
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"sprite settings '{source}': {e.Message}; using the defaults");
            return Settings.Default;
        }
    }

    /// <summary>The cuts of a sheet text inside a texture of the given size; null (logged) when it is not valid.</summary>
    public static List<Cut>? ReadSheet(string json, string source, int textureWidth, int textureHeight, string baseName)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, ReadOptions);
            var root = doc.RootElement;
            var sheetDefaults = Settings.Default;
            JsonElement list;
            if (root.ValueKind == JsonValueKind.Array)
            {
                list = root;
            }
            else if (root.ValueKind == JsonValueKind.Object && TryGet(root, "sprites", out list) && list.ValueKind == JsonValueKind.Array)
            {
                // Members beside "sprites" become the fallbacks for each entry: with a root
                // pixelsPerUnit of 50, an entry that names none gets 50, not 100.
                sheetDefaults = ReadSettings(root, sheetDefaults, source);
            }
            else
            {
                Debug.LogError($"sprite sheet '{source}': expected an array of sprites or an object with \"sprites\"");
                return null;
            }
            var cuts = new List<Cut>();
            int index = 0;
            foreach (var e in list.EnumerateArray())
            {
                // Counted before any check, so skipped entries still use up a number and the
                // generated names of later ones do not shift.
                index++;
                if (e.ValueKind != JsonValueKind.Object)
                {
                    Debug.LogWarning($"sprite sheet '{source}': entry {index} is not an object; skipped");
                    continue;
                }
                string name = TryGet(e, "name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
                if (name.Length == 0)
                {
                    // Zero-based position in the list: the third entry of "cars" without a name
                    // becomes "cars_2".
                    name = baseName + "_" + (index - 1);
                }
                float x = Number(e, "x", 0), y = Number(e, "y", 0);
                // The long name wins; the short one is read when the long is absent or not a
                // number. With neither, the size is 0 and the bounds check drops the entry.
                float w = Number(e, "width", Number(e, "w", 0)), h = Number(e, "height", Number(e, "h", 0));
                // A readable "rect" replaces all four numbers, and names missing from its object
                // form count as 0 rather than keeping the separate members. An unreadable one is
                // ignored.
                if (TryGet(e, "rect", out var r) && TryVector(r, ["x", "y", "width", "height"], out Vector4 rect))
                {
                    (x, y, w, h) = (rect.X, rect.Y, rect.Z, rect.W);
                }
                // Touching the far edge is allowed: in a texture 64 wide, x 32 with width 32 ends
                // at 64 and stays, while x 33 ends at 65 and is skipped.
                if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > textureWidth || y + h > textureHeight)
                {
                    Debug.LogWarning($"sprite sheet '{source}': '{name}' ({x}, {y}, {w}x{h}) lies outside the {textureWidth}x{textureHeight} texture; skipped");
                    continue;
                }
                cuts.Add(new Cut(name, new Rect(x, y, w, h), ReadSettings(e, sheetDefaults, source)));
            }
            // May be empty when no entry survived; null is kept for a sheet that could not be read
            // at all.
            return cuts;
        }
        catch (JsonException e)
        {
            Debug.LogError($"sprite sheet '{source}': {e.Message}");
            return null;
        }
    }

    private static Settings ReadSettings(JsonElement obj, Settings defaults, string source)
    {
        var pivot = defaults.Pivot;
        if (TryGet(obj, "pivot", out var p) && !TryVector(p, ["x", "y"], defaults.Pivot, out pivot))
        {
            Debug.LogWarning($"sprite settings '{source}': bad pivot; using the default");
            // The failed read has already set pivot to zero, so the default must be put back.
            pivot = defaults.Pivot;
        }
        float ppu = Number(obj, "pixelsPerUnit", defaults.PixelsPerUnit);
        // The finite test stops a number too large for a float, which can arrive as infinity and
        // would pass the first test.
        if (!(ppu > 0) || !float.IsFinite(ppu))
        {
            Debug.LogWarning($"sprite settings '{source}': pixelsPerUnit {ppu} is not positive; using {defaults.PixelsPerUnit}");
            ppu = defaults.PixelsPerUnit;
        }
        var border = defaults.Border;
        if (TryGet(obj, "border", out var b))
        {
            if (TryVector(b, ["left", "bottom", "right", "top"], out Vector4 v))
            {
                // Replaces the inherited border whole: {"left":4} gives 4, 0, 0, 0 even when the
                // sheet sets other sides.
                border = v;
            }
            else
            {
                Debug.LogWarning($"sprite settings '{source}': bad border; using none");
            }
        }
        return new Settings(pivot, ppu, border);
    }

    /// <summary>
    /// Missing names take the fallback's part: {"x":0} over a pivot of 0.5, 0.5 gives 0, 0.5.
    /// </summary>
    private static bool TryVector(JsonElement e, string[] names, Vector2 fallback, out Vector2 v)
    {
        bool ok = TryFloats(e, names, [fallback.X, fallback.Y], out var f);
        v = ok ? new Vector2(f[0], f[1]) : default;
        return ok;
    }

    private static bool TryVector(JsonElement e, string[] names, out Vector4 v)
    {
        bool ok = TryFloats(e, names, new float[4], out var f);
        v = ok ? new Vector4(f[0], f[1], f[2], f[3]) : default;
        return ok;
    }

    /// <summary>Numbers by position (an array of exactly that many) or by name (missing names keep the fallbacks).</summary>
    private static bool TryFloats(JsonElement e, string[] names, float[] fallbacks, out float[] values)
    {
        // Results are written into the caller's fallback array itself, so pass a fresh one. After
        // a false return it may be half overwritten, which is why both callers then discard it.
        values = fallbacks;
        if (e.ValueKind == JsonValueKind.Array)
        {
            if (e.GetArrayLength() != names.Length)
            {
                return false;
            }
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out values[i++]))
                {
                    return false;
                }
            }
            return true;
        }
        if (e.ValueKind != JsonValueKind.Object)
        {
            return false;
        }
        for (int i = 0; i < names.Length; i++)
        {
            if (TryGet(e, names[i], out var item) && (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out values[i])))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A value of the wrong kind, such as the string "32", gives the fallback without a log line.
    /// </summary>
    private static float Number(JsonElement obj, string name, float fallback)
        => TryGet(obj, name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) ? f : fallback;

    /// <summary>A member by name, ignoring case.</summary>
    private static bool TryGet(JsonElement obj, string name, out JsonElement value)
    {
        // Enumerating throws on anything but an object, so callers check the kind first. When
        // names repeat or differ only in case, the first in the text wins.
        foreach (var p in obj.EnumerateObject())
        {
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = p.Value;
                return true;
            }
        }
        value = default;
        return false;
    }
}
