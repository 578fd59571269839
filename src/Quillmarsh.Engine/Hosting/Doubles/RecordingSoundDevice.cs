using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Hosting.Doubles;

/// <summary>The sound device for tests and for machines without audio: remembers what was played.</summary>
public sealed class RecordingSoundDevice : ISoundDevice
{
    private readonly HashSet<string>? clips;
    private readonly List<string> played = new();

    /// <param name="clips">The clips that exist; null accepts every name.</param>
    public RecordingSoundDevice(IEnumerable<string>? clips = null) => this.clips = clips?.ToHashSet();

    public IReadOnlyList<string> Played => played;

    public bool HasClip(string name) => clips == null || clips.Contains(name);

    public void PlayOneShot(string name) => played.Add(name);

    public void Clear() => played.Clear();
}
