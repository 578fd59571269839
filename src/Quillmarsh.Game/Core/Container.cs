using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game;

/// <summary>
/// An area whose named child objects are registered once, by path, and then shown, hidden and made tappable
/// by name. Views, window contents and inventory units are containers.
/// </summary>
public class Container : GameComponent
{
    // How far a click region reaches beyond its object's rectangle, in layout units on every side.
    /// <summary>The object's own rectangle: walls, screens, doors, anything large.</summary>
    public const int NoMargin = 0;
    /// <summary>The keys of a keypad, which sit close together.</summary>
    public const int KeyMargin = 5;
    /// <summary>A small control with room around it: an open door to close, a side of the flower lock.</summary>
    public const int ControlMargin = 10;
    /// <summary>A small thing a finger must not miss: an item to pick up, a dial.</summary>
    public const int ItemMargin = 30;
    /// <summary>The stick in the third PC's port, the smallest thing in the room.</summary>
    public const int PortMargin = 50;

    protected readonly Dictionary<string, SceneObject> objects = new();

    /// <summary>
    /// Registers the child at <paramref name="name"/>. With an action, the child gets a click region covering its
    /// rectangle grown by <paramref name="extent"/> layout units on every side (or keeps the region it already has).
    /// </summary>
    public SceneObject Add(string name, Action? click, int extent)
    {
        var o = Owner.Find(name)
            ?? throw new SceneException($"{GetType().Name} \"{Owner.Path}\" ({Owner.Origin}): no object \"{name}\" below it");
        if (!objects.TryAdd(name, o))
            throw new SceneException($"{GetType().Name} \"{Owner.Path}\": \"{name}\" is registered twice");
        if (click == null) return o;

        if (o.GetComponent<RoomRect>() is { } own)
        {
            own.click = click;
            own.regionFor = o;
            CheckWords(o, o);
            return o;
        }

        var template = Game.room?.roomRectTemplate
            ?? throw new SceneException($"\"{Owner.Path}\": a click region for \"{name}\" needs the room's region template");
        var region = Templates.Instantiate(template, o);
        region.SetActive(true);
        region.SetAsFirstSibling();
        region.Rect.SetStretch(Vector2.Zero, Vector2.One, new Vector2(-extent, -extent), new Vector2(extent, extent));
        var rect = region.GetRequiredComponent<RoomRect>();
        rect.click = click;
        rect.regionFor = o;
        CheckWords(region, o);
        return o;
    }

    /// <summary>Refuses a region with no words once this frame's code has run: a caller may give them right after laying it.</summary>
    private void CheckWords(SceneObject region, SceneObject host) =>
        Runtime.Scheduler.EveryFrame(this, () =>
        {
            if (!host.IsDestroyed) Engine.Access.Descriptions.CheckLaid(region, host);
            return false;
        });

    public void SetVisible(string name, bool visible) => Registered(name).SetActive(visible);

    public bool IsVisible(string name) => Registered(name).ActiveInHierarchy;

    /// <summary>Sets the text below the container at <paramref name="name"/> (by path, not by registration).</summary>
    public void SetTextLanguage(string name, string jpn, string eng)
    {
        var o = Owner.FindRequired(name);
        o.GetRequiredComponent<Text>().text = Game.Language(jpn, eng);
    }

    /// <summary>The registered object; for content that animates or re-colours one of its own objects.</summary>
    public SceneObject Get(string name) => Registered(name);

    private SceneObject Registered(string name) =>
        objects.TryGetValue(name, out var o) ? o
            : throw new SceneException($"{GetType().Name} \"{Owner.Path}\": \"{name}\" was never registered");
}
