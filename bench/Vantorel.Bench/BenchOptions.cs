namespace Vantorel.Bench;

/// <summary>
/// How this run of the bench was asked for: the suite and its arguments, and whether it runs in the
/// quick mode, which plays each suite's code paths on a reduced workload so that CI can run them all.
/// </summary>
public static class BenchOptions
{
    public const string QuickFlag = "--quick";

    /// <summary>A quick suite's children (the game's window, the balance games) inherit the mode through this.</summary>
    public const string QuickVariable = "VANTOREL_BENCH_QUICK";

    /// <summary>True for a quick run: figures of a smaller workload, not comparable with a full run's.</summary>
    public static bool Quick { get; private set; }

    /// <summary>The command line less the flags: the suite's name first.</summary>
    public static string[] Args { get; private set; } = [];

    public static void Parse(string[] args)
    {
        Quick = args.Contains(QuickFlag) || Environment.GetEnvironmentVariable(QuickVariable) == "1";
        Args = args.Where(a => a != QuickFlag).ToArray();
        if (Quick) Environment.SetEnvironmentVariable(QuickVariable, "1");
    }

    /// <summary>The full run's amount, or the quick run's.</summary>
    public static T Pick<T>(T full, T quick) => Quick ? quick : full;

    /// <summary>The number after the suite's name ("game 60"), if one was given.</summary>
    public static bool TryNumber(out float value)
    {
        value = 0;
        return Args.Length > 1 && float.TryParse(Args[^1], System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
