/*
 * Writes random YAML by recursive descent. Document picks the kind of root, then BlockMapping,
 * Value and BlockList call each other with a growing depth and append to one shared builder, while
 * Flow and the scalar methods return strings for them to append. Block methods start at the
 * beginning of a line, unless told that their first entry is inline, and finish after a line
 * break. All choices come from one Random in call order, so adding, removing or moving a single
 * draw changes the documents that a seed yields.
 */
using System.Text;

namespace Quillmarsh.Engine.Tests.Loading;

/// <summary>
/// Random documents in the part of YAML the game's files use: nested block mappings and lists (compact ones too),
/// bracketed collections over one or more lines, plain and double-quoted texts with their two escapes, empty values,
/// comments and blank lines. The same seed gives the same documents.
/// </summary>
internal sealed class SampleYaml
{
    /// <summary>
    /// The odd ones are still plain keys: in "k#1" no space precedes the '#', in "k:1" none follows
    /// the colon, and in "-k" none follows the dash. They must stay distinct, because a mapping
    /// takes its keys from a shuffle of this array and would otherwise repeat one.
    /// </summary>
    private static readonly string[] Keys =
        { "name", "kind", "x", "y", "fill", "children", "a b", "ドア", "-k", "k#1", "k:1", "~k", "on" };

    // Not ":x": after a "- [a]" line YamlDotNet reads "- :x" as "x".
    private static readonly string[] BlockTexts =
        { "Door", "-3", "0.5", "~", "null", "a#b", "a:b", "http://x/y", "ドアを開ける", "a  b", "Canvas/Stage/Door", "./D", "..", "true", "x]", "a,b", "?x", "---", "a - b" };

    /// <summary>
    /// Leaves out texts such as "x]" and "a,b", since a bracket or comma would end a plain text
    /// inside a bracketed collection.
    /// </summary>
    private static readonly string[] FlowTexts =
        { "Door", "-3", "0.5", "~", "null", "a#b", "a:b", "ドア", "a  b", "Canvas/Stage/Door", "..", "true", "-x", "?x", "x-" };

    /// <summary>
    /// The escapes are a backslash and a letter or quote in the YAML, not real line breaks. Pieces
    /// may be joined in any order, so each must be valid by itself between quotes.
    /// </summary>
    private static readonly string[] QuotedPieces =
        { "a", " ", "#", ": ", "ド", "\\n", "\\\"", "'", "\\n\\n" };

    private readonly Random random;
    private readonly StringBuilder sb = new();

    public SampleYaml(int seed) => random = new Random(seed);

    /// <summary>
    /// The generator runs on between calls, so a second call on the same instance gives another
    /// document. Of the six cases one gives a list, one a bracketed collection and four a mapping.
    /// </summary>
    public string Document()
    {
        sb.Clear();
        if (Chance(0.1)) sb.Append("# a file\n\n");
        switch (random.Next(6))
        {
            case 0:
                BlockList(0, 0, firstInline: false);
                break;
            case 1:
                // There is no enclosing block, hence -1: continued lines then get -1 + 1 + (0 to
                // 3), that is 0 to 3 spaces.
                sb.Append(Flow(0, -1));
                sb.Append('\n');
                break;
            default:
                BlockMapping(0, 0, firstKeyInline: false);
                break;
        }
        if (Chance(0.1)) sb.Append("# the end");
        return sb.ToString();
    }

    private bool Chance(double p) => random.NextDouble() < p;

    private T Pick<T>(IReadOnlyList<T> items) => items[random.Next(items.Count)];

    private void Indent(int n) => sb.Append(' ', n);

    /// <summary>
    /// Writes whole lines, so it may be called only at the start of a line, before the indent. The
    /// comment's own indent is random because it has no bearing on the structure.
    /// </summary>
    private void Gap()
    {
        if (Chance(0.05)) sb.Append('\n');
        if (Chance(0.05)) sb.Append(' ', random.Next(6)).Append("# between\n");
    }

    private void LineEnd()
    {
        // The space before '#' is essential: without it the note would become part of a plain
        // text.
        if (Chance(0.1)) sb.Append(Chance(0.5) ? " # note" : "   # note: with: colons");
        sb.Append('\n');
    }

    /// <summary>A mapping at <paramref name="indent"/>; with <paramref name="firstKeyInline"/> its first key follows a "- ".</summary>
    private void BlockMapping(int indent, int depth, bool firstKeyInline)
    {
        var keys = Keys.OrderBy(_ => random.Next()).Take(1 + random.Next(4)).ToList();
        for (var i = 0; i < keys.Count; i++)
        {
            // An inline first key already stands in its column, after the caller's "- ". The later
            // keys must be indented to that same column.
            if (i > 0 || !firstKeyInline)
            {
                Gap();
                Indent(indent);
            }
            sb.Append(Key(keys[i])).Append(Chance(0.05) ? " :" : ":");
            Value(indent, depth);
        }
    }

