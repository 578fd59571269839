namespace Quillmarsh.Engine.Services;

/// <summary>
/// Reads texts aloud through the system's speech. Speaking never waits for the voice: it starts the reading and
/// returns, and a new text cuts off the one still being read.
/// </summary>
public interface ISpeech
{
    const float MinRate = 0.5f;
    const float MaxRate = 2f;

    /// <summary>False when this machine has no way to speak, so the game can say so once, in text.</summary>
    bool IsAvailable { get; }

    /// <summary>How fast to read: 1 is the voice's own pace, kept within <see cref="MinRate"/>..<see cref="MaxRate"/>.
    /// Applies from the next text on.</summary>
    float Rate { get; set; }

    /// <param name="language">The text's language as a two-letter code ("ja", "en").</param>
    void Speak(string text, string language);

    /// <summary>Cuts off whatever is being read.</summary>
    void Stop();
}
