using Vantorel.Engine.UI;

namespace Vantorel.Tests.BuildingPage;

/// <summary>The car panel in windows of every shape: the keypad as tall as its rows of keys, the stop list taking the rest.</summary>
public class CarPanelFitTests
{
    [Theory]
    [InlineData(6, 1280, 720, 1, 6f)]
    [InlineData(20, 1280, 720, 2, 5f)] // three rows of keys: two in sight, the third scrolls
    [InlineData(7, 1000, 800, 1, 8.5f)] // a taller canvas: the whole list of a loop over every floor and more
    [InlineData(7, 1600, 600, 1, 2.5f)] // the shortest canvas: the list scrolls through its stops
    public void The_keypad_takes_the_height_of_its_rows_and_the_stop_list_the_rest(int floors, int width, int height, int rows, float stops)
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(floors), width: width, height: height);
        var panel = w.page.carUI!.GetComponent<RectTransform>()!;
        var keypad = panel.gameObject.Find("KeypadRegion")!.GetComponent<RectTransform>()!;
        var list = panel.gameObject.Find("ScheduleRegion")!.GetComponent<RectTransform>()!;
        var grid = keypad.GetComponentInChildren<GridLayoutGroup>()!;
        float keys = OperationPanelTemplate.HeaderHeight + OperationPanelTemplate.KeySpacing + rows * grid.cellSize.Y + (rows - 1) * grid.spacing.Y;
        Assert.Equal(MathF.Ceiling(keys), keypad.rect.height, 1);
        // The list reaches down to just above the keypad.
        Assert.Equal(keypad.worldRect.yMax + Theme.grid * panel.lossyScale.Y, list.worldRect.yMin, 1);
        // Room in the list for stops under its head, even in the shortest window.
        float items = (list.rect.height - ScheduleTemplate.headHeight) / (ScheduleTemplate.itemHeight + ScheduleTemplate.spacing);
        Assert.True(items >= stops, $"the list has room for {items:0.0} stops");
    }
}
