namespace Vantorel.Model;

/// <summary>
/// The model of one running level: floors stacked from the ground, cars, people, the operation panel
/// and the player's upgrade inventory; it keeps the score and runs one scripted action a day.
/// </summary>
public sealed class Building
{
    /// <summary>The angry passengers that end a run, in every building.</summary>
    public const int AngryLimit = 3;

    /// <summary>The page that shows this building: it runs the model's routines and opens the award.</summary>
    public IBuildingUI? buildingUI;
    public BuildingData data;
    public int arrivePassengerCount;
    // The empty lists exist before either constructor runs, so the building can register itself first.
    public List<Floor> floors = new();
    public List<Elevator> elevators = new();
    public OperationPanel operationPanel;
    public UpgradManager upgradManager;
    public event Action<Elevator>? addElevatorEvent;
    public event Action<Floor>? addFloorEvent;
    public event Action? passenegrArriveEvent;
    /// <summary>Raised at each anger, after the count rose and, for the anger that reached the limit, after the run was stopped.</summary>
    public event Action<Passenger, AngerOutcome>? passengerAngryEvent;
    /// <summary>Raised when a passenger has begun to wait (in the room it is in: a floor, or a car for a rider restored from the save).</summary>
    public event Action<Passenger>? passengerWaitEvent;
    /// <summary>Raised when a passenger has boarded a car, with the car.</summary>
    public event Action<Passenger, Elevator>? passengerBoardEvent;
    /// <summary>Raised with the passenger just delivered, after <see cref="passenegrArriveEvent"/>.</summary>
    public event Action<Passenger>? passengerDeliveredEvent;
    /// <summary>Raised when a person takes the stairs instead of calling a car, from and to the floors given.</summary>
    public event Action<Human, Floor, Floor>? humanWalkedEvent;
    private readonly List<Human> humans = new();
    public Dictionary<PassengerData, int> passengerCountDic = new();
    public List<BuildingAction> actions = new();
    public List<float> heightLis = new();
    public float height;
    public float waittingTime;
    /// <summary>The passengers who turned angry in this run; a continued run counts on from what it was saved with.</summary>
    public int angryCount;
    /// <summary>The day's award is open and not yet taken; a run saved meanwhile offers it again on Continue.</summary>
    public bool isAwardDue;
    /// <summary>
    /// Set by the tutorial's guide while its lesson runs, cleared when normal play begins: a lesson
    /// cannot be resumed half-way, so the run is not saved until then.
    /// </summary>
    public bool isGuideRunning;
    /// <summary>The floors the day's scripted work added this midnight (none before the first midnight, or on a quiet day).</summary>
    public readonly List<Floor> todayNewFloors = new();
    /// <summary>The day ahead as the morning award tells it; it keeps each car's use from one midnight to the next.</summary>
    public readonly DayForecast forecast = new();
    /// <summary>What the run did, hour by hour and tick by tick, and why each angry passenger was left waiting.</summary>
    public readonly RunRecorder recorder;

    public IReadOnlyList<Human> Humans => humans;

    public Building(BuildingData data)
    {
        GameManager.buildingNow = this;
        recorder = new RunRecorder(this);
        // The cars start their routines as they are made, on the page that is opening.
        buildingUI = GameManager.buildingPage;

        this.data = data;
        upgradManager = new UpgradManager(Library.upgraddeLibrary.menuUpgradList, new List<UpgradeInstance>(data.initUpgrades));
        foreach (var floorData in data.floors) AddFloor(floorData, false);
        foreach (var elevatorData in data.elevators) AddElevator(elevatorData);
        operationPanel = new OperationPanel(this);
        if (GameManager.Instance.levelStart is { } start) TimeManager.Instance.SetTime(start.time.seconds, start.time.hours, start.days, 0);
        else TimeManager.Instance.SetTime(data.startTime.seconds, data.startTime.hours, 0, 0);
        Init();
    }

