using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Access;

/// <summary>
/// How the player wants to play beyond the pointer and the eye. Kept in a store of its own, beside the saved game
/// and never in it, because a new game empties that store and these must outlive it. A value the game could not
/// have written (a hand edit, an older or newer game) falls back to its default alone; the others stand.
/// </summary>
public sealed class AccessSettings
{
    /// <summary>The file in the save folder.</summary>
    public const string FileName = "access.txt";

    public const int MinSpeechRate = 50;
    public const int NormalSpeechRate = 100;
    public const int MaxSpeechRate = 200;

    private int speechRatePercent = NormalSpeechRate;
    private bool selfVoicing;
    private bool selfVoicingWithScreenReader;

    /// <summary>
    /// The game reads out what is focused, said and shown. While <see cref="ScreenReaderRunning"/> this is the choice
    /// made with a screen reader, kept apart (off until the player turns it on there), so the game's voice never talks
    /// over the screen reader by default and a player who uses it without one keeps it.
    /// </summary>
    public bool SelfVoicing
    {
        get => ScreenReaderRunning ? selfVoicingWithScreenReader : selfVoicing;
        set
        {
            if (ScreenReaderRunning) selfVoicingWithScreenReader = value;
            else selfVoicing = value;
        }
    }

    /// <summary>The desktop says a screen reader is running now; not saved, the game follows the desktop.</summary>
    public bool ScreenReaderRunning { get; set; }

    /// <summary>The reading pace in per cent of the voice's own, kept within <see cref="MinSpeechRate"/>..<see cref="MaxSpeechRate"/>.</summary>
    public int SpeechRatePercent
    {
        get => speechRatePercent;
        set => speechRatePercent = Math.Clamp(value, MinSpeechRate, MaxSpeechRate);
    }

    public TextSize TextSize { get; set; } = TextSize.Normal;

    /// <summary>The focus ring and the hotspot outlines in high contrast.</summary>
    public bool HighContrastFocus { get; set; }

    /// <summary>Fades and slides shortened; motions that are clues are kept.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>A pattern beside every colour that is a clue, so colour is never the only cue.</summary>
    public bool SecondColourCue { get; set; }

    public float TextScale => (int)TextSize / 100f;

    /// <summary>The pace as <see cref="ISpeech.Rate"/> takes it.</summary>
    public float SpeechRate => speechRatePercent / 100f;

    public static AccessSettings Load(ISettingsStore store) => new()
    {
        selfVoicing = Flag(store, nameof(SelfVoicing)),
        selfVoicingWithScreenReader = Flag(store, SelfVoicingWithScreenReaderKey),
        SpeechRatePercent = store.GetInt(nameof(SpeechRatePercent), NormalSpeechRate),
        TextSize = store.GetInt(nameof(TextSize), (int)TextSize.Normal) is var size && Enum.IsDefined((TextSize)size)
            ? (TextSize)size
            : TextSize.Normal,
        HighContrastFocus = Flag(store, nameof(HighContrastFocus)),
        ReducedMotion = Flag(store, nameof(ReducedMotion)),
        SecondColourCue = Flag(store, nameof(SecondColourCue)),
    };

    /// <summary>Writes every setting and makes them durable before returning.</summary>
    public void Save(ISettingsStore store)
    {
        store.SetInt(nameof(SelfVoicing), selfVoicing ? 1 : 0);
        store.SetInt(SelfVoicingWithScreenReaderKey, selfVoicingWithScreenReader ? 1 : 0);
        store.SetInt(nameof(SpeechRatePercent), speechRatePercent);
        store.SetInt(nameof(TextSize), (int)TextSize);
        store.SetInt(nameof(HighContrastFocus), HighContrastFocus ? 1 : 0);
        store.SetInt(nameof(ReducedMotion), ReducedMotion ? 1 : 0);
        store.SetInt(nameof(SecondColourCue), SecondColourCue ? 1 : 0);
        store.Flush();
    }

    private const string SelfVoicingWithScreenReaderKey = "SelfVoicingWithScreenReader";

    private static bool Flag(ISettingsStore store, string key) => store.GetInt(key) == 1;
}
