using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// A short scripted player for the launcher's "lost" and "report" windows: it sends car A round the
/// lower half of the floors and leaves the other cars without a stop, at eight times the normal speed, and
/// takes each morning's award as it comes, until the third angry passenger ends the run. Whoever
/// wants the upper floors waits in vain, so the run is lost within a few game minutes, and its
/// report has something in every chart: deliveries, waits, a busy car beside idle ones, and the
/// angry passengers' cases.
/// </summary>
public static class ScriptedLoss
{
    /// <summary>
    /// Faster than the player's fastest speed (three times), so that the loss takes few frames; a
    /// frame's step of game time stays below what one slow frame (0.1 s) gives at three times.
    /// </summary>
    public const float Speed = 8f;

    /// <summary>
    /// Plays the running building until it is lost and its results window is open; then opens the
    /// report when asked, scrolled down to its angry passengers' cards when asked, and over it the
    /// building at the last anger's moment when asked.
    /// </summary>
    public static IEnumerator Play(bool openReport, bool openMoment = false, bool scrollToCases = false)
    {
        var manager = GameManager.Instance;
        while (!manager.isOnGame && UIPage.curPage is BuildingUIManager) yield return null;
        if (GameManager.buildingNow is not { } building) yield break;
        Plan(building);
        var time = GameHost.Current.Time;
        time.timeScale = Speed;
        while (manager.isOnGame)
        {
            if (GameManager.buildingUINow?.OpenAward is { } award) award.Return();
            else if (time.timeScale > 0f && time.timeScale != Speed && !ModalWindow.IsAnyOpen) time.timeScale = Speed;
            yield return null;
        }
        EndWarm? results = null;
        while ((results = GameHost.Current.Scene.FindObjectOfType<EndWarm>()) == null)
        {
            if (UIPage.curPage is not BuildingUIManager) yield break;
            yield return null;
        }
        GameHost.Current.Log.Info("The scripted player has lost the run.");
        if (!openReport && !openMoment && !scrollToCases) yield break;
        results.OpenReport();
        yield return null;
        var report = GameHost.Current.Scene.FindObjectOfType<ReportUI>();
        if (report == null) yield break;
        if (scrollToCases && report.scroll != null) report.scroll.verticalNormalizedPosition = 0f;
        if (openMoment && building.recorder.Cases is { Count: > 0 } cases) report.ShowMoment(cases[^1]);
    }

    /// <summary>Car A loops over every floor but the top one (two at least); the others get no stop.</summary>
    public static void Plan(Building building)
    {
        if (building.elevators.Count == 0) return;
        var schedules = building.elevators[0].scheduleManager;
        if (schedules.mode != ScheduleMode.auto) schedules.ChangeLoopState();
        int served = Math.Min(building.floors.Count, Math.Max(2, building.floors.Count - 1));
        for (int f = 0; f < served; f++) schedules.AddSchedule(new Schedule(building.floors[f]));
    }
}
