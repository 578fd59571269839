using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Raylib;

/// <summary>Knows the clips that exist and plays none of them: audio switched off, or no sound hardware.</summary>
public sealed class SilentSoundDevice : ISoundDevice
{
    private readonly HashSet<string> clips;

    public SilentSoundDevice(IEnumerable<string> clips) => this.clips = clips.ToHashSet(StringComparer.Ordinal);

    public bool HasClip(string name) => clips.Contains(name);

    public void PlayOneShot(string name) { }
}
