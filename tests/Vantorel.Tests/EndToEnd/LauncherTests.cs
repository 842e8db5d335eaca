/*
 * Starts the built game as a separate process and judges it from outside, by its exit code, its
 * output and its log. The command line and display tests run the game as built and read what it
 * prints. The damage tests each take a private copy of the game, spoil one asset in it, start it
 * in a window and wait for it to end by itself. Such a copy is deleted in a finally block, so a
 * failed assertion leaves none behind.
 */
namespace Vantorel.Tests.EndToEnd;

/// <summary>The built game started from the command line: its flags, no display, and its own files damaged.</summary>
[Collection(SerialTests.Name)]
public class LauncherTests
{
    [Fact]
    public void Help_prints_every_flag_and_exits_0_and_an_unknown_flag_prints_them_and_exits_2()
    {
        var (code, stdout, _) = GameProcess.Run(["--help"]);
        Assert.Equal(0, code);
        // Asked-for help belongs on stdout; after a bad flag the same text must come on stderr and
        // leave stdout empty. Both sides are trimmed, so line ends around the text do not count.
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
        // The search covers 150 to 249 and throws if each number has a lock or socket file. With
        // only 150 taken, the second round uses ":151".
        string?[] displays = [null, $":{free}"];
        foreach (var display in displays)
        {
            // WAYLAND_DISPLAY is cleared in both rounds, or a Wayland session could still give the
            // game a window.
            var (code, stdout, stderr) = GameProcess.Run(["--gallery"], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
            Assert.True(code == Program.NoWindow, $"With DISPLAY={display ?? "(unset)"} the game exited with {code}: {stdout}{stderr}");
            Assert.Contains("Vantorel: no window could be opened", stderr);
        }
    }

    /// <summary>A file of the game, and what is done to it: removed, or its bytes cut short or replaced by text that is no JSON.</summary>
    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        { "Fonts/NotoSansCJKsc-Regular.ttf", "removed", "the font file is missing" },
        { "Fonts/NotoSansCJKsc-Bold.ttf", "cut short", "the font file cannot be read" },
        { "Data/Library/UpgradeLibrary.json", "removed", "no such record" },
        { "Data/Library/UIPageLibrary.json", "removed", "no such record" },
        { "Data/Library/FloorLibrary.json", "garbled", "FloorLibrary.json" },
        { "Data/Building/office.json", "garbled", "office.json" },
    };

    [WindowTheory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_font_library_or_level_stops_the_start_with_code_4_and_a_log_line_naming_the_file(string file, string damage, string said)
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var game = GameProcess.CopyOfGame();
        try
        {
            var path = Path.Combine(game, "Assets", file);
            // File.Delete passes over a missing file and WriteAllText would create one, so a wrong
            // path in the table has to fail here.
            Assert.True(File.Exists(path), $"the game ships {file}");
            switch (damage)
            {
                case "removed":
                    File.Delete(path);
                    break;
                case "cut short":
                    // Keeps bytes 0 to 2999; the range throws if the file is shorter than that.
                    File.WriteAllBytes(path, File.ReadAllBytes(path)[..3000]);
                    break;
                // Takes "garbled": the object is opened but its value never comes, so no JSON
                // reader can finish it.
                default:
                    File.WriteAllText(path, "{ \"name\": ");
                    break;
            }
            using var run = GameProcess.Windowed(["--screenshot", Path.Combine(game, "shot.png"), "--frames", "5", "--settle"], gameDirectory: game);
            var (code, stdout, stderr) = run.WaitForExit();
            Assert.True(code == Program.DataError, $"With {file} {damage} the game exited with {code}: {stdout}{stderr}");
            Assert.Contains("Vantorel: the game's", stderr);
            // One log line must hold both the bare file name ("office.json", without its folders)
            // and the reason. In the garbled rows the two are the same text, so there the name
            // alone decides.
            var named = run.Problems().Where(l => l.Contains(Path.GetFileName(file), StringComparison.Ordinal) && l.Contains(said, StringComparison.Ordinal)).ToList();
            Assert.True(named.Count > 0, $"no error in the log names {file} and says '{said}':\n{run.Log()}");
            Assert.False(File.Exists(Path.Combine(game, "shot.png")), "the game drew no frame to shoot");
        }
        finally
        {
            Directory.Delete(game, recursive: true);
        }
    }

    [WindowFact]
    public void The_gallery_too_stops_at_a_font_that_is_missing()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var game = GameProcess.CopyOfGame();
        try
        {
            File.Delete(Path.Combine(game, "Assets", GameFont.FontFile));
            using var run = GameProcess.Windowed(["--gallery", "--screenshot", Path.Combine(game, "shot.png"), "--frames", "5", "--settle"], gameDirectory: game);
            var (code, stdout, stderr) = run.WaitForExit();
            Assert.True(code == Program.DataError, $"The gallery exited with {code}: {stdout}{stderr}");
            // Stricter than the check on damaged files: the log must hold exactly one problem, and
            // that one names the font.
            Assert.Contains(Path.GetFileName(GameFont.FontFile), Assert.Single(run.Problems()));
        }
        finally
        {
            Directory.Delete(game, recursive: true);
        }
    }
}
