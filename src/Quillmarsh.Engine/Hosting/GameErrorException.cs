namespace Quillmarsh.Engine.Hosting;

/// <summary>An error the game logged on the headless host, where no logged error may pass unnoticed.</summary>
public sealed class GameErrorException(string logged) : Exception("game error: " + logged);
