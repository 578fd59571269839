using System.Text;

namespace Quillmarsh.Tests;

/// <summary>
/// The contents of the string and character literals of a C# file, with comments skipped. A small lexer rather
/// than a pattern, so quotes inside comments and "//" inside strings are both read right.
/// </summary>
internal static class CSharpLiterals
{
    public static IEnumerable<string> Of(string source)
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
                var sb = new StringBuilder();
                i++;
                while (i < source.Length && source[i] != '\'' && source[i] != '\n')
                {
                    if (source[i] == '\\') i++;
                    if (i < source.Length) sb.Append(source[i]);
                    i++;
                }
                i++;
                yield return sb.ToString();
                continue;
            }
            // A string, possibly with $ and @ prefixes, or a raw string of three or more quotes.
            var j = i;
            var verbatim = false;
            while (j < source.Length && (source[j] == '$' || source[j] == '@'))
            {
                if (source[j] == '@') verbatim = true;
                j++;
            }
            if (j < source.Length && source[j] == '"' && (j > i || c == '"'))
            {
                var quotes = 0;
                while (j + quotes < source.Length && source[j + quotes] == '"') quotes++;
                if (quotes >= 3)
                {
                    var fence = new string('"', quotes);
                    var end = source.IndexOf(fence, j + quotes, StringComparison.Ordinal);
                    if (end < 0) end = source.Length;
                    yield return source[(j + quotes)..end];
                    i = Math.Min(source.Length, end + quotes);
                    continue;
                }
                var sb = new StringBuilder();
                j++;
                while (j < source.Length)
                {
                    var ch = source[j];
                    if (verbatim && ch == '"' && At(source, j + 1) == '"') { sb.Append('"'); j += 2; continue; }
                    if (ch == '"') break;
                    if (!verbatim && ch == '\\') { j++; if (j < source.Length) sb.Append(Escape(source, ref j)); continue; }
                    if (!verbatim && ch == '\n') break;
                    sb.Append(ch);
                    j++;
                }
                yield return sb.ToString();
                i = j + 1;
                continue;
            }
            i++;
        }
    }

    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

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
