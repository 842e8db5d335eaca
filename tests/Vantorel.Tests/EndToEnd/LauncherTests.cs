namespace Vantorel.Tests.EndToEnd;

/// <summary>The built game started from the command line, where no window opens.</summary>
[Collection(SerialTests.Name)]
public class LauncherTests
{
    [Fact]
    public void Help_prints_every_flag_and_exits_0_and_an_unknown_flag_prints_them_and_exits_2()
    {
        var (code, stdout, _) = GameProcess.Run(["--help"]);
        Assert.Equal(0, code);
        Assert.Equal(LaunchOptions.Usage.Trim(), stdout.Trim());

        (code, stdout, var stderr) = GameProcess.Run(["--gallery", "--windowed"]);
        Assert.Equal(Program.BadCommandLine, code);
        Assert.Contains("unknown option '--windowed'", stderr);
        Assert.Contains(LaunchOptions.Usage.Trim(), stderr);
        Assert.Empty(stdout);
    }

    [LinuxFact]
    public void Without_a_display_the_game_says_so_and_exits_with_its_own_code()
    {
        // Unset, and a display number that no server listens on.
        int free = Enumerable.Range(150, 100).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        string?[] displays = [null, $":{free}"];
        foreach (var display in displays)
        {
            var (code, stdout, stderr) = GameProcess.Run(["--gallery"], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
            Assert.True(code == Program.NoWindow, $"With DISPLAY={display ?? "(unset)"} the game exited with {code}: {stdout}{stderr}");
            Assert.Contains("Vantorel: no window could be opened", stderr);
        }
    }
}
