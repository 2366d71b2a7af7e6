/*
 * Holds a parsed SVG file and hands its text back, whole or reduced to chosen top-level elements,
 * ready for rendering. Load reads the file and calls Parse, which checks the root, merges in the
 * palette and only then builds the instance, so each instance already carries the shared
 * definitions. Read and XML errors become an ArtException naming the file. Text with a filter
 * works on a copy, so one instance can be asked for many different selections.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Partsy.ArtBuild.Svg;

/// <summary>
/// One SVG file as XML, with the shared palette's definitions merged in, so that
/// its top-level groups can be rendered one at a time.
/// </summary>
public sealed class SvgSource
{
    public static readonly XNamespace Ns = "http://www.w3.org/2000/svg";

    private readonly XDocument _doc;

    private SvgSource(string path, XDocument doc)
    {
        Path = path;
        _doc = doc;
        var root = doc.Root ?? throw new ArtException(path, "empty document");
        // Comes first, since the width and height fall back to it.
        ViewBox = ParseViewBox(path, root);
        // With width="64px" and viewBox "0 0 128 128" this is 64; without a width, or with one
        // such as "100%" that does not parse, it is 128.
        Width = ParseLength(root.Attribute("width")?.Value) ?? ViewBox.Width;
        Height = ParseLength(root.Attribute("height")?.Value) ?? ViewBox.Height;
    }

    public string Path { get; }

    /// <summary>The viewBox: (minX, minY, width, height) in SVG user units.</summary>
    public (float X, float Y, float Width, float Height) ViewBox { get; }

    public float Width { get; }

    public float Height { get; }

    public XElement Root => _doc.Root!;

    /// <summary>A data attribute of the root element ("data-" + name), or null.</summary>
    public string? RootData(string name) => Root.Attribute("data-" + name)?.Value;

    public static SvgSource Load(string path, XElement? paletteDefs)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            throw new ArtException(path, e.Message);
        }
        return Parse(path, text, paletteDefs);
    }

    /// <summary>Parses SVG text that came from <paramref name="path"/> (used for variants of one file).</summary>
    public static SvgSource Parse(string path, string text, XElement? paletteDefs)
    {
        XDocument doc;
        try
        {
            doc = XDocument.Parse(text);
        }
        catch (Exception e) when (e is System.Xml.XmlException or IOException)
        {
            throw new ArtException(path, e.Message);
        }
        // The name includes the namespace, so an <svg> without the xmlns declaration is refused;
        // the defs lookup depends on the same namespace.
        if (doc.Root is null || doc.Root.Name != Ns + "svg")
        {
            throw new ArtException(path, "root element is not <svg> in the SVG namespace");
        }
        if (paletteDefs is not null)
        {
            MergeDefs(doc.Root, paletteDefs);
        }
        return new SvgSource(path, doc);
    }

    /// <summary>Top-level drawable elements (everything but defs, title, desc, style, metadata).</summary>
    public IEnumerable<XElement> TopLevelDrawables()
    {
        foreach (var e in Root.Elements())
        {
            var n = e.Name.LocalName;
            // Compares local names only, so the element's namespace does not matter.
            if (n is "defs" or "title" or "desc" or "style" or "metadata")
            {
                continue;
            }
            yield return e;
        }
    }

    /// <summary>The document's text with only the top-level drawables that <paramref name="keep"/> accepts.</summary>
    public string Text(Func<XElement, bool> keep)
    {
        var copy = new XDocument(_doc);
        var drop = new List<XElement>();
        // The copy has the same elements in the same order, so index i pairs an element with its
        // twin. The filter sees the original elements, so a caller can compare them by reference
        // with those from TopLevelDrawables; the twin is what gets removed.
        var original = TopLevelDrawables().ToList();
        var copied = new SvgSource(Path, copy).TopLevelDrawables().ToList();
        for (var i = 0; i < original.Count; i++)
        {
            if (!keep(original[i]))
            {
                drop.Add(copied[i]);
            }
        }
        foreach (var e in drop)
        {
            e.Remove();
        }
        return copy.ToString(SaveOptions.DisableFormatting);
    }

    /// <summary>
    /// Formatting is off so that no indentation is added, which could change the spacing inside
    /// text elements.
    /// </summary>
    public string Text() => _doc.ToString(SaveOptions.DisableFormatting);

    private static void MergeDefs(XElement root, XElement paletteDefs)
    {
        // Only a defs directly under the root is found; a new one is placed first, ahead of the
        // drawables.
        var defs = root.Element(Ns + "defs");
        if (defs is null)
        {
            defs = new XElement(Ns + "defs");
            root.AddFirst(defs);
        }
        // The file's own definitions win: if it already has an id "red" in this defs, the
        // palette's "red" is not added. Palette entries without an id are skipped.
        var own = new HashSet<string>(defs.Elements().Select(e => e.Attribute("id")?.Value ?? ""));
        foreach (var e in paletteDefs.Elements())
        {
            var id = e.Attribute("id")?.Value;
            if (id is not null && !own.Contains(id))
            {
                // Adds a copy, so the shared palette stays whole for the next file.
                defs.Add(new XElement(e));
            }
        }
    }

    private static (float, float, float, float) ParseViewBox(string path, XElement root)
    {
        var vb = root.Attribute("viewBox")?.Value;
        // Without a viewBox the box starts at 0,0 and takes the width and height, and both must
        // then parse.
        if (vb is null)
        {
            var w = ParseLength(root.Attribute("width")?.Value);
            var h = ParseLength(root.Attribute("height")?.Value);
            if (w is null || h is null)
            {
                throw new ArtException(path, "needs a viewBox or a width and height");
            }
            return (0, 0, w.Value, h.Value);
        }
        var parts = vb.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4)
        {
            throw new ArtException(path, "viewBox needs four numbers");
        }
        var v = parts.Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return (v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Null means that no usable length was given, which lets callers fall back. "64px" and " 64 "
    /// give 64, while "50%" and blank text give null.
    /// </summary>
    private static float? ParseLength(string? s)
    {
        if (string.IsNullOrWhiteSpace(s))
        {
            return null;
        }
        s = s.Trim();
        if (s.EndsWith("px", StringComparison.Ordinal))
        {
            s = s[..^2];
        }
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
