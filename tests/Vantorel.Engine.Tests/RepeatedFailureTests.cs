/*
 * Checks that faults which repeat do not flood the log, for components, routines and host systems.
 * Small components and a system throw on purpose while the host runs a number of frames, and the
 * tests then read the recent entries, their counts, the total in ErrorCount and sometimes the log
 * file. A repeated error adds to the count of its existing entry, so the number of entries and the
 * number of errors differ. Healthy components run alongside to show that the frames go on.
 */
using System.Collections;

namespace Vantorel.Engine.Tests;

/// <summary>A fault that comes back every frame is logged a bounded number of times, and the first report of it stays.</summary>
public class RepeatedFailureTests
{
    private sealed class Faulty : SceneComponent
    {
        public bool failStart;
        public int starts;
        public int updates;
        public int disables;

        /// <summary>
        /// The counter goes up before the throw, so it counts attempts and not successes. The same
        /// holds in Update.
        /// </summary>
        protected internal override void Start()
        {
            starts++;
            if (failStart) throw new InvalidOperationException("start broke");
        }

        protected internal override void Update()
        {
            updates++;
            throw new InvalidOperationException("update broke");
        }

        protected internal override void OnDisable() => disables++;
    }

    private sealed class Healthy : SceneComponent
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    /// <summary>
    /// Builds a new list on each call but puts the log's own entries in it, so a count read later
    /// through an old list can have grown.
    /// </summary>
    private static List<LogEntry> Errors(GameHost host) => host.Log.Recent.Where(e => e.level == LogLevel.Error).ToList();

    /// <summary>
    /// Failures of Start and Update add up towards the same limit of three. With failStart, one
    /// failed Start and two failed Updates reach it, so updates stops at 2; without it, three
    /// failed Updates are needed.
    /// </summary>
    [Theory]
    [InlineData(false, 3, new[] { "Update" })]
    [InlineData(true, 2, new[] { "Start", "Update" })]
    public void A_component_that_throws_every_frame_is_disabled_after_its_third_failure_with_one_line_saying_so(
        bool failStart, int failedUpdates, string[] reportedSteps)
    {
        using var host = new HeadlessHost();
        var bad = GameObject.CreateChild(new GameObject("Page"), "Clock").AddComponent<Faulty>();
        bad.failStart = failStart;
        var healthy = new GameObject("healthy").AddComponent<Healthy>();

        host.RunFrames(10);

        Assert.Equal(failedUpdates, bad.updates);
        Assert.False(bad.enabled);
        Assert.Equal(1, bad.disables);
        Assert.Equal(10, healthy.updates); // the frames went on around it
        // The order is that of first occurrence: one entry per failing step, then the line that
        // disables the component, which is why errors[^1] is read as that line below.
        var errors = Errors(host);
        // Each step's failures are one entry with its stack and a count, then the one line that disables it.
        Assert.Equal(reportedSteps.Length + 1, errors.Count);
        for (int i = 0; i < reportedSteps.Length; i++)
        {
            Assert.Equal(reportedSteps[i], errors[i].source);
            Assert.IsType<InvalidOperationException>(errors[i].exception);
            Assert.Contains("at Vantorel.Engine.Tests.RepeatedFailureTests", errors[i].Format());
        }
        // The counts of the failing steps add up to the three failures: 3 for Update alone, or 1
        // for Start and 2 for Update. The disabling line makes ErrorCount 4.
        Assert.Equal(3, errors.Take(reportedSteps.Length).Sum(e => e.count));
        var disabled = errors[^1];
        Assert.Null(disabled.exception);
        // The path is made of the object names from the root down, and the source is the step that
        // failed last.
        Assert.Equal(("Page/Clock", nameof(Faulty), reportedSteps[^1]), (disabled.objectPath, disabled.component, disabled.source));
        Assert.Contains("disabled for the rest of the run", disabled.message);
        Assert.Equal(4, host.Log.ErrorCount);

        // Enabled again by the game, it still gets no update: it is off for the rest of the run.
        bad.enabled = true;
        host.RunFrames(5);
        Assert.Equal(failedUpdates, bad.updates);
        Assert.Equal(4, host.Log.ErrorCount);

        var file = File.ReadAllText(Path.Combine(host.UserData.Directory, Logger.FileName));
        Assert.Contains("disabled for the rest of the run", file);
        Assert.Contains("at Vantorel.Engine.Tests.RepeatedFailureTests", file);
    }

    [Fact]
    public void A_clone_of_a_disabled_component_starts_with_a_clean_record()
    {
        using var host = new HeadlessHost();
        var bad = new GameObject("card").AddComponent<Faulty>();
        // One frame more than the limit, so the third failure has already disabled the component
        // when it is cloned.
        host.RunFrames(4);
        Assert.Equal(3, bad.updates);
        var copy = SceneComponent.Instantiate(bad);
        copy.enabled = true;
        // Taken as a baseline, so the test holds whatever value the clone's counter starts from.
        int copied = copy.updates;
        // Two frames give the clone two failures of its own, one below the limit. Had it taken
        // over the earlier three, it would not still be enabled.
        host.RunFrames(2);
        Assert.Equal(copied + 2, copy.updates);
        Assert.True(copy.enabled);
        Assert.Equal(3, bad.updates);
    }

    private sealed class Spawner : SceneComponent
    {
        public int frame;
        protected internal override void Update()
        {
            frame++;
            // A new routine every frame that fails on its next step: each is ended, and each failure is the same.
            StartCoroutine(frame % 2 == 0 ? FailA() : FailB());
        }

