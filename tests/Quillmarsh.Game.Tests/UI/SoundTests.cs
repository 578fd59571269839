/*
 * Checks that sounds play together, that the sound button and its icons follow the mute flag, and
 * that SoundPlayer accepts only a sound list of known clips. The last test compares the list with
 * the names found in the game's source files, so a misspelt name fails here and not during play.
 */
using System.Text.RegularExpressions;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Tests.UI;

public class SoundTests
{
    [Fact]
    public void Sounds_in_one_frame_overlap()
    {
        var g = GameHost.StartMain();
        g.Frame();
        g.Game.PlaySound("Unlock");
        g.Game.PlaySound("OpenLocker");
        Assert.Equal(new[] { "Unlock", "OpenLocker" }, g.SoundsPlayed);
    }

    [Fact]
    public void The_sound_button_toggles_mute_and_its_icons()
    {
        var g = GameHost.StartMain();
        g.Advance(0.3);
        // A function, so each check reads the state anew: the mute flag, then the Sound icon, then
        // the Mute icon.
        string State() => $"{g.Game.mute} {g.IsShown("SoundButton/Sound")} {g.IsShown("SoundButton/Mute")}";
        Assert.Equal("False True False", State());
        g.Tap("SoundButton");
        Assert.Equal("True False True", State());
        g.Game.PlaySound("Click");
        Assert.Empty(g.SoundsPlayed);
        g.Tap("SoundButton");
        Assert.Equal("False True False", State());
    }

    [Fact]
    public void A_later_screen_starts_its_button_in_the_state_left_before()
    {
        var g = new GameHost();
        g.Game.mute = true; // left by an earlier screen
        // The flag is set before this, since the button picks its icon as the screen starts.
        g.Host.Load("Main");
        Assert.True(g.IsShown("SoundButton/Mute"));
        Assert.False(g.IsShown("SoundButton/Sound"));
    }

    [Theory]
    [InlineData(new[] { "Click", "Click" }, "listed twice")]
    [InlineData(new[] { "Click", "Klick" }, "no sound clip named \"Klick\"")]
    public void A_bad_clip_list_is_refused_while_the_screen_is_built(string[] clips, string message)
    {
        // Changes the tree before the screen is built, so the exception comes out of StartMain.
        var source = GameHost.Edited(root => root.FindRequired("Stage/SoundPlayer").GetRequiredComponent<SoundPlayer>().soundsList = clips);
        var e = Assert.Throws<SceneException>(() => GameHost.StartMain(source: source));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_request_for_an_unlisted_sound_is_logged_not_thrown()
    {
        var g = GameHost.StartMain();
        // Set before the request, because this test causes an error on purpose.
        g.Host.ErrorsExpected = true;
        g.Frame();
        g.Game.soundPlayer!.PlaySound("Klick");
        Assert.Empty(g.SoundsPlayed);
        Assert.Contains(g.Host.Log.Errors, e => e.Contains("\"Klick\""));
    }

    /// <summary>Every sound name the code plays is a literal; each must be a clip of the main screen's list.</summary>
    [Fact]
    public void Every_sound_the_code_plays_is_in_the_clip_list_and_every_clip_is_listed_once()
    {
        var g = GameHost.StartMain();
        var listed = g.Find("Stage/SoundPlayer").GetRequiredComponent<SoundPlayer>().soundsList;
        // Sorting makes the order irrelevant but keeps duplicates, so a clip listed twice still
        // fails.
        Assert.Equal(GameHost.ClipNames.Order(), listed.Order());
        // Adding or removing a clip means changing this number.
        Assert.Equal(14, listed.Distinct().Count());

        var src = Path.Combine(Path.GetDirectoryName(GameHost.AssetsFolder)!, "src", "Quillmarsh.Game");
        // Finds only calls whose sole argument is a plain string literal; a name held in a
        // variable is passed over.
        var used = Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), "PlaySound\\(\"([^\"]*)\"\\)").Select(m => (file: Path.GetFileName(f), name: m.Groups[1].Value)))
            .ToList();
        // Assert.All passes on an empty list, so this known name proves that the search found
        // something.
        Assert.Contains(used, u => u.name == "USBDetect");
        Assert.All(used, u => Assert.True(listed.Contains(u.name), $"{u.file} plays \"{u.name}\", which the clip list lacks"));
    }
}
