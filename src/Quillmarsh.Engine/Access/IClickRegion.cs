using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Access;

/// <summary>
/// A click handler made in code to take the taps of another object (a region laid over a thing in a room view):
/// it is described by that object.
/// </summary>
public interface IClickRegion
{
    SceneObject? RegionFor { get; }
}
