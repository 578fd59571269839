namespace Quillmarsh.Engine.Drawing;

public enum ShapeKind
{
    Rect,
    RoundedRect,
    Ellipse,
    Polygon,
    Line,
    Arc,
    /// <summary>An SVG path ("M 0 0 L 10 0 ..."): curves for the shapes the others cannot make.</summary>
    Path,
    /// <summary>A line of text drawn as part of a picture (labels, digits on a screen).</summary>
    Label,
}
