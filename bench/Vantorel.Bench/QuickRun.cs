using System.Diagnostics;
using System.Globalization;

namespace Vantorel.Bench;

/// <summary>
/// Every suite in the quick mode, one after the other, each in a process of its own so that a crash
/// or a hang is that suite's alone: a suite fails when it exits with an error, runs past its bound
/// (it is then stopped), or prints no name=value figure. The figures are passed on as they come.
/// The suites that open a window need a display (xvfb-run, as CI runs them).
/// </summary>
public static class QuickRun
{
    public const string Name = "quick";

    /// <summary>The README's suites, each with the most seconds it may take before it counts as hung.</summary>
    private static readonly (string suite, int boundSeconds, bool display)[] Suites =
    [
        // Its first JSON use is also timed in a helper compiled ahead of time, which it publishes first.
        ("engine", 240, false),
        ("ui", 60, false),
        ("render", 90, true),
        ("sim", 90, false),
        ("soak", 90, false),
        ("stats", 120, false),
        ("monkey", 120, false),
        ("balance", 120, false),
        ("briefing", 120, false),
        ("game", 180, true),
        // It publishes the game and a bare window compiled ahead of time before it starts them.
        ("shell", 300, true),
        ("building", 180, true),
    ];

    public static int Run()
    {
        var failed = new List<string>();
        var total = Stopwatch.StartNew();
        bool display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        foreach (var (suite, bound, needsDisplay) in Suites)
        {
            string? failure = needsDisplay && !display
                ? "needs a display and there is none (run the quick mode under xvfb-run)"
                : RunSuite(suite, bound);
            if (failure == null) continue;
            failed.Add(suite);
            Console.WriteLine($"quick: FAILED {suite}: {failure}");
        }
        int passed = Suites.Length - failed.Count;
        string seconds = total.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture);
        Console.WriteLine(failed.Count == 0
            ? $"quick: all {passed} suites ran and printed their figures in {seconds} s"
            : $"quick: {failed.Count} of {Suites.Length} suites failed ({string.Join(", ", failed)}), {passed} passed, in {seconds} s");
        return failed.Count == 0 ? 0 : 1;
    }

    /// <summary>Runs one suite quick; nothing when it passed, else why it failed.</summary>
    private static string? RunSuite(string suite, int boundSeconds)
    {
        Console.WriteLine($"quick: {suite} (at most {boundSeconds} s)");
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("The bench does not know its own executable.");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(QuickRun).Assembly.Location);
        start.ArgumentList.Add(suite);
        start.ArgumentList.Add(BenchOptions.QuickFlag);
        start.Environment[BenchOptions.QuickVariable] = "1";

        int figures = 0;
        var lastErrors = new Queue<string>();
        var gate = new object();
        var watch = Stopwatch.StartNew();
        using var p = new Process { StartInfo = start };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (gate)
            {
                if (IsFigure(e.Data)) figures++;
                Console.WriteLine(e.Data);
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (gate)
            {
                Console.Error.WriteLine(e.Data);
                lastErrors.Enqueue(e.Data);
                if (lastErrors.Count > 12) lastErrors.Dequeue();
            }
        };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromSeconds(boundSeconds)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return $"hung: still running after {boundSeconds} s, stopped";
        }
        // The output's last lines arrive once the process has gone.
        p.WaitForExit();
        string took = watch.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture);
        lock (gate)
        {
            if (p.ExitCode != 0)
            {
                string said = lastErrors.FirstOrDefault(l => l.Contains("bench failed", StringComparison.Ordinal)) ?? lastErrors.LastOrDefault() ?? "(it wrote nothing to stderr)";
                return $"crashed (exit {p.ExitCode} after {took} s): {said}";
            }
            if (figures == 0) return $"printed no name=value figures (exit 0 after {took} s)";
            Console.WriteLine($"quick: {suite} passed, {figures} figures in {took} s");
        }
        return null;
    }

    /// <summary>A line as Report.Figure prints it: a dotted name, '=', a number (NaN where a figure cannot be had).</summary>
    internal static bool IsFigure(string line)
    {
        int eq = line.IndexOf('=');
        if (eq <= 0 || line.AsSpan(0, eq).ContainsAny(" \t")) return false;
        var value = line.AsSpan(eq + 1);
        return value is "NaN" || double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
    }
}
