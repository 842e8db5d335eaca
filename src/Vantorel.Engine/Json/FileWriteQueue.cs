using System.Buffers;

namespace Vantorel.Engine;

/// <summary>
/// Writes one file of the data directory off the caller's thread, from buffers the caller filled:
/// a frame that saves hands its finished bytes over and goes on, while a thread of the pool makes
/// the temporary file, flushes it to the disk and puts it in the file's place (a work item, not a
/// thread of its own: starting a thread cost the saving frame 0.1 to 0.3 ms, queuing the item
/// about 0.02 ms). Writes never
/// overlap, and the newest bytes win: bytes queued while a write is in flight replace any queued
/// before them, which are never written. What each write came to is kept for the caller's thread
/// to take (<see cref="TryTakeOutcome"/>), in the order the writes ran.
/// </summary>
/// <remarks>
/// The buffers go round: <see cref="Rent"/> gives one back that a finished or replaced write let go,
/// so a game that saves every day fills the same two or three buffers again.
/// </remarks>
public sealed class FileWriteQueue
{
    private readonly object gate = new();
    private readonly Stack<ArrayBufferWriter<byte>> free = new();
    private readonly Queue<WriteOutcome> outcomes = new();
    private readonly Action<ReadOnlyMemory<byte>> write;
    private ArrayBufferWriter<byte>? queued;
    private long queuedNumber;
    private long lastNumber;
    private bool running;
    private int initialCapacity = 64 * 1024;

    /// <param name="write">
    /// What a write does with its bytes; by default <see cref="UserDataStore.WriteAllBytes"/> of the
    /// file. A test gives one that holds a write in flight or fails it.
    /// </param>
    public FileWriteQueue(UserDataStore store, string fileName, Action<ReadOnlyMemory<byte>>? write = null)
    {
        store.PathOf(fileName);
        Store = store;
        FileName = fileName;
        this.write = write ?? (bytes => store.WriteAllBytes(fileName, bytes));
    }

    public UserDataStore Store { get; }

    public string FileName { get; }

    /// <summary>Queued bytes that newer ones replaced before they were written.</summary>
    public int Replaced { get; private set; }

    /// <summary>True while a write is in flight or queued.</summary>
    public bool Busy
    {
        get
        {
            lock (gate) return running;
        }
    }

    /// <summary>True while the outcome of a finished write waits to be taken.</summary>
    public bool HasOutcome
    {
        get
        {
            lock (gate) return outcomes.Count > 0;
        }
    }

    /// <summary>An empty buffer to fill, one that went round already when there is one.</summary>
    public ArrayBufferWriter<byte> Rent()
    {
        lock (gate)
        {
            if (free.TryPop(out var buffer))
            {
                buffer.ResetWrittenCount();
                return buffer;
            }
            return new ArrayBufferWriter<byte>(initialCapacity);
        }
    }

    /// <summary>Gives back a buffer that is not to be written after all.</summary>
    public void Return(ArrayBufferWriter<byte> buffer)
    {
        lock (gate) free.Push(buffer);
    }

    /// <summary>
    /// Queues the buffer's bytes to be written, in place of any bytes queued and not yet written; the
    /// buffer is the queue's until the write is done. Returns the write's number, which its outcome carries.
    /// </summary>
    public long Queue(ArrayBufferWriter<byte> filled)
    {
        bool start;
        long number;
        lock (gate)
        {
            number = ++lastNumber;
            if (queued != null)
            {
                free.Push(queued);
                Replaced++;
            }
            queued = filled;
            queuedNumber = number;
            // The next buffer starts as large as this one had to grow.
            initialCapacity = Math.Max(initialCapacity, filled.WrittenCount);
            start = !running;
            running = true;
        }
        // With the caller's context, as a thread started here would have it: the current host's log
        // (where the held write of the crash tests says so) is the game's on the write's side too.
        if (start) ThreadPool.QueueUserWorkItem(static queue => queue.Work(), this, preferLocal: false);
        return number;
    }

    /// <summary>Waits until nothing is in flight or queued; false when <paramref name="timeout"/> ran out first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        long end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (running)
            {
                if (timeout == Timeout.InfiniteTimeSpan) Monitor.Wait(gate);
                else
                {
                    long left = end - Environment.TickCount64;
                    if (left <= 0 || !Monitor.Wait(gate, TimeSpan.FromMilliseconds(left))) return !running;
                }
            }
            return true;
        }
    }

    /// <summary>Waits until nothing is in flight or queued.</summary>
    public void WaitIdle() => WaitIdle(Timeout.InfiniteTimeSpan);

    /// <summary>The outcome of the oldest finished write not taken yet.</summary>
    public bool TryTakeOutcome(out WriteOutcome outcome)
    {
        lock (gate) return outcomes.TryDequeue(out outcome);
    }

    private void Work()
    {
        while (true)
        {
            ArrayBufferWriter<byte> buffer;
            long number;
            lock (gate)
            {
                if (queued == null)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                buffer = queued;
                number = queuedNumber;
                queued = null;
            }
            Exception? error = null;
            try
            {
                write(buffer.WrittenMemory);
            }
            catch (Exception e)
            {
                error = e;
            }
            lock (gate)
            {
                outcomes.Enqueue(new WriteOutcome(number, error));
                free.Push(buffer);
            }
        }
    }
}
