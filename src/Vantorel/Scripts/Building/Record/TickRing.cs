namespace Vantorel.Model;

/// <summary>
/// The run's last two game hours, one sample per clock tick (a tick is a minute of the day): per floor
/// the passengers waiting and the least patience left among them, two bytes; per car its height, load
/// and state, four bytes. 30 floors and 8 cars take 92 bytes a tick, 11,040 for the two hours, all
/// made once (again only when a floor or a car is added). Samples are told by index, 0 the oldest held.
/// </summary>
public sealed class TickRing
{
    /// <summary>Two game hours of ticks.</summary>
    public const int Ticks = 120;
    public const int FloorBytes = 2;
    public const int CarBytes = 4;
    private const byte NobodyWaiting = 255;

    private byte[] samples = new byte[0];
    private int floors, cars, stride;
    // The slot of the newest sample, how many are held, and the tick of the newest.
    private int head = -1, count, newestTick;

    public int Floors => floors;
    public int Cars => cars;
    /// <summary>The bytes one tick takes.</summary>
    public int BytesPerTick => stride;
    /// <summary>Samples held, at most <see cref="Ticks"/>.</summary>
    public int Count => count;
    /// <summary>The clock tick of the newest sample (ticks count from the run's first day at midnight); meaningless while none is held.</summary>
    public int NewestTick => newestTick;
    public int OldestTick => newestTick - count + 1;

    /// <summary>The sample taken at <paramref name="tick"/>, by index; -1 when it is not held (older than two hours, or not yet come).</summary>
    public int IndexOfTick(int tick)
    {
        if (count == 0 || tick > newestTick || tick < OldestTick) return -1;
        return count - 1 - (newestTick - tick);
    }

    public FloorSample Floor(int index, int floor)
    {
        int at = Offset(index) + floor * FloorBytes;
        int waiting = samples[at];
        byte patience = samples[at + 1];
        return new FloorSample(waiting, patience == NobodyWaiting ? 0f : patience * 0.5f);
    }

    public CarSample Car(int index, int car)
    {
        int at = Offset(index) + floors * FloorBytes + car * CarBytes;
        int height = samples[at] | (samples[at + 1] << 8);
        return new CarSample(height / 100f, samples[at + 2] / 200f, (CarFlags)samples[at + 3]);
    }

    private int Offset(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the ring holds {count} samples");
        int slot = (head - (count - 1 - index) + Ticks) % Ticks;
        return slot * stride;
    }

    /// <summary>Makes room for the building's floors and cars, keeping the samples held (the new ones read as empty).</summary>
    internal void Resize(int floorCount, int carCount)
    {
        if (floorCount == floors && carCount == cars && samples.Length > 0) return;
        int newStride = floorCount * FloorBytes + carCount * CarBytes;
        var next = new byte[Ticks * newStride];
        for (int slot = 0; slot < Ticks; slot++)
        {
            var to = next.AsSpan(slot * newStride, newStride);
            ClearSample(to, floorCount);
            if (stride == 0) continue;
            var from = samples.AsSpan(slot * stride, stride);
            int keepFloors = Math.Min(floors, floorCount) * FloorBytes;
            from[..keepFloors].CopyTo(to);
            int keepCars = Math.Min(cars, carCount) * CarBytes;
            from.Slice(floors * FloorBytes, keepCars).CopyTo(to[(floorCount * FloorBytes)..]);
        }
        samples = next;
        floors = floorCount;
        cars = carCount;
        stride = newStride;
    }

    private static void ClearSample(Span<byte> sample, int floorCount)
    {
        sample.Clear();
        for (int f = 0; f < floorCount; f++) sample[f * FloorBytes + 1] = NobodyWaiting;
    }

    public void Clear()
    {
        head = -1;
        count = 0;
    }

    /// <summary>
    /// The bytes of the sample for <paramref name="tick"/>, to be filled. A tick that does not follow the
    /// newest held repeats the newest over the ticks missed (at most two hours of them; the clock stood
    /// still, or the run was saved and continued), and one earlier than the newest starts the ring anew.
    /// </summary>
    internal Span<byte> Begin(int tick)
    {
        if (count > 0 && tick != newestTick + 1)
        {
            if (tick <= newestTick || tick - newestTick > Ticks) Clear();
            else
            {
                var last = samples.AsSpan(head * stride, stride);
                for (int t = newestTick + 1; t < tick; t++)
                {
                    Advance(t);
                    last.CopyTo(samples.AsSpan(head * stride, stride));
                    last = samples.AsSpan(head * stride, stride);
                }
            }
        }
        Advance(tick);
        return samples.AsSpan(head * stride, stride);
    }

    private void Advance(int tick)
    {
        head = (head + 1) % Ticks;
        if (count < Ticks) count++;
        newestTick = tick;
    }

    internal static void WriteFloor(Span<byte> sample, int floor, int waiting, float leastPatience)
    {
        int at = floor * FloorBytes;
        sample[at] = (byte)Math.Min(waiting, FloorSample.MostWaiting);
        sample[at + 1] = waiting == 0 ? NobodyWaiting : (byte)Math.Clamp((int)(leastPatience * 2f + 0.5f), 0, (int)(FloorSample.MostPatience * 2f));
    }

    internal void WriteCar(Span<byte> sample, int car, float height, float load, CarFlags flags)
    {
        int at = floors * FloorBytes + car * CarBytes;
        int h = Math.Clamp((int)(height * 100f + 0.5f), 0, ushort.MaxValue);
        sample[at] = (byte)h;
        sample[at + 1] = (byte)(h >> 8);
        sample[at + 2] = (byte)Math.Clamp((int)(load * 200f + 0.5f), 0, 255);
        sample[at + 3] = (byte)flags;
    }

    /// <summary>The samples held, oldest first, for the save.</summary>
    internal byte[] Snapshot()
    {
        var all = new byte[count * stride];
        for (int i = 0; i < count; i++) samples.AsSpan(Offset(i), stride).CopyTo(all.AsSpan(i * stride));
        return all;
    }

    /// <summary>Takes a saved run's samples, oldest first, ending at <paramref name="newest"/>; false (and nothing taken) when they do not fit this ring's floors and cars.</summary>
    internal bool Restore(ReadOnlySpan<byte> saved, int newest)
    {
        if (stride == 0 || saved.Length % stride != 0 || saved.Length / stride > Ticks) return false;
        Clear();
        int n = saved.Length / stride;
        for (int i = 0; i < n; i++) saved.Slice(i * stride, stride).CopyTo(Begin(newest - n + 1 + i));
        return true;
    }
}
