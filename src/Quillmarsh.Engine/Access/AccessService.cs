using Quillmarsh.Engine.Services;
using Quillmarsh.Engine.Tweens;

namespace Quillmarsh.Engine.Access;

/// <summary>
/// The player's access settings for one runtime: read from their store at start, and saved and applied as one step,
/// so the voice's pace and the motions never lag behind what the store holds.
/// </summary>
public sealed class AccessService
{
    private readonly ISettingsStore store;
    private readonly ISpeech speech;
    private readonly Tweener tweens;

    public AccessService(ISettingsStore store, ISpeech speech, Tweener tweens)
    {
        this.store = store;
        this.speech = speech;
        this.tweens = tweens;
        Settings = AccessSettings.Load(store);
        Apply();
    }

    /// <summary>How the player wants to play beyond the pointer and the eye.</summary>
    public AccessSettings Settings { get; }

    /// <summary>Raised after <see cref="Save"/>, so what draws, moves or speaks can follow the new settings.</summary>
    public event Action? Changed;

    /// <summary>Changes the settings and saves them, as one step.</summary>
    public void Change(Action<AccessSettings> change)
    {
        change(Settings);
        Save();
    }

    /// <summary>Makes the settings durable and applies them: the speech's pace and the motions at once, the rest through <see cref="Changed"/>.</summary>
    public void Save()
    {
        Settings.Save(store);
        Apply();
        Changed?.Invoke();
    }

    private void Apply()
    {
        speech.Rate = Settings.SpeechRate;
        tweens.ReducedMotion = Settings.ReducedMotion;
    }
}
