using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Loading;

/// <summary>What field values may refer to while one object (or one sprite) is read.</summary>
internal sealed class BindScope
{
    public BindScope(string where) => Where = where;

    /// <summary>The object path or sprite name that error messages name.</summary>
    public string Where { get; }

    /// <summary>Where sprite names are looked up; null where sprites cannot be named.</summary>
    public SpriteLibrary? Sprites { get; init; }

    /// <summary>Collects object references to resolve once the whole tree exists; null where references are not allowed.</summary>
    public List<PendingReference>? References { get; init; }

    /// <summary>The clip names under assets/sounds; null where sounds are not checked.</summary>
    public IReadOnlySet<string>? Sounds { get; init; }

    /// <summary>The object that "./" and "../" paths start from.</summary>
    public SceneObject? Owner { get; init; }
}
