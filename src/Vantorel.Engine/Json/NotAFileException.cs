namespace Vantorel.Engine;

/// <summary>A file of the data directory cannot be read or replaced: something other than an ordinary file stands in its place.</summary>
public sealed class NotAFileException : IOException
{
    /// <summary>What stands there: a directory, or something else.</summary>
    public UserFileKind Found { get; }

    public NotAFileException(string path, UserFileKind found)
        : base(found == UserFileKind.Directory
            ? $"'{path}' is a directory, not a file"
            : $"'{path}' is not an ordinary file (a pipe, a device, or a link that leads to one or to nothing)")
        => Found = found;
}
