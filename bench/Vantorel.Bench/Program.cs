using Vantorel.Bench;

var suites = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["engine"] = EngineBench.Run,
    ["ui"] = UiBench.Run,
    ["render"] = RenderBench.Run,
    ["balance"] = BalanceBench.Run,
    // One game of the balance suite, which runs each game in a child process of its own.
    ["balance-one"] = () => BalanceBench.RunOne(args[1..]),
    ["sim"] = SimBench.Run,
    ["soak"] = SoakBench.Run,
    ["shell"] = ShellBench.Run,
    ["building"] = BuildingBench.Run,
    ["monkey"] = MonkeyBench.Run,
    ["game"] = GameBench.Run,
    // The game bench's two parts, each run in a child process of its own.
    [GameBench.ChildGame] = () => GameBench.PlayInWindow(float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture)),
    [GameBench.ChildBare] = () => GameBench.BareWindow(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args.Length > 2 && args[2] == "draw"),
};

if (args.Length == 0 || !suites.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: Vantorel.Bench <{string.Join('|', suites.Keys)}>");
    return 2;
}
run();
return 0;
