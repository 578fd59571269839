namespace Quillmarsh.Engine.Drawing;

/// <summary>A named vector picture: shapes in a view box of width × height units, drawn first to last.</summary>
public sealed class Sprite
{
    public Sprite(string name, float width, float height, IReadOnlyList<Shape> shapes)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        this.shapes = shapes;
    }

    public readonly string name;
    public readonly float width;
    public readonly float height;
    public readonly IReadOnlyList<Shape> shapes;

    /// <summary>Where it was defined (file:line), for messages.</summary>
    public string Origin { get; init; } = "";

    public override string ToString() => name;
}
