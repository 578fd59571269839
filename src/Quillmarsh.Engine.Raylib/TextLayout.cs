using Quillmarsh.Engine.Drawing;
using SkiaSharp;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// Lays out a text block in pixels: rich-text runs, wrapping at the rectangle's width (between words in Latin
/// text, between characters in Japanese, keeping closing punctuation off the start of a line), and the
/// block's alignment. Positions are relative to the rectangle's top-left corner, y down.
/// <para>
/// A text drawn larger than laid out (the player's text size) grows only as far as its box lets it: where the
/// larger text would need more lines than the box holds, lines wider than it, or would cut a word, it is made
/// smaller step by step, down to its laid-out size at the least, which is what the box was made for.
/// </para>
/// </summary>
public sealed class TextLayout
{
    public readonly record struct Glyphs(string Text, float X, float Baseline, bool Bold, float Pixels, Color Color);

    public List<Glyphs> Pieces { get; } = new();

    /// <summary>Bounds of the laid-out ink boxes (advance × line height), relative to the rectangle.</summary>
    public float Left { get; private set; }
    public float Top { get; private set; }
    public float Right { get; private set; }
    public float Bottom { get; private set; }
    public int LineCount { get; private set; }

    /// <summary>The height of all lines together, and the widest line, in pixels.</summary>
    public float TextHeight { get; private set; }
    public float Widest { get; private set; }

    /// <summary>Words cut in two because no break fitted: wider than the box.</summary>
    public int Cuts { get; private set; }

    /// <summary>The text size the block was laid out with after fitting, as a multiple of its own.</summary>
    public float AppliedTextScale { get; private set; } = 1f;

    /// <summary>How much smaller each try to fit a grown text into its box is.</summary>
    public const float FitStep = 0.05f;

    /// <summary>
    /// The smallest text worth drawing: in a small window the layout's own size can fall to 7 pixels, so a text
    /// smaller than this grows toward it as far as its box holds it, as a larger text size does.
    /// </summary>
    public const float LegiblePixels = 11f;

    private readonly record struct Cell(string Text, RichText.Run Style, float Advance, bool BreakBefore, bool IsSpace);

    /// <param name="scale">Pixels per layout unit.</param>
    /// <param name="textScale">The player's text size, as a multiple of the laid-out one.</param>
    public static TextLayout Build(Text text, float width, float height, float scale, FontSet fonts, float textScale = 1f) =>
        Build(text.text, text.fontSize, text.bold, text.color, text.richText, text.wrap, text.lineSpacing, text.alignment,
            width, height, scale, fonts, textScale);

    public static TextLayout Build(string source, float fontSize, bool bold, Color color, bool rich, bool wrap,
        float lineSpacing, TextAlign align, float width, float height, float scale, FontSet fonts, float textScale = 1f)
    {
        TextLayout At(float s)
        {
            var made = Lay(source, fontSize, bold, color, rich, wrap, lineSpacing, align, width, height, scale * s, fonts);
            made.AppliedTextScale = s;
            return made;
        }

        var pixels = fontSize * scale * textScale;
        if (pixels > 0 && pixels < LegiblePixels) textScale *= LegiblePixels / pixels;
        var grown = At(textScale);
        if (textScale <= 1f || grown.FitsIn(width, height, null)) return grown;
        // What the box was made for: a text that already overflows at its own size may do so as far again, no further.
        var own = At(1f);
        for (var s = textScale; s > 1f + FitStep / 2; s -= FitStep)
        {
            var tried = s == textScale ? grown : At(s);
            if (tried.FitsIn(width, height, own)) return tried;
        }
        return own;
    }

    private bool FitsIn(float width, float height, TextLayout? own)
    {
        const float slack = 0.5f;
        return TextHeight <= Math.Max(height, own?.TextHeight ?? 0) + slack
            && (width <= 0 || Widest <= Math.Max(width, own?.Widest ?? 0) + slack)
            && Cuts <= (own?.Cuts ?? 0);
    }

