namespace Quillmarsh.Engine.Tweens;

public enum Ease
{
    /// <summary>The library default: a gentle ease-out.</summary>
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutSine,
    OutBack,
}
