namespace Quillmarsh.Engine.Scene;

/// <summary>A component that lays out its screen: called once after every Awake and before any Start.</summary>
public interface IScreenSetup
{
    void OnScreenCreated();
}
