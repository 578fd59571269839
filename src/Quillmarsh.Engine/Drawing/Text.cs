namespace Quillmarsh.Engine.Drawing;

/// <summary>
/// A block of text laid out in the rectangle. Rich text: &lt;b&gt;, &lt;size=N&gt;, &lt;color="#RRGGBB"&gt;
/// and line breaks (see <see cref="RichText"/>). Long lines wrap at the rectangle's width.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 24;
    public TextAlign alignment = TextAlign.MiddleCenter;
    public bool bold;
    public bool richText = true;
    public bool wrap = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1.25f;

    public Text() => raycastTarget = false;

    public override int ContentHash() => HashCode.Combine(text, fontSize, alignment, bold, richText, wrap, lineSpacing, color);
}
