namespace Quillmarsh.Scripting;

/// <summary>A line of a script that did not hold: an expectation, or a tap on something that is not there.</summary>
public sealed class ScriptFailure(ScriptCommand command, string found)
    : Exception($"line {command.Line}: {command.Text}\n  found: {found}")
{
    public ScriptCommand Command { get; } = command;
    public string Found { get; } = found;

    /// <summary>As printed: "play.txt:12: the line", then what was found instead.</summary>
    public string Describe(string script) => $"{script}:{Command.Line}: {Command.Text}\n  found: {Found}";
}
