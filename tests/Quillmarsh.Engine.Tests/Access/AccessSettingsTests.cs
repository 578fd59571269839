/*
 * Checks how the accessibility settings are stored, read back and applied. They live in a store
 * apart from the game's progress, so emptying the progress must not touch them. The tests go from
 * real files, through single stored values in memory, to a headless host that loads the settings
 * at start and applies them when SaveAccess is called.
 */
using Quillmarsh.Engine.Access;
using Quillmarsh.Desktop;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Screens;

namespace Quillmarsh.Engine.Tests.Access;

public sealed class AccessSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qm-access-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Settings_come_back_from_their_own_file_and_a_new_game_leaves_them_alone()
    {
        var log = new RecordingLog();
        var progress = new FileSettingsStore(Path.Combine(dir, "settings.txt"), log);
        progress.SetInt("Flags_Locker1_Opened", 1);
        progress.Flush();
        new AccessSettings
        {
            // Each value differs from its default, so a setting that was not saved or not loaded
            // shows up below.
            SelfVoicing = true,
            SpeechRatePercent = 150,
            TextSize = TextSize.Largest,
            HighContrastFocus = true,
            ReducedMotion = true,
            SecondColourCue = true,
        }.Save(new FileSettingsStore(Path.Combine(dir, AccessSettings.FileName), log));

        // A new game empties the progress store.
        progress.DeleteAll();
        // Writes the emptied store out, because the check below opens the file afresh.
        progress.Flush();

        // A new store object has to read the file, so what comes back is what was really written
        // and not what the first one held in memory.
        var back = AccessSettings.Load(new FileSettingsStore(Path.Combine(dir, AccessSettings.FileName), log));
        Assert.False(new FileSettingsStore(Path.Combine(dir, "settings.txt"), log).HasKey("Flags_Locker1_Opened"));
        Assert.True(back.SelfVoicing);
        Assert.Equal(150, back.SpeechRatePercent);
        // The rate is the percentage over 100: 150 gives 1.5, which a float holds exactly.
        Assert.Equal(1.5f, back.SpeechRate);
        Assert.Equal(TextSize.Largest, back.TextSize);
        Assert.Equal(1.5f, back.TextScale);
        Assert.True(back.HighContrastFocus && back.ReducedMotion && back.SecondColourCue);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// A text size is stored as its percentage: 125 is Large, while 130 matches no size and gives
    /// Normal. The speech rate is clamped to 50 to 200 instead, so 1000 becomes 200 and -5 becomes
    /// 50. A flag is on only when exactly 1 is stored, so 2 reads as off.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "voice off, 100%, Normal, contrast off, motion full, colour only")] // nothing stored yet
    [InlineData("TextSize", 125, "voice off, 100%, Large, contrast off, motion full, colour only")]
    [InlineData("TextSize", 130, "voice off, 100%, Normal, contrast off, motion full, colour only")]
    [InlineData("SpeechRatePercent", 1000, "voice off, 200%, Normal, contrast off, motion full, colour only")]
    [InlineData("SpeechRatePercent", -5, "voice off, 50%, Normal, contrast off, motion full, colour only")]
    [InlineData("SelfVoicing", 1, "voice on, 100%, Normal, contrast off, motion full, colour only")]
    [InlineData("SelfVoicing", 2, "voice off, 100%, Normal, contrast off, motion full, colour only")]
    [InlineData("ReducedMotion", 1, "voice off, 100%, Normal, contrast off, motion reduced, colour only")]
    public void A_value_the_game_never_writes_falls_back_alone(string? key, int stored, string expected)
    {
        var store = new MemorySettingsStore();
        if (key != null) store.SetInt(key, stored);

        var s = AccessSettings.Load(store);

        Assert.Equal(expected, $"voice {(s.SelfVoicing ? "on" : "off")}, {s.SpeechRatePercent}%, {s.TextSize}, " +
                               $"contrast {(s.HighContrastFocus ? "on" : "off")}, motion {(s.ReducedMotion ? "reduced" : "full")}, " +
                               $"{(s.SecondColourCue ? "patterned" : "colour only")}");
    }

    [Fact]
    public void The_runtime_reads_them_at_start_and_saving_applies_the_pace_and_tells_who_follows()
    {
        var store = new MemorySettingsStore();
        store.SetInt(nameof(AccessSettings.SpeechRatePercent), 150);
        // The value must be in the store before the host is made, since the runtime loads it while
        // starting.
        var host = new HeadlessHost(new DelegateScreenSource(), access: store);
        Assert.Equal(150, host.Runtime.Access.SpeechRatePercent);
        Assert.Equal(1.5f, host.Speech.Rate);

        var told = 0;
        host.Runtime.AccessChanged += () => told++;
        host.Runtime.Access.SpeechRatePercent = 50;
        host.Runtime.Access.SelfVoicing = true;
        // The changes above are made on the live settings object; saving raises the event once for
        // both of them.
        host.Runtime.SaveAccess();

        Assert.Equal(1, told);
        Assert.Equal(0.5f, host.Speech.Rate);
        // Loading again from the same store shows that the save reached it.
        Assert.True(AccessSettings.Load(store).SelfVoicing);
        Assert.False(host.Settings.HasKey(nameof(AccessSettings.SelfVoicing))); // never in the progress store
    }
}
