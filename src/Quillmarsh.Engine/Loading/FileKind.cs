namespace Quillmarsh.Engine.Loading;

/// <summary>What an open file is, as far as a reader of data files cares.</summary>
public enum FileKind
{
    Regular,
    Folder,
    /// <summary>A pipe, a device or a socket: reading it may wait for good or never end.</summary>
    Other,
}
