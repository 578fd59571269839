using System.Text;
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Speech;

/// <summary>
/// Reads the readings table (its format is written at the top of the shipped file): one entry a line,
/// "TEXT = READING", "\n" for a line break, "#" starting a comment line. Every fault is refused as
/// "file:line: what", like the rest of the game's data.
/// </summary>
public static class ReadingFile
{
    public const string Separator = " = ";

    /// <exception cref="SceneException">missing, unreadable, or broken as <see cref="Parse"/> says</exception>
    public static ReadingTable Read(DataFile files, string path, string where)
    {
        var text = files.ReadAllText(path, where, "the readings table");
        return Parse(text, where);
    }

    /// <exception cref="SceneException">
    /// a line that is no entry, an empty text or reading, a text given twice, a reading the Japanese voice would
    /// say wrong (a kanji, a Latin letter or a digit in it, a particle written は or へ), or placeholders that differ between the text and its reading
    /// </exception>
    public static ReadingTable Parse(string text, string where)
    {
        var entries = new List<ReadingEntry>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd('\r');
            var at = $"{where}:{n + 1}";
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            var split = line.IndexOf(Separator, StringComparison.Ordinal);
            if (split < 0) throw new SceneException($"{at}: expected \"TEXT{Separator}READING\"");
            var shown = Unescape(line[..split].Trim(), at);
            var reading = Unescape(line[(split + Separator.Length)..].Trim(), at);
            if (ReadingEntry.Placeholder.Replace(shown, "").Trim().Length == 0) throw new SceneException($"{at}: the text is empty");
            if (reading.Length == 0) throw new SceneException($"{at}: \"{Shown(shown)}\" has no reading");
            if (seen.TryGetValue(shown, out var first))
                throw new SceneException($"{at}: \"{Shown(shown)}\" is read already on line {first}");
            if (Unreadable(reading) is { } fault)
                throw new SceneException($"{at}: the reading of \"{Shown(shown)}\" {fault}");
            if (!Placeholders(shown).SequenceEqual(Placeholders(reading)))
                throw new SceneException($"{at}: \"{Shown(shown)}\" and its reading must hold the same placeholders ({{0}}...)");
            seen[shown] = n + 1;
            entries.Add(new ReadingEntry(shown, reading, n + 1));
        }
        return new ReadingTable(entries);
    }

    /// <summary>What the voice would say wrong in <paramref name="reading"/> ("holds the kanji ..."), or null; a number filled in is read right.</summary>
    public static string? Unreadable(string reading) => JapaneseText.SpokenFault(ReadingEntry.Placeholder.Replace(reading, " "));

    private static IEnumerable<string> Placeholders(string s) =>
        ReadingEntry.Placeholder.Matches(s).Select(m => m.Value).Order(StringComparer.Ordinal);

    private static string Unescape(string s, string at)
    {
        if (!s.Contains('\\')) return s;
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\')
            {
                sb.Append(s[i]);
                continue;
            }
            var next = i + 1 < s.Length ? s[i + 1] : '\0';
            sb.Append(next switch
            {
                'n' => '\n',
                '\\' => '\\',
                _ => throw new SceneException($"{at}: \"\\{(next == '\0' ? "" : next.ToString())}\" is no escape; write \\n for a line break or \\\\ for a backslash"),
            });
            i++;
        }
        return sb.ToString();
    }

    private static string Shown(string s) => s.Replace("\n", "\\n");
}
