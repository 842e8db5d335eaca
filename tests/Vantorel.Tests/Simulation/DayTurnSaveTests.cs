using System.Numerics;
using System.Text;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Simulation;

/// <summary>
/// The day's saves written off the game's thread, in the office in play: the frame goes on while the
/// write is in flight, the quit waits for it, the newest save wins, a failure reaches the game's
/// thread, and the bytes are those the save's text always had.
/// </summary>
public class DayTurnSaveTests
{
    /// <summary>
    /// The save's write step, held in flight until let go (or made to fail), then written through the
    /// data store as the game writes it; it records what it wrote, in order, and on which thread.
    /// </summary>
    private sealed class HeldSaves : IDisposable
    {
        private readonly object gate = new();
        private int inside;
        public readonly List<string> written = new();
        public readonly List<int> threads = new();
        public readonly SemaphoreSlim entered = new(0);
        public readonly ManualResetEventSlim letGo = new(false);
        public int mostAtOnce;
        public volatile bool failing;
        /// <summary>How many writes, from the first on, fail (beside <see cref="failing"/>).</summary>
        public int failFirst;
        private int started;

        public void Write(UserDataStore store, ReadOnlyMemory<byte> bytes)
        {
            lock (gate)
            {
                inside++;
                mostAtOnce = Math.Max(mostAtOnce, inside);
                threads.Add(Environment.CurrentManagedThreadId);
                started++;
            }
            bool fails = failing || started <= failFirst;
            entered.Release();
            try
            {
                Assert.True(letGo.Wait(TimeSpan.FromSeconds(30)), "the test never let the write go");
                // The disk full, as the system says it (ENOSPC).
                if (fails) throw new IOException("No space left on device", 28);
                store.WriteAllBytes(SavaData.FileName, bytes);
                lock (gate) written.Add(Encoding.UTF8.GetString(bytes.Span));
            }
            finally
            {
                lock (gate) inside--;
            }
        }

        public void Dispose()
        {
            letGo.Set();
            entered.Dispose();
        }
    }

    private static HeldSaves Hold()
    {
        var held = new HeldSaves();
        SaveWriter.Current.writeForTests = held.Write;
        return held;
    }

    /// <summary>Runs the clock from just before midnight until the day turns (the award opens, the day is saved).</summary>
    private static void RunToMidnight(PlayedLevel level)
    {
        var clock = TimeManager.Instance;
        int day = clock.days;
        // Not SetTime: that raises the day event itself.
        clock.dayTime = new DayTime(58, 23);
        level.host.Time.timeScale = 2f;
        Assert.True(level.host.StepUntil(() => clock.days != day, 600), "midnight never came");
    }

    private static Vector2 CentreOf(SceneComponent c) => c.GetComponent<RectTransform>()!.worldRect.center;

    private static BuildingSavaData SavedRun(string text) => SavaData.Read(text, new SaveMends(), out _)!.playerData.buildingSavaData;

