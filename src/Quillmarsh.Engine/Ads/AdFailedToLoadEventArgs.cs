namespace Quillmarsh.Engine.Ads;

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;

    /// <summary>Why nothing was served ("No fill", "Network error: ...").</summary>
    public string Message { get; }
}