    public Building(BuildingSavaData save)
    {
        GameManager.buildingNow = this;
        recorder = new RunRecorder(this);
        buildingUI = GameManager.buildingPage;

        data = Library.buildingLibrary.GetData(save.dataID);
        upgradManager = new UpgradManager(Library.upgraddeLibrary.menuUpgradList, new List<UpgradeInstance>());
        upgradManager.AddSavaDataUpgrad(save.upgrades);
        // A restorer gives nothing for a saved record that names something the game no longer has.
        foreach (var saved in save.floors)
            if (saved.GetFloor() is { } floor) AddFloor(floor, false);
        // One car per shaft: cars beyond the building's shafts are not restored.
        foreach (var saved in save.elevators)
            if (elevators.Count < data.shaftCount && saved.GetElevator() is { } elevator) AddElevator(elevator);
        foreach (var saved in save.humans)
            if (saved.GetHuman() is { } human) AddHuman(human);
        operationPanel = new OperationPanel(this);
        TimeManager.Instance.SetTime(save.seconds, save.hours, save.days, save.weeks);
        Init();

        // What the run had earned, and what it still had to come.
        arrivePassengerCount = Math.Max(0, save.arrivePassengerCount);
        waittingTime = float.IsFinite(save.waittingTime) && save.waittingTime > 0f ? save.waittingTime : 0f;
        angryCount = Math.Max(0, save.angryCount);
        isAwardDue = save.isAwardDue;
        if (save.actions != null)
        {
            actions.Clear();
            var known = BuildingSavaData.QueueableActions(data);
            foreach (var name in save.actions)
                if (name != null && known.TryGetValue(name, out var action)) actions.Add(action);
        }
        recorder.Restore(save.recorder);
    }

    public void Init()
    {
        // Two flows of the same kind share one counter.
        foreach (var flow in data.passengerFlow)
            if (flow.passenger != null) passengerCountDic.TryAdd(flow.passenger, 0);
        actions.AddRange(data.actions);
        buildingUI = GameManager.buildingPage;
    }

    /// <summary>Runs one of the model's routines on the page; nothing runs without a page.</summary>
    public Routine? RunRoutine(IEnumerator routine) => buildingUI?.runner.Run(routine);

    public void StartGameRun() => StartGameRun(restored: false);

    /// <summary>
    /// Starts play: the floors' and the building's flows and the day update. A building continued from
    /// the save already has its people, so its flows only start bringing new ones in.
    /// </summary>
    public void StartGameRun(bool restored)
    {
        foreach (var floor in floors) floor.StartRun(restored);
        foreach (var flow in data.passengerFlow) flow.StartRun(this, null, restored);
        // After everyone has planned the day, so that the award can tell it from their plans.
        TimeManager.Instance.newDayEventHandler += DayUpdate;
        forecast.MarkUse(this);
        TimeManager.Instance.timeUpdateEventHanlder += RunSaver.Tick;
        recorder.Start();
        // A run saved with its award still open offers it again.
        if (restored && isAwardDue) OfferAward();
    }

    public void EndGame()
    {
        for (int i = humans.Count - 1; i >= 0; i--) RemoveHuman(humans[i]);
        TimeManager.Instance.newDayEventHandler -= DayUpdate;
        TimeManager.Instance.timeUpdateEventHanlder -= RunSaver.Tick;
        recorder.Stop();
    }

    public void DayUpdate()
    {
        // The day's work first: the people of a new floor plan their day as they come, and the award
        // that follows tells the whole day, theirs too.
        todayNewFloors.Clear();
        int before = floors.Count;
        Action();
        for (int i = before; i < floors.Count; i++) todayNewFloors.Add(floors[i]);
        forecast.MarkUse(this);
        OfferAward();
        // The day is saved at once, so that a game killed now keeps it: with its award still due when
        // one opened (Continue offers it again); taking the award saves the day again (AwardTaken).
        RunSaver.Autosave();
    }

    private void OfferAward()
    {
        isAwardDue = false;
        buildingUI?.OfferUpgradAward();
    }

    /// <summary>Called by the award window when it opens: the award is due until it is taken.</summary>
    public void AwardOpened() => isAwardDue = true;

    /// <summary>Called by the award window when the player has taken the award: the day is saved with it.</summary>
    public void AwardTaken()
    {
        if (!isAwardDue) return;
        isAwardDue = false;
        RunSaver.Autosave();
    }

    public void Action()
    {
        if (actions.Count == 0) return;
        var action = actions[0];
        actions.RemoveAt(0);
        action.Execute(this);
    }

    public void AddFloor(FloorData floor, bool isRunIme) => AddFloor(new Floor(this, floor, floors.Count + 1), isRunIme);

    public void AddFloor(Floor floor, bool isRunIme)
    {
        floors.Add(floor);
        heightLis.Add(height);
        height += floor.data.floorHeight;
        addFloorEvent?.Invoke(floor);
        if (isRunIme) floor.StartRun();
    }

    public void AddElevator(ElevatorData elevator) => AddElevator(new Elevator(this, elevator));

    public void AddElevator(Elevator elevator)
    {
        elevators.Add(elevator);
        addElevatorEvent?.Invoke(elevator);
        // The first car of a building that had none becomes the panel's target.
        if (operationPanel != null && operationPanel.targetElevator == null) operationPanel.ChangeTargetElevator(elevator);
    }

