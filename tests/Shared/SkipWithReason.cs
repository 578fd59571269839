namespace Quillmarsh.Testing;

/// <summary>
/// At its default verbosity dotnet test names a skipped test but not why it was skipped: a test skipped for a missing
/// tool or setting carries the reason in its name, so every run says it.
/// </summary>
internal static class SkipWithReason
{
    /// <param name="test">the test method's name (the attribute's [CallerMemberName])</param>
    /// <param name="reason">why it cannot run here; null when it can</param>
    public static void SkipUnless(this FactAttribute fact, string test, string? reason)
    {
        if (reason == null) return;
        fact.Skip = reason;
        fact.DisplayName = $"{test} (skipped: {reason})";
    }
}
