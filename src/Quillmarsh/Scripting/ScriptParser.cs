/*
 * Turns script text into a list of ScriptCommand, one for each line that is not blank or only a
 * comment. Parse cuts the text into lines, StripComment and Trim clean each one, and ParseLine
 * looks up the verb and checks its arguments by the rules of that verb. The first bad line throws
 * ScriptSyntaxException, which ScriptMain.Run reports before a game is started. The name sets are
 * filled once from the game's lists and only read afterwards.
 */
using System.Globalization;
using Quillmarsh.Game;
using Quillmarsh.Game.Inventory;
using GameRoom = Quillmarsh.Game.Room;

namespace Quillmarsh.Scripting;

/// <summary>
/// Reads a whole script into commands before anything runs, so a bad line anywhere stops the run at once.
/// Items, views and flags are checked against the game's own lists: a misspelt name is a bad line, not a late failure.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// In seconds and inclusive: "wait 3600" is accepted, "wait 3601" is a bad line.
    /// </summary>
    private const double MaxWait = 3600;

    /// <summary>
    /// Ordinal comparison makes commands case-sensitive: "Tap" is unknown. A new verb needs an
    /// entry here and a case in ParseLine, or it ends in the default branch there.
    /// </summary>
    private static readonly Dictionary<string, ScriptVerb> Verbs = new(StringComparer.Ordinal)
    {
        ["tap"] = ScriptVerb.Tap,
        ["select"] = ScriptVerb.Select,
        ["open"] = ScriptVerb.Open,
        ["choose"] = ScriptVerb.Choose,
        ["back"] = ScriptVerb.Back,
        ["wait"] = ScriptVerb.Wait,
        ["restart"] = ScriptVerb.Restart,
        ["expect-screen"] = ScriptVerb.ExpectScreen,
        ["expect-view"] = ScriptVerb.ExpectView,
        ["expect-flag"] = ScriptVerb.ExpectFlag,
        ["expect-held"] = ScriptVerb.ExpectHeld,
        ["expect-message"] = ScriptVerb.ExpectMessage,
        ["expect-dialog"] = ScriptVerb.ExpectDialog,
        ["expect-visible"] = ScriptVerb.ExpectVisible,
        ["expect-hidden"] = ScriptVerb.ExpectHidden,
        ["expect-spoken"] = ScriptVerb.ExpectSpoken,
        ["key"] = ScriptVerb.Key,
        ["pad"] = ScriptVerb.Pad,
        ["expect-focus"] = ScriptVerb.ExpectFocus,
    };

    /// <summary>
    /// Must stay above Flags: static fields are initialised in textual order, and Flags reads this
    /// set.
    /// </summary>
    private static readonly HashSet<string> Items = ItemBox.Catalogue.Select(c => c.name).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// The room's progress flags plus two for each item, built with the same prefixes GameTour uses
    /// when it sets them; an item "X" gives "Get_Item_X" and "Use_Item_X".
    /// </summary>
    private static readonly HashSet<string> Flags = GameRoom.ProgressFlags
        .Concat(Items.SelectMany(i => new[] { "Get_Item_" + i, "Use_Item_" + i }))
        .ToHashSet(StringComparer.Ordinal);

    private static readonly HashSet<string> Views = GameRoom.FaceNames.ToHashSet(StringComparer.Ordinal);

    public static List<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Comments go before trimming, so a line holding only a comment becomes empty and is
            // skipped. It still counts in i, which keeps reported numbers equal to those in an
            // editor: a command after two comment lines is number 3.
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            commands.Add(ParseLine(i + 1, line));
        }
        return commands;
    }

    /// <summary>"#" at the start of a line or after a space begins a comment; inside a word it is text.</summary>
    private static string StripComment(string line)
    {
        // Applies to text checks too: "expect-message Room #4" is cut to "expect-message Room",
        // while "Room#4" stays whole.
        for (var i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    /// <summary>
    /// What the player reads and hears differs by language, so a text check may name the run it is for: "jpn" or
    /// "eng" as its first word. The line is passed over in a run of the other language.
    /// </summary>
    private static ScriptCommand ForLanguage(ScriptCommand c, string[] args, ref string rest)
    {
        if (args.Length == 0 || args[0] is not ("jpn" or "eng")) return c;
        // rest is already trimmed, so it begins with args[0] and can be cut by that word's length.
        // Cutting rest rather than joining args keeps the spacing inside the text: "eng A  B"
        // leaves "A  B". With "eng" alone, rest becomes empty and the check expects empty text.
        rest = rest[args[0].Length..].Trim();
        return c with { Language = args[0] };
    }

    private static ScriptCommand ParseLine(int number, string line)
    {
        // The line arrives trimmed and not empty, so the first blank is never at index 0 and word
        // has at least one character. rest keeps the text as written for the text checks; args is
        // the same text split at whitespace for the others.
        var space = line.IndexOfAny(new[] { ' ', '\t' });
        var word = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var args = rest.Length == 0 ? Array.Empty<string>() : rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!Verbs.TryGetValue(word, out var verb)) throw Bad($"unknown command \"{word}\"");
        var c = new ScriptCommand(number, line, verb);

        switch (verb)
        {
            case ScriptVerb.Tap:
                // Two arguments are refused because an offset needs both DX and DY. A path
                // containing a space would be split and counted as several.
                if (args.Length is not (1 or 3)) throw Bad("tap takes a path and, optionally, an offset DX DY");
                if (args.Length == 1) return c with { Arg = args[0] };
                return c with { Arg = args[0], Dx = Number(args[1], "DX"), Dy = Number(args[2], "DY") };
            case ScriptVerb.Select or ScriptVerb.Open or ScriptVerb.ExpectHeld:
                // Must come before args[0] is read: it throws unless there is exactly one
                // argument.
                One();
                if (!Items.Contains(args[0])) throw Bad($"\"{args[0]}\" is not an item");
                return c with { Arg = args[0] };
            case ScriptVerb.Choose:
                if (args is not ["1" or "2"]) throw Bad("choose takes 1 or 2");
                // The pattern above leaves only "1" or "2", so subtracting '0' from the character
                // gives the number 1 or 2.
                return c with { Choice = args[0][0] - '0' };
            case ScriptVerb.Back or ScriptVerb.Restart:
                if (args.Length != 0) throw Bad($"{word} takes nothing");
                return c;
            case ScriptVerb.Wait:
                // NaN would slip through both range comparisons, since each is false for it, hence
                // the IsFinite test. The invariant culture makes "0.5" mean the same on every
                // machine.
                if (args.Length != 1 || !double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0 || s > MaxWait)
                    throw Bad($"wait takes a number of seconds from 0 to {MaxWait}");
                return c with { Seconds = s };
            case ScriptVerb.ExpectScreen or ScriptVerb.ExpectVisible or ScriptVerb.ExpectHidden:
                One();
                return c with { Arg = args[0] };
            case ScriptVerb.ExpectView:
                One();
                if (!Views.Contains(args[0])) throw Bad($"\"{args[0]}\" is not a view of the room");
                return c with { Arg = args[0] };
            case ScriptVerb.ExpectFlag:
                if (args.Length != 2 || args[1] is not ("true" or "false")) throw Bad("expect-flag takes a flag and true or false");
                if (!Flags.Contains(args[0])) throw Bad($"\"{args[0]}\" is not a flag");
                return c with { Arg = args[0], Value = args[1] == "true" };
            case ScriptVerb.ExpectMessage or ScriptVerb.ExpectDialog:
                // The rest of the line, as the player reads it; "\n" stands for a line break. Nothing means empty.
                c = ForLanguage(c, args, ref rest);
                // Replaces the two typed characters, backslash and n, with a real line break;
                // expect-spoken below leaves them as they are.
                return c with { Arg = rest.Replace("\\n", "\n") };
            case ScriptVerb.ExpectSpoken:
                c = ForLanguage(c, args, ref rest);
                return c with { Arg = rest };
            case ScriptVerb.Key:
                if (args.Length != 1 || !GameControls.Map.IsKey(args[0])) throw Bad($"key takes one of {string.Join(", ", GameControls.Map.KeyNames)}");
                return c with { Arg = args[0] };
            case ScriptVerb.Pad:
                if (args.Length != 1 || !GameControls.Map.IsPadButton(args[0])) throw Bad($"pad takes one of {string.Join(", ", GameControls.Map.PadButtonNames)}");
                return c with { Arg = args[0] };
            case ScriptVerb.ExpectFocus:
                // Nothing after the command: nothing is focused.
                if (args.Length > 1) throw Bad($"{word} takes one path or nothing");
                // With at most one argument, rest is either that path or the empty string, so args
                // needs no indexing.
                return c with { Arg = rest };
            default:
                throw Bad($"unknown command \"{word}\"");
        }

        void One()
        {
            if (args.Length != 1) throw Bad($"{word} takes one name, not {args.Length}");
        }

        // Used for tap offsets, which may be negative or fractional; infinities and NaN are
        // refused.
        float Number(string t, string what) =>
            float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v : throw Bad($"{what} must be a number, not \"{t}\"");

        // Builds the exception without throwing it, so callers write "throw Bad(...)" and the
        // compiler sees that the path ends there. The text it carries is the line after comment
        // and outer blanks are gone.
        ScriptSyntaxException Bad(string problem) => new(number, line, problem);
    }
}
