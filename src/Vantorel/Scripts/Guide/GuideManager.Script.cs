using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel;

// The script: one operation per step, each starting the next.
public sealed partial class GuideManager
{
    public void ClickFloor() =>
        ClickFloorRow(nameof(ClickFloor), 4, Say(() => Strings.Get("guide.addStop4")), 0.1f, DeliverGuidStart);

    public void DeliverGuidStart()
    {
        Begin(nameof(DeliverGuidStart), Say(() => Strings.Get("guide.passengerComing")));
        StartCoroutine(DeliverGuid());
    }

    /// <summary>The lesson's passenger comes in on the first floor, bound for the sixth, and makes no other trip.</summary>
    public IEnumerator DeliverGuid()
    {
        yield return Waits.Realtime(2f);
        var b = building!;
        var kind = Library.passengerDataLibrary.worker;
        if (kind == null || b.floors.Count == 0)
        {
            Logger.Current.Warning("The lesson's passenger could not come; its lesson is passed over.", where: this);
            UpgradGuid();
            yield break;
        }
        // Inside already, with no way in and no day of its own: it makes no trip but the lesson's, and
        // waits in the lobby, where the lesson wants it (still one of the building's people, who ride).
        var human = new Human(kind, b.floors[0], b, null, enter: false);
        human.patterns.Clear();
        human.todayPatterns.Clear();
        b.AddHuman(human);
        var target = b.floors[Math.Min(5, b.floors.Count - 1)];
        passenger = human.AddPassenger(human.curRoom, target, kind.patient, 0f);
        if (!HasStop(passenger.room) && passenger.room is Floor { floorNum: 1 })
            ClickFloorRow(nameof(DeliverGuid), 1, Say(() => Strings.Get("guide.pickUp")), 0.1f, TargetFloor);
        else TargetFloor();
    }

    public void TargetFloor()
    {
        if (passenger == null) return;
        if (HasStop(passenger.target)) StartCoroutine(WaitPassenegrToTarget());
        else
        {
            var number = CachedNumbers.D2(passenger.target.floorNum);
            ClickFloorRow(nameof(TargetFloor), passenger.target.floorNum, Say(() => Strings.Format("guide.target", ("floor", number))), 0.1f,
                () => StartCoroutine(WaitPassenegrToTarget()));
        }
    }

    /// <summary>Waits for the delivery, then a game second more.</summary>
    public IEnumerator WaitPassenegrToTarget()
    {
        if (passenger == null) yield break;
        Begin(nameof(WaitPassenegrToTarget), Say(() => Strings.Format("guide.delivering", ("floor", CachedNumbers.D2(passenger.target.floorNum)))));
        while (passenger.room != passenger.target) yield return null;
        yield return Waits.Seconds(1f);
        UpgradGuid();
    }

    public void UpgradGuid() =>
        FixedAward(nameof(UpgradGuid), Upgrades.acceleration, Upgrades.automatic, Say(() => Strings.Format("guide.pickUpgrade", ("upgrade", NameOf(Upgrades.acceleration)))), UseUpgrad);

    public void UseUpgrad() =>
        DragToCar(nameof(UseUpgrad), 0, Say(() => Strings.Format("guide.dragToA", ("upgrade", NameOf(Upgrades.acceleration)))), ClickLoop);

    public void ClickLoop() =>
        Click(nameof(ClickLoop), Say(() => Strings.Get("guide.loop")), ModeButton(), 0.1f, true, true, () => ClickEveryFloor(0));

    /// <summary>A stop at every floor, bottom to top; then the speed-up, and the new car twenty game seconds later.</summary>
    public void ClickEveryFloor(int count)
    {
        if (page != null && count < page.floors.Count)
        {
            var number = CachedNumbers.D2(count + 1);
            ClickFloorRow(nameof(ClickEveryFloor), count + 1, Say(() => Strings.Format("guide.everyFloor", ("floor", number))), 0.1f, () => ClickEveryFloor(count + 1));
            return;
        }
        ClickAccelerate();
        Invoke(nameof(NewElevator), 20f);
    }

    public void ClickAccelerate()
    {
        Click(nameof(ClickAccelerate), Say(() => Strings.Get("guide.speedUp")), accelerateButton, 0.1f, true, false, SpedUp);
        speedUp = Current as ClickButtonGuidEvent;
    }

    // The speed-up has no step after it (the new car comes on its own); only the caption moves on.
    private void SpedUp()
    {
        if (Step != nameof(ClickAccelerate)) return;
        Current = null;
        Target = null;
        ShowCaption(Say(() => Strings.Get("guide.spedUp")));
    }

