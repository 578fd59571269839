namespace Quillmarsh.Engine.Access;

/// <summary>What the Japanese speech voice cannot read: it spells a clause holding a kanji letter by letter.</summary>
public static class JapaneseText
{
    public static bool IsKanji(int codePoint) =>
        codePoint is >= 0x4E00 and <= 0x9FFF // unified ideographs
            or >= 0x3400 and <= 0x4DBF // extension A
            or >= 0xF900 and <= 0xFAFF // compatibility ideographs
            or >= 0x20000 and <= 0x3FFFF // the supplementary planes' ideographs
            or 0x3005 or 0x3006 or 0x3007 or 0x303B; // 々 〆 〇 〻 are read as the kanji they stand for

    /// <summary>A Latin letter, plain or full-width: the Japanese voice spells it in English.</summary>
    public static bool IsLatinLetter(int cp) => cp is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= 0xFF21 and <= 0xFF3A or >= 0xFF41 and <= 0xFF5A;

    /// <summary>A digit, plain or full-width: the voice reads 7 as しち and 0 as れい, and a counter after it without its sound change.</summary>
    public static bool IsDigit(int cp) => cp is >= '0' and <= '9' or >= 0xFF10 and <= 0xFF19;

    /// <summary>The first kanji in <paramref name="text"/>, or null when there is none.</summary>
    public static string? FirstKanji(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var cp = char.ConvertToUtf32(text, i);
            if (IsKanji(cp)) return char.ConvertFromUtf32(cp);
            if (char.IsSurrogatePair(text, i)) i++;
        }
        return null;
    }

    public static bool HasKanji(string text) => FirstKanji(text) != null;

    /// <summary>
    /// What in <paramref name="spoken"/>, a text for the Japanese voice, it would not say as a listener expects, as
    /// the words "holds ..."; null when nothing. The voice reads kana as written, so a text for it is kana and
    /// punctuation only: no kanji, no Latin letter, no digit, and the particles は and へ written as they sound, わ and
    /// え. A particle can be told only where its word visibly ends: before a space, a punctuation mark, a katakana
    /// word or the end of the text; one inside a run of hiragana is for the writer to see.
    /// </summary>
    public static string? SpokenFault(string spoken)
    {
        for (var i = 0; i < spoken.Length; i++)
        {
            var cp = char.ConvertToUtf32(spoken, i);
            var letter = char.ConvertFromUtf32(cp);
            if (IsKanji(cp)) return $"holds the kanji \"{letter}\": write its reading in kana";
            if (IsLatinLetter(cp)) return $"holds the Latin letter \"{letter}\": spell it in katakana";
            if (IsDigit(cp)) return $"holds the digit \"{letter}\": write the number in kana";
            if (char.IsSurrogatePair(spoken, i)) i++;
            else if (cp is 'は' or 'へ' && EndsWord(spoken, i) && !RealWordEnd(spoken, i))
                return $"holds the particle {letter} in \"{WordBefore(spoken, i)}\": write it as it sounds, {(cp == 'は' ? "わ" : "え")}";
        }
        return null;
    }

    // Words that do end in は or へ, where either is a sound of the word and no particle.
    private static readonly string[] EndInHaOrHe = { "いろは", "はは", "ちちはは" };

    private static bool EndsWord(string s, int i)
    {
        if (i + 1 >= s.Length) return true;
        var next = s[i + 1];
        if (next == 'ー') return false;
        return char.IsWhiteSpace(next) || char.IsPunctuation(next) || char.IsSymbol(next) || next is >= '\u30A0' and <= '\u30FF';
    }

    private static bool RealWordEnd(string s, int i)
    {
        var word = WordBefore(s, i);
        return EndInHaOrHe.Any(w => word == w);
    }

    /// <summary>The hiragana run that ends at <paramref name="i"/>, as far back as the last space, mark or katakana.</summary>
    private static string WordBefore(string s, int i)
    {
        var start = i;
        while (start > 0 && s[start - 1] is >= '\u3041' and <= '\u309F') start--;
        return s[start..(i + 1)];
    }
}
