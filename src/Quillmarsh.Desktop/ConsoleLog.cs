using Quillmarsh.Engine.Services;

namespace Quillmarsh.Desktop;

/// <summary>Information to standard output, errors to standard error.</summary>
public sealed class ConsoleLog : ILog
{
    public bool Quiet { get; set; }
    public void Info(string line) { if (!Quiet) Console.Out.WriteLine(line); }
    public void Error(string line) => Console.Error.WriteLine(line);
}
