namespace Vantorel.Engine;

/// <summary>What stands at a path of the player's data directory.</summary>
public enum UserFileKind
{
    /// <summary>Nothing (or nothing that can be looked at).</summary>
    Missing,
    /// <summary>An ordinary file, or a link that leads to one.</summary>
    File,
    /// <summary>A directory, or a link that leads to one.</summary>
    Directory,
    /// <summary>Anything else: a pipe, a device, a socket, a link that leads nowhere.</summary>
    Other,
}
