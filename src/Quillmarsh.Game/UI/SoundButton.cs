using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>The mute switch on screen: toggles <see cref="Game.mute"/> and shows the icon of the state.</summary>
public sealed class SoundButton : GameComponent, IDescribesState, IAccessibleKind
{
    /// <summary>Shown while sound is on.</summary>
    public SceneObject? sound;

    /// <summary>Shown while sound is muted.</summary>
    public SceneObject? mute;

    public override void Awake() => Owner.GetComponent<Button>()?.AddListener(Click);

    public override void Start() => ShowState();

    public void Click()
    {
        Game.mute = !Game.mute;
        ShowState();
    }

    public AccessibleRole Role => AccessibleRole.ToggleButton;

    public bool? Checked => !Game.mute;

    public Description StateWords => Game.mute
        ? new Description("the sound is off", "音はオフ", "おとわ おふ")
        : new Description("the sound is on", "音はオン", "おとわ おん");

    private void ShowState()
    {
        sound?.SetActive(!Game.mute);
        mute?.SetActive(Game.mute);
    }
}
