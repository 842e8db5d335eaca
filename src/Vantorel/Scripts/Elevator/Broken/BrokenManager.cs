namespace Vantorel.Model;

/// <summary>
/// A car's wear, breakdown and repair. The car's sampling routine feeds <see cref="Update"/> each frame;
/// the run routine treats the car as out of service while it is broken or under repair.
/// </summary>
public sealed class BrokenManager
{
    private readonly Elevator elevator;
    public event Action<bool>? isfixStateEvent;
    public event Action<FixState>? fixStateEvent;
    public event Action<bool>? brokenStateEvent;
    public float brokenValue;
    public bool isBroken;
    public bool isFixing;
    public FixState fixState;
    /// <summary>All the wear this car has gathered since it was made (or restored); repairs do not lower it, so it tells the car's use.</summary>
    public float wornTotal;

    // What was asked of the repair routine last. A car coming back from repair stays flagged as under
    // repair while it lets its riders off, so the request, not the flag, tells whether to start again.
    private bool fixRequested;
    private Routine? fixRoutine;

    public BrokenManager(Elevator elevator)
    {
        this.elevator = elevator;
        // Subscribed after the car's starting upgrades were applied, so those do not reach it.
        elevator.upgradManager.changeUpgradEvent += DetectedUpgrade;
    }

    /// <summary>Each level of the automatic upgrade divides the wear further: by 2 at level 1, by 3 at level 2.</summary>
    public static int WearDivisor(int automaticLevel) => automaticLevel + 1;

    private int AutomaticLevel => elevator.upgradManager.GetUpgradeTimes(Library.upgraddeLibrary.automatic);

    public void Update(float deltaTime)
    {
        float maxBroken = elevator.data.maxBroken;
        if (isFixing)
        {
            // Repair counts only while the car stands; a car under repair does not wear.
            if (!elevator.isMoving)
            {
                if (brokenValue > 0f) brokenValue -= deltaTime;
                else SetBroken(false);
            }
        }
        else if (!isBroken && brokenValue < maxBroken && !(brokenValue == 0f && fixState == FixState.auto))
        {
            float wear = MathF.Abs(elevator.currentSpeed) / elevator.MaxSpeed * (MathF.Abs(elevator.currentAcceleration) + 1f)
                * (elevator.weight + 1) * deltaTime / 1000f / WearDivisor(AutomaticLevel);
            // A sample without a defined speed must not make the wear undefined.
            if (float.IsFinite(wear) && wear > 0f)
            {
                brokenValue += wear;
                wornTotal += wear;
            }
        }
        if (fixState == FixState.auto)
        {
            // A broken car cannot serve the work waiting for it, so it is repaired even then; a worn car
            // that still works is repaired only when it has nothing to do.
            bool want = brokenValue > 0f && (isBroken || !elevator.scheduleManager.HasSchedule());
            if (!want && fixRequested && brokenValue <= 0f && isBroken) SetBroken(false);
            SetFix(want);
        }
        if (brokenValue >= maxBroken) SetBroken(true);
    }

    /// <summary>The repair toggle: none → fix (→ auto, at automatic level 2 or more) → none.</summary>
    public void ChangeFix()
    {
        int m = AutomaticLevel >= 2 ? 3 : 2;
        SetFix((FixState)(((int)fixState + 1) % m));
    }

    public void SetFix(FixState fixState)
    {
        this.fixState = fixState;
        if (fixState == FixState.none) SetFix(false);
        else if (fixState == FixState.fix) SetFix(true);
        fixStateEvent?.Invoke(fixState);
    }

    /// <summary>Starts or ends the repair on the building page, unless that is already what was asked.</summary>
    public void SetFix(bool isFixing)
    {
        if (isFixing == fixRequested) return;
        fixRequested = isFixing;
        // A repair still waiting for its car to stop is superseded by the new request.
        fixRoutine?.Stop();
        fixRoutine = elevator.building.RunRoutine(SetFixCor(isFixing));
    }

    /// <summary>
    /// True while a car that has just come back from repair lets its riders for this floor off and
    /// boards the waiting passengers; its run routine holds until then, so that it cannot drive off in
    /// the middle.
    /// </summary>
    public bool IsReturning { get; private set; }

    /// <summary>
    /// The repair routine. Starting: the car counts as under repair at once; a moving car finishes its
    /// trip and lets off the riders for that floor. Ending: the car counts as repaired at once; a
    /// standing car that works again lets off the riders for its floor and boards the waiting
    /// passengers who want it before it drives on.
    /// </summary>
    public IEnumerator SetFixCor(bool isFix)
    {
        fixRequested = isFix;
        // A return cut short by a newer request is over.
        IsReturning = false;
        if (isFix)
        {
            isFixing = true;
            if (elevator.isMoving)
            {
                while (elevator.isMoving) yield return null;
                yield return elevator.PassengerOff();
            }
        }
        else
        {
            bool wasFixing = isFixing;
            isFixing = false;
            if (wasFixing && !elevator.isMoving && !isBroken)
            {
                IsReturning = true;
                yield return elevator.PassengerOff();
                yield return elevator.PassengerOn();
                IsReturning = false;
            }
        }
        isfixStateEvent?.Invoke(isFixing);
    }

    public void SetBroken(bool isBroken)
    {
        this.isBroken = isBroken;
        brokenStateEvent?.Invoke(isBroken);
    }

    public void DetectedUpgrade(Upgrad upgrad, int times)
    {
        if (upgrad != Library.upgraddeLibrary.automatic) return;
        if (times >= 2)
        {
            fixState = FixState.auto;
            fixStateEvent?.Invoke(FixState.auto);
        }
        else if (fixState == FixState.auto) SetFix(FixState.none);
    }
}
