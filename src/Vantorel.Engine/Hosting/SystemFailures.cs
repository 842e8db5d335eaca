namespace Vantorel.Engine;

/// <summary>
/// Keeps a system step that throws every frame from logging every frame. A step that fails is
/// logged with its stack; once it has failed <see cref="Scene.FailureLimit"/> frames in a row, one
/// line says so and its further failures are logged as one short line without the stack, which the
/// log counts rather than repeats. The step is still called every frame: a system carries the
/// whole UI (the game's pointer handlers run inside it), so switching it off would leave the player
/// with a dead window, while a fault that lasts only as long as one window is open ends with it.
/// A frame in which the step runs clean ends the run of failures.
/// </summary>
internal sealed class SystemFailures
{
    private readonly GameHost host;
    // Failures in a row, per system and step: [2 × system index + (0 before, 1 after the updates)].
    private int[] streaks = new int[4];

    public SystemFailures(GameHost host) => this.host = host;

    /// <summary>The step ran clean: a run of failures ends, and a step that had gone quiet says so.</summary>
    public void Ran(int system, bool after)
    {
        int k = 2 * system + (after ? 1 : 0);
        if (k >= streaks.Length || streaks[k] == 0) return;
        if (streaks[k] >= Scene.FailureLimit)
            host.Log.Info($"runs clean again after {streaks[k]} failures in a row", null, Source(system, after));
        streaks[k] = 0;
    }

    public void Failed(int system, bool after, Exception e)
    {
        int k = 2 * system + (after ? 1 : 0);
        if (k >= streaks.Length) Array.Resize(ref streaks, Math.Max(2 * streaks.Length, k + 2));
        int streak = ++streaks[k];
        var source = Source(system, after);
        if (streak < Scene.FailureLimit)
        {
            host.ReportException(e, null, source, "failed; the frame goes on");
            return;
        }
        if (streak == Scene.FailureLimit)
        {
            host.ReportException(e, null, source, "failed; the frame goes on");
            host.Log.Error($"failed {Scene.FailureLimit} frames in a row; it is still called, and its failures are counted from now on without their stack", null, null, source);
            return;
        }
        host.Log.Error("failed again (counted; the stack is in its first entries)", null, null, source);
    }

    private string Source(int system, bool after) =>
        $"system {host.Systems[system].GetType().Name} {(after ? "AfterUpdate" : "BeforeUpdate")}";
}
