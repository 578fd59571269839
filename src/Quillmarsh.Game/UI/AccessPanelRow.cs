using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>
/// One setting of the access panel: its button's name, what it is called (with the kana the Japanese voice reads),
/// the value it shows as the settings stand and what a tap does to them.
/// </summary>
public sealed record AccessPanelRow(string Name, Description Label, Func<AccessSettings, Description> Value,
    Action<AccessSettings> Tap)
{
    /// <summary>For a setting that is on or off: whether it is on. A screen reader hears the row as a switch.</summary>
    public Func<AccessSettings, bool>? IsOn { get; init; }

    /// <summary>For a setting that steps through values: where it stands, from what to what, by what step.</summary>
    public Func<AccessSettings, (double At, double Min, double Max, double Step)>? Range { get; init; }

    /// <summary>The steps are points of a range (the voice's pace), not a set of choices.</summary>
    public bool IsSlider { get; init; }

    /// <summary>A row that turns a setting on or off.</summary>
    public static AccessPanelRow Switch(string name, Description label, Func<AccessSettings, bool> get, Action<AccessSettings, bool> set) =>
        new(name, label, a => get(a) ? On : Off, a => set(a, !get(a))) { IsOn = get };

    public static readonly Description On = new("On", "オン"), Off = new("Off", "オフ");
}
