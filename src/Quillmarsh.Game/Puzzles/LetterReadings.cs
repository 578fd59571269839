using Quillmarsh.Game.Speech;

namespace Quillmarsh.Game.Puzzles;

/// <summary>
/// The Japanese voice reads a lone Latin letter as an English word or not at all: each letter's name in katakana,
/// for the kana reading of a unit's state words.
/// </summary>
public static class LetterReadings
{
    private static readonly string[] Names =
    {
        "エー", "ビー", "シー", "ディー", "イー", "エフ", "ジー", "エイチ", "アイ", "ジェー", "ケー", "エル", "エム",
        "エヌ", "オー", "ピー", "キュー", "アール", "エス", "ティー", "ユー", "ブイ", "ダブリュー", "エックス", "ワイ", "ゼット",
    };

    /// <summary>The katakana name of a one-letter text ("b", "K"), the kana of a number ("0" ゼロ); any other text as it is.</summary>
    public static string Of(string text) =>
        text.Length == 1 && char.IsAsciiLetter(text[0]) ? Names[char.ToUpperInvariant(text[0]) - 'A']
        : text.Length > 0 && text.All(char.IsAsciiDigit) ? JapaneseNumber.Kana(text)
        : text;
}
