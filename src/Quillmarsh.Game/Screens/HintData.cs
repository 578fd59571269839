namespace Quillmarsh.Game.Screens;

/// <summary>One hint as it is shown: the place and the text in the current language, and the flag it is tied to.</summary>
public sealed class HintData
{
    public HintData(string? name, string? location, string? content)
    {
        this.name = name;
        this.location = location;
        this.content = content;
    }

    /// <summary>No hint: every hint's flag is set.</summary>
    public static HintData Empty => new(null, null, null);

    public readonly string? location;
    public readonly string? content;
    public readonly string? name;
}
