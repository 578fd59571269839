using Quillmarsh.Testing;
using Xunit.Abstractions;

namespace Quillmarsh.Tests.Accessibility;

/// <summary>Orca's own keys in the game's window: Orca acts on them, and the game never sees them.</summary>
[Collection(RealWindow.Name)]
[Trait(SlowTests.Trait, SlowTests.Slow)]
public class OrcaKeysTests(ITestOutputHelper output)
{
    /// <summary>
    /// On the title, the ring on New: the keypad's Enter is Orca's "where am I", so Orca says where the focus is and the
    /// game does not take it as a tap (which would start a game); the main Enter, then, is the game's.
    /// </summary>
    [ScreenReaderFact(orca: true)]
    public void The_keypad_Enter_is_Orcas_where_am_I_and_never_a_tap_while_Tab_and_Return_stay_the_games()
    {
        var words = Heard.English;
        using var desktop = PrivateDesktop.Start(screenReader: true, display: true);
        using var orca = new HeadlessOrca(desktop);
        using var game = new DesktopGame(desktop, words.Language);
        try
        {
            orca.WaitFor(words.InUse);
            game.Keys("Tab", "Tab", "Tab");
            var onNew = orca.WaitFor(words.NewGame);
            Assert.True(onNew > 0, "Tab did not move the ring to New");

            game.Keys("KP_Enter");
            Assert.True(orca.WaitFor(words.NewGame, onNew) > 0, "Orca did not say where the focus is");
            Assert.True(orca.WaitFor(words.FirstMessage, onNew) < 0, "the game took Orca's where-am-I key as a tap");

            game.Keys("Return");
            Assert.True(orca.WaitFor(words.FirstMessage, onNew) > 0, "Return no longer reached the game");
        }
        finally
        {
            foreach (var line in orca.Said) output.WriteLine("Orca: " + line);
            output.WriteLine(game.Output);
        }
    }
}
