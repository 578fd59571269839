/*
 * Maps screen names to builder functions and runs the matching one afresh on each Build; a name
 * without a builder throws SceneException.
 */
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Screens;

/// <summary>Screens built by code, for tests and tools.</summary>
public sealed class DelegateScreenSource : IScreenSource
{
    private readonly Dictionary<string, Func<SceneObject>> builders = new();

    public DelegateScreenSource Add(string name, Func<SceneObject> build)
    {
        // Adding a name again replaces its earlier builder.
        builders[name] = build;
        return this;
    }

    public SceneObject Build(string screenName) =>
        builders.TryGetValue(screenName, out var b) ? b() : throw new SceneException($"no screen named \"{screenName}\"");
}
