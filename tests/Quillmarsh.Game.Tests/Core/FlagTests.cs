/*
 * Checks FlagStore, which keeps flags in memory and writes each one that is set to a settings
 * store. The first tests use Fresh, with an in-memory store whose Durable part shows what has been
 * flushed. The last two start whole games, to see which flags come back when a player continues.
 */
using Quillmarsh.Engine.Hosting.Doubles;

namespace Quillmarsh.Game.Tests.Core;

public class FlagTests
{
    private static (FlagStore flags, MemorySettingsStore store, RecordingLog log) Fresh(params string[] declared)
    {
        var store = new MemorySettingsStore();
        var log = new RecordingLog();
        var flags = new FlagStore(store, log);
        foreach (var d in declared) flags.AddFlag(d);
        return (flags, store, log);
    }

    [Fact]
    public void SetFlag_is_durable_before_it_returns()
    {
        var (flags, store, _) = Fresh("QRPut", "First");
        flags.SetFlag("QRPut");
        Assert.True(flags.GetFlag("QRPut"));
        // A flag is stored as 1 under "Flags_" and its name. "First" is declared but was not set,
        // so it has no entry.
        Assert.Equal(1, store.Durable["Flags_QRPut"]);
        Assert.Single(store.Durable);

        // Setting again repeats the write and the flush and changes nothing else.
        var flushes = store.FlushCount;
        flags.SetFlag("QRPut");
        Assert.Equal(flushes + 1, store.FlushCount);
        Assert.Single(store.Durable);
        Assert.False(flags.GetFlag("First"));
    }

    [Fact]
    public void An_undeclared_flag_is_logged_then_set_and_stored()
    {
        var (flags, store, log) = Fresh("First");
        flags.SetFlag("Typo");
        // The spelling has to match the logged text exactly. The error does not stop the call: the
        // flag is still set and stored.
        Assert.Equal(new[] { "Unkown Key: Typo" }, log.Errors);
        Assert.True(flags.GetFlag("Typo"));
        Assert.Equal(1, store.Durable["Flags_Typo"]);
    }

    [Fact]
    public void LoadFlag_takes_only_a_stored_1_and_only_declared_names()
    {
        // One flag for each case: A has the only value that counts, B and C have other numbers,
        // and D is set through SetFlag. "Stray" is stored but not declared, so it must not appear.
        // The comparison also fixes the order of declaration.
        var (flags, store, _) = Fresh("A", "B", "C", "D");
        store.SetInt("Flags_A", 1);
        store.SetInt("Flags_B", 2);
        store.SetInt("Flags_C", 0);
        store.SetInt("Flags_Stray", 1);
        flags.SetFlag("D"); // true in memory, 1 in the store: loads as true again
        flags.LoadFlag();
        Assert.Equal(new[] { ("A", true), ("B", false), ("C", false), ("D", true) },
            flags.flags.Select(kv => (kv.Key, kv.Value)));
    }

    [Fact]
    public void Content_errors_are_refused()
    {
        var (flags, _, _) = Fresh("First");
        Assert.Throws<ArgumentException>(() => flags.AddFlag("First"));
        // Reading an undeclared flag throws, whereas setting one only logs an error.
        Assert.Throws<KeyNotFoundException>(() => flags.GetFlag("Never"));
    }

    [Fact]
    public void DeleteFlag_empties_the_store_durably_but_not_the_flags_in_memory()
    {
        var (flags, store, _) = Fresh("First", "QRPut");
        flags.SetFlag("First");
        flags.SetFlag("QRPut");
        Assert.True(flags.Played());
        flags.DeleteFlag();
        Assert.Empty(store.Durable);
        // Played turns false once the store is empty, although "QRPut" is still true in memory.
        Assert.False(flags.Played());
        Assert.True(flags.GetFlag("QRPut"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_flag_set_in_one_game_is_back_only_when_continuing(bool load, bool expected)
    {
        // Both games share this store, which stands for the settings kept between two runs.
        var store = new MemorySettingsStore();
        var first = GameHost.StartMain(settings: store);
        Assert.True(first.Room.Played()); // the door's first arrival marks the game as saved
        Assert.False(first.Room.GetFlag("QRPut"));
        first.Room.SetFlag("QRPut");

        var second = GameHost.StartMain(load, store);
        Assert.Equal(expected, second.Room.GetFlag("QRPut"));
        // True in both cases: even without loading, the door's first arrival sets "First" again.
        Assert.True(second.Room.GetFlag("First"));
    }

    [Fact]
    public void Continuing_a_fresh_install_reads_every_flag_false()
    {
        var g = GameHost.StartMain(load: true);
        // Nothing was stored, so every flag loads false; only the door's first arrival has set "First" since.
        Assert.All(Room.ProgressFlags.Where(f => f != "First"), f => Assert.False(g.Room.GetFlag(f)));
        Assert.True(g.Room.GetFlag("First"));
    }
}
