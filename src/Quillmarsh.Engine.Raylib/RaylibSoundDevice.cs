using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Services;
using Raylib_cs;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// WAV clips from one folder, each loaded once; the same clip overlaps itself (fast taps on a dial) through
/// aliases sharing its samples, added as they are needed (<see cref="VoicePool{T}"/>), so no playing sound is cut off.
/// </summary>
public sealed class RaylibSoundDevice : ISoundDevice, IDisposable
{
    private readonly Dictionary<string, VoicePool<Sound>> clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly ILog log;

    private RaylibSoundDevice(ILog log) => this.log = log;

    /// <summary>
    /// Opens the sound device and loads every clip. Returns a silent device, after one log line, when audio is
    /// switched off or there is no device to play on.
    /// </summary>
    public static ISoundDevice Open(string soundsFolder, bool enabled, ILog log)
    {
        var names = AssetPaths.ClipNamesIn(soundsFolder);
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
            var file = Path.Combine(soundsFolder, name + ".wav");
            // A file that is no playable WAV is refused with its name when the scene data asks for its clip.
            if (!Playable(file)) continue;
            var sound = Raylib_cs.Raylib.LoadSound(file);
            if (sound.FrameCount == 0)
            {
                log.Error($"audio: could not load {file}");
                continue;
            }
            device.clips[name] = new VoicePool<Sound>(sound, Raylib_cs.Raylib.LoadSoundAlias, v => Raylib_cs.Raylib.IsSoundPlaying(v));
        }
        return device;
    }

    private static bool Playable(string file)
    {
        try
        {
            return Loading.WavCheck.Problem(Quillmarsh.Desktop.DesktopFiles.Data.ReadAllBytes(file)) == null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public bool HasClip(string name) => clips.ContainsKey(name);

    public void PlayOneShot(string name)
    {
        if (!clips.TryGetValue(name, out var voices))
        {
            if (reportedMissing.Add(name)) log.Error($"audio: no clip named \"{name}\"");
            return;
        }
        if (voices.Free() is { } voice) Raylib_cs.Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        foreach (var pool in clips.Values)
        {
            for (var i = 1; i < pool.Voices.Count; i++) Raylib_cs.Raylib.UnloadSoundAlias(pool.Voices[i]);
            Raylib_cs.Raylib.UnloadSound(pool.Voices[0]);
        }
        clips.Clear();
        if (Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.CloseAudioDevice();
    }
}
