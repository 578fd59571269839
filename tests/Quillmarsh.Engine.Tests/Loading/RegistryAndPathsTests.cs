/*
 * Covers two lookups the loader depends on: component types by name in ComponentRegistry, and the
 * assets folder through AssetPaths. The folder tests use a small made-up repository in a temporary
 * directory, and then the real one around the test binaries.
 */
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Tests.Loading;

public class RegistryAndPathsTests
{
    /// <summary>
    /// Left.Widget and Right.Widget share the simple name that the registry uses as its key, which
    /// is what makes them clash.
    /// </summary>
    public static class Left { public sealed class Widget : Component { } }
    public static class Right { public sealed class Widget : Component { } }
    public abstract class Partial : Component { }

    [Fact]
    public void The_registry_knows_the_engine_components_and_refuses_a_clash_of_names()
    {
        var registry = new ComponentRegistry();
        foreach (var name in new[] { "Image", "Text", "ShapeGraphic", "InvisibleGraphic", "PanelGroup", "Button" })
            Assert.True(registry.TryGet(name, out _), name);

        // Registering the same type again is accepted. Only a different type under a taken name is
        // refused.
        registry.Register<Left.Widget>().Register<Left.Widget>();
        Assert.True(registry.TryGet("Widget", out var t) && t == typeof(Left.Widget));
        Assert.Throws<InvalidOperationException>(() => registry.Register<Right.Widget>());
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(Partial)));
    }

    [Fact]
    public void Registering_an_assembly_takes_its_usable_components()
    {
        // The scan meets Image, which a new registry already holds, and must not treat it as a
        // clash.
        var registry = new ComponentRegistry().RegisterAssembly(typeof(Image).Assembly);
        Assert.True(registry.TryGet("Image", out _));
        Assert.False(registry.TryGet("Graphic", out _));
    }

    [Fact]
    public void The_assets_folder_is_found_beside_the_solution_or_where_the_variable_says()
    {
        var dir = Directory.CreateTempSubdirectory("qm-assets-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, AssetPaths.SolutionFile), "<Solution />");
            var assets = Directory.CreateDirectory(Path.Combine(dir.FullName, "assets")).FullName;
            var bin = Directory.CreateDirectory(Path.Combine(dir.FullName, "src", "Game", "bin", "Debug")).FullName;
            var elsewhere = Directory.CreateDirectory(Path.Combine(dir.FullName, "elsewhere")).FullName;

            // The start folder lies four levels below the solution file, so the search has to
            // climb.
            Assert.Equal(assets, AssetPaths.FindAssets(null, bin));
            Assert.Equal(elsewhere, AssetPaths.FindAssets(elsewhere, bin));
            // A folder named outright but missing must throw, even though the search from bin
            // would have succeeded.
            Assert.Throws<DirectoryNotFoundException>(() => AssetPaths.FindAssets(Path.Combine(dir.FullName, "missing"), bin));
            // The made-up repository lies below the temp path and the search only goes up, so
            // nothing is found. This needs a machine with no solution file of that name in the
            // temp folder or above it.
            Assert.Throws<DirectoryNotFoundException>(() => AssetPaths.FindAssets(null, Path.GetTempPath()));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_test_run_finds_the_repository_assets()
    {
        // Works only while the test binaries are built somewhere inside the repository.
        var assets = AssetPaths.FindAssets(null, AppContext.BaseDirectory);
        Assert.True(File.Exists(Path.Combine(assets, "..", AssetPaths.SolutionFile)));
    }
}
