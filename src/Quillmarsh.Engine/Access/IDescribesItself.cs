using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Access;

/// <summary>
/// A component that knows its own words, made from what it holds at the moment (an inventory slot and its item).
/// Its object needs no description in the data; null means it has nothing to say right now.
/// </summary>
public interface IDescribesItself
{
    Description? Describe();
}
