namespace Quillmarsh.Engine.Input;

/// <summary>
/// A layer that takes the back key for itself while it is shown (a full-window ad closes on it): the key then never
/// reaches the screen under it.
/// </summary>
public interface IBackHandler
{
    /// <returns>True when the back press was taken.</returns>
    bool OnBack();
}
