namespace Vantorel.Tests.BuildingPage;

/// <summary>The shafts grow with the building: over a game second for each new floor.</summary>
public class HeightFitterTests
{
    [Fact]
    public void The_shafts_grow_over_a_second_with_each_new_floor_and_a_floor_added_meanwhile_restarts_from_where_they_are()
    {
        using var w = ViewWorld.Level("office");
        var fitter = w.page.GetComponentInChildren<HeightFitter>()!;
        var shafts = fitter.rect!;
        float row = 3f * BuildingUIManager.HEIGHTRATIO;
        float start = w.floorPool.rect.height;
        Assert.Equal(start, shafts.rect.height, 2);
        var kind = w.building.floors[1].data;

        w.building.AddFloor(kind, true);
        // The container is the building's height at once; the shafts follow.
        Assert.Equal(start + row, w.floorPool.rect.height, 2);
        w.host.RunSeconds(0.5f);
        float half = shafts.rect.height;
        Assert.InRange(half, start + 0.2f * row, start + 0.95f * row);

        // Paused, the resize waits: it runs in game time.
        w.host.Time.timeScale = 0f;
        w.host.RunSeconds(1f);
        Assert.Equal(half, shafts.rect.height, 2);
        w.host.Time.timeScale = 1f;

        // A second floor mid-resize: from the height reached, never back down, to the new height.
        w.building.AddFloor(kind, true);
        float previous = shafts.rect.height;
        for (int i = 0; i < 30; i++)
        {
            w.host.Step();
            Assert.True(shafts.rect.height >= previous - 0.01f, $"the shafts shrank from {previous} to {shafts.rect.height}");
            previous = shafts.rect.height;
        }
        Assert.True(previous < start + 2 * row - 1f, "the resize took less than a second");
        w.host.RunSeconds(0.55f);
        Assert.Equal(start + 2 * row, shafts.rect.height, 2);
        Assert.Equal(w.floorPool.rect.height, shafts.rect.height, 2);
        // The new row is the top one, and the shafts end where it ends.
        Assert.Equal(w.Row(8).worldRect.yMax, shafts.worldRect.yMax, 1);
    }
}
