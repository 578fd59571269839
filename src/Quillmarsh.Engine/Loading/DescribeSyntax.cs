using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Loading;

/// <summary>
/// <c>describe: {eng: "...", jpn: "...", kana: "..."}</c>: both languages, and the Japanese again in kana wherever
/// it holds a kanji, which the speech voice would spell out instead of reading.
/// </summary>
internal static class DescribeSyntax
{
    private static readonly string[] keys = { "eng", "jpn", "kana" };

    public static Description Read(DataNode value, string where)
    {
        if (value is not DataMap map)
            throw LoadError.At(value, where, $"describe: expected a mapping {{eng: \"...\", jpn: \"...\", kana: \"...\"}}, got {value.Describe}");
        string? eng = null, jpn = null, kana = null;
        foreach (var (key, node) in map.Entries)
        {
            var text = key.Value switch
            {
                "eng" or "jpn" or "kana" => Text(node, key.Value, where),
                _ => throw LoadError.At(key, where, $"describe: unknown key \"{key.Value}\" (expected {string.Join(", ", keys)})"),
            };
            switch (key.Value)
            {
                case "eng": eng = text; break;
                case "jpn": jpn = text; break;
                default:
                    if (Fault(text) is { } fault)
                        throw LoadError.At(node, where, $"describe: kana {fault}");
                    kana = text;
                    break;
            }
        }
        if (eng == null || jpn == null)
            throw LoadError.At(map, where, $"describe needs both texts, eng and jpn (missing {(eng == null ? "eng" : "jpn")})");
        if (kana == null && JapaneseText.FirstKanji(jpn) is { } kanji)
            throw LoadError.At(map, where, $"describe: jpn holds the kanji \"{kanji}\", so it needs kana, its reading for the voice");
        if (kana == null && Fault(jpn) is { } said)
            throw LoadError.At(map, where, $"describe: jpn, read as written for want of kana, {said}; give it kana, its reading for the voice");
        if (kana != null && jpn.Contains(Description.StatePlaceholder, StringComparison.Ordinal) != kana.Contains(Description.StatePlaceholder, StringComparison.Ordinal))
            throw LoadError.At(map, where, $"describe: jpn and kana must both hold {Description.StatePlaceholder} or neither");
        return new Description(eng, jpn, kana);
    }

    /// <summary>What the voice would say wrong in a text it reads; the state words are checked where they are made.</summary>
    private static string? Fault(string spoken) => JapaneseText.SpokenFault(spoken.Replace(Description.StatePlaceholder, " ", StringComparison.Ordinal));

    private static string Text(DataNode node, string key, string where)
    {
        if (node is not DataScalar s || s.IsNull || s.Value.Trim().Length == 0)
            throw LoadError.At(node, where, $"describe: {key} cannot be empty{(node is DataScalar ? "" : $" (got {node.Describe})")}");
        return s.Value;
    }
}
