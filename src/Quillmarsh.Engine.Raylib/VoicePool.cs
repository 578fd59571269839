namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// The voices of one clip: the clip itself and aliases sharing its samples. A new play takes a voice that is not
/// playing, adding one when every voice is busy, so a sound that is playing is never cut off. Past
/// <see cref="Max"/> copies at once (more than anyone can tell apart) a new play is left out instead.
/// </summary>
public sealed class VoicePool<T>(T clip, Func<T, T> alias, Func<T, bool> isPlaying) where T : struct
{
    public const int Max = 16;

    private readonly List<T> voices = new() { clip };

    public IReadOnlyList<T> Voices => voices;

    /// <summary>A voice free to play now, or null when <see cref="Max"/> are playing.</summary>
    public T? Free()
    {
        foreach (var v in voices)
            if (!isPlaying(v)) return v;
        if (voices.Count >= Max) return null;
        var added = alias(clip);
        voices.Add(added);
        return added;
    }
}
