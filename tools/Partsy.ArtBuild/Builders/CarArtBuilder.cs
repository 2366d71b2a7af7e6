using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Partsy.ArtBuild.Output;
using Partsy.ArtBuild.Svg;
using SkiaSharp;

namespace Partsy.ArtBuild.Builders;

/// <summary>
/// Builds the prize cars: per model its body, door and hood variant sprites and its car template, and the wheel
/// sprites every model shares.
/// <para>
/// A model source <c>art/Cars/&lt;model&gt;.svg</c> draws the car facing right at one user unit per canvas unit. Its
/// top-level elements are the groups <c>body</c>, <c>door</c> and <c>hood</c> (each either with
/// <c>data-variants="name=value;…"</c>, one variant per entry with <c>VARIANT</c>, <c>VARIANT2</c>, … in its text
/// replaced by the entry's <c>|</c>-separated values, or as numbered groups <c>body-0</c>, <c>body-1</c>, …; the hood
/// may be left out) and the two circles <c>backwheel</c> and <c>headwheel</c>, which only mark where the wheels turn
/// and how big their tyres are. <c>art/Cars/wheels.svg</c> holds the group <c>wheel</c> with its variants, drawn
/// around the origin.
/// </para>
/// <para>
/// Every variant of a part is drawn in the same frame (the union of all its variants plus the dark outline), so a
/// variant swapped in lands where the others were. Sprites are numbered with two digits so that the folder's
/// ordinal order of file names is the variant order.
/// </para>
/// </summary>
public static partial class CarArtBuilder
{
    public const string SpriteRoot = "Sprites/Cars";
    public const string TemplateRoot = "Prefabs/Cars";
    public const string WheelFolder = SpriteRoot + "/wheels";

    /// <summary>Canvas units (and sprite pixels) per user unit of the sources: the cars are drawn a little larger than sketched.</summary>
    public const float Scale = 1.25f;

    /// <summary>Definitions (decals, wheel hubs) merged into every car source.</summary>
    public const string SharedFile = "shared.svg";

    private static readonly (string Id, string Folder)[] Parts = [("body", "carBody"), ("door", "carDoor"), ("hood", "carhood")];
    private static readonly string[] WheelMarkers = ["backwheel", "headwheel"];

    [GeneratedRegex(@"^(body|door|hood|wheel)(?:-(\d+))?$")]
    private static partial Regex PartId();

    /// <summary>What one model produced, for the summary line and the review sheet.</summary>
    public sealed record ModelResult(string Model, int Bodies, int Doors, int Hoods, SKBitmap Preview) : IDisposable
    {
        public void Dispose() => Preview.Dispose();
    }

    public static List<ModelResult> Build(ArtContext ctx)
    {
        var dir = Path.Combine(ctx.ArtDir, "Cars");
        var wheelFile = Path.Combine(dir, "wheels.svg");
        if (!File.Exists(wheelFile))
        {
            throw new ArtException(dir, "no wheels.svg");
        }
        var defs = SharedDefs(ctx, Path.Combine(dir, SharedFile));
        var wheels = BuildWheels(SvgSource.Load(wheelFile, defs), ctx);
        var results = new List<ModelResult>();
        try
        {
            foreach (var file in Directory.GetFiles(dir, "*.svg").Order(StringComparer.Ordinal))
            {
                if (Path.GetFileName(file) is "wheels.svg" or SharedFile)
                {
                    continue;
                }
                results.Add(BuildModel(ctx, SvgSource.Load(file, defs), wheels));
            }
        }
        finally
        {
            foreach (var w in wheels.Sprites)
            {
                w.Dispose();
            }
        }
        return results;
    }

    private sealed record WheelSet(List<SKBitmap> Sprites, float TyreRadius);

    /// <summary>The palette's definitions with the decals and hubs of the shared car source.</summary>
    private static XElement SharedDefs(ArtContext ctx, string sharedFile)
    {
        var defs = new XElement(SvgSource.Ns + "defs");
        if (File.Exists(sharedFile))
        {
            var shared = XDocument.Load(sharedFile).Root?.Element(SvgSource.Ns + "defs");
            if (shared is not null)
            {
                defs.Add(shared.Elements());
            }
        }
        if (ctx.PaletteDefs is not null)
        {
            defs.Add(ctx.PaletteDefs.Elements());
        }
        return defs;
    }

