using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qm-settings-").FullName;
    private string StorePath => Path.Combine(dir, "settings.txt");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Flushed_values_survive_a_new_process_and_delete_all_empties_the_file()
    {
        var log = new RecordingLog();
        var store = new FileSettingsStore(StorePath, log);
        store.SetInt("Flags_First", 1);
        store.SetInt("Negative", -7);
        store.Flush();
        Assert.False(File.Exists(StorePath + ".tmp"));

        var again = new FileSettingsStore(StorePath, log);
        Assert.Equal(1, again.GetInt("Flags_First"));
        Assert.Equal(-7, again.GetInt("Negative"));
        Assert.Equal(42, again.GetInt("Missing", 42));

        again.DeleteAll();
        again.Flush();
        Assert.False(new FileSettingsStore(StorePath, log).HasKey("Flags_First"));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("quillmarsh-settings 1\nFlags_First=1\n")]            // torn: no end line
    [InlineData("quillmarsh-settings 1\nFlags_First=1\nend 2\n")]     // count does not match
    [InlineData("quillmarsh-settings 1\nFlags_First=x\nend 1\n")]     // not a number
    [InlineData("something else entirely")]
    [InlineData("")]
    public void An_unreadable_store_is_set_aside_logged_and_replaced_by_an_empty_one(string content)
    {
        File.WriteAllText(StorePath, content);
        var log = new RecordingLog();
        var store = new FileSettingsStore(StorePath, log);

        Assert.False(store.HasKey("Flags_First"));
        var error = Assert.Single(log.Errors);
        var aside = Directory.GetFiles(dir, "settings.txt.corrupt-*");
        Assert.Single(aside);
        Assert.Contains(aside[0], error);
        Assert.Equal(content, File.ReadAllText(aside[0]));

        store.SetInt("Flags_First", 1);
        store.Flush();
        Assert.Equal(1, new FileSettingsStore(StorePath, log).GetInt("Flags_First"));
    }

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
        store.Flush();
        Assert.Equal(1, new FileSettingsStore(StorePath, log).GetInt("Flags_QRPut"));
    }

    [Fact]
    public void Keys_that_would_break_the_file_are_refused()
    {
        var store = new FileSettingsStore(StorePath, new RecordingLog());
        Assert.Throws<ArgumentException>(() => store.SetInt("a\nb", 1));
        Assert.Throws<ArgumentException>(() => store.SetInt("a=b", 1));
    }
}
