namespace Quillmarsh.Engine.Hosting;

/// <summary>
/// What ended the game: broken data found at any moment, or a screen that could not be built or started.
/// <see cref="Line"/> is all the player is shown: for data it names the file and the line.
/// </summary>
public sealed class FatalError(string line, Exception error)
{
    public string Line { get; } = line;
    public Exception Error { get; } = error;
}
