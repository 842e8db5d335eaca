using System.Runtime.InteropServices;

namespace Vantorel.Engine;

/// <summary>
/// Tells an ordinary file from anything else at a path without opening it: opening a named pipe
/// waits for a writer for ever, and a device such as /dev/zero reads without end. On Unix it asks
/// the runtime's own native library for the file's status (the call .NET itself makes for its file
/// APIs, which do not say a file's type); on Windows the file's attributes say it.
/// </summary>
internal static class FileKinds
{
    // The first two fields of the runtime's file status record are its flags and its mode, in every
    // version; the rest is room for the fields after them.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct FileStatus
    {
        public int flags;
        public int mode;
    }

    private const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Directory = 0x4000, BlockDevice = 0x6000, Regular = 0x8000, Link = 0xA000, Socket = 0xC000;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);

    private static bool nativeMissing;

    public static UserFileKind Of(string path) => OperatingSystem.IsWindows() ? OfWindows(path) : OfUnix(path);

    private static UserFileKind OfUnix(string path)
    {
        if (!nativeMissing)
        {
            try
            {
                // The status of what a link leads to; a link that leads nowhere has only its own.
                if (Stat(path, out var status) == 0)
                    return (status.mode & TypeMask) switch
                    {
                        Regular => UserFileKind.File,
                        Directory => UserFileKind.Directory,
                        _ => UserFileKind.Other,
                    };
                return LStat(path, out _) == 0 ? UserFileKind.Other : UserFileKind.Missing;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A runtime without that library: the framework's own checks, which cannot see a pipe.
                nativeMissing = true;
            }
        }
        return System.IO.Directory.Exists(path) ? UserFileKind.Directory : File.Exists(path) ? UserFileKind.File : UserFileKind.Missing;
    }

    private static UserFileKind OfWindows(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists && !System.IO.Directory.Exists(path)) return info.LinkTarget != null ? UserFileKind.Other : UserFileKind.Missing;
        var attributes = info.Attributes;
        if (attributes.HasFlag(FileAttributes.ReparsePoint))
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            if (target == null || !target.Exists) return UserFileKind.Other;
            attributes = target.Attributes;
        }
        if (attributes.HasFlag(FileAttributes.Directory)) return UserFileKind.Directory;
        return attributes.HasFlag(FileAttributes.Device) ? UserFileKind.Other : UserFileKind.File;
    }

    /// <summary>What stands at a path that is not an ordinary file, in words for the log.</summary>
    public static string Describe(string path)
    {
        if (OperatingSystem.IsWindows() || nativeMissing) return Of(path) == UserFileKind.Directory ? "a directory" : "something other than a file";
        bool link = LStat(path, out var own) == 0 && (own.mode & TypeMask) == Link;
        if (Stat(path, out var status) != 0) return link ? "a link that leads nowhere" : "nothing";
        string what = (status.mode & TypeMask) switch
        {
            Fifo => "a named pipe",
            CharDevice or BlockDevice => "a device",
            Socket => "a socket",
            Directory => "a directory",
            Regular => "a file",
            _ => "something other than a file",
        };
        return link ? $"a link to {what}" : what;
    }
}
