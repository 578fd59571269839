using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>
/// What a setting's button says when it is focused: the setting and its value now ("Text size: 1.5 times"). To a
/// screen reader an on/off setting is a switch and a stepped one a dial (the voice's pace a slider), its value the
/// words the row shows.
/// </summary>
public sealed class AccessPanelRowWords : Component, IDescribesItself, IAccessibleKind
{
    public AccessPanelRow? row;

    public Description? Describe()
    {
        if (row == null || Owner.Screen is not { } screen) return null;
        var label = row.Label;
        var value = row.Value(screen.Runtime.Access.Settings);
        return new Description($"{label.Eng}: {Read(value.Eng)}",
            $"{label.Jpn}、{value.Jpn}", $"{label.Kana ?? label.Jpn}、{value.Kana ?? value.Jpn}");
    }

    public AccessibleRole Role => row switch
    {
        { IsOn: not null } => AccessibleRole.ToggleButton,
        { Range: not null, IsSlider: true } => AccessibleRole.Slider,
        { Range: not null } => AccessibleRole.SpinButton,
        _ => AccessibleRole.PushButton,
    };

    public bool? Checked => row?.IsOn is { } on && Settings is { } settings ? on(settings) : null;

    public AccessibleValue? Value
    {
        get
        {
            if (row?.Range is not { } range || Settings is not { } settings || Owner.Screen is not { } screen) return null;
            var (at, min, max, step) = range(settings);
            var language = Game.Of(screen.Runtime).language;
            var words = row.Value(settings).Spoken(language);
            return new AccessibleValue(at, min, max, step, language == "jpn" ? words : Read(words));
        }
    }

    private AccessSettings? Settings => Owner.Screen?.Runtime.Access.Settings;

    /// <summary>A size as it is said: "1.5×" is "1.5 times".</summary>
    private static string Read(string english) => english.Replace("×", " times", StringComparison.Ordinal);
}
