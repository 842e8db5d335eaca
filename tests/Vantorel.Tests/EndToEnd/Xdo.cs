using System.Diagnostics;

namespace Vantorel.Tests.EndToEnd;

/// <summary>Runs xdotool, the window tests' hands: its output, or a failed assertion with what it said.</summary>
internal static class Xdo
{
    public static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000)) throw new TimeoutException("xdotool " + string.Join(' ', args));
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {errors}");
        return output;
    }
}
