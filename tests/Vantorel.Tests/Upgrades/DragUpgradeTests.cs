using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Upgrades;

/// <summary>
/// Upgrades dragged out of the inventory by the pointer onto the cars and floors of <c>office</c>,
/// paused (nobody moves; the drag and its flights run in real time), with the car panel open.
/// </summary>
public class DragUpgradeTests
{
    private sealed class World : IDisposable
    {
        public readonly PlayedLevel level;
        public readonly List<RectTransform> landed = new();

        public World(int width = 1280, int height = 720)
        {
            level = new PlayedLevel("office", width, height);
            var panel = level.Page.carUI!;
            Assert.True(host.StepUntil(() => !panel.IsChanging && panel.dragMenuHandler!.menu!.pivot.X == 1f, 600), "the car panel never opened");
            level.Pause();
            host.Step();
        }

        public HeadlessHost host => level.host;
        public Building building => level.building;
        public Elevator Car => building.elevators[0];
        public UpgradeLibrary Kinds => Library.upgraddeLibrary;
        public UpgradManager Inventory => building.upgradManager;

        public UpgradOptionUI Option(Upgrad kind) => level.Page.upgradOptionMenu!.OptionOf(kind.slotType)!;

        /// <summary>Puts upgrades into the inventory and lets their option grow in.</summary>
        public void Give(Upgrad kind, int count = 1)
        {
            for (int i = 0; i < count; i++) Inventory.Upgrades(kind);
            host.RunSeconds(0.6f);
        }

        public UpgradDragCopy? Copy => GameManager.Instance.topCanva!.GetComponentsInChildren<UpgradDragCopy>().FirstOrDefault(c => !c.IsDestroyed);

        public int Copies => GameManager.Instance.topCanva!.GetComponentsInChildren<UpgradDragCopy>().Count(c => !c.IsDestroyed);

        /// <summary>The part of a view the player sees (inside the window and its clips).</summary>
        public static Rect Seen(SceneComponent view)
        {
            Assert.True(RectTransformUtility.IsVisibleInClips(view.GetComponent<RectTransform>()!, out var visible), $"{view.gameObject.name} cannot be seen");
            return visible;
        }

        public Rect CarSeen => Seen(level.ShaftOf(Car));

        public Rect RowSeen(int floor) => Seen(level.Page.floors[floor - 1]);

        /// <summary>A point on a row left of the shafts, at a height within it.</summary>
        public Vector2 OnRow(int floor, float fy = 0.5f)
        {
            var r = RowSeen(floor);
            return new Vector2(r.xMin + r.width * 0.3f, r.yMin + r.height * fy);
        }

        /// <summary>Presses on the upgrade's inventory option and moves the held pointer through <paramref name="path"/>, a few frames a leg.</summary>
        public void Hold(Upgrad kind, params Vector2[] path)
        {
            var at = Option(kind).GetComponent<RectTransform>()!.worldRect.center;
            host.MovePointer(at);
            host.PressMouse();
            host.Step();
            pointer = at;
            Move(path);
        }

        private Vector2 pointer;

        /// <summary>Moves the held pointer on through <paramref name="path"/>.</summary>
        public void Move(params Vector2[] path)
        {
            foreach (var to in path)
            {
                var from = pointer;
                for (int i = 1; i <= 10; i++)
                {
                    host.MovePointer(Vector2.Lerp(from, to, i / 10f));
                    host.Step();
                }
                pointer = to;
            }
        }

        /// <summary>Releases the held pointer and lets the copy land or fly back.</summary>
        public UpgradDragCopy Drop()
        {
            var copy = Copy;
            Assert.NotNull(copy);
            host.ReleaseMouse();
            host.Step();
            host.RunSeconds(UpgradDragCopy.CloseTime + 0.1f);
            return copy;
        }

        public UpgradDragCopy DragTo(Upgrad kind, params Vector2[] path)
        {
            Hold(kind, path);
            return Drop();
        }

        public void Listen(Upgrad kind) => Option(kind).Draggable!.dragToTargetEvent += landed.Add;

        public void Dispose() => level.Dispose();
    }

