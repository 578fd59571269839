using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>
/// One setting of the access panel: its button's name, what it is called (with the kana the Japanese voice reads),
/// the value it shows as the settings stand and what a tap does to them.
/// </summary>
public sealed record AccessPanelRow(string Name, Description Label, Func<AccessSettings, Description> Value,
    Action<AccessSettings> Tap);
