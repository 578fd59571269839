using Quillmarsh.Engine.Accessibility;

namespace Quillmarsh.Engine.Services;

/// <summary>No accessibility bus (or no assistive technology on it): nothing is built, nothing is published.</summary>
public sealed class NoAccessibility : IAccessibility
{
    public bool ScreenReaderOn => false;
    public bool Active => false;
    public void Start(IAccessibleRequests requests) { }
    public void Publish(AccessibleFrame frame) { }
}
