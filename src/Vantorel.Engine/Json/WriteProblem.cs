namespace Vantorel.Engine;

/// <summary>Why a file of the data directory could not be written, in the kinds a player can do something about.</summary>
public enum WriteProblem
{
    /// <summary>Something else went wrong (the message says what).</summary>
    Other,
    /// <summary>The disk, or the player's quota on it, is full.</summary>
    NoSpace,
    /// <summary>The player may not write in the data directory.</summary>
    NoPermission,
    /// <summary>The disk or the file system holding the data directory is read-only.</summary>
    ReadOnly,
    /// <summary>A directory stands where the file goes.</summary>
    DirectoryInTheWay,
    /// <summary>Something other than a file or a directory (a pipe, a device, a link to one) stands where the file goes.</summary>
    OtherInTheWay,
}
