namespace Vantorel.Model;

/// <summary>
/// The people of a saved building: those of kinds that are gone, or in rooms that are gone, are
/// dropped; the others follow their rooms' and floors' new numbers, and a trip that can no longer be
/// made is dropped, or the person with it when they ride a car.
/// </summary>
internal static class PersonRepair
{
    public static void People(BuildingSavaData saved, SaveRenumbering renumbering, SaveMends mends)
    {
        var kept = new List<HumanSavaData>();
        for (int i = 0; i < saved.humans.Count; i++)
        {
            var h = saved.humans[i];
            string who = $"person {i + 1}";
            if (h == null || Library.passengerDataLibrary.TryGetData(h.dataID ?? "") == null)
            {
                mends.Note(h == null ? $"{who} is empty; dropped" : $"{who}'s kind \"{h.dataID}\" is gone; dropped");
                continue;
            }
            if (!renumbering.TryRoom(h.roomID ?? "", out var room))
            {
                mends.Note($"{who} is in room \"{h.roomID}\", which the building does not have; dropped");
                continue;
            }
            h.roomID = room;
            Targets(h, who, renumbering, mends);
            bool inCar = !room.All(char.IsDigit);
            Trip(h, who, inCar, renumbering, mends);
            // Someone in a car is always on a trip; without one they could never leave it.
            if (inCar && h.passenegr.target == 0)
            {
                mends.Note($"{who} rides car {room} with no trip; dropped");
                continue;
            }
            kept.Add(h);
        }
        saved.humans = kept;
    }

    /// <summary>The floors a person's day leads to follow the floors' new numbers; one that is gone is drawn again.</summary>
    private static void Targets(HumanSavaData h, string who, SaveRenumbering renumbering, SaveMends mends)
    {
        h.targets ??= new List<int>();
        for (int t = 0; t < h.targets.Count; t++)
        {
            if (h.targets[t] == 0) continue;
            if (renumbering.TryFloor(h.targets[t], out int moved)) h.targets[t] = moved;
            else
            {
                mends.Note($"{who}'s day leads to floor {h.targets[t]}, which the building does not have; another is drawn");
                h.targets[t] = 0;
            }
        }
    }

    /// <summary>The trip in progress: to a floor that is kept, not to the floor one waits on, after a waiting time of 0 or more.</summary>
    private static void Trip(HumanSavaData h, string who, bool inCar, SaveRenumbering renumbering, SaveMends mends)
    {
        if (h.passenegr == null)
        {
            mends.Note($"{who} has no trip record");
            h.passenegr = new PassengerSavaData();
        }
        var trip = h.passenegr;
        if (trip.target != 0)
        {
            if (!renumbering.TryFloor(trip.target, out int target))
            {
                mends.Note($"{who}'s trip is to floor {trip.target}, which the building does not have; the trip is dropped");
                trip.target = 0;
                trip.waittingTime = 0f;
            }
            else if (!inCar && target.ToString("D2") == h.roomID)
            {
                // Delivering it would be a point for no ride.
                mends.Note($"{who}'s trip is to floor {target}, where they already wait; the trip is dropped");
                trip.target = 0;
                trip.waittingTime = 0f;
            }
            else trip.target = target;
        }
        if (!float.IsFinite(trip.waittingTime) || trip.waittingTime < 0f)
        {
            mends.Note($"{who} has waited {trip.waittingTime} seconds; counted as 0");
            trip.waittingTime = 0f;
        }
    }
}
