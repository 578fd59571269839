using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Loading;

/// <summary>A path written in a field, resolved after the whole screen has been built.</summary>
internal sealed record PendingReference(DataScalar Node, string Where, string Field, SceneObject From, Type Type, Action<object?> Set);
