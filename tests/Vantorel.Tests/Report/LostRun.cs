using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.Report;

/// <summary>
/// A level on the building page, headless, lost by the launcher's own scripted player (car A round
/// every floor, the other cars idle), with its results window open; helpers to open the report and
/// to read what the report drew.
/// </summary>
internal sealed class LostRun : IDisposable
{
    public readonly ShellWorld world;
    public readonly Building building;

    /// <param name="continued">Continue the save's running building from the start page, as the player does, instead of a new run of <paramref name="level"/>.</param>
    public LostRun(string level = "office", int width = 1280, int height = 720, bool play = true, string? saveText = null, string? start = null, bool continued = false)
    {
        world = new ShellWorld(saveText, width, height);
        if (continued)
        {
            var started = world.Launch();
            host.RunFrames(60);
            Click("Continue");
            Assert.True(host.StepUntil(() => started.isOnGame, 1200), "the continued run never started");
            world.Settle();
            building = GameManager.buildingNow!;
        }
        else
        {
            world.Launch(world.Blank);
            if (start != null) GameManager.Instance.levelStart = LevelStart.Parse(start);
            building = world.PlayLevel(level);
        }
        if (!play) return;
        var manager = GameManager.Instance;
        manager.StartCoroutine(ScriptedLoss.Play(false));
        Assert.True(host.StepUntil(() => Results != null, 200_000), "the scripted player never lost the run");
        // The results window has faded in.
        host.RunSeconds(PanelUI.FadeSeconds);
    }

    public HeadlessHost host => world.host;

    public EndWarm? Results => host.Scene.FindObjectOfType<EndWarm>();

    public ReportUI? Report => host.Scene.FindObjectOfType<ReportUI>();

    public MomentUI? Moment => host.Scene.FindObjectOfType<MomentUI>();

    public RectTransform RectOf(string name) =>
        host.FindByName(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"nothing is named {name}");

    /// <summary>Clicks the middle of the object named <paramref name="name"/> (the topmost one of that name) and lets the frame run.</summary>
    public void Click(string name) => host.Click(RectOf(name).worldRect.center);

    /// <summary>
    /// Where the top window's commands begin in the frame's draw list: just past the last backdrop (a
    /// quad of the ink over the whole window), so that the dimmed building behind counts for nothing.
    /// </summary>
    public int TopWindowStart()
    {
        var commands = host.DrawList.Commands;
        for (int i = commands.Length - 1; i >= 0; i--)
        {
            ref readonly var c = ref commands[i];
            if (c.kind == DrawKind.Quad && c.text == null && MathF.Abs(c.color.r - Theme.ink.r) < 0.01f && MathF.Abs(c.color.b - Theme.ink.b) < 0.01f
                && c.topRight.X - c.bottomLeft.X >= host.Screen.width - 0.5f && c.topRight.Y - c.bottomLeft.Y >= host.Screen.height - 0.5f)
                return i + 1;
        }
        return 0;
    }

    /// <summary>The plain quads of the top window drawn in <paramref name="color"/> inside <paramref name="area"/>, left to right.</summary>
    public List<Rect> Quads(Rect area, Color color)
    {
        var found = new List<Rect>();
        var commands = host.DrawList.Commands;
        for (int i = TopWindowStart(); i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind != DrawKind.Quad || c.text != null || !Near(c.color, color)) continue;
            var r = Vantorel.Engine.UI.Rect.MinMax(c.bottomLeft, c.topRight);
            if (r.xMin >= area.xMin - 0.5f && r.xMax <= area.xMax + 0.5f && r.yMin >= area.yMin - 0.5f && r.yMax <= area.yMax + 0.5f) found.Add(r);
        }
        found.Sort((a, b) => a.xMin.CompareTo(b.xMin));
        return found;
    }

    public static bool Near(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 0.01f && MathF.Abs(a.g - b.g) < 0.01f && MathF.Abs(a.b - b.b) < 0.01f && MathF.Abs(a.a - b.a) < 0.01f;

    public void Dispose() => world.Dispose();
}
