namespace Vantorel.Model;

/// <summary>
/// Keeps the save's running building current, so that Continue resumes the run the player left and
/// never a stale or a lost one: the run in play is captured at quit and once a day (written at once,
/// so that a crash or a killed process loses at most the day), and the saved building is cleared when
/// the run is lost or left. The day's saves are written off the game's thread; the others wait for
/// their write, and for any write still in flight before it.
/// </summary>
public static class RunSaver
{
    /// <summary>
    /// Captures the running building into the game manager's saved building. Nothing is captured when
    /// no game is in play (the page is still opening, the run was lost or left); a run in the tutorial's
    /// lesson cannot be resumed, so the saved building is cleared instead. True when a building was captured.
    /// </summary>
    public static bool Capture()
    {
        var manager = GameManager.Instance;
        var building = GameManager.buildingNow;
        if (!manager.isOnGame || building == null) return false;
        if (building.isGuideRunning)
        {
            manager.buildingSavaData = null;
            return false;
        }
        try
        {
            manager.buildingSavaData = new BuildingSavaData(building);
            return true;
        }
        catch (Exception e)
        {
            // Whatever was saved before stays; the save file is still written with the player's progress.
            Logger.Current.Error("The running building could not be captured for the save file; the last saved one is kept", e, manager);
            return false;
        }
    }

    /// <summary>
    /// Captures the run in play with its best score so far and saves it (the day's save, at midnight
    /// and when the award is taken): the save is made now and written off the game's thread, through
    /// a temporary file, so the last save stays whole if the process dies meanwhile. False when there
    /// was nothing to capture or the save could not be made (logged); a write that fails reaches the
    /// save status at a later frame (<see cref="SaveWriter"/>).
    /// </summary>
    public static bool Autosave()
    {
        if (!Capture()) return false;
        var manager = GameManager.Instance;
        manager.Save(GameManager.buildingNow!);
        return SavaData.SaveGameInBackground(manager);
    }

    /// <summary>True while a save is being written off the game's thread, or its outcome has not been taken in yet.</summary>
    public static bool Writing => SaveWriter.Current.Writing;

    /// <summary>Waits until every save made so far is written, and takes in what the writes came to (the save status says it).</summary>
    public static void FinishWrites() => SaveWriter.Current.Finish();

    /// <summary>
    /// Forgets the saved building (the run was lost, or the player left it for the start page) and
    /// writes the save file at once, so that a crash afterwards cannot bring the run back. False when
    /// the file could not be written (logged).
    /// </summary>
    public static bool Clear()
    {
        var manager = GameManager.Instance;
        manager.buildingSavaData = null;
        return SavaData.SaveGame(manager);
    }

    /// <summary>
    /// Writes the save again after a failed write, once a game hour (see <see cref="SaveStatus.RetryDue"/>):
    /// with the run in play captured as at midnight, or the player's progress alone when there is no
    /// run to capture. False when it failed again.
    /// </summary>
    public static bool Retry()
    {
        var manager = GameManager.Instance;
        if (Capture()) manager.Save(GameManager.buildingNow!);
        return SavaData.SaveGame(manager);
    }

    /// <summary>The clock's tick in play: after a failed write the save is tried again at each new game hour.</summary>
    public static void Tick()
    {
        var clock = TimeManager.Instance;
        if (SaveStatus.Current.RetryDue(clock.days, clock.dayTime.hours)) Retry();
    }

    /// <summary>The start of the info line logged when a saved run is taken up again.</summary>
    public const string ContinuingMessage = "Continuing the saved run:";

    /// <summary>
    /// The line the log gets when a run is taken up from the save: what was rebuilt, so that a report
    /// of a run that came back wrong says what it came back as.
    /// </summary>
    public static string DescribeContinued(Building building)
    {
        var clock = TimeManager.Instance;
        var now = clock.dayTime;
        now.SetTime();
        int stops = 0;
        foreach (var car in building.elevators) stops += car.scheduleManager.Schedules.Count;
        return $"{ContinuingMessage} " + Describe(building.data.name, clock.days, now.hours, now.seconds, building.floors.Count, building.elevators.Count,
            building.Humans.Count, stops, building.arrivePassengerCount, building.angryCount, building.isAwardDue);
    }

    /// <summary>A saved run in the words of <see cref="DescribeContinued"/>, which a sound save rebuilds into.</summary>
    public static string Describe(BuildingSavaData saved)
    {
        int stops = 0;
        foreach (var car in saved.elevators) stops += car.schedules?.Count ?? 0;
        return Describe(saved.dataID, saved.days, saved.hours, saved.seconds, saved.floors.Count, saved.elevators.Count,
            saved.humans.Count, stops, saved.arrivePassengerCount, saved.angryCount, saved.isAwardDue);
    }

    private static string Describe(string name, int days, int hours, int minutes, int floors, int cars, int people, int stops, int delivered, int angry, bool awardDue) =>
        $"{name}, day {days} at {hours:00}:{minutes:00}, {floors} floors, {cars} cars, {people} people, {stops} stops, {delivered} delivered, "
        + $"{angry} angry{(awardDue ? ", the award due" : "")}.";

    /// <summary>Whether a saved building can be rebuilt to play on (see <see cref="BuildingSavaData.CanRebuild"/>).</summary>
    public static bool CanRebuild(BuildingSavaData? saved) => saved != null && saved.CanRebuild();

    /// <summary>Whether a save file as read holds a running building that can be rebuilt: what Continue needs.</summary>
    public static bool CanContinue(SavaData? save) =>
        save?.playerData is { isHaveSaveBuilding: true } player && CanRebuild(player.buildingSavaData);
}
