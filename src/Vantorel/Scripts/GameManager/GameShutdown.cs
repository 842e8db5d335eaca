using Vantorel.Engine;

namespace Vantorel;

/// <summary>
/// The game ended from outside (a signal, the session ending) rather than by the player: the host's
/// quit has run, and with it the save that a quit writes. One line of the log says what ended the
/// game and what was saved; the exit code is 0, or <see cref="SaveFailed"/> when the save could not
/// be written (that failure is logged where it happened).
/// </summary>
public static class GameShutdown
{
    /// <summary>Exit code of a game ended from outside whose save could not be written.</summary>
    public const int SaveFailed = 5;

    /// <summary>The start of the line logged when the game was ended from outside.</summary>
    public const string EndedMessage = "Ended by";

    private sealed class Reported { public int? code; }

    /// <summary>The exit code once the window's loop has ended with <paramref name="loopCode"/>: its own, unless the game was ended from outside.</summary>
    public static int ExitCode(GameHost host, int loopCode)
    {
        // No save is left in flight: what it came to is in the save status before anything reads it.
        host.MakeCurrent();
        SaveWriter.Current.Finish();
        return host.QuitAskedBy is { } why ? Report(host, why) : loopCode;
    }

    /// <summary>Quits there and then (the session is ending on Windows, and the process may not outlive the message), and reports it.</summary>
    public static void EndNow(GameHost host, string why)
    {
        host.AskToQuit(why);
        host.Quit();
        SaveWriter.Current.Finish();
        Report(host, host.QuitAskedBy ?? why);
    }

    /// <summary>Logs the one line, once, and gives the exit code.</summary>
    private static int Report(GameHost host, string why)
    {
        var reported = host.Services.Get<Reported>();
        if (reported.code is { } code) return code;
        host.MakeCurrent();
        var status = SaveStatus.Current;
        var saved = GameManager.Instance.buildingSavaData;
        if (status.failing)
        {
            host.Log.Error($"{EndedMessage} {why}: the game quit, but its save could not be written ({status.problemDetail}); it exits with {SaveFailed}.");
            reported.code = SaveFailed;
        }
        else
        {
            host.Log.Info($"{EndedMessage} {why}: the game quit and was saved, {(saved != null ? "the run to continue " + RunSaver.Describe(saved) : "with no run to continue.")}");
            reported.code = 0;
        }
        return reported.code.Value;
    }
}
