using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Input;

namespace Quillmarsh.Game.Tests.GameScreens;

/// <summary>
/// The loader refuses undescribed data; this covers what the game lays in code once a screen has started (the
/// click regions of the room's views, the items' units and pictures), and what a tap could reach right now.
/// </summary>
public class DescribedScreensTests
{
    [Theory]
    [InlineData("Title", "jpn")]
    [InlineData("Title", "eng")]
    [InlineData("Loading", "eng")]
    [InlineData("Main", "jpn")]
    [InlineData("Main", "eng")]
    [InlineData("End", "jpn")]
    public void Everything_a_tap_could_act_on_has_words_once_the_screen_has_started(string screen, string language)
    {
        var g = new GameHost();
        g.Game.language = language;
        g.Host.Load(screen);
        g.Advance(0.5);

        var missing = Descriptions.Undescribed(g.Screen.Root).Select(o => $"{o.Origin} {o.Path}").ToArray();
        Assert.True(missing.Length == 0, "no words for:\n" + string.Join("\n", missing));
        Assert.NotNull(g.Screen.Root.Description);

        var hotspots = Hotspots.Find(g.Host.Runtime.Input);
        Assert.Equal(screen != "Loading", hotspots.Count > 0);
        foreach (var h in hotspots)
        {
            Assert.False(string.IsNullOrWhiteSpace(Descriptions.Shown(h.Target, language)), h.Target.Path);
            Assert.Null(JapaneseText.FirstKanji(Descriptions.Spoken(h.Target, "jpn") ?? ""));
        }
    }
}
