/*
 * Tests the finished packages that a shared fixture provides, from the archives' contents to the
 * running game. Check hands an archive to the packaging script's own checker, while AsPlayer and
 * PlayerEnvironment run the unpacked Linux game with little more than a home and the system's
 * programs. On top of these the tests play the game through, compare its pictures with the
 * development build's, watch its window and its counter request, and install and uninstall it. The
 * fixture's work folder is shared, so tests that write files use a subfolder of their own.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Quillmarsh.Tests.Packaging;

/// <summary>The packages as a player gets them: complete for each platform, and on Linux run with no .NET installed.</summary>
[Collection(SharedPackages.Name)]
[Trait(SlowTests.Trait, SlowTests.Slow)]
public class PackageTests(PackagesFixture packages)
{
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Taken from the fixture's own list, so that a platform added there is checked here without a
    /// change.
    /// </summary>
    public static TheoryData<string> Rids => new(PackagesFixture.Rids);

    [Theory]
    [MemberData(nameof(Rids))]
    public void Each_package_holds_the_executable_the_assets_the_licences_and_its_own_native_libraries(string rid)
    {
        var (code, output) = Check(packages.Archive(rid), rid);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void The_check_refuses_a_package_missing_a_native_library_or_an_asset()
    {
        var broken = Directory.CreateDirectory(Path.Combine(packages.Work, "broken")).FullName;
        // The broken archive keeps the real one's name and lies in another folder, so the two
        // differ in content only and the good one stays as it is.
        var archive = Path.Combine(broken, Path.GetFileName(packages.Archive("linux-x64")));
        // Packing from the parent folder keeps the package's top folder in the archive, as a
        // player would unpack it. The excluded names match at any depth.
        var (tar, tarOut) = PackagesFixture.Run("tar", ["-C", Path.GetDirectoryName(packages.LinuxFolder)!,
            "--exclude=libraylib.so", "--exclude=hints.xml", "--exclude=HOW-TO-PLAY-ja.txt", "-czf", archive, Path.GetFileName(packages.LinuxFolder)], broken, Minute);
        Assert.True(tar == 0, tarOut);

        var (code, output) = Check(archive, "linux-x64");
        Assert.Equal(1, code);
        // All three omissions must be named in one run, so the check may not stop at the first.
        Assert.Contains("libraylib.so", output);
        Assert.Contains("asset missing: assets/hints.xml", output);
        Assert.Contains("no HOW-TO-PLAY-ja.txt where the player unpacks the package", output);
    }

    /// <summary>The counter address is built into the game's assembly: nothing but a plain web address may pass.</summary>
    [Theory]
    [InlineData("--counter-url=")]
    [InlineData("--counter-url", "ftp://counter.example.org")]
    [InlineData("--counter-url", "http://counter.example.org;DefineConstants=X")]
    [InlineData("--counter-url", "https://counter.example.org/$(HOME)")]
    [InlineData("--counter-url", "http://\"counter\"")]
    public void Packaging_refuses_a_counter_address_that_is_not_a_plain_web_address_before_building_anything(params string[] args)
    {
        // Not created here, so that anything found in it later was put there by the script.
        var dist = Path.Combine(packages.Work, "refused");
        // The case's arguments go in ahead of the platform, so the command is complete but for the
        // address, and the address alone can be the reason for the refusal.
        var (code, output) = PackagesFixture.Run("bash", [Path.Combine(Repo.Root, "tools", "packaging", "package.sh"), "-o", dist, .. args,
            "linux-x64"], packages.Work, Minute);
        Assert.True(code == 2, $"exit {code}: {output}");
        // The message quotes the value as it was given: the second argument where it stands apart,
        // and nothing for the form ending in "=".
        Assert.Equal(["package.sh: --counter-url must be a plain http or https address (scheme, host, optional port and path), not " +
            $"\"{(args.Length > 1 ? args[1] : "")}\""], output.Trim().Split('\n'));
        Assert.False(Directory.Exists(dist) && Directory.EnumerateFileSystemEntries(dist).Any());
    }

    [Fact]
    public void The_mac_bundle_asks_for_the_macOS_that_the_readme_promises()
    {
        using var zip = System.IO.Compression.ZipFile.OpenRead(packages.Archive("osx-arm64"));
        using var plist = new StreamReader(zip.GetEntry("Quillmarsh.app/Contents/Info.plist")!.Open());
        // Takes the major number only, and only if the version ends in ".0": 12.0 would give "12".
        // Without a match the group is empty, which the next check catches before the readme is
        // searched for a phrase without a number.
        var minimum = Regex.Match(plist.ReadToEnd(), "<key>LSMinimumSystemVersion</key>\\s*<string>([0-9]+)\\.0</string>").Groups[1].Value;
        Assert.NotEqual("", minimum);
        Assert.Contains($"(macOS {minimum} or later)", File.ReadAllText(Path.Combine(Repo.Root, "README.md")));
    }

    /// <summary>
    /// The shipped runtime is cut down to what the game uses, and the scene data names components and fields by
    /// text: the packaged game plays the walkthroughs to the ending, every message checked, in both languages.
    /// </summary>
    [Fact]
    public void The_unpacked_linux_game_runs_from_another_folder_with_no_dotnet_installed_and_plays_to_the_ending()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(packages.Work, "elsewhere")).FullName;
        var exe = Path.Combine(packages.LinuxFolder, "Quillmarsh");

        var version = AsPlayer(exe, ["--version"], elsewhere);
        Assert.Equal((0, $"Quillmarsh {packages.Version}\n"), version);

        // Four runs, each script in both languages. The game must end with 0 and print nothing, so
        // a single complaint fails the run and is shown.
        foreach (var name in new[] { "walkthrough.txt", "walkthrough-keyboard.txt" })
            foreach (var language in new[] { "jpn", "eng" })
            {
                var script = Path.Combine(Repo.Root, "scripts", name);
                var walk = AsPlayer(exe, ["--headless", "--script", script, "--lang", language], elsewhere);
                Assert.True(walk == (0, ""), $"{name} --lang {language}: exit {walk.Item1}\n{walk.Item2}");
            }
    }

    /// <summary>
    /// Every picture the tour takes (each screen, view, item view and pop-up puzzle, both languages) comes out of
    /// the packaged game byte for byte as from the development build, which runs on the whole framework.
    /// </summary>
    [WindowFact]
    public void Under_a_display_the_unpacked_game_draws_every_picture_of_the_tour_as_the_development_build_does()
    {
        var dir = Directory.CreateDirectory(Path.Combine(packages.Work, "tour")).FullName;
        var shots = new Dictionary<string, string>();
        // Both builds take the same tour on a virtual screen of the same size and depth, so that a
        // difference in the pictures comes from the build.
        foreach (var (build, command) in new[] { ("package", new[] { Path.Combine(packages.LinuxFolder, "Quillmarsh") }), ("development", new[] { "dotnet", Repo.GameDll }) })
        {
            shots[build] = Path.Combine(dir, build);
            var player = build == "package";
            // The package gets the player's bare environment, while the development build keeps
            // that of the tests, where dotnet is to be found, and only has its sound turned off.
            var env = player ? PlayerEnvironment(dir) : new Dictionary<string, string?> { ["QUILLMARSH_AUDIO"] = "off" };
            var (code, output) = PackagesFixture.Run("xvfb-run", ["-a", "-s", "-screen 0 1024x1024x24", .. command, "--tour", shots[build]],
                dir, TimeSpan.FromMinutes(4), env, cleanEnvironment: player);
            Assert.True(code == 0, $"the {build} build's tour exited {code}: {output}");
        }
        // The names are compared before the bytes, so a picture missing from the package is
        // reported as such instead of failing when it is read.
        var taken = Directory.GetFiles(shots["development"], "*.png").Select(Path.GetFileName).Order().ToList();
        // Without a lower bound, two tours that both broke off early, or took nothing at all,
        // would agree with each other and pass.
        Assert.True(taken.Count > 200, $"the tour took only {taken.Count} pictures");
        Assert.Equal(taken, Directory.GetFiles(shots["package"], "*.png").Select(Path.GetFileName).Order().ToList());
        var differ = taken.Where(n => !File.ReadAllBytes(Path.Combine(shots["package"], n!)).AsSpan()
            .SequenceEqual(File.ReadAllBytes(Path.Combine(shots["development"], n!)))).ToList();
        Assert.True(differ.Count == 0, "drawn differently by the package: " + string.Join(", ", differ));
    }

    [WindowFact]
    public void Under_a_display_the_unpacked_game_draws_the_title_screen_in_a_window_named_with_its_version_and_asks_the_baked_in_counter()
    {
        var dir = Directory.CreateDirectory(Path.Combine(packages.Work, "window")).FullName;
        // The counter its maker built in, standing in for the real one: it hears the title ask for the totals.
        using var counter = new TcpListener(IPAddress.Loopback, new Uri(packages.CounterUrl).Port);
        // Listening has to start before the game does, or its request would be refused.
        counter.Start();
        // Waits in the background, since the run below blocks until the game has ended. The
        // request line is all that is read, and no answer is sent.
        var asked = Task.Run(async () =>
        {
            using var client = await counter.AcceptTcpClientAsync();
            using var reader = new StreamReader(client.GetStream());
            return await reader.ReadLineAsync();
        });
        var png = Path.Combine(dir, "title.png");
        var log = Path.Combine(dir, "out.txt");
        var script = Path.Combine(dir, "run.sh");
        // Starts the game in the background and waits up to 150 times 0.1 s, or 15 seconds, for
        // "first frame" in its log before looking for the window, which xdotool gets ten seconds
        // to find. The arguments are the program, the folder, the screenshot and the log. The
        // game's exit code is written to the log, because the script itself ends with the success
        // of its last echo.
        File.WriteAllText(script, """
            set -u
            "$1" --lang eng --data-dir "$2/data" --screenshot "$3" --after 2 > "$4" 2>&1 &
            game=$!
            for i in $(seq 1 150); do grep -q "first frame" "$4" && break; sleep 0.1; done
            wid=$(timeout 10 xdotool search --sync --onlyvisible --name '^Quillmarsh' | head -1)
            [ -n "$wid" ] && xdotool getwindowname "$wid" > "$2/name.txt"
            wait $game
            echo "exit=$?" >> "$4"
            """);
        var (code, output) = PackagesFixture.Run("xvfb-run",
            ["-a", "-s", "-screen 0 1024x1024x24", "bash", script, Path.Combine(packages.LinuxFolder, "Quillmarsh"), dir, png, log],
            dir, Minute, PlayerEnvironment(dir), cleanEnvironment: true);
        Assert.True(code == 0, $"xvfb-run exited {code}: {output}");
        var played = File.ReadAllText(log);
        // Read from the log, since the exit code checked above is that of the script and not of
        // the game.
        Assert.Contains("exit=0", played);
        Assert.Equal($"Quillmarsh {packages.Version}", File.ReadAllText(Path.Combine(dir, "name.txt")).Trim());

        using var shot = SKBitmap.Decode(png);
        // Decode gives null when it cannot read a picture, so this comes before the size is asked
        // for.
        Assert.True(shot != null, "no screenshot written\n" + played);
        Assert.Equal((450, 800), (shot.Width, shot.Height));
        // Drawn, with smoothed text and shapes, rather than a blank or a single colour.
        var colours = Pictures.DistinctColours(shot);
        Assert.True(colours > 200, $"only {colours} distinct colours in the title screen\n{played}");
        // The game has ended by now, so the request has either been made or never will be; the
        // limit keeps a missing one from hanging the test.
        Assert.True(asked.Wait(TimeSpan.FromSeconds(10)), "the game never asked the counter built into its package");
        // Either total may be the first one asked for, and only the first connection is accepted.
        Assert.Matches("^GET /quillmarsh/(play|complete)\\.txt HTTP/1\\.1$", asked.Result);
    }

    [Fact]
    public void Install_puts_the_game_in_the_users_folders_and_uninstall_takes_it_all_away_but_the_saved_game()
    {
        var home = Directory.CreateDirectory(Path.Combine(packages.Work, "home")).FullName;
        var env = PlayerEnvironment(home);
        var install = Path.Combine(packages.LinuxFolder, "install.sh");
        // A second install replaces the first.
        foreach (var _ in new[] { 1, 2 })
        {
            var (code, output) = PackagesFixture.Run("dash", [install], home, Minute, env, cleanEnvironment: true);
            Assert.True(code == 0, output);
        }

        var lib = Path.Combine(home, ".local", "lib", "quillmarsh");
        var launcher = Path.Combine(home, ".local", "bin", "quillmarsh");
        var share = Path.Combine(home, ".local", "share");
        // AsPlayer uses another working folder and another HOME than the install did, so the
        // launcher must find the program without the help of either.
        Assert.Equal((0, $"Quillmarsh {packages.Version}\n"), AsPlayer(launcher, ["--version"], Path.GetTempPath()));
        var desktop = Path.Combine(share, "applications", "quillmarsh.desktop");
        Assert.Contains($"Exec=\"{Path.Combine(lib, "Quillmarsh")}\"", File.ReadAllLines(desktop));
        if (Tools.Find("desktop-file-validate") != null)
        {
            var (valid, complaints) = PackagesFixture.Run("desktop-file-validate", [desktop], home, Minute);
            Assert.True(valid == 0 && complaints.Trim() == "", complaints);
        }
        foreach (var size in new[] { 16, 32, 48, 128, 256 })
            Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", "quillmarsh.png")), $"{size} px icon");

        // A save put where the game keeps its own, after the install, so that the uninstall meets
        // a folder that it did not make and must both spare and name.
        var save = Directory.CreateDirectory(Path.Combine(share, "Quillmarsh")).FullName;
        File.WriteAllText(Path.Combine(save, "settings.txt"), "Flags_Locker1_Opened=1\n");
        var (uninstalled, said) = PackagesFixture.Run("dash", [Path.Combine(lib, "uninstall.sh")], home, Minute, env, cleanEnvironment: true);
        Assert.True(uninstalled == 0, said);
        Assert.Contains(save, said);

        Assert.True(File.Exists(Path.Combine(save, "settings.txt")), "the saved game went with the program");
        // The home is as it was but for the save: the folders install.sh made went too, and no desktop cache was made.
        Assert.Equal([".local", ".local/share", ".local/share/Quillmarsh", ".local/share/Quillmarsh/settings.txt"],
            Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(home, p)).Order(StringComparer.Ordinal));

        // The game from the package finds that save in the user's data folder, and --reset removes it.
        var (reset, resetSaid) = PackagesFixture.Run(Path.Combine(packages.LinuxFolder, "Quillmarsh"), ["--reset", "--yes"], home, Minute,
            env, cleanEnvironment: true);
        // The output must name the save's folder, which shows that the game looked in the same
        // place that uninstall.sh spoke of.
        Assert.True(reset == 0 && resetSaid.Contains(save), resetSaid);
        Assert.False(File.Exists(Path.Combine(save, "settings.txt")));
    }

    /// <summary>
    /// Passes the checker the version and the repository's assets folder as well, so that it has
    /// something to hold the archive against. Gives back its exit code and its report.
    /// </summary>
    private (int, string) Check(string archive, string rid) =>
        PackagesFixture.Run("python3", [Path.Combine(Repo.Root, "tools", "packaging", "check.py"), archive, rid, packages.Version,
            Repo.Assets], packages.Work, Minute);

    /// <summary>What a player's shell has: a home, the system's programs, no .NET variables and no sound card here.</summary>
    private static Dictionary<string, string?> PlayerEnvironment(string home) => new()
    {
        ["HOME"] = home,
        ["PATH"] = "/usr/bin:/bin",
        ["QUILLMARSH_AUDIO"] = "off",
    };

    /// <summary>
    /// Runs a program with the player's environment; as root, with the machine's .NET install hidden behind an empty
    /// folder too, so a build that quietly used it would fail here.
    /// </summary>
    private static (int, string) AsPlayer(string exe, string[] args, string workingDir)
    {
        var env = PlayerEnvironment(Path.Combine(workingDir, "home"));
        // The runtime lies three folders below the root of its install: from
        // shared/Microsoft.NETCore.App and the version's folder, three steps up lead to the folder
        // that holds the dotnet program.
        var dotnetRoot = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        // Mounting needs root, and the dotnet file proves that the path worked out above really is
        // an install before anything is laid over it. The mount lives in a namespace of the
        // command's own, so the tests keep their .NET. In the sh text $0 is the folder to hide,
        // and "$@" is the program with its arguments.
        if (Environment.IsPrivilegedProcess && Tools.Find("unshare") != null && File.Exists(Path.Combine(dotnetRoot, "dotnet")))
            return PackagesFixture.Run("unshare",
                ["--mount", "sh", "-c", "mount -t tmpfs none \"$0\" && exec \"$@\"", dotnetRoot, exe, .. args],
                workingDir, Minute, env, cleanEnvironment: true);
        // Without root the install stays visible on disk, and the bare environment is what keeps
        // the game from being pointed to it.
        return PackagesFixture.Run(exe, args, workingDir, Minute, env, cleanEnvironment: true);
    }
}
