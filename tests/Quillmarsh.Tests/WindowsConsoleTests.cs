namespace Quillmarsh.Tests;

public class WindowsConsoleTests
{
    private static readonly string TwentyFive = string.Concat(Enumerable.Range(1, 25).Select(i => $"line {i}\n"));

    /// <summary>
    /// A run that wrote no error ends with no box; the lines come as written, blank ones dropped; a flood is cut to what
    /// a screen holds, saying how much was left out.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("\r\n \n", null)]
    [InlineData("quillmarsh: the assets folder was not found; set QUILLMARSH_ASSETS to it\r\n",
        "quillmarsh: the assets folder was not found; set QUILLMARSH_ASSETS to it")]
    [InlineData("settings store could not be written\n\nsettings store could not be read\n",
        "settings store could not be written\nsettings store could not be read")]
    public void The_box_shows_the_error_lines_written_and_nothing_for_none(string written, string? box) =>
        Assert.Equal(box, WindowsConsole.BoxText(written));

    [Fact]
    public void More_lines_than_the_box_holds_are_counted_instead()
    {
        var box = WindowsConsole.BoxText(TwentyFive)!.Split('\n');
        Assert.Equal(WindowsConsole.MostLines + 1, box.Length);
        Assert.Equal(("line 1", "line 20", "(and 5 more lines)"), (box[0], box[19], box[20]));
    }
}
