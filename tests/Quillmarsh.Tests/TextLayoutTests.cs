using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Raylib;

namespace Quillmarsh.Tests;

public class TextLayoutTests
{
    private static readonly Lazy<FontSet> Fonts = new(() => new FontSet(Path.Combine(Repo.Assets, "fonts")));

    private static List<string> Lines(string text, float width, float size = 20, float scale = 1)
    {
        var layout = TextLayout.Build(text, size, false, Color.Black, true, true, 1.25f, TextAlign.UpperLeft, width, 400, scale, Fonts.Value);
        return layout.Pieces.GroupBy(p => p.Baseline).OrderBy(g => g.Key).Select(g => string.Concat(g.Select(p => p.Text))).ToList();
    }

    [Fact]
    public void English_wraps_between_words_and_honours_line_breaks()
    {
        var lines = Lines("The cup is filled with coffee.\nNext", 120);
        Assert.True(lines.Count >= 3, string.Join("|", lines));
        Assert.All(lines, l => Assert.DoesNotMatch("^ | $", l));
        Assert.Equal("The cup is filled with coffee.", string.Join(" ", lines.Take(lines.Count - 1)));
        Assert.Equal("Next", lines[^1]);
    }

    [Fact]
    public void Japanese_wraps_between_characters_but_never_starts_a_line_with_closing_marks()
    {
        // Twenty pixels a character: 5 fit on a line, which would put "。" first on the second line.
        var lines = Lines("コーヒーが。注がれた", 100);
        Assert.Equal("コーヒーが。注がれた", string.Concat(lines));
        Assert.All(lines, l => Assert.False("。、」ー".Contains(l[0]), $"line starts with '{l[0]}': {string.Join("|", lines)}"));
        Assert.True(lines.Count >= 2);
    }

    /// <summary>Twenty pixels a character again; each case wraps where a character-by-character wrap would split a word.</summary>
    [Theory]
    [InlineData("本のブックエンド", 120, "本の|ブックエンド")]
    [InlineData("画面に表示しますか", 80, "画面に|表示しま|すか")]
    [InlineData("もう一歩下がる", 60, "もう|一歩下|がる")]
    // A word longer than the line has no choice: it is cut where it overflows, and nothing is lost.
    [InlineData("アクセシビリティ", 100, "アクセシビ|リティ")]
    public void Japanese_keeps_a_katakana_word_and_a_run_of_kanji_on_one_line_when_the_line_allows(string text, float width, string expected)
    {
        Assert.Equal(expected, string.Join("|", Lines(text, width)));
    }

    [Fact]
    public void Layout_scales_with_the_pixel_scale_and_rich_text_changes_the_run()
    {
        var one = TextLayout.Build("Escape", 20, false, Color.Black, true, false, 1.25f, TextAlign.MiddleLeft, 300, 50, 1, Fonts.Value);
        var two = TextLayout.Build("Escape", 20, false, Color.Black, true, false, 1.25f, TextAlign.MiddleLeft, 600, 100, 2, Fonts.Value);
        Assert.Equal(20, one.Pieces.Single().Pixels);
        Assert.Equal(40, two.Pieces.Single().Pixels);
        Assert.Equal(one.Pieces[0].Baseline * 2, two.Pieces[0].Baseline, 2);

        var rich = TextLayout.Build("a<b>b</b><color=\"#FF0000\">c</color><size=40>d</size>", 20, false, Color.Black, true, false, 1.25f,
            TextAlign.UpperLeft, 300, 50, 1, Fonts.Value);
        Assert.Equal(new[] { "a", "b", "c", "d" }, rich.Pieces.Select(p => p.Text));
        Assert.True(rich.Pieces[1].Bold);
        Assert.Equal(Color.Parse("#FF0000"), rich.Pieces[2].Color);
        Assert.Equal(40, rich.Pieces[3].Pixels);
    }

    private static TextLayout Sized(string text, float width, float height, float textScale, bool wrap = true) =>
        TextLayout.Build(text, 20, false, Color.Black, true, wrap, 1.25f, TextAlign.MiddleCenter, width, height, 1, Fonts.Value, textScale);

    [Fact]
    public void A_larger_text_size_grows_as_far_as_the_box_holds_it_and_never_below_the_laid_out_size()
    {
        // Room to spare: the whole step.
        Assert.Equal(30, Sized("Escape", 300, 100, 1.5f).Pieces.Single().Pixels, 3);

        // A box made for two lines at the laid-out size: more lines would spill out, so the text grows less.
        var two = Sized("The cup is filled with coffee.", 150, 0, 1f);
        var box = two.TextHeight;
        var grown = Sized("The cup is filled with coffee.", 150, box, 1.5f);
        Assert.InRange(grown.AppliedTextScale, 1f, 1.45f);
        Assert.True(grown.TextHeight <= box + 0.5f, $"{grown.TextHeight} > {box}");

        // A word that fits the box at its size is never cut in two by a larger one.
        var word = Sized("Continue", 1000, 100, 1f, wrap: false).Widest;
        foreach (var wrap in new[] { true, false })
        {
            var label = Sized("Continue", word + 2, 100, 1.5f, wrap);
            Assert.Equal(0, label.Cuts);
            Assert.True(label.Widest <= word + 2.5f);
            Assert.Single(label.Pieces);
        }

        // A text that already overflows at its own size stays at that size: smaller would be smaller than made.
        var over = Sized("A solar panel. The brightness may be not enough.", 80, 20, 1.5f);
        Assert.Equal(1f, over.AppliedTextScale);
        Assert.All(over.Pieces, p => Assert.Equal(20, p.Pixels, 3));
    }
}
