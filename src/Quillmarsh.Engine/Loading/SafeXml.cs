using System.Xml;

namespace Quillmarsh.Engine.Loading;

/// <summary>Reads XML with DTDs refused, so a data file can never pull in entities or outside files.</summary>
public static class SafeXml
{
    /// <exception cref="XmlException">not well-formed, or it has a document type; with the line of the fault</exception>
    public static XmlDocument Parse(string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            var doc = new XmlDocument { XmlResolver = null };
            doc.Load(reader);
            return doc;
        }
        catch (XmlException e) when (DocumentTypeLine(text) is { } line && (e.LineNumber == 0 || e.LineNumber == line))
        {
            // .NET's own message has no line and goes on to say how to switch DTDs on: no advice for a data file.
            throw new XmlException("a document type (<!DOCTYPE ...>) is not allowed here", e, line, 1);
        }
    }

    /// <summary>The message of an XML fault without the "Line 3, position 7." that the exception adds to it.</summary>
    public static string Problem(XmlException e)
    {
        var m = e.Message;
        var at = m.LastIndexOf(" Line ", StringComparison.Ordinal);
        return at > 0 && m.EndsWith('.') && e.LineNumber > 0 ? m[..at] : m;
    }

    private static int? DocumentTypeLine(string text)
    {
        var at = text.IndexOf("<!DOCTYPE", StringComparison.Ordinal);
        return at < 0 ? null : 1 + text.AsSpan(0, at).Count('\n');
    }
}
