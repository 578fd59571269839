using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Input;

/// <summary>
/// What a tap acts on, in one place for the pointer, the hotspot search, the focus ring and the descriptions: which
/// objects a walk of the tree for taps looks into, which catch taps, and which handler a tap on an object reaches.
/// </summary>
internal static class TapRule
{
    /// <summary>A walk for taps passes over this object and all below it: hidden, destroyed, or letting taps through.</summary>
    internal static bool Skipped(SceneObject o) => !o.ActiveSelf || o.IsDestroyed || LetsTapsThrough(o);

    /// <summary>A panel group here lets taps through to what lies under it, for it and all below it.</summary>
    internal static bool LetsTapsThrough(SceneObject o)
    {
        for (var ci = 0; ci < o.Components.Count; ci++)
            if (o.Components[ci] is PanelGroup { blocksRaycasts: false }) return true;
        return false;
    }

    /// <summary>The object itself catches taps on its rectangle: it has a graphic that takes hits.</summary>
    internal static bool Catches(SceneObject o)
    {
        for (var ci = 0; ci < o.Components.Count; ci++)
            if (o.Components[ci] is Graphic { raycastTarget: true }) return true;
        return false;
    }

    /// <summary>The nearest handler of this kind at or above <paramref name="hit"/>, and its object, reacting or not.</summary>
    internal static T? Nearest<T>(SceneObject? hit, out SceneObject? owner) where T : class
    {
        for (var o = hit; o != null; o = o.Parent)
            if (o.GetComponent<T>() is { } handler)
            {
                owner = o;
                return handler;
            }
        owner = null;
        return null;
    }

    /// <summary>
    /// The handler of this kind a tap on <paramref name="hit"/> is handed to: the nearest, unless a panel group at or
    /// above it is not interactable, when the tap is caught and dropped.
    /// </summary>
    internal static T? Delivered<T>(SceneObject? hit) where T : class =>
        Nearest<T>(hit, out var owner) is { } handler && Interactable(owner!) ? handler : null;

    /// <summary>
    /// The click handler a tap on <paramref name="hit"/> would act on: the one it is handed to, when that is still there
    /// and, for a button, interactable. This is what the hotspots, the ring and the pointing hand show.
    /// </summary>
    internal static IPointerClickHandler? Reacting(SceneObject? hit) =>
        Delivered<IPointerClickHandler>(hit) is { } handler and not Button { interactable: false } and not Component { IsDestroyed: true }
            ? handler
            : null;

    /// <summary>No panel group at or above the object stops it reacting.</summary>
    internal static bool Interactable(SceneObject o)
    {
        for (var a = o; a != null; a = a.Parent)
            for (var ci = 0; ci < a.Components.Count; ci++)
                if (a.Components[ci] is PanelGroup { interactable: false }) return false;
        return true;
    }
}
