using System.Numerics;
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Tests.Loading;

namespace Quillmarsh.Engine.Tests.Access;

/// <summary>A dial whose state is a number; its words are set by the test.</summary>
public sealed class WordDial : Component, IDescribesState
{
    public string eng = "";
    public string jpn = "";
    public string? kana;

    public Description StateWords => new(eng, jpn, kana);
}

/// <summary>A slot that says what it holds, or nothing while empty.</summary>
public sealed class TalkingSlot : Component, IDescribesItself
{
    public string holds = "";

    public Description? Describe() => holds.Length == 0 ? null : new Description($"Slot: {holds}", $"スロット：{holds}");
}

/// <summary>A region laid over another object in code, as a room view does.</summary>
public sealed class OverlayRegion : Component, IPointerClickHandler, IClickRegion
{
    public SceneObject? over;

    public SceneObject? RegionFor => over;

    public void OnPointerClick(Vector2 screenPoint) { }
}

/// <summary>Screens written into a fresh assets folder, one small file each, and a source over them.</summary>
internal sealed class DescribedScenes : IDisposable
{
    private readonly DirectoryInfo assets = Directory.CreateTempSubdirectory("quillmarsh-describe-");

    public DescribedScenes(params (string file, string text)[] files)
    {
        foreach (var (file, text) in files)
        {
            var full = Path.Combine(assets.FullName, "scenes", file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
    }

    public YamlScreenSource Source(bool require = false, Func<string, bool>? optional = null, Action<string>? warn = null)
    {
        var open = YamlScreenSource.Open(assets.FullName,
            LoaderFixtures.NewRegistry().Register<WordDial>().Register<TalkingSlot>().Register<OverlayRegion>());
        return new YamlScreenSource(open.AssetsFolder, open.Registry, open.Sprites)
        {
            RequireDescriptions = require,
            DescriptionsOptional = optional ?? (_ => false),
            Warn = warn,
        };
    }

    public void Dispose() => assets.Delete(recursive: true);
}
