using System.Diagnostics;
using Vantorel.Engine.Raylib;

namespace Vantorel.Tests.Rendering;

public class ThreadClockTests
{
    [Fact]
    public void The_threads_own_time_grows_with_its_work_and_not_while_it_sleeps()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.False(ThreadClock.Available);
            Assert.True(double.IsNaN(ThreadClock.Milliseconds()));
            return;
        }
        Assert.True(ThreadClock.Available);
        double start = ThreadClock.Milliseconds();
        // Work until the thread has used 30 ms of its own (a loaded machine may take longer by the wall clock).
        var wall = Stopwatch.StartNew();
        double x = 1;
        while (ThreadClock.Milliseconds() - start < 30 && wall.ElapsedMilliseconds < 10_000) x = Math.Sqrt(x + 1);
        Assert.InRange(ThreadClock.Milliseconds() - start, 30, 10_000);
        Assert.True(x > 0);

        double beforeSleep = ThreadClock.Milliseconds();
        Thread.Sleep(200);
        Assert.InRange(ThreadClock.Milliseconds() - beforeSleep, 0, 20);
    }
}
