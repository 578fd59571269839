using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Drawing;

/// <summary>Anything that draws into the object's rectangle and can be hit by a tap.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint, multiplied with what is drawn.</summary>
    public Color color = Color.White;

    /// <summary>Whether taps that land on this graphic stop here.</summary>
    public bool raycastTarget = true;

    /// <summary>False for graphics that only catch taps.</summary>
    public virtual bool Draws => true;

    /// <summary>A hash of everything that changes how this graphic looks, so the window can skip unchanged frames.</summary>
    public virtual int ContentHash() => color.GetHashCode();
}