    private void Value(int indent, int depth)
    {
        // Beyond depth 3 only the choices that open no further block remain, which ends the
        // recursion. BlockList limits itself in the same way.
        var choice = depth > 3 ? random.Next(4) : random.Next(9);
        switch (choice)
        {
            case 0 or 1:
                sb.Append(' ').Append(Scalar(inFlow: false));
                LineEnd();
                break;
            case 2:
                sb.Append(' ').Append(Flow(depth, indent));
                LineEnd();
                break;
            case 3:
                // An empty value, at times with trailing spaces that must not count as text.
                if (Chance(0.3)) sb.Append("   ");
                LineEnd();
                break;
            case 4 or 5:
                LineEnd();
                BlockMapping(indent + 2 + 2 * random.Next(2), depth + 1, firstKeyInline: false);
                break;
            case 6 or 7:
                LineEnd();
                // YAML lets a list stand at the same indent as its key, since the '-' marks it off
                // from the next key. A nested mapping has to go further in.
                BlockList(Chance(0.3) ? indent : indent + 2, depth + 1, firstInline: false);
                break;
            default:
                sb.Append('\n');
                Indent(indent + 2);
                sb.Append(Scalar(inFlow: false));
                LineEnd();
                break;
        }
    }

    /// <summary>A list at <paramref name="indent"/>; with <paramref name="firstInline"/> its first '-' follows another "- ".</summary>
    private void BlockList(int indent, int depth, bool firstInline)
    {
        var count = 1 + random.Next(4);
        for (var i = 0; i < count; i++)
        {
            if (i > 0 || !firstInline)
            {
                Gap();
                Indent(indent);
            }
            sb.Append('-');
            var choice = depth > 3 ? random.Next(3) : random.Next(7);
            switch (choice)
            {
                case 0:
                    sb.Append(' ').Append(Scalar(inFlow: false));
                    LineEnd();
                    break;
                case 1:
                    sb.Append(' ').Append(Flow(depth, indent));
                    LineEnd();
                    break;
                case 2:
                    LineEnd();
                    break;
                case 3 or 4:
                {
                    // The mapping's column is the dash plus the gap: a list at indent 2 with a gap
                    // of 3 puts its keys at column 2 + 1 + 3 = 6.
                    var gap = 1 + random.Next(3);
                    sb.Append(' ', gap);
                    BlockMapping(indent + 1 + gap, depth + 1, firstKeyInline: true);
                    break;
                }
                case 5:
                    sb.Append(' ');
                    BlockList(indent + 2, depth + 1, firstInline: true);
                    break;
                default:
                    LineEnd();
                    BlockMapping(indent + 2, depth + 1, firstKeyInline: false);
                    break;
            }
        }
    }

    /// <summary>A bracketed collection; continued lines go further in than <paramref name="blockIndent"/>.</summary>
    private string Flow(int depth, int blockIndent)
    {
        var f = new StringBuilder();
        var list = Chance(0.5);
        f.Append(list ? '[' : '{');
        var count = random.Next(4);
        var keys = Keys.OrderBy(_ => random.Next()).Take(count).ToList();
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                f.Append(',');
                if (Chance(0.15))
                {
                    // A comment runs to the end of its line, so it is written only where a line
                    // break follows.
                    if (Chance(0.3)) f.Append(" # more");
                    f.Append('\n').Append(' ', blockIndent + 1 + random.Next(4));
                }
                else
                {
                    f.Append(' ');
                }
            }
            else if (Chance(0.2))
            {
                f.Append(' ');
            }
            if (!list)
            {
                f.Append(Key(keys[i]));
                if (Chance(0.1)) continue; // a key alone reads as a key with no value
                f.Append(':');
                if (Chance(0.1))
                {
                    f.Append(' ');
                    continue; // an empty value
                }
                f.Append(' ');
            }
            // Nesting stops at depth 3, and a collection that begins deeper in the blocks holds
            // scalars only.
            f.Append(depth < 3 && Chance(0.25) ? Flow(depth + 1, blockIndent) : Scalar(inFlow: true));
        }
        // A trailing comma is legal after an entry but not in an empty collection, hence the
        // count.
        if (count > 0 && Chance(0.1)) f.Append(',');
        if (Chance(0.2)) f.Append(' ');
        f.Append(list ? ']' : '}');
        return f.ToString();
    }

    /// <summary>
    /// No key contains a quote or backslash, so quoting needs no escaping.
    /// </summary>
    private string Key(string key) => random.Next(5) == 0 ? "\"" + key + "\"" : key;

    private string Scalar(bool inFlow) => random.Next(6) switch
    {
        0 or 1 => DoubleQuoted(),
        _ => Pick(inFlow ? FlowTexts : BlockTexts),
    };

    /// <summary>
    /// Zero pieces give "", an empty text, which is not the same as an empty value.
    /// </summary>
    private string DoubleQuoted() => "\"" + string.Concat(Enumerable.Range(0, random.Next(5)).Select(_ => Pick(QuotedPieces))) + "\"";
}
