using System.Runtime.CompilerServices;

namespace Quillmarsh.Testing;

/// <summary>A test on a <see cref="PrivateDesktop"/>; skipped, with the reason, where D-Bus or the accessibility bus is missing.</summary>
public sealed class AtSpiFactAttribute : FactAttribute
{
    public AtSpiFactAttribute([CallerMemberName] string test = "") => this.SkipUnless(test, PrivateDesktop.Missing());
}

/// <summary>A test whose client is pyatspi in Debian's python, on a <see cref="PrivateDesktop"/>; skipped, with the reason, where any of it is missing.</summary>
public sealed class PyAtspiFactAttribute : FactAttribute
{
    public PyAtspiFactAttribute([CallerMemberName] string test = "") => this.SkipUnless(test, PrivateDesktop.MissingPyAtspi());
}
