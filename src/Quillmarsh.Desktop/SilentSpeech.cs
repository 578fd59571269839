using Quillmarsh.Engine.Services;

namespace Quillmarsh.Desktop;

/// <summary>The speech of a machine that has none: says it is unavailable and reads nothing.</summary>
public sealed class SilentSpeech : ISpeech
{
    private float rate = 1f;

    public bool IsAvailable => false;

    public float Rate
    {
        get => rate;
        set => rate = Math.Clamp(value, ISpeech.MinRate, ISpeech.MaxRate);
    }

    public void Speak(string text, string language) { }

    public void Stop() { }
}
