namespace Quillmarsh.Engine.Accessibility;

/// <summary>
/// A component whose object a screen reader should read as something other than a push button: a switch, a dial, a
/// clue to read, a question, a message. Looked for from the thing a tap reaches up to the object holding the click
/// handler, as its words are; for a group (a dialog, a message) on the group's own object.
/// </summary>
public interface IAccessibleKind
{
    AccessibleRole Role { get; }

    /// <summary>For a toggle: whether it is on the checked side now; null when it is not checkable.</summary>
    bool? Checked => null;

    /// <summary>For a dial, a wheel or a slider: where it stands now.</summary>
    AccessibleValue? Value => null;
}
