using System.Text;
using Quillmarsh.Engine.Drawing;

namespace Quillmarsh.Game.Speech;

/// <summary>
/// What the voice reads for a text the game shows. The Japanese voice spells any clause holding a kanji as
/// "Chinese letter" and reads Latin letters in English, so a Japanese text is read from the kana of the readings
/// table: the whole text when it is an entry, and otherwise every entry found in it (a hint's place and content, a
/// result line with its count), with a number no entry covers said in kana and whatever else it leaves (kana, punctuation) passed through.
/// </summary>
public sealed class ReadingTable
{
    /// <summary>The table's file, relative to the assets folder.</summary>
    public const string FileName = "speech/readings-jpn.txt";

    // Longest first, so a whole text wins over any entry found inside it.
    private readonly ReadingEntry[] byLength;

    public ReadingTable(IEnumerable<ReadingEntry> entries)
    {
        Entries = entries.ToList();
        byLength = Entries.OrderByDescending(e => e.Text.Length).ToArray();
    }

    public IReadOnlyList<ReadingEntry> Entries { get; }

    /// <summary>
    /// For "jpn" the kana reading of <paramref name="text"/>; for any other language the text itself. Both without
    /// rich-text tags, which are drawn, never said.
    /// </summary>
    public string Spoken(string text, string language)
    {
        var plain = RichText.Plain(text);
        return language == "jpn" ? Read(plain, null) : plain;
    }

    /// <summary>The entries the reading of <paramref name="text"/> takes, in order (the check that none is stale).</summary>
    public IReadOnlyList<ReadingEntry> EntriesIn(string text)
    {
        var used = new List<ReadingEntry>();
        Read(RichText.Plain(text), used);
        return used;
    }

    private string Read(string text, List<ReadingEntry>? used)
    {
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var length = 0;
            foreach (var e in byLength)
            {
                length = e.MatchAt(text, i, out var reading);
                if (length == 0) continue;
                sb.Append(reading);
                used?.Add(e);
                break;
            }
            if (length > 0)
            {
                i += length;
                continue;
            }
            if (char.IsAsciiDigit(text[i]))
            {
                // A number no entry covers is said by the number routine: the voice would read 7 as しち, 0 as れい.
                var end = i;
                while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
                sb.Append(JapaneseNumber.Kana(text[i..end]));
                i = end;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }
}
