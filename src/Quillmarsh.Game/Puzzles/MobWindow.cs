namespace Quillmarsh.Game.Puzzles;

/// <summary>The input window of the phone layout.</summary>
public class MobWindow : Window
{
    public override void Close()
    {
        Owner.SetActive(false);
        base.Close();
    }

    public override void Show(string name)
    {
        Owner.SetActive(true);
        base.Show(name);
    }
}
