namespace Quillmarsh.Engine.Drawing;

/// <summary>Catches taps over its rectangle and draws nothing.</summary>
public sealed class InvisibleGraphic : Graphic
{
    public override bool Draws => false;
}
