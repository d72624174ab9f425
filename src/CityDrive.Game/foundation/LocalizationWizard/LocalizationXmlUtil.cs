using System.Xml;
using CityDrive.Platform.Core;

namespace LocalizationWizard;

/// <summary>
/// The localization file format: a root element "data" holding one "text" element per entry, its "id"
/// attribute the key and its text content the value. Entries are found by comparing the attribute, never
/// by building a query from the id, so any id (quotes included) is just a key; the first entry of an id wins.
/// </summary>
public static partial class LocalizationXmlUtil
{
    public const string BASE_ELEMENT_NAME = "data";
    public const string LANG_ELEMENT_NAME = "text";
    public const string ID_ATTRIBUTE = "id";

    /// <summary>The entry a lookup finds, written as a query (documentation of the format; lookups compare the attribute).</summary>
    public const string NODE_FORMAT = "data/text[@id = '{0}']";

    public const string EmptyXmlRaw = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<data />";

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };

    /// <summary>A new empty file.</summary>
    public static XmlDocument EmptyXml
    {
        get
        {
            var document = new XmlDocument { XmlResolver = null };
            document.LoadXml(EmptyXmlRaw);
            return document;
        }
    }

    /// <summary>The text resource at <paramref name="fileName"/> as a document; none (with an error logged when it is not XML) otherwise.</summary>
    public static XmlDocument? LoadFile(string fileName)
    {
        var text = Assets.LoadText(fileName);
        if (text == null) return null;
        return Parse(text, fileName);
    }

    /// <summary>Parses a file's text; none, with an error logged, when it is not well-formed XML.</summary>
    public static XmlDocument? Parse(string text, string nameForLog)
    {
        try
        {
            var document = new XmlDocument { XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
            document.Load(reader);
            return document;
        }
        catch (XmlException e)
        {
            Log.Error("Localization file {0} is not valid XML: {1}", nameForLog, e.Message);
            return null;
        }
    }

    /// <summary>Every entry's value by id, the first entry of an id winning: what lookups read.</summary>
    public static Dictionary<string, string> BuildIndex(XmlDocument? document)
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        if (document == null) return index;
        foreach (var entry in Entries(document))
        {
            var id = entry.GetAttribute(ID_ATTRIBUTE);
            if (entry.HasAttribute(ID_ATTRIBUTE)) index.TryAdd(id, entry.InnerText);
        }
        return index;
    }

    /// <summary>The inner text (markup removed) of the first entry with the id, or none.</summary>
    public static string? GetValue(XmlDocument document, string id) => Find(document, id)?.InnerText;

    public static bool ContainsValue(XmlDocument document, string id) => Find(document, id) != null;

    /// <summary>
    /// Writes the entry: an existing one is stripped of its attributes and content and reused, else a new
    /// "text" element is made; it gets the id and the value and becomes the first child of the root.
    /// </summary>
    public static void WriteValue(XmlDocument document, string id, string value)
    {
        var root = Root(document);
        if (root == null)
        {
            root = document.CreateElement(BASE_ELEMENT_NAME);
            document.AppendChild(root);
        }
        var entry = Find(document, id);
        if (entry != null)
        {
            entry.RemoveAll();
            entry.ParentNode?.RemoveChild(entry);
        }
        else
        {
            entry = document.CreateElement(LANG_ELEMENT_NAME);
        }
        entry.SetAttribute(ID_ATTRIBUTE, id);
        entry.InnerText = value ?? string.Empty;
        if (root.FirstChild != null) root.InsertBefore(entry, root.FirstChild);
        else root.AppendChild(entry);
    }

    /// <summary>Removes the first entry with the id; false when there is none.</summary>
    public static bool DeleteValue(XmlDocument document, string id)
    {
        var entry = Find(document, id);
        if (entry?.ParentNode == null) return false;
        entry.ParentNode.RemoveChild(entry);
        return true;
    }

    /// <summary>The ids of a document's entries, each once, in file order.</summary>
    public static List<string> GetKeys(XmlDocument document) => GetKeys([document]);

    /// <summary>The ids of several documents joined, each once, in first-seen order.</summary>
    public static List<string> GetKeys(IEnumerable<XmlDocument?> documents)
    {
        var keys = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var document in documents)
        {
            if (document == null) continue;
            foreach (var entry in Entries(document))
            {
                if (!entry.HasAttribute(ID_ATTRIBUTE)) continue;
                var id = entry.GetAttribute(ID_ATTRIBUTE);
                if (seen.Add(id)) keys.Add(id);
            }
        }
        return keys;
    }

    /// <summary>The values of a document's entries, in file order.</summary>
    public static List<string> GetValues(XmlDocument document)
    {
        var values = new List<string>();
        foreach (var entry in Entries(document))
            if (entry.HasAttribute(ID_ATTRIBUTE)) values.Add(entry.InnerText);
        return values;
    }

    /// <summary>Writing the files is an editor task; the game only says so.</summary>
    public static XmlDocument SaveFile(XmlDocument document, string path, FileMode mode)
    {
        Log.Info("Saving lang data available only in OrvelEditor");
        return document;
    }

    public static bool DeleteFile(string path) => true;

    private static XmlElement? Root(XmlDocument document) =>
        document.DocumentElement is { Name: BASE_ELEMENT_NAME } root ? root : null;

    private static IEnumerable<XmlElement> Entries(XmlDocument document)
    {
        var root = Root(document);
        if (root == null) yield break;
        foreach (XmlNode node in root.ChildNodes)
            if (node is XmlElement { Name: LANG_ELEMENT_NAME } element) yield return element;
    }

    private static XmlElement? Find(XmlDocument document, string id)
    {
        foreach (var entry in Entries(document))
            if (entry.HasAttribute(ID_ATTRIBUTE) && string.Equals(entry.GetAttribute(ID_ATTRIBUTE), id, StringComparison.Ordinal)) return entry;
        return null;
    }
}
