/*
 * Drives a FileWriteQueue and checks on which thread, in what order and with what result its
 * writes run. The Queue helper rents a buffer, fills it and hands it in for a write number;
 * Outcomes then drains the results, which carry that number and the error of a failed write. Some
 * tests replace the writing step with HeldWrites, which can stop a write in flight, while others
 * let a UserDataStore write real files. The tests call WaitIdle before they read results, since
 * the writes run on another thread.
 */
using System.Buffers;
using System.Text;

namespace Vantorel.Engine.Tests;

/// <summary>A file written off the caller's thread: one write at a time, the newest bytes winning, every outcome handed back in order.</summary>
public class FileWriteQueueTests
{
    /// <summary>A write step that records what it wrote and on which thread, holds a write in flight until let go, and fails the bytes it is told to.</summary>
    private sealed class HeldWrites : IDisposable
    {
        /// <summary>
        /// Guards the counters and the two lists while writes run. The tests read them without it,
        /// but only after WaitIdle has returned.
        /// </summary>
        private readonly object gate = new();
        private int inside;
        public readonly List<string> written = new();
        public readonly List<int> threads = new();
        public readonly SemaphoreSlim entered = new(0);
        public readonly ManualResetEventSlim letGo = new(false);
        /// <summary>
        /// The highest number of writes that were inside Write together; 1 means that none
        /// overlapped.
        /// </summary>
        public int mostAtOnce;
        public string? fail;

        public void Write(ReadOnlyMemory<byte> bytes)
        {
            var text = Encoding.UTF8.GetString(bytes.Span);
            lock (gate)
            {
                inside++;
                mostAtOnce = Math.Max(mostAtOnce, inside);
                threads.Add(Environment.CurrentManagedThreadId);
            }
            // Released before the wait below, so that a test can know the write is in flight while
            // it is still held.
            entered.Release();
            try
            {
                // The limit turns a write that is never let go into a failure, where an open wait
                // would block its thread for good.
                Assert.True(letGo.Wait(TimeSpan.FromSeconds(30)), "the test never let the write go");
                if (text == fail) throw new IOException($"no room for {text}");
                lock (gate) written.Add(text);
            }
            finally
            {
                lock (gate) inside--;
            }
        }

        public void Dispose()
        {
            // Frees a write that is still held when an assertion ended the test early.
            letGo.Set();
            entered.Dispose();
        }
    }

    private static UserDataStore TempStore() => new(Path.Combine(Path.GetTempPath(), "vantorel-queue-" + Guid.NewGuid().ToString("N")));

    /// <summary>
    /// Returns the write's number, under which its outcome comes back unless newer bytes replace it
    /// first.
    /// </summary>
    private static long Queue(FileWriteQueue queue, string text)
    {
        var buffer = queue.Rent();
        buffer.Write(Encoding.UTF8.GetBytes(text));
        return queue.Queue(buffer);
    }

    /// <summary>
    /// Takes the outcomes out of the queue, so a second call gives only those that arrived since.
    /// </summary>
    private static List<WriteOutcome> Outcomes(FileWriteQueue queue)
    {
        var all = new List<WriteOutcome>();
        while (queue.TryTakeOutcome(out var o)) all.Add(o);
        return all;
    }

    [Fact]
    public void Writes_go_one_at_a_time_off_the_callers_thread_and_bytes_queued_behind_one_in_flight_are_replaced_by_newer_ones()
    {
        using var held = new HeldWrites();
        var queue = new FileWriteQueue(TempStore(), "save.json", held.Write);

        long first = Queue(queue, "midnight");
        // Without this wait "midnight" might not have started when the next bytes arrive, and
        // would itself be replaced.
        Assert.True(held.entered.Wait(TimeSpan.FromSeconds(10)), "the first write never started");
        // The caller went on while the write is held in flight.
        Assert.True(queue.Busy);
        long second = Queue(queue, "award taken");
        long third = Queue(queue, "quit");
        // The first write is still held, so this runs into its time limit and gives false, and no
        // outcome may exist yet.
        Assert.False(queue.WaitIdle(TimeSpan.FromMilliseconds(50)));
        Assert.Empty(Outcomes(queue));

        held.letGo.Set();
        Assert.True(queue.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.False(queue.Busy);
        // The newest won: the bytes it replaced were never written, and nothing overlapped.
        Assert.Equal(["midnight", "quit"], held.written);
        Assert.Equal(1, held.mostAtOnce);
        Assert.Equal(1, queue.Replaced);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, held.threads);
        // The replaced second write gets no outcome at all, neither success nor error.
        Assert.Equal([(first, true), (third, true)], Outcomes(queue).Select(o => (o.number, o.succeeded)));
        Assert.True(second > first && third > second);
    }

