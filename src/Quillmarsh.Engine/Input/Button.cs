using System.Numerics;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Input;

/// <summary>A tap target with click listeners. Taps on a non-interactable button are caught and ignored.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    public bool interactable = true;

    private readonly List<Action> listeners = new();

    public void AddListener(Action action) => listeners.Add(action);

    public void RemoveAllListeners() => listeners.Clear();

    public void OnPointerClick(Vector2 screenPoint)
    {
        if (!interactable) return;
        foreach (var l in listeners.ToArray()) l();
    }
}
