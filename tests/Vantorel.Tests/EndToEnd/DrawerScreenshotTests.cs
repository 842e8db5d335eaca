using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The car panel's drawer open over the office building in a real 1920 × 1080 window, checked at
/// places that the same page gives when it is laid out headless at that size.
/// </summary>
[Collection(SerialTests.Name)]
public class DrawerScreenshotTests
{
    private const int Width = 1920;
    private const int Height = 1080;

    /// <summary>
    /// Colours arrive as hex text, which also serves the failure message. Alpha is not compared.
    /// </summary>
    private static void Expect(PngImage png, (int x, int y) at, string hex, string what, int tolerance = 8)
    {
        var want = Color.FromHex(hex).ToBytes();
        var got = png[at.x, at.y];
        bool close = Math.Abs(got.r - want.r) <= tolerance && Math.Abs(got.g - want.g) <= tolerance && Math.Abs(got.b - want.b) <= tolerance;
        Assert.True(close, $"{what} at ({at.x}, {at.y}) should be {hex}, is #{got.r:X2}{got.g:X2}{got.b:X2}");
    }

    /// <summary>
    /// Turns a theme colour into the text Expect takes, dropping alpha: bytes 47, 128, 237 become
    /// #2F80ED.
    /// </summary>
    private static string Hex(Color c)
    {
        var b = c.ToBytes();
        return $"#{b.r:X2}{b.g:X2}{b.b:X2}";
    }

    [WindowFact]
    public void The_drawer_opens_beside_the_shafts_with_the_cars_letter_its_switches_and_the_white_panel()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");

        // Where the panel's parts stand with the drawer open, from the page laid out headless.
        var places = new Dictionary<string, (int x, int y)>();
        using (var level = new PlayedLevel("office", Width, Height))
        {
            var panel = level.Page.carUI!;
            Assert.True(level.host.StepUntil(() => !panel.IsChanging && panel.dragMenuHandler!.menu!.pivot.X == 1f, 240));
            (int, int) At(string name, float fx, float fy)
            {
                var r = level.host.FindByName(name)!.GetComponent<RectTransform>()!.worldRect;
                var p = new Vector2(r.xMin + r.width * fx, r.yMin + r.height * fy);
                return ((int)MathF.Round(p.X), (int)MathF.Round(Height - p.Y));
            }
            places["badge"] = At("CarBadge", 0.12f, 0.5f);
            // Inside the keys' faces, past the outline and below the glyph: boarding is on, following is off.
            places["key"] = At("PassengerSwitch", 0.5f, 0.094f);
            places["offKey"] = At("TrackSwitch", 0.5f, 0.094f);
            places["state"] = At("CarState", 0.5f, 0.5f);
            places["panel"] = At("CarPanel", 0.97f, 0.4f);
            places["wear"] = At("WearTrack", 0.9f, 0.5f);
            var handle = level.host.FindByName("DrawerHandle")!.GetComponent<RectTransform>()!.worldRect;
            var view = level.host.FindByName("BuildingArea")!.GetComponent<RectTransform>()!.worldRect;
            // The view ends where the handle begins: the panel covers none of the building.
            Assert.Equal(handle.xMin, view.xMax, 1);
        }

        var shot = Path.Combine(Path.GetTempPath(), $"vantorel-drawer-{Guid.NewGuid():N}.png");
        try
        {
            using var game = GameProcess.Windowed(["--page", "building:office", "--seed", "3", "--time", "0:08:30", "--window", "drawer",
                "--size", $"{Width}x{Height}", "--screenshot", shot, "--frames", "300", "--settle"]);
            var (code, stdout, stderr) = game.WaitForExit();
            Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
            Assert.Empty(game.Problems());
            var png = PngImage.Read(shot);
            Assert.Equal((Width, Height), (png.width, png.height));

            Expect(png, places["badge"], Hex(Theme.CarColor('A')), "the plate behind car A's letter, in A's colour");
            Expect(png, places["key"], Hex(SwitchLook.OnFace), "the boarding switch's filled key, on");
            Expect(png, places["offKey"], Hex(SwitchLook.OffFace), "the tracking switch's white key, off");
            Expect(png, places["state"], Hex(CarUI.NormalStateColor), "the state icon of a car in service");
            Expect(png, places["panel"], Hex(Theme.panel), "the panel's white");
            Expect(png, places["wear"], Hex(Theme.line), "the wear gauge's empty track");
        }
        finally
        {
            KeptScreenshots.Keep(shot, "drawer");
            File.Delete(shot);
        }
    }
}
