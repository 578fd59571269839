/*
 * Runs the built game once with --tour under xvfb-run, which writes its pictures into a temporary
 * folder, and then judges that folder from outside. The expected file names are built from the
 * game's own tables (Room.FaceNames, ItemWindow.Catalogue), so a view or item added there is
 * demanded here without an edit. After the names come size and colour checks on each PNG found,
 * and a comparison of the two title screens. XvfbFactAttribute decides beforehand whether the test
 * can run at all.
 */
using System.Diagnostics;
using SkiaSharp;
using Quillmarsh.Game;
using Quillmarsh.Game.Inventory;
using System.Runtime.CompilerServices;
using Quillmarsh.Testing;

namespace Quillmarsh.Tests.Tour;

[Trait(SlowTests.Trait, SlowTests.Slow)]
public class TourTests
{
    [XvfbFact]
    public void The_tour_saves_a_drawn_picture_of_every_screen_view_item_view_and_pop_up_puzzle_in_both_languages()
    {
        var dir = Directory.CreateTempSubdirectory("quillmarsh-tour-");
        try
        {
            var shots = Path.Combine(dir.FullName, "shots");
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1024x1024x24", "dotnet", Repo.GameDll, "--tour", shots })
                psi.ArgumentList.Add(a);
            psi.Environment["QUILLMARSH_AUDIO"] = "off";
            using (var p = Process.Start(psi)!)
            {
                // Standard error is drained in the background while standard output is read to its
                // end; otherwise a full error pipe could block the game and this read would wait
                // on it.
                var err = p.StandardError.ReadToEndAsync();
                var output = p.StandardOutput.ReadToEnd();
                if (!p.WaitForExit(240_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the tour did not finish in 240 s"); }
                Assert.True(p.ExitCode == 0, $"tour exited {p.ExitCode}\n{output}\n{err.Result}");
            }

            var expected = new List<string>();
            foreach (var lang in new[] { "jpn", "eng" })
            {
                // FaceLocker is left out here because its pictures are named per locker, as in
                // view-FaceLocker-Locker2-eng-unsolved, which the next line adds.
                expected.AddRange(Room.FaceNames.Where(v => v != "FaceLocker").Select(v => $"view-{v}-{lang}-unsolved"));
                expected.AddRange(new[] { 1, 2, 3 }.Select(n => $"view-FaceLocker-Locker{n}-{lang}-unsolved"));
                expected.AddRange(ItemWindow.Catalogue.Select(i => $"item-{i.name}-{lang}-unsolved"));
                expected.AddRange(new[] { "BookInput", "DiamondInput" }.SelectMany(z => new[] { $"puzzle-{z}-{lang}-unsolved", $"puzzle-{z}-{lang}-solved" }));
                // A screen is demanded only when its scene file is among the assets, so a missing
                // scene does not fail the tour.
                expected.AddRange(new[] { "Title", "Loading", "End" }
                    .Where(s => File.Exists(Path.Combine(Repo.Assets, "scenes", s + ".yaml")))
                    .Select(s => $"screen-{s}-{lang}"));
            }
            // All absent names are gathered first, so one failure lists them together.
            var missing = expected.Where(n => !File.Exists(Path.Combine(shots, n + ".png"))).ToList();
            Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));

            // Every picture is really drawn: many colours, not one flat fill (nor a black window).
            foreach (var file in Directory.GetFiles(shots, "*.png"))
            {
                using var bitmap = SKBitmap.Decode(file);
                Assert.Equal((450, 800), (bitmap.Width, bitmap.Height));
                var colours = Pictures.DistinctColours(bitmap, 7);
                Assert.True(colours > 20, $"{Path.GetFileName(file)} has only {colours} colours");
            }

            // The two languages differ where there is text: the title screen.
            if (File.Exists(Path.Combine(shots, "screen-Title-jpn.png")))
                Assert.NotEqual(File.ReadAllBytes(Path.Combine(shots, "screen-Title-jpn.png")), File.ReadAllBytes(Path.Combine(shots, "screen-Title-eng.png")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

/// <summary>A test that needs a virtual X server and nothing else; skipped, with the reason, without xvfb-run.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    /// <summary>
    /// The compiler fills in the name of the test the attribute sits on. The conditions are tried
    /// in order, so PATH is searched only on Linux, and null means there is no reason to skip.
    /// </summary>
    public XvfbFactAttribute([CallerMemberName] string test = "") =>
        this.SkipUnless(test, !OperatingSystem.IsLinux() ? "runs on Linux under Xvfb only"
            : Tools.Find("xvfb-run") == null ? "needs xvfb-run (apt-get install xvfb)"
            : null);
}
