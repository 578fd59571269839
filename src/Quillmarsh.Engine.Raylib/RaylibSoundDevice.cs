using Quillmarsh.Engine.Services;
using Raylib_cs;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// WAV clips from one folder, each loaded once with a few aliases sharing its samples, so the same clip can
/// overlap itself (fast taps on a dial) without cutting off the one already playing.
/// </summary>
public sealed class RaylibSoundDevice : ISoundDevice, IDisposable
{
    public const int VoicesPerClip = 4;

    private readonly Dictionary<string, Sound[]> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> nextVoice = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly ILog log;

    private RaylibSoundDevice(ILog log) => this.log = log;

    /// <summary>The clip names in a folder: file names of its .wav files without the extension.</summary>
    public static IReadOnlyList<string> ClipNames(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.wav").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToList()
            : Array.Empty<string>();

    /// <summary>
    /// Opens the sound device and loads every clip. Returns a silent device, after one log line, when audio is
    /// switched off or there is no device to play on.
    /// </summary>
    public static ISoundDevice Open(string soundsFolder, bool enabled, ILog log)
    {
        var names = ClipNames(soundsFolder);
        if (!enabled)
        {
            log.Info("audio: switched off; playing silently");
            return new SilentSoundDevice(names);
        }
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            log.Info("audio: no sound device found; playing silently");
            return new SilentSoundDevice(names);
        }
        var device = new RaylibSoundDevice(log);
        foreach (var name in names)
        {
            var sound = Raylib_cs.Raylib.LoadSound(Path.Combine(soundsFolder, name + ".wav"));
            if (sound.FrameCount == 0)
            {
                log.Error($"audio: could not load {Path.Combine(soundsFolder, name + ".wav")}");
                continue;
            }
            var voices = new Sound[VoicesPerClip];
            voices[0] = sound;
            for (var i = 1; i < voices.Length; i++) voices[i] = Raylib_cs.Raylib.LoadSoundAlias(sound);
            device.clips[name] = voices;
        }
        return device;
    }

    public bool HasClip(string name) => clips.ContainsKey(name);

    public void PlayOneShot(string name)
    {
        if (!clips.TryGetValue(name, out var voices))
        {
            if (reportedMissing.Add(name)) log.Error($"audio: no clip named \"{name}\"");
            return;
        }
        // A free voice if there is one; otherwise the one started longest ago gives way.
        var start = nextVoice.GetValueOrDefault(name);
        var pick = start;
        for (var i = 0; i < voices.Length; i++)
        {
            var v = (start + i) % voices.Length;
            if (!Raylib_cs.Raylib.IsSoundPlaying(voices[v])) { pick = v; break; }
        }
        Raylib_cs.Raylib.PlaySound(voices[pick]);
        nextVoice[name] = (pick + 1) % voices.Length;
    }

    public void Dispose()
    {
        foreach (var voices in clips.Values)
        {
            for (var i = 1; i < voices.Length; i++) Raylib_cs.Raylib.UnloadSoundAlias(voices[i]);
            Raylib_cs.Raylib.UnloadSound(voices[0]);
        }
        clips.Clear();
        if (Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.CloseAudioDevice();
    }
}
