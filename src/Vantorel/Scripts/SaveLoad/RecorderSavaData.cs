using System.Text.Json.Serialization;

namespace Vantorel.Model;

/// <summary>
/// The run recorder in the save file: its hours (seven days at most), the last two hours tick by
/// tick, the waits' histogram and the angry passengers' cases. The bulky parts are packed
/// (<see cref="PackedInts"/>) and written as base64 text. A file from before the recorder has no
/// such member; the run then starts its history anew.
/// </summary>
public sealed class RecorderSavaData
{
    public const int Version = 1;

    public int version = Version;
    /// <summary>The floors and cars the figures are of: the building's, in its order.</summary>
    public int floors;
    public int cars;
    /// <summary>The run's first hour recorded, the last one, and how many hours up to it are written (hours count from the run's first day at midnight).</summary>
    public int firstHour;
    public int lastHour = -1;
    public int hours;
    /// <summary>
    /// Packed numbers, oldest hour first, for each hour: its ticks, the building's five passenger
    /// figures, each floor's five (begun to wait, delivered, their waits in milliseconds, the longest
    /// of them, angers) and each car's nine (taken on, their waits in milliseconds, stops, distance in
    /// hundredths of a unit, loads in thousandths of the capacity added over the ticks, the highest
    /// load, ticks out of service, ticks resting, breakdowns).
    /// </summary>
    public byte[] hourly = [];
    /// <summary>The tick of the ring's newest sample, and its samples, oldest first, packed.</summary>
    public int ringNewestTick;
    public byte[] ring = [];
    /// <summary>The waits' histogram, one count per bin of <see cref="WaitHistogram.BinSeconds"/>, packed.</summary>
    public byte[] waits = [];
    public List<AngerCaseSavaData> cases = new();

    /// <summary>Why the member could not be read as a record at all (it is kept out of the run); not written.</summary>
    [JsonIgnore]
    internal string? unreadable;

    /// <summary>The numbers each hour takes for that many floors and cars.</summary>
    public static int HourStride(int floors, int cars) => 1 + RunRecorder.PassengerFields * (floors + 1) + RunRecorder.CarFields * cars;
}
