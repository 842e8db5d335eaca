using System.Diagnostics;
using Vantorel.Engine;

namespace Vantorel.Bench;

/// <summary>
/// Stops a bench that plays in a window as soon as its game time stands still, instead of letting it
/// wait for game time that never comes. After each frame the bench tells it the game's clock; when
/// the clock has not moved for <see cref="StillSeconds"/> of real time it throws, saying what the game
/// looks like. A frame that never ends is caught by a thread of its own, which ends the process
/// after <see cref="HungSeconds"/>. Both stay within ten seconds of the moment time stopped.
/// </summary>
public sealed class GameClockWatch : IDisposable
{
    /// <summary>The award holds the game for a second; nothing in the bench holds it longer.</summary>
    public const double StillSeconds = 8;
    public const double HungSeconds = 9.5;

    private readonly GameHost host;
    private readonly string bench;
    private readonly Thread watcher;
    private readonly CancellationTokenSource stop = new();
    private double lastGameTime = double.NaN;
    private long lastMoved = Stopwatch.GetTimestamp();
    private long lastFrame = Stopwatch.GetTimestamp();

    public GameClockWatch(GameHost host, string bench)
    {
        this.host = host;
        this.bench = bench;
        watcher = new Thread(Watch) { IsBackground = true, Name = "game clock watch" };
        watcher.Start();
    }

    /// <summary>After each frame: throws when game time has stood still too long.</summary>
    public void Frame()
    {
        long now = Stopwatch.GetTimestamp();
        Interlocked.Exchange(ref lastFrame, now);
        double time = host.Time.time;
        if (time != lastGameTime)
        {
            lastGameTime = time;
            lastMoved = now;
            return;
        }
        double still = Stopwatch.GetElapsedTime(lastMoved, now).TotalSeconds;
        if (still > StillSeconds) throw new InvalidOperationException($"Game time has not moved for {still:0.0} s of real time: {Describe()}.");
    }

    /// <summary>What may hold the game: its clock, speed, an open award, a lost run, the window's focus.</summary>
    private string Describe()
    {
        var clock = TimeManager.Instance;
        var award = GameManager.buildingUINow?.OpenAward;
        int angry = GameManager.buildingNow?.angryCount ?? 0;
        return $"the {bench} bench's game stands at day {clock.days} {clock.dayTime}, time scale {host.Time.timeScale}, "
            + $"the clock {(clock.isTimeMove ? "running" : "stopped")}, in play: {GameManager.Instance.isOnGame}, "
            + $"an award open: {(award != null ? $"yes, {award.upgradAwards.Count} cards" : "no")}, angry passengers: {angry}, "
            + $"the window focused: {host.Screen.focused}, minimized: {host.Screen.minimized}, the page {UIPage.curPage?.name ?? "none"}"
            + (UIPage.isChanging ? " (changing)" : "");
    }

    private void Watch()
    {
        while (!stop.Token.WaitHandle.WaitOne(500))
        {
            double since = Stopwatch.GetElapsedTime(Interlocked.Read(ref lastFrame)).TotalSeconds;
            if (since <= HungSeconds) continue;
            Console.Out.Flush();
            Console.Error.WriteLine($"The {bench} bench failed: a frame has not ended for {since:0.0} s of real time; the bench stops here.");
            Environment.Exit(3);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        watcher.Join();
        stop.Dispose();
    }
}
