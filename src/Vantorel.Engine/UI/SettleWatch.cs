namespace Vantorel.Engine.UI;

/// <summary>
/// Whether the UI has come to rest: a number of frames in a row with no layout pass and no
/// real-time tween on its way to an end. A window test takes its screenshot, or makes its next
/// click, only then, so that it never catches a page halfway through its slide or a window while it
/// opens. Those run in real time; tweens in game time move the game's world (a car, the start
/// page's lifts riding for ever, one ride after another), which a fixed step already shows at the
/// same moment on every machine, so they do not count. Nor does a tween that loops for ever (a
/// pulse) or one that is paused.
/// </summary>
public sealed class SettleWatch : IHostSystem
{
    /// <summary>Quiet frames in a row that count as settled, unless the caller asks for another number.</summary>
    public const int DefaultQuietFrames = 8;

    private readonly UISystem ui;

    /// <summary>Quiet frames in a row that count as settled.</summary>
    public int quietFramesNeeded = DefaultQuietFrames;

    /// <summary>The frames in a row, up to the last one, in which nothing moved toward an end.</summary>
    public int QuietFrames { get; private set; }

    /// <summary>The real-time tweens on their way to an end after the last frame.</summary>
    public int EndingTweens { get; private set; }

    /// <summary>The objects the last frame's layout visited.</summary>
    public int LaidOut { get; private set; }

    public bool Settled => QuietFrames >= quietFramesNeeded;

    private SettleWatch(UISystem ui) => this.ui = ui;

    /// <summary>
    /// The host's watch, made on the first call. It is added after the UI (installed here with
    /// fixed-width metrics if nobody did yet), so that it sees the layout of the frame it watches.
    /// </summary>
    public static SettleWatch Install(GameHost host) => host.GetSystem<SettleWatch>() ?? host.AddSystem(new SettleWatch(UISystem.For(host)));

    public void BeforeUpdate(GameHost host)
    {
    }

    public void AfterUpdate(GameHost host)
    {
        EndingTweens = CountEnding(host.Tweens);
        LaidOut = ui.lastFrame.layoutNodes;
        QuietFrames = EndingTweens == 0 && LaidOut == 0 ? QuietFrames + 1 : 0;
    }

    /// <summary>What still moves, for a message about a page that did not settle.</summary>
    public string Describe() => $"{EndingTweens} real-time tweens on their way to an end, {LaidOut} objects laid out in the last frame";

    private static int CountEnding(TweenRunner runner)
    {
        const TweenFlags running = TweenFlags.Active | TweenFlags.RealTime;
        var cores = runner.cores;
        int n = 0;
        for (int s = 0; s < cores.Length; s++)
        {
            var flags = cores[s].flags;
            // A tween inside a sequence is counted by its sequence.
            if ((flags & (running | TweenFlags.Paused | TweenFlags.InSequence)) == running && cores[s].loops >= 0) n++;
        }
        return n;
    }
}
