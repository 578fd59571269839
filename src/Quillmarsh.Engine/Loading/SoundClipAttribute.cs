namespace Quillmarsh.Engine.Loading;

/// <summary>
/// Marks a string (or string array/list) field that names sound clips: the loader checks every name against the
/// clips under assets/sounds, so a misspelt sound fails at load rather than staying silent in play.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SoundClipAttribute : Attribute
{
}
