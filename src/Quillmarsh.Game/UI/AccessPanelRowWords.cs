using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>What a setting's button says when it is focused: the setting and its value now ("Text size: 1.5 times").</summary>
public sealed class AccessPanelRowWords : Component, IDescribesItself
{
    public AccessPanelRow? row;

    public Description? Describe()
    {
        if (row == null || Owner.Screen is not { } screen) return null;
        var label = row.Label;
        var value = row.Value(screen.Runtime.Access.Settings);
        return new Description($"{label.Eng}: {value.Eng.Replace("×", " times", StringComparison.Ordinal)}",
            $"{label.Jpn}、{value.Jpn}", $"{label.Kana ?? label.Jpn}、{value.Kana ?? value.Jpn}");
    }
}
