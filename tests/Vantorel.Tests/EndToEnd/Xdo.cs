using System.Diagnostics;

namespace Vantorel.Tests.EndToEnd;

/// <summary>Runs xdotool, the window tests' hands: its output, or a failed assertion with what it said.</summary>
internal static class Xdo
{
    public static string Xdotool(params string[] args)
    {
        var (code, output, errors) = Run(args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed ({code}): {errors}");
        return output;
    }

    /// <summary>xdotool's output, or null when it failed (a search that finds nothing yet, say).</summary>
    public static string? XdoQuiet(params string[] args) => Run(args) is (0, var output, _) ? output : null;

    private static (int code, string output, string errors) Run(string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(WindowWait.Limit))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not end within {WindowWait.Limit.TotalSeconds:0} s");
        }
        return (p.ExitCode, output, errors.Result);
    }
}
