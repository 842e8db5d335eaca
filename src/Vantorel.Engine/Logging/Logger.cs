using System.Globalization;
using System.Text;

namespace Vantorel.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One entry of the log: when, how bad, where (object path, component, routine or tween) and what.</summary>
public sealed class LogEntry
{
    public DateTime time;
    public LogLevel level;
    public string message = "";
    /// <summary>The path of the scene object concerned ("Canvas/Page/Car"), when there is one.</summary>
    public string? objectPath;
    /// <summary>The component's kind, when there is one.</summary>
    public string? component;
    /// <summary>The routine or tween that failed ("routine ElevatorRun", "tween FloatTween"), when there is one.</summary>
    public string? source;
    public Exception? exception;
    /// <summary>How many times this entry was logged: a warning or error that comes again the same is counted here instead of being added again.</summary>
    public int count = 1;
    private string? stackKey;

    /// <summary>
    /// The first line: time, level, where and what; for an exception its kind and message, then its
    /// stack on indented lines. An entry logged more than once says how often.
    /// </summary>
    public string Format()
    {
        var sb = new StringBuilder();
        AppendHead(sb, time);
        if (count > 1) sb.Append(" (").Append(count).Append(" times)");
        if (exception != null)
        {
            var lines = exception.ToString().Split('\n');
            // ToString repeats the kind and message on its first line; the rest is the stack and inner exceptions.
            for (int i = 1; i < lines.Length; i++)
            {
                var line = lines[i].TrimEnd('\r').Trim();
                if (line.Length > 0) sb.Append('\n').Append("    ").Append(line);
            }
        }
        return sb.ToString();
    }

    /// <summary>The line written when the entry comes again: its head, at <paramref name="now"/>, and the count so far (no stack).</summary>
    internal string FormatRepeat(DateTime now)
    {
        var sb = new StringBuilder();
        AppendHead(sb, now);
        sb.Append(" (the same again, ").Append(count).Append(" times in all)");
        return sb.ToString();
    }

    private void AppendHead(StringBuilder sb, DateTime at)
    {
        sb.Append(at.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
        sb.Append(' ').Append(level switch { LogLevel.Info => "INFO", LogLevel.Warning => "WARNING", _ => "ERROR" });
        if (objectPath != null) sb.Append(' ').Append(objectPath);
        if (component != null) sb.Append(" [").Append(component).Append(']');
        if (source != null) sb.Append(' ').Append(source);
        sb.Append(": ").Append(message);
        if (exception != null) sb.Append(" (").Append(exception.GetType().Name).Append(": ").Append(exception.Message).Append(')');
    }

    /// <summary>The same entry: level, place, message, and an exception of the same kind, message and stack.</summary>
    internal bool SameAs(LogEntry other)
    {
        if (level != other.level || message != other.message || objectPath != other.objectPath
            || component != other.component || source != other.source) return false;
        if (exception == null || other.exception == null) return exception == other.exception;
        return exception.GetType() == other.exception.GetType() && exception.Message == other.exception.Message
            && StackKey == other.StackKey;
    }

    private string StackKey => stackKey ??= exception?.StackTrace ?? "";

    public override string ToString() => Format();
}

/// <summary>
/// The game's log: info, warnings and errors, written to standard error and appended to a file
/// (rotated at <see cref="RotateBytes"/>, one old file kept as "name.1"). The player never sees it;
/// it is for the people who make the game, and for tests that fail on any warning or error.
/// </summary>
/// <remarks>
/// A warning or error that comes again the same while its entry is still among the recent ones is
/// counted on that entry, not added again; the file gets a one-line note each time the count
/// doubles. So a fault repeated every frame neither pushes the first report of it out of the
/// recent entries nor fills the file until it rotates that report away.
/// </remarks>
public sealed class Logger
{
    public const string FileName = "Vantorel.log";
    public const long RotateBytes = 1024 * 1024;
    private const int RecentLimit = 200;

    private static readonly Logger fallback = new(null);
    private readonly Queue<LogEntry> recent = new();
    private bool fileFailed;

    /// <summary>The log file; null writes no file.</summary>
    public string? filePath;
    /// <summary>Every entry is echoed to standard error when set.</summary>
    public bool echoToStandardError = true;