    public Human? AddHuman(PassengerData? passengerData, Floor? home)
    {
        if (passengerData == null) return null;
        var human = new Human(passengerData, floors[0], this, home);
        humans.Add(human);
        return human;
    }

    public void AddHuman(Human human) => humans.Add(human);

    public void RemoveHuman(Human human)
    {
        human.LeaveBuilding();
        humans.Remove(human);
    }

    public void HumanWalked(Human human, Floor from, Floor to) => humanWalkedEvent?.Invoke(human, from, to);

    public void PassenegrArrive(Passenger passenger)
    {
        arrivePassengerCount++;
        waittingTime += passenger.waittingTime;
        passenegrArriveEvent?.Invoke();
        passengerDeliveredEvent?.Invoke(passenger);
    }

    /// <summary>A passenger has begun to wait in its room.</summary>
    public void PassengerWaits(Passenger passenger) => passengerWaitEvent?.Invoke(passenger);

    /// <summary>A passenger has boarded the car.</summary>
    public void PassengerBoarded(Passenger passenger, Elevator car) => passengerBoardEvent?.Invoke(passenger, car);

    public bool IsAngryOver() => angryCount >= AngryLimit;

    /// <summary>
    /// A passenger's patience ran out: the count rises. In play, the anger that reaches the limit ends
    /// the run: its score counts, the game stops (time scale 0, music off) and the saved run goes, so
    /// that Continue cannot bring it back. The page answers the event (it shows where the passenger is
    /// and, at the end, the results).
    /// </summary>
    public void PassengerAngry(Passenger passenger)
    {
        angryCount++;
        var manager = GameManager.Instance;
        var outcome = AngerOutcome.notInPlay;
        if (manager.isOnGame)
        {
            outcome = AngerOutcome.inPlay;
            if (IsAngryOver())
            {
                outcome = AngerOutcome.endsRun;
                manager.Save(this);
                manager.isOnGame = false;
                Time.timeScale = 0f;
                AudioManager.Instance?.StopBGM();
                RunSaver.Clear();
            }
        }
        passengerAngryEvent?.Invoke(passenger, outcome);
    }

    /// <summary>The floor whose truncated base is the last not above the height; below the lowest base, the first floor.</summary>
    public Floor GetFloorByHeight(float height)
    {
        int index = -1;
        for (int i = 0; i < heightLis.Count; i++)
        {
            if ((int)heightLis[i] > height) break;
            index++;
        }
        return floors[Math.Max(index, 0)];
    }

    public List<Floor> GetFloorsByData(FloorData? floorData)
    {
        var list = new List<Floor>();
        foreach (var floor in floors)
            if (floor.data == floorData) list.Add(floor);
        return list;
    }

    // The floors a target choice picks among, filled anew for each choice: people choose targets all
    // day long, and nobody keeps the list past the choice.
    private readonly List<Floor> choiceFloors = new();

    private List<Floor> Candidates(List<FloorData>? floorDatas)
    {
        var list = choiceFloors;
        list.Clear();
        if (floorDatas == null || floorDatas.Count == 0)
        {
            list.AddRange(floors);
            return list;
        }
        foreach (var kind in floorDatas)
            foreach (var floor in floors)
                if (floor.data == kind) list.Add(floor);
        return list;
    }

    /// <summary>The candidate nearest the reference floor (the first floor when none is given); ties keep the earlier candidate.</summary>
    public Floor? GetClosestFloorByDatas(Floor? floor, List<FloorData>? floorDatas)
    {
        var candidates = Candidates(floorDatas);
        if (candidates.Count == 0) return null;
        int from = floor?.floorNum ?? 1;
        var best = candidates[0];
        foreach (var candidate in candidates)
            if (Math.Abs(candidate.floorNum - from) < Math.Abs(best.floorNum - from)) best = candidate;
        return best;
    }

    public Floor? GetRandomFloorByData(FloorData? floorData)
    {
        var candidates = floorData == null ? new List<Floor>(floors) : GetFloorsByData(floorData);
        if (candidates.Count == 0) return null;
        return candidates[RandomSource.Shared.Range(0, candidates.Count)];
    }

    public Floor? GetRandomFloorByDatas(List<FloorData>? floorDatas)
    {
        var candidates = Candidates(floorDatas);
        if (candidates.Count == 0) return null;
        return candidates[RandomSource.Shared.Range(0, candidates.Count)];
    }

    public PassengerRoom? GetRoomByID(string id)
    {
        foreach (var floor in floors)
            if (floor.GetID() == id) return floor;
        foreach (var elevator in elevators)
            if (elevator.GetID() == id) return elevator;
        return null;
    }
}
