using System.Numerics;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game;

/// <summary>
/// Lays out its screen before anything starts: picks the layout, sizes the stage, fits it between the banners,
/// and on the main screen starts the game.
/// </summary>
public sealed class DisplayManager : GameComponent, IScreenSetup
{
    public float mobWidth = 450;
    public float mobHeight = 800;
    public float webWidth = 800;
    public float webHeight = 600;
    public SceneObject stage = null!;

    private bool web;

    public void OnScreenCreated()
    {
        AdjustMob();
        Runtime.Resized += Refit;
        if (Runtime.Screens.ActiveName == "Main") Game.Init(Owner.Screen!);
    }

    public override void OnDestroy()
    {
        if (Owner.Screen is { } screen) screen.Runtime.Resized -= Refit;
    }

    public void AdjustMob()
    {
        web = false;
        Disable("WebUI");
        Active("MobUI");
        Stage.Rect.Size = new Vector2(mobWidth, mobHeight);
        Game.platform = "mob";
        Refit();
    }

    public void AdjustWebGL()
    {
        web = true;
        Disable("MobUI");
        Active("WebUI");
        Stage.Rect.Size = new Vector2(webWidth, webHeight);
        Game.platform = "web";
        Refit();
    }

    /// <summary>Fits the stage into the free window area between a top and a bottom banner of height adh.</summary>
    public static float MobScaleFactor(float w, float h, float mobWidth, float mobHeight, float adh)
    {
        var f = 1f - 2f * adh / h;
        return f * h / w < mobHeight / mobWidth ? f * h / mobHeight : w / mobWidth;
    }

    /// <summary>Hides and destroys every object of that name at or below the stage, shown or hidden.</summary>
    public void Disable(string name)
    {
        foreach (var o in Stage.SelfAndDescendants().Where(o => o.Name == name).ToList())
        {
            o.SetActive(false);
            o.Destroy();
        }
    }

    public void Active(string name)
    {
        foreach (var o in Stage.SelfAndDescendants().Where(o => o.Name == name).ToList())
            o.SetActive(true);
    }

    private SceneObject Stage => stage ?? throw new SceneException($"display manager \"{Owner.Path}\" ({Owner.Origin}) has no stage");

    private void Refit()
    {
        var screen = Owner.Screen;
        if (screen == null) return;
        var px = screen.PixelSize;
        // The browser layout scales its reference resolution to fit the window whole.
        screen.ScaleFactor = web
            ? MathF.Min(px.X / webWidth, px.Y / webHeight)
            : MobScaleFactor(px.X, px.Y, mobWidth, mobHeight, Game.adh);
    }
}
