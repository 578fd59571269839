/*
 * Checks what happens around the start of the game: bad arguments, unusable folders, deleting a
 * save, and a counter server that never replies. Tests of the whole program go through Game, which
 * runs the built DLL as a child process and returns its exit code, output and errors. The reset
 * and save folder rules are called directly instead, with a fake terminal or environment passed
 * in. Each test case has its own temporary folder, removed by Dispose.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quillmarsh.Tests;

/// <summary>The executable as a player starts it, with something wrong around it.</summary>
public sealed class LaunchFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so rows of a theory never see each other's files.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("qm-launch-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Each read writes the file again, empty, so a caller should read it once and keep the path.
    /// </summary>
    private string AFile
    {
        get
        {
            var file = Path.Combine(dir, "a-file");
            File.WriteAllText(file, "");
            return file;
        }
    }

    /// <summary>Each case: the arguments ({dir} is a fresh folder, {file} a plain file in it), the environment, and a piece of the one line.</summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "--bogus", "", "unknown option --bogus (see quillmarsh --help)" },
        { "--window 10x10", "", "--window must be at least 270x480, not \"10x10\" (see quillmarsh --help)" },
        { "--data-dir {file}", "", "cannot hold the saved game: it is a file, not a folder" },
        { "--data-dir {file}/saves", "", "cannot hold the saved game" },
        { "--data-dir /proc/self", "", "--data-dir /proc/self cannot hold the saved game" },
        { "--headless --script {file} --data-dir {file}", "", "cannot hold the saved game" },
        { "--tour {file}", "", "--tour {file} cannot hold the pictures: it is a file, not a folder" },
        { "--screenshot {file}/shot.png", "", "--screenshot {file}/shot.png cannot be written in {file}" },
        { "--screenshot {dir}", "", "cannot be written" },
        { "--start-screen Nope", "", "--start-screen must be one of Demo, End, Loading, Main, Title, not \"Nope\"" },
        { "--data-dir {dir}", "DISPLAY=:55", "cannot reach the display \":55\"" },
        { "", "DISPLAY=:55 HOME= XDG_DATA_HOME=", "no folder for the saved game (neither XDG_DATA_HOME nor HOME is set); name one with --data-dir DIR" },
        { "", "DISPLAY=:55 HOME=relative XDG_DATA_HOME=also/relative", "name one with --data-dir DIR" },
        { "", "DISPLAY=:55 HOME=/proc/self XDG_DATA_HOME=", "the save folder /proc/self/.local/share/Quillmarsh cannot be used" },
        { "--reset --data-dir {dir}", "", "there is no terminal to ask on; add --yes" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_start_is_one_line_and_exit_2(string arguments, string environment, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Puts a save in place first, so that the last assertion can tell whether a failed start
        // removed it.
        File.WriteAllText(Path.Combine(dir, "settings.txt"), "quillmarsh-settings 1\nFlags_First=1\nend 1\n");
        var file = AFile;
        // Applied to the expected text as well as the arguments, because messages quote the real
        // paths.
        string Fill(string text) => text.Replace("{dir}", dir).Replace("{file}", file);

        // Empty entries are dropped, so a row with "" passes no arguments at all rather than one
        // empty argument.
        var (code, output, errors) = Game(Fill(arguments).Split(' ', StringSplitOptions.RemoveEmptyEntries), environment.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        // Single fails on no line as well as on two, so a stack trace or a second complaint breaks
        // the test. It also fixes which fault wins: with DISPLAY=:55 and no usable save folder,
        // only the folder is reported.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(Fill(expected), line);
        Assert.Equal((2, ""), (code, output));
        Assert.True(File.Exists(Path.Combine(dir, "settings.txt")), "the saved game was touched");
    }

    [Fact]
    public void Reset_asks_on_the_terminal_and_yes_deletes_without_asking()
    {
        var save = Path.Combine(dir, "settings.txt");
        var options = new LaunchOptions { Reset = true, DataDir = dir };
        var folder = SaveFolder.Named(options);
        // Only "Y" and "yes" delete here. An empty line takes the default, No, and "nope" shows
        // that other words are refused too.
        foreach (var (answer, kept) in new[] { ("", true), ("n", true), ("nope", true), ("Y", false), ("yes", false) })
        {
            // Written anew for each answer, since an accepted one deletes it.
            File.WriteAllText(save, "x");
            var output = new StringWriter();
            // Declining is not an error: the exit code is 0 whether the save is kept or deleted.
            Assert.Equal(0, ResetCommand.Run(options, folder, terminal: true, new StringReader(answer + "\n"), output, TextWriter.Null));
            Assert.StartsWith($"Delete the saved game in {dir}? [y/N] ", output.ToString());
            Assert.True(File.Exists(save) == kept, $"answer \"{answer}\"");
        }

        File.WriteAllText(save, "x");
        File.WriteAllText(save + ".tmp", "x");
        var setAside = save + ".corrupt-20261224T000000000";
        File.WriteAllText(setAside, "what was kept of a damaged save");
        // With Yes set, no terminal is needed. The save and its .tmp file go, but the copy set
        // aside from a damaged save must survive.
        Assert.Equal(0, ResetCommand.Run(options with { Yes = true }, folder, terminal: false, new StringReader(""), TextWriter.Null, TextWriter.Null));
        Assert.Equal(new[] { setAside }, Directory.GetFiles(dir));
        // Nothing left to delete: nothing to ask, even without a terminal.
        Assert.Equal(0, ResetCommand.Run(options, folder, terminal: false, new StringReader(""), TextWriter.Null, TextWriter.Null));
    }

    /// <summary>
    /// A row holds the platform, its variables and the expected folder, with "" for no folder. On
    /// unix a relative or empty XDG_DATA_HOME falls back to HOME; macos ignores it, and windows
    /// looks at APPDATA without falling back to HOME.
    /// </summary>
    public static TheoryData<string, string, string> Folders => new()
    {
        { "unix", "XDG_DATA_HOME=/x/data HOME=/home/p", "/x/data/Quillmarsh" },
        { "unix", "XDG_DATA_HOME= HOME=/home/p", "/home/p/.local/share/Quillmarsh" },
        { "unix", "XDG_DATA_HOME=rel HOME=/home/p", "/home/p/.local/share/Quillmarsh" },
        { "unix", "HOME=", "" },
        { "macos", "XDG_DATA_HOME=/x/data HOME=/Users/p", "/Users/p/Library/Application Support/Quillmarsh" },
        { "macos", "", "" },
        { "windows", "APPDATA=/c/Users/p/AppData/Roaming HOME=/home/p", "/c/Users/p/AppData/Roaming/Quillmarsh" },
        { "windows", "HOME=/home/p", "" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_save_folder_follows_each_platforms_rule(string os, string environment, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // the expected paths are written the Unix way
        // "HOME=" becomes an empty value, while a variable not listed is looked up as null, so the
        // rows can tell the two apart. A value must not contain '=' itself, as only the part up to
        // the next one is kept.
        var env = environment.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        var choice = SaveFolder.Default(os, name => env.GetValueOrDefault(name));
        Assert.Equal(expected, choice.Folder ?? "");
        // Exactly one of the two is set: a folder, or the problem that explains why there is none.
        Assert.True((choice.Folder == null) == (choice.Problem != null));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_counter_that_never_answers_never_stalls_the_game_and_offline_never_asks_it(bool offline)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Never accepts: the kernel completes each connection and the request then waits for ever, the worst a
        // network can do. What waits is counted once the game has exited.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which is known only after Start; the address
        // below reads it back.
        silent.Start();
        var script = Path.Combine(dir, "play.txt");
        // The script has to reach its last line for exit code 0, so the game must keep playing
        // while its requests hang.
        File.WriteAllText(script, "tap NewGame\nwait 2\nexpect-screen Main\nwait 30\nexpect-view FaceDoor\n");
        var url = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}";

        var args = new List<string> { "--headless", "--script", script, "--counter-url", url, "--data-dir", dir };
        if (offline) args.Add("--offline");
        var (code, _, errors) = Game(args, []);

        Assert.Equal((0, ""), (code, errors));
        var waiting = 0;
        // Takes each waiting connection off the queue and counts it, until none is pending. This
        // works after the game has exited because the listener kept them queued.
        for (; silent.Pending(); waiting++) silent.AcceptTcpClient().Dispose();
        // Without --offline the real client went to the server: the title's totals and the reported play.
        Assert.True(offline ? waiting == 0 : waiting >= 2, $"{waiting} connections");
    }

    /// <summary>
    /// Runs the game to its end and returns what it wrote. The child inherits the environment of
    /// the test run, so a case that depends on a variable must set or clear it itself.
    /// </summary>
    private static (int Code, string Output, string Errors) Game(IEnumerable<string> args, IEnumerable<string> environment)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        psi.ArgumentList.Add(Repo.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["QUILLMARSH_AUDIO"] = "off";
        foreach (var pair in environment)
        {
            // Each pair needs an '='. "HOME=" removes the variable, and "DISPLAY=:55" sets it;
            // only the first '=' splits, so a value may contain more.
            var eq = pair.IndexOf('=');
            if (eq == pair.Length - 1) psi.Environment.Remove(pair[..eq]);
            else psi.Environment[pair[..eq]] = pair[(eq + 1)..];
        }
        using var p = Process.Start(psi)!;
        // Closed input means the game has no terminal to ask on, which the --reset case relies on,
        // and cannot wait for typing.
        p.StandardInput.Close();
        // Both streams are read while the game runs; if one were left unread, its pipe could fill
        // and block the game until the time limit.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // Kills child processes too, so a hung game does not outlive the test or hold on to
            // its folder.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"quillmarsh {string.Join(' ', args)} did not finish in 60 s");
        }
        return (p.ExitCode, output.Result, errors.Result);
    }
}
