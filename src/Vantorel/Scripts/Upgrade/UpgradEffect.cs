namespace Vantorel.Model;

/// <summary>
/// What taking an upgrade would change, with the numbers before and after. An upgrade goes into the
/// inventory and then onto a car or floor of the player's choosing, so the numbers are those of the
/// owner it would most likely go on: the car chosen in the car panel when it can take it, else the
/// car (or, for the upgrades floors take too, when no car can, the floor) that has the fewest of it,
/// the first on a tie. A new car goes straight into the building: its numbers are the building's cars.
/// </summary>
public readonly record struct UpgradEffect(Upgrad upgrad, UpgradStat stat, PassengerRoom? owner, float before, float after, int levelAfter)
{
    public static UpgradEffect Of(Building building, Upgrad upgrad)
    {
        var kinds = Library.upgraddeLibrary;
        if (upgrad == kinds.elevator)
            return new(upgrad, UpgradStat.newCar, null, building.elevators.Count, building.elevators.Count + 1, 1);

        var car = Owner(building.elevators, upgrad, building.operationPanel?.targetElevator);
        if (car != null)
        {
            int level = car.upgradManager.GetUpgradeTimes(upgrad);
            var slots = car.upgradManager;
            if (upgrad == kinds.speed) return new(upgrad, UpgradStat.topSpeed, car, car.TopSpeedAt(level), car.TopSpeedAt(level + 1), level + 1);
            if (upgrad == kinds.acceleration) return new(upgrad, UpgradStat.acceleration, car, car.AccelerationAt(level), car.AccelerationAt(level + 1), level + 1);
            if (upgrad == kinds.capacity)
            {
                int access = slots.GetUpgradeTimes(kinds.accessibility);
                return new(upgrad, UpgradStat.capacity, car, car.CapacityAt(level, access), car.CapacityAt(level + 1, access), level + 1);
            }
            if (upgrad == kinds.accessibility)
            {
                int capacity = slots.GetUpgradeTimes(kinds.capacity);
                return new(upgrad, UpgradStat.accessibility, car, car.CapacityAt(capacity, level), car.CapacityAt(capacity, level + 1), level + 1);
            }
            if (upgrad == kinds.decoratation) return Patience(upgrad, car, level);
            if (upgrad == kinds.automatic)
                return new(upgrad, UpgradStat.wear, car, 100f / BrokenManager.WearDivisor(level), 100f / BrokenManager.WearDivisor(level + 1), level + 1);
        }
        var floor = Owner(building.floors, upgrad, null);
        if (floor != null)
        {
            int level = floor.upgradManager.GetUpgradeTimes(upgrad);
            if (upgrad == kinds.capacity) return new(upgrad, UpgradStat.capacity, floor, floor.CapacityAt(level), floor.CapacityAt(level + 1), level + 1);
            if (upgrad == kinds.decoratation) return Patience(upgrad, floor, level);
        }
        return new(upgrad, UpgradStat.none, null, 0f, 0f, 0);
    }

    private static UpgradEffect Patience(Upgrad upgrad, PassengerRoom owner, int level) =>
        new(upgrad, UpgradStat.patience, owner, 100f * PassengerRoom.PatientCoeAt(level), 100f * PassengerRoom.PatientCoeAt(level + 1), level + 1);

    private static T? Owner<T>(List<T> owners, Upgrad upgrad, T? chosen) where T : PassengerRoom
    {
        static UpgradManager Slots(T owner) => owner switch
        {
            Elevator e => e.upgradManager,
            Floor f => f.upgradManager,
            _ => throw new ArgumentException("An upgrade goes on a car or a floor."),
        };
        if (chosen != null && owners.Contains(chosen) && Slots(chosen).CanUpgrade(upgrad)) return chosen;
        T? best = null;
        int fewest = int.MaxValue;
        foreach (var owner in owners)
        {
            var slots = Slots(owner);
            if (!slots.CanUpgrade(upgrad)) continue;
            int times = slots.GetUpgradeTimes(upgrad);
            if (times < fewest)
            {
                best = owner;
                fewest = times;
            }
        }
        return best;
    }
}
