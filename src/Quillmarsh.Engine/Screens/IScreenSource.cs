using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Screens;

/// <summary>Builds the object tree of a screen by name. Must be safe to call from a background thread.</summary>
public interface IScreenSource
{
    /// <summary>The root of the new screen's tree, with its components attached but not yet awake.</summary>
    /// <exception cref="SceneException">the screen's data is missing or malformed</exception>
    SceneObject Build(string screenName);
}
