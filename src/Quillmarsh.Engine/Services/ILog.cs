/*
 * Lets callers log plain or error lines without knowing their destination.
 */
namespace Quillmarsh.Engine.Services;

public interface ILog
{
    void Info(string line);
    void Error(string line);
}
