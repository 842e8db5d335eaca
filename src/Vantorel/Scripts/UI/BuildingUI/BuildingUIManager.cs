using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The page shown while a building runs. It builds the running building from the chosen record or
/// from the saved one, shows one floor row per floor and one shaft per shaft, puts each car into a
/// free shaft, makes a track button for every floor and car, and starts play. Every routine of the
/// model runs on its <see cref="runner"/>, so destroying the page ends them all. Leaving it ends the
/// run first (nobody waits or gets angry during the fade), then records the score. At each anger in
/// play it shows the player where the angry passenger is, and at the last one the results.
/// </summary>
// The page library names this page by its template's path.
[System.Text.Json.Serialization.JsonConverter(typeof(TemplateComponentPath))]
public sealed class BuildingUIManager : UIPage, IBuildingUI
{
    public static readonly float HEIGHTRATIO = 67.5f;

    private Building? building;
    /// <summary>The container of the floor rows; it is as tall as the building.</summary>
    public RectTransform? floorPool;
    /// <summary>The parent of the shaft columns.</summary>
    public RectTransform? shaftPool;
    public GameObject? shaftPre;
    public GameObject? floorPre;
    /// <summary>The building's upgrade inventory.</summary>
    public UpgradOptionUIManager? upgradOptionMenu;
    /// <summary>The morning award's window template.</summary>
    public UpgradAwardUI? upgradAwardUI;
    public readonly List<ShaftUI> shaftsNotUsed = new();
    public readonly Dictionary<Elevator, ShaftUI> shaftDic = new();
    public readonly List<FloorUI> floors = new();
    /// <summary>The top bar that slides into place when the page opens.</summary>
    public RectTransform? topMenu;
    /// <summary>The car panel in its drawer.</summary>
    public CarUI? carUI;
    public ShaftUI? selectedElevator;
    public RectTransform? elevatorTrackButtonsCanva;
    public RectTransform? floorTrackButtonsCanva;
    public GameObject? trackButtonPre;
    /// <summary>Shows the building's name on the top bar.</summary>
    public Text? buildingName;

    private readonly List<Routine> coroutines = new();
    private bool runEnded;
    private ModelRunner? modelRunner;
    private float zoomShare = 1f;
    private float lowestFloorHeight;
    private BuildingZoom? zoom;
    private HeightFitter? heightFitter;

    public Building? Building => building;

    /// <summary>
    /// Screen units per unit of model height as the view draws the building now: the base
    /// <see cref="HEIGHTRATIO"/> times the view's zoom (<see cref="BuildingZoom"/>). Rows, the floor
    /// container and the cars are placed by it.
    /// </summary>
    public float HeightRatio => HEIGHTRATIO * zoomShare;

    /// <summary>The building's lowest floor height, in units of height (the lowest row the zoom must keep readable).</summary>
    public float LowestFloorHeight => lowestFloorHeight;

    /// <summary>The view's zoom.</summary>
    public BuildingZoom? Zoom => zoom;

    /// <summary>
    /// Draws the building at a share of the base scale: every row at its height and place, the floor
    /// container as tall as the building, the shafts with it, and the cars at their heights, each
    /// with as much detail as its size leaves room for.
    /// </summary>
    public void SetZoom(float share)
    {
        zoomShare = share;
        if (building == null) return;
        float ratio = HeightRatio;
        for (int i = 0; i < floors.Count; i++) floors[i].PlaceAt(ratio);
        if (floorPool != null) floorPool.sizeDelta = new Vector2(floorPool.sizeDelta.X, building.height * ratio);
        if (heightFitter == null || heightFitter.IsDestroyed) heightFitter = GetComponentInChildren<HeightFitter>(includeInactive: true);
        heightFitter?.Snap();
        PlaceCars();
    }

    /// <summary>Every car at its height as the rows are drawn now.</summary>
    public void PlaceCars()
    {
        foreach (var shaft in shaftDic.Values) shaft.elevatorUI?.Place();
    }

    /// <summary>The height of the lowest row as drawn now, in canvas units: how much a car may show.</summary>
    public float LowestRowHeight => lowestFloorHeight * HeightRatio;

