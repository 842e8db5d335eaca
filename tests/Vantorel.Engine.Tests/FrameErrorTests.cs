/*
 * Makes updates, routines, tween callbacks and systems throw inside a HeadlessHost, and checks
 * that each fault is logged with its owner while the rest of the frame goes on. Counter counts its
 * updates and key presses and throws on demand, AfterCounter shows that a frame reached its end,
 * and the enumerators break at a known frame. Time moves only through Step and RunFrames, so frame
 * counts and tween values can be foretold. Other tests follow the entries into the log file, its
 * rotation, and the removal of a host's data directory.
 */
using System.Collections;

namespace Vantorel.Engine.Tests;

/// <summary>One faulty update, routine or tween callback is logged and ended; the frame goes on.</summary>
public class FrameErrorTests
{
    private sealed class Counter : SceneComponent
    {
        public int updates;
        public int spaceDowns;
        public bool fail;
        protected internal override void Update()
        {
            // Counted before the throw, so that failing calls show in the number too.
            updates++;
            if (Host.Input.GetKeyDown(Key.Space)) spaceDowns++;
            if (fail) throw new InvalidOperationException("update broke");
        }
    }

    /// <summary>Counts the frames whose layout and drawing ran.</summary>
    private sealed class AfterCounter : IHostSystem
    {
        public int after;
        public void BeforeUpdate(GameHost host) { }
        public void AfterUpdate(GameHost host) => after++;
    }

    /// <summary>
    /// The first part runs inside StartCoroutine without a fault; the throw comes when a later step
    /// resumes the routine.
    /// </summary>
    private static IEnumerator ThrowAfterOneFrame()
    {
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    /// <summary>
    /// Adds one entry at the start and one each time it is resumed, so the list's length tells how
    /// many frames the routine lived through.
    /// </summary>
    private static IEnumerator Ticks(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(ticks.Count);
            yield return null;
        }
    }

    public enum Fault { Update, Routine, TweenSetter, TweenComplete, TweenKill, WaitCondition }

