namespace Quillmarsh.Engine.Loading;

/// <summary>
/// Marks a non-nullable field that the component fills itself (finding its object by name when it starts), so the
/// loader does not ask the scene data for it. Every other such field left at null is one the data must give.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SetInCodeAttribute : Attribute
{
}