    /// <summary>The component the model's routines run on; it goes with the page.</summary>
    public ModelRunner runner => modelRunner ??= gameObject.AddComponent<ModelRunner>();

    void IBuildingUI.OfferUpgradAward() => UpgradAward();

    /// <summary>Starts a routine on the page and keeps its handle, so that the page can stop it when it goes.</summary>
    public Routine AddCoroutine(IEnumerator routine)
    {
        var handle = StartCoroutine(routine);
        if (handle.IsRunning) coroutines.Add(handle);
        // Ended handles are dropped as new ones come in, so a long run does not keep them all.
        if (coroutines.Count > 64 && coroutines.Count % 64 == 0) coroutines.RemoveAll(r => r.IsDone);
        return handle;
    }

    private UpgradAwardUI? openAward;

    /// <summary>The award window that is open (not closing), or nothing.</summary>
    public UpgradAwardUI? OpenAward => openAward is { IsDestroyed: false, IsClosed: false } ? openAward : null;

    /// <summary>
    /// Opens the upgrade award over the page: the daily draw, or the cards of <paramref name="upgrads"/>.
    /// One award at a time: while one is open it stays the one (and stays due). An award with nothing
    /// to offer does not open, and the game goes on.
    /// </summary>
    public UpgradAwardUI? UpgradAward(List<Upgrad>? upgrads = null)
    {
        if (building == null || upgradAwardUI == null) return null;
        if (OpenAward is { } open)
        {
            building.AwardOpened();
            return open;
        }
        if (upgrads == null)
        {
            int kinds = UpgradAwardUI.Drawable(upgradAwardUI.upgradesWhiteList, UpgradAwardUI.NoFreeShaft(building), new List<WeightedItem<Upgrad>>());
            if (kinds == 0 || upgradAwardUI.upgradCount <= 0)
            {
                Host.Log.Warning("The morning award has nothing to offer today; it does not open.", where: this);
                return null;
            }
        }
        else if (upgrads.Count == 0) return null;
        openAward = Instantiate(upgradAwardUI).Init(building, upgrads);
        return openAward;
    }

    public override IEnumerator PageEnter()
    {
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.interactable = false;
        GameManager.buildingUINow = this;
        var manager = GameManager.Instance;
        building = manager.isLoad && manager.buildingSavaData != null
            ? new Building(manager.buildingSavaData)
            : new Building(manager.buildingData ?? Library.buildingLibrary.all[0]);
        Init(building);
        if (topMenu != null)
            yield return topMenu.TweenAnchorPos(Vector2.Zero, 1f).SetEase(Ease.OutBack).SetUpdate(true).WaitForCompletion();
        var after = StartCoroutine(InitAfter());
        while (after.IsRunning) yield return null;
        if (group != null) group.interactable = true;
    }

    /// <summary>The first half of the page: the free shafts and the floor rows.</summary>
    public void Init(Building building)
    {
        this.building = building;
        if (buildingName != null) buildingName.text = building.data.buildingName;
        // The status bar woke with the page, before this building existed; it hears the angers first.
        GetComponentInChildren<BottomMenu>(includeInactive: true)?.Init(building);
        building.passengerAngryEvent += PassengerAngry;
        foreach (var floor in building.floors) Lowest(floor);
        // The zoom the player kept (or the launcher's), before any row is made at it.
        zoom = GetComponentInChildren<BuildingZoom>(includeInactive: true);
        if (zoom != null)
        {
            var manager = GameManager.Instance;
            zoom.Init(this, manager.launchZoom ?? manager.settings.zoom);
            zoomShare = zoom.Share;
        }
        if (shaftPre != null && shaftPool != null)
        {
            for (int i = 0; i < building.data.shaftCount; i++)
            {
                var shaft = Instantiate(shaftPre, shaftPool.gameObject).GetComponent<ShaftUI>();
                if (shaft != null) shaftsNotUsed.Add(shaft);
            }
        }
        foreach (var floor in building.floors) AddFloor(floor);
        // Above its place, from where it slides down when the page has opened.
        if (topMenu != null) topMenu.anchoredPosition = new Vector2(0, 300);
    }

