using System.Diagnostics;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The built game started as a player would start it, with a data directory of its own (removed
/// on dispose), so that its log can be read and no real save is touched.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> stdout, stderr;
    private readonly bool ownsData;

    public readonly string dataDirectory;

    public string LogPath => Path.Combine(dataDirectory, "Vantorel.log");

    public int Id => process.Id;

    private GameProcess(Process process, string dataDirectory, bool ownsData)
    {
        this.process = process;
        this.dataDirectory = dataDirectory;
        this.ownsData = ownsData;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    /// <summary>
    /// Starts the game with <paramref name="args"/>. <paramref name="environment"/> sets variables
    /// (null removes one); <paramref name="wrapper"/> is a program and its arguments to run the game under.
    /// <paramref name="dataDirectory"/> is a data directory of the caller's (kept on dispose), for a
    /// game started again on what an earlier one left. <paramref name="executable"/> is a published
    /// game to start instead of the built one.
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, IEnumerable<string>? wrapper = null, string? gameDirectory = null,
        string? dataDirectory = null, string? executable = null)
    {
        var dir = executable != null ? Path.GetDirectoryName(Path.GetFullPath(executable))! : gameDirectory ?? AppContext.BaseDirectory;
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var command = new List<string>(wrapper ?? []);
        if (executable != null) command.Add(Path.GetFullPath(executable));
        else command.AddRange([dotnet, Path.Combine(dir, "Vantorel.dll")]);
        command.AddRange(args);
        var start = new ProcessStartInfo(command[0]) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        var data = dataDirectory ?? Path.Combine(Path.GetTempPath(), "vantorel-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        start.Environment["VANTOREL_DATA_DIR"] = data;
        if (environment != null)
            foreach (var (name, value) in environment)
            {
                if (value == null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        return new GameProcess(Process.Start(start)!, data, ownsData: dataDirectory == null);
    }

    /// <summary>
    /// Copies the built game (its assemblies, native libraries and assets) into a new directory, for
    /// a test that changes its files; the caller deletes it.
    /// </summary>
    public static string CopyOfGame()
    {
        var from = AppContext.BaseDirectory;
        var to = Path.Combine(Path.GetTempPath(), "vantorel-game-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            bool part = relative.StartsWith("Assets", StringComparison.Ordinal) || relative.StartsWith("runtimes", StringComparison.Ordinal)
                || (relative.StartsWith("Vantorel", StringComparison.Ordinal) && !relative.StartsWith("Vantorel.Tests", StringComparison.Ordinal))
                || relative == "Raylib-cs.dll";
            if (!part) continue;
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>Runs the game to its end and gives its exit code and everything it printed.</summary>
    public static (int exitCode, string stdout, string stderr) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, IEnumerable<string>? wrapper = null)
    {
        using var game = Start(args, environment, wrapper);
        return game.WaitForExit(TimeSpan.FromMinutes(1));
    }

    public (int exitCode, string stdout, string stderr) WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds:0} s. {Describe()}");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    public bool HasExited => process.HasExited;

    /// <summary>For a failure message: the log, and how the game ended if it did.</summary>
    public string Describe()
    {
        var text = $"Its log:\n{Log()}";
        if (process.WaitForExit(0)) text += $"\nIt exited with {process.ExitCode}:\n{stdout.Result}{stderr.Result}";
        return text;
    }

    /// <summary>The log so far (empty before the first entry).</summary>
    public string Log()
    {
        try
        {
            using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>Waits until the log holds a line for which <paramref name="condition"/> holds; false at the time limit or the game's end.</summary>
    public bool WaitForLog(Func<string, bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (condition(Log())) return true;
            if (process.HasExited) return condition(Log());
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>The log's warning and error lines.</summary>
    public IEnumerable<string> Problems() =>
        Log().Split('\n').Where(l => l.Split(' ') is [_, _, "WARNING" or "ERROR", ..]);

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
        if (!ownsData) return;
        try
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file clean-up.
        }
    }
}
