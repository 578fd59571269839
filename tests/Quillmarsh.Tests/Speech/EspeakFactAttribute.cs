using Quillmarsh.Engine.Desktop;

namespace Quillmarsh.Tests.Speech;

/// <summary>A test that runs the real espeak-ng; skipped, with the reason, where it is not installed.</summary>
public sealed class EspeakFactAttribute : FactAttribute
{
    public EspeakFactAttribute()
    {
        if (new EspeakProgram().Locate() == null) Skip = "needs espeak-ng (apt-get install espeak-ng)";
    }
}
