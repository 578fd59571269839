namespace Quillmarsh.Scripting;

/// <summary>What a script line asks for.</summary>
public enum ScriptVerb
{
    Tap, Select, Open, Choose, Back, Wait, Restart,
    ExpectScreen, ExpectView, ExpectFlag, ExpectHeld, ExpectMessage, ExpectDialog, ExpectVisible, ExpectHidden,
    Key, Pad, ExpectFocus, ExpectSpoken,
}

/// <summary>
/// One parsed line of a script. <see cref="Arg"/> is the path, item, name or text; the other fields are used by
/// the verbs that take them (an offset for taps, seconds for waits, the expected value of a flag, a choice).
/// </summary>
public sealed record ScriptCommand(int Line, string Text, ScriptVerb Verb, string Arg = "")
{
    public float Dx { get; init; }
    public float Dy { get; init; }
    public double Seconds { get; init; }
    public bool Value { get; init; }
    public int Choice { get; init; }

    /// <summary>The only language of the run the line holds for ("jpn", "eng"); null: every run.</summary>
    public string? Language { get; init; }
}