    private static WheelSet BuildWheels(SvgSource src, ArtContext ctx)
    {
        var file = src.Path;
        var groups = Groups(src);
        if (!groups.TryGetValue("wheel", out var variants) || groups.Count != 1)
        {
            throw new ArtException(file, "needs exactly the group \"wheel\"");
        }
        var outDir = ctx.Asset(WheelFolder);
        if (Directory.Exists(outDir))
        {
            Directory.Delete(outDir, true);
        }
        var rendered = Render(src, variants);
        var sprites = new List<SKBitmap>();
        for (var i = 0; i < rendered.Bitmaps.Count; i++)
        {
            var png = Path.Combine(outDir, $"wheel-{i:00}.png");
            SpriteFiles.WritePng(png, rendered.Bitmaps[i]);
            SpriteFiles.WriteSidecar(png);
            sprites.Add(rendered.Bitmaps[i]);
        }
        // The tyre's radius without the outline sizes a wheel image to a model's marker.
        return new WheelSet(sprites, rendered.ShapeBounds.Width / 2f);
    }

    /// <summary>One drawn part: its name, its shared frame in source units and one bitmap per variant.</summary>
    private sealed record PartFrames(string Name, SKRect Frame, List<SKBitmap> Bitmaps);

    private static ModelResult BuildModel(ArtContext ctx, SvgSource src, WheelSet wheels)
    {
        var model = Path.GetFileNameWithoutExtension(src.Path);
        var groups = ModelGroups(src);
        var markers = WheelMarkers.Select(m => Marker(src, m)).ToArray();
        var spriteDir = ctx.Asset($"{SpriteRoot}/{model}");
        if (Directory.Exists(spriteDir))
        {
            Directory.Delete(spriteDir, true);
        }
        var frames = new List<PartFrames>();
        try
        {
            WriteParts(src, groups, spriteDir, frames);
            var wheelRects = WheelRects(markers, wheels);
            var all = frames.Select(f => f.Frame).Concat(wheelRects).Aggregate(Union);
            var template = Template(model, all, frames, markers, wheelRects);
            SpriteFiles.WriteText(ctx.Asset($"{TemplateRoot}/{model}.json"), JsonText.Format(template));

            var preview = Preview(all, frames, wheelRects, wheels.Sprites);
            int Count(string id) => frames.FirstOrDefault(f => f.Name == id)?.Bitmaps.Count ?? 0;
            return new ModelResult(model, Count("body"), Count("door"), Count("hood"), preview);
        }
        finally
        {
            foreach (var f in frames)
            {
                foreach (var b in f.Bitmaps)
                {
                    b.Dispose();
                }
            }
        }
    }

    /// <summary>The part groups of a model source, checked: one user unit per canvas unit, only car parts, a body and a door.</summary>
    private static Dictionary<string, List<string>> ModelGroups(SvgSource src)
    {
        var file = src.Path;
        if (MathF.Abs(src.Width - src.ViewBox.Width) > 0.01f || MathF.Abs(src.Height - src.ViewBox.Height) > 0.01f)
        {
            throw new ArtException(file, "width and height must equal the viewBox size (one user unit per canvas unit)");
        }
        var groups = Groups(src);
        foreach (var id in groups.Keys)
        {
            if (id is not ("body" or "door" or "hood"))
            {
                throw new ArtException(file, $"\"{id}\" is not a part of a car");
            }
        }
        if (!groups.ContainsKey("body") || !groups.ContainsKey("door"))
        {
            throw new ArtException(file, "a car needs a body and a door");
        }
        return groups;
    }

    /// <summary>Renders and writes every variant sprite of the body, door and hood, adding each part's frames as it goes.</summary>
    private static void WriteParts(SvgSource src, Dictionary<string, List<string>> groups, string spriteDir, List<PartFrames> frames)
    {
        foreach (var (id, folder) in Parts)
        {
            if (!groups.TryGetValue(id, out var variants))
            {
                continue;
            }
            var r = Render(src, variants);
            frames.Add(new PartFrames(id, r.Frame, r.Bitmaps));
            for (var i = 0; i < r.Bitmaps.Count; i++)
            {
                var png = Path.Combine(spriteDir, folder, $"{id}-{i:00}.png");
                SpriteFiles.WritePng(png, r.Bitmaps[i]);
                SpriteFiles.WriteSidecar(png);
            }
        }
    }

    /// <summary>Wheel images: the shared sprite scaled so its tyre has the marker's radius.</summary>
    private static SKRect[] WheelRects((float X, float Y, float R)[] markers, WheelSet wheels)
    {
        var wheelSize = wheels.Sprites[0].Width / Scale;
        return markers.Select(m =>
        {
            var side = wheelSize * m.R / wheels.TyreRadius;
            return SKRect.Create(m.X - (side / 2), m.Y - (side / 2), side, side);
        }).ToArray();
    }

