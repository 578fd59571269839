using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Desktop;

/// <summary>Where the desktop has no accessibility bus the game can serve: nothing is built, nothing is published.</summary>
public sealed class NoAccessibility : IAccessibility
{
    public bool ScreenReaderOn => false;
    public bool Active => false;
    public void Start(IAccessibleRequests requests) { }
    public void Publish(AccessibleFrame frame) { }
}
