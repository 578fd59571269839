using Quillmarsh.Engine.Hosting;

namespace Quillmarsh.Game.Tests;

/// <summary>The game of a bare headless host, for tests that build their own screens.</summary>
internal static class HostGame
{
    extension(HeadlessHost host)
    {
        public global::Quillmarsh.Game.Game Game => global::Quillmarsh.Game.Game.Of(host.Runtime);
    }
}
