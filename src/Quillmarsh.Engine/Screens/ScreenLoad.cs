namespace Quillmarsh.Engine.Screens;

/// <summary>A screen being built in the background; the runtime switches to it when it is ready.</summary>
public sealed class ScreenLoad
{
    internal ScreenLoad(string name) => Name = name;

    public string Name { get; }
    public bool IsDone { get; internal set; }
    public Exception? Error { get; internal set; }
}
