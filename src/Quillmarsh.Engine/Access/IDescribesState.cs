using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Access;

/// <summary>
/// A component whose current state can be put in words (a fan's direction, a wheel's letter): what fills
/// "{state}" in its object's description. Kana is required where the Japanese holds a kanji.
/// </summary>
public interface IDescribesState
{
    Description StateWords { get; }
}
