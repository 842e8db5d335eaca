using System.Globalization;

namespace Vantorel.Bench;

/// <summary>Prints one figure per line as name=value, so runs can be compared with a diff.</summary>
public static class Report
{
    public static void Figure(string name, double value) =>
        Console.WriteLine($"{name}={value.ToString("0.####", CultureInfo.InvariantCulture)}");
}
