using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Tweens;

namespace Quillmarsh.Game.Screens;

/// <summary>Shows "Now Loading" with cycling dots while the main screen is built in the background.</summary>
public class Loading : GameComponent
{
    public Text waitText = null!;
    public Tween? tween;

    public override void Start()
    {
        Wait(0);
        LoadScene();
    }

    public override void OnDestroy() => tween?.Kill();

    /// <summary>One step of the dots; it stops once the main screen has replaced this one.</summary>
    public void Wait(int count) => tween = WaitingDots.Next(this, waitText, "Now Loading\n", count, () => waitText.IsDestroyed, Wait);

    /// <summary>The engine switches to "Main" by itself once it is built; nothing here waits for it.</summary>
    public void LoadScene() => Runtime.Screens.LoadInBackground("Main");
}
