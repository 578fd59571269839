using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Ads;

/// <summary>A full-window ad closes on the back key, as its close control does.</summary>
internal sealed class CloseOnBack : Component, IBackHandler
{
    public Action close = () => { };

    public bool OnBack()
    {
        close();
        return true;
    }
}