    /// <summary>
    /// An AsyncLocal value travels with the execution context, so the writing thread sees the
    /// caller's value only if the queue carries that context over.
    /// </summary>
    private static readonly AsyncLocal<string?> callersContext = new();

    [Fact]
    public void A_write_runs_in_the_context_of_the_caller_that_queued_it()
    {
        // The current host (and its log, where a held write says so) is found through the caller's
        // context: a write that ran without it would log into no game's log.
        var seen = new List<string?>();
        var queue = new FileWriteQueue(TempStore(), "save.json", _ =>
        {
            lock (seen) seen.Add(callersContext.Value);
        });
        callersContext.Value = "the game's host";
        Queue(queue, "one");
        queue.WaitIdle();
        // A second value tells a context taken at each queueing from one kept since the first
        // write.
        callersContext.Value = "another host";
        Queue(queue, "two");
        queue.WaitIdle();
        Assert.Equal(["the game's host", "another host"], seen);
    }

    [Fact]
    public void A_failed_write_hands_back_its_error_in_order_and_the_next_write_goes_through()
    {
        using var held = new HeldWrites { fail = "full disk" };
        held.letGo.Set();
        var queue = new FileWriteQueue(TempStore(), "save.json", held.Write);

        long failed = Queue(queue, "full disk");
        // Lets the failing write finish first; queued straight behind it, the next bytes could
        // replace it before it ran.
        queue.WaitIdle();
        long next = Queue(queue, "room again");
        queue.WaitIdle();

        var outcomes = Outcomes(queue);
        Assert.Equal([failed, next], outcomes.Select(o => o.number));
        Assert.Equal("no room for full disk", Assert.IsType<IOException>(outcomes[0].error).Message);
        Assert.True(outcomes[1].succeeded);
        Assert.Equal(["room again"], held.written);
    }

    [Fact]
    public void The_store_writes_the_bytes_in_place_of_the_file_through_a_temporary_file_and_the_buffers_go_round()
    {
        var store = TempStore();
        var queue = new FileWriteQueue(store, "save.json");
        // Compares by reference, because the test counts buffer objects and not their contents.
        var used = new HashSet<ArrayBufferWriter<byte>>(ReferenceEqualityComparer.Instance);
        for (int day = 1; day <= 5; day++)
        {
            var buffer = queue.Rent();
            used.Add(buffer);
            // A buffer that comes round again must be empty, or the new day's text would follow
            // the old one.
            Assert.Equal(0, buffer.WrittenCount);
            buffer.Write(Encoding.UTF8.GetBytes($"{{ \"day\": {day}, \"name\": \"星河写字楼\" }}"));
            queue.Queue(buffer);
            queue.WaitIdle();
        }
        Assert.True(Outcomes(queue).All(o => o.succeeded));
        Assert.Equal("{ \"day\": 5, \"name\": \"星河写字楼\" }", store.ReadAllText("save.json"));
        Assert.Equal(["save.json"], Directory.GetFiles(store.Directory).Select(Path.GetFileName));
        // One write at a time, each waited for: the same buffer every day.
        Assert.Single(used);
        Directory.Delete(store.Directory, true);
    }

    [Fact]
    public void A_write_the_store_refuses_comes_back_as_its_outcome_and_leaves_what_is_in_the_way()
    {
        var store = TempStore();
        // A directory with the file's name blocks the write, and must survive the attempt.
        Directory.CreateDirectory(store.PathOf("save.json"));
        var queue = new FileWriteQueue(store, "save.json");
        Queue(queue, "{}");
        queue.WaitIdle();
        var outcome = Assert.Single(Outcomes(queue));
        Assert.Equal(WriteProblem.DirectoryInTheWay, UserDataStore.ProblemOf(outcome.error!));
        Assert.True(Directory.Exists(store.PathOf("save.json")));
        Assert.Empty(Directory.GetFiles(store.Directory, "*.tmp"));
        Directory.Delete(store.Directory, true);
    }
}
