using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Screens;

namespace Quillmarsh.Game;

/// <summary>What the executable needs to run the game: its component types and its screens.</summary>
public static class GameSetup
{
    /// <summary>Makes every public component of the game nameable in scene files.</summary>
    public static ComponentRegistry RegisterComponents(ComponentRegistry registry) =>
        registry.RegisterAssembly(typeof(Game).Assembly);

    /// <summary>
    /// The game's screens, read from assets/scenes with the sprites of assets/sprites. Everything a tap could act
    /// on must be described, so the game can be played by ear.
    /// </summary>
    public static YamlScreenSource CreateScreenSource(string assetsFolder, DataFile? files = null)
    {
        var open = YamlScreenSource.Open(assetsFolder, RegisterComponents(new ComponentRegistry()), files);
        return new YamlScreenSource(open.AssetsFolder, open.Registry, open.Sprites, files) { RequireDescriptions = true };
    }
}
