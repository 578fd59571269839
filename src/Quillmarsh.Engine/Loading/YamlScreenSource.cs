using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;

namespace Quillmarsh.Engine.Loading;

/// <summary>
/// Screens from assets/scenes/&lt;Name&gt;.yaml (format: docs/SCENES.md). Every build reads the files afresh and
/// validates as it goes; the first fault throws one <see cref="SceneException"/> naming the file, the line and the
/// object path, and no part of the screen is returned. Safe to call from background loads.
/// </summary>
public sealed class YamlScreenSource : IScreenSource
{
    private readonly string displayBase;

    /// <param name="files">How the scene files are read; plain System.IO by default.</param>
    public YamlScreenSource(string assetsFolder, ComponentRegistry registry, SpriteLibrary sprites, DataFile? files = null)
    {
        Files = files ?? DataFile.Managed;
        AssetsFolder = Path.GetFullPath(assetsFolder).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        ScenesFolder = Path.Combine(AssetsFolder, "scenes");
        displayBase = Path.GetDirectoryName(AssetsFolder) ?? AssetsFolder;
        Registry = registry;
        Sprites = sprites;
    }

    /// <summary>A source over an assets folder with its sprites read from assets/sprites.</summary>
    public static YamlScreenSource Open(string assetsFolder, ComponentRegistry registry, DataFile? files = null)
    {
        var full = Path.GetFullPath(assetsFolder).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return new YamlScreenSource(full, registry, SpriteLibrary.Load(Path.Combine(full, "sprites"), Path.GetDirectoryName(full), files), files);
    }

    public string AssetsFolder { get; }
    public string ScenesFolder { get; }
    public ComponentRegistry Registry { get; }
    public SpriteLibrary Sprites { get; }
    public DataFile Files { get; }

    /// <summary>
    /// Refuse a screen where something a tap could act on, the screen itself or a view it includes has no
    /// <c>describe</c>. Off for the engine's own small test screens.
    /// </summary>
    public bool RequireDescriptions { get; init; }

    /// <summary>
    /// Objects (by their "file:line") whose missing words are only reported through <see cref="Warn"/>: for files
    /// whose texts are still being written.
    /// </summary>
    public Func<string, bool> DescriptionsOptional { get; init; } = _ => false;

    /// <summary>Where faults that do not refuse the screen are reported.</summary>
    public Action<string>? Warn { get; init; }

    /// <summary>The names of the clips in assets/sounds (file names without ".wav"), each checked to be playable.</summary>
    /// <exception cref="SceneException">a clip cannot be read or is no WAV the game can play</exception>
    public IReadOnlySet<string> Sounds => sounds ??= ReadSounds();

    private IReadOnlySet<string>? sounds;

    private IReadOnlySet<string> ReadSounds()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in AssetPaths.SoundClipNames(AssetsFolder))
        {
            var file = Path.Combine(AssetsFolder, "sounds", name + ".wav");
            byte[] bytes;
            try
            {
                bytes = Files.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new SceneException($"{Display(file)}: the sound file cannot be read: {e.Message}", e);
            }
            if (WavCheck.Problem(bytes) is { } problem)
                throw new SceneException($"{Display(file)}: not a sound the game can play: {problem}");
            names.Add(name);
        }
        return names;
    }

    public SceneObject Build(string screenName) => new ScreenBuilder(this).Build(screenName);

    internal string ScreenFile(string screenName)
    {
        if (screenName.Length == 0 || screenName.Contains('/') || screenName.Contains('\\') || screenName.Contains(".."))
            throw new SceneException($"\"{screenName}\" is not a screen name");
        return Path.Combine(ScenesFolder, screenName + ".yaml");
    }

    internal string Display(string fullPath) => AssetPaths.Display(fullPath, displayBase);
}
