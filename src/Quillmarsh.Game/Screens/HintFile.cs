using System.Xml;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Game.Screens;

/// <summary>
/// Reads the hint file: every "hint" element at any depth, in document order. Each names its flag in "name" and
/// holds the Japanese text in its first child node and the English text in its second (white-space-only text
/// between elements is dropped when parsing and never counts).
/// </summary>
public static class HintFile
{
    /// <exception cref="SceneException">a hint without a name or without its two texts, or a file that is not XML</exception>
    public static List<XmlElement> Parse(string text, string where)
    {
        XmlDocument doc;
        try
        {
            doc = SafeXml.Parse(text);
        }
        catch (XmlException e)
        {
            throw new SceneException($"{where}: not valid XML: {e.Message}");
        }
        var nodes = doc.GetElementsByTagName("hint").Cast<XmlElement>().ToList();
        for (var i = 0; i < nodes.Count; i++)
        {
            var e = nodes[i];
            var name = e.GetAttribute("name");
            if (name == "") throw new SceneException($"{where}: hint {i + 1} has no \"name\"");
            if (e.ChildNodes.Count < 2)
                throw new SceneException($"{where}: hint {i + 1} (\"{name}\") needs a Japanese and an English text, has {e.ChildNodes.Count}");
        }
        return nodes;
    }

    public static string Name(XmlElement e) => e.GetAttribute("name");
    public static string Japanese(XmlElement e) => e.ChildNodes[0]!.InnerText;
    public static string English(XmlElement e) => e.ChildNodes[1]!.InnerText;
}
