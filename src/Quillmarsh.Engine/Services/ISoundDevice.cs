namespace Quillmarsh.Engine.Services;

/// <summary>Plays named one-shot clips; a clip still playing is not cut off by the next.</summary>
public interface ISoundDevice
{
    /// <summary>True when a clip of this name can be played.</summary>
    bool HasClip(string name);
    void PlayOneShot(string name);
}
