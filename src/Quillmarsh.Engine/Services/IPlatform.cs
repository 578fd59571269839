namespace Quillmarsh.Engine.Services;

/// <summary>What the game asks of the device beyond drawing and sound.</summary>
public interface IPlatform
{
    /// <summary>Opens an http or https address in the user's browser; anything else is refused and logged.</summary>
    void OpenUrl(string url);

    /// <summary>
    /// An address handed to <see cref="OpenUrl"/> did not open (refused, no opener, the opener gave up), so the game
    /// can tell the player. It may be raised on another thread, and some time after the call.
    /// </summary>
    event Action<string>? OpenUrlFailed;

    /// <summary>Ends the app at the end of the current frame.</summary>
    void Quit();

    bool QuitRequested { get; }

    /// <summary>The device's UI language as an ISO 639 two-letter code ("ja", "en", ...).</summary>
    string DeviceLanguage { get; }

    bool InternetReachable { get; }

    /// <summary>A uniform random number in [0, 1).</summary>
    float RandomValue();
}
