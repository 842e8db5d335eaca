using System.Diagnostics;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.Raylib;
using Vantorel.Engine.UI;

namespace Vantorel.Bench;

/// <summary>
/// The building page of a stress building: 30 floors, 4 cars riding up and down past every floor,
/// 500 passengers waiting on the floors, every track button urgent (each passenger is kept within
/// its last 10 units of patience, so the frames pulse and nobody gets angry), the view tracking a
/// car. Ten minutes of play at time scale 1 (36,000 frames of 1/60 s) headless, with the page's
/// frame split into the model's part and the UI's passes; then the same building in a real window
/// (needs a display: run it under xvfb-run) for the frame's CPU time and its draw calls, best of
/// three runs on the game thread's own clock. The cars take nobody on, so the crowd on screen stays
/// the same all the run. The quick mode plays ten seconds headless and fewer of every other part.
/// </summary>
public static class BuildingBench
{
    private const int Floors = 30;
    private const int Cars = 4;
    private const int Passengers = 500;
    private const float Frame = 1f / 60f;
    private const float PlaySeconds = 600f;
    private const float UrgentLeft = 8f;
    private static int WindowWarmup => BenchOptions.Pick(600, 120);
    private static int WindowFrames => BenchOptions.Pick(1500, 200);
    private const int WindowRuns = 3;

    public static void Run()
    {
        // The length of the headless run can be shortened while working on it: "building 60" plays a minute.
        float seconds = BenchOptions.TryNumber(out var s) ? s : BenchOptions.Pick(PlaySeconds, 10f);
        Headless(seconds);
        ZoomFrames();
        SwitchCar();
        DragStop();
        AwardOpen();
        UpgradeDrag();
        Window();
    }

    // ---- the stress building ----

    internal sealed class Stress
    {
        public Building building = null!;
        public readonly List<Passenger> passengers = new();
    }

    /// <summary>The stress building's record; it starts on day 30 at 08:30 unless <paramref name="start"/> says otherwise.</summary>
    private static BuildingData Record(AssetStore assets, DayTime? start)
    {
        // Floors without flows and cars of the shipped kind: the people on screen are the bench's own.
        var storey = new FloorData { capacity = 40, floorHeight = 3f, floorIcon = Library.floorLibrary.all.Count > 0 ? Library.floorLibrary.all[0].floorIcon : null };
        assets.Register("Data/Floor/benchStorey", storey);
        var car = Library.elevatorLibrary.all[0];
        var record = new BuildingData { startTime = start ?? new DayTime(30, 8), shaftCount = Cars, buildingName = "Stress", awardUpgrades = Library.upgraddeLibrary.all.ToList() };
        for (int i = 0; i < Floors; i++) record.floors.Add(storey);
        for (int i = 0; i < Cars; i++) record.elevators.Add(car);
        assets.Register("Data/Building/benchStress", record);
        return record;
    }

