using System.Globalization;
using System.Xml;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>
/// Strict reading helpers shared by the definition readers. Every failure becomes a
/// <see cref="ContentException"/> naming the resource, the node and the text at fault.
/// </summary>
internal static class ContentXml
{
    static readonly XmlReaderSettings Settings = new()
    {
        // Definitions are plain data: no DTDs, no external entities.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <summary>The text of a definition and its file under the resource folder ("MapInfo/7.xml"), the name errors give.</summary>
    public static string LoadResource(ResourceStore resources, string path, out string file)
    {
        string full = resources.ResolveFile(path, ".xml", ".txt", ".json");
        file = Path.GetRelativePath(resources.RootFolder, full).Replace('\\', '/');
        return resources.LoadText(path);
    }

    public static XmlDocument Load(string xmlText, string resourcePath)
    {
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var text = new StringReader(xmlText);
            using var reader = XmlReader.Create(text, Settings);
            doc.Load(reader);
        }
        catch (XmlException e)
        {
            int line = e.LineNumber, position = e.LinePosition;
            // The refusal of a document type declaration comes without a position: point at the declaration.
            if (line == 0) (line, position) = PlaceOf(xmlText, xmlText.IndexOf("<!DOCTYPE", StringComparison.Ordinal));
            throw new ContentException(resourcePath, $"line {line}, position {position}", "not well-formed XML: " + e.Message, inner: e);
        }
        return doc;
    }

    /// <summary>1-based line and position of a character index (the start of the text when not found).</summary>
    static (int line, int position) PlaceOf(string text, int index)
    {
        if (index < 0) return (1, 1);
        int line = 1, lineStart = 0;
        for (int i = 0; i < index; i++)
        {
            if (text[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return (line, index - lineStart + 1);
    }

    static readonly System.Buffers.SearchValues<char> NotInNames = System.Buffers.SearchValues.Create("[]@*()=:| ");

    /// <param name="path">Child names from <paramref name="root"/> down, split by "/" ("info/stageNum").</param>
    public static XmlElement Element(XmlNode root, string path, string resourcePath)
    {
        if (path.Length == 0 || path.AsSpan().IndexOfAny(NotInNames) >= 0 || path.StartsWith('/') || path.EndsWith('/') || path.Contains("//", StringComparison.Ordinal))
            throw new ArgumentException("not a path of child names: " + path, nameof(path));
        if (Child(root, path, 0) is { } element)
            return element;
        throw new ContentException(resourcePath, path, "missing element");
    }

    /// <summary>
    /// The first element in document order along a path of child names ("info/stageNum"), as the path read as XPath
    /// selects; walked by hand, so that reading a definition does not compile a query.
    /// </summary>
    static XmlElement? Child(XmlNode parent, string path, int from)
    {
        int end = path.IndexOf('/', from);
        var name = end < 0 ? path.AsSpan(from) : path.AsSpan(from, end - from);
        for (var node = parent.FirstChild; node is not null; node = node.NextSibling)
        {
            if (node is not XmlElement element || element.NamespaceURI.Length != 0 || !name.SequenceEqual(element.LocalName)) continue;
            if (end < 0) return element;
            if (Child(element, path, end + 1) is { } found) return found;
        }
        return null;
    }

    /// <summary>The children of a list element; each must be an element.</summary>
    public static List<XmlElement> ElementChildren(XmlElement parent, string path, string resourcePath)
    {
        var children = new List<XmlElement>(parent.ChildNodes.Count);
        int position = 0;
        foreach (XmlNode node in parent.ChildNodes)
        {
            position++;
            if (node is not XmlElement element)
                throw new ContentException(resourcePath, $"{path}/node()[{position}]", "child is not an element (" + node.NodeType + ")", node.Value);
            children.Add(element);
        }
        return children;
    }

    /// <summary>A readable location for the n-th child element (1-based), e.g. "info/award/item[3]".</summary>
    public static string ChildLocation(string path, XmlElement element, int position) => $"{path}/{element.Name}[{position}]";

    public static string Attribute(XmlElement element, string name, string location, string resourcePath)
    {
        var attribute = element.GetAttributeNode(name);
        if (attribute is null)
            throw new ContentException(resourcePath, location + "@" + name, "missing attribute");
        return attribute.Value;
    }

    public static int IntAttribute(XmlElement element, string name, string location, string resourcePath) =>
        ParseInt(Attribute(element, name, location, resourcePath), location + "@" + name, resourcePath);

    public static int IntElement(XmlNode root, string path, string resourcePath) =>
        ParseInt(Element(root, path, resourcePath).InnerText, path, resourcePath);

    public static int ParseInt(string text, string location, string resourcePath)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            return value;
        throw new ContentException(resourcePath, location, "not a decimal 32-bit integer", text);
    }
}
