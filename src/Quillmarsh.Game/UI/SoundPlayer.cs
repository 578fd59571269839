using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Game.UI;

/// <summary>Plays the screen's sound clips by name, as overlapping one-shots. Reached through <see cref="Game.PlaySound"/>.</summary>
public sealed class SoundPlayer : GameComponent
{
    /// <summary>The clip names, each the name it is played under.</summary>
    [SoundClip] public string[] soundsList = Array.Empty<string>();

    private ISoundDevice? audioSource;
    private readonly Dictionary<string, string> sounds = new();

    /// <summary>A duplicate or a clip the device does not have is caught while the screen is built, not at the first play.</summary>
    public override void Awake()
    {
        var seen = new HashSet<string>();
        var device = Runtime.Services.Sound;
        foreach (var name in soundsList)
        {
            if (!seen.Add(name))
                throw new SceneException($"sound player \"{Owner.Path}\" ({Owner.Origin}): the clip \"{name}\" is listed twice");
            if (!device.HasClip(name))
                throw new SceneException($"sound player \"{Owner.Path}\" ({Owner.Origin}): no sound clip named \"{name}\"");
        }
    }

    public override void Start()
    {
        audioSource = Runtime.Services.Sound;
        foreach (var name in soundsList) sounds.Add(name, name);
        Game.soundPlayer = this;
    }

    public void PlaySound(string name)
    {
        if (audioSource == null) return;
        if (sounds.TryGetValue(name, out var clip)) audioSource.PlayOneShot(clip);
        else if (!IsDestroyed) Runtime.Services.Log.Error($"sound \"{name}\" is not in the clip list of \"{Owner.Path}\"");
    }
}
