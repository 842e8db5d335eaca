using System.Diagnostics;

namespace Vantorel.Bench;

/// <summary>
/// Publishes a project the way the Linux release is published: self-contained and compiled ahead of
/// time to native code (Native AOT), the trimming and AOT warnings errors. A second publish of an
/// unchanged project only copies (its compiled output is kept under obj/), so a bench run pays the
/// compiling once.
/// </summary>
public static class AotPublish
{
    /// <summary>Publishes <paramref name="project"/> into <paramref name="folder"/>; gives its executable.</summary>
    public static string Publish(string project, string folder)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
        {
            "publish", project, "-c", "Release", "-r", RuntimeId(), "--self-contained", "true", "-p:PublishAot=true", "-p:TreatWarningsAsErrors=true",
            "-p:StripSymbols=true", "-p:AllowedReferenceRelatedFileExtensions=none", "-o", folder, "--nologo",
        })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet publish {project} failed:\n{output.Result}\n{errors.Result}");
        var exe = Path.Combine(folder, Path.GetFileNameWithoutExtension(project) + (OperatingSystem.IsWindows() ? ".exe" : ""));
        if (!File.Exists(exe)) throw new InvalidOperationException($"dotnet publish {project} made no {exe}");
        return exe;
    }

    public static string RuntimeId() =>
        (OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux") + "-" +
        System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vantorel.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The bench runs from inside the repository.");
    }
}
