/*
 * Pins down how ScriptParser.Parse turns script text into commands and how it refuses a malformed
 * line. Two tests feed it good scripts and compare the returned commands by position: verb,
 * arguments, source line and text. A theory runs the Malformed rows one at a time and checks the
 * line number, problem and text carried by the ScriptSyntaxException. No game is started, since
 * the parser takes a plain string and gives back a list.
 */
using Quillmarsh.Scripting;

namespace Quillmarsh.Tests.Scripting;

public class ScriptParserTests
{
    [Fact]
    public void Every_command_is_read_with_its_arguments_and_comments_and_blank_lines_are_skipped()
    {
        var script = """
            # a whole-line comment
            tap FaceDoor/DoorLockRect 12.5 -3   # after a space, a comment
            tap NewGame

            select Cup
            open USBKey1
            choose 2
            back
            wait 0.5
            restart
            expect-screen Main
            expect-view FaceDoorLock
            expect-flag DoorUnlocked false
            expect-held Get_Item_Cup_Is_No_Item_But#Cup
            """;
        var e = Assert.Throws<ScriptSyntaxException>(() => ScriptParser.Parse(script));
        Assert.Equal(14, e.Line); // "#" inside a word is text, and that is no item

        // With a real item in place the first part parses. The added literal opens with an empty
        // line because the first one ends without a line break; otherwise Cup and expect-message
        // would run together.
        var c = ScriptParser.Parse(script.Replace("Get_Item_Cup_Is_No_Item_But#Cup", "Cup") + """

            expect-message The cup is filled with coffee.
            expect-message
            expect-dialog 透明な板だ。\n四角形
            expect-visible MobUI/Choice1
            expect-hidden Opened
            """);
        // The indexes below count commands, not lines: c[4] is "choose 2", c[6] is "wait 0.5" and
        // c[10] is the expect-flag line.
        Assert.Equal(new[]
        {
            ScriptVerb.Tap, ScriptVerb.Tap, ScriptVerb.Select, ScriptVerb.Open, ScriptVerb.Choose, ScriptVerb.Back,
            ScriptVerb.Wait, ScriptVerb.Restart, ScriptVerb.ExpectScreen, ScriptVerb.ExpectView, ScriptVerb.ExpectFlag,
            ScriptVerb.ExpectHeld, ScriptVerb.ExpectMessage, ScriptVerb.ExpectMessage, ScriptVerb.ExpectDialog,
            ScriptVerb.ExpectVisible, ScriptVerb.ExpectHidden,
        }, c.Select(x => x.Verb));
        Assert.Equal(("FaceDoor/DoorLockRect", 12.5f, -3f, 2), (c[0].Arg, c[0].Dx, c[0].Dy, c[0].Line));
        // Text leaves out the trailing comment and the spaces before it.
        Assert.Equal("tap FaceDoor/DoorLockRect 12.5 -3", c[0].Text);
        Assert.Equal((2, 0.5, false), (c[4].Choice, c[6].Seconds, c[10].Value));
        Assert.Equal("The cup is filled with coffee.", c[12].Arg);
        Assert.Equal("", c[13].Arg);
        // In the raw script \n is a backslash and an n; the parser turns the pair into the real
        // line break expected here.
        Assert.Equal("透明な板だ。\n四角形", c[14].Arg);
    }

    /// <summary>
    /// Columns: the script, the 1-based number of the refused line, and the start of the problem
    /// text. Case matters, so Tap, cup and tab are refused, and so are NaN, -1 and 1e9, although
    /// they read as numbers.
    /// </summary>
    public static TheoryData<string, int, string> Malformed => new()
    {
        { "jump FaceDoor", 1, "unknown command \"jump\"" },
        { "Tap FaceDoor", 1, "unknown command \"Tap\"" },
        { "tap", 1, "tap takes a path" },
        { "tap A 1", 1, "tap takes a path" },
        { "tap A 1 2 3", 1, "tap takes a path" },
        { "tap A x 2", 1, "DX must be a number, not \"x\"" },
        { "tap A 1 NaN", 1, "DY must be a number, not \"NaN\"" },
        { "select", 1, "select takes one name" },
        { "select Cup Hook", 1, "select takes one name" },
        { "open Mug", 1, "\"Mug\" is not an item" },
        { "expect-held cup", 1, "\"cup\" is not an item" },
        { "choose 3", 1, "choose takes 1 or 2" },
        { "choose", 1, "choose takes 1 or 2" },
        { "back now", 1, "back takes nothing" },
        { "restart 1", 1, "restart takes nothing" },
        { "wait", 1, "wait takes a number of seconds" },
        { "wait -1", 1, "wait takes a number of seconds" },
        { "wait 1e9", 1, "wait takes a number of seconds" },
        { "wait soon", 1, "wait takes a number of seconds" },
        { "expect-screen", 1, "expect-screen takes one name" },
        { "expect-view FaceNowhere", 1, "\"FaceNowhere\" is not a view of the room" },
        { "expect-flag DoorUnlocked", 1, "expect-flag takes a flag and true or false" },
        { "expect-flag DoorUnlocked yes", 1, "expect-flag takes a flag and true or false" },
        { "expect-flag DoorOpened true", 1, "\"DoorOpened\" is not a flag" },
        { "expect-visible A B", 1, "expect-visible takes one name" },
        // A bad line late in the script stops it before anything runs: the line number is the file's.
        { "# start\n\ntap RightButton\nexpect-view FacePC1\nwait 1 2", 5, "wait takes a number of seconds" },
        { "key", 1, "key takes one of Tab, Shift+Tab" },
        { "key tab", 1, "key takes one of" },
        { "key Ctrl+Tab", 1, "key takes one of" },
        { "key Tab Tab", 1, "key takes one of" },
        { "pad Z", 1, "pad takes one of Up, Down, Left, Right, A, B, X, Y" },
        { "pad Enter", 1, "pad takes one of" },
        { "expect-focus A B", 1, "expect-focus takes one path or nothing" },
    };

    [Fact]
    public void Keys_pad_buttons_and_the_focus_are_read_by_their_names()
    {
        // The bare expect-focus is valid and gives an empty Arg, which the runner takes as
        // "nothing is focused".
        var c = ScriptParser.Parse("key Shift+Tab\nkey 3\npad LeftShoulder\npad A\nexpect-focus FaceDoor/BookRect\nexpect-focus\n");
        Assert.Equal(new[]
        {
            (ScriptVerb.Key, "Shift+Tab"), (ScriptVerb.Key, "3"), (ScriptVerb.Pad, "LeftShoulder"), (ScriptVerb.Pad, "A"),
            (ScriptVerb.ExpectFocus, "FaceDoor/BookRect"), (ScriptVerb.ExpectFocus, ""),
        }, c.Select(x => (x.Verb, x.Arg)));
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_line_is_refused_with_its_number(string script, int line, string problem)
    {
        var e = Assert.Throws<ScriptSyntaxException>(() => ScriptParser.Parse(script));
        Assert.Equal(line, e.Line);
        // Comparing the beginning lets a row leave out the rest of a long list of names, as "pad
        // takes one of" does.
        Assert.StartsWith(problem, e.Problem);
        Assert.Equal(script.Split('\n')[line - 1].Trim(), e.Text);
    }
}
