/*
 * Checks that FontSet refuses a damaged font folder with a single SceneException naming the file
 * at fault. Each case builds a temporary folder with good copies of both fonts, spoils one of
 * them, and compares the whole message.
 */
using Quillmarsh.Engine.Raylib;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Tests;

public class FontSetTests
{
    [Theory]
    [InlineData(FontSet.RegularFile, null, "the font file is missing")]
    [InlineData(FontSet.BoldFile, null, "the font file is missing")]
    [InlineData(FontSet.BoldFile, "not a font", "not a font file this game can read")]
    [InlineData(FontSet.RegularFile, "", "not a font file this game can read")]
    [InlineData(FontSet.BoldFile, "fifo", "the font file cannot be read: not a regular file (a pipe or a device stands in its place)")]
    public void A_missing_or_broken_font_is_one_error_naming_the_file(string file, string? content, string problem)
    {
        var dir = Directory.CreateTempSubdirectory("quillmarsh-fonts-");
        try
        {
            // The message names the file as assets/fonts/..., so the temporary folder has the same
            // two levels.
            var fonts = Directory.CreateDirectory(Path.Combine(dir.FullName, "assets", "fonts")).FullName;
            foreach (var f in new[] { FontSet.RegularFile, FontSet.BoldFile })
                File.Copy(Path.Combine(Repo.Assets, "fonts", f), Path.Combine(fonts, f));
            var broken = Path.Combine(fonts, file);
            // A null content means no file, and "fifo" a named pipe, which a plain read would wait
            // on for ever.
            if (content == null) File.Delete(broken);
            else if (content == "fifo") { File.Delete(broken); System.Diagnostics.Process.Start("mkfifo", broken).WaitForExit(); }
            else File.WriteAllText(broken, content);

            // Dispose runs only if the constructor wrongly succeeds, so the failed test leaves no
            // fonts open.
            var e = Assert.Throws<SceneException>(() => new FontSet(fonts).Dispose());
            Assert.Equal($"assets/fonts/{file}: {problem}", e.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
