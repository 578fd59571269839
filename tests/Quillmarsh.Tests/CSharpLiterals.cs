using System.Text;

namespace Quillmarsh.Tests;

/// <summary>
/// The contents of the string and character literals of a C# file, with comments skipped. A small lexer rather
/// than a pattern, so quotes inside comments and "//" inside strings are both read right.
/// </summary>
internal static class CSharpLiterals
{
    /// <summary>One literal: where it stands in the source (from its first quote or prefix to after its last quote)
    /// and its text. An interpolated string keeps its holes as written ("{x}円").</summary>
    public readonly record struct Literal(int Start, int End, string Text, bool Interpolated);

    public static IEnumerable<string> Of(string source) => Spans(source).Select(l => l.Text);

    public static IEnumerable<Literal> Spans(string source)
    {
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c == '/' && At(source, i + 1) == '/') { while (i < source.Length && source[i] != '\n') i++; continue; }
            if (c == '/' && At(source, i + 1) == '*')
            {
                var end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? source.Length : end + 2;
                continue;
            }
            if (c == '\'')
            {
                var start = i;
                var sb = new StringBuilder();
                i++;
                while (i < source.Length && source[i] != '\'' && source[i] != '\n')
                {
                    if (source[i] == '\\') i++;
                    if (i < source.Length) sb.Append(source[i]);
                    i++;
                }
                i++;
                yield return new Literal(start, Math.Min(i, source.Length), sb.ToString(), false);
                continue;
            }
            // A string, possibly with $ and @ prefixes, or a raw string of three or more quotes.
            var j = i;
            var verbatim = false;
            var interpolated = false;
            while (j < source.Length && (source[j] == '$' || source[j] == '@'))
            {
                if (source[j] == '@') verbatim = true;
                else interpolated = true;
                j++;
            }
            if (j < source.Length && source[j] == '"' && (j > i || c == '"'))
            {
                var start = i;
                var quotes = 0;
                while (j + quotes < source.Length && source[j + quotes] == '"') quotes++;
                if (quotes >= 3)
                {
                    var fence = new string('"', quotes);
                    var end = source.IndexOf(fence, j + quotes, StringComparison.Ordinal);
                    if (end < 0) end = source.Length;
                    i = Math.Min(source.Length, end + quotes);
                    yield return new Literal(start, i, source[(j + quotes)..end], interpolated);
                    continue;
                }
                var sb = new StringBuilder();
                j++;
                while (j < source.Length)
                {
                    var ch = source[j];
                    if (verbatim && ch == '"' && At(source, j + 1) == '"') { sb.Append('"'); j += 2; continue; }
                    if (ch == '"') break;
                    if (interpolated && ch == '{' && At(source, j + 1) != '{') { j = Hole(source, j, sb); continue; }
                    if (interpolated && ch == '{') { sb.Append("{{"); j += 2; continue; }
                    if (!verbatim && ch == '\\') { j++; if (j < source.Length) sb.Append(Escape(source, ref j)); continue; }
                    if (!verbatim && ch == '\n') break;
                    sb.Append(ch);
                    j++;
                }
                i = j + 1;
                yield return new Literal(start, Math.Min(i, source.Length), sb.ToString(), interpolated);
                continue;
            }
            i++;
        }
    }

    /// <summary>The text with an interpolated string's holes taken out: what it always shows.</summary>
    public static string WithoutHoles(Literal literal)
    {
        if (!literal.Interpolated) return literal.Text;
        var sb = new StringBuilder();
        var depth = 0;
        foreach (var ch in literal.Text)
        {
            if (ch == '{') depth++;
            else if (ch == '}' && depth > 0) depth--;
            else if (depth == 0) sb.Append(ch);
        }
        return sb.ToString();
    }

    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

    // An interpolation hole copied as written, strings inside it included; returns the index after its "}".
    private static int Hole(string s, int i, StringBuilder sb)
    {
        var depth = 0;
        while (i < s.Length && s[i] != '\n')
        {
            var ch = s[i];
            sb.Append(ch);
            i++;
            if (ch == '"')
            {
                while (i < s.Length && s[i] != '"' && s[i] != '\n')
                {
                    if (s[i] == '\\') sb.Append(s[i++]);
                    if (i < s.Length) sb.Append(s[i++]);
                }
                if (i < s.Length && s[i] == '"') sb.Append(s[i++]);
            }
            else if (ch == '{') depth++;
            else if (ch == '}' && --depth == 0) break;
        }
        return i;
    }

    // The character an escape stands for, so "\n" reads as the line break the game shows; moves past the escape.
    private static char Escape(string s, ref int i)
    {
        var c = s[i++];
        switch (c)
        {
            case 'n': return '\n';
            case 'r': return '\r';
            case 't': return '\t';
            case '0': return '\0';
            case 'u' when i + 4 <= s.Length && int.TryParse(s.AsSpan(i, 4), System.Globalization.NumberStyles.HexNumber, null, out var code):
                i += 4;
                return (char)code;
            default: return c;
        }
    }
}
