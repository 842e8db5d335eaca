using System.Diagnostics;
using Vantorel.Engine;
using Vantorel.Tests.Content;
using Vantorel.Tests.EndToEnd;

namespace Vantorel.Tests.Simulation;

/// <summary>The real game, killed without quitting: what Continue finds is the run as it was saved at midnight.</summary>
public class KilledGameSaveTests
{
    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    [WindowFact]
    public void A_game_killed_after_midnight_leaves_the_midnight_save_whole_and_ready_to_continue()
    {
        // Two minutes of the clock before midnight: the day's floor comes, then the save.
        using var game = GameProcess.Start(new[] { "--page", "building:tower", "--time", "0:23:58", "--seed", "3" });
        var path = Path.Combine(game.dataDirectory, SavaData.FileName);
        Assert.True(WaitFor(() => File.Exists(path), TimeSpan.FromSeconds(60)), game.Describe());
        // Play goes on past midnight; then the process dies without a chance to write anything.
        Thread.Sleep(1000);
        Assert.False(game.HasExited, game.Describe());
        using (var process = Process.GetProcessById(game.Id))
        {
            process.Kill();
            process.WaitForExit();
        }
        Assert.Empty(Directory.GetFiles(game.dataDirectory, "*.tmp"));
        Assert.Empty(game.Problems());

        using var host = ShippedData.NewHost();
        host.UserData = new UserDataStore(game.dataDirectory);
        var data = SavaData.LoadGame();
        Assert.True(RunSaver.CanContinue(data));
        Assert.Empty(Directory.GetFiles(game.dataDirectory, "*.broken-*"));
        Assert.Equal((0, 0), (host.Log.WarningCount, host.Log.ErrorCount));
        var saved = data!.playerData.buildingSavaData;
        Assert.Equal(("tower", 1, 0, 0), (saved.dataID, saved.days, saved.hours, saved.seconds));
        // The tower's first day added the first floor of its daily group; the rest of the group is still to come.
        var tower = Library.buildingLibrary.GetData("tower");
        Assert.Equal(tower.floors.Count + 1, saved.floors.Count);
        Assert.Equal(new[] { "addOffice", "addHotel", "towerForever" }, saved.actions);

        GameManager.buildingUINow = new GameObject("BuildingPage").AddComponent<BuildingUIManager>();
        var restored = new Building(saved);
        Assert.Equal(saved.floors.Count, restored.floors.Count);
        Assert.Equal(saved.actions, restored.actions.Select(a => a.name));
    }
}
