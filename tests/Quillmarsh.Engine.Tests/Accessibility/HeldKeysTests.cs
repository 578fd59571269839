/*
 * Checks how HeldKeys withholds key presses from the game until a screen reader has said whether
 * it wants them. The fake Reader stores an answer callback for each key offered, and the test
 * calls these callbacks in the order it chooses. Fixture records what reaches the game as "+Name"
 * for a press and "-Name" for a release. Keys go in through Press with a time in seconds, an
 * answer marks a held key, and Release then passes on what is ready, so a test checks Game only
 * after calling Release.
 */
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Tests.Accessibility;

public class HeldKeysTests
{
    /// <summary>
    /// Short enough to write the times by hand: a key offered at 0 falls due at 0.15 s, between the
    /// 0.1 and 0.2 used below.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMilliseconds(150);

    /// <summary>A screen reader that answers for each key offered when the test says so.</summary>
    private sealed class Reader : IAccessibility
    {
        public readonly List<(RawKey Key, Action<bool> Answer)> Offered = [];
        public bool Active { get; set; } = true;
        public bool ScreenReaderOn => Active;
        public void Start(IAccessibleRequests requests) { }
        public void Publish(AccessibleFrame frame) { }

        public bool OfferKey(RawKey key, Action<bool> answered)
        {
            // Returning true says the key was taken for consideration; the verdict comes later
            // through the stored callback, where true means the reader keeps the key.
            Offered.Add((key, answered));
            return true;
        }
    }

    private sealed class Fixture
    {
        public readonly List<string> Game = [];
        public readonly RecordingLog Log = new();
        public int Wakes;
        public readonly HeldKeys<Control> Keys;

        /// <summary>
        /// The wake callback counts with Interlocked because it runs on whichever thread gives the
        /// answer.
        /// </summary>
        public Fixture() => Keys = new HeldKeys<Control>(Patience, Log, c => Game.Add((c.Down ? "+" : "-") + c.Name), () => Interlocked.Increment(ref Wakes));

        /// <summary>
        /// With gameKey false the control is null, which stands for a key the reader may hear of
        /// but the game has no use for.
        /// </summary>
        public void Press(IAccessibility? reader, uint keycode, string name, bool down, double at, bool gameKey = true) =>
            Keys.Key(reader, new RawKey(down, keycode, keycode, 0, name, false, 0), gameKey ? new Control(name, down) : null, at);
    }

    private readonly record struct Control(string Name, bool Down);

    [Fact]
    public void With_no_reader_listening_keys_go_straight_to_the_game_and_none_is_held()
    {
        var f = new Fixture();
        var off = new Reader { Active = false };
        f.Press(null, 23, "Tab", true, 0);
        f.Press(off, 23, "Tab", false, 0);
        // Insert has no game control, so with the reader off it leaves no trace: neither in Game
        // nor in the queue.
        f.Press(off, 118, "Insert", true, 0, gameKey: false);
        Assert.Equal(["+Tab", "-Tab"], f.Game);
        Assert.False(f.Keys.Holding);
        Assert.Empty(off.Offered);
    }

    [Fact]
    public async Task Keys_come_out_in_order_once_answered_and_one_the_reader_took_goes_nowhere_with_its_release()
    {
        var f = new Fixture();
        var reader = new Reader();
        f.Press(reader, 104, "KP_Enter", true, 0);
        f.Press(reader, 104, "KP_Enter", false, 0.01);
        f.Press(reader, 23, "Tab", true, 0.02);
        f.Press(reader, 23, "Tab", false, 0.03);
        Assert.Equal(4, reader.Offered.Count);
        Assert.Equal([true, false, true, false], reader.Offered.Select(o => o.Key.Down));

        // The later keys' answers come first, from another thread: nothing passes the first key still waiting.
        await Task.Run(() => { reader.Offered[2].Answer(false); reader.Offered[3].Answer(false); });
        // Both answers wake the loop although neither key can go yet, since the first Enter press
        // is still unanswered.
        Assert.Equal(2, f.Wakes);
        f.Keys.Release(0.05);
        Assert.Empty(f.Game);
        Assert.False(f.Keys.Ready);

        // The reader took the keypad's Enter; whatever it says of the release, the release is its too.
        reader.Offered[0].Answer(true);
        Assert.True(f.Keys.Ready);
        reader.Offered[1].Answer(false);
        f.Keys.Release(0.06);
        Assert.Equal(["+Tab", "-Tab"], f.Game);
        Assert.False(f.Keys.Holding);

        // A release that comes after its taken press was handed on is the reader's too.
        f.Press(reader, 9, "Escape", true, 0.1);
        reader.Offered[4].Answer(true);
        f.Keys.Release(0.11);
        // The queue is empty by now, so HeldKeys must remember the taken press by itself to
        // swallow this release, even though the reader declines it.
        f.Press(reader, 9, "Escape", false, 0.12);
        reader.Offered[5].Answer(false);
        f.Keys.Release(0.13);
        Assert.Equal(["+Tab", "-Tab"], f.Game);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_reader_that_does_not_answer_in_time_is_logged_once_and_keys_go_straight_on_from_then()
    {
        var f = new Fixture();
        var reader = new Reader();
        f.Press(reader, 23, "Tab", true, 0);
        f.Press(reader, 23, "Tab", false, 0.1);
        Assert.Equal(Patience.TotalSeconds, f.Keys.Due!.Value, 6);
        f.Keys.Release(0.1);
        Assert.Empty(f.Game);

        // The press has waited 0.2 s, over its 0.15, but the release only 0.1 s. Both still come
        // out, because one missed deadline ends the waiting for all held keys, and only one error
        // is logged for the two.
        f.Keys.Release(0.2);
        Assert.Equal(["+Tab", "-Tab"], f.Game);
        Assert.Single(f.Log.Errors);
        Assert.Null(f.Keys.Due);

        // A late answer changes nothing; later keys are not offered and reach the game at once.
        reader.Offered[0].Answer(true);
        f.Press(reader, 36, "Return", true, 0.3);
        Assert.Equal(["+Tab", "-Tab", "+Return"], f.Game);
        Assert.Equal(2, reader.Offered.Count);
        Assert.Single(f.Log.Errors);
    }

    [Fact]
    public void Keys_after_one_held_wait_behind_it_even_once_the_reader_stopped_listening()
    {
        var f = new Fixture();
        var reader = new Reader();
        f.Press(reader, 23, "Tab", true, 0);
        reader.Active = false;
        // Return is not offered, as the reader is off, but it must queue: going straight on would
        // put it ahead of the Tab still held.
        f.Press(reader, 36, "Return", true, 0.01);
        Assert.Empty(f.Game);
        Assert.Single(reader.Offered);
        reader.Offered[0].Answer(false);
        f.Keys.Release(0.02);
        Assert.Equal(["+Tab", "+Return"], f.Game);
    }
}
