namespace Vantorel.Model;

/// <summary>One angry passenger's case in the save file (see <see cref="AngerCase"/>); its cars packed, six numbers each.</summary>
public sealed class AngerCaseSavaData
{
    public string kind = "";
    public int floor;
    public int target;
    public int car = -1;
    public float waited;
    public float patience;
    public int weight;
    public bool needsAccess;
    public int tick;
    public int outcome;
    public int moreMisses;
    /// <summary>For each car: its place, the reason, 1 when it stopped, the times, the first and last time in milliseconds since the wait began.</summary>
    public byte[] misses = [];

    public const int MissFields = 6;
}
