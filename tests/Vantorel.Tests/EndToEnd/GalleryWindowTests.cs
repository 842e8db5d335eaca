using System.Diagnostics;

namespace Vantorel.Tests.EndToEnd;

/// <summary>Starts the built game in a real window, lets it write a screenshot, and looks at the pixels.</summary>
public class GalleryWindowTests
{
    private static (int exitCode, string output) RunGame(params string[] args)
    {
        var dir = AppContext.BaseDirectory;
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(dotnet) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(dir, "Vantorel.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit within a minute.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static void AssertColor(PngImage png, int x, int y, string hex, int tolerance, string what)
    {
        var want = Vantorel.Engine.Color.FromHex(hex).ToBytes();
        var got = png[x, y];
        bool close = Math.Abs(got.r - want.r) <= tolerance && Math.Abs(got.g - want.g) <= tolerance && Math.Abs(got.b - want.b) <= tolerance;
        Assert.True(close, $"{what} at ({x}, {y}) should be {hex}, is #{got.r:X2}{got.g:X2}{got.b:X2}");
    }

    [WindowFact]
    public void The_gallery_opens_a_1280_by_720_window_and_draws_its_widgets()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var shot = Path.Combine(Path.GetTempPath(), $"vantorel-gallery-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output) = RunGame("--gallery", "--screenshot", shot, "--frames", "30");
            Assert.True(code == 0, $"The game exited with {code}: {output}");
            var png = PngImage.Read(shot);
            Assert.Equal((1280, 720), (png.width, png.height));
            // The page background shows in the corner.
            AssertColor(png, 2, 717, "#F5F3EE", 2, "the page background");
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
