using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Access;

/// <summary>
/// Marks a button whose words are its label, set in code for each use (a dialog's choices): it is described by
/// whatever the label shows, in the language shown.
/// </summary>
public sealed class DescribedByLabel : Component
{
}
