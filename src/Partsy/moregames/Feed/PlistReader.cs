using System.Xml;

namespace Partsy.MoreGames.Feed;

/// <summary>
/// Reads the XML property-list format: a root dictionary of keys and values. The XML reader never processes a DTD
/// (a document type declaration is skipped, so entity tricks fail as undeclared entities), resolves nothing outside
/// the text, and stops at a size cap; nesting is bounded. Anything that is not a well-formed property list is a
/// <see cref="PlistException"/>.
/// </summary>
public static class PlistReader
{
    /// <summary>The deepest nesting of arrays and dictionaries accepted.</summary>
    public const int MaxDepth = 32;

    public static PlistDocument Parse(string text, long maxCharacters)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            MaxCharactersInDocument = maxCharacters,
            MaxCharactersFromEntities = 1024,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
            CloseInput = true,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "plist")
            {
                throw new PlistException($"the root element is '{reader.LocalName}', not 'plist'");
            }
            if (reader.IsEmptyElement || !reader.Read() || reader.NodeType != XmlNodeType.Element || reader.LocalName != "dict")
            {
                throw new PlistException("the property list's root value is not a dictionary");
            }
            var root = ReadDictionary(reader, 1);
            if (reader.NodeType != XmlNodeType.EndElement || reader.LocalName != "plist")
            {
                throw new PlistException("more than one root value");
            }
            while (reader.Read())
            {
            }
            return new PlistDocument(root);
        }
        catch (XmlException e)
        {
            throw new PlistException("not well-formed XML: " + e.Message, e);
        }
    }

    /// <summary>Reads a dict element the reader stands on; leaves the reader just past its end.</summary>
    private static Dictionary<string, PlistValue> ReadDictionary(XmlReader reader, int depth)
    {
        var dict = new Dictionary<string, PlistValue>(StringComparer.Ordinal);
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return dict;
        }
        reader.Read();
        while (reader.NodeType != XmlNodeType.EndElement)
        {
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "key")
            {
                throw new PlistException($"a dictionary holds '{reader.LocalName}' where a key was expected");
            }
            string key = reader.ReadElementContentAsString();
            dict[key] = ReadValue(reader, depth);
        }
        reader.Read();
        return dict;
    }

    /// <summary>Reads one value element; leaves the reader just past it.</summary>
    private static PlistValue ReadValue(XmlReader reader, int depth)
    {
        if (reader.NodeType != XmlNodeType.Element)
        {
            throw new PlistException("a key without a value");
        }
        switch (reader.LocalName)
        {
            case "string":
                return new PlistValue(PlistKind.String, reader.ReadElementContentAsString());
            case "integer":
                return new PlistValue(PlistKind.Integer, reader.ReadElementContentAsString().Trim());
            case "real":
                return Skip(reader, PlistKind.Real);
            case "date":
                return Skip(reader, PlistKind.Date);
            case "data":
                return Skip(reader, PlistKind.Data);
            case "true" or "false":
                return Skip(reader, PlistKind.Boolean);
            case "array":
                SkipContainer(reader, depth + 1);
                return new PlistValue(PlistKind.Array, "");
            case "dict":
                if (depth + 1 > MaxDepth)
                {
                    throw new PlistException($"nested deeper than {MaxDepth}");
                }
                ReadDictionary(reader, depth + 1);
                return new PlistValue(PlistKind.Dictionary, "");
            default:
                throw new PlistException($"unknown value element '{reader.LocalName}'");
        }
    }

    private static PlistValue Skip(XmlReader reader, PlistKind kind)
    {
        reader.ReadElementContentAsString();
        return new PlistValue(kind, "");
    }

    /// <summary>Checks an array's values; leaves the reader just past its end.</summary>
    private static void SkipContainer(XmlReader reader, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new PlistException($"nested deeper than {MaxDepth}");
        }
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return;
        }
        reader.Read();
        while (reader.NodeType != XmlNodeType.EndElement)
        {
            ReadValue(reader, depth);
        }
        reader.Read();
    }
}
