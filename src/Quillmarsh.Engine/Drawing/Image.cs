namespace Quillmarsh.Engine.Drawing;

/// <summary>A sprite, or a plain colour when there is none, stretched over the rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>Keeps the sprite's own proportions inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Share of the picture shown, 0..1, swept radially from the top when <see cref="fillRadial"/> is set.</summary>
    public float fillAmount = 1f;
    public bool fillRadial;
    public bool fillClockwise = true;

    public override int ContentHash() => HashCode.Combine(sprite, preserveAspect, fillAmount, fillRadial, fillClockwise, color);
}
