using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Hosting.Doubles;

/// <summary>A bus with a screen reader on it, for tests: keeps every frame published and acts as a client would.</summary>
public sealed class RecordingAccessibility : IAccessibility
{
    private readonly List<AccessibleFrame> frames = new();

    public RecordingAccessibility(bool screenReaderOn = true) => ScreenReaderOn = screenReaderOn;

    public bool ScreenReaderOn { get; }
    /// <summary>A listener on the bus; false stands for a desktop where assistive technology is off.</summary>
    public bool Active { get; set; } = true;

    /// <summary>How many times the engine started serving.</summary>
    public int Starts { get; private set; }

    /// <summary>The engine's side of the requests, once started: call it as a client of the bus would.</summary>
    public IAccessibleRequests? Requests { get; private set; }

    public IReadOnlyList<AccessibleFrame> Frames => frames;

    /// <summary>The tree as last published.</summary>
    public AccessibleTree? Tree => frames.Count == 0 ? null : frames[^1].Tree;

    /// <summary>Every event published so far, in order.</summary>
    public IEnumerable<AccessibleEvent> Events => frames.SelectMany(f => f.Events);

    public void Start(IAccessibleRequests requests)
    {
        Requests = requests;
        Starts++;
    }

    public void Publish(AccessibleFrame frame) => frames.Add(frame);
}
