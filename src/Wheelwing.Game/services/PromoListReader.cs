using System.Xml;

namespace Wheelwing.Game.Services;

/// <summary>
/// Reads a publisher's list of games. The list is outside text: it is parsed with document type
/// declarations refused and no resolver, so no entity is expanded and nothing is fetched.
/// </summary>
public static class PromoListReader
{
    /// <summary>One entry of the list: its three values, untrimmed.</summary>
    public readonly record struct Entry(string Name, string BundleId, string AppId);

    /// <summary>The longest list read: a publisher's list is a few kilobytes; a huge one would stall the screen.</summary>
    public const int MaxChars = 256 * 1024;

    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxChars,
    };

    /// <summary>The entries in document order, or null with <paramref name="problem"/> saying why the list is refused.</summary>
    public static List<Entry>? Read(string text, out string? problem)
    {
        problem = null;
        if (text.Length > MaxChars)
        {
            problem = $"the list is {text.Length / 1024} KiB long, more than the {MaxChars / 1024} KiB a list may have";
            return null;
        }
        // Whitespace is kept so values stay untrimmed; between nodes it is skipped below.
        var doc = new XmlDocument { XmlResolver = null, PreserveWhitespace = true };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), Settings);
            doc.Load(reader);
        }
        catch (Exception e) when (e is XmlException or ArgumentException or InvalidOperationException)
        {
            // The reader reports some malformed declarations (a wrong version, say) as argument errors.
            problem = e.Message;
            return null;
        }

        var entries = new List<Entry>();
        // The last top-level node is the list, whatever its name or kind (a trailing comment lists nothing).
        var list = doc.LastChild;
        while (list is XmlWhitespace or XmlSignificantWhitespace) list = list.PreviousSibling;
        if (list is null) return entries;
        foreach (XmlNode node in list.ChildNodes)
        {
            if (node is XmlWhitespace or XmlSignificantWhitespace) continue;
            if (node is not XmlElement entry)
            {
                problem = $"a {node.NodeType.ToString().ToLowerInvariant()} stands among the entries of <{list.Name}>";
                return null;
            }
            string? name = entry["name"]?.InnerText;
            string? bundle = entry["bundleid"]?.InnerText;
            string? app = entry["appid"]?.InnerText;
            if (name is null || bundle is null || app is null)
            {
                problem = $"entry {entries.Count + 1} (<{entry.Name}>) lacks its " + (name is null ? "name" : bundle is null ? "bundleid" : "appid");
                return null;
            }
            entries.Add(new Entry(name, bundle, app));
        }
        return entries;
    }
}
