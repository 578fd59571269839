using Microsoft.Win32.SafeHandles;
using Quillmarsh.Engine.Loading;

namespace Quillmarsh.Engine.Tests.Loading;

/// <summary>What the host's opener says of a file decides whether it is read; the refusals are the engine's own.</summary>
public class DataFileTests
{
    /// <summary>Opens files the ordinary way, says they are <paramref name="kind"/>, and keeps what it was asked for.</summary>
    private sealed class SayingOpener(FileKind? kind) : IFileOpener
    {
        public List<string> Opened { get; } = new();

        public SafeFileHandle OpenForRead(string path)
        {
            lock (Opened) Opened.Add(Path.GetFileName(path));
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }

        public FileKind? KindOf(SafeFileHandle handle) => kind;
    }

    [Theory]
    [InlineData(FileKind.Regular, null)]
    [InlineData(null, null)] // the system cannot say: a file that seeks is read
    [InlineData(FileKind.Folder, "not a regular file (a folder stands in its place)")]
    [InlineData(FileKind.Other, "not a regular file (a pipe or a device stands in its place)")]
    public void A_file_is_read_only_when_the_opener_finds_a_regular_one(FileKind? kind, string? refused)
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "text: 1\n");
            var files = new DataFile(new SayingOpener(kind));
            if (refused == null) Assert.Equal("text: 1\n", files.ReadAllText(path));
            else Assert.Equal(refused, Assert.Throws<IOException>(() => files.ReadAllText(path)).Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_screen_source_reads_its_scenes_and_sprites_through_the_opener_it_is_given()
    {
        var opener = new SayingOpener(FileKind.Regular);
        var source = YamlScreenSource.Open(LoaderFixtures.Folder("Good"), LoaderFixtures.NewRegistry(), new DataFile(opener));
        source.Build("Happy");
        Assert.Contains("ui.yaml", opener.Opened);
        Assert.Contains("Happy.yaml", opener.Opened);
        Assert.Contains("Stage.yaml", opener.Opened);

        var refusing = new DataFile(new SayingOpener(FileKind.Other));
        var e = Assert.Throws<Scene.SceneException>(() =>
            new YamlScreenSource(source.AssetsFolder, source.Registry, source.Sprites, refusing).Build("Happy"));
        Assert.Contains("not a regular file", e.Message);
    }
}