    public void NewElevator()
    {
        // A speed-up never clicked lapses when the new car comes: one hand at a time, and the
        // speed buttons go back under the lock.
        if (speedUp is { isClick: false, IsListening: true } waiting)
        {
            // At once: a fade in game time would hold it over the award, which stops the game.
            if (waiting.clickHand is { IsDestroyed: false } hand) Destroy(hand.gameObject);
            waiting.isClick = true;
        }
        speedUp = null;
        var car = Upgrades.elevator;
        if (car == null)
        {
            ClickSecondElevator();
            return;
        }
        FixedAward(nameof(NewElevator), car, Upgrades.decoratation, Say(() => Strings.Format("guide.newCar", ("upgrade", NameOf(car)))), ClickSecondElevator);
    }

    public void ClickSecondElevator() =>
        Click(nameof(ClickSecondElevator), Say(() => Strings.Get("guide.selectB")), ShaftButton(1), 0.5f, false, false, MoveSecondElevator);

    public void MoveSecondElevator() =>
        ClickFloorRow(nameof(MoveSecondElevator), 4, Say(() => Strings.Get("guide.bStops4")), 0.5f, ChangeToFirstElevator);

    public void ChangeToFirstElevator() =>
        Click(nameof(ChangeToFirstElevator), Say(() => Strings.Get("guide.backToA")), ShaftButton(0), 0.5f, false, false,
            () => Invoke(nameof(RemoveUpgrad), 0.5f));

    public void RemoveUpgrad() => StartCoroutine(RemoveUpgradWhenShown());

    // The panel may still be sliding over to the first car: the upgrade to take off is the one it shows once it is there.
    private IEnumerator RemoveUpgradWhenShown()
    {
        Begin(nameof(RemoveUpgrad), Say(() => Strings.Format("guide.removeUpgrade", ("upgrade", NameOf(Upgrades.acceleration)))));
        var panel = page?.carUI;
        while (panel != null && !panel.IsDestroyed && panel.IsChanging) yield return null;
        Button? button = null;
        if (panel != null && !panel.IsDestroyed && building != null && panel.Elevator == building.elevators[0]
            && Held(building.elevators[0].upgradManager, Upgrades.acceleration) > 0)
            button = panel.upgradOptionUIManager?.GetUIPos(Upgrades.acceleration)?.GetComponent<Button>();
        Click(nameof(RemoveUpgrad), Say(() => Strings.Format("guide.removeUpgrade", ("upgrade", NameOf(Upgrades.acceleration)))), button, 0.1f, false, true, UpgradSecondElevator);
    }

    public void UpgradSecondElevator() =>
        DragToCar(nameof(UpgradSecondElevator), 1, Say(() => Strings.Format("guide.dragToB", ("upgrade", NameOf(Upgrades.acceleration)))), ClickSecondElevator2);

    public void ClickSecondElevator2() =>
        Click(nameof(ClickSecondElevator2), Say(() => Strings.Get("guide.seeB")), ShaftButton(1), 0.5f, false, false, AddFloor);

    /// <summary>Four office floors go up on the building; the next step waits two game seconds for them.</summary>
    public void AddFloor()
    {
        Begin(nameof(AddFloor), Say(() => Strings.Get("guide.newFloors")));
        if (building != null && Library.floorLibrary.office is { } office)
            for (int i = 0; i < 4; i++) building.AddFloor(office, false);
        Invoke(nameof(RemoveSchedule), 2f);
    }

    public void RemoveSchedule() =>
        Click(nameof(RemoveSchedule), Say(() => Strings.Get("guide.deleteStop")), LastStopButton(), 0.5f, true, true, Click6Floor);

    /// <summary>
    /// One click on the top floor's track button (one of the four new floors) shows that the buttons
    /// on the right add stops as the rows do; one is enough to learn it.
    /// </summary>
    public void Click6Floor()
    {
        if (page == null || page.floors.Count == 0)
        {
            ClickTrackElevator();
            return;
        }
        var number = CachedNumbers.D2(page.floors.Count);
        Click(nameof(Click6Floor), Say(() => Strings.Format("guide.trackButton", ("floor", number))), TrackButtonOf(page.floors.Count), 0.1f, true, false,
            ClickTrackElevator);
    }

    public void ClickTrackElevator()
    {
        var icon = page?.carUI?.trackIcon;
        var button = icon != null && !icon.IsDestroyed ? icon.GetComponentInParent<Button>() : null;
        Click(nameof(ClickTrackElevator), Say(() => Strings.Get("guide.follow")), button, 0.1f, true, true, EndGuid);
    }

    /// <summary>The lock is lifted, a last card says so and what comes next, and the building starts its normal run.</summary>
    public void EndGuid()
    {
        Step = nameof(EndGuid);
        // Reached with a step still waiting (the launcher's lesson's end), that step goes unanswered.
        Current?.Drop();
        Current = null;
        Target = null;
        Finish();
        endCard?.Show();
        building?.StartGameRun();
    }
}
