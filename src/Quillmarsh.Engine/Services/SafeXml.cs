using System.Xml;

namespace Quillmarsh.Engine.Services;

/// <summary>Reads XML with DTDs refused, so a data file can never pull in entities or outside files.</summary>
public static class SafeXml
{
    public static XmlDocument Parse(string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        var doc = new XmlDocument { XmlResolver = null };
        doc.Load(reader);
        return doc;
    }
}
