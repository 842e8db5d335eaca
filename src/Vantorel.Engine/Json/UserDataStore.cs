namespace Vantorel.Engine;

/// <summary>
/// Whole-file reading and writing in the player's data directory. Writes go to a temporary file in
/// the same directory that then replaces the old file, so a crash mid-write leaves the old file whole.
/// </summary>
public sealed class UserDataStore
{
    public const string OverrideVariable = "VANTOREL_DATA_DIR";

    /// <summary>
    /// For the crash tests only: when this variable names a file, every write of that file stops for
    /// good between its finished temporary file and the replace, after an info line in the log, so
    /// that a test can kill the game exactly there. Only a Debug build (what the tests start) reads
    /// it: a Release build, the published game among them, has no such stop compiled in, so no
    /// setting on a player's machine can hang a save.
    /// </summary>
    public const string HoldWriteVariable = "VANTOREL_HOLD_WRITE";

    /// <summary>The start of the info line that a held write logs.</summary>
    public const string HoldingMessage = "Holding the write of";

#if DEBUG
    private static readonly string? holdWrite = Environment.GetEnvironmentVariable(HoldWriteVariable);
#endif

    public string Directory { get; }

    public UserDataStore(string directory) => Directory = directory;

    /// <summary>The per-user directory of this platform, or the override of <see cref="OverrideVariable"/>.</summary>
    public static UserDataStore ForCurrentUser(string appName = "Vantorel") => new(ResolveDirectory(appName));

    public static string ResolveDirectory(string appName)
    {
        var overridden = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), appName);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", appName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, appName);
    }

    public string PathOf(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        return Path.Combine(Directory, fileName);
    }

    public bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>The file's text, or null when there is no such file.</summary>
    public string? ReadAllText(string fileName)
    {
        var path = PathOf(fileName);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public void WriteAllText(string fileName, string text)
    {
        var path = PathOf(fileName);
        System.IO.Directory.CreateDirectory(Directory);
        var temp = Path.Combine(Directory, $".{fileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
#if DEBUG
            if (holdWrite == fileName) Hold(fileName, temp);
#endif
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

#if DEBUG
    private static void Hold(string fileName, string temp)
    {
        Logger.Current.Info($"{HoldingMessage} {fileName} after its temporary file {Path.GetFileName(temp)}, as {HoldWriteVariable} asks; the game waits here until it is ended.");
        Thread.Sleep(Timeout.Infinite);
    }
#endif

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="fileName"/> left behind when their
    /// process died between writing and replacing (a write in flight in a process still running is
    /// left alone). The file itself is untouched: such a write never replaced it. Returns how many went.
    /// </summary>
    public int RemoveLeftoverTemporaries(string fileName)
    {
        PathOf(fileName);
        if (!System.IO.Directory.Exists(Directory)) return 0;
        int removed = 0;
        string prefix = "." + fileName + ".";
        foreach (var temp in System.IO.Directory.EnumerateFiles(Directory, prefix + "*.tmp"))
        {
            // ".name.<process id>.<guid>.tmp"
            var middle = Path.GetFileName(temp)[prefix.Length..^".tmp".Length];
            int dot = middle.IndexOf('.');
            if (dot <= 0 || !int.TryParse(middle.AsSpan(0, dot), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid == Environment.ProcessId || IsRunning(pid)) continue;
            File.Delete(temp);
            removed++;
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Renames a file that could not be used, keeping it beside the others with a timestamp. Returns the new name.</summary>
    public string? MoveAside(string fileName, DateTime now)
    {
        var path = PathOf(fileName);
        if (!File.Exists(path)) return null;
        var target = AsidePath(fileName, now);
        File.Move(path, target);
        return Path.GetFileName(target);
    }

    /// <summary>
    /// Copies a file as it is under the name <see cref="MoveAside"/> would give it, leaving the file in
    /// place (it is still read, only mended). Returns the copy's name.
    /// </summary>
    public string? CopyAside(string fileName, DateTime now)
    {
        var path = PathOf(fileName);
        if (!File.Exists(path)) return null;
        var target = AsidePath(fileName, now);
        File.Copy(path, target, overwrite: false);
        return Path.GetFileName(target);
    }

    // "name.broken-20261223-040506.ext", with "-2", "-3"… when that name is taken.
    private string AsidePath(string fileName, DateTime now)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var ext = Path.GetExtension(fileName);
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = Path.Combine(Directory, $"{stem}.broken-{stamp}{ext}");
        for (int n = 2; File.Exists(target); n++)
            target = Path.Combine(Directory, $"{stem}.broken-{stamp}-{n}{ext}");
        return target;
    }
}
