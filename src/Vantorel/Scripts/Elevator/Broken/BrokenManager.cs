namespace Vantorel;

/// <summary>A car's wear, breakdown and repair.</summary>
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

    public BrokenManager(Elevator elevator)
    {
        this.elevator = elevator;
        // Subscribed after the car's starting upgrades were applied, so those do not reach it.
        elevator.upgradManager.changeUpgradEvent += DetectedUpgrade;
    }

    private int AutomaticLevel => elevator.upgradManager.GetUpgradeTimes(Library.upgraddeLibrary.automatic);

    public void Update(float deltaTime)
    {
        if (isFixing && !elevator.isMoving)
        {
            if (brokenValue > 0f) brokenValue -= deltaTime;
            else SetBroken(false);
        }
        else if (!isBroken && brokenValue < elevator.data.maxBroken && !(brokenValue == 0f && fixState == FixState.auto))
        {
            brokenValue += MathF.Abs(elevator.currentSpeed) / elevator.MaxSpeed * (MathF.Abs(elevator.currentAcceleration) + 1f)
                * (elevator.weight + 1) * deltaTime / 1000f / (AutomaticLevel + 1);
        }
        if (fixState == FixState.auto)
        {
            bool want = brokenValue > 0f && !elevator.scheduleManager.HasSchedule();
            if (!want && isFixing && brokenValue <= 0f) SetBroken(false);
            SetFix(want);
        }
        if (brokenValue >= elevator.data.maxBroken) SetBroken(true);
    }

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

    public void SetFix(bool isFixing)
    {
        if (isFixing == this.isFixing) return;
        GameManager.buildingUINow?.StartCoroutine(SetFixCor(isFixing));
    }

    public IEnumerator SetFixCor(bool isFix)
    {
        isFixing = isFix;
        if (isFix && elevator.isMoving)
        {
            while (elevator.isMoving) yield return null;
            yield return elevator.PassengerOff();
        }
        else if (!isFix && !elevator.isMoving)
        {
            yield return elevator.PassengerOn();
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
