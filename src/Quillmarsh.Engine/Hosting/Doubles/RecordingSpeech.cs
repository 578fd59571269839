using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Hosting.Doubles;

/// <summary>One text handed to the speech, with the language and pace it was to be read in.</summary>
public readonly record struct Utterance(string Text, string Language, float Rate);

/// <summary>The speech for tests: remembers every text it was asked to read and every time it was cut off.</summary>
public sealed class RecordingSpeech : ISpeech
{
    private readonly List<Utterance> spoken = new();
    private float rate = 1f;

    /// <param name="available">What <see cref="IsAvailable"/> says, to play a machine without speech.</param>
    public RecordingSpeech(bool available = true) => IsAvailable = available;

    public bool IsAvailable { get; }

    public float Rate
    {
        get => rate;
        set => rate = Math.Clamp(value, ISpeech.MinRate, ISpeech.MaxRate);
    }

    public IReadOnlyList<Utterance> Spoken => spoken;

    /// <summary>The last text read, or null when nothing was.</summary>
    public string? LastSpoken => spoken.Count == 0 ? null : spoken[^1].Text;

    public int Stops { get; private set; }

    public void Speak(string text, string language)
    {
        // An unavailable speech reads nothing, as the real one would.
        if (IsAvailable) spoken.Add(new Utterance(text, language, rate));
    }

    public void Stop() => Stops++;

    public void Clear()
    {
        spoken.Clear();
        Stops = 0;
    }
}
