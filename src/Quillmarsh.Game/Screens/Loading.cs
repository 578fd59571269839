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

    public void Wait(int count)
    {
        tween = Runtime.Tweens.DelayedCall(0.25, () =>
        {
            // The main screen has replaced this one.
            if (waitText.IsDestroyed) return;
            if (count < 3)
            {
                waitText.text += ".";
                Wait(count + 1);
            }
            else
            {
                waitText.text = "Now Loading\n";
                Wait(0);
            }
        }, this);
    }

    /// <summary>The engine switches to "Main" by itself once it is built; nothing here waits for it.</summary>
    public void LoadScene() => Runtime.Screens.LoadInBackground("Main");
}
