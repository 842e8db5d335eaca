using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>One stop in the stop list: the floor's number, the current-stop sign and a delete button.</summary>
public sealed class ScheduleUI : SceneComponent
{
    public Schedule? schedule;
    public Text? floorNumText;
    public GameObject? sign;
    private ScheduleManager? scheduleManager;

    public void Init(Schedule schedule, ScheduleManager scheduleManager)
    {
        if (floorNumText != null) floorNumText.text = CachedNumbers.D2(schedule.target.floorNum);
        SetSign(false);
        this.schedule = schedule;
        this.scheduleManager = scheduleManager;
    }

    public void SetSign(bool isActive) => sign?.SetActive(isActive);

    /// <summary>Asks the list to drop the stop; the list's remove event takes the item away.</summary>
    public void DeleteSchedule()
    {
        if (schedule != null) scheduleManager?.RemoveSchedule(schedule);
    }
}
