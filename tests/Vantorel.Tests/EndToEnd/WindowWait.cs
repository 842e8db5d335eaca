using System.Diagnostics;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// How long a window test waits for what it waits for (a log line, the window's pixels, the save
/// file, the game's exit): one limit for all of them. It is generous: on a machine loaded by other
/// builds the game draws a few frames a second, and with a fixed step that stretches every moment
/// of the game over more wall time, but never changes what the game does. A wait that runs out
/// fails, naming what it waited for.
/// </summary>
internal static class WindowWait
{
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private const int PollMilliseconds = 50;

    /// <summary>
    /// Asks <paramref name="poll"/> until it gives something; fails at the limit, or as soon as
    /// <paramref name="ended"/> says why there is no point waiting (the game has exited), with
    /// <paramref name="what"/> and <paramref name="describe"/>'s account (the game's log).
    /// </summary>
    public static T For<T>(string what, Func<T?> poll, Func<string?>? ended = null, Func<string>? describe = null) where T : class
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (poll() is { } found) return found;
            if (ended?.Invoke() is { } why)
            {
                // What came last before the end still counts.
                if (poll() is { } last) return last;
                Assert.Fail($"{why} while the test waited for {what}. {describe?.Invoke()}");
            }
            if (watch.Elapsed > Limit) Assert.Fail($"Waited {Limit.TotalSeconds:0} s for {what}, which never came. {describe?.Invoke()}");
            Thread.Sleep(PollMilliseconds);
        }
    }

    /// <summary>Waits until <paramref name="holds"/>, as <see cref="For{T}"/> does.</summary>
    public static void Until(string what, Func<bool> holds, Func<string?>? ended = null, Func<string>? describe = null) =>
        For(what, () => holds() ? "" : null, ended, describe);
}
