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

    /// <summary>
    /// For the shutdown tests only, beside <see cref="HoldWriteVariable"/>: when this variable names a
    /// path, a held write goes on once something is there, rather than never, so that a test can end
    /// the game while a write is in flight and then let it finish. Debug builds only, as the hold.
    /// </summary>
    public const string ReleaseWriteVariable = "VANTOREL_RELEASE_WRITE";

    /// <summary>The start of the info line that a held write logs as it goes on.</summary>
    public const string ReleasedMessage = "Released the write of";

#if DEBUG
    private static readonly string? holdWrite = Environment.GetEnvironmentVariable(HoldWriteVariable);
    private static readonly string? releaseWrite = Environment.GetEnvironmentVariable(ReleaseWriteVariable);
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

    /// <summary>What stands at the file's path, found without opening it (see <see cref="UserFileKind"/>).</summary>
    public UserFileKind KindOf(string fileName) => FileKinds.Of(PathOf(fileName));

    /// <summary>What stands at the file's path when it is not an ordinary file ("a named pipe", "a link to a device"…), for the log.</summary>
    public string Describe(string fileName) => FileKinds.Describe(PathOf(fileName));

    /// <summary>The file's length in bytes; it must be an ordinary file.</summary>
    public long LengthOf(string fileName) => new FileInfo(PathOf(fileName)).Length;

    /// <summary>
    /// The file's text, or null when there is no such file. Only an ordinary file is read (a link is
    /// followed only to one): anything else there throws <see cref="NotAFileException"/> unopened.
    /// </summary>
    public string? ReadAllText(string fileName)
    {
        var path = PathOf(fileName);
        return OrdinaryFile(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>The file's bytes, or null when there is no such file; only an ordinary file is read, as for <see cref="ReadAllText"/>.</summary>
    public byte[]? ReadAllBytes(string fileName)
    {
        var path = PathOf(fileName);
        return OrdinaryFile(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>The file opened for reading, or null when there is no such file; only an ordinary file is opened, as for <see cref="ReadAllText"/>.</summary>
    public FileStream? OpenRead(string fileName)
    {
        var path = PathOf(fileName);
        return OrdinaryFile(path) ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024) : null;
    }

    /// <summary>Something other than an ordinary file in the way of a write is never replaced.</summary>
    private static void RefuseNonFile(string path)
    {
        var found = FileKinds.Of(path);
        if (found is UserFileKind.Directory or UserFileKind.Other) throw new NotAFileException(path, found);
    }

    /// <summary>True for an ordinary file, false for nothing; anything else throws.</summary>
    private static bool OrdinaryFile(string path) => FileKinds.Of(path) switch
    {
        UserFileKind.File => true,
        UserFileKind.Missing => false,
        var other => throw new NotAFileException(path, other),
    };

    /// <summary>
    /// Writes the file through a temporary file that then replaces it. Something other than an ordinary
    /// file in its place (a directory, a pipe, a link to a device) is never replaced: that throws
    /// <see cref="NotAFileException"/> and nothing is written.
    /// </summary>
    public void WriteAllText(string fileName, string text) =>
        WriteReplacing(fileName, text, static (stream, text) =>
        {
            using var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false), leaveOpen: true);
            writer.Write(text);
        });

    /// <summary>Writes the file's bytes as they are, through a temporary file that then replaces it, as <see cref="WriteAllText"/> does.</summary>
    public void WriteAllBytes(string fileName, ReadOnlyMemory<byte> bytes) =>
        WriteReplacing(fileName, bytes, static (stream, bytes) => stream.Write(bytes.Span));

    private void WriteReplacing<T>(string fileName, T content, Action<FileStream, T> write)
    {
        var path = PathOf(fileName);
        RefuseNonFile(path);
        System.IO.Directory.CreateDirectory(Directory);
        var temp = TemporaryPath(fileName);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream, content);
                stream.Flush(flushToDisk: true);
            }
            Replace(fileName, temp, path);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    private string TemporaryPath(string fileName) => Path.Combine(Directory, $".{fileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");

    /// <summary>The finished temporary file takes the file's place (after the crash tests' stop, in a Debug build).</summary>
    private static void Replace(string fileName, string temp, string path)
    {
#if DEBUG
        if (holdWrite == fileName) Hold(fileName, temp);
#endif
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Tries whether <paramref name="fileName"/> could be written now, changing nothing: its place must
    /// not be taken by something other than a file, and a small temporary file must go into the
    /// directory (made when missing) and come out again. Throws what a write would throw.
    /// </summary>
    public void CheckWritable(string fileName)
    {
        var path = PathOf(fileName);
        RefuseNonFile(path);
        System.IO.Directory.CreateDirectory(Directory);
        var temp = TemporaryPath(fileName);
        try
        {
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            // A few blocks' worth, so that a disk with no room left says so.
            stream.Write(new byte[16 * 1024]);
            stream.Flush();
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>What a failed write's exception means for the player (see <see cref="WriteProblem"/>).</summary>
    public static WriteProblem ProblemOf(Exception e) => e switch
    {
        NotAFileException { Found: UserFileKind.Directory } => WriteProblem.DirectoryInTheWay,
        NotAFileException => WriteProblem.OtherInTheWay,
        UnauthorizedAccessException => WriteProblem.NoPermission,
        IOException io when io.HResult is NoSpace or QuotaLinux or QuotaMac or DiskFullWindows or HandleDiskFullWindows => WriteProblem.NoSpace,
        IOException io when io.HResult is ReadOnlyFileSystem or WriteProtectWindows => WriteProblem.ReadOnly,
        IOException io when io.HResult is IsADirectory => WriteProblem.DirectoryInTheWay,
        _ => WriteProblem.Other,
    };

    // On Unix an I/O error's HResult is the system's error number; on Windows it is 0x8007 and the Win32 error.
    private const int NoSpace = 28, QuotaLinux = 122, QuotaMac = 69, ReadOnlyFileSystem = 30, IsADirectory = 21;
    private const int DiskFullWindows = unchecked((int)0x80070070), HandleDiskFullWindows = unchecked((int)0x80070027), WriteProtectWindows = unchecked((int)0x80070013);

#if DEBUG
    private static void Hold(string fileName, string temp)
    {
        if (string.IsNullOrEmpty(releaseWrite))
        {
            Logger.Current.Info($"{HoldingMessage} {fileName} after its temporary file {Path.GetFileName(temp)}, as {HoldWriteVariable} asks; the game waits here until it is ended.");
            Thread.Sleep(Timeout.Infinite);
        }
        Logger.Current.Info($"{HoldingMessage} {fileName} after its temporary file {Path.GetFileName(temp)}, as {HoldWriteVariable} asks, until {releaseWrite} is there.");
        while (!File.Exists(releaseWrite) && !System.IO.Directory.Exists(releaseWrite)) Thread.Sleep(10);
        Logger.Current.Info($"{ReleasedMessage} {fileName}: {releaseWrite} is there.");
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

    /// <summary>How many copies of one file are kept aside at most; beyond it the oldest go.</summary>
    public const int KeptAsideLimit = 5;

    /// <summary>
    /// Renames a file that could not be used, keeping it beside the others with a timestamp. When a
    /// copy of the same content is kept already, the file goes and that copy stands for it. Returns
    /// the name it is kept under (nothing when there is no ordinary file to move).
    /// </summary>
    public string? MoveAside(string fileName, DateTime now)
    {
        var path = PathOf(fileName);
        if (FileKinds.Of(path) != UserFileKind.File) return null;
        if (KeptAlready(fileName, path) is { } kept)
        {
            File.Delete(path);
            return kept;
        }
        var target = AsidePath(fileName, now);
        File.Move(path, target);
        KeepFew(fileName, target);
        return Path.GetFileName(target);
    }

    /// <summary>
    /// Copies a file as it is under the name <see cref="MoveAside"/> would give it, leaving the file in
    /// place (it is still read, only mended): once per content, so that a file mended at every start
    /// until it is written again is kept once. Returns the copy's name.
    /// </summary>
    public string? CopyAside(string fileName, DateTime now)
    {
        var path = PathOf(fileName);
        if (FileKinds.Of(path) != UserFileKind.File) return null;
        if (KeptAlready(fileName, path) is { } kept) return kept;
        var target = AsidePath(fileName, now);
        File.Copy(path, target, overwrite: false);
        KeepFew(fileName, target);
        return Path.GetFileName(target);
    }

    /// <summary>The names of the copies kept aside of a file, oldest first (by the time in their names).</summary>
    public IReadOnlyList<string> KeptAside(string fileName) => Copies(fileName).ConvertAll(c => c.name);

    /// <summary>The copies kept aside of a file with the time and the number in their names, oldest first; names the store did not give are left out.</summary>
    private List<(string stamp, int n, string name)> Copies(string fileName)
    {
        PathOf(fileName);
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var ext = Path.GetExtension(fileName);
        var prefix = $"{stem}.broken-";
        var found = new List<(string stamp, int n, string name)>();
        if (!System.IO.Directory.Exists(Directory)) return found;
        foreach (var file in System.IO.Directory.EnumerateFiles(Directory, prefix + "*" + ext))
        {
            var name = Path.GetFileName(file);
            // "yyyyMMdd-HHmmss", then "-n" from the second of a second on.
            var middle = name[prefix.Length..^ext.Length];
            if (middle.Length < 15 || !DateTime.TryParseExact(middle[..15], "yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _)) continue;
            int n = 1;
            if (middle.Length > 15 && !(middle[15] == '-' && int.TryParse(middle.AsSpan(16), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n))) continue;
            found.Add((middle[..15], n, name));
        }
        found.Sort((a, b) => a.stamp != b.stamp ? string.CompareOrdinal(a.stamp, b.stamp) : a.n.CompareTo(b.n));
        return found;
    }

    /// <summary>The kept copy whose bytes are the file's, if there is one.</summary>
    private string? KeptAlready(string fileName, string path)
    {
        long length = new FileInfo(path).Length;
        foreach (var name in KeptAside(fileName))
        {
            var kept = Path.Combine(Directory, name);
            if (new FileInfo(kept).Length == length && SameBytes(path, kept)) return name;
        }
        return null;
    }

    private static bool SameBytes(string a, string b)
    {
        using var x = new FileStream(a, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 64 * 1024);
        using var y = new FileStream(b, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 64 * 1024);
        var bx = new byte[64 * 1024];
        var by = new byte[64 * 1024];
        while (true)
        {
            int nx = x.ReadAtLeast(bx, bx.Length, throwOnEndOfStream: false);
            int ny = y.ReadAtLeast(by, by.Length, throwOnEndOfStream: false);
            if (nx != ny || !bx.AsSpan(0, nx).SequenceEqual(by.AsSpan(0, ny))) return false;
            if (nx == 0) return true;
        }
    }

    /// <summary>Removes the oldest copies beyond <see cref="KeptAsideLimit"/>, never the one just made.</summary>
    private void KeepFew(string fileName, string made)
    {
        var kept = KeptAside(fileName).Where(n => n != Path.GetFileName(made)).ToList();
        for (int i = 0; i < kept.Count - (KeptAsideLimit - 1); i++) File.Delete(Path.Combine(Directory, kept[i]));
    }

    // "name.broken-20261223-040506.ext", with "-2", "-3"… when that second has a copy already: always
    // after the last one of that second, so that a newer copy never takes the name of an older one
    // that went.
    private string AsidePath(string fileName, DateTime now)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var ext = Path.GetExtension(fileName);
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        int n = 0;
        foreach (var copy in Copies(fileName))
            if (copy.stamp == stamp) n = Math.Max(n, copy.n);
        string target;
        do
        {
            n++;
            target = Path.Combine(Directory, n == 1 ? $"{stem}.broken-{stamp}{ext}" : $"{stem}.broken-{stamp}-{n}{ext}");
        } while (File.Exists(target));
        return target;
    }
}
