namespace Vantorel.Tests;

/// <summary>
/// The tests that share the display, the pointer or child processes of the game run one at a time,
/// after the others (which run side by side, each on a game host of its own).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialTests
{
    public const string Name = "window and process tests";
}
