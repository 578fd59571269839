/*
 * Checks how marked-up text is split into lines of styled runs, and which strings count as
 * colours. Markup the parser does not know, or whose value is malformed, must come through as
 * visible text.
 */
using Quillmarsh.Engine.Drawing;

namespace Quillmarsh.Engine.Tests.Core;

public class RichTextTests
{
    [Theory]
    [InlineData("plain", "plain|")]
    [InlineData("a<b>bold</b>c", "a|bold*|c|")]
    [InlineData("<size=40>big</size>small", "big@40|small|")]
    [InlineData("<color=\"#FF0000\">red</color>", "red#FF0000|")]
    [InlineData("<color=#00FF00>green</color>", "green#00FF00|")]
    [InlineData("one\ntwo", "one|/two|")]
    [InlineData("a < b and <i>x</i>", "a < b and <i>x</i>|")]
    [InlineData("<size=oops>x", "<size=oops>x|")]
    public void Parses_the_tags_the_game_writes_and_leaves_anything_else_as_text(string input, string expected)
    {
        var lines = RichText.Parse(input, false, 20, Color.White);
        // Flattens the result for comparison: "|" ends a run, "/" parts lines, and bold, size and
        // colour show only where they differ from the defaults passed to Parse.
        var s = string.Join("/", lines.Select(l => string.Concat(l.Select(r =>
            r.Text + (r.Bold ? "*" : "") + (r.Size != 20 ? $"@{r.Size}" : "") + (r.Color != Color.White ? r.Color.ToHex() : "") + "|"))));
        Assert.Equal(expected, s);
    }

    [Theory]
    [InlineData("#12AB34", true)]
    [InlineData("#12AB3480", true)]
    [InlineData("#12AB3", false)]
    [InlineData("12AB34", false)]
    [InlineData("#GGGGGG", false)]
    public void Colours_parse_only_in_hex_form(string text, bool ok)
    {
        Assert.Equal(ok, Color.TryParse(text, out var c));
        // The round trip also shows that the eight digit form keeps its last two digits.
        if (ok) Assert.Equal(text.ToUpperInvariant(), c.ToHex());
    }
}
