using System.Text.RegularExpressions;

namespace Quillmarsh.Game.Speech;

/// <summary>
/// One line of the readings table: a Japanese text as the player sees it and the kana the voice reads for it.
/// A "{0}" in both stands for a number the game puts in at run time, which the reading says in kana, together with
/// the counter written right after it (<see cref="JapaneseNumber.Fill"/>).
/// </summary>
public sealed class ReadingEntry
{
    private readonly Regex? pattern;

    public ReadingEntry(string text, string reading, int line)
    {
        Text = text;
        Reading = reading;
        Line = line;
        if (Placeholder.IsMatch(text))
        {
            // Everything but the placeholders is matched as written; each placeholder takes one run of digits.
            var body = new System.Text.StringBuilder(@"\G");
            var from = 0;
            foreach (Match m in Placeholder.Matches(text))
            {
                body.Append(Regex.Escape(text[from..m.Index])).Append("(?<p" + m.Groups[1].Value + ">[0-9]+)");
                from = m.Index + m.Length;
            }
            body.Append(Regex.Escape(text[from..]));
            pattern = new Regex(body.ToString(), RegexOptions.CultureInvariant);
        }
    }

    /// <summary>"{0}", "{1}"...: a number the game fills in.</summary>
    public static readonly Regex Placeholder = new(@"\{([0-9])\}", RegexOptions.CultureInvariant);

    public string Text { get; }
    public string Reading { get; }

    /// <summary>Where the entry stands in its file, for messages about it.</summary>
    public int Line { get; }

    /// <summary>The length of what it matches at <paramref name="at"/>, with the reading to put there; 0 when it does not.</summary>
    public int MatchAt(string text, int at, out string reading)
    {
        reading = Reading;
        if (pattern == null) return text.AsSpan(at).StartsWith(Text, StringComparison.Ordinal) ? Text.Length : 0;
        var m = pattern.Match(text, at);
        if (!m.Success) return 0;
        reading = JapaneseNumber.Fill(Reading, p => m.Groups["p" + p].Value);
        return m.Length;
    }
}