    [Fact]
    public void An_upgrade_dragged_onto_a_car_lands_on_it_leaves_the_inventory_and_reports_the_shaft()
    {
        using var w = new World();
        var speed = w.Kinds.speed;
        w.Give(speed, 2);
        w.Listen(speed);
        var shaft = w.level.ShaftOf(w.Car);
        w.Hold(speed, w.CarSeen.center);
        var copy = w.Copy!;
        Assert.Same(shaft, copy.Upgradable);
        Assert.True(copy.targetMark!.gameObject.activeSelf);
        // The mark outlines what can be seen of the shaft, not its whole height.
        Assert.Equal(w.CarSeen.height, copy.targetMark.worldRect.height, 1);
        Assert.Equal(2, w.Inventory.GetUpgradeTimes(speed)); // nothing is charged before the drop

        w.Drop();
        Assert.Equal(1, w.Car.upgradManager.GetUpgradeTimes(speed));
        Assert.Equal(1, w.Inventory.GetUpgradeTimes(speed));
        Assert.Equal(0, w.Copies);
        Assert.False(copy.Refused);
        Assert.Equal([shaft.GetComponent<RectTransform>()!], w.landed);
    }

    /// <summary>
    /// Where the copy ends over two neighbouring targets (floor 2's row below floor 3's; floor 1's row
    /// beside the car's shaft): the larger overlap wins, and on a tie the target held before stays.
    /// The copy comes from the first point to the second; offsets are in copy heights (or widths).
    /// </summary>
    public static TheoryData<string, float, float, string> Overlaps => new()
    {
        { "rows", 0.5f, 0.2f, "03" },
        { "rows", 0.5f, -0.2f, "02" },
        { "rows", -0.5f, 0.05f, "03" },
        { "rows", 0.5f, -0.05f, "02" },
        // A tie keeps the row the copy came from.
        { "rows", 0.5f, 0f, "03" },
        { "rows", -0.5f, 0f, "02" },
        // Beside the shaft: the copy mostly over the row, or mostly over the shaft.
        { "shaft", -1f, -0.3f, "01" },
        { "shaft", -1f, 0.3f, "A" },
        { "shaft", 1f, -0.3f, "01" },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void The_copy_lands_on_the_target_it_overlaps_most(string between, float from, float to, string expected)
    {
        using var w = new World();
        var capacity = w.Kinds.capacity;
        w.Give(capacity);
        var copySize = w.Option(capacity).GetComponent<RectTransform>()!.worldRect.size;
        Vector2 edge, axis;
        if (between == "rows")
        {
            // The line between floor 2 and floor 3, left of the shafts.
            edge = new Vector2(w.OnRow(2).X, w.RowSeen(3).yMin);
            axis = new Vector2(0, copySize.Y);
        }
        else
        {
            // The left edge of the car's shaft, at floor 1's height.
            edge = new Vector2(w.CarSeen.xMin, w.OnRow(1).Y);
            axis = new Vector2(copySize.X, 0);
        }
        w.Hold(capacity, edge + axis * from, edge + axis * to);
        var held = w.Copy!.Upgradable;
        w.Drop();
        var expectedTarget = expected == "A" ? (IUpgradableUI)w.level.ShaftOf(w.Car) : w.level.Page.floors[int.Parse(expected) - 1];
        Assert.Same(expectedTarget, held);
        var owner = expected == "A" ? w.Car.upgradManager : w.building.floors[int.Parse(expected) - 1].upgradManager;
        Assert.Equal(1, owner.GetUpgradeTimes(capacity));
        Assert.Equal(0, w.Inventory.GetUpgradeTimes(capacity));
    }

    [Fact]
    public void Moving_the_copy_switches_the_target_to_the_one_it_now_overlaps_more()
    {
        using var w = new World();
        var decoration = w.Kinds.decoratation;
        w.Give(decoration);
        float h = w.Option(decoration).GetComponent<RectTransform>()!.worldRect.height;
        var line = new Vector2(w.OnRow(2).X, w.RowSeen(3).yMin);
        w.Hold(decoration, line + new Vector2(0, 0.3f * h));
        Assert.Same(w.level.Page.floors[2], w.Copy!.Upgradable);
        w.Move(line - new Vector2(0, 0.3f * h));
        Assert.Same(w.level.Page.floors[1], w.Copy!.Upgradable);
        w.Drop();
        Assert.Equal(1, w.building.floors[1].upgradManager.GetUpgradeTimes(decoration));
        Assert.Equal(0, w.building.floors[2].upgradManager.GetUpgradeTimes(decoration));
    }

    [Fact]
    public void A_copy_dropped_over_nothing_flies_back_to_its_option_and_changes_nothing()
    {
        using var w = new World();
        var speed = w.Kinds.speed;
        w.Give(speed);
        w.Listen(speed);
        // Over the top bar's middle: no floor or car there.
        var bar = w.host.FindByName("TopBar")?.GetComponent<RectTransform>()?.worldRect ?? new Rect(0, w.host.Screen.height - 40, w.host.Screen.width, 40);
        w.Hold(speed, new Vector2(bar.center.X, bar.center.Y));
        var copy = w.Copy!;
        Assert.Null(copy.Upgradable);
        Assert.False(copy.targetMark!.gameObject.activeSelf);
        w.host.ReleaseMouse();
        w.host.Step();
        Assert.True(copy.IsClosing);
        w.host.RunSeconds(UpgradDragCopy.CloseTime / 2);
        Assert.False(copy.IsDestroyed);
        w.host.RunSeconds(UpgradDragCopy.CloseTime / 2 + 0.1f);
        Assert.True(copy.IsDestroyed);
        Assert.False(copy.Refused);
        Assert.Equal(1, w.Inventory.GetUpgradeTimes(speed));
        Assert.Equal(0, w.Car.upgradManager.GetUpgradeTimes(speed));
        Assert.Empty(w.landed);
    }

    [Fact]
    public void Only_the_part_of_a_floor_inside_the_view_counts()
    {
        using var w = new World();
        var capacity = w.Kinds.capacity;
        w.Give(capacity, 2);
        var view = w.host.FindByName("Viewport")!.GetComponent<RectTransform>()!.worldRect;
        float copyHeight = w.Option(capacity).GetComponent<RectTransform>()!.worldRect.height;
        // The view scrolled until a row is cut by its top edge with a copy's height on each side.
        var scroll = w.level.Page.GetComponentInChildren<BuildingView>()!.scrollRect!;
        FloorUI? Cut() => w.level.Page.floors.FirstOrDefault(f => f.GetComponent<RectTransform>()!.worldRect is var r
            && r.yMin < view.yMax - copyHeight && r.yMax > view.yMax + copyHeight);
        for (float n = 0f; n <= 1f && Cut() == null; n += 0.02f)
        {
            scroll.verticalNormalizedPosition = n;
            w.host.Step();
        }
        var row = Cut();
        Assert.NotNull(row);
        var rect = row.GetComponent<RectTransform>()!.worldRect;
        float x = rect.xMin + rect.width * 0.3f;

        // Over its hidden part only: nothing.
        w.Hold(capacity, new Vector2(x, view.yMax + copyHeight * 0.75f));
        Assert.Null(w.Copy!.Upgradable);
        w.Drop();
        Assert.Equal(0, row.Floor!.upgradManager.GetUpgradeTimes(capacity));
        Assert.Equal(2, w.Inventory.GetUpgradeTimes(capacity));

        // Mostly over its hidden part, a little over what the view shows: the row takes it, and the
        // mark outlines only what is seen.
        w.Hold(capacity, new Vector2(x, view.yMax + copyHeight * 0.2f));
        var copy = w.Copy!;
        Assert.Same(row, copy.Upgradable);
        Assert.Equal(view.yMax, copy.targetMark!.worldRect.yMax, 1);
        w.Drop();
        Assert.Equal(1, row.Floor.upgradManager.GetUpgradeTimes(capacity));
        Assert.Equal(1, w.Inventory.GetUpgradeTimes(capacity));
    }

    [Fact]
    public void A_row_scrolled_just_out_of_the_view_under_the_held_copy_takes_nothing()
    {
        using var w = new World();
        // Four floors more, so that the view scrolls by more than a row (they slide in on game time).
        w.host.Time.timeScale = 1f;
        for (int i = 0; i < 4; i++) w.building.AddFloor(Library.floorLibrary.office!, false);
        w.host.RunSeconds(1.2f);
        w.level.Pause();
        var capacity = w.Kinds.capacity;
        w.Give(capacity);
        var view = w.host.FindByName("Viewport")!.GetComponent<RectTransform>()!.worldRect;
        float copyHeight = w.Option(capacity).GetComponent<RectTransform>()!.worldRect.height;
        var scroll = w.level.Page.GetComponentInChildren<BuildingView>()!.scrollRect!;
        // A row whole in the view, just below its top edge.
        FloorUI? Near() => w.level.Page.floors.FirstOrDefault(f => f.GetComponent<RectTransform>()!.worldRect is var r
            && r.yMax <= view.yMax && r.yMax > view.yMax - copyHeight * 0.25f);
        // From the building's top down: the view showing lower floors moves its rows up.
        float n = 1f;
        scroll.verticalNormalizedPosition = n;
        w.host.Step();
        for (; n >= 0f && Near() == null; n -= 0.005f)
        {
            scroll.verticalNormalizedPosition = n;
            w.host.Step();
        }
        var row = Near();
        Assert.NotNull(row);
        var rect = row.GetComponent<RectTransform>()!;
        var r = rect.worldRect;
        // The floor below, which comes under the copy as the row goes, is full: nothing else could take the upgrade.
        var below = w.building.floors[row.Floor!.floorNum - 2];
        for (int i = 0; i < capacity.maxUpgradeTimes; i++) below.upgradManager.Upgrades(capacity);
        Assert.False(below.upgradManager.CanUpgrade(capacity));
        var at = new Vector2(r.xMin + r.width * 0.3f, r.yMax - copyHeight * 0.25f);
        w.Hold(capacity, at);
        var copy = w.Copy!;
        Assert.Same(row, copy.Upgradable);
        Assert.True(copy.targetMark!.gameObject.activeSelf);

        // The view scrolls on under the held copy until the row has left it, the copy still over it.
        for (; n >= 0f && rect.worldRect.yMin < view.yMax; n -= 0.005f)
        {
            scroll.verticalNormalizedPosition = n;
            w.host.Step();
        }
        w.host.Step();
        Assert.True(rect.worldRect.yMin >= view.yMax, "the row never left the view");
        Assert.True(rect.worldRect.Overlaps(copy.GetComponent<RectTransform>()!.worldRect), "the copy no longer lies over the row");
        Assert.Null(copy.Upgradable);
        Assert.False(copy.targetMark.gameObject.activeSelf);
        w.Drop();
        Assert.Equal(0, row.Floor.upgradManager.GetUpgradeTimes(capacity));
        Assert.Equal(capacity.maxUpgradeTimes, below.upgradManager.GetUpgradeTimes(capacity));
        Assert.Equal(1, w.Inventory.GetUpgradeTimes(capacity));
    }

    [Fact]
    public void A_car_that_stops_taking_the_upgrade_mid_drag_loses_its_mark_and_the_copy_flies_back()
    {
        using var w = new World();
        var speed = w.Kinds.speed;
        w.Give(speed);
        w.Listen(speed);
        w.Hold(speed, w.CarSeen.center);
        var copy = w.Copy!;
        Assert.Same(w.level.ShaftOf(w.Car), copy.Upgradable);
        Assert.True(copy.targetMark!.gameObject.activeSelf);

        // The car reaches the upgrade's maximum while the copy is held over it.
        for (int i = 0; i < speed.maxUpgradeTimes; i++) w.Car.upgradManager.Upgrades(speed);
        w.host.Step();
        Assert.Null(copy.Upgradable);
        Assert.False(copy.targetMark.gameObject.activeSelf);
        Assert.True(copy.OverRefusing);
        w.Drop();
        Assert.True(copy.Refused);
        Assert.Equal(1, w.Inventory.GetUpgradeTimes(speed));
        Assert.Equal(speed.maxUpgradeTimes, w.Car.upgradManager.GetUpgradeTimes(speed));
        Assert.Empty(w.landed);
    }

    /// <summary>What lies over the target: a panel of the page over a row, or the car panel over the car's shaft.</summary>
    public static TheoryData<string> Covers => new() { "panel over a row", "car panel over the car" };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_target_hidden_under_a_panel_takes_nothing(string cover)
    {
        using var w = new World();
        var capacity = w.Kinds.capacity;
        w.Give(capacity, 2);
        Vector2 at;
        UpgradManager owner;
        if (cover == "panel over a row")
        {
            at = w.OnRow(2);
            var page = w.level.Page.GetComponent<RectTransform>()!;
            float scale = page.lossyScale.X;
            var panel = RectTransform.Create("TestCover", page, Vector2.Zero, Vector2.Zero, new Vector2(200, 200), (at - page.worldRect.min) / scale, new Vector2(0.5f, 0.5f));
            UIBuild.Img(panel, Theme.panel);
            owner = w.building.floors[1].upgradManager;
        }
        else
        {
            // The view keeps clear of the open drawer; without that the panel lies over the shafts.
            var inset = w.host.FindByName("CarDrawer")!.GetComponent<DrawerInset>()!;
            inset.enabled = false;
            inset.area!.offsetMax += new Vector2(inset.handleWidth + inset.menu!.rect.width, 0);
            w.host.Step();
            at = w.CarSeen.center;
            owner = w.Car.upgradManager;
            var drawer = w.host.FindByName("CarPanel")!.GetComponent<RectTransform>()!.worldRect;
            Assert.True(drawer.Contains(at), $"the car's shaft at {at} should lie under the car panel {drawer}");
        }
        w.host.Step();
        w.Hold(capacity, at);
        Assert.Null(w.Copy!.Upgradable);
        w.Drop();
        Assert.Equal(0, owner.GetUpgradeTimes(capacity));
        Assert.Equal(2, w.Inventory.GetUpgradeTimes(capacity));
    }

    /// <summary>Targets that refuse the upgrade: a car at the upgrade's maximum, a floor without that slot.</summary>
    public static TheoryData<string> Refusals => new() { "car at its maximum", "floor without the slot" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_target_that_refuses_is_not_marked_and_the_copy_flies_back_red_keeping_the_upgrade(string refusal)
    {
        using var w = new World();
        var speed = w.Kinds.speed;
        w.Give(speed);
        w.Listen(speed);
        Vector2 at;
        if (refusal == "car at its maximum")
        {
            for (int i = 0; i < speed.maxUpgradeTimes; i++) w.Car.upgradManager.Upgrades(speed);
            at = w.CarSeen.center;
        }
        else at = w.OnRow(2);
        w.Hold(speed, at);
        var copy = w.Copy!;
        Assert.Null(copy.Upgradable);
        Assert.True(copy.OverRefusing);
        Assert.False(copy.targetMark!.gameObject.activeSelf);
        w.host.ReleaseMouse();
        w.host.Step();
        Assert.True(copy.Refused);
        Assert.Equal(Theme.danger, copy.icon!.color);
        w.host.RunSeconds(UpgradDragCopy.CloseTime + 0.1f);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(1, w.Inventory.GetUpgradeTimes(speed));
        Assert.Equal(refusal == "car at its maximum" ? speed.maxUpgradeTimes : 0, w.Car.upgradManager.GetUpgradeTimes(speed));
        Assert.Empty(w.landed);
        Assert.Equal("1", w.Option(speed).countText!.text);
    }

    /// <summary>
    /// Each upgrade dragged onto the car (or a floor) of <c>office</c>, and what it changes in the
    /// game: the reading before and after, the car empty. Automatic: a loop stop where nobody waits is
    /// still taken, then skipped. Accessibility: a passenger in a wheelchair would not board, then would.
    /// </summary>
    public static TheoryData<string, string, string, float, float> Effects => new()
    {
        { "speed", "car", "max speed", 0f, 3f },
        { "acceleration", "car", "acceleration", 0f, 2f },
        { "capacity", "car", "capacity", 0f, 3f },
        { "decoratation", "car", "patience coefficient", 1f, 0.5f },
        { "automatic", "car", "takes an empty stop", 1f, 0f },
        { "accessibility", "car", "wheelchair boards", 0f, 1f },
        { "accessibility", "car", "capacity", 0f, -3f },
        { "capacity", "floor", "capacity", 0f, 1f },
        { "decoratation", "floor", "patience coefficient", 1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_upgrade_dragged_onto_its_target_changes_what_it_should(string kindName, string onto, string reading, float before, float after)
    {
        using var w = new World();
        var kind = kindName switch
        {
            "speed" => w.Kinds.speed,
            "acceleration" => w.Kinds.acceleration,
            "capacity" => w.Kinds.capacity,
            "decoratation" => w.Kinds.decoratation,
            "automatic" => w.Kinds.automatic,
            "accessibility" => w.Kinds.accessibility,
            _ => throw new ArgumentException(kindName),
        };
        var car = w.Car;
        var floor = w.building.floors[1];
        Assert.Equal(0f, car.weight);
        var wheelchair = Library.passengerDataLibrary.all.First(p => p.isDisability);
        Passenger? rider = null;
        if (reading == "wheelchair boards")
        {
            var human = w.building.AddHuman(wheelchair, null)!;
            human.curRoom = w.building.floors[0];
            rider = human.AddPassenger(w.building.floors[0], w.building.floors[2], 60f, 0f);
            // The car's loop serves the rider's floor: only the wheelchair stands in the way.
            w.level.Stops(car, 3);
        }
        if (reading == "takes an empty stop")
        {
            car.scheduleManager.mode = ScheduleMode.auto;
            w.level.Stops(car, 3);
        }
        // Readings relative to the car's or floor's own record, so the table holds for any designer values.
        float Read() => reading switch
        {
            "max speed" => car.MaxSpeed - car.data.maxSpeed,
            "acceleration" => car.Acceleration - car.data.acceleration,
            "capacity" when onto == "car" => car.Capacity - car.data.capacity,
            "capacity" => floor.Capacity - floor.data.capacity,
            "patience coefficient" when onto == "car" => car.GetPatientCoe(),
            "patience coefficient" => floor.GetPatientCoe(),
            "takes an empty stop" => TakesStop(car) ? 1f : 0f,
            "wheelchair boards" => rider!.WantToOnElevator(car) ? 1f : 0f,
            _ => throw new ArgumentException(reading),
        };
        Assert.Equal(before, Read(), 3);
        w.Give(kind);
        w.DragTo(kind, onto == "car" ? w.CarSeen.center : w.OnRow(2));
        Assert.Equal(0, w.Inventory.GetUpgradeTimes(kind));
        Assert.Equal(after, Read(), 3);
    }

    private static bool TakesStop(Elevator car)
    {
        Schedule? next = null;
        return car.scheduleManager.TryGetCurrentSchedule(ref next);
    }

    [Fact]
    public void The_last_upgrade_used_leaves_an_option_that_cannot_be_dragged_until_another_comes()
    {
        using var w = new World();
        var speed = w.Kinds.speed;
        w.Give(speed);
        var option = w.Option(speed);
        Assert.True(option.Draggable!.canDrag);
        w.DragTo(speed, w.CarSeen.center);
        Assert.False(option.Draggable.canDrag);
        // A press where the option was, and a drag from it, makes no copy.
        w.Hold(speed, w.CarSeen.center);
        Assert.Equal(0, w.Copies);
        w.host.ReleaseMouse();
        w.host.Step();
        Assert.Equal(1, w.Car.upgradManager.GetUpgradeTimes(speed));
        w.Give(speed);
        Assert.True(option.Draggable.canDrag);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_quit_in_the_middle_of_a_drag_continues_with_the_upgrade_where_it_was(bool dropped)
    {
        string text;
        using (var w = new World())
        {
            var speed = w.Kinds.speed;
            w.Give(speed);
            w.Hold(speed, w.CarSeen.center);
            Assert.NotNull(w.Copy!.Upgradable);
            if (dropped)
            {
                // Quit while the copy still shrinks on the car.
                w.host.ReleaseMouse();
                w.host.Step();
                Assert.True(w.Copy is { IsClosing: true });
            }
            w.host.Quit();
            text = w.host.UserData.ReadAllText(SavaData.FileName)!;
        }
        using var world = new Vantorel.Tests.Shell.ShellWorld(text);
        var manager = world.Launch(world.Blank);
        Assert.True(manager.CanContinue);
        manager.isLoad = true;
        world.Change(Library.uiPageLibrary.buildingPage!);
        Assert.True(world.host.StepUntil(() => manager.isOnGame, 600), "the run never started");
        var restored = GameManager.buildingNow!;
        var kind = Library.upgraddeLibrary.speed;
        Assert.Equal(dropped ? 0 : 1, restored.upgradManager.GetUpgradeTimes(kind));
        Assert.Equal(dropped ? 1 : 0, restored.elevators[0].upgradManager.GetUpgradeTimes(kind));
    }
}
