/*
 * Turns the argument list into either a set of launch options or a one-line error. Parse walks the
 * arguments once from left to right, and each recognised option replaces the options record with a
 * changed copy, so a repeated option keeps its last value. The value checkers throw
 * OptionException, which Parse catches inside the loop and returns as the error, so reading stops
 * at the first bad argument. Rules that tie options together are checked after the loop, which
 * lets the options come in any order.
 */
using System.Globalization;

namespace Quillmarsh;

/// <summary>Parses the command line. A bad option is reported as one line; the caller points to --help.</summary>
public static class CommandLine
{
    /// <summary>
    /// Also the minimum size Launch.Window gives the window, so the option cannot ask for less than
    /// the window allows. The usage text spells out 270x480 by hand and has to change along with
    /// these two.
    /// </summary>
    public const int MinWidth = 270;
    public const int MinHeight = 480;
    private const int MaxSide = 16384;

    public static string Usage { get; } = $"""
        usage: quillmarsh [options]
          --help                 show this list and exit
          --version              print the game's version and exit
          --lang jpn|eng         language of the game (default: the device language)
          --data-dir DIR         folder of the saved progress (default: the user's data folder)
          --reset                delete the saved game, after asking (add --yes to skip the question)
          --counter-url URL      address of the play/completion counter (default {PackagedDefaults.CounterUrl})
          --store-url URL        the app store holding the game's page
          --share-url URL        the service that shares a result
          --maker-url URL        the maker's web site, which serves /policy.html
          --fullscreen           start full screen (F11 or Alt+Enter toggles)
          --window WxH           window size in pixels (default 450x800, at least 270x480)
          --offline              behave as if there were no internet connection
          --screenshot FILE      save a PNG of the window and exit (with --after)
          --after SECONDS        when to take the screenshot (default 1)
          --start-screen NAME    open this screen first (for development)
          --continue             skip the title and continue the saved game
          --script FILE          play a script (docs/SCRIPTING.md): exit 1 on a failed line, 2 on a bad one
          --headless             with --script: no window, virtual time, only failures printed
          --tour DIR             save a picture of every screen, view and item view into DIR and exit
        """;

    /// <summary>What follows the one line of a bad command line: the list is one option away, not in the way.</summary>
    public const string HelpPointer = "see quillmarsh --help";

    /// <summary>
    /// Parse fills exactly one of the two: Options on success, Error on failure.
    /// </summary>
    public readonly record struct Result(LaunchOptions? Options, string? Error);

