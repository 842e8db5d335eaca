/*
 * Finds the repository root by walking up from the test binaries, then builds a headless host over
 * the game's own asset folder with the shared random source seeded.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.Content;

/// <summary>A headless host on the game's own asset folder, with the libraries loaded from it.</summary>
internal static class ShippedData
{
    public static string RepoRoot()
    {
        // The walk stops at the first ancestor that holds the solution file; above the drive's
        // root Parent is null and the method throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vantorel.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The test runs outside the repository.");
    }

    public static string AssetRoot => Path.Combine(RepoRoot(), "src", "Vantorel", "Assets");

    public static HeadlessHost NewHost(long seed = 1)
    {
        var host = new HeadlessHost(new AssetStore(AssetRoot, GameJsonContext.Default));
        GameTemplates.Register(host.Assets);
        RandomSource.Shared.Seed(seed);
        return host;
    }
}
