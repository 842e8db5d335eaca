using Vantorel.Tests.Shell;

namespace Vantorel.Tests.Simulation;

/// <summary>The shipped office left and continued: the people standing on its floors come back as they stood.</summary>
public class ContinuedPeopleTests
{
    [Fact]
    public void People_standing_on_floors_come_back_on_continue_standing_there_bound_for_the_same_floors()
    {
        (int on, int office)[] people = [(2, 5), (3, 6)];
        string save;
        using (var world = new ShellWorld())
        {
            world.Launch(world.Blank);
            var b = world.PlayLevel("office");
            world.host.Time.timeScale = 0f;
            // Workers who came in earlier and stand on a floor that is not their office.
            var worker = Library.passengerDataLibrary.worker!;
            foreach (var (on, office) in people) b.AddHuman(new Human(worker, b.floors[on - 1], b, b.floors[office - 1], enter: false));
            Assert.True(RunSaver.Autosave());
            RunSaver.FinishWrites();
            save = world.host.UserData.ReadAllText(SavaData.FileName)!;
        }

        using var again = new ShellWorld(save);
        var manager = again.Launch();
        Assert.True(manager.CanContinue);
        Assert.IsType<StartCanva>(UIPage.curPage).ContinueButton();
        again.Settle();
        Assert.True(again.host.StepUntil(() => manager.isOnGame, 600), "the run never started");
        again.host.RunSeconds(2f);

        var restored = GameManager.buildingNow!;
        foreach (var (on, office) in people)
        {
            // Neither a trip nor a walk to an office drawn anew.
            var floor = restored.floors[on - 1];
            var back = Assert.Single(restored.Humans, h => h.data.name == "worker" && h.curRoom == floor && h.targets[0] == restored.floors[office - 1]);
            Assert.Null(back.curPassenegr);
            Assert.Empty(floor.Passengers);
        }
        Assert.Equal(0, again.host.Log.ErrorCount + again.host.Log.WarningCount);
    }
}