    [Theory]
    [InlineData(Fault.Update, "Update")]
    [InlineData(Fault.Routine, "routine ThrowAfterOneFrame")]
    [InlineData(Fault.TweenSetter, "tween FloatTween")]
    [InlineData(Fault.TweenComplete, "tween FloatTween")]
    [InlineData(Fault.TweenKill, "tween FloatTween")]
    [InlineData(Fault.WaitCondition, "routine WaitOnBrokenCondition")]
    public void A_fault_is_logged_with_its_owner_and_the_rest_of_the_frame_runs(Fault fault, string source)
    {
        using var host = new HeadlessHost();
        var systems = host.AddSystem(new AfterCounter());
        // The failing Counter sits on a child, so the log entry has to give the whole path,
        // "Canvas/Car".
        var faulty = new GameObject("Canvas");
        var child = GameObject.CreateChild(faulty, "Car");
        var bad = child.AddComponent<Counter>();
        var healthy = new GameObject("healthy").AddComponent<Counter>();
        var ticks = new List<int>();
        healthy.StartCoroutine(Ticks(ticks));
        float healthyValue = 0f;
        Tween.To(() => healthyValue, v => healthyValue = v, 1f, 1f).SetEase(Ease.Linear);
        var errors = new List<LogEntry>();
        host.Error += errors.Add;
        // One clean frame comes before the fault, which is why the totals further down count three
        // frames and not two.
        host.Step(0.05f);

        float x = 0f;
        Tween badTween = default;
        Routine badRoutine = default;
        bool killed = false;
        switch (fault)
        {
            case Fault.Update:
                bad.fail = true;
                break;
            case Fault.Routine:
                badRoutine = bad.StartCoroutine(ThrowAfterOneFrame());
                break;
            case Fault.TweenSetter:
                badTween = Tween.To(() => x, v => throw new InvalidOperationException("setter broke"), 1f, 1f).SetTarget(bad).OnKill(() => killed = true);
                break;
            case Fault.TweenComplete:
                // At 0.01 seconds the tween is shorter than one step of 0.05, so it reaches its
                // end in the next frame.
                badTween = Tween.To(() => x, v => x = v, 1f, 0.01f).SetTarget(bad)
                    .OnComplete(() => throw new InvalidOperationException("completion broke")).OnKill(() => killed = true);
                break;
            case Fault.TweenKill:
                // The flag is set before the throw, so the check below can see that the callback
                // ran.
                badTween = Tween.To(() => x, v => x = v, 1f, 0.01f).SetTarget(bad)
                    .OnKill(() => { killed = true; throw new InvalidOperationException("kill broke"); });
                break;
            case Fault.WaitCondition:
                badRoutine = bad.StartCoroutine(WaitOnBrokenCondition());
                break;
        }

        // The frame with the fault: space goes down, a healthy update and routine and tween still run.
        host.PressKey(Key.Space);
        int ticksBefore = ticks.Count;
        host.Step(0.05f);
        host.Step(0.05f);
        Assert.Equal(3, systems.after);
        Assert.Equal(ticksBefore + 2, ticks.Count);
        Assert.Equal(1, healthy.spaceDowns); // the key's edge was seen once, then consumed
        // Three steps of 0.05 on a linear tween from 0 to 1 over one second give 0.15: the healthy
        // tween missed no frame.
        Assert.Equal(0.15f, healthyValue, 3);

        // The broken update throws in both steps. A routine or tween is ended by its first fault,
        // so it adds only one error.
        Assert.Equal(fault == Fault.Update ? 2 : 1, errors.Count);
        var entry = errors[0];
        Assert.Equal(LogLevel.Error, entry.level);
        Assert.Equal("Canvas/Car", entry.objectPath);
        Assert.Equal(nameof(Counter), entry.component);
        // Compares only the beginning of the source. Math.Min keeps the range valid when the text
        // is shorter than expected, so the assertion fails with both texts instead of the slice
        // throwing.
        Assert.Equal(source, entry.source![..Math.Min(source.Length, entry.source!.Length)]);
        Assert.IsType<InvalidOperationException>(entry.exception);

        // A handle still at default belongs to a fault this row doesn't use.
        if (badRoutine != default) Assert.True(badRoutine.IsDone);
        if (badTween != default)
        {
            Assert.False(badTween.IsActive);
            Assert.True(killed); // ending the tween still runs its kill callback once
        }
        if (fault == Fault.Update) Assert.Equal(3, bad.updates); // skipped, not removed: called again next frame (until its third failure)
    }

    private static IEnumerator WaitOnBrokenCondition()
    {
        yield return new WaitUntil(() => throw new InvalidOperationException("condition broke"));
    }

    private sealed class BrokenSystem : IHostSystem
    {
        public void BeforeUpdate(GameHost host) => throw new InvalidOperationException("pointer broke");
        public void AfterUpdate(GameHost host) { }
    }

    [Fact]
    public void A_faulty_system_does_not_keep_the_input_edges_for_the_next_frame()
    {
        using var host = new HeadlessHost();
        host.AddSystem(new BrokenSystem());
        var counter = new GameObject("c").AddComponent<Counter>();
        host.PressKey(Key.Space);
        host.Step();
        host.Step();
        // The counter must still be updated in the frame whose system threw, and the press must be
        // gone in the second one. A 0 would mean skipped updates, a 2 a key edge that was kept.
        Assert.Equal(1, counter.spaceDowns);
        Assert.Equal(2, host.Log.ErrorCount);
        Assert.StartsWith("system BrokenSystem", host.Log.Recent.First().source);
    }

