using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Input;

/// <summary>
/// Opacity and tap handling for an object and everything below it. Opacity multiplies down the tree.
/// <see cref="interactable"/> false: nothing below reacts to taps, but taps that land there are still caught.
/// <see cref="blocksRaycasts"/> false: taps pass through the whole subtree to whatever lies beneath.
/// </summary>
public sealed class PanelGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
