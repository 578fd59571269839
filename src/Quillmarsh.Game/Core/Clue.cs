using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game;

/// <summary>A place whose tap reads what it shows (the books on the shelf, the lines on the panes): a screen reader hears it as a picture to read.</summary>
public sealed class Clue : Component, IAccessibleKind
{
    public AccessibleRole Role => AccessibleRole.Image;
}
