/*
 * Feeds command lines to LaunchOptions.Parse, which returns a pair: the options with a null error,
 * or null options with a reason. The tests read the accepted values and defaults, the refused
 * lines, and the two value types with text forms of their own, LevelStart and ZoomSetting. The
 * last test carries a parsed time through GameManager.levelStart into a built level and checks the
 * clock that comes out. Only that test needs a simulation fixture; the others work on strings
 * alone.
 */
using Vantorel.Tests.Simulation;

namespace Vantorel.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Flags_are_read()
    {
        // The time reads days:hours:minutes, but DayTime takes minutes first, so 3:07:05 becomes
        // day 3 and DayTime(5, 7). The seed shows that a value with a leading minus is still taken
        // as the flag's value.
        var (o, error) = LaunchOptions.Parse(["--gallery", "--screenshot", "out/a.png", "--frames", "12", "--fullscreen", "--size", "1000x800", "--seed", "-42", "--time", "3:07:05"]);
        Assert.Null(error);
        Assert.True(o!.gallery && o.fullScreen && !o.help);
        Assert.Equal("out/a.png", o.screenshotPath);
        Assert.Equal(12, o.frames);
        Assert.Equal((1000, 800), (o.width, o.height));
        Assert.Equal(-42L, o.seed);
        Assert.Equal(new LevelStart(3, new DayTime(5, 7)), o.time);

        // An empty command line is valid. Seed and time stay null rather than zero, so a caller
        // can tell "not given" from a given 0.
        var defaults = LaunchOptions.Parse([]).options!;
        Assert.Equal((60, 1280, 720), (defaults.frames, defaults.width, defaults.height));
        Assert.Null(defaults.seed);
        Assert.Null(defaults.time);
        // These windows are asked for together with a building page because they are refused
        // without one; the refused lines below hold the same names with no page or with another
        // page.
        Assert.Equal("results", LaunchOptions.Parse(["--page", "building:office", "--window", "results"]).options!.window);
        Assert.Equal("drawer", LaunchOptions.Parse(["--page", "building:office", "--window", "drawer"]).options!.window);
        Assert.Equal("award", LaunchOptions.Parse(["--page", "building:office", "--window", "award"]).options!.window);
        Assert.True(LaunchOptions.Parse(["--help"]).options!.help);
        Assert.True(LaunchOptions.Parse(["-h"]).options!.help);
        Assert.False(defaults.settle);
        Assert.Null(defaults.fixedStepMs);
        Assert.False(defaults.logEvents);
        Assert.True(LaunchOptions.Parse(["--log-events"]).options!.logEvents);
    }

    [Theory]
    [InlineData(new[] { "--fixed-step" }, 1000f / 60f)]
    [InlineData(new[] { "--fixed-step", "--gallery" }, 1000f / 60f)]
    [InlineData(new[] { "--fixed-step", "10" }, 10f)]
    [InlineData(new[] { "--fixed-step", "16.5", "--gallery" }, 16.5f)]
    [InlineData(new[] { "--fixed-step", "100" }, 100f)]
    public void A_fixed_step_is_read_in_milliseconds_and_bare_it_is_a_60th_of_a_second(string[] args, float ms)
    {
        // The value is optional: with nothing after the flag, or another flag next, the step is
        // 1000 / 60, about 16.667 ms, and --gallery is still read as a flag. 100 is accepted here
        // while 100.5 is refused below, so the upper bound is inclusive.
        var (o, error) = LaunchOptions.Parse(args);
        Assert.Null(error);
        Assert.Equal(ms, o!.fixedStepMs!.Value, 3);
    }

    [Fact]
    public void Settling_is_read_with_a_screenshot()
    {
        // --settle is accepted only beside --screenshot; alone or with --gallery it is among the
        // refused lines.
        var o = LaunchOptions.Parse(["--screenshot", "a.png", "--settle", "--frames", "5"]).options!;
        Assert.True(o.settle);
        Assert.Equal(("a.png", 5), (o.screenshotPath, o.frames));
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--gallery")]
    [InlineData("--windowed")]
    [InlineData("--size")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "1280x")]
    [InlineData("--size", "639x360")]
    [InlineData("--size", "640x359")]
    [InlineData("--size", "-1280x720")]
    [InlineData("--size", "1280x720x2")]
    [InlineData("--seed")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "99999999999999999999")]
    [InlineData("--time")]
    [InlineData("--time", "3:24:00")]
    [InlineData("--time", "3:23:60")]
    [InlineData("--time", "-1:08:00")]
    [InlineData("--time", "3:8:00")]
    [InlineData("--time", "08:00")]
    [InlineData("--time", "1:08:00:00")]
    [InlineData("--window", "award")]
    [InlineData("--window", "results")]
    [InlineData("--page", "select", "--window", "results")]
    [InlineData("--window", "drawer")]
    [InlineData("--page", "start", "--window", "award")]
    [InlineData("--window", "inventory")]
    [InlineData("--fixed-step", "0")]
    [InlineData("--fixed-step", "-5")]
    [InlineData("--fixed-step", "100.5")]
    [InlineData("--fixed-step", "fast")]
    [InlineData("--fixed-step", "NaN")]
    [InlineData("--settle")]
    [InlineData("--settle", "--gallery")]
    [InlineData("--zoom")]
    [InlineData("--zoom", "0")]
    [InlineData("--zoom", "-0.5")]
    [InlineData("--zoom", "half")]
    [InlineData("--zoom", "NaN")]
    [InlineData("--zoom", "9")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        // Most rows sit just past a limit: 639x360 and 640x359 each miss the smallest size by one
        // pixel, 3:24:00 and 3:23:60 pass the last hour and minute, and the twenty-digit seed
        // overflows a long. 3:8:00 fails because the hour needs two digits. Refusal means null
        // options as well as a message, so no half-read options reach a caller.
        var (o, error) = LaunchOptions.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData("fit", true, 1f)]
    [InlineData("FIT", true, 1f)]
    [InlineData("0.5", false, 0.5f)]
    [InlineData("1", false, 1f)]
    [InlineData("1.25", false, 1.25f)]
    public void A_zoom_is_the_whole_building_or_a_share_of_the_base_scale_and_is_written_back_as_read(string text, bool fit, float share)
    {
        // "fit" is matched in any case and carries a share of 1, which matters because the
        // comparison covers both fields of the setting.
        var (o, error) = LaunchOptions.Parse(["--zoom", text]);
        Assert.Null(error);
        Assert.Equal(new ZoomSetting(fit, share), o!.zoom);
        // Writing the setting out and parsing it again must give an equal value, so a change to
        // ToString needs a matching change in TryParse.
        Assert.True(ZoomSetting.TryParse(o.zoom!.Value.ToString(), out var again));
        Assert.Equal(o.zoom, again);
        // Without the flag the settings' zoom holds; --size is remembered as given.
        Assert.Null(LaunchOptions.Parse([]).options!.zoom);
        Assert.False(LaunchOptions.Parse([]).options!.sizeGiven);
        Assert.True(LaunchOptions.Parse(["--size", "1000x800"]).options!.sizeGiven);
    }

    [Theory]
    [InlineData("0:00:00", 0, 0, 0)]
    [InlineData("0:23:59", 0, 23, 59)]
    [InlineData("12:08:30", 12, 8, 30)]
    public void Times_at_the_edges_of_the_day_are_read(string text, int days, int hours, int minutes)
    {
        // The first two rows are the earliest and latest minute of a day; the constructor's
        // minutes-first order is why the arguments look swapped.
        Assert.Equal(new LevelStart(days, new DayTime(minutes, hours)), LevelStart.Parse(text));
    }

    [Fact]
    public void Every_flag_is_listed_in_the_usage()
    {
        // The list is kept by hand: a new flag is checked against the usage text only once it is
        // added here.
        foreach (var flag in new[] { "--help", "--gallery", "--page", "--window", "--size", "--fullscreen", "--seed", "--time", "--screenshot", "--frames", "--settle", "--fixed-step", "--log-events", "--zoom" })
            Assert.Contains(flag, LaunchOptions.Usage);
    }

    [Fact]
    public void A_level_started_with_a_time_sets_its_clock_there_and_reaches_midnight_from_it()
    {
        using var f = new SimFixture();
        // Set before Build, because the clock already shows the start time when Build returns.
        GameManager.Instance.levelStart = LaunchOptions.Parse(["--time", "2:23:58"]).options!.time;
        var building = f.Build();
        var clock = TimeManager.Instance;
        Assert.Equal((2, new DayTime(58, 23)), (clock.days, clock.dayTime));

        f.StartPlay(building);
        // Each tick moves the clock one minute: 23:58, 23:59, then 0:00, where the day goes from 2
        // to 3.
        f.host.RunSeconds(0.5f); // two ticks of 0.2 game seconds
        Assert.Equal((3, new DayTime(0, 0)), (clock.days, clock.dayTime));

        // Without it, a level starts at its record's start time on day 0.
        GameManager.Instance.levelStart = null;
        // The second Build sets the same clock object back, so the day 3 reached above must not
        // survive into the new level.
        f.Build();
        Assert.Equal((0, new DayTime(0, 8)), (clock.days, clock.dayTime));
    }
}