    [Fact]
    public void Entries_go_to_the_log_file_with_the_stack_indented_below_the_first_line()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Page").AddComponent<Counter>();
        owner.StartCoroutine(ThrowAfterOneFrame());
        // Logged before the step in which the routine breaks, so it is the first line and the
        // error the second.
        host.Log.Info("no sound device; the game plays silently");
        host.Step();
        var path = Path.Combine(host.UserData.Directory, Logger.FileName);
        var lines = File.ReadAllLines(path);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO: no sound device", lines[0]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d .* ERROR Page \[Counter\] routine ThrowAfterOneFrame: failed and was ended \(InvalidOperationException: routine broke\)$", lines[1]);
        Assert.True(lines.Length > 2);
        // Everything after the two entries belongs to the stack, and the indent sets it apart from
        // lines that begin an entry.
        Assert.All(lines.Skip(2), l => Assert.StartsWith("    ", l));
        Assert.Contains(lines, l => l.Contains("at Vantorel.Engine.Tests.FrameErrorTests"));
    }

    [Fact]
    public void The_log_file_rotates_at_one_megabyte_and_keeps_one_old_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantorel-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new Logger(Path.Combine(dir, Logger.FileName)) { echoToStandardError = false };
            // 2500 lines of a little over 1000 characters come to about 2.5 million, enough to
            // pass one megabyte twice. The second rotation has to replace the old file, which the
            // count of two files confirms.
            var line = new string('x', 1000);
            // Each line differs: the same warning again would be counted, not written.
            for (int i = 0; i < 2500; i++) log.Warning(i + line);
            var current = new FileInfo(Path.Combine(dir, Logger.FileName));
            var old = new FileInfo(Path.Combine(dir, Logger.FileName + ".1"));
            Assert.True(current.Length <= Logger.RotateBytes);
            // More than half full shows that the file was turned over near the limit and not much
            // too early.
            Assert.True(old.Exists && old.Length <= Logger.RotateBytes && old.Length > Logger.RotateBytes / 2);
            Assert.Equal(2, Directory.GetFiles(dir).Length);
            Assert.Equal(2500, log.WarningCount);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Disposing_a_headless_host_removes_the_data_directory_it_made()
    {
        using var host = new HeadlessHost();
        host.UserData.WriteAllText("probe.txt", "x");
        var dir = host.UserData.Directory;
        Assert.True(Directory.Exists(dir));
        // Disposed by hand so that the result can be checked. The using disposes the host again at
        // the end, so a second Dispose must be harmless.
        host.Dispose();
        Assert.False(Directory.Exists(dir));

        var mine = Path.Combine(Path.GetTempPath(), "vantorel-own-" + Guid.NewGuid().ToString("N"));
        using var given = new HeadlessHost(userData: new UserDataStore(mine));
        given.UserData.WriteAllText("probe.txt", "x");
        given.Dispose();
        Assert.True(Directory.Exists(mine)); // a directory the test gave is the test's
        Directory.Delete(mine, true);
    }

    /// <summary>
    /// Logs its name and frame number each time it runs, and throws when the frame equals throwAt.
    /// Frames count up from 0, so -1 stands for a routine that doesn't break.
    /// </summary>
    private static IEnumerator Named(List<string> log, string name, int throwAt)
    {
        for (int frame = 0; ; frame++)
        {
            if (frame == throwAt) throw new InvalidOperationException(name + " broke");
            log.Add($"{name}{frame}");
            yield return null;
        }
    }

    [Fact]
    public void Routines_around_a_faulty_one_keep_their_order_in_the_same_pass_and_after_it()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Counter>();
        var log = new List<string>();
        // StartCoroutine runs a routine up to its first yield, so a0 to d0 are logged here, before
        // the three frames.
        owner.StartCoroutine(Named(log, "a", -1));
        owner.StartCoroutine(Named(log, "b", 2));
        owner.StartCoroutine(Named(log, "c", 1));
        owner.StartCoroutine(Named(log, "d", -1));
        host.RunFrames(3);
        // c breaks in the first frame and b in the second. Each is gone from then on, but those
        // behind it still run in the same pass: d1 comes after c's fault and d2 after b's.
        Assert.Equal(["a0", "b0", "c0", "d0", "a1", "b1", "d1", "a2", "d2", "a3", "d3"], log);
        Assert.Equal(2, host.Log.ErrorCount);
        // Only a and d are left; the two that failed were taken out.
        Assert.Equal(2, host.Routines.Count);
    }
}
