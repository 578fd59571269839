using System.Numerics;
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Input;

namespace Quillmarsh.Game.Tests.Input;

/// <summary>
/// A player who presses anything at all: keys and pad buttons tapped, held and let go in any order, the stick
/// pushed anywhere, clicks between them, pauses short and long, over the title, the room, its pop-ups, dialogs,
/// the hint's video and the access panel. No frame may fail (a fault or a logged error throws out of the frame),
/// and the ring is only ever drawn round something a tap would reach.
/// </summary>
public sealed class RandomControlsTests
{
    private static readonly string[] KeyNames = GameControls.Map.KeyNames.ToArray();
    private static readonly string[] PadNames = GameControls.Map.PadButtonNames.ToArray();
    private const int Steps = 1200;
    private const int TitleSteps = 300;

    [Theory]
    [InlineData(1, "eng", false)]
    [InlineData(2, "jpn", true)]
    [InlineData(3, "eng", true)]
    public void Any_mix_of_keys_buttons_stick_and_clicks_never_breaks_a_frame(int seed, string language, bool voiced)
    {
        var access = new MemorySettingsStore();
        if (voiced) new AccessSettings { SelfVoicing = true }.Save(access);
        var game = new GameHost(access: access);
        var host = game.Host;
        game.Game.language = language;
        host.Load("Title");

        var random = new Random(seed);
        var held = new List<string>();
        var focused = new HashSet<string>(StringComparer.Ordinal);
        var step = 0;
        try
        {
            for (; step < Steps; step++)
            {
                // A while on the title, then the room: from a new game if the presses have not started one.
                if (step == TitleSteps && host.Runtime.Screen?.Name != "Main") host.Load("Main");
                var roll = random.Next(100);
                if (roll < 40) host.Key(KeyNames[random.Next(KeyNames.Length)]);
                else if (roll < 60) host.Pad(PadNames[random.Next(PadNames.Length)]);
                else if (roll < 70)
                {
                    // Held down across frames, and now and then a second press of one already down.
                    var name = random.Next(2) == 0 ? "key " + KeyNames[random.Next(KeyNames.Length)] : "pad " + PadNames[random.Next(PadNames.Length)];
                    Press(host, name, down: true);
                    held.Add(name);
                    host.Frame();
                }
                else if (roll < 78 && held.Count > 0)
                {
                    var i = random.Next(held.Count);
                    Press(host, held[i], down: false);
                    held.RemoveAt(i);
                    host.Frame();
                }
                else if (roll < 84)
                {
                    host.Runtime.Controls.Stick(new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1));
                    host.Frame();
                }
                else if (roll < 90) host.TapAt(new Vector2(random.NextSingle() * 450, random.NextSingle() * 800));
                else host.Advance(random.NextDouble() * (random.Next(10) == 0 ? 3 : 0.3));

                // Yes to "quit?" ends the program in the window; here play simply goes on.
                host.Platform.QuitRequested = false;
                RingIsOnSomethingTappable(host);
                if (host.Runtime.Controls.Drawn is { } ring) focused.Add(ring.Target.Path);
            }
            foreach (var name in held) Press(host, name, down: false);
            host.Runtime.Controls.Stick(Vector2.Zero);
            host.Advance(3);
            RingIsOnSomethingTappable(host);
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"seed {seed}, step {step}, screen {host.Runtime.Screen?.Name}: {e}");
        }

        // The presses did reach the game: the ring went round many things.
        Assert.True(focused.Count >= 10, $"the ring was only on {string.Join(", ", focused)}");
    }

    private static void Press(HeadlessHost host, string name, bool down)
    {
        var controls = host.Runtime.Controls;
        var (kind, button) = (name[..3], name[4..]);
        if (kind == "key")
        {
            if (down) controls.KeyDown(button);
            else controls.KeyUp(button);
        }
        else if (down) controls.PadDown(button);
        else controls.PadUp(button);
    }

    private static void RingIsOnSomethingTappable(HeadlessHost host)
    {
        if (host.Runtime.Controls.Drawn is not { } focused) return;
        Assert.False(focused.Target.IsDestroyed, $"the ring is drawn round a destroyed \"{focused.Target.Path}\"");
        Assert.True(focused.Target.ActiveInHierarchy, $"the ring is drawn round a hidden \"{focused.Target.Path}\"");
        Assert.Contains(host.Runtime.Controls.Ring.Targets, h => ReferenceEquals(h.Target, focused.Target));
    }
}
