namespace Quillmarsh.Engine.Input;

/// <summary>
/// Which key and which pad button does what, by the names hosts and scripts use. Never changed once made:
/// <see cref="Key"/> and <see cref="Pad"/> give a new map, a name given again keeping its place in the order.
/// </summary>
public sealed class ControlMap
{
    private readonly (string Name, Control Control)[] keys;
    private readonly (string Name, Control Control)[] pads;

    private ControlMap((string, Control)[] keys, (string, Control)[] pads)
    {
        this.keys = keys;
        this.pads = pads;
    }

    /// <summary>The engine's own keys: Tab and the arrows move the ring, Enter and Space tap, Escape is the back key;
    /// on the pad the D-pad moves, A taps and B goes back.</summary>
    public static ControlMap Standard { get; } = new ControlMap(Array.Empty<(string, Control)>(), Array.Empty<(string, Control)>())
        .Key("Tab", Control.Engine(ControlAction.Next))
        .Key("Shift+Tab", Control.Engine(ControlAction.Previous))
        .Key("Up", Control.Engine(ControlAction.Up))
        .Key("Down", Control.Engine(ControlAction.Down))
        .Key("Left", Control.Engine(ControlAction.Left))
        .Key("Right", Control.Engine(ControlAction.Right))
        .Key("Enter", Control.Engine(ControlAction.Activate))
        .Key("Space", Control.Engine(ControlAction.Activate))
        .Key("Escape", Control.Engine(ControlAction.Back))
        .Pad("Up", Control.Engine(ControlAction.Up))
        .Pad("Down", Control.Engine(ControlAction.Down))
        .Pad("Left", Control.Engine(ControlAction.Left))
        .Pad("Right", Control.Engine(ControlAction.Right))
        .Pad("A", Control.Engine(ControlAction.Activate))
        .Pad("B", Control.Engine(ControlAction.Back));

    /// <summary>The key names, in the order they were given.</summary>
    public IReadOnlyList<string> KeyNames => Array.ConvertAll(keys, k => k.Name);

    /// <summary>The pad button names, in the order they were given.</summary>
    public IReadOnlyList<string> PadButtonNames => Array.ConvertAll(pads, p => p.Name);

    public ControlMap Key(string name, Control control) => new(With(keys, name, control), pads);

    public ControlMap Pad(string name, Control control) => new(keys, With(pads, name, control));

    public bool IsKey(string name) => Find(keys, name) != null;

    public bool IsPadButton(string name) => Find(pads, name) != null;

    internal Control? FindKey(string name) => Find(keys, name);

    internal Control? FindPad(string name) => Find(pads, name);

    private static Control? Find((string Name, Control Control)[] all, string name)
    {
        foreach (var (n, c) in all)
            if (string.Equals(n, name, StringComparison.Ordinal)) return c;
        return null;
    }

    private static (string, Control)[] With((string Name, Control Control)[] all, string name, Control control)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(control);
        var i = Array.FindIndex(all, e => string.Equals(e.Name, name, StringComparison.Ordinal));
        var copy = i < 0 ? [.. all, (name, control)] : ((string, Control)[])all.Clone();
        if (i >= 0) copy[i] = (name, control);
        return copy;
    }
}