    /// <summary>The car template: its size, its pivot on the ground line under the wheels, and every part's place and size.</summary>
    private static JsonObject Template(string model, SKRect all, List<PartFrames> frames, (float X, float Y, float R)[] markers, SKRect[] wheelRects)
    {
        var ground = markers.Max(m => m.Y + m.R);
        var pivotX = all.MidX;
        var template = new JsonObject
        {
            ["model"] = model,
            ["size"] = JsonText.Nums(all.Width * Scale, all.Height * Scale),
            ["pivot"] = JsonText.Nums(0.5, (all.Bottom - ground) / all.Height),
        };
        var parts = new JsonArray();
        JsonObject Part(string name, SKRect r, bool spin)
        {
            var o = new JsonObject
            {
                ["name"] = name,
                ["position"] = JsonText.Nums((r.MidX - pivotX) * Scale, (ground - r.MidY) * Scale),
                ["size"] = JsonText.Nums(r.Width * Scale, r.Height * Scale),
            };
            if (spin)
            {
                o["spin"] = true;
            }
            return o;
        }
        foreach (var f in frames)
        {
            parts.Add(Part(f.Name, f.Frame, false));
        }
        for (var i = 0; i < markers.Length; i++)
        {
            parts.Add(Part(WheelMarkers[i], wheelRects[i], true));
        }
        template["parts"] = parts;
        return template;
    }

    /// <summary>The car's variants side by side: body i with door and hood i (wrapping) and wheel i + 1.</summary>
    private static SKBitmap Preview(SKRect all, List<PartFrames> frames, SKRect[] wheelRects, List<SKBitmap> wheels)
    {
        var count = frames.Max(f => f.Bitmaps.Count);
        var w = (int)MathF.Ceiling(all.Width);
        var h = (int)MathF.Ceiling(all.Height);
        // Frames are in source units; the bitmaps are drawn back at that size.
        var bmp = SpriteFiles.NewBitmap(w * count, h);
        using var canvas = new SKCanvas(bmp);
        for (var i = 0; i < count; i++)
        {
            var ox = (i * w) - all.Left;
            var oy = -all.Top;
            foreach (var f in frames)
            {
                var b = f.Bitmaps[i % f.Bitmaps.Count];
                ArtStyle.DrawBitmap(canvas, b, SKRect.Create(f.Frame.Left + ox, f.Frame.Top + oy, f.Frame.Width, f.Frame.Height));
            }
            foreach (var r in wheelRects)
            {
                var wheel = wheels[(i + 1) % wheels.Count];
                ArtStyle.DrawBitmap(canvas, wheel, SKRect.Create(r.Left + ox, r.Top + oy, r.Width, r.Height));
            }
        }
        return bmp;
    }

    private sealed record Rendered(List<SKBitmap> Bitmaps, SKRect Frame, SKRect ShapeBounds);

    /// <summary>Renders every variant of a part into one shared frame (in the source's pixels).</summary>
    private static Rendered Render(SvgSource src, List<string> variantTexts)
    {
        var arts = new List<(VectorArt Art, SKPath Outlined)>();
        try
        {
            foreach (var text in variantTexts)
            {
                var art = VectorArt.FromText(src.Path, text);
                if (art.Shape.IsEmpty)
                {
                    art.Dispose();
                    throw new ArtException(src.Path, "a part variant paints nothing");
                }
                arts.Add((art, ArtStyle.Grow(art.Shape, ArtStyle.OutlineWidth)));
            }
            var bounds = arts.Select(a => a.Outlined.TightBounds).Aggregate(Union);
            var shape = arts.Select(a => a.Art.Shape.TightBounds).Aggregate(Union);
            var m = ArtStyle.Margin;
            var left = MathF.Floor(bounds.Left) - m;
            var top = MathF.Floor(bounds.Top) - m;
            var width = (int)(MathF.Ceiling(bounds.Right) + m - left);
            var height = (int)(MathF.Ceiling(bounds.Bottom) + m - top);
            var bitmaps = new List<SKBitmap>();
            foreach (var (art, outlined) in arts)
            {
                var bmp = SpriteFiles.NewBitmap((int)MathF.Ceiling(width * Scale), (int)MathF.Ceiling(height * Scale));
                using var canvas = new SKCanvas(bmp);
                canvas.Scale(Scale);
                canvas.Translate(-left, -top);
                using var ink = new SKPaint { Color = ArtStyle.Ink, IsAntialias = true, Style = SKPaintStyle.Fill };
                canvas.DrawPath(outlined, ink);
                canvas.DrawPicture(art.Picture);
                bitmaps.Add(bmp);
            }
            return new Rendered(bitmaps, SKRect.Create(left, top, width, height), shape);
        }
        finally
        {
            foreach (var (art, outlined) in arts)
            {
                outlined.Dispose();
                art.Dispose();
            }
        }
    }

