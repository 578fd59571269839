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
}
