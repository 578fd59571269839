/*
 * Checks FileSettingsStore, which keeps whole numbers by key in a small text file, against real
 * files in a temporary folder. The usual path is to set values, flush, then open a second store on
 * the same path, which can know only what reached the disk. Other tests first put something
 * damaged or unusual where the store or its temp file belongs, then check that the store starts
 * empty or whole, logs what happened and can save again. The file has a header line, one key=value
 * line per entry and an end line with the count, and the fixtures depend on that form.
 */
using Quillmarsh.Desktop;
using Quillmarsh.Engine.Hosting.Doubles;

namespace Quillmarsh.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets an empty folder of its own and
    /// the settings.txt.corrupt-* counts below start from zero.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("qm-settings-").FullName;
    private string StorePath => Path.Combine(dir, "settings.txt");

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a throwaway folder's store: written the same way, only not waited for
    public void Flushed_values_survive_a_new_process_and_delete_all_empties_the_file(bool durable)
    {
        var log = new RecordingLog();
        var store = new FileSettingsStore(StorePath, log) { Durable = durable };
        store.SetInt("Flags_First", 1);
        store.SetInt("Negative", -7);
        store.Flush();
        // The values are written beside the store first; a temp file still there after the flush
        // would mean it had not taken the store's place.
        Assert.False(File.Exists(StorePath + ".tmp"));

        var again = new FileSettingsStore(StorePath, log) { Durable = durable };
        Assert.Equal(1, again.GetInt("Flags_First"));
        Assert.Equal(-7, again.GetInt("Negative"));
        Assert.Equal(42, again.GetInt("Missing", 42));

        // Deleting alone is not enough for the check below: the next store reads the file, so the
        // flush has to come first.
        again.DeleteAll();
        again.Flush();
        Assert.False(new FileSettingsStore(StorePath, log) { Durable = durable }.HasKey("Flags_First"));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("quillmarsh-settings 1\nFlags_First=1\n")]            // torn: no end line
    [InlineData("quillmarsh-settings 1\nFlags_First=1\nend 2\n")]     // count does not match
    [InlineData("quillmarsh-settings 1\nFlags_First=x\nend 1\n")]     // not a number
    [InlineData("something else entirely")]
    [InlineData("")]
    [InlineData("quillmarsh-settings 1\nFlags_First=1\nFlags_\xff\xfeQRPut=1\nend 2\n")] // not UTF-8: never "repaired"
    public void An_unreadable_store_is_set_aside_logged_and_replaced_by_an_empty_one(string content)
    {
        // Written byte for byte (Latin-1 keeps \xff a single byte), so a fixture can hold bytes UTF-8 never makes.
        File.WriteAllBytes(StorePath, System.Text.Encoding.Latin1.GetBytes(content));
        var log = new RecordingLog();
        var store = new FileSettingsStore(StorePath, log);

        // Some rows hold a good Flags_First=1 line and are damaged elsewhere, so this also shows
        // that a broken file is not used in part.
        Assert.False(store.HasKey("Flags_First"));
        var error = Assert.Single(log.Errors);
        var aside = Directory.GetFiles(dir, "settings.txt.corrupt-*");
        Assert.Single(aside);
        Assert.Contains(aside[0], error);
        // Compared as bytes, since decoding would hide a change to the bytes that are not UTF-8.
        Assert.Equal(System.Text.Encoding.Latin1.GetBytes(content), File.ReadAllBytes(aside[0]));

        store.SetInt("Flags_First", 1);
        store.Flush();
        Assert.Equal(1, new FileSettingsStore(StorePath, log).GetInt("Flags_First"));
    }

    /// <summary>Whatever stands where the store should be, the game starts, empty, within moments, and says so.</summary>
    public static TheoryData<string, Action<string>> Faults => new()
    {
        { "a FIFO with no writer", path => Assert.Equal(0, mkfifo(path, 0x1b6)) },
        { "a dangling link", path => File.CreateSymbolicLink(path, path + ".gone") },
        { "a folder", path => Directory.CreateDirectory(Path.Combine(path, "inside")) },
        { "a device that never ends", path => File.CreateSymbolicLink(path, "/dev/zero") },
        { "a marker the app never writes", path => File.WriteAllText(path, "quillmarsh-settings 1\nFlags_First=2\nFlags_QRPut=1\nend 2\n") },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Anything_in_the_stores_place_is_set_aside_and_the_game_saves_again(string fault, Action<string> make)
    {
        // The faults need mkfifo and /dev/zero, so elsewhere the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        make(StorePath);
        var log = new RecordingLog();
        // A hang fails here (the worker is left behind) rather than stalling the whole run.
        var store = await Task.Run(() => new FileSettingsStore(StorePath, log, MarkerIsOne)).WaitAsync(TimeSpan.FromSeconds(10));

        // In the marker row Flags_QRPut=1 is a valid line beside the bad Flags_First=2, so its
        // absence shows that one bad value discards the whole file.
        Assert.False(store.HasKey("Flags_QRPut"), fault);
        Assert.Contains(StorePath, Assert.Single(log.Errors));
        // Entries rather than files are listed, because what was set aside may be a folder.
        Assert.Single(Directory.GetFileSystemEntries(dir, "settings.txt.corrupt-*"));
        store.SetInt("Flags_First", 1);
        store.Flush();
        Assert.Equal(1, new FileSettingsStore(StorePath, log).GetInt("Flags_First"));
        // Still the one error from the first opening: neither the flush nor the reopening added
        // another.
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// The check handed to the store: a text names the problem and null accepts the values.
    /// Flags_First=2 gives "bad marker", while 1 or no such key passes.
    /// </summary>
    private static string? MarkerIsOne(IReadOnlyDictionary<string, int> values) =>
        values.TryGetValue("Flags_First", out var v) && v != 1 ? "bad marker" : null;

    [Fact]
    public void A_store_that_cannot_be_set_aside_is_logged_and_the_game_starts_empty()
    {
        // Nothing under /proc can be renamed, not even by root: it stands for a read-only disk or an immutable file.
        if (!OperatingSystem.IsLinux()) return;
        var log = new RecordingLog();
        // This file is readable text with a "Name:" line but no settings header, so it is refused
        // as a store, and HasKey("Name") shows nothing was taken from it.
        var store = new FileSettingsStore("/proc/self/status", log);
        Assert.False(store.HasKey("Name"));
        Assert.Contains("nor set aside", Assert.Single(log.Errors));
        store.SetInt("Flags_First", 1);
        store.Flush(); // refused, logged, not thrown
        Assert.Equal(2, log.Errors.Count);
    }

    [Fact]
    public void A_temp_file_left_by_a_kill_is_tidied_at_start_and_the_store_is_the_last_whole_one()
    {
        var log = new RecordingLog();
        var store = new FileSettingsStore(StorePath, log);
        store.SetInt("Flags_First", 1);
        store.Flush();
        // Cut off in the middle of a key, as a write stopped halfway would leave it. The store
        // beside it is whole and must be the one read.
        File.WriteAllText(StorePath + ".tmp", "quillmarsh-settings 1\nFlags_Fir");

        Assert.Equal(1, new FileSettingsStore(StorePath, log).GetInt("Flags_First"));
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Makes the named pipe for the first fault and returns 0 on success. The library name exists
    /// only on Linux, so the call must stay behind the test's system check.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc.so.6", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    [Fact]
    public void A_disk_that_refuses_the_write_is_logged_and_the_next_flush_tries_again()
    {
        var log = new RecordingLog();
        var store = new FileSettingsStore(StorePath, log);
        Directory.CreateDirectory(StorePath + ".tmp"); // the temp file cannot be created
        store.SetInt("Flags_QRPut", 1);
        store.Flush();
        Assert.Contains(log.Errors, e => e.Contains("could not be written"));
        Assert.False(File.Exists(StorePath));

        Directory.Delete(StorePath + ".tmp");
        // Nothing is set between the two flushes, so the value can reach the disk only if the
        // failed one kept it as still to be written.
        store.Flush();
        Assert.Equal(1, new FileSettingsStore(StorePath, log).GetInt("Flags_QRPut"));
    }

    [Fact]
    public void Keys_that_would_break_the_file_are_refused()
    {
        var store = new FileSettingsStore(StorePath, new RecordingLog());
        // Lines are split at the newline and at "=": the key "a=b" would be written as "a=b=1" and
        // could not be told from key "a".
        Assert.Throws<ArgumentException>(() => store.SetInt("a\nb", 1));
        Assert.Throws<ArgumentException>(() => store.SetInt("a=b", 1));
    }
}