        private static IEnumerator FailA()
        {
            yield return null;
            throw new InvalidOperationException("tick broke");
        }

        private static IEnumerator FailB()
        {
            yield return null;
            throw new FormatException("label broke");
        }
    }

    private static IEnumerator FailOnce()
    {
        yield return null;
        throw new InvalidOperationException("the first fault");
    }

    /// <summary>
    /// 5000 frames make 5000 repeated failures, 2500 of each kind, plus the first fault, so
    /// ErrorCount is 5001 while only three entries exist.
    /// </summary>
    [Fact]
    public void The_same_error_again_is_counted_on_its_entry_so_the_first_error_stays_in_the_recent_entries_and_the_file()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Building").AddComponent<Healthy>();
        owner.StartCoroutine(FailOnce());
        // The routine has already run to its yield, and this frame makes it throw. Doing this
        // before Spawner exists makes it the oldest error, at index 0.
        host.Step();
        new GameObject("Floor").AddComponent<Spawner>();
        const int frames = 5000;
        host.RunFrames(frames);

        var errors = Errors(host);
        Assert.Equal(3, errors.Count);
        Assert.Equal("the first fault", errors[0].exception!.Message);
        Assert.Equal(1, errors[0].count);
        // Two different errors, alternating, are two entries with their own counts.
        Assert.Equal(["tick broke", "label broke"], errors.Skip(1).Select(e => e.exception!.Message).OrderByDescending(m => m));
        // A routine started by an update takes its first step in the same frame, so every frame adds one.
        Assert.Equal(frames, errors[1].count + errors[2].count);
        Assert.Equal(frames + 1, host.Log.ErrorCount);
        // Only the first line of the formatted entry is checked, since the lines after it belong
        // to the stack.
        Assert.Contains(" times)", errors[1].Format().Split('\n')[0]);

        var path = Path.Combine(host.UserData.Directory, Logger.FileName);
        var lines = File.ReadAllLines(path);
        Assert.Contains(lines, l => l.Contains("the first fault"));
        // The log has not rolled over to a second file, so the first fault can still be found in
        // the current one.
        Assert.False(File.Exists(path + ".1"));
        Assert.True(new FileInfo(path).Length < 16 * 1024, $"{new FileInfo(path).Length} bytes");
        // A note each time a count doubles: 2, 4, … 2048 for each of the two (about 2500 each).
        var notes = lines.Where(l => l.Contains("the same again")).ToList();
        // The doublings from 2 to 2048 are the powers 2^1 to 2^11, which makes 11 notes for each
        // error and 22 for both. The next, 4096, is beyond 2500.
        Assert.Equal(22, notes.Count);
        Assert.Contains(notes, l => l.Contains("(the same again, 2048 times in all)"));
    }

    /// <summary>
    /// The after flag chooses which of the two steps throws, and failing turns the fault on or off
    /// between frames.
    /// </summary>
    private sealed class BrokenSystem : IHostSystem
    {
        public bool after;
        public bool failing = true;
        public void BeforeUpdate(GameHost host)
        {
            if (failing && !after) throw new InvalidOperationException("pointer broke");
        }

        public void AfterUpdate(GameHost host)
        {
            if (failing && after) throw new InvalidOperationException("layout broke");
        }
    }

    [Theory]
    [InlineData(false, "system BrokenSystem BeforeUpdate")]
    [InlineData(true, "system BrokenSystem AfterUpdate")]
    public void A_system_step_that_fails_three_frames_running_is_counted_without_its_stack_until_it_runs_clean(bool after, string source)
    {
        using var host = new HeadlessHost();
        var system = host.AddSystem(new BrokenSystem { after = after });
        var healthy = new GameObject("healthy").AddComponent<Healthy>();

        // Ten failing frames give 3 failures with a stack, 1 line announcing the run of three and
        // 7 failures counted without a stack, so ErrorCount is 11 in three entries.
        host.RunFrames(10);
        Assert.Equal(10, healthy.updates);
        var errors = Errors(host);
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Equal(source, e.source));
        // One line serves both cases: the count must be 3 and the message must be one of the two
        // texts.
        Assert.Equal((3, "pointer broke layout broke".Contains(errors[0].exception!.Message)), (errors[0].count, true));
        Assert.Contains("3 frames in a row", errors[1].message);
        Assert.Null(errors[2].exception);
        Assert.Equal(7, errors[2].count);
        Assert.Equal(11, host.Log.ErrorCount);

        system.failing = false;
        host.Step();
        // The clean frame ends the run and reports its full length, the 3 failures with a stack
        // plus the 7 without.
        Assert.Contains(host.Log.Recent, e => e.level == LogLevel.Info && e.source == source && e.message.Contains("after 10 failures in a row"));

        // Failing every other frame is never a run of three: each failure is logged with its stack (and counted).
        for (int i = 0; i < 10; i++)
        {
            system.failing = i % 2 == 0;
            host.Step();
        }
        // Failures at i = 0, 2, 4, 6 and 8 add five to the earlier 3. The other two entries do not
        // grow, because each clean frame starts the run again from zero.
        Assert.Equal(8, errors[0].count);
        Assert.Equal(1, errors[1].count);
        Assert.Equal(7, errors[2].count);
        Assert.Equal(3, Errors(host).Count);
    }
}
