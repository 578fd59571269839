using System.Runtime.CompilerServices;
using Quillmarsh.Desktop;

namespace Quillmarsh.Testing;

/// <summary>A test that runs the real espeak-ng; skipped, with the reason, where it is not installed.</summary>
public sealed class EspeakFactAttribute : FactAttribute
{
    public EspeakFactAttribute([CallerMemberName] string test = "") =>
        this.SkipUnless(test, new EspeakProgram().Locate() == null ? "needs espeak-ng (apt-get install espeak-ng)" : null);
}
