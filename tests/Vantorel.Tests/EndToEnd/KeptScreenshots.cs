namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// Where the window tests keep what they saw for a person to look at: the folder that
/// VANTOREL_KEEP_SCREENSHOTS names (CI sets it, and keeps the folder with the test results of a
/// failed run), or nowhere. Each test writes its screenshot to a temporary file and deletes it when
/// done; kept, a copy stays here under a name that says which test and which size it was.
/// </summary>
internal static class KeptScreenshots
{
    public const string Variable = "VANTOREL_KEEP_SCREENSHOTS";

    /// <summary>The folder, made when first asked for, or nothing when screenshots are not kept.</summary>
    public static string? Folder
    {
        get
        {
            if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } folder) return null;
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <summary>Copies the screenshot <paramref name="shot"/> there as NAME.png; nothing when none are kept or the game wrote none.</summary>
    public static void Keep(string shot, string name)
    {
        if (Folder is not { } folder || !File.Exists(shot)) return;
        File.Copy(shot, Path.Combine(folder, Safe(name) + ".png"), overwrite: true);
    }

    /// <summary>A file name of letters, digits and single dashes ("page---page-start" becomes "page-page-start").</summary>
    private static string Safe(string name) => System.Text.RegularExpressions.Regex.Replace(name, "[^A-Za-z0-9]+", "-").Trim('-');
}
