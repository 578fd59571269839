using Quillmarsh.Engine.Access;

namespace Quillmarsh.Game.UI;

/// <summary>
/// One setting of the access panel: its button's name, what it is called in each language, the value it shows
/// and what a tap does to the settings.
/// </summary>
public sealed record AccessPanelRow(string Name, string Jpn, string Eng, Func<AccessSettings, Game, string> Value,
    Action<AccessSettings> Tap);
