/*
 * Steps one image through its sprites by a chain of delayed calls, forwards from Play or backwards
 * from Reverse. Init has to come first, as it sets the rect, image and positions that Rec uses.
 * Rec shows a page and schedules the next until it runs off an end, where Finish lifts the freeze
 * and calls the caller's action.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>A frame-by-frame animation on one image; taps on the stage are blocked while it runs.</summary>
public sealed class Flipbook : GameComponent
{
    public Sprite[] sprites = Array.Empty<Sprite>();

    /// <summary>
    /// The index of the picture shown, or -1 while none is.
    /// </summary>
    private int page = -1;
    private RectTransform? rect;
    private Image? image;
    private float interval;
    private Action? finish;
    private Vector2[] positions = Array.Empty<Vector2>();

    public int Page => page;

    /// <summary><paramref name="positions"/> holds x0, y0, x1, y1 … : where each picture is shown.</summary>
    public void Init(int[] positions)
    {
        if (positions.Length < 2 * sprites.Length)
            throw new SceneException($"flipbook \"{Owner.Path}\": {sprites.Length} pictures need {2 * sprites.Length} position values, got {positions.Length}");
        page = -1;
        rect = Rect;
        image = Owner.GetRequiredComponent<Image>();
        this.positions = new Vector2[positions.Length / 2];
        for (var k = 0; k < this.positions.Length; k++)
            this.positions[k] = new Vector2(positions[2 * k], positions[2 * k + 1]);
        rect.Size = Vector2.Zero;
    }

    public void Play(float interval, Action? finish)
    {
        Game.Freeze();
        this.interval = interval;
        this.finish = finish;
        Rec(+1);
    }

    public void Reverse(float interval, Action? finish)
    {
        Game.Freeze();
        this.interval = interval;
        this.finish = finish;
        // Rec steps before it shows, so the last picture counts as already up: with 3 sprites,
        // pages 1 and 0 follow.
        page = sprites.Length - 1;
        Rec(-1);
    }

    public void Finish()
    {
        // Resumed first, so a Freeze made by the action stays in force.
        Game.Resume();
        finish?.Invoke();
    }

    public bool Played() => page != -1;

    private void Rec(int d)
    {
        page += d;
        if (page < 0)
        {
            page = -1;
            rect!.Size = Vector2.Zero;
            Runtime.Tweens.DelayedCall(interval, Finish);
            return;
        }
        // Past the end the last picture stays up and page stays on it, so Played remains true.
        if (page >= sprites.Length)
        {
            page = sprites.Length - 1;
            Finish();
            return;
        }
        var sprite = sprites[page];
        image!.sprite = sprite;
        rect!.AnchoredPosition = positions[page];
        rect.Size = new Vector2(sprite.width, sprite.height);
        Runtime.Tweens.DelayedCall(interval, () => Rec(d));
    }
}
