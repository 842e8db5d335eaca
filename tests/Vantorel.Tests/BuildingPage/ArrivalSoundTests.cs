using Vantorel.Engine;
using Office = Vantorel.Tests.BuildingPage.StatusBarTests.Office;

namespace Vantorel.Tests.BuildingPage;

/// <summary>
/// The arrival chime, headless on the office building: every delivery sounds it, a car emptied at
/// its floor or several cars delivering in one frame make one chime, and a car carrying someone
/// through the real run rings it when it lets them off.
/// </summary>
public class ArrivalSoundTests
{
    private static AudioClip ArriveClip => GameHost.Current.Assets.Load<SoundDatabase>(AudioManager.SoundDatabasePath).arrive!.clips[0];

    private static int ChimesPlaying() =>
        AudioManager.Instance!.AudioSourcePool.Count(s => s.isPlaying && s.clip == ArriveClip);

    [Theory]
    // deliveries in the first frame, then in the next one: the chimes heard after each frame
    [InlineData(1, 0, 1, 1)]
    [InlineData(6, 0, 1, 1)]
    [InlineData(1, 1, 1, 2)]
    [InlineData(5, 4, 1, 2)]
    public void A_delivery_chimes_once_a_frame_however_many_arrive_in_it(int first, int next, int afterFirst, int afterNext)
    {
        using var o = new Office();
        var host = o.host;
        Assert.Equal(0, ChimesPlaying());
        int delivered = o.building.arrivePassengerCount;

        for (int i = 0; i < first; i++) { var p = o.Wait(1, 3); p.Arrive(p.target); }
        Assert.Equal(afterFirst, ChimesPlaying());
        host.Step();
        for (int i = 0; i < next; i++) { var p = o.Wait(1, 4); p.Arrive(p.target); }
        Assert.Equal(afterNext, ChimesPlaying());
        Assert.Equal(delivered + first + next, o.building.arrivePassengerCount);

        // The chime dies away by itself and the next delivery sounds it again.
        Assert.True(host.StepUntil(() => ChimesPlaying() == 0, 600), "the chime never ended");
        var last = o.Wait(2, 1);
        last.Arrive(last.target);
        Assert.Equal(1, ChimesPlaying());
    }

    [Fact]
    public void A_car_that_lets_its_rider_off_chimes_and_boarding_does_not()
    {
        using var o = new Office();
        var host = o.host;
        var car = o.building.elevators[0];
        var rider = o.Wait(1, 3);
        o.building.operationPanel.ChangeTargetElevator(car);
        o.building.operationPanel.AddSchedule(1);
        o.building.operationPanel.AddSchedule(3);

        Assert.True(host.StepUntil(() => rider.room == car, 3000), "the passenger never boarded");
        Assert.Equal(0, ChimesPlaying());
        int delivered = o.building.arrivePassengerCount;
        Assert.True(host.StepUntil(() => o.building.arrivePassengerCount > delivered, 3000), "the passenger never arrived");
        Assert.Equal(1, ChimesPlaying());
    }
}
