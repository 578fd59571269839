using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Ads;

/// <summary>
/// Keeps a label of a house creative on one line of its rectangle, whatever the window's width: the text first
/// shrinks, down to a smallest size, and only then loses its end to an ellipsis. Refits when the width changes.
/// </summary>
/// <remarks>
/// The font's advances are not known on this side of the renderer, so a generous estimate per character stands in
/// (a full em for kana, kanji and full-width forms, about half an em for Latin letters, bold). It errs on the wide
/// side: a fitted line may end a little short of the edge, but never runs past it.
/// </remarks>
internal sealed class OneLineFit : Component
{
    public const string Ellipsis = "…";

    public string fullText = "";
    public float maxSize = 12;
    public float minSize = 9;
    private float fittedWidth = -1;

    public override void Start() => Refit();

    public override void Update() => Refit();

    private void Refit()
    {
        var width = Rect.ScreenBounds().Width;
        if (width == fittedWidth || Owner.GetComponent<Text>() is not { } label) return;
        fittedWidth = width;
        (label.text, label.fontSize) = Fit(fullText, width, maxSize, minSize);
        label.wrap = false;
    }

    /// <summary>The text and font size that put <paramref name="text"/> on one line of <paramref name="width"/> pixels.</summary>
    public static (string Text, float Size) Fit(string text, float width, float maxSize, float minSize)
    {
        var ems = Ems(text);
        if (ems <= 0 || width <= 0) return (text, maxSize);
        // A short banner can ask for less than the smallest size: then that is the smallest.
        var floor = MathF.Min(minSize, maxSize);
        var size = MathF.Min(maxSize, width / ems);
        if (size >= floor) return (text, size);
        var room = width / floor - Ems(Ellipsis);
        var cut = text.Length;
        while (cut > 0 && Ems(text[..cut]) > room) cut--;
        return (text[..cut].TrimEnd() + Ellipsis, floor);
    }

    /// <summary>The estimated width of a line of bold text, in ems.</summary>
    public static float Ems(string text)
    {
        var ems = 0f;
        foreach (var c in text) ems += Em(c);
        return ems * 1.06f;
    }

    private static float Em(char c)
    {
        if (c >= '\u2E80' || c == '…') return 1f;
        if (c == ' ') return 0.26f;
        if ("iljtfrI.,:;!'|()".Contains(c)) return 0.36f;
        if (char.IsUpper(c) || c == 'm' || c == 'w') return 0.76f;
        return 0.6f;
    }
}
