using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Tweens;

namespace Quillmarsh.Game.Screens;

/// <summary>The waiting sign of the counter and the loading screen: one dot more every 0.25 s up to three, then back to its start.</summary>
public static class WaitingDots
{
    /// <summary>Schedules the step after <paramref name="count"/> dots; <paramref name="wait"/> schedules the one after it.</summary>
    public static Tween Next(Component owner, Text text, string start, int count, Func<bool> gone, Action<int> wait) =>
        owner.Runtime.Tweens.DelayedCall(0.25, () =>
        {
            if (gone()) return;
            if (count < 3)
            {
                text.text += ".";
                wait(count + 1);
            }
            else
            {
                text.text = start;
                wait(0);
            }
        }, owner);
}
