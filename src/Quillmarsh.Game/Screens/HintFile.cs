using System.Xml;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Screens;

/// <summary>
/// Reads the hint file: every "hint" element at any depth, in document order. Each names its flag in "name" and
/// holds the Japanese text in its first child node and the English text in its second (white-space-only text
/// between elements is dropped when parsing and never counts). Every fault is refused as "file:line: what".
/// </summary>
public static class HintFile
{
    /// <exception cref="SceneException">missing, unreadable, or broken as <see cref="Parse(string, string, out int[])"/> says</exception>
    public static List<XmlElement> Read(DataFile files, string path, string where, out int[] lines)
    {
        var text = files.ReadAllText(path, where, "the hint file");
        return Parse(text, where, out lines);
    }

    public static List<XmlElement> Parse(string text, string where) => Parse(text, where, out _);

    /// <param name="lines">The line each hint starts on, for messages about it later.</param>
    /// <exception cref="SceneException">not XML, a document type, a hint without a name or without its two texts</exception>
    public static List<XmlElement> Parse(string text, string where, out int[] lines)
    {
        XmlDocument doc;
        try
        {
            doc = SafeXml.Parse(text);
        }
        catch (XmlException e)
        {
            throw new SceneException($"{where}:{Math.Max(1, e.LineNumber)}: not valid XML: {SafeXml.Problem(e)}");
        }
        var nodes = doc.GetElementsByTagName("hint").Cast<XmlElement>().ToList();
        lines = HintLines(text);
        for (var i = 0; i < nodes.Count; i++)
        {
            var e = nodes[i];
            var name = e.GetAttribute("name");
            var at = $"{where}:{lines[i]}: hint {i + 1}";
            if (name == "") throw new SceneException($"{at} has no \"name\"");
            if (e.ChildNodes.Count < 2)
                throw new SceneException($"{at} (\"{name}\") needs a Japanese and an English text, has {e.ChildNodes.Count}");
        }
        return nodes;
    }

    /// <summary>A hint tied to a flag the game never declares could never be passed: refused like the rest.</summary>
    public static void CheckNames(List<XmlElement> nodes, int[] lines, Func<string, bool> declared, string where)
    {
        for (var i = 0; i < nodes.Count; i++)
            if (!declared(Name(nodes[i])))
                throw new SceneException($"{where}:{lines[i]}: hint {i + 1} names the flag \"{Name(nodes[i])}\", which the game does not declare");
    }

    public static string Name(XmlElement e) => e.GetAttribute("name");
    public static string Japanese(XmlElement e) => e.ChildNodes[0]!.InnerText;
    public static string English(XmlElement e) => e.ChildNodes[1]!.InnerText;

    // The document keeps no line numbers; a second read of the (already checked) text finds them, in the same order.
    private static int[] HintLines(string text)
    {
        var lines = new List<int>();
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        while (reader.Read())
            if (reader.NodeType == XmlNodeType.Element && reader.Name == "hint")
                lines.Add(((IXmlLineInfo)reader).LineNumber);
        return lines.ToArray();
    }
}