    private static TextLayout Lay(string source, float fontSize, bool bold, Color color, bool rich, bool wrap,
        float lineSpacing, TextAlign align, float width, float height, float scale, FontSet fonts)
    {
        var layout = new TextLayout();
        var fontCache = new Dictionary<(bool, float), SKFont>();
        SKFont FontFor(bool b, float px)
        {
            if (!fontCache.TryGetValue((b, px), out var f)) fontCache[(b, px)] = f = fonts.Font(b, px);
            return f;
        }

        try
        {
            var lines = new List<List<Cell>>();
            foreach (var runs in RichText.Parse(source, bold, fontSize, color, rich))
            {
                var cells = Cells(runs, scale, FontFor);
                if (!wrap || width <= 0) { lines.Add(cells); continue; }
                lines.AddRange(Wrap(cells, width, out var cuts));
                layout.Cuts += cuts;
            }

            // Line heights follow the largest run on the line; an empty line keeps the block's own size.
            var heights = new float[lines.Count];
            var ascents = new float[lines.Count];
            var total = 0f;
            for (var i = 0; i < lines.Count; i++)
            {
                var px = fontSize * scale;
                var boldLine = bold;
                foreach (var c in lines[i])
                    if (c.Style.Size * scale > px) { px = c.Style.Size * scale; boldLine = c.Style.Bold; }
                var m = FontFor(boldLine, px).Metrics;
                heights[i] = px * lineSpacing;
                // Centre the face's ascent+descent inside the line box so single lines sit in the middle of buttons.
                ascents[i] = (heights[i] - (m.Descent - m.Ascent)) / 2 - m.Ascent;
                total += heights[i];
            }

            var vertical = (int)align / 3; // 0 upper, 1 middle, 2 lower
            var horizontal = (int)align % 3;
            var y = vertical switch { 0 => 0f, 1 => (height - total) / 2, _ => height - total };
            layout.Top = Math.Min(0, y);
            layout.Bottom = Math.Max(height, y + total);
            layout.Left = 0;
            layout.Right = width;
            for (var i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                var end = line.Count;
                while (end > 0 && line[end - 1].IsSpace) end--;
                var lineWidth = 0f;
                for (var k = 0; k < end; k++) lineWidth += line[k].Advance;
                var x = horizontal switch { 0 => 0f, 1 => (width - lineWidth) / 2, _ => width - lineWidth };
                layout.Widest = Math.Max(layout.Widest, lineWidth);
                layout.Left = Math.Min(layout.Left, x);
                layout.Right = Math.Max(layout.Right, x + lineWidth);
                var baseline = y + ascents[i];
                // Consecutive cells of one style are drawn as one string.
                var k0 = 0;
                while (k0 < end)
                {
                    var style = line[k0].Style;
                    var sb = new System.Text.StringBuilder();
                    var startX = x;
                    var k1 = k0;
                    while (k1 < end && line[k1].Style == style)
                    {
                        sb.Append(line[k1].Text);
                        x += line[k1].Advance;
                        k1++;
                    }
                    var text = sb.ToString();
                    if (text.Trim().Length > 0)
                        layout.Pieces.Add(new Glyphs(text, startX, baseline, style.Bold, style.Size * scale, style.Color));
                    k0 = k1;
                }
                y += heights[i];
            }
            layout.LineCount = lines.Count;
            layout.TextHeight = total;
            return layout;
        }
        finally
        {
            foreach (var f in fontCache.Values) f.Dispose();
        }
    }

    private static List<Cell> Cells(List<RichText.Run> runs, float scale, Func<bool, float, SKFont> fontFor)
    {
        var cells = new List<Cell>();
        var previousWasSpace = false;
        var previousCjk = false;
        string? previous = null;
        var previousCp = 0;
        foreach (var run in runs)
        {
            var font = fontFor(run.Bold, run.Size * scale);
            var e = System.Globalization.StringInfo.GetTextElementEnumerator(run.Text);
            while (e.MoveNext())
            {
                var t = (string)e.Current;
                var cp = char.ConvertToUtf32(t, 0);
                var space = t == " " || t == "\u3000" || t == "\t";
                var cjk = IsCjk(cp);
                // A break may come after a space, and around a Japanese character unless the rules of line
                // starts and ends forbid it, or it would split a katakana word (ブックエ/ンド) or a run of kanji
                // (表/示); a run too long for the line is still cut where it overflows.
                var breakBefore = previous != null && !space &&
                    (previousWasSpace || ((cjk || previousCjk) && !NoLineStart(cp) && !NoLineEnd(previous)
                        && !SameWord(previousCp, cp)));
                cells.Add(new Cell(t == "\t" ? " " : t, run, font.MeasureText(t), breakBefore, space));
                previousWasSpace = space;
                previousCjk = cjk;
                previous = t;
                previousCp = cp;
            }
        }
        return cells;
    }

    private static List<List<Cell>> Wrap(List<Cell> cells, float width, out int cuts)
    {
        var lines = new List<List<Cell>>();
        cuts = 0;
        var line = new List<Cell>();
        var x = 0f;
        var lastBreak = -1; // index in line of the last cell a new line may start with
        var wrapped = false;
        foreach (var c in cells)
        {
            if (!c.IsSpace && line.Count > 0 && x + c.Advance > width + 0.01f)
            {
                List<Cell> rest;
                if (c.BreakBefore || lastBreak <= 0)
                {
                    // Break right here; a word wider than the box is cut where it overflows.
                    if (!c.BreakBefore) cuts++;
                    rest = new List<Cell>();
                }
                else
                {
                    rest = line.GetRange(lastBreak, line.Count - lastBreak);
                    line.RemoveRange(lastBreak, line.Count - lastBreak);
                }
                lines.Add(line);
                line = rest;
                wrapped = true;
                lastBreak = -1;
                x = 0;
                foreach (var r in line) x += r.Advance;
            }
            if (c.IsSpace && wrapped && line.Count == 0) continue; // spaces do not start a wrapped line
            if (c.BreakBefore) lastBreak = line.Count;
            line.Add(c);
            x += c.Advance;
        }
        lines.Add(line);
        return lines;
    }

    /// <summary>Two characters of one katakana word, or of one run of kanji, which a line should keep together.</summary>
    private static bool SameWord(int a, int b) => (IsKatakana(a) && IsKatakana(b)) || (IsKanji(a) && IsKanji(b));

    private static bool IsKatakana(int cp) => cp is >= 0x30A1 and <= 0x30FF or >= 0xFF66 and <= 0xFF9F;

    // 々 repeats the kanji before it and belongs to its word.
    private static bool IsKanji(int cp) => cp is >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF or >= 0xF900 and <= 0xFAFF or 0x3005;

    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    private const string NoStart = "、。，．・：；？！ー）」』】〕〉》］｝〙〗’”ゝゞヽヾぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ…‥～〜!?.,:;)]}%";
    private const string NoEnd = "（「『【〔〈《［｛〘〖‘“([{";

    private static bool NoLineStart(int cp) => cp <= 0xFFFF && NoStart.Contains((char)cp);
    private static bool NoLineEnd(string t) => t.Length == 1 && NoEnd.Contains(t[0]);
}
