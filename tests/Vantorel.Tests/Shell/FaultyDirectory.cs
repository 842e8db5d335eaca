using System.Diagnostics;
using Vantorel.Engine;

namespace Vantorel.Tests.Shell;

/// <summary>
/// A real data directory with a real fault: read-only, on a full disk, or plain for a case to put
/// something in the save's place. As root (as CI runs), where permission bits stop nobody, the disk
/// is a small tmpfs mounted for the test (full: filled up; read-only: remounted so); otherwise a
/// read-only directory is one without its write bits, and a full disk cannot be made. Lifting the
/// fault mends it in place; disposing unmounts and removes everything.
/// </summary>
internal sealed class FaultyDirectory : IDisposable
{
    public readonly string path;
    public readonly UserDataStore store;
    private readonly bool mounted;
    private Action? lift;

    private FaultyDirectory(bool mount)
    {
        path = Path.Combine(Path.GetTempPath(), "vantorel-fault-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        store = new UserDataStore(path);
        if (mount)
        {
            Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", path);
            mounted = true;
        }
    }

    public static bool IsRoot => Environment.IsPrivilegedProcess;

    private static readonly Lazy<string?> mountProblem = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "mounting a tmpfs needs Linux";
        if (!IsRoot) return "only root can mount a tmpfs";
        var probe = Directory.CreateTempSubdirectory("vantorel-mount-probe").FullName;
        try
        {
            var (code, output) = TryRun("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe);
            if (code != 0) return $"mount failed: {output.Trim()}";
            TryRun("umount", probe);
            return null;
        }
        finally
        {
            Directory.Delete(probe);
        }
    });

    /// <summary>Why a read-only directory cannot be made here, or nothing when it can.</summary>
    public static string? CannotMakeReadOnly =>
        OperatingSystem.IsWindows() ? "a directory without its write bits needs Unix"
        : IsRoot && mountProblem.Value is { } why ? $"the tests run as root, which writes past a directory's permission bits, and no tmpfs can be mounted to make it read-only ({why})"
        : null;

    /// <summary>Why a full disk cannot be made here, or nothing when it can.</summary>
    public static string? CannotMakeFull => mountProblem.Value is { } why ? $"a full disk is a small tmpfs filled up, and none can be mounted here ({why})" : null;

    /// <summary>A directory that nothing else is wrong with.</summary>
    public static FaultyDirectory Plain() => new(mount: false);

    /// <summary>A read-only directory holding <paramref name="files"/>; what a write into it fails with as well.</summary>
    public static FaultyDirectory ReadOnly(IReadOnlyDictionary<string, string> files, out WriteProblem problem)
    {
        var dir = new FaultyDirectory(mount: IsRoot);
        dir.Write(files);
        if (dir.mounted)
        {
            Run("mount", "-o", "remount,ro", dir.path);
            dir.lift = () => Run("mount", "-o", "remount,rw", dir.path);
            problem = WriteProblem.ReadOnly;
        }
        else
        {
            if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("a directory without its write bits needs Unix");
            File.SetUnixFileMode(dir.path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            dir.lift = () =>
            {
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir.path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            };
            problem = WriteProblem.NoPermission;
        }
        return dir;
    }

    /// <summary>A directory holding <paramref name="files"/> on a disk with no room left.</summary>
    public static FaultyDirectory Full(IReadOnlyDictionary<string, string> files)
    {
        var dir = new FaultyDirectory(mount: true);
        dir.Write(files);
        var filler = Path.Combine(dir.path, "filler");
        using (var stream = new FileStream(filler, FileMode.CreateNew))
        {
            var block = new byte[4096];
            try
            {
                while (true) stream.Write(block);
            }
            catch (IOException)
            {
                // The disk is full.
            }
        }
        dir.lift = () => File.Delete(filler);
        return dir;
    }

    private void Write(IReadOnlyDictionary<string, string> files)
    {
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(path, name), text);
    }

    /// <summary>What lifting the fault does, for a fault the test made itself (something in the save's place).</summary>
    public void OnLift(Action undo) => lift = undo;

    /// <summary>The fault goes: the directory can be written again.</summary>
    public void Lift()
    {
        lift?.Invoke();
        lift = null;
    }

    /// <summary>The names of the files in the directory, sorted, the log left out.</summary>
    public string[] Files() =>
        Directory.GetFileSystemEntries(path).Select(Path.GetFileName).Where(n => n != Logger.FileName && n != Logger.FileName + ".1").Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        Lift();
        if (mounted) TryRun("umount", "-l", path);
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file clean-up.
        }
    }

    private static void Run(string program, params string[] args)
    {
        var (code, output) = TryRun(program, args);
        if (code != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {output}");
    }

    private static (int code, string output) TryRun(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}
