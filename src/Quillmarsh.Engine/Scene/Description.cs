namespace Quillmarsh.Engine.Scene;

/// <summary>
/// What an object is, in words, for a player who cannot see it: English, Japanese, and the Japanese written in kana
/// for the speech voice (null when the Japanese is kana already). A text may hold "{state}", filled with the words of
/// the object's <see cref="Access.IDescribesState"/> when it is read.
/// </summary>
public sealed record Description(string Eng, string Jpn, string? Kana = null)
{
    public const string StatePlaceholder = "{state}";

    /// <summary>The text as shown to the player in <paramref name="language"/> ("jpn" or "eng").</summary>
    public string Shown(string language) => language == "jpn" ? Jpn : Eng;

    /// <summary>The text as the voice should read it: the kana reading for Japanese.</summary>
    public string Spoken(string language) => language == "jpn" ? Kana ?? Jpn : Eng;
}
