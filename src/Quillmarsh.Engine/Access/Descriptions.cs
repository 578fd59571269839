using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Access;

/// <summary>
/// The words for what a tap would act on. A hotspot's target is often a small graphic inside the thing that takes
/// the tap, so the lookup walks from the target up to the object holding the click handler and takes the first
/// description on the way (a region laid over another object in code is described by that object). Where nothing
/// is written, a button whose only text is its label (a dialog's choice) is described by that label.
/// </summary>
public static class Descriptions
{
    /// <summary>The description as shown in <paramref name="language"/> ("jpn" or "eng"), "{state}" filled; null when there is none.</summary>
    public static string? Shown(SceneObject target, string language) => Lookup(target, language, spoken: false, null);

    /// <summary>
    /// The description as the voice should read it: for "jpn" the kana reading. A label has no reading in the data;
    /// <paramref name="readLabel"/> may turn it into one, and without it the label is read as it is shown.
    /// </summary>
    public static string? Spoken(SceneObject target, string language, Func<string, string>? readLabel = null) =>
        Lookup(target, language, spoken: true, readLabel);

    /// <summary>The object holding the click handler a tap on <paramref name="target"/> would reach, or null.</summary>
    public static SceneObject? HandlerOwner(SceneObject target)
    {
        TapRule.Nearest<IPointerClickHandler>(target, out var owner);
        return owner;
    }

    private static string? Lookup(SceneObject target, string language, bool spoken, Func<string, string>? readLabel)
    {
        var chain = Chain(target);
        foreach (var o in chain)
        {
            foreach (var c in o.Components)
                if (c is IDescribesItself self && self.Describe() is { } own)
                    return Fill(own, StateOf(o, chain), language, spoken);
            if (o.Description is { } d) return Fill(d, StateOf(o, chain), language, spoken);
        }
        var label = Label(chain[^1]);
        if (label == null) return null;
        return spoken && readLabel != null ? readLabel(label) : label;
    }

    /// <summary>From the target up to the handler's owner, then the object a code-made region stands for.</summary>
    private static List<SceneObject> Chain(SceneObject target)
    {
        var owner = HandlerOwner(target);
        var chain = new List<SceneObject>();
        if (owner == null)
        {
            chain.Add(target);
            return chain;
        }
        for (var o = target; o != owner; o = o.Parent!) chain.Add(o);
        chain.Add(owner);
        if (owner.GetComponent<IPointerClickHandler>() is IClickRegion { RegionFor: { } f }) chain.Add(f);
        return chain;
    }

    private static IDescribesState? StateOf(SceneObject describing, List<SceneObject> chain)
    {
        if (describing.GetComponent<IDescribesState>() is { } here) return here;
        foreach (var o in chain)
            if (o.GetComponent<IDescribesState>() is { } s) return s;
        return null;
    }

    private static string Fill(Description d, IDescribesState? state, string language, bool spoken)
    {
        var text = spoken ? d.Spoken(language) : d.Shown(language);
        if (!text.Contains(Description.StatePlaceholder, StringComparison.Ordinal)) return text;
        var words = state == null ? "" : spoken ? state.StateWords.Spoken(language) : state.StateWords.Shown(language);
        return text.Replace(Description.StatePlaceholder, words, StringComparison.Ordinal).Trim();
    }

    /// <summary>The first shown, non-empty text at or below the handler's object, without its markup.</summary>
    private static string? Label(SceneObject owner)
    {
        foreach (var o in owner.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<Text>() is { } t && RichText.Plain(t.text).Trim() is { Length: > 0 } plain) return plain;
        }
        return null;
    }

    /// <summary>
    /// Every object of the tree a tap could act on that has no words: a raycast-target graphic whose click handler
    /// would take the tap (shown or hidden, interactable or not: that changes in play), with no description from
    /// itself up to the handler's object and no handler that describes itself or is described by its label (as every
    /// button made in code with a label is). A handler laid over another object in code is judged once it is laid;
    /// before that, a hit area with no handler yet (see <see cref="AwaitsRegion"/>) needs words of its own.
    /// </summary>
    public static List<SceneObject> Undescribed(SceneObject root)
    {
        var missing = new List<SceneObject>();
        Collect(root, missing);
        return missing;
    }

    /// <summary>
    /// For a click region just laid in code over <paramref name="host"/>: refuses, naming the host's file and line
    /// as the loader does, when the region has no words, so a thing whose describe was removed from the data is
    /// not a place the ring lands on in silence. A hit area is judged by the loader already; this covers the
    /// pictures a region is laid over, which the loader cannot tell from ones that only show. An object made in
    /// code has no data to carry words and is left to its maker.
    /// </summary>
    /// <exception cref="SceneException">the region, or anything in it a tap could reach, has no words</exception>
    public static void CheckLaid(SceneObject region, SceneObject host)
    {
        if (host.Origin.Length == 0 || Undescribed(region).Count == 0) return;
        var root = host;
        while (root.Parent != null) root = root.Parent;
        var path = host == root ? "(root)" : host.Path[(root.Name.Length + 1)..];
        throw new SceneException($"{host.Origin}: {path}: a tap here is laid in play, but it has no describe of its own " +
            "(both texts, eng and jpn, for a player who cannot see it)");
    }

    private static void Collect(SceneObject o, List<SceneObject> missing)
    {
        if (o.IsDestroyed) return;
        if (TapRule.LetsTapsThrough(o)) return;
        if (IsTapTarget(o) && !Described(o)) missing.Add(o);
        foreach (var child in o.Children) Collect(child, missing);
    }

    private static bool IsTapTarget(SceneObject o)
    {
        if (!TapRule.Catches(o)) return false;
        var owner = HandlerOwner(o);
        if (owner == null) return AwaitsRegion(o);
        return owner.GetComponent<IPointerClickHandler>() is not IClickRegion { RegionFor: null };
    }

    /// <summary>
    /// A hit area (drawn invisible, catching taps) with no click handler at or above it: nothing in the data takes
    /// its taps, so it is there for a region the game lays on it in play, which is described by it alone. Its words
    /// must be its own; the view around it names the view, not this place.
    /// </summary>
    public static bool AwaitsRegion(SceneObject o) =>
        o.GetComponent<InvisibleGraphic>() is { raycastTarget: true } && HandlerOwner(o) == null;

    private static bool Described(SceneObject o)
    {
        var chain = Chain(o);
        foreach (var x in chain)
        {
            if (x.Description != null || x.GetComponent<DescribedByLabel>() != null) return true;
            foreach (var c in x.Components)
                if (c is IDescribesItself) return true;
        }
        // A button made in code has no data to carry words: its label is its words.
        var owner = HandlerOwner(o);
        return owner is { Origin.Length: 0 } && owner.GetComponentsInChildren<Text>().Any();
    }
}