    [Fact]
    public void The_midnight_save_is_written_while_play_goes_on_and_the_quit_waits_for_it_then_writes_the_newest_save_in_place_of_the_awards()
    {
        using var level = new PlayedLevel("office");
        using var held = Hold();
        var writer = SaveWriter.Current;
        RunToMidnight(level);
        // The midnight's write is in flight, held: the game's frames go on meanwhile.
        Assert.True(held.entered.Wait(TimeSpan.FromSeconds(10)), "the midnight's save was never written");
        Assert.True(RunSaver.Writing);
        level.host.RunFrames(10);
        Assert.False(level.host.UserData.Exists(SavaData.FileName));

        // The award taken: its save queues behind the one in flight.
        var award = level.Page.OpenAward!;
        level.host.Click(CentreOf(award.upgradAwards[0]));
        Assert.False(level.building.isAwardDue);
        Assert.Equal(0, writer.Replaced);

        // The quit's save takes the award's place in the queue, and the quit waits until both writes are done.
        bool replaced = false, letGo = false;
        var releasing = new Thread(() =>
        {
            replaced = SpinWait.SpinUntil(() => writer.Replaced == 1, TimeSpan.FromSeconds(10));
            Volatile.Write(ref letGo, true);
            held.letGo.Set();
        });
        releasing.Start();
        level.host.Quit();
        Assert.True(Volatile.Read(ref letGo), "the quit ended with the midnight's write still in flight");
        releasing.Join();
        Assert.True(replaced, "the quit's save never took the award's place");

        Assert.False(RunSaver.Writing);
        Assert.Equal(2, held.written.Count);
        Assert.Equal(1, held.mostAtOnce);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, held.threads);
        var (midnight, quit) = (SavedRun(held.written[0]), SavedRun(held.written[1]));
        Assert.True(midnight.isAwardDue);
        Assert.False(quit.isAwardDue);
        // What the game left is the quit's save, whole, and nothing half written beside it.
        Assert.Equal(held.written[1], level.host.UserData.ReadAllText(SavaData.FileName));
        Assert.Empty(Directory.GetFiles(level.host.UserData.Directory, "*.tmp"));
        Assert.False(SaveStatus.Current.failing);
    }

    [Fact]
    public void A_day_save_that_fails_off_the_game_thread_is_logged_and_shown_on_the_game_thread_and_the_next_good_one_clears_it()
    {
        using var level = new PlayedLevel("office");
        using var held = Hold();
        held.failing = true;
        held.letGo.Set();
        var status = SaveStatus.Current;
        int gameThread = Environment.CurrentManagedThreadId;
        var changedOn = new List<int>();
        status.changed += () => changedOn.Add(Environment.CurrentManagedThreadId);

        RunToMidnight(level);
        // The write's own thread may not even have started yet on a busy machine: wait for it by the
        // clock, then its outcome must reach the status at the game's next frame.
        Assert.True(SaveWriter.Current.WaitUntilWritten(TimeSpan.FromSeconds(30)), "the midnight's write never ended");
        level.host.RunFrames(1);
        Assert.True(status.failing, "the failed write never reached the save status");
        Assert.Equal(WriteProblem.NoSpace, status.problem);
        Assert.Equal(1, status.failedTries);
        Assert.Contains(level.host.Log.Recent, e => e.level == LogLevel.Error
            && e.message.Contains("The save file could not be written (No space left on device); the old file is left as it was"));
        level.host.RunFrames(2);
        var notice = level.Page.GetComponentInChildren<SaveNoticeUI>()!;
        Assert.True(notice.failedCard!.gameObject.activeInHierarchy, "the building page tells the save failed");
        Assert.Equal(SaveNoticeUI.ReasonOf(WriteProblem.NoSpace) + SaveNoticeUI.RetryInPlay, notice.failedReason!.text);

        // Room again: the award taken saves the day, and the notice goes.
        held.failing = false;
        level.host.Click(CentreOf(level.Page.OpenAward!.upgradAwards[0]));
        Assert.True(SaveWriter.Current.WaitUntilWritten(TimeSpan.FromSeconds(30)), "the award's write never ended");
        level.host.RunFrames(1);
        Assert.False(status.failing, "the good write never cleared the status");
        level.host.RunFrames(2);
        Assert.False(notice.failedCard.gameObject.activeInHierarchy);
        Assert.False(SavedRun(level.host.UserData.ReadAllText(SavaData.FileName)!).isAwardDue);
        Assert.Equal(2, changedOn.Count);
        Assert.All(changedOn, thread => Assert.Equal(gameThread, thread));
    }

    /// <summary>
    /// A game ended from outside (SIGTERM) while the midnight's write is in flight: the quit's save
    /// queues behind it, the exit code is read only once both writes are done, and it is 5 when the
    /// save that stays (the quit's) failed, 0 when only the midnight's did.
    /// </summary>
    [Theory]
    [InlineData("every write fails", int.MaxValue, GameShutdown.SaveFailed)]
    [InlineData("only the midnight's write fails", 1, 0)]
    public void A_shutdown_during_the_midnight_write_exits_once_it_is_done_with_the_code_of_the_save_that_stays(string because, int failFirst, int exitCode)
    {
        using var level = new PlayedLevel("office");
        using var held = Hold();
        held.failFirst = failFirst;
        RunToMidnight(level);
        Assert.True(held.entered.Wait(TimeSpan.FromSeconds(10)), "the midnight's save was never written");

        // The signal's handler asks; the window's loop then quits on the game's thread.
        Assert.True(level.host.AskToQuit("SIGTERM"));
        using var waiting = new ManualResetEventSlim(false);
        level.host.Log.Logged += e =>
        {
            if (e.message.Contains(SaveWriter.WaitingMessage)) waiting.Set();
        };
        bool letGo = false, queuedBehind = false;
        var releasing = new Thread(() =>
        {
            // The quit's own save waits in the queue behind the held write before it is let go.
            queuedBehind = waiting.Wait(TimeSpan.FromSeconds(10));
            Volatile.Write(ref letGo, true);
            held.letGo.Set();
        });
        releasing.Start();
        level.host.Quit();
        int code = GameShutdown.ExitCode(level.host, 0);
        releasing.Join();

        Assert.True(Volatile.Read(ref letGo), "the quit ended with the midnight's write still in flight");
        Assert.True(queuedBehind, "the quit's save did not wait for the midnight's");
        Assert.False(RunSaver.Writing);
        Assert.Equal(1, held.mostAtOnce);
        Assert.Equal(2, held.threads.Count);
        Assert.True(exitCode == code, $"{because}: exit {code}");
        var ended = Assert.Single(level.host.Log.Recent, e => e.message.StartsWith(GameShutdown.EndedMessage + " SIGTERM"));
        Assert.Equal(exitCode == 0 ? LogLevel.Info : LogLevel.Error, ended.level);
        if (exitCode == 0)
        {
            // What stays is the quit's save, the only write that went through.
            Assert.False(SaveStatus.Current.failing);
            Assert.Equal(Assert.Single(held.written), level.host.UserData.ReadAllText(SavaData.FileName));
        }
        else
        {
            Assert.True(SaveStatus.Current.failing);
            Assert.Equal(2, SaveStatus.Current.failedTries);
            Assert.False(level.host.UserData.Exists(SavaData.FileName));
        }
    }

    /// <summary>States of the game the save is made from, each as a test's level left it.</summary>
    private static readonly Dictionary<string, Action<PlayedLevel>> states = new()
    {
        ["no run in play, only the best scores"] = level =>
        {
            GameManager.Instance.buildingSavaData = null;
            GameManager.Instance.SetMaxScore(level.building.data, 12);
        },
        ["the office at its start"] = _ => { },
        ["people waiting and riding, stops, an upgrade in the inventory, the award due"] = level =>
        {
            var car = level.building.elevators[0];
            level.Stops(car, 1, 3, 5);
            level.Wait(level.Floor(1), level.Floor(4));
            level.Wait(level.Floor(2), level.Floor(1), waited: 7.25f);
            level.host.RunSeconds(6f);
            level.building.upgradManager.Upgrades(Library.upgraddeLibrary.speed);
            level.building.AwardOpened();
            level.building.waittingTime = 1234.5678f;
        },
        ["a wait that is not a number"] = level => level.building.waittingTime = float.NaN,
    };

    public static TheoryData<string> States => new(states.Keys);

    [Theory]
    [MemberData(nameof(States))]
    public void The_file_written_from_the_buffer_is_the_saves_text_byte_for_byte(string state)
    {
        using var level = new PlayedLevel("office");
        states[state](level);
        var manager = GameManager.Instance;
        if (state != "no run in play, only the best scores") RunSaver.Capture();
        var text = SavaData.ToJson(manager);

        // Written twice, through the buffer that goes round: the second time the same bytes again.
        for (int time = 0; time < 2; time++)
        {
            Assert.True(SavaData.SaveGame(manager));
            Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(SavaData.savePath));
        }
        // And as the day's save, off the game's thread.
        Assert.True(SavaData.SaveGameInBackground(manager));
        RunSaver.FinishWrites();
        Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(SavaData.savePath));
    }
}