    public static Result Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var afterGiven = false;
        var othersThanReset = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Splits "--lang=eng" into "--lang" and "eng". Only the first equals sign counts, so a
            // URL value may hold more of them. The test for more than 2 leaves "--=x" whole, to be
            // reported as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Returns the inline value or else consumes the next argument by moving the loop's
            // index, so a case must call it only once. A following argument such as "--reset" is
            // taken as the next option, not as a value, while "-5" or a bare "--" is accepted. An
            // inline value may start with dashes.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new OptionException($"{arg} needs a value");
                return args[++i];
            }

            // Tests for null, not for empty, so "--reset=" is refused as well.
            void NoValue()
            {
                if (inline != null) throw new OptionException($"{arg} takes no value");
            }

            // Records the name without its inline value, for the check after the loop that --reset
            // stands nearly alone.
            if (arg is not ("--reset" or "--yes" or "--data-dir")) othersThanReset.Add(arg);
            try
            {
                switch (arg)
                {
                    case "--help" or "-h": NoValue(); o = o with { Help = true }; break;
                    case "--version": NoValue(); o = o with { Version = true }; break;
                    case "--fullscreen": NoValue(); o = o with { Fullscreen = true }; break;
                    case "--offline": NoValue(); o = o with { Offline = true }; break;
                    case "--headless": NoValue(); o = o with { Headless = true }; break;
                    case "--continue": NoValue(); o = o with { Continue = true }; break;
                    case "--reset": NoValue(); o = o with { Reset = true }; break;
                    case "--yes": NoValue(); o = o with { Yes = true }; break;
                    case "--lang":
                        var lang = Value();
                        if (lang is not ("jpn" or "eng")) throw new OptionException($"--lang must be jpn or eng, not \"{lang}\"");
                        o = o with { Language = lang };
                        break;
                    case "--data-dir":
                        o = o with { DataDir = NonEmpty(arg, Value()) };
                        break;
                    case "--counter-url":
                        o = o with { CounterUrl = WebAddress(arg, Value()) };
                        break;
                    case "--store-url":
                        o = o with { StoreUrl = WebAddress(arg, Value()) };
                        break;
                    case "--share-url":
                        o = o with { ShareUrl = WebAddress(arg, Value()) };
                        break;
                    case "--maker-url":
                        o = o with { MakerUrl = WebAddress(arg, Value()) };
                        break;
                    case "--window":
                        var (w, h) = WindowSize(Value());
                        o = o with { Width = w, Height = h };
                        break;
                    case "--screenshot":
                        o = o with { Screenshot = NonEmpty(arg, Value()) };
                        break;
                    case "--after":
                        var text = Value();
                        // NaN parses as a number and passes both comparisons, so the finite test
                        // is what stops it. The limits are inclusive: 0 and 86400 are accepted.
                        // The invariant culture makes "1.5" read the same on every machine.
                        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0 || s > 86400)
                            throw new OptionException($"--after must be a number of seconds, not \"{text}\"");
                        o = o with { ScreenshotAfter = s };
                        // Kept separately because "--after 1" gives the same number as the
                        // default, so the value cannot show whether the option was typed.
                        afterGiven = true;
                        break;
                    case "--start-screen":
                        o = o with { StartScreen = NonEmpty(arg, Value()) };
                        break;
                    case "--script":
                        o = o with { Script = NonEmpty(arg, Value()) };
                        break;
                    case "--tour":
                        o = o with { Tour = NonEmpty(arg, Value()) };
                        break;
                    default:
                        return new Result(null, arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument \"{arg}\"");
                }
            }
            catch (OptionException e)
            {
                return new Result(null, e.Message);
            }
        }
        if (o.Yes && !o.Reset) return new Result(null, "--yes goes with --reset");
        // Names the first offending option in typed order: "--lang eng --reset --offline" reports
        // --lang. With --help the combination is let through.
        if (o.Reset && othersThanReset.Count > 0 && !o.Help)
            return new Result(null, $"--reset goes with --data-dir and --yes only, not {othersThanReset[0]}");
        if (afterGiven && o.Screenshot == null) return new Result(null, "--after needs --screenshot");
        if (o.Headless && o.Script == null) return new Result(null, "--headless needs --script");
        if (o.Script != null && o.Tour != null) return new Result(null, "--script and --tour cannot be used together");
        return new Result(o, null);
    }

    private static string WebAddress(string option, string url)
    {
        // Relative addresses and other schemes, such as file, are refused. The result is the typed
        // text without trailing slashes, not the parsed form.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
            throw new OptionException($"{option} must be an http or https address, not \"{url}\"");
        return url.TrimEnd('/');
    }

    /// <summary>
    /// Catches "--data-dir=", whose inline value is empty but not null and so gets through Value.
    /// </summary>
    private static string NonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionException($"{option} needs a value") : value;

    private static (int, int) WindowSize(string text)
    {
        // Lowercasing lets "450X800" through. NumberStyles.None admits digits only, so signs and
        // spaces fail, and a number too large for an int gets this message instead of the
        // maximum-size one.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            throw new OptionException($"--window must look like 450x800, not \"{text}\"");
        if (w < MinWidth || h < MinHeight) throw new OptionException($"--window must be at least {MinWidth}x{MinHeight}, not \"{text}\"");
        if (w > MaxSide || h > MaxSide) throw new OptionException($"--window must be at most {MaxSide}x{MaxSide}, not \"{text}\"");
        return (w, h);
    }

    /// <summary>
    /// Must be thrown only while Parse is inside its try block, since nothing else here turns it
    /// into an error line.
    /// </summary>
    private sealed class OptionException(string message) : Exception(message);
}
