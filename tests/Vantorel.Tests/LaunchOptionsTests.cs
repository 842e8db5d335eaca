namespace Vantorel.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Flags_are_read()
    {
        var (o, error) = LaunchOptions.Parse(["--gallery", "--screenshot", "out/a.png", "--frames", "12", "--fullscreen"]);
        Assert.Null(error);
        Assert.True(o!.gallery && o.fullScreen);
        Assert.Equal("out/a.png", o.screenshotPath);
        Assert.Equal(12, o.frames);
        Assert.Equal(60, LaunchOptions.Parse([]).options!.frames);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--gallery")]
    [InlineData("--windowed")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        var (o, error) = LaunchOptions.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrEmpty(error));
    }
}
