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
            Draggable.dragNow = null;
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
            foreach (var to in path)
            {
                var from = at;
                for (int i = 1; i <= 10; i++)
                {
                    host.MovePointer(Vector2.Lerp(from, to, i / 10f));
                    host.Step();
                }
                at = to;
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
}