    /// <summary>Opens the building page on the stress building, waits until play has started, then fills it.</summary>
    /// <summary>A headless host at 1920 × 1080 with the game's assets, UI and templates, the random source seeded.</summary>
    private static HeadlessHost NewHeadlessHost()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Assets");
        var host = new HeadlessHost(new AssetStore(root, GameJsonContext.Default), 1920, 1080);
        RandomSource.Shared.Seed(3);
        UISystem.Install(host);
        GameTemplates.Register(host.Assets);
        return host;
    }

    /// <summary>The game launched on its start page, then the stress building's page, until play has started.</summary>
    private static GameManager StartBuilding(GameHost host, Action step, DayTime? start = null)
    {
        var manager = GameManager.Launch(Library.uiPageLibrary.startPage, null);
        // The bench's player never looks away, but its window can lose the focus to any other window
        // on the display, and the game would then pause for good (nobody presses Space here): the
        // window's figures would be of a still page, and the game bench would wait forever for game time.
        manager.pauseOnFocusLoss = false;
        Until(step, () => !UIPage.isChanging, "the start page never opened");
        manager.buildingData = Record(host.Assets, start);
        manager.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.buildingPage));
        Until(step, () => !UIPage.isChanging && manager.isOnGame, "the building page never started play");
        return manager;
    }

    internal static Stress Open(GameHost host, Action step, DayTime? start = null)
    {
        var manager = StartBuilding(host, step, start);
        var stress = new Stress { building = GameManager.buildingNow ?? throw new InvalidOperationException("no building runs") };
        var b = stress.building;
        foreach (var e in b.elevators)
        {
            e.passenegerMode = PassenegerMode.forbidden;
            foreach (var f in b.floors) e.scheduleManager.AddSchedule(new Schedule(f));
        }
        var kinds = Library.passengerDataLibrary.all;
        for (int i = 0; i < Passengers; i++)
        {
            // Kinds of their own (the shipped ones plan trips of their own), in the shipped colours.
            var shipped = kinds[i % kinds.Count];
            var kind = new PassengerData { ID = "bench" + i % kinds.Count, color = shipped.color, patient = 1e6f, weight = 1 };
            var floor = b.floors[i % Floors];
            var target = b.floors[(i * 7 + 3) % Floors];
            if (target == floor) target = b.floors[(floor.floorNum) % Floors];
            var human = b.AddHuman(kind, floor)!;
            human.curRoom = floor;
            stress.passengers.Add(human.AddPassenger(floor, target, kind.patient, kind.patient - UrgentLeft));
        }
        // Let the page make its figures and the buttons start pulsing.
        // Everyone stays urgent from the first frame on: a slow first frame in a window must not
        // use up the patience that is left.
        void Urgent()
        {
            step();
            KeepUrgent(stress);
        }
        for (int i = 0; i < 120; i++) Urgent();
        // The smallest zoom: the whole building in view, every row with its crowd on screen.
        ZoomOut(Urgent);
        TrackFirstCar(host, Urgent);
        return stress;
    }

    /// <summary>The view zoomed out as far as it goes (the fit), and settled there.</summary>
    private static void ZoomOut(Action step)
    {
        var zoom = BuildingZoom.instance ?? throw new InvalidOperationException("the page has no zoom");
        zoom.FitBuilding();
        Until(step, () => !zoom.IsSettling, "the zoom never settled");
        if (Math.Abs(zoom.Share - zoom.MinShare) > 1e-4f) throw new InvalidOperationException($"the zoom stopped at {zoom.Share}, not at its smallest {zoom.MinShare}");
    }

    /// <summary>Right-clicks the first car's track button, as a player does to follow a car.</summary>
    private static void TrackFirstCar(GameHost host, Action step)
    {
        var page = GameManager.buildingUINow!;
        var buttons = page.elevatorTrackButtonsCanva;
        if (buttons == null || buttons.childCount == 0) throw new InvalidOperationException("the page has no car track buttons");
        var first = buttons.GetChild(0)!;
        host.Input.SetPointer(first.worldRect.center);
        host.Input.SetMouseButton(MouseButton.Right, true);
        step();
        host.Input.SetMouseButton(MouseButton.Right, false);
        step();
        // In the real window the input comes from the device, which the bench does not drive: there
        // the first car is tracked as its button would.
        var car = GameManager.buildingNow!.elevators[0];
        if (!car.isTracked) car.SetTrack(true);
    }

    /// <summary>Where a player's pointer rests: over the floor rows, in the middle of the building view.</summary>
    internal static Vector2 OverTheRows()
    {
        var view = GameManager.buildingUINow!.floorPool!.parent!.worldRect;
        return new Vector2(view.x + view.width * 0.4f, view.center.Y);
    }

    /// <summary>Between frames: everyone stays within the last stretch of patience, so every button stays urgent.</summary>
    internal static void KeepUrgent(Stress stress)
    {
        var list = stress.passengers;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.patient - p.waittingTime < 2f) p.waittingTime = p.patient - UrgentLeft;
        }
    }

    internal static void Until(Action step, Func<bool> condition, string failure)
    {
        for (int i = 0; i < 60 * 60; i++)
        {
            if (condition()) return;
            step();
        }
        throw new InvalidOperationException(failure);
    }

    // ---- headless ----

    private static void Headless(float seconds)
    {
        using var host = NewHeadlessHost();
        var ui = UISystem.For(host);
        void Step() => host.Step(Frame);
        var stress = Open(host, Step);
        host.Input.SetPointer(OverTheRows());
        // The frames are measured with the car panel open on its car, its figures of the day and its
        // load line read from the recorder at every frame and tick.
        var panel = GameManager.buildingUINow?.carUI;
        if (panel?.dragMenuHandler is not { isOpen: true } || panel.Elevator == null || panel.figures == null)
            throw new InvalidOperationException("the car panel is not open on a car with its figures");

        // A game minute first, so the JIT and the lists have settled.
        for (int i = 0; i < BenchOptions.Pick(3600, 600); i++)
        {
            Step();
            KeepUrgent(stress);
        }

        int frames = (int)(seconds / Frame);
        var times = new double[frames];
        long pointer = 0, layout = 0, late = 0, draw = 0, layoutNodes = 0;
        int gen0 = GC.CollectionCount(0);
        long allocated = 0;
        // Frames that allocated at all: the turn of a day plans the next one and saves the run.
        int allocatingFrames = 0;
        // VANTOREL_BENCH_TRACE_ALLOC=1 lists them, with the game's clock.
        bool traceAllocations = Environment.GetEnvironmentVariable("VANTOREL_BENCH_TRACE_ALLOC") == "1";
        for (int i = 0; i < frames; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step(Frame);
            long end = Stopwatch.GetTimestamp();
            long grew = GC.GetAllocatedBytesForCurrentThread() - bytes;
            allocated += grew;
            if (grew > 0)
            {
                allocatingFrames++;
                if (traceAllocations) Console.WriteLine($"  frame {i} on day {TimeManager.Instance.days} at {TimeManager.Instance.dayTime} allocated {grew} bytes");
            }
            times[i] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            var f = ui.lastFrame;
            pointer += f.pointerTicks;
            layout += f.layoutTicks;
            late += f.lateUpdateTicks;
            draw += f.drawListTicks;
            layoutNodes += f.layoutNodes;
            KeepUrgent(stress);
        }
        gen0 = GC.CollectionCount(0) - gen0;
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double median = sorted[frames / 2];
        double p99 = sorted[(int)(frames * 0.99)];
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
        double ui_ = Ms(pointer) + Ms(layout) + Ms(late) + Ms(draw);
        double mean = times.Average();

        Report.Figure("building.passengers", stress.building.passengerCountDic.Values.Sum());
        Report.Figure("building.angry", GameManager.buildingNow?.angryCount ?? 0);
        Report.Figure("building.draw_commands", host.DrawList.Count);
        int clips = 0, glowing = 0, pictures = 0;
        foreach (ref readonly var c in host.DrawList.Commands)
        {
            if (c.kind == DrawKind.PushClip) clips++;
            if (c.kind == DrawKind.Quad && c.sprite != null) pictures++;
            if (c.kind == DrawKind.Quad && c.material is { } m && m.GetFloat("_Glow") > 0.001f) glowing++;
        }
        Report.Figure("building.clips", clips);
        Report.Figure("building.pictures", pictures);
        Report.Figure("building.glowing", glowing);
        Report.Figure("building.frame_ms", median);
        Report.Figure("building.p99_ratio", p99 / median);
        Report.Figure("building.alloc_bytes_per_frame", allocated / (double)frames);
        Report.Figure("building.allocating_frames", allocatingFrames);
        Report.Figure("building.gen0_collections", gen0);
        // Means per frame, to show where a frame's time goes.
        Report.Figure("building.mean_frame_ms", mean);
        Report.Figure("building.model_ms", mean - ui_);
        Report.Figure("building.pointer_ms", Ms(pointer));
        Report.Figure("building.layout_ms", Ms(layout));
        Report.Figure("building.scroll_ms", Ms(late));
        Report.Figure("building.draw_list_ms", Ms(draw));
        Report.Figure("building.layout_nodes_per_frame", layoutNodes / (double)frames);
        GameManager.buildingNow?.EndGame();
    }

    // ---- zooming ----

    private const int ZoomRounds = 60;
    private const int ZoomRoundFrames = 30;

    /// <summary>
    /// The stress building in play while the player zooms in and out by the + and − keys (three
    /// steps at a time, through the key router, about the pointer over the rows), the view gliding
    /// to each new share: the time and the allocation of a frame in which the zoom moves (goal:
    /// at most 1.5 ms, nothing allocated).
    /// </summary>
    private static void ZoomFrames()
    {
        using var host = NewHeadlessHost();
        void Step() => host.Step(Frame);
        var stress = Open(host, Step);
        var zoom = BuildingZoom.instance!;
        host.Input.SetPointer(OverTheRows());
        var times = new List<double>(ZoomRounds * ZoomRoundFrames);
        long allocated = 0;
        int zooming = 0;
        float smallest = float.MaxValue, largest = 0f;
        bool traceAllocations = Environment.GetEnvironmentVariable("VANTOREL_BENCH_TRACE_ALLOC") == "1";
        for (int round = 0; round < ZoomRounds + 5; round++)
        {
            bool measured = round >= 5;
            var key = round % 2 == 0 ? Key.Equal : Key.Minus;
            for (int i = 0; i < ZoomRoundFrames; i++)
            {
                // Three presses, a frame each, then the glide.
                if (i < 6) host.Input.SetKey(key, i % 2 == 0);
                bool moving = zoom.IsSettling;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                Step();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                long grew = GC.GetAllocatedBytesForCurrentThread() - bytes;
                KeepUrgent(stress);
                if (!measured || !moving) continue;
                if (grew > 0 && traceAllocations) Console.WriteLine($"  zoom frame {times.Count} at share {zoom.Share:0.000} allocated {grew} bytes");
                times.Add(ms);
                allocated += grew;
                zooming++;
                smallest = MathF.Min(smallest, zoom.Share);
                largest = MathF.Max(largest, zoom.Share);
            }
        }
        // The run must have done what it claims: frames of zooming, over a good part of the range.
        if (zooming < ZoomRounds * 5 || largest < smallest * 1.5f) throw new InvalidOperationException($"only {zooming} frames zoomed, from {smallest} to {largest}");
        times.Sort();
        Report.Figure("building.zoom_frame_ms", times[times.Count / 2]);
        Report.Figure("building.zoom_p99_frame_ms", times[(int)(times.Count * 0.99)]);
        Report.Figure("building.zoom_alloc_bytes_per_frame", allocated / (double)zooming);
        Report.Figure("building.zoom_frames", zooming);
        GameManager.buildingNow?.EndGame();
    }

    // ---- switching the car panel ----

    private const int SwitchStops = 50;
    private const int SwitchRiders = 10;
    private static int Switches => BenchOptions.Pick(200, 20);

    /// <summary>
    /// The car panel switching between two cars of the stress building, each with 50 stops and 10
    /// riders, with the game paused, by the operation panel as a shaft click does: the time of the
    /// frame in which the panel switches (its rider cards, stops and upgrades made, laid out and
    /// drawn) and of the frame after it, beside one frame of the same page in which nothing switches.
    /// </summary>
    private static void SwitchCar()
    {
        using var host = NewHeadlessHost();
        void Step() => host.Step(Frame);
        var manager = StartBuilding(host, Step);
        var b = GameManager.buildingNow ?? throw new InvalidOperationException("no building runs");
        var kind = Library.passengerDataLibrary.all[0];
        var cars = new[] { b.elevators[0], b.elevators[1] };
        foreach (var car in cars)
        {
            for (int i = 0; i < SwitchStops; i++) car.scheduleManager.AddSchedule(new Schedule(b.floors[(i * 7 + 1) % Floors]));
            for (int i = 0; i < SwitchRiders; i++)
            {
                var floor = b.floors[1 + i];
                var human = b.AddHuman(kind, floor)!;
                human.curRoom = floor;
                human.AddPassenger(floor, b.floors[0], 1e6f, 0f).Arrive(car);
            }
        }
        host.Time.timeScale = 0f;
        var panel = GameManager.buildingUINow?.carUI ?? throw new InvalidOperationException("the page has no car panel");
        Until(Step, () => !panel.IsChanging, "the car panel never settled");

        double Timed()
        {
            long start = Stopwatch.GetTimestamp();
            Step();
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        int Warmup = BenchOptions.Pick(20, 5);
        var switching = new double[Switches];
        var still = new double[Switches];
        for (int i = 0; i < Switches + Warmup; i++)
        {
            var next = panel.Elevator == cars[0] ? cars[1] : cars[0];
            b.operationPanel.ChangeTargetElevator(next);
            // The drawer closes first; the frame that switches is the one after which the panel shows
            // the other car. The frame after it counts too: the new stop items become draggable there.
            double frame = 0;
            for (int f = 0; panel.Elevator != next; f++)
            {
                if (f > 600) throw new InvalidOperationException("the panel never switched");
                frame = Timed();
            }
            frame += Timed();
            Until(Step, () => !panel.IsChanging, "the drawer never opened again");
            double rest = Timed();
            if (panel.RoomUI?.CardCount != SwitchRiders) throw new InvalidOperationException("the panel does not show the car's riders");
            if (panel.scheduleCanvas?.scheduleDic.Count != SwitchStops) throw new InvalidOperationException("the panel does not show the car's stops");
            if (i < Warmup) continue;
            switching[i - Warmup] = frame;
            still[i - Warmup] = rest;
        }
        Array.Sort(switching);
        Array.Sort(still);
        Report.Figure("building.switch_car_ms", switching[Switches / 2]);
        Report.Figure("building.switch_car_p90_ms", switching[Switches * 9 / 10]);
        Report.Figure("building.switch_car_still_frame_ms", still[Switches / 2]);
        GameManager.buildingNow?.EndGame();
    }

    // ---- a stop dragged through a long list ----

    private const int DragStops = 50;
    private const int DragFrames = 1200;

    /// <summary>
    /// A stop of a 50-stop list held in the car panel's list near the bottom edge, then near the top:
    /// the list scrolls all the way down and back while the dragged stop moves along, the pointer
    /// moving a pixel each frame so that every frame has its drag event. The allocation per frame of
    /// the whole page in those frames (goal 0).
    /// </summary>
    private static void DragStop()
    {
        using var host = NewHeadlessHost();
        void Step() => host.Step(Frame);
        var manager = StartBuilding(host, Step);
        var b = GameManager.buildingNow ?? throw new InvalidOperationException("no building runs");
        // Paused, so the car keeps its whole list while the stop is dragged.
        host.Time.timeScale = 0f;
        var car = b.elevators[0];
        for (int i = 0; i < DragStops; i++) car.scheduleManager.AddSchedule(new Schedule(b.floors[1 + i % (Floors - 1)]));
        var panel = GameManager.buildingUINow?.carUI ?? throw new InvalidOperationException("the page has no car panel");
        Until(Step, () => !panel.IsChanging && panel.Elevator == car && panel.dragMenuHandler is { isOpen: true }, "the car panel never opened on the first car");
        // A frame or two for the new items to be equipped and laid out.
        Step();
        Step();
        var list = panel.scheduleCanvas ?? throw new InvalidOperationException("the car panel has no stop list");
        var pool = list.schedulePool!;
        if (pool.ChildCount != DragStops) throw new InvalidOperationException($"the list shows {pool.ChildCount} stops, not {DragStops}");
        var group = pool.GetComponent<DraggableLayoutGroup>()!;
        var view = group.scrollRect!.viewRect.worldRect;
        int moves = 0;
        group.changeEelementEvent += (_, _) => moves++;

        var at = pool.GetChild(0).GetComponent<RectTransform>()!.worldRect.center;
        host.Input.SetPointer(at);
        host.Input.SetMouseButton(MouseButton.Left, true);
        Step();
        // Into the band along the bottom edge: the drag begins on the way.
        var bottom = new Vector2(at.X, view.yMin + 24);
        var top = new Vector2(at.X, view.yMax - 24);
        for (int i = 1; i <= 30; i++)
        {
            host.Input.SetPointer(Vector2.Lerp(at, bottom, i / 30f));
            Step();
        }
        if (Draggable.dragNow == null)
        {
            var hit = UISystem.For(host).Raycast(at).gameObject;
            throw new InvalidOperationException($"the stop's drag never began (pressed at {at} on {hit?.name}, under {hit?.Parent?.name}; view {view})");
        }

        long allocated = 0;
        var times = new double[DragFrames];
        float lowest = 1f, highest = 0f;
        for (int i = 0; i < DragFrames; i++)
        {
            // The first half near the bottom, the second near the top; a pixel's wobble each frame.
            var place = (i < DragFrames / 2 ? bottom : top) + new Vector2(0, i % 2);
            host.Input.SetPointer(place);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            float position = group.scrollRect.verticalNormalizedPosition;
            lowest = MathF.Min(lowest, position);
            highest = MathF.Max(highest, position);
        }
        host.Input.SetMouseButton(MouseButton.Left, false);
        Step();
        // The run must have done what it claims: scrolled end to end and moved the stop along.
        if (lowest > 0.01f || highest < 0.99f || moves < DragStops) throw new InvalidOperationException($"the drag did not run through the list (scrolled {lowest:0.00} to {highest:0.00}, {moves} moves)");
        Array.Sort(times);
        Report.Figure("building.drag_alloc_bytes_per_frame", allocated / (double)DragFrames);
        Report.Figure("building.drag_frame_ms", times[DragFrames / 2]);
        Report.Figure("building.drag_moves", moves);
        GameManager.buildingNow?.EndGame();
    }

    private static int Awards => BenchOptions.Pick(100, 10);

    /// <summary>
    /// The morning award opening over the stress building, paused: the time of the call that clones
    /// the window and its cards and tells the day's briefing, plus the frame that lays them out and
    /// draws them. The building holds 500 people of the shipped kinds, homes spread over its floors,
    /// each with the day its kind plans, so that the briefing has their plans to read; the forecast's
    /// own part is printed beside (<c>building.award_forecast_ms</c>).
    /// </summary>
    private static void AwardOpen()
    {
        using var host = NewHeadlessHost();
        void Step() => host.Step(Frame);
        var manager = StartBuilding(host, Step);
        var page = GameManager.buildingUINow ?? throw new InvalidOperationException("no building page");
        var building = GameManager.buildingNow ?? throw new InvalidOperationException("no building runs");
        var kinds = Library.passengerDataLibrary.all;
        for (int i = 0; i < Passengers; i++) building.AddHuman(kinds[i % kinds.Count], building.floors[1 + i % (Floors - 1)]);
        Step();
        host.Time.timeScale = 0f;
        int Warmup = BenchOptions.Pick(10, 3);
        var open = new double[Awards];
        for (int i = 0; i < Awards + Warmup; i++)
        {
            long start = Stopwatch.GetTimestamp();
            var award = page.UpgradAward() ?? throw new InvalidOperationException("the award did not open");
            Step();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (award.upgradAwards.Count == 0) throw new InvalidOperationException("the award shows no cards");
            award.Return();
            Until(Step, () => award.IsDestroyed, "the award never closed");
            if (i >= Warmup) open[i - Warmup] = ms;
        }
        Array.Sort(open);
        Report.Figure("building.award_open_ms", open[Awards / 2]);
        Report.Figure("building.award_open_p90_ms", open[Awards * 9 / 10]);
        var forecast = new double[Awards];
        for (int i = 0; i < Awards; i++)
        {
            long start = Stopwatch.GetTimestamp();
            building.forecast.Compute(building);
            forecast[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(forecast);
        Report.Figure("building.award_forecast_ms", forecast[Awards / 2]);
        Report.Figure("building.award_people", building.Humans.Count);
        Report.Figure("building.award_trips_told", building.forecast.TotalTrips);
        GameManager.buildingNow?.EndGame();
    }

    // ---- an upgrade dragged over the building ----

    // A round of the waypoints is 600 frames: the quick mode's one round still passes every car.
    private static int UpgradeDragFrames => BenchOptions.Pick(1800, 600);

    /// <summary>
    /// The stress building in play (cars riding, the crowd waiting, the view tracking a car) while
    /// an upgrade is held out of the inventory and moved over the rows and the four shafts, the copy
    /// looking for its target every frame. The allocation per frame of the whole page in those
    /// frames (goal 0), and the frame's time beside the same page with no drag.
    /// </summary>
    private static void UpgradeDrag()
    {
        using var host = NewHeadlessHost();
        void Step() => host.Step(Frame);
        var stress = Open(host, Step);
        var page = GameManager.buildingUINow!;
        // Capacity: both the floors and the cars take it.
        var capacity = Library.upgraddeLibrary.capacity;
        stress.building.upgradManager.Upgrades(capacity);
        // The option grows in, and the page settles with the pointer resting over the rows.
        host.Input.SetPointer(OverTheRows());
        for (int i = 0; i < 600; i++)
        {
            Step();
            KeepUrgent(stress);
        }
        // The same page as long without a drag, the pointer going round the same waypoints (below).
        var still = new double[UpgradeDragFrames];
        int stillAllocating = 0;
        var view = page.floorPool!.parent!.worldRect;
        var points = Waypoints(page, view);
        for (int i = 0; i < still.Length; i++)
        {
            host.Input.SetPointer(Round(points, i));
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Step();
            still[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (GC.GetAllocatedBytesForCurrentThread() > bytes) stillAllocating++;
            KeepUrgent(stress);
        }

        var option = page.upgradOptionMenu!.OptionOf(capacity.slotType)!.GetComponent<RectTransform>()!.worldRect.center;
        host.Input.SetPointer(option);
        host.Input.SetMouseButton(MouseButton.Left, true);
        Step();
        for (int i = 1; i <= 30; i++)
        {
            host.Input.SetPointer(Vector2.Lerp(option, points[0], i / 30f));
            Step();
            KeepUrgent(stress);
        }
        var copy = GameManager.Instance.topCanva!.GetComponentInChildren<UpgradDragCopy>()
            ?? throw new InvalidOperationException("no upgrade copy was dragged out of the inventory");

        // The pointer goes round the waypoints, a leg every 60 frames, moving every frame.
        var targets = new HashSet<IUpgradableUI>();
        long allocated = 0;
        int allocating = 0;
        var times = new double[UpgradeDragFrames];
        for (int i = 0; i < UpgradeDragFrames; i++)
        {
            host.Input.SetPointer(Round(points, i));
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long grew = GC.GetAllocatedBytesForCurrentThread() - bytes;
            allocated += grew;
            if (grew > 0) allocating++;
            if (copy.Upgradable is { } t) targets.Add(t);
            KeepUrgent(stress);
        }
        host.Input.SetMouseButton(MouseButton.Left, false);
        Step();
        // The run must have done what it claims: the copy found floors and every car on its way.
        int cars = targets.Count(t => t is ShaftUI);
        if (cars < Cars || targets.Count - cars < 2) throw new InvalidOperationException($"the copy found {cars} cars and {targets.Count - cars} floors on its way");
        Array.Sort(times);
        Array.Sort(still);
        Report.Figure("building.upgrade_drag_alloc_bytes_per_frame", allocated / (double)UpgradeDragFrames);
        Report.Figure("building.upgrade_drag_allocating_frames", allocating);
        Report.Figure("building.upgrade_drag_frame_ms", times[UpgradeDragFrames / 2]);
        Report.Figure("building.upgrade_drag_still_frame_ms", still[still.Length / 2]);
        Report.Figure("building.upgrade_drag_still_allocating_frames", stillAllocating);
        Report.Figure("building.upgrade_drag_targets", targets.Count);
        GameManager.buildingNow?.EndGame();
    }

    /// <summary>Waypoints over the building: the middle of the rows, then each shaft's part in the view, high and low.</summary>
    private static List<Vector2> Waypoints(BuildingUIManager page, Rect view)
    {
        var points = new List<Vector2> { OverTheRows() };
        foreach (var shaft in page.shaftDic.Values)
        {
            var column = shaft.GetComponent<RectTransform>()!.worldRect;
            points.Add(new Vector2(column.center.X, view.yMin + view.height * 0.3f));
            points.Add(new Vector2(column.center.X, view.yMin + view.height * 0.7f));
        }
        points.Add(new Vector2(view.xMin + view.width * 0.2f, view.yMin + view.height * 0.8f));
        return points;
    }

    /// <summary>The pointer's place in frame <paramref name="i"/> of a round of the waypoints, a leg every 60 frames.</summary>
    private static Vector2 Round(List<Vector2> points, int i)
    {
        int leg = i / 60;
        return Vector2.Lerp(points[leg % points.Count], points[(leg + 1) % points.Count], (i % 60 + 1) / 60f);
    }

    // ---- in a window ----

    /// <summary>
    /// A 1920 × 1080 window on a host with the game's assets, UI and templates, the random source
    /// seeded, the save in a directory of the bench's own, the pictures read as the game reads them. <paramref name="capFrameRate"/> holds the
    /// loop to the display's rate as the game does; free, it runs as fast as it can.
    /// </summary>
    internal static (GameHost host, DesktopApp app, DesktopOptions options) OpenWindow(string suite, bool capFrameRate)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
            throw new InvalidOperationException($"No display: run the {suite} bench under xvfb-run for its window figures.");
        var root = Path.Combine(AppContext.BaseDirectory, "Assets");
        var data = new UserDataStore(Path.Combine(Path.GetTempPath(), $"vantorel-{suite}-bench"));
        RandomSource.Shared.Seed(3);
        var host = new GameHost(new AssetStore(root, GameJsonContext.Default), userData: data);
        GameTemplates.Register(host.Assets);
        var font = GameFont.Load(root);
        var options = new DesktopOptions
        {
            width = 1920,
            height = 1080,
            vsync = false,
            capFrameRate = capFrameRate,
            background = () => Theme.page,
            fontSizes = Theme.typeSizes,
            // As the game starts: every picture on the graphics card before the first frame, so that
            // none that first shows in play (an award's card) makes the atlas go up again.
            picturesFolder = Path.Combine(root, "Sprites"),
            minimumUiScale = Theme.minimumScale,
        };
        var app = new DesktopApp(host, font, options);
        if (!app.Open()) throw new InvalidOperationException($"No window: {app.OpenError}");
        host.MakeCurrent();
        UISystem.Install(host, font);
        return (host, app, options);
    }

    private static void Window()
    {
        var (host, window, options) = OpenWindow("building", capFrameRate: false);
        using var app = window;
        // A page whose game time stood still would be measured as a still page.
        using var watch = new GameClockWatch(host, "building");
        void Step()
        {
            app.RunFrame();
            watch.Frame();
        }
        var stress = Open(host, Step);
        // The device's pointer, moved there as the player would (the window's y runs downward).
        var over = OverTheRows();
        Raylib_cs.Raylib.SetMousePosition((int)over.X, host.Screen.height - (int)over.Y);
        for (int i = 0; i < WindowWarmup; i++)
        {
            Step();
            KeepUrgent(stress);
        }
        // Three runs of the same frames: the least of the three medians on the thread's own clock is
        // the headline, the wall clock's median of that run beside it.
        var runs = new List<(double thread, double wall)>();
        int maxCalls = 0;
        long calls = 0;
        for (int run = 0; run < WindowRuns; run++)
        {
            var times = new List<double>(WindowFrames);
            var threadTimes = new List<double>(WindowFrames);
            for (int i = 0; i < WindowFrames; i++)
            {
                Step();
                KeepUrgent(stress);
                times.Add(app.LastCpuMilliseconds);
                threadTimes.Add(app.LastThreadCpuMilliseconds);
                int c = app.Renderer!.DrawCalls;
                calls += c;
                maxCalls = Math.Max(maxCalls, c);
            }
            times.Sort();
            threadTimes.Sort();
            runs.Add((threadTimes[threadTimes.Count / 2], times[times.Count / 2]));
        }
        // A look at what was measured: VANTOREL_BENCH_SCREENSHOT=path writes the next frame there.
        if (Environment.GetEnvironmentVariable("VANTOREL_BENCH_SCREENSHOT") is { Length: > 0 } shot)
        {
            options.screenshotPath = shot;
            options.frames = app.FrameCount + 1;
            Step();
        }
        // A run lost while measured would measure a still page behind the results: it must read 0.
        Report.Figure("building.window_angry", GameManager.buildingNow?.angryCount ?? 0);
        Report.Figure("building.window_size", host.Screen.width * 10000 + host.Screen.height);
        // The game thread's own processor time: the wall clock also counts the time the thread waits
        // while other processes, or a software renderer's threads, have the cores.
        var best = runs.MinBy(r => r.thread);
        Report.Figure("building.window_thread_cpu_frame_ms", best.thread);
        for (int run = 0; run < runs.Count; run++) Report.Figure($"building.window_thread_cpu_frame_run{run + 1}_ms", runs[run].thread);
        Report.Figure("building.window_cpu_frame_ms", best.wall);
        Report.Figure("building.draw_calls", calls / (double)(WindowFrames * WindowRuns));
        Report.Figure("building.draw_calls_max", maxCalls);
        GameManager.buildingNow?.EndGame();
    }
}
