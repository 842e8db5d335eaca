namespace Vantorel.Model;

/// <summary>The run's own figures in a saved building: its counts, its queue of scripted actions and its clock.</summary>
internal static class RunRepair
{
    /// <summary>Counts below 0 (or a waiting total that is no number) read as 0; false for a run that was already lost.</summary>
    public static bool Counts(BuildingSavaData saved, SaveMends mends)
    {
        if (saved.angryCount >= Building.AngryLimit)
        {
            mends.Note($"the running building had {saved.angryCount} angry passengers, so its run was lost");
            return false;
        }
        if (saved.angryCount < 0)
        {
            mends.Note($"the running building had {saved.angryCount} angry passengers; counted as 0");
            saved.angryCount = 0;
        }
        if (saved.arrivePassengerCount < 0)
        {
            mends.Note($"the running building had delivered {saved.arrivePassengerCount} passengers; counted as 0");
            saved.arrivePassengerCount = 0;
        }
        if (!float.IsFinite(saved.waittingTime) || saved.waittingTime < 0f)
        {
            mends.Note($"the running building's delivered passengers had waited {saved.waittingTime} seconds; counted as 0");
            saved.waittingTime = 0f;
        }
        return true;
    }

    /// <summary>Queued actions that are empty, or that the building cannot reach, are dropped one by one.</summary>
    public static void Queue(BuildingSavaData saved, BuildingData building, SaveMends mends)
    {
        var actions = saved.actions;
        if (actions == null) return;
        var known = BuildingSavaData.QueueableActions(building);
        var kept = new List<string>(actions.Count);
        for (int i = 0; i < actions.Count; i++)
        {
            if (actions[i] is { } name && known.ContainsKey(name)) kept.Add(name);
            else mends.Note(actions[i] == null
                ? $"queued action {i + 1} is empty; dropped"
                : $"queued action {i + 1}, \"{actions[i]}\", is not one of {building.name}'s; dropped");
        }
        saved.actions = kept;
    }

    /// <summary>A time of day out of range is the same time brought into range; a day or week below 0 counts from 0.</summary>
    public static void Clock(BuildingSavaData saved, SaveMends mends)
    {
        if (saved.hours is < 0 or > 23 || saved.seconds is < 0 or > 59)
        {
            // Minutes carry into hours, hours wrap at midnight.
            long minutes = ((long)saved.hours * 60 + saved.seconds) % 1440;
            if (minutes < 0) minutes += 1440;
            mends.Note($"the clock read {saved.hours}:{saved.seconds}; it reads {minutes / 60}:{minutes % 60}");
            saved.hours = (int)(minutes / 60);
            saved.seconds = (int)(minutes % 60);
        }
        if (saved.days < 0 || saved.weeks < 0)
        {
            mends.Note($"the clock's day {saved.days} or week {saved.weeks} is below 0; it counts from 0");
            saved.days = Math.Max(0, saved.days);
            saved.weeks = Math.Max(0, saved.weeks);
        }
    }
}
