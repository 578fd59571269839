namespace Quillmarsh.Engine;

/// <summary>
/// Why the engine's reflection holds in a trimmed build of the game. It looks only at component types and at the
/// types of their public fields. Components live in the engine and the game, whose assemblies the trimmed build
/// keeps whole (TrimmerRootAssembly in the game's project); the framework types their fields hold (lists,
/// dictionaries, arrays) are made by the game's own code as well, so their constructors stay. The packaged game's
/// tests play it through and draw every picture of the tour, checked against the development build.
/// </summary>
internal static class Trimming
{
    public const string KeptWhole = "Only component types and their fields' types are reflected over; the game keeps those whole when trimmed (see Trimming).";
}
