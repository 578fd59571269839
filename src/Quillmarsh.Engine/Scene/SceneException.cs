namespace Quillmarsh.Engine.Scene;

/// <summary>An error of the content: a missing object, a bad reference, a malformed scene file.</summary>
public class SceneException : Exception
{
    public SceneException(string message) : base(message) { }
    public SceneException(string message, Exception inner) : base(message, inner) { }
}
