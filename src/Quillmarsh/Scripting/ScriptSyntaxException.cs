namespace Quillmarsh.Scripting;

/// <summary>A line of a script that cannot be understood; the run stops before anything is played.</summary>
public sealed class ScriptSyntaxException(int line, string text, string problem)
    : Exception($"line {line}: {problem}: {text}")
{
    public int Line { get; } = line;
    public string Text { get; } = text;
    public string Problem { get; } = problem;
}
