using Vantorel.Engine.Raylib;

namespace Vantorel.Tests.EndToEnd;

/// <summary>The sizes the window takes on displays smaller than asked.</summary>
[Collection(SerialTests.Name)]
public class DisplaySizeTests
{
    [Theory]
    [InlineData(2560, 1440, 2560, 1440)]
    [InlineData(3840, 2160, 2560, 1440)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(1920, 1200, 1920, 1200)] // taller than 16:9 but narrower: the display's own mode
    [InlineData(2560, 1080, 2560, 1080)] // wide enough, not tall enough
    [InlineData(0, 0, 2560, 1440)] // unknown display: as asked
    public void Full_screen_is_2560_by_1440_where_it_fits_and_the_display_size_where_not(int displayWidth, int displayHeight, int width, int height)
    {
        Assert.Equal((width, height), DesktopApp.FullScreenSize(DesktopApp.FullScreenWidth, DesktopApp.FullScreenHeight, displayWidth, displayHeight));
    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(2560, 1440, 1920, 1080, 1920, 1080)]
    [InlineData(2000, 1000, 1920, 1080, 1920, 960)] // keeps its shape
    [InlineData(1000, 2000, 1920, 1080, 540, 1080)]
    [InlineData(2560, 1440, 0, 0, 2560, 1440)]
    public void A_window_larger_than_the_display_shrinks_to_fit_it_keeping_its_shape(int w, int h, int displayWidth, int displayHeight, int fitWidth, int fitHeight)
    {
        Assert.Equal((fitWidth, fitHeight), DesktopApp.FitToDisplay(w, h, displayWidth, displayHeight));
    }
}
