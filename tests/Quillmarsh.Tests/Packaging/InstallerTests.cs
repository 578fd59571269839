/*
 * Tests the Linux install and uninstall scripts by comparing snapshots of a folder tree. The
 * constructor lays out a package, a home, a neighbour's folder and a scratch folder under a
 * temporary root; a test then plants files, runs a script through Sh and compares Listing before
 * and after. The refusals are a table of named cases run by one theory. ExecProgram reads the menu
 * entry back as a desktop would, to prove that it names the right program. The two attributes at
 * the end skip tests where dash or another tool is missing, sharing one check.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;
using Quillmarsh.Testing;

namespace Quillmarsh.Tests.Packaging;

/// <summary>
/// The Linux package's install.sh and uninstall.sh, run under dash on a small stand-in package (the real scripts and
/// desktop entry, a few files for the game) in a throwaway home with a neighbour's folder beside it: they write only
/// what is theirs, refuse before writing anything when that is not possible, and leave the folders as they found them.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class InstallerTests : IDisposable
{
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder. It is set
    /// before the constructor's body runs, which needs it for the paths below.
    /// </summary>
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("quillmarsh-installer-");

    public InstallerTests()
    {
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(Elsewhere);
        Directory.CreateDirectory(Scratch);
        var linux = Path.Combine(Repo.Root, "tools", "packaging", "linux");
        // A shell script in the game's place, so dash can run it. It prints one fixed line, and
        // leaves a mark file only when the variable names one. The test is written with -z and ||
        // so that the script still ends with 0 when the variable is unset.
        Write("Quillmarsh", """
            #!/bin/sh
            echo "Quillmarsh test"
            [ -z "${QUILLMARSH_TEST_MARK:-}" ] || echo started > "$QUILLMARSH_TEST_MARK"

            """, UnixFileMode.UserExecute);
        Write("LICENSE.txt", "licence\n");
        Write("assets/hints.xml", "<hints/>\n");
        Write("runtimes/libnative.so", "native\n", UnixFileMode.UserExecute);
        foreach (var script in new[] { "install.sh", "uninstall.sh" })
            Write(script, File.ReadAllText(Path.Combine(linux, script)), UnixFileMode.UserExecute);
        Write("share/applications/quillmarsh.desktop", File.ReadAllText(Path.Combine(linux, "quillmarsh.desktop")).Replace("@VERSION@", "1.0.0"));
        // Two sizes, so that more than one icon folder is made and removed; the 48x48 one is the
        // icon that the Icon path and the refusals look at.
        foreach (var size in new[] { "16x16", "48x48" })
            Write($"share/icons/hicolor/{size}/apps/quillmarsh.png", $"icon {size}\n");
    }

    private string Root => root.FullName;
    private string Home => Path.Combine(Root, "home");
    /// <summary>Someone else's folder, outside the home.</summary>
    private string Elsewhere => Path.Combine(Root, "elsewhere");
    private string Package => Path.Combine(Root, "package");
    /// <summary>The test's own files, left out of the listings.</summary>
    private string Scratch => Path.Combine(Root, "scratch");
    /// <summary>
    /// This and the four paths below are where an install without --prefix or XDG_DATA_HOME is
    /// expected to land. Tests that pass either one build their own paths.
    /// </summary>
    private string Lib => Path.Combine(Home, ".local", "lib", "quillmarsh");
    private string Share => Path.Combine(Home, ".local", "share");
    private string Entry => Path.Combine(Share, "applications", "quillmarsh.desktop");
    private string Icon => Path.Combine(Share, "icons", "hicolor", "48x48", "apps", "quillmarsh.png");
    private string Command => Path.Combine(Home, ".local", "bin", "quillmarsh");

    /// <summary>How each unsafe request is refused: the arguments, what was there before, and the one line said.</summary>
    private sealed record Refusal(Func<InstallerTests, string[]> Args, string Says, Action<InstallerTests>? Plant = null,
        int Exit = 1, string Script = "install.sh", Func<InstallerTests, Dictionary<string, string?>>? Env = null);

    /// <summary>
    /// Static, so that the theory can list the names before any instance exists; the paths differ
    /// per instance, which is why arguments, planting and environment are functions of the test.
    /// Says is only a part of the line expected, and Exit is 2 for a usage error, 1 for a refusal.
    /// </summary>
    private static readonly Dictionary<string, Refusal> Refusals = new()
    {
        // The part before the newline names a file of the user's, which a half install's list would have held.
        ["a newline in the prefix"] = new(t => ["--prefix", $"{t.Elsewhere}/notes.txt\n/x"], "--prefix holds a control character",
            t => File.WriteAllText(Path.Combine(t.Elsewhere, "notes.txt"), "mine\n")),
        ["a newline in the prefix to uninstall"] = new(t => ["--prefix", $"{t.Elsewhere}/notes.txt\n/x"],
            "--prefix holds a control character", t => File.WriteAllText(Path.Combine(t.Elsewhere, "notes.txt"), "mine\n"),
            Script: "uninstall.sh"),
        ["a tab in XDG_DATA_HOME"] = new(_ => [], "XDG_DATA_HOME holds a control character",
            Env: t => new() { ["XDG_DATA_HOME"] = $"{t.Elsewhere}/a\tb" }),
        ["an empty prefix"] = new(_ => ["--prefix", ""], "--prefix needs a folder", Exit: 2),
        ["an empty --prefix="] = new(_ => ["--prefix="], "--prefix needs a folder", Exit: 2),
        ["--prefix with nothing after it"] = new(_ => ["--prefix"], "--prefix needs a folder", Exit: 2),
        ["the root as prefix"] = new(_ => ["--prefix", "/"], "--prefix / would spread the game over the system's top folders"),
        ["the root written //"] = new(_ => ["--prefix=//"], "--prefix / would spread the game over the system's top folders"),
        ["a relative prefix"] = new(_ => ["--prefix", "local"], "--prefix must be an absolute folder, not local"),
        ["a prefix climbing with .."] = new(t => ["--prefix", $"{t.Elsewhere}/../.."], "--prefix must name its folder without . or .. parts"),
        ["a % in the prefix"] = new(t => ["--prefix", $"{t.Elsewhere}/100%"], "holds a %, which the desktop's menu cannot start a program from"),
        ["a link planted at the menu entry"] = new(_ => [], "quillmarsh.desktop is a symbolic link that this game did not make",
            t => t.Link(t.Entry, t.Neighbour("entry.txt"))),
        ["a link planted at an icon"] = new(_ => [], "48x48/apps/quillmarsh.png is a symbolic link that this game did not make",
            t => t.Link(t.Icon, t.Neighbour("icon.png"))),
        ["a dangling link at the command"] = new(_ => [], "bin/quillmarsh is a symbolic link that this game did not make",
            t => t.Link(t.Command, Path.Combine(t.Elsewhere, "nothing"))),
        ["the user's own quillmarsh command"] = new(_ => [], "bin/quillmarsh is in the way: an earlier install of this game did not put it there",
            t => t.Own(t.Command, "#!/bin/sh\necho mine\n")),
        ["the user's own menu entry"] = new(_ => [], "quillmarsh.desktop is in the way: an earlier install of this game did not put it there",
            t => t.Own(t.Entry, "[Desktop Entry]\nName=Mine\n")),
        ["a file of the user's in a program folder that nothing installed"] = new(_ => [], "quillmarsh/LICENSE.txt is in the way",
            t => t.Own(Path.Combine(t.Lib, "LICENSE.txt"), "my licence\n")),
        ["the program folder a link to another folder"] = new(_ => [], "lib/quillmarsh is a symbolic link; nothing is installed through one",
            t => t.Link(t.Lib, t.NeighboursTree())),
        ["a link to another folder inside the program folder"] = new(_ => [], "quillmarsh/assets is a symbolic link; nothing is installed through one",
            t => t.Link(Path.Combine(t.Lib, "assets"), t.NeighboursTree())),
        ["a file where a folder goes"] = new(_ => [], ".local/bin is in the way: it is not a folder",
            t => t.Own(Path.Combine(t.Home, ".local", "bin"), "not a folder\n")),
        ["an install by an older install.sh"] = new(_ => [], "installed-files is not a list of an install this install.sh can replace",
            t => t.Own(Path.Combine(t.Lib, "installed-files"), $"{t.Command}\n")),
    };

    /// <summary>
    /// Only the names go to xUnit: a string can be serialised, so the cases are reported one by
    /// one, while the record with its delegates is looked up inside the test.
    /// </summary>
    public static TheoryData<string> RefusalCases => new(Refusals.Keys);

    [DashTheory]
    [MemberData(nameof(RefusalCases))]
    public void An_unsafe_request_is_refused_with_one_line_naming_it_and_nothing_written(string name)
    {
        var refusal = Refusals[name];
        // Planting comes before the snapshot, so that the planted file or link counts as part of
        // what must stay untouched.
        refusal.Plant?.Invoke(this);
        var before = Listing();

        var (code, output) = Sh(Path.Combine(Package, refusal.Script), refusal.Args(this), env: refusal.Env?.Invoke(this));

        Assert.True(code == refusal.Exit, $"exit {code}\n{output}");
        // The final newline is cut first, or the split would give an empty last element and a
        // one-line refusal would count as two.
        var lines = output.TrimEnd('\n').Split('\n');
        Assert.StartsWith(refusal.Script + ": ", lines[0]);
        Assert.Contains(refusal.Says, lines[0]);
        // A usage error adds the usage line; a refusal is its one line.
        Assert.Equal(refusal.Exit == 2 ? 2 : 1, lines.Length);
        Assert.Equal(before, Listing());
    }

    [DashFact]
    public void Install_reinstall_and_uninstall_on_a_fresh_home_leave_it_as_it_was_and_the_game_starts_in_between()
    {
        var before = Listing();
        // Under this umask plain copies would come out as 700 and 600, so the modes checked below
        // show that the script sets them itself.
        var (code, output) = Sh(Path.Combine(Package, "install.sh"), [], umask: "077");
        Assert.True(code == 0, output);

        // Dash follows the installed link to the program, so both the link's target and the copied
        // content have to be right for this line to appear.
        Assert.Equal((0, "Quillmarsh test\n"), Sh(Command, []));
        Assert.Equal(Path.Combine(Lib, "Quillmarsh"), ExecProgram(Entry));
        Assert.Contains($"TryExec={Path.Combine(Lib, "Quillmarsh")}", File.ReadAllLines(Entry));
        // Readable by everyone whatever the installer's umask, as a prefix install for all users needs.
        Assert.Equal("755 644 755 644", string.Join(' ', new[] { Lib, Entry, Path.Combine(Lib, "runtimes", "libnative.so"), Icon }
            .Select(p => Convert.ToString((int)File.GetUnixFileMode(p), 8))));
        // There was no cache in this home before, and the script must not leave one that the
        // uninstall would then have to account for.
        Assert.Empty(Directory.GetFiles(Share, "*.cache", SearchOption.AllDirectories));

        // A re-install while the program's folder holds a file of the user's, which keeps that folder through the
        // re-install's removal of the first: the folder is still the installs' own, to go once it is empty.
        var notes = Path.Combine(Lib, "notes.txt");
        Own(notes, "my notes\n");
        Assert.Equal(0, Sh(Path.Combine(Package, "install.sh"), []).Code);
        // The user's file has to go before the uninstall, or its folder would rightly be kept and
        // the last comparison would fail.
        File.Delete(notes);

        // The installed copy is run, not the package's, so the script has to work from the very
        // folder that it removes.
        var (removed, said) = Sh(Path.Combine(Lib, "uninstall.sh"), []);
        Assert.True(removed == 0, said);
        Assert.Contains("Quillmarsh is removed.", said);
        Assert.Equal(before, Listing());
    }

    /// <summary>A path the shell, the desktop entry's quoting and its escapes all treat specially.</summary>
    [DashFact]
    public void A_prefix_full_of_quotes_and_shell_characters_gives_a_menu_entry_that_starts_that_program()
    {
        // On disk the folder's name holds one backslash, both kinds of quotes, a literal $HOME,
        // backticks, a semicolon and a closing tilde. A % is left out because install.sh refuses
        // it, as the table above checks.
        var prefix = Path.Combine(Elsewhere, "we & they | a\\b \"q\" 'x' $HOME `t`; ~");
        var before = Listing();
        var (code, output) = Sh(Path.Combine(Package, "install.sh"), ["--prefix", prefix]);
        Assert.True(code == 0, output);

        var entry = Path.Combine(prefix, "share", "applications", "quillmarsh.desktop");
        var program = Path.Combine(prefix, "lib", "quillmarsh", "Quillmarsh");
        Assert.Equal(program, ExecProgram(entry));
        Assert.Equal(0, Sh(Path.Combine(prefix, "bin", "quillmarsh"), []).Code);
        // The validator is optional: where it is missing this step is passed over, and the rest of
        // the test still counts.
        if (Tools.Find("desktop-file-validate") != null)
        {
            var (valid, complaints) = PackagesFixture.Run("desktop-file-validate", [entry], Scratch, Minute);
            Assert.True(valid == 0 && complaints.Trim() == "", complaints);
        }
        if (Tools.Find("gio") != null)
        {
            // GLib's own reading of the entry starts the program.
            var mark = Path.Combine(Scratch, "started");
            // The mark's path travels to the program through the environment. HOME is the scratch
            // folder, so that whatever gio writes there stays out of the listing compared at the
            // end.
            var (launched, launchSaid) = PackagesFixture.Run("gio", ["launch", entry], Scratch, Minute,
                new Dictionary<string, string?> { ["QUILLMARSH_TEST_MARK"] = mark, ["HOME"] = Scratch });
            Assert.True(launched == 0, launchSaid);
            // The launch may return before the program has written its mark, so this looks for it
            // up to 100 times, 50 ms apart: about five seconds.
            for (var i = 0; i < 100 && !File.Exists(mark); i++) Thread.Sleep(50);
            Assert.True(File.Exists(mark), "the menu entry did not start the program");
        }

        var (removed, said) = Sh(Path.Combine(prefix, "lib", "quillmarsh", "uninstall.sh"), []);
        Assert.True(removed == 0, said);
        Assert.Equal(before, Listing());
    }

    [DashFact]
    public void A_relative_XDG_DATA_HOME_is_ignored_by_install_and_uninstall_wherever_they_run()
    {
        // Two working folders, because a relative "data" would mean a different place in each: the
        // uninstall could then miss the installed entry or hit the one planted below.
        var installFrom = Directory.CreateDirectory(Path.Combine(Elsewhere, "one")).FullName;
        var uninstallFrom = Directory.CreateDirectory(Path.Combine(Elsewhere, "two")).FullName;
        // Someone else's entry at the relative path, seen from where uninstall runs.
        Own(Path.Combine(uninstallFrom, "data", "applications", "quillmarsh.desktop"), "[Desktop Entry]\nName=Theirs\n");
        var relative = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "data" };
        var before = Listing();

        var (code, output) = Sh(Path.Combine(Package, "install.sh"), [], installFrom, relative);
        Assert.True(code == 0, output);
        // Had the script followed the relative path, a data folder would now stand here.
        Assert.Empty(Directory.GetFileSystemEntries(installFrom));
        Assert.True(File.Exists(Entry), "no menu entry in the home's data folder");

        var (removed, said) = Sh(Path.Combine(Lib, "uninstall.sh"), [], uninstallFrom, relative);
        Assert.True(removed == 0, said);
        // The folder named to the player must be the default one under the home too, not one built
        // from the ignored value.
        Assert.Contains($"Your saved game is kept in {Share}/Quillmarsh;", said);
        Assert.Equal(before, Listing());

        // An absolute one is the data folder.
        var data = Path.Combine(Home, "data");
        var (again, againSaid) = Sh(Path.Combine(Package, "install.sh"), [], env: new() { ["XDG_DATA_HOME"] = data });
        Assert.True(again == 0, againSaid);
        Assert.True(File.Exists(Path.Combine(data, "applications", "quillmarsh.desktop")), againSaid);
    }

    /// <summary>
    /// A file the user adds in the program's folder outlives a re-install and the uninstall; a file of ours the user
    /// changed is never replaced nor removed; a file the new version no longer has goes at the re-install.
    /// </summary>
    [DashFact]
    public void Reinstall_and_uninstall_keep_what_the_user_added_or_changed_and_take_away_what_is_still_ours()
    {
        var install = Path.Combine(Package, "install.sh");
        Assert.Equal(0, Sh(install, []).Code);
        var notes = Path.Combine(Lib, "notes.txt");
        Own(notes, "my notes\n");
        // Set outright, so that the mode 600 expected in the last listing does not depend on the
        // umask of whoever runs the tests.
        File.SetUnixFileMode(notes, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // Turns the package into a later version, with one library gone and another new, so the
        // re-install has both something to take away and something to add.
        File.Delete(Path.Combine(Package, "runtimes", "libnative.so"));
        Write("runtimes/libnewer.so", "newer\n", UnixFileMode.UserExecute);

        var (code, output) = Sh(install, []);
        Assert.True(code == 0, output);
        Assert.Equal("my notes\n", File.ReadAllText(notes));
        Assert.Equal(["libnewer.so"], Directory.GetFiles(Path.Combine(Lib, "runtimes")).Select(Path.GetFileName));

        // One added line changes the entry's checksum, so the script can no longer take the file
        // for its own.
        File.AppendAllText(Entry, "NoDisplay=true\n");
        var edited = File.ReadAllText(Entry);
        var before = Listing();
        var (refused, refusal) = Sh(install, []);
        // The whole output is compared, not a part of it, so a second line or a half-done step
        // that reports itself would fail here.
        Assert.True(refused == 1 && refusal == $"install.sh: {Entry} is in the way: an earlier install of this game did not put it there, "
            + "or it was changed since (move it away, then run install.sh again)\n", refusal);
        Assert.Equal(before, Listing());

        var (removed, said) = Sh(Path.Combine(Lib, "uninstall.sh"), []);
        Assert.True(removed == 0, said);
        Assert.Contains($"Kept {Entry}: it is not what install.sh put there", said);
        Assert.Contains($"Kept {Lib}: it holds files that install.sh did not put there.", said);
        Assert.Equal(edited, File.ReadAllText(Entry));
        // Lines are cut to path, kind and mode, which drops the checksum, and " d 755" is removed:
        // "home/.local d 755" becomes "home/.local", while a folder with another mode would keep
        // it and fail. The folders left are just those leading to the two kept files; bin and
        // icons are gone. The slash in "home/" leaves out the home's own line.
        Assert.Equal(["home/.local", "home/.local/lib", "home/.local/lib/quillmarsh", "home/.local/lib/quillmarsh/notes.txt f 600",
            "home/.local/share", "home/.local/share/applications", "home/.local/share/applications/quillmarsh.desktop f 644"],
            Listing().Where(l => l.StartsWith("home/", StringComparison.Ordinal))
                .Select(l => string.Join(' ', l.Split(' ').Take(3)).Replace(" d 755", "")));
    }

    /// <summary>Uninstall trusts its list only as far as the files still hold what was installed.</summary>
    [DashFact]
    public void Uninstall_leaves_a_listed_file_whose_content_is_not_ours_and_a_listed_folder_that_is_not_empty()
    {
        Assert.Equal(0, Sh(Path.Combine(Package, "install.sh"), []).Code);
        var theirs = Neighbour("theirs.txt");
        var link = Path.Combine(Elsewhere, "link");
        // The link leads to the neighbour's file, so its target differs from the program path
        // whose checksum is listed for it below.
        Link(link, theirs);
        var list = Path.Combine(Lib, "installed-files");
        // Each line as install.sh writes one, with the checksum of one of the game's files or of its link.
        var licence = Sha256(File.ReadAllBytes(Path.Combine(Package, "LICENSE.txt")));
        // For a link the list holds the checksum of the target's path as text, without a newline,
        // rather than of the content it leads to.
        var program = Sha256(Encoding.UTF8.GetBytes(Path.Combine(Lib, "Quillmarsh")));
        // Forged lines of the three kinds: a file and a link whose checksums do not match what is
        // there, and a folder, which has "-" for a checksum and still holds those two.
        File.AppendAllText(list, $"f {licence} {theirs}\nl {program} {link}\nd - {Elsewhere}\n");
        // Without a slash in the prefix, the folder's own line is compared as well as its
        // contents.
        var before = Listing().Where(l => l.StartsWith("elsewhere", StringComparison.Ordinal)).ToList();

        var (removed, said) = Sh(Path.Combine(Lib, "uninstall.sh"), []);
        Assert.True(removed == 0, said);
        Assert.Contains($"Kept {theirs}:", said);
        Assert.Contains($"Kept {link}:", said);
        Assert.Equal(before, Listing().Where(l => l.StartsWith("elsewhere", StringComparison.Ordinal)));
    }

    /// <summary>A re-install removes the earlier one first, so a failure leaves neither, rather than a mix of both.</summary>
    [DashFact]
    public void An_install_that_fails_halfway_takes_away_what_it_had_made()
    {
        // The command's link is made after the program's files are copied.
        var tools = Directory.CreateDirectory(Path.Combine(Scratch, "bin")).FullName;
        // This ln fails as a full disk would. It works because its folder comes first in the PATH
        // below, ahead of the system's own ln.
        File.WriteAllText(Path.Combine(tools, "ln"), "#!/bin/sh\necho 'ln: no space left on device' >&2\nexit 1\n");
        File.SetUnixFileMode(Path.Combine(tools, "ln"), UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Another program's entry means that the applications folder exists beforehand, so taking
        // the install back must spare both the folder and that file.
        Own(Path.Combine(Share, "applications", "other.desktop"), "[Desktop Entry]\nName=Other\n");
        var before = Listing();

        // Sh copies these values over its defaults, so this PATH replaces the plain one.
        var failing = new Dictionary<string, string?> { ["PATH"] = $"{tools}:/usr/bin:/bin" };
        var install = Path.Combine(Package, "install.sh");

        var (code, output) = Sh(install, [], env: failing);
        Assert.True(code != 0, output);
        Assert.Contains("install.sh: stopped; what this run had made is taken away again", output);
        Assert.Equal(before, Listing());

        // A good install in between, so that the next failure strikes after the earlier version
        // has already been removed.
        Assert.Equal(0, Sh(install, []).Code);
        var (again, againSaid) = Sh(install, [], env: failing);
        Assert.True(again != 0, againSaid);
        Assert.Contains("install.sh: the earlier install was removed before; run install.sh again", againSaid);
        // The snapshot is from before any install, so a match means that both the earlier install
        // and the halted one are gone.
        Assert.Equal(before, Listing());
    }

    /// <summary>Caches that were there learn of the game and forget it again; none is made where there was none.</summary>
    [DashFact(Needs = "gtk-update-icon-cache")]
    public void An_icon_cache_that_was_there_is_refreshed_on_install_and_on_uninstall()
    {
        var hicolor = Path.Combine(Share, "icons", "hicolor");
        Own(Path.Combine(hicolor, "48x48", "apps", "other.png"), "other icon\n");
        // Option -f rebuilds the cache even if it looks current, and -t accepts a theme folder
        // without an index.theme, which this one lacks.
        var refresh = () => Assert.Equal(0, PackagesFixture.Run("gtk-update-icon-cache", ["-q", "-t", "-f", hicolor], Scratch, Minute).Code);
        // Makes the cache that the install is meant to find, at this point holding only the other
        // program's icon.
        refresh();
        var cache = Path.Combine(hicolor, "icon-theme.cache");
        // The cache is binary but stores icon names as plain text. Decoding as ASCII turns the
        // bytes outside it into question marks and leaves the names searchable.
        var named = () => Encoding.ASCII.GetString(File.ReadAllBytes(cache)).Contains("quillmarsh");

        Assert.Equal(0, Sh(Path.Combine(Package, "install.sh"), []).Code);
        Assert.True(named(), "the icon cache was not told of the game's icons");
        Assert.Equal(0, Sh(Path.Combine(Lib, "uninstall.sh"), []).Code);
        Assert.False(named(), "the icon cache still names the game's icons");
        Assert.True(File.Exists(Path.Combine(hicolor, "48x48", "apps", "other.png")));
    }

    /// <summary>
    /// Runs after a failed test too, so tests need not clean up what they install or plant.
    /// </summary>
    public void Dispose() => root.Delete(recursive: true);

    /// <summary>
    /// Runs a script by handing it to dash, so neither its execute bit nor its first line matters.
    /// It starts in the home unless told otherwise, and returns the exit code with the output for
    /// the caller to judge.
    /// </summary>
    private (int Code, string Output) Sh(string script, string[] args, string? workingDir = null,
        Dictionary<string, string?>? env = null, string? umask = null)
    {
        // Only a home and the system's programs by default. The caller's values are copied over
        // these, so a test can replace PATH or add XDG_DATA_HOME.
        var environment = new Dictionary<string, string?> { ["HOME"] = Home, ["PATH"] = "/usr/bin:/bin" };
        foreach (var (k, v) in env ?? []) environment[k] = v;
        // With a umask, an outer dash sets it and then becomes the dash that runs the script. The
        // script is the $0 of the -c text and the arguments are its "$@", so a path with spaces or
        // quotes is passed on whole and never parsed as shell text.
        string[] command = umask == null ? [script, .. args] : ["-c", $"umask {umask} && exec dash \"$0\" \"$@\"", script, .. args];
        return PackagesFixture.Run(Tools.Find("dash")!, command, workingDir ?? Home, Minute, environment, cleanEnvironment: true);
    }

    /// <summary>Every path under the test's folder but its scratch one: kind, mode, and content or link target.</summary>
    private List<string> Listing()
    {
        var lines = new List<string>();
        void Walk(DirectoryInfo dir)
        {
            foreach (var info in dir.EnumerateFileSystemInfos())
            {
                if (info.FullName == Scratch) continue;
                var rel = Path.GetRelativePath(Root, info.FullName);
                var mode = Convert.ToString((int)info.UnixFileMode, 8);
                // Links come first because a link to a folder is also a DirectoryInfo: it would be
                // walked as if its contents lay here. Recording the target also lets a dangling
                // link be listed, which has no content to hash.
                if (info.LinkTarget is { } target) lines.Add($"{rel} l {target}");
                else if (info is DirectoryInfo sub)
                {
                    lines.Add($"{rel} d {mode}");
                    Walk(sub);
                }
                else lines.Add($"{rel} f {mode} {Sha256(File.ReadAllBytes(info.FullName))}");
            }
        }
        Walk(root);
        // The file system promises no order, and two listings are compared line by line. Ordinal
        // order also keeps the result the same in every culture.
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }

    /// <summary>The program an entry's Exec key starts: the file's escapes undone, then the command line's quoting.</summary>
    private static string ExecProgram(string entry)
    {
        // Single fails the test if there is no Exec line or more than one. TryExec does not count,
        // since the line has to start with the key.
        var value = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        var text = new StringBuilder();
        // First pass, undoing the escapes of the file format. A $ in the path is written there as
        // two backslashes and a $; this pass leaves one backslash and the $, and the second pass
        // below leaves the $ alone.
        for (var i = 0; i < value.Length; i++)
            text.Append(value[i] != '\\' ? value[i] : value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', var c => c });
        var line = text.ToString();
        // The length is checked as well, because a lone quote would be both the first and the last
        // character.
        Assert.True(line.Length > 1 && line[0] == '"' && line[^1] == '"', $"Exec is not one quoted argument: {value}");
        var program = new StringBuilder();
        // Second pass, over what lies between the outer quotes. Stopping before the closing one
        // also keeps line[i + 1] in range.
        for (var i = 1; i < line.Length - 1; i++)
        {
            if (line[i] == '\\' && "\"`$\\".Contains(line[i + 1])) i++;
            else Assert.True(!"\"`$\\%".Contains(line[i]), $"unescaped {line[i]} in Exec: {value}");
            program.Append(line[i]);
        }
        return program.ToString();
    }

    /// <summary>
    /// Writes a file of the package with mode 644 plus the extra bits, whatever the umask. With
    /// UserExecute that makes 744, not the 755 expected after an install, so the script has to set
    /// the mode itself.
    /// </summary>
    private void Write(string rel, string text, UnixFileMode extra = 0)
    {
        var path = Path.Combine(Package, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead | extra);
    }

    /// <summary>
    /// Plants a file with its parent folders, leaving the mode to the umask. Whether it counts as
    /// there before depends on its being called ahead of the snapshot.
    /// </summary>
    private void Own(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The target need not exist, which is how the dangling link in the refusals is made.
    /// </summary>
    private void Link(string path, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.CreateSymbolicLink(path, target);
    }

    /// <summary>
    /// Returns the path so that it can serve directly as a link's target; content written through
    /// such a link would show up in the listing as a changed checksum.
    /// </summary>
    private string Neighbour(string name)
    {
        var path = Path.Combine(Elsewhere, name);
        File.WriteAllText(path, "the neighbour's\n");
        return path;
    }

    /// <summary>A folder of someone else's holding a private file, which a copy into it would show to everyone.</summary>
    private string NeighboursTree()
    {
        var dir = Directory.CreateDirectory(Path.Combine(Elsewhere, "tree")).FullName;
        var secret = Path.Combine(dir, "secret.txt");
        File.WriteAllText(secret, "private\n");
        File.SetUnixFileMode(secret, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return dir;
    }

    /// <summary>
    /// Lowercase, as sha256sum prints it, so that the lines a test adds to the installed list have
    /// the scripts' own form.
    /// </summary>
    private static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}

/// <summary>A test of the POSIX shell scripts, run under dash (and any other tool it needs); skipped when missing.</summary>
public sealed class DashFactAttribute : FactAttribute
{
    /// <summary>
    /// Kept for Needs, whose setter runs after the constructor and has to name the test again.
    /// </summary>
    private readonly string test;

    /// <summary>
    /// The compiler fills in the name of the method that the attribute stands on.
    /// </summary>
    public DashFactAttribute([CallerMemberName] string test = "")
    {
        this.test = test;
        this.SkipUnless(test, DashTheoryAttribute.Missing("dash"));
    }

    /// <summary>
    /// Checks again with the extra tool added, so that the reason for skipping can name both. The
    /// getter is there because C# accepts only a readable and writable property as a named
    /// attribute argument.
    /// </summary>
    public string Needs
    {
        get => "";
        set => this.SkipUnless(test, DashTheoryAttribute.Missing("dash", value));
    }
}

public sealed class DashTheoryAttribute : TheoryAttribute
{
    public DashTheoryAttribute([CallerMemberName] string test = "") => this.SkipUnless(test, Missing("dash"));

    /// <summary>
    /// Gives null when the test can run and otherwise the reason to skip it, such as "needs dash on
    /// the PATH". The platform is checked first, since the tools alone would not make the scripts'
    /// tests meaningful elsewhere.
    /// </summary>
    internal static string? Missing(params string[] tools)
    {
        if (!OperatingSystem.IsLinux()) return "the installer is for Linux";
        var missing = tools.Where(t => Tools.Find(t) == null).ToArray();
        return missing.Length == 0 ? null : $"needs {string.Join(" and ", missing)} on the PATH";
    }
}
