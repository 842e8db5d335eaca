using System.Globalization;
using Vantorel.Bench;

BenchOptions.Parse(args);
var a = BenchOptions.Args;
var suites = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["engine"] = EngineBench.Run,
    ["ui"] = UiBench.Run,
    ["render"] = RenderBench.Run,
    ["balance"] = BalanceBench.Run,
    ["briefing"] = BriefingBench.Run,
    // One game of the balance suite, which runs each game in a child process of its own.
    ["balance-one"] = () => BalanceBench.RunOne(a[1..]),
    ["sim"] = SimBench.Run,
    ["soak"] = SoakBench.Run,
    ["stats"] = StatsBench.Run,
    ["shell"] = ShellBench.Run,
    ["building"] = BuildingBench.Run,
    ["monkey"] = MonkeyBench.Run,
    ["game"] = GameBench.Run,
    ["dayturn"] = DayTurnProbe.Run,
    // The game bench's two parts, each run in a child process of its own.
    [GameBench.ChildGame] = () => GameBench.PlayInWindow(float.Parse(a[1], CultureInfo.InvariantCulture)),
    [GameBench.ChildBare] = () => GameBench.BareWindow(int.Parse(a[1], CultureInfo.InvariantCulture), a.Length > 2 && a[2] == "draw"),
};

if (a.Length == 1 && a[0].Equals(QuickRun.Name, StringComparison.OrdinalIgnoreCase)) return QuickRun.Run();
if (a.Length == 0 || !suites.TryGetValue(a[0], out var run))
{
    Console.Error.WriteLine($"usage: Vantorel.Bench <{string.Join('|', suites.Keys)}> [{BenchOptions.QuickFlag}]");
    Console.Error.WriteLine($"       Vantorel.Bench {QuickRun.Name}    (every suite in the quick mode, each in a process of its own)");
    return 2;
}
try
{
    run();
}
catch (Exception e)
{
    // One line that names the suite, then the whole story.
    Console.Error.WriteLine($"The {a[0]} bench failed: {e.Message}");
    Console.Error.WriteLine(e);
    return 1;
}
return 0;
