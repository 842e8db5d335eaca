/*
 * Damages the figures a saved run holds about itself and checks whether they are mended or cost
 * the run. An unknown building or a lost run drops the running building but keeps scores and
 * unlocks; other bad counts, actions and clock values are corrected in place. DamagedSave.Check
 * carries each named case from damaged text to loaded data and on to the next save.
 */
using System.Text.Json.Nodes;
using static Vantorel.Tests.Simulation.DamagedSave;

namespace Vantorel.Tests.Simulation;

/// <summary>A saved run's own figures damaged (its building, its counts, its queue of actions, its clock): see <see cref="DamagedSave"/>.</summary>
public class DamagedRunTests
{
    /// <summary>
    /// The sound clock reads 13:45 on day 3 of week 1, and the field called seconds holds minutes.
    /// Minutes carry into hours and hours wrap at 24: minute 60 gives 14:00, minute -1 gives 12:59
    /// and hour -1 gives 23:45. Days and weeks below 0 become 0 without touching each other. An
    /// anger count of 3 is a lost run.
    /// </summary>
    private static readonly Dictionary<string, Case> cases = new()
    {
        ["unknown saved building"] = new(Edit(r => Saved(r)["dataID"] = "demolished"), Kept.Mended, OnlyBuildingDropped),
        ["a run already lost"] = new(Edit(r => Saved(r)["angryCount"] = 3), Kept.Mended, OnlyBuildingDropped),
        ["a delivered count below 0"] = new(Edit(r => Saved(r)["arrivePassengerCount"] = -4), Kept.Mended, d => Assert.Equal(0, Building(d).arrivePassengerCount)),
        ["a waiting total that is not a number"] = new(Edit(r => Saved(r)["waittingTime"] = "NaN"), Kept.Mended, d => Assert.Equal(0f, Building(d).waittingTime)),
        ["an anger count below 0"] = new(Edit(r => Saved(r)["angryCount"] = -1), Kept.Mended, d => Assert.Equal(0, Building(d).angryCount)),
        ["a queued action the building does not have"] = new(Edit(r => Saved(r)["actions"]!.AsArray().Insert(0, "demolish")), Kept.Mended, d =>
            Assert.Equal(new[] { "addStore" }, Building(d).actions)),
        ["a queued action that is null"] = new(Edit(r => Saved(r)["actions"]!.AsArray().Add(null)), Kept.Mended, d =>
            Assert.Equal(new[] { "addStore" }, Building(d).actions)),
        ["an hour below 0"] = new(Edit(r => Saved(r)["hours"] = -1), Kept.Mended, d => Assert.Equal((23, 45), (Building(d).hours, Building(d).seconds))),
        ["an hour of 24"] = new(Edit(r => Saved(r)["hours"] = 24), Kept.Mended, d => Assert.Equal((0, 45), (Building(d).hours, Building(d).seconds))),
        ["a minute of 60"] = new(Edit(r => Saved(r)["seconds"] = 60), Kept.Mended, d => Assert.Equal((14, 0), (Building(d).hours, Building(d).seconds))),
        ["a minute below 0"] = new(Edit(r => Saved(r)["seconds"] = -1), Kept.Mended, d => Assert.Equal((12, 59), (Building(d).hours, Building(d).seconds))),
        ["a huge minute count"] = new(Edit(r => Saved(r)["seconds"] = int.MaxValue), Kept.Mended, d =>
        {
            // int.MaxValue minutes after 13:00 is 2:07 on some later day.
            long minutes = (13L * 60 + int.MaxValue) % 1440;
            // 2147483647 minutes leave 127 after whole days of 1440; with the 780 of 13:00 that
            // makes 907, so 15:07 is expected. The sum is taken as long because it would overflow
            // an int.
            Assert.Equal(((int)(minutes / 60), (int)(minutes % 60)), (Building(d).hours, Building(d).seconds));
        }),
        ["a time that mends to midnight: 23:60"] = new(Edit(r =>
        {
            // The minute must carry before the hour wraps: 60 minutes turn 23 into 24, which then
            // has to become 0.
            Saved(r)["hours"] = 23;
            Saved(r)["seconds"] = 60;
        }), Kept.Mended, d => Assert.Equal((0, 0), (Building(d).hours, Building(d).seconds))),
        ["a time that mends to midnight: 24:00"] = new(Edit(r =>
        {
            // The minute is set as well because the sound file has 45, which would give 0:45 and
            // not midnight.
            Saved(r)["hours"] = 24;
            Saved(r)["seconds"] = 0;
        }), Kept.Mended, d => Assert.Equal((0, 0), (Building(d).hours, Building(d).seconds))),
        ["a day below 0"] = new(Edit(r => Saved(r)["days"] = -2), Kept.Mended, d => Assert.Equal((0, 1), (Building(d).days, Building(d).weeks))),
        ["a week below 0"] = new(Edit(r => Saved(r)["weeks"] = -1), Kept.Mended, d => Assert.Equal((3, 0), (Building(d).days, Building(d).weeks))),
    };

    public static TheoryData<string> Cases => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_count_queue_or_clock_is_mended_or_drops_only_the_run(string what) => Check(cases[what]);
}
