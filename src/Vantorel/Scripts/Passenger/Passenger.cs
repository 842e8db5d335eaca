using Vantorel.Engine.UI;

namespace Vantorel;

/// <summary>One trip of a human: it waits on a floor, rides a car and is delivered, losing patience as it waits.</summary>
public sealed class Passenger
{
    public Human? human;
    public PassengerData data;
    public PassengerRoom room;
    public Floor target;
    public float waittingTime;
    private Routine? waittingCor;
    public float patient;
    public int weight;

    public Passenger(Human human, Floor target, float patient, float waittingTime)
    {
        this.patient = patient;
        this.waittingTime = waittingTime;
        weight = Math.Max(1, human.weight);
        this.human = human;
        data = human.data;
        this.target = target;
        room = human.curRoom;
        waittingCor = GameManager.buildingUINow?.StartCoroutine(Waitting());
    }

    /// <summary>Whether the waiting routine still runs (it ends at anger, delivery or when the page goes).</summary>
    public bool IsWaiting => waittingCor is { IsRunning: true };

    public int GetOrder() => room is null ? -1 : room.IndexOf(this);

    public bool WantToOnElevator(Elevator elevator)
    {
        if (elevator.passenegerMode == PassenegerMode.forbidden) return false;
        if (!IsElevatorHaveTarget(elevator)) return false;
        if (data.isDisability && elevator.upgradManager.GetUpgradeTimes(Library.upgraddeLibrary.accessibility) <= 0) return false;
        return elevator.GetCapacity() >= elevator.weight + weight;
    }

    /// <summary>A one-way car serves every floor; a loop only the floors on its route.</summary>
    public bool IsElevatorHaveTarget(Elevator elevator) =>
        elevator.scheduleManager.mode != ScheduleMode.auto || elevator.scheduleManager.HasStopAt(target);

    public void Arrive(PassengerRoom room)
    {
        this.room.RemovePassenger(this);
        this.room = room;
        if (human != null) human.curRoom = room;
        if (room != target)
        {
            room.AddPassenger(this);
            return;
        }
        GameManager.buildingNow?.PassenegrArrive(this);
        if (human != null) human.curPassenegr = null;
        waittingCor?.Stop();
        if (human != null)
        {
            if (data.isVisitor && room is Floor { floorNum: 1 }) human.building.RemoveHuman(human);
            human.curRoom = target;
        }
    }

    /// <summary>The patience left, never below 0.</summary>
    public float LastTime() => waittingTime < patient ? patient - waittingTime : 0f;

    /// <summary>
    /// Each frame adds the frame's scaled time, weighted by the coefficient of the room the passenger
    /// is in at that moment, so waiting freezes at time scale 0 and follows the game speed.
    /// </summary>
    public IEnumerator Waitting()
    {
        var clock = GameHost.Current.Time;
        while (waittingTime < patient)
        {
            yield return null;
            waittingTime += clock.deltaTime * room.GetPatientCoe();
        }
        BottomMenu.instance?.AddAngry();
        var manager = GameManager.Instance;
        if (manager.isOnGame) manager.StartCoroutine(AddAngry());
    }

    /// <summary>
    /// What an angry passenger does to the run: the third one stops the game; the car panel opens on the
    /// passenger's car, or the view glides to the passenger's floor, and then, if this anger reached the limit, the results window opens. It runs on the game
    /// manager, so it outlives the page; a page that is leaving or gone gets no results window.
    /// </summary>
    public IEnumerator AddAngry()
    {
        var bottom = BottomMenu.instance;
        var page = GameManager.buildingUINow;
        // Only the anger that reached the limit ends the run; one whose glide was still running then
        // (the new glide cuts it short) opens nothing, so there is one results window.
        bool endsRun = bottom != null && bottom.IsAngryOver();
        if (endsRun)
        {
            var manager = GameManager.Instance;
            // The run is lost: its score still counts, the saved run goes (Continue must not bring it back).
            if (GameManager.buildingNow is { } building) manager.Save(building);
            manager.isOnGame = false;
            Time.timeScale = 0f;
            AudioManager.Instance?.StopBGM();
            RunSaver.Clear();
        }
        // Show the player where the passenger is (in real time, so also now that the game stands
        // still): a rider's car opens in the car panel; for someone waiting, the view glides to the
        // floor's row.
        if (room is Elevator car && page is { IsDestroyed: false, carUI: { IsDestroyed: false } panel })
            yield return panel.OpenFor(car);
        else if (room is Floor floor && page is { IsDestroyed: false } && BuildingView.instance is { } view
            && floor.floorNum >= 1 && floor.floorNum <= page.floors.Count && page.floors[floor.floorNum - 1].GetComponent<RectTransform>() is { } row)
            yield return view.StartTracking(row, false);
        else yield return null;
        if (endsRun && bottom is { IsDestroyed: false, gameOver: { } results } && bottom.IsAngryOver()
            && page is { IsDestroyed: false } && GameManager.buildingUINow == page && !UIPage.isChanging)
            SceneComponent.Instantiate(results);
    }
}
