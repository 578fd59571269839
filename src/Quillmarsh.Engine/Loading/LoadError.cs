using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Loading;

/// <summary>The one shape of every loading error: "file:line: object/path: what is wrong".</summary>
internal static class LoadError
{
    public static SceneException At(DataNode node, string where, string message) => At(node.File, node.Line, where, message);

    public static SceneException At(string file, int line, string where, string message) =>
        new(where.Length == 0 ? $"{file}:{line}: {message}" : $"{file}:{line}: {where}: {message}");
}
