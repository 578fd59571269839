/*
 * Turns tagged text into lines of styled runs in one pass. Parse buffers characters under the
 * current style, and ApplyTag changes that style after flushing the buffer. Each kind of style has
 * its own stack of outer values, so overlapping tags close independently and a style carries over
 * line breaks. Plain reuses Parse and keeps only the text.
 */
using System.Globalization;

namespace Quillmarsh.Engine.Drawing;

/// <summary>
/// The rich-text subset the game writes: &lt;b&gt;…&lt;/b&gt;, &lt;size=N&gt;…&lt;/size&gt;,
/// &lt;color="#RRGGBB"&gt;…&lt;/color&gt; (quotes optional) and "\n" line breaks. Anything else that looks like
/// a tag is shown as written, so a stray "&lt;" in a message never swallows text.
/// </summary>
public static class RichText
{
    public readonly record struct Run(string Text, bool Bold, float Size, Color Color);

    /// <summary>Splits text into lines of styled runs.</summary>
    public static List<List<Run>> Parse(string text, bool bold, float size, Color color, bool rich = true)
    {
        // There is at least one line, so empty text gives a single line with no runs.
        var lines = new List<List<Run>> { new() };
        var boldStack = new Stack<bool>();
        var sizeStack = new Stack<float>();
        var colorStack = new Stack<Color>();
        var sb = new System.Text.StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            lines[^1].Add(new Run(sb.ToString(), bold, size, color));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                // Must come before the new line is added, because Flush writes to the last line.
                Flush();
                lines.Add(new List<Run>());
                i++;
                continue;
            }
            // Dropped, so a CR LF pair counts as one break.
            if (ch == '\r') { i++; continue; }
            if (rich && ch == '<')
            {
                var end = text.IndexOf('>', i);
                if (end > i)
                {
                    var tag = text.Substring(i + 1, end - i - 1);
                    // A refused tag adds only its "<" and the scan goes on at the next character,
                    // so a real tag further along is still found.
                    if (ApplyTag(tag, ref bold, ref size, ref color, boldStack, sizeStack, colorStack, Flush))
                    {
                        i = end + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return lines;
    }

    /// <summary>The text without its tags, as a reader sees it.</summary>
    public static string Plain(string text)
    {
        var sb = new System.Text.StringBuilder();
        var lines = Parse(text, false, 1, Color.White);
        for (var l = 0; l < lines.Count; l++)
        {
            if (l > 0) sb.Append('\n');
            foreach (var r in lines[l]) sb.Append(r.Text);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Returns false for an unknown tag and leaves the style alone. Flush reads the same variables
    /// these refs point to, so it must run before they change, or earlier text would take the new
    /// style.
    /// </summary>
    private static bool ApplyTag(string tag, ref bool bold, ref float size, ref Color color,
        Stack<bool> boldStack, Stack<float> sizeStack, Stack<Color> colorStack, Action flush)
    {
        switch (tag)
        {
            case "b":
                flush(); boldStack.Push(bold); bold = true; return true;
            case "/b":
                flush(); bold = boldStack.Count > 0 ? boldStack.Pop() : false; return true;
            case "/size":
                flush(); if (sizeStack.Count > 0) size = sizeStack.Pop(); return true;
            case "/color":
                flush(); if (colorStack.Count > 0) color = colorStack.Pop(); return true;
        }
        // A size that is zero, negative or not a number fails here, and the tag is shown as
        // written.
        if (tag.StartsWith("size=", StringComparison.Ordinal) &&
            float.TryParse(tag.AsSpan(5).Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n > 0)
        {
            flush(); sizeStack.Push(size); size = n; return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal) && Color.TryParse(tag[6..].Trim('"'), out var c))
        {
            flush(); colorStack.Push(color); color = c; return true;
        }
        return false;
    }
}