    public Logger(string? filePath) => this.filePath = filePath;

    /// <summary>The logger of the running host, or one that only writes to standard error.</summary>
    public static Logger Current => GameHost.HasCurrent ? GameHost.Current.Log : fallback;

    /// <summary>Raised after every entry is written, and every time an entry comes again (its <see cref="LogEntry.count"/> then tells how often).</summary>
    public event Action<LogEntry>? Logged;

    /// <summary>The warnings and errors logged, repeats included.</summary>
    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    /// <summary>The last entries (at most 200), oldest first; an entry that came again is kept once, with its count.</summary>
    public IReadOnlyCollection<LogEntry> Recent => recent;

    public void Info(string message, object? where = null, string? source = null) =>
        Write(LogLevel.Info, message, null, where, source);

    public void Warning(string message, Exception? exception = null, object? where = null, string? source = null) =>
        Write(LogLevel.Warning, message, exception, where, source);

    public void Error(string message, Exception? exception = null, object? where = null, string? source = null) =>
        Write(LogLevel.Error, message, exception, where, source);

    public void Write(LogLevel level, string message, Exception? exception, object? where, string? source)
    {
        var entry = new LogEntry
        {
            time = DateTime.Now,
            level = level,
            message = message,
            exception = exception,
            source = source,
        };
        switch (where)
        {
            case SceneComponent c:
                entry.component = c.GetType().Name;
                entry.objectPath = c.gameObject != null ? PathOf(c.gameObject) : null;
                break;
            case GameObject go:
                entry.objectPath = PathOf(go);
                break;
            case null:
                break;
            default:
                entry.objectPath = where.ToString();
                break;
        }
        Write(entry);
    }

    public void Write(LogEntry entry)
    {
        // Start-up loads data beside the window's opening, so an entry may come from another thread.
        lock (recent) WriteLocked(entry);
    }

    private void WriteLocked(LogEntry entry)
    {
        switch (entry.level)
        {
            case LogLevel.Warning: WarningCount++; break;
            case LogLevel.Error: ErrorCount++; break;
        }
        if (entry.level != LogLevel.Info && FindSame(entry) is { } same)
        {
            same.count++;
            // A note at 2, 4, 8… times: the file grows by a line each time the count doubles.
            if ((same.count & (same.count - 1)) == 0) Emit(same.FormatRepeat(entry.time));
            Logged?.Invoke(same);
            return;
        }
        recent.Enqueue(entry);
        if (recent.Count > RecentLimit) recent.Dequeue();
        Emit(entry.Format());
        Logged?.Invoke(entry);
    }

    private LogEntry? FindSame(LogEntry entry)
    {
        foreach (var e in recent)
            if (e.SameAs(entry)) return e;
        return null;
    }

    private void Emit(string text)
    {
        if (echoToStandardError) Echo(text);
        AppendToFile(text);
    }

    /// <summary>
    /// Writes to standard error unless it has failed once: a terminal closed under the game fails
    /// every write to it, and the game must go on (and save as it quits) with its log in the file.
    /// </summary>
    private void Echo(string text)
    {
        if (standardErrorFailed) return;
        try
        {
            Console.Error.WriteLine(text);
        }
        catch (IOException)
        {
            standardErrorFailed = true;
        }
    }

    private bool standardErrorFailed;

    /// <summary>"Root/Child/Leaf" for a scene object.</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var g = go; g != null; g = g.Parent) names.Add(g.name);
        names.Reverse();
        return string.Join('/', names);
    }

    private void AppendToFile(string text)
    {
        var path = filePath;
        if (path == null) return;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var info = new FileInfo(path);
            if (info.Exists && info.Length + text.Length + 1 > RotateBytes) File.Move(path, path + ".1", overwrite: true);
            File.AppendAllText(path, text + "\n", new UTF8Encoding(false));
            fileFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Say it once on standard error; a log that cannot be written must not stop the game.
            if (!fileFailed && !echoToStandardError) Echo(text);
            if (!fileFailed) Echo($"The log file {path} cannot be written: {e.Message}");
            fileFailed = true;
        }
    }
}
