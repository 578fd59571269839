namespace Quillmarsh.Engine.Loading;

/// <summary>
/// A component that reads a data file of its own, named in one of its fields (the hint panel's hint file). The
/// screen builder calls it once the screen's objects and references are in place, on the building thread, so the
/// file is read and checked with the rest of the scene data and its fault is one more error of the build.
/// </summary>
public interface IDataFileReader
{
    /// <param name="files">How the scene's files are read.</param>
    /// <param name="assetsFolder">The folder the scene's file paths are relative to.</param>
    /// <param name="display">A full path as load errors show it ("assets/hints.xml").</param>
    /// <exception cref="Scene.SceneException">the file is missing or broken: file, line and what is wrong</exception>
    void ReadDataFiles(DataFile files, string assetsFolder, Func<string, string> display);
}
