using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Accessibility;

/// <summary>What an accessible object is to a screen reader: how it is read and what its action does.</summary>
public enum AccessibleRole
{
    /// <summary>The game's window: the root every other object hangs from.</summary>
    Frame,
    /// <summary>A screen, a view or a close-up: a group with a name, holding what can be tapped on it.</summary>
    Panel,
    /// <summary>A question or a pop-up that takes every tap until it is answered or closed.</summary>
    Dialog,
    /// <summary>A message shown to the player (the message line, a notice).</summary>
    Alert,
    /// <summary>Something a tap presses: a button, a thing in the room to look at, an item in the bar.</summary>
    PushButton,
    /// <summary>A switch: two sides, <see cref="AccessibleStates.Checked"/> on one of them.</summary>
    ToggleButton,
    /// <summary>A dial or a wheel that steps through its values with each tap.</summary>
    SpinButton,
    /// <summary>A setting with a range (the voice's pace).</summary>
    Slider,
    /// <summary>A picture to read (a clue), whose action opens or looks at it.</summary>
    Image,
}

/// <summary>The states a screen reader asks for. Showing and Visible are what is on screen now.</summary>
[Flags]
public enum AccessibleStates
{
    None = 0,
    Focusable = 1 << 0,
    Focused = 1 << 1,
    Checkable = 1 << 2,
    Checked = 1 << 3,
    /// <summary>Takes a tap now (enabled and sensitive, in the bus's terms).</summary>
    Enabled = 1 << 4,
    Showing = 1 << 5,
    Visible = 1 << 6,
    /// <summary>The window, or the dialog, that has the player's attention.</summary>
    Active = 1 << 7,
    /// <summary>A dialog that blocks everything under it.</summary>
    Modal = 1 << 8,
}

/// <summary>Where a dial or a slider stands, and the words for it ("C", "on", "120 %").</summary>
public readonly record struct AccessibleValue(double Current, double Minimum, double Maximum, double Step, string Text);

/// <summary>
/// One accessible object as of one frame. <see cref="Id"/> names the same scene object for as long as it lives, so a
/// client's reference stays good across frames; it is never reused within a run.
/// </summary>
/// <param name="Id">Unique within the run; the window is <see cref="AccessibleTree.RootId"/>.</param>
/// <param name="Parent">The id of the object it hangs from; the window's own is -1.</param>
/// <param name="Name">What it is, in the game's language, as it should be read (for Japanese the kana reading).</param>
/// <param name="Description">More about it, or empty.</param>
/// <param name="Bounds">Its place in window pixels, x right and y down from the window's top left corner.</param>
/// <param name="Children">The ids hanging from it, in reading order (the focus ring's order).</param>
/// <param name="Value">For a dial, a wheel or a slider.</param>
public sealed record AccessibleNode(
    int Id,
    int Parent,
    AccessibleRole Role,
    string Name,
    string Description,
    AccessibleStates States,
    RectF Bounds,
    IReadOnlyList<int> Children,
    AccessibleValue? Value = null);

/// <summary>
/// The whole tree as of one frame: immutable, so the bus's thread reads it while the main loop makes the next.
/// </summary>
/// <param name="Language">The game's language as a BCP 47 tag ("ja", "en").</param>
/// <param name="WindowOnScreen">The window's top left corner on the desktop, in pixels, for clients asking in screen coordinates.</param>
/// <param name="Focused">The id of the object the focus ring is on, or null.</param>
public sealed record AccessibleTree(
    string Language,
    RectF WindowOnScreen,
    IReadOnlyDictionary<int, AccessibleNode> Nodes,
    int? Focused)
{
    /// <summary>The window's id.</summary>
    public const int RootId = 0;

    public AccessibleNode Root => Nodes[RootId];

    /// <summary>The object of this id in this frame, or null when it is gone (a client asking for an object that went away).</summary>
    public AccessibleNode? Find(int id) => Nodes.TryGetValue(id, out var n) ? n : null;

    /// <summary>
    /// Words as a message line shows them and as they are announced, made comparable: line breaks and runs of
    /// spaces are one space.
    /// </summary>
    public static string OneLine(string words) => string.Join(' ', words.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
}

/// <summary>Something that happened in a frame, which the bus carries as an event after the tree is up to date.</summary>
public abstract record AccessibleEvent
{
    private AccessibleEvent() { }

    /// <summary>The focus ring moved onto this object.</summary>
    public sealed record FocusMoved(int Id) : AccessibleEvent;

    /// <summary>A close-up, a pop-up or a question came up (its node: a Panel or a Dialog).</summary>
    public sealed record Opened(int Id) : AccessibleEvent;

    /// <summary>It went away.</summary>
    public sealed record Closed(int Id) : AccessibleEvent;

    /// <summary>Its name changed while it stayed (a dial's letter, a switch's side, an item's selection).</summary>
    public sealed record NameChanged(int Id) : AccessibleEvent;

    /// <summary>These states of it changed (each set bit is a state that turned on or off).</summary>
    public sealed record StatesChanged(int Id, AccessibleStates Changed) : AccessibleEvent;

    /// <summary>Objects came or went under it: clients read its children again.</summary>
    public sealed record ChildrenChanged(int Id) : AccessibleEvent;

    /// <summary>A message for the player to hear now, in the game's language (a live region's announcement).</summary>
    public sealed record Announced(string Text) : AccessibleEvent;
}

/// <summary>One frame's tree and what happened since the last published frame, in the order it happened.</summary>
public sealed record AccessibleFrame(AccessibleTree Tree, IReadOnlyList<AccessibleEvent> Events);

/// <summary>
/// What a client of the bus asks the game to do. Called on the bus's own thread; the engine's implementation only
/// posts the request to the main loop, so it never waits and never touches the scene.
/// </summary>
public interface IAccessibleRequests
{
    /// <summary>The object's one action: a tap, through the same path as Enter on it.</summary>
    void Activate(int id);

    /// <summary>Moves the focus ring onto the object (a screen reader's "grab focus").</summary>
    void Focus(int id);

    /// <summary>
    /// The bus's status changed (the game is registered, a listener came or went): the main loop runs a frame soon,
    /// waking a still window, which reads <see cref="Services.IAccessibility.Active"/> again and publishes the whole
    /// tree to a new listener. Without it a still game would show nothing until the player pressed a key. (A default
    /// body, so a client double written before it still builds.)
    /// </summary>
    void StatusChanged() { }
}
