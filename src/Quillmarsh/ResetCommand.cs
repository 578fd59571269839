namespace Quillmarsh;

/// <summary>
/// --reset: deletes the saved game (settings.txt of the save folder) once the player has said yes on the
/// terminal. Without a terminal nobody can answer, so it refuses unless --yes confirms it in advance. Copies the
/// game once set aside (settings.txt.corrupt-…) are left alone: they are what was kept of damaged saves.
/// </summary>
public static class ResetCommand
{
    /// <returns>0 when the saved game is gone (or there was none) or the player said no; 1 when it could not be deleted; 2 when nobody could be asked.</returns>
    public static int Run(LaunchOptions options, SaveFolder.Choice folder, bool terminal, TextReader input, TextWriter output, TextWriter errors)
    {
        if (folder.Folder == null)
        {
            errors.WriteLine($"quillmarsh: {folder.Problem}");
            return 2;
        }
        var file = Path.Combine(folder.Folder, SaveFolder.FileName);
        var temp = file + ".tmp";
        if (!Present(file) && !Present(temp))
        {
            output.WriteLine($"quillmarsh: there is no saved game in {folder.Folder}");
            return 0;
        }
        if (!options.Yes)
        {
            if (!terminal)
            {
                errors.WriteLine("quillmarsh: --reset asks before it deletes, and there is no terminal to ask on; add --yes to delete without asking");
                return 2;
            }
            output.Write($"Delete the saved game in {folder.Folder}? [y/N] ");
            output.Flush();
            var answer = input.ReadLine()?.Trim();
            if (!string.Equals(answer, "y", StringComparison.OrdinalIgnoreCase) && !string.Equals(answer, "yes", StringComparison.OrdinalIgnoreCase))
            {
                output.WriteLine("quillmarsh: nothing was deleted");
                return 0;
            }
        }
        try
        {
            File.Delete(file);
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"quillmarsh: the saved game {file} could not be deleted: {e.Message}");
            return 1;
        }
        output.WriteLine($"quillmarsh: deleted the saved game in {folder.Folder}");
        return 0;
    }

    private static bool Present(string path) => File.Exists(path) || new FileInfo(path).LinkTarget != null;
}
