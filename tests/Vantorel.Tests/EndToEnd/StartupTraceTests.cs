using System.Globalization;
using System.Text.RegularExpressions;
using Vantorel.Engine;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The start's timeline: with its variable set, the game writes its phases on standard error once
/// the first frame is drawn, in order of time, from Main to the frame; without it, not a line.
/// </summary>
[Collection(SerialTests.Name)]
public class StartupTraceTests
{
    private static readonly Regex Line = new(@"^startup trace:\s+(-?[\d.]+) ms\s+thread\s+\d+\s+(.+)$", RegexOptions.Multiline);

    [WindowTheory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData(null, false)]
    public void The_timeline_is_written_after_the_first_frame_only_when_asked(string? variable, bool written)
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var shot = Path.Combine(Path.GetTempPath(), "vantorel-trace-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            using var game = GameProcess.Windowed(["--screenshot", shot, "--frames", "3"], new Dictionary<string, string?> { [StartupTrace.Variable] = variable });
            var (code, stdout, stderr) = game.WaitForExit();
            Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
            var phases = Line.Matches(stderr).Select(m => (ms: double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), phase: m.Groups[2].Value.Trim())).ToList();
            if (!written)
            {
                Assert.Empty(phases);
                Assert.DoesNotContain("startup trace", stderr);
                return;
            }
            Assert.Contains("startup trace: main at monotonic", stderr);
            var names = phases.Select(p => p.phase).ToList();
            // Each phase once, the main thread's in the order the start takes them, and the times never going back.
            string[] path = ["main", "window opening", "window open", "glyphs uploaded", "renderer prepared", "game launched", "first frame shown", "first frame logged"];
            foreach (var phase in path) Assert.Equal(1, names.Count(n => n == phase));
            var at = path.Select(p => names.IndexOf(p)).ToList();
            Assert.Equal(at.Order(), at);
            Assert.Equal(phases.Select(p => p.ms).Order(), phases.Select(p => p.ms));
            Assert.Equal("main", phases[0].phase);
            Assert.InRange(phases[0].ms, 0, 1);
            // The work beside the window: the font, the libraries, the templates, the save and the pictures.
            foreach (var phase in new[] { "host made", "font read", "libraries loaded", "templates built", "save read", "picture atlas made" }) Assert.Contains(phase, names);
            Assert.Contains(names, n => n.EndsWith("pictures read", StringComparison.Ordinal));
            // Written once the frame is drawn: the line the bench waits for comes before it.
            Assert.True(stderr.IndexOf("First frame drawn.", StringComparison.Ordinal) < stderr.IndexOf("startup trace:", StringComparison.Ordinal), stderr);
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
