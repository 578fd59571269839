using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Quillmarsh.Engine.Loading;

namespace Quillmarsh.Bench;

/// <summary>
/// Building the 2,000-object screen from one scene file (parse, validate, bind, resolve), and reading the game's
/// own sprite files, which happens before the first frame.
/// </summary>
[MemoryDiagnoser]
public class LoadBench
{
    private string assets = "";
    private YamlScreenSource source = null!;
    private string spritesFolder = "";

    [GlobalSetup]
    public void Setup()
    {
        assets = Directory.CreateTempSubdirectory("qm-load-").FullName;
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        Directory.CreateDirectory(Path.Combine(assets, "sprites"));
        File.WriteAllText(Path.Combine(assets, "sprites", "bench.yaml"),
            "- name: Dot\n  width: 10\n  height: 10\n  shapes:\n    - {kind: ellipse, x: 0, y: 0, w: 10, h: 10, fill: \"#336699\"}\n");
        var sb = new StringBuilder("children:\n");
        for (var p = 0; p < 40; p++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"  - name: Panel{p}\n    rect: {{size: [400, 700]}}\n    panel: true\n    image: \"#E6E6E6\"\n    children:\n");
            for (var i = 0; i < 49; i++)
            {
                sb.Append(CultureInfo.InvariantCulture, $"      - name: Item{i}\n        rect: {{pos: [{(i % 7) * 50 - 150}, {(i / 7) * 60 - 180}], size: [40, 30], rotation: {(i % 5 == 0 ? 15 : 0)}}}\n");
                if (i % 3 == 0) sb.Append(CultureInfo.InvariantCulture, $"        text: {{text: \"ドア {i}\", fontSize: 14}}\n");
                else sb.Append("        image: Dot\n");
                if (i % 4 == 0) sb.Append("        button: true\n");
            }
        }
        File.WriteAllText(Path.Combine(assets, "scenes", "Big.yaml"), sb.ToString());
        source = YamlScreenSource.Open(assets, new ComponentRegistry());
        spritesFolder = Path.Combine(AssetPaths.FindAssets(), "sprites");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(assets, true);

    [Benchmark]
    public int BuildFromFile() => source.Build("Big").Children.Count;

    [Benchmark]
    public int SpritesFromAssets() => SpriteLibrary.Load(spritesFolder).Count;
}
