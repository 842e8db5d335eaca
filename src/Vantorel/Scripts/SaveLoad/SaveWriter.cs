using System.Buffers;
using System.Text.Json;

namespace Vantorel.Model;

/// <summary>
/// Where the save file's writes go: the save is made on the game's thread straight into a buffer
/// that goes round (no text of it is ever made), and the buffer is written off the game's thread
/// (<see cref="FileWriteQueue"/>: the temporary file, its flush to the disk and the replace), so that
/// the frame that saves does not wait for the disk. Writes never overlap and the newest save wins.
/// What a write came to reaches the game's thread at its next frame (<see cref="Collect"/>, called by
/// the game manager) or when a save waits for its own write: a failed one is logged and goes into the
/// save status as before, and the notice shows it. The game does not end with a write in flight:
/// the quit's own save waits for it, and so does the exit (<see cref="Finish"/>).
/// </summary>
public sealed class SaveWriter
{
    private FileWriteQueue? queue;
    private Utf8JsonWriter? json;

    /// <summary>The info line of a save that waits for the one being written before its own write.</summary>
    public const string WaitingMessage = "The save waits for the one still being written.";

    /// <summary>The current host's writer.</summary>
    public static SaveWriter Current => HostServices.Of<SaveWriter>();

    /// <summary>
    /// For tests: what a write does with the save's bytes in place of the data store's atomic write
    /// (read as each write starts), so that a test can hold one in flight, see the writes come one
    /// after another, or fail one.
    /// </summary>
    internal Action<UserDataStore, ReadOnlyMemory<byte>>? writeForTests;

    /// <summary>True while a write is in flight or queued, or its outcome has not reached the game's thread yet.</summary>
    public bool Writing => queue != null && (queue.Busy || queue.HasOutcome);

    /// <summary>Saves queued that a newer save replaced before they were written.</summary>
    public int Replaced => queue?.Replaced ?? 0;

    /// <summary>
    /// Makes the save of <paramref name="gameManager"/>'s state and queues it to be written; false (the
    /// reason logged and in the save status) when it could not be made. The write's own outcome comes
    /// later, through <see cref="Collect"/>.
    /// </summary>
    public bool Queue(GameManager gameManager) => Queue(gameManager, out _);

    /// <summary>
    /// Makes the save and writes it, waiting until it is on the disk (or failed); what came before it
    /// is finished first. True when this save was written.
    /// </summary>
    public bool Write(GameManager gameManager)
    {
        // Said, so that a quit that takes a while says why.
        if (queue is { Busy: true }) Logger.Current.Info(WaitingMessage, gameManager);
        if (!Queue(gameManager, out long number)) return false;
        var waiting = queue!;
        waiting.WaitIdle();
        bool written = false;
        while (waiting.TryTakeOutcome(out var outcome))
        {
            Apply(outcome);
            if (outcome.number == number) written = outcome.succeeded;
        }
        return written;
    }

    /// <summary>Waits for the writes in flight and queued, and hands their outcomes to the game's thread (the exit's last step).</summary>
    public void Finish()
    {
        if (queue == null) return;
        queue.WaitIdle();
        Collect();
    }

    /// <summary>
    /// For tests: waits (at most <paramref name="timeout"/>) until no write is in flight or queued,
    /// leaving what they came to for the game's next frame to take in. False when time ran out.
    /// </summary>
    internal bool WaitUntilWritten(TimeSpan timeout) => queue == null || queue.WaitIdle(timeout);

    /// <summary>The outcomes of the writes that ended since the last call, in their order: each failure logged and shown, a success clears the status.</summary>
    public void Collect()
    {
        if (queue == null) return;
        while (queue.TryTakeOutcome(out var outcome)) Apply(outcome);
    }

    private bool Queue(GameManager gameManager, out long number)
    {
        number = 0;
        var target = QueueFor(GameHost.Current.UserData);
        var buffer = target.Rent();
        try
        {
            SavaData.WriteJson(gameManager, buffer, Json(buffer));
        }
        catch (Exception e)
        {
            target.Return(buffer);
            // A writer left half-way through a value is made anew for the next save.
            json = null;
            Logger.Current.Error("The save file could not be made; the old file is left as it was", e, gameManager);
            SaveStatus.Current.Failed(WriteProblem.Other, e.Message);
            return false;
        }
        number = target.Queue(buffer);
        return true;
    }

    /// <summary>The queue of the data store's save file; a store changed meanwhile (a test's) gets a queue of its own, once the old one is done.</summary>
    private FileWriteQueue QueueFor(UserDataStore store)
    {
        if (queue != null && queue.Store == store) return queue;
        Finish();
        queue = new FileWriteQueue(store, SavaData.FileName, bytes =>
        {
            if (Volatile.Read(ref writeForTests) is { } write) write(store, bytes);
            else store.WriteAllBytes(SavaData.FileName, bytes);
        });
        return queue;
    }

    private Utf8JsonWriter Json(IBufferWriter<byte> buffer)
    {
        if (json == null) json = new Utf8JsonWriter(buffer, SavaData.WriterOptions);
        else json.Reset(buffer);
        return json;
    }

    private static void Apply(WriteOutcome outcome)
    {
        var status = SaveStatus.Current;
        if (outcome.error is not { } e)
        {
            status.Written();
            return;
        }
        var manager = GameManager.Instance;
        if (e is IOException or UnauthorizedAccessException)
        {
            Logger.Current.Error($"The save file could not be written ({e.Message}); the old file is left as it was", e, manager);
            status.Failed(UserDataStore.ProblemOf(e), e.Message);
        }
        else
        {
            Logger.Current.Error("The save file could not be written; the old file is left as it was", e, manager);
            status.Failed(WriteProblem.Other, e.Message);
        }
    }
}