    /// <summary>A floor's row: it slides in from the right to its height, and the container grows to the building's height.</summary>
    public void AddFloor(Floor floor)
    {
        if (floorPre == null || floorPool == null) return;
        Lowest(floor);
        var go = Instantiate(floorPre, floorPool.gameObject);
        // Rows lie under the shafts, which stand over their right part.
        go.SetAsFirstSibling();
        var view = go.GetComponent<FloorUI>();
        var rt = go.GetComponent<RectTransform>()!;
        float ratio = HeightRatio;
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, floor.data.floorHeight * ratio);
        float width = Math.Max(rt.rect.width, 1f);
        rt.anchoredPosition = new Vector2(3f * width, floor.height * ratio);
        rt.TweenAnchorPosX(0f, 1f).SetEase(Ease.OutQuad);
        // As tall as the building: floors of mixed heights end exactly at the top floor's top.
        floorPool.sizeDelta = new Vector2(floorPool.sizeDelta.X, floor.building.height * ratio);
        if (view == null) return;
        view.Init(floor);
        floors.Add(view);
        if (floorTrackButtonsCanva != null) CreateTrackButton(floor, rt, go.GetComponentInChildren<Button>(), floorTrackButtonsCanva);
    }

    private void Lowest(Floor floor)
    {
        float h = floor.data.floorHeight;
        if (h > 0f && (lowestFloorHeight <= 0f || h < lowestFloorHeight)) lowestFloorHeight = h;
    }

    /// <summary>The second half: the cars, the inventory, the subscriptions, and, a game second later, play.</summary>
    public IEnumerator InitAfter()
    {
        Canvas.ForceUpdateCanvases();
        var b = building!;
        foreach (var elevator in b.elevators) AddElevator(elevator);
        if (upgradOptionMenu != null)
        {
            upgradOptionMenu.Init(b.upgradManager.upgradeWhitelist);
            upgradOptionMenu.ChangeManager(b.upgradManager);
        }
        b.addElevatorEvent += AddElevator;
        // The vertical view glides to a car that is switched to tracking and follows it; then the shafts' row glides to it.
        GetComponentInChildren<BuildingView>(includeInactive: true)?.Follow(b);
        GetComponentInChildren<ScrollerTrack>(includeInactive: true)?.Follow(b);
        carUI?.Init(b);
        b.operationPanel.elevatorChangeEventHandler += ChangeSelectedElevator;
        b.addFloorEvent += AddFloor;
        // Once the cars exist: the keypad shows the target car's letter.
        GetComponentInChildren<OperationPanelUI>(includeInactive: true)?.Init(b.operationPanel);
        // A repaired save may hold no car: then nothing is selected and the car area stays empty.
        if (b.elevators.Count > 0) ChangeSelectedElevator(b.elevators[0]);
        GetComponentInChildren<HeightFitter>()?.Init(b);
        yield return Waits.Seconds(1f);
        var manager = GameManager.Instance;
        if (manager.isLoad) Host.Log.Info(RunSaver.DescribeContinued(b), where: this);
        // The tutorial teaches instead of starting play, and starts it at the end of its lesson; a
        // tutorial continued from the save has had its lesson already.
        var guide = GetComponent<GuideManager>();
        if (guide != null && b.data == Library.buildingLibrary.guid && !manager.isLoad) guide.Init();
        else
        {
            if (guide != null) Destroy(guide);
            b.StartGameRun(restored: manager.isLoad);
        }
        manager.SetOnGame(true);
        manager.isLoad = false;
    }

    /// <summary>A car takes the first free shaft; a car with no free shaft left is not shown.</summary>
    public void AddElevator(Elevator elevator)
    {
        if (shaftsNotUsed.Count == 0 || shaftDic.ContainsKey(elevator)) return;
        var shaft = shaftsNotUsed[0];
        shaftsNotUsed.RemoveAt(0);
        shaft.AddElevator(elevator);
        shaftDic[elevator] = shaft;
        var car = shaft.elevatorUI?.GetComponent<RectTransform>();
        if (car != null && elevatorTrackButtonsCanva != null)
            CreateTrackButton(elevator, car, shaft.GetComponentInChildren<Button>(), elevatorTrackButtonsCanva);
    }

    /// <summary>Moves the selection glow to the car's shaft.</summary>
    public void ChangeSelectedElevator(Elevator elevator)
    {
        if (!shaftDic.TryGetValue(elevator, out var shaft) || selectedElevator == shaft) return;
        selectedElevator?.CancelSelected();
        shaft.SetSelected();
        selectedElevator = shaft;
    }

    public void CreateTrackButton(PassengerRoom room, RectTransform rect, Button? button, RectTransform pool)
    {
        if (trackButtonPre == null) return;
        Instantiate(trackButtonPre, pool.gameObject).GetComponent<TrackButton>()?.Init(room, rect, button);
    }

    public override IEnumerator PageExit()
    {
        EndRun(Host.Routines.Current);
        var group = GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.interactable = false;
            yield return group.TweenAlpha(0f, 1f).SetUpdate(true).WaitForCompletion();
        }
        Quit();
        Destroy(gameObject);
    }

    /// <summary>Ends the run at once: the people leave, the model's routines stop, nobody can get angry any more.</summary>
    private void EndRun(Routine exit)
    {
        if (runEnded) return;
        runEnded = true;
        var manager = GameManager.Instance;
        // The score counts before anything of the run goes, and a left run is not continued later.
        if (building != null) manager.Save(building);
        manager.SetOnGame(false);
        RunSaver.Clear();
        // The zoom the player left the building at is kept for the next.
        manager.SaveSettings();
        GameManager.buildingNow?.EndGame();
        if (building != null)
        {
            building.addElevatorEvent -= AddElevator;
            building.addFloorEvent -= AddFloor;
            building.operationPanel.elevatorChangeEventHandler -= ChangeSelectedElevator;
            building.passengerAngryEvent -= PassengerAngry;
        }
        modelRunner?.StopAll();
        foreach (var routine in coroutines) routine.Stop();
        coroutines.Clear();
        StopAllCoroutinesExcept(exit);
        // The tutorial's lesson ends with the run: none of its timed steps (the new car's award) comes during the fade.
        if (GetComponent<GuideManager>() is { IsDestroyed: false } guide) guide.Abandon();
    }

    /// <summary>
    /// The page's answer to an anger in play: it shows the player where the passenger is, on the game
    /// manager so that it outlives the page; an anger before or after play shows nothing.
    /// </summary>
    private void PassengerAngry(Passenger passenger, AngerOutcome outcome)
    {
        if (outcome == AngerOutcome.notInPlay) return;
        GameManager.Instance.StartCoroutine(ShowAngry(passenger, outcome == AngerOutcome.endsRun));
    }

    /// <summary>
    /// A rider's car opens in the car panel; for someone waiting, the view glides to the floor's row
    /// (in real time, so also now that the game stands still). Then, if this anger ended the run, the
    /// results window opens, unless the page is leaving or gone. One whose glide was still running when
    /// the run ended (the new glide cuts it short) opens nothing, so there is one results window.
    /// </summary>
    public IEnumerator ShowAngry(Passenger passenger, bool endsRun)
    {
        var bottom = BottomMenu.instance;
        if (passenger.room is Elevator car && !IsDestroyed && carUI is { IsDestroyed: false } panel)
            yield return panel.OpenFor(car);
        else if (passenger.room is Floor floor && !IsDestroyed && BuildingView.instance is { } view
            && floor.floorNum >= 1 && floor.floorNum <= floors.Count && floors[floor.floorNum - 1].GetComponent<RectTransform>() is { } row)
            yield return view.StartTracking(row, false);
        else yield return null;
        if (endsRun && bottom is { IsDestroyed: false, gameOver: { } results } && bottom.IsAngryOver()
            && !IsDestroyed && GameManager.buildingUINow == this && !isChanging)
            Instantiate(results);
    }

    /// <summary>Ends play without leaving the page: the score is recorded, the time scale is 1, the clock stops.</summary>
    public void Quit()
    {
        var manager = GameManager.Instance;
        if (building != null) manager.Save(building);
        GameHost.Current.Time.timeScale = 1f;
        manager.SetOnGame(false);
    }

    private void StopRoutines()
    {
        foreach (var routine in coroutines) routine.Stop();
        coroutines.Clear();
        StopAllCoroutines();
    }

    protected override void OnDestroy()
    {
        StopRoutines();
        if (GameManager.buildingUINow == this) GameManager.buildingUINow = null;
    }
}