    /// <summary>The SVG text of every variant of every part group, by part name.</summary>
    private static Dictionary<string, List<string>> Groups(SvgSource src)
    {
        var result = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var numbered = new Dictionary<string, SortedDictionary<int, string>>(StringComparer.Ordinal);
        foreach (var el in src.TopLevelDrawables().ToList())
        {
            var id = el.Attribute("id")?.Value ?? "";
            if (WheelMarkers.Contains(id))
            {
                continue;
            }
            var m = PartId().Match(id);
            if (!m.Success)
            {
                throw new ArtException(src.Path, $"top-level <{el.Name.LocalName} id=\"{id}\"> is not a car part");
            }
            var name = m.Groups[1].Value;
            var text = src.Text(e => e == el);
            if (m.Groups[2].Success)
            {
                if (el.Attribute("data-variants") is not null)
                {
                    throw new ArtException(src.Path, $"{id}: a numbered group is one variant and has no data-variants");
                }
                var n = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                if (!numbered.TryGetValue(name, out var byNumber))
                {
                    numbered[name] = byNumber = new SortedDictionary<int, string>();
                }
                byNumber[n] = text;
                continue;
            }
            if (result.ContainsKey(name))
            {
                throw new ArtException(src.Path, $"two groups \"{name}\"");
            }
            result[name] = Expand(src.Path, id, el.Attribute("data-variants")?.Value, text);
        }
        foreach (var (name, byNumber) in numbered)
        {
            if (result.ContainsKey(name))
            {
                throw new ArtException(src.Path, $"\"{name}\" is given both as one group and as numbered groups");
            }
            if (byNumber.Keys.First() != 0 || byNumber.Keys.Last() != byNumber.Count - 1)
            {
                throw new ArtException(src.Path, $"the groups {name}-N are not numbered 0, 1, 2… without gaps");
            }
            result[name] = [.. byNumber.Values];
        }
        return result;
    }

    private static List<string> Expand(string file, string id, string? variants, string text)
    {
        if (variants is null)
        {
            return [text];
        }
        var list = new List<string>();
        foreach (var entry in variants.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = entry.IndexOf('=');
            if (eq <= 0)
            {
                throw new ArtException(file, $"{id}: variant \"{entry}\" is not name=value");
            }
            var values = entry[(eq + 1)..].Split('|');
            var t = text;
            // Higher tokens first, so VARIANT does not eat the start of VARIANT2.
            for (var i = values.Length - 1; i >= 0; i--)
            {
                t = t.Replace(i == 0 ? "VARIANT" : "VARIANT" + (i + 1).ToString(CultureInfo.InvariantCulture), values[i], StringComparison.Ordinal);
            }
            if (t.Contains("VARIANT", StringComparison.Ordinal))
            {
                throw new ArtException(file, $"{id}: variant \"{entry}\" leaves a VARIANT token unreplaced");
            }
            list.Add(t);
        }
        if (list.Count == 0)
        {
            throw new ArtException(file, $"{id}: data-variants lists no variant");
        }
        return list;
    }

    private static (float X, float Y, float R) Marker(SvgSource src, string id)
    {
        var el = src.TopLevelDrawables().FirstOrDefault(e => e.Attribute("id")?.Value == id)
            ?? throw new ArtException(src.Path, $"no <circle id=\"{id}\"> marking a wheel");
        float Num(string a) => float.Parse(el.Attribute(a)?.Value ?? throw new ArtException(src.Path, $"{id} needs {a}"), CultureInfo.InvariantCulture);
        if (el.Name != SvgSource.Ns + "circle")
        {
            throw new ArtException(src.Path, $"{id} must be a circle");
        }
        return (Num("cx"), Num("cy"), Num("r"));
    }

    private static SKRect Union(SKRect a, SKRect b) => SKRect.Union(a, b);

    /// <summary>Review sheets of five models each: one row per model with its variants.</summary>
    public static void WriteSheets(string dir, IReadOnlyList<ModelResult> models)
    {
        for (var i = 0; i * 5 < models.Count; i++)
        {
            WriteSheet(Path.Combine(dir, $"sheet-cars-{i}.png"), [.. models.Skip(i * 5).Take(5)]);
        }
    }

    private static void WriteSheet(string path, IReadOnlyList<ModelResult> models)
    {
        const int rowH = 200;
        var rows = models.Select(m => (m, scale: rowH / (float)m.Preview.Height)).ToList();
        var width = (int)MathF.Ceiling(rows.Max(r => (r.m.Preview.Width * r.scale) + 20));
        var bmp = SpriteFiles.NewBitmap(width, rows.Count * rowH);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(new SKColor(0xf4, 0xee, 0xe2));
            for (var i = 0; i < rows.Count; i++)
            {
                var (m, s) = rows[i];
                ArtStyle.DrawBitmap(canvas, m.Preview, SKRect.Create(10, i * rowH, m.Preview.Width * s, rowH));
            }
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(path);
        data.SaveTo(fs);
        bmp.Dispose();
    }
}
