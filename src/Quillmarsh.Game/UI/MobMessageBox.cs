namespace Quillmarsh.Game.UI;

/// <summary>The phone layout's plain message line.</summary>
public sealed class MobMessageBox : MessageBox
{
}
