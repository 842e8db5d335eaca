using System.Runtime.InteropServices;

namespace Vantorel;

/// <summary>
/// The language the player's system is set to, when it is one the game speaks. The game runs with
/// invariant globalisation, so the culture classes cannot tell; the environment (on Linux) and the
/// user's UI language (on Windows) can.
/// </summary>
public static class SystemLanguage
{
    /// <summary>Chinese or English when the system asks for one of them, else nothing.</summary>
    public static string? Detect() =>
        OperatingSystem.IsWindows() ? FromWindowsLanguageId(WindowsUiLanguage()) : FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>
    /// The language of a POSIX locale environment: the first of LC_ALL, LC_MESSAGES and LANG that
    /// is set decides (as the C library reads them for messages).
    /// </summary>
    public static string? FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = variable(name);
            if (!string.IsNullOrWhiteSpace(value)) return FromLocaleName(value);
        }
        return null;
    }

    /// <summary>The language of a locale name such as "en_GB.UTF-8", "zh_CN" or "zh-Hans"; "C" and the rest give nothing.</summary>
    public static string? FromLocaleName(string locale)
    {
        var name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        var parts = name.Split('_', '-');
        var language = parts[0].ToLowerInvariant();
        if (language == "en") return Strings.English;
        if (language != "zh") return null;
        // Chinese written with simplified characters; Taiwan's, Hong Kong's and Macao's traditional
        // script is not ours, and then the default (also Chinese) is what the player gets anyway.
        return Strings.Chinese;
    }

    /// <summary>The language of a Windows language id: its primary language is its low ten bits.</summary>
    public static string? FromWindowsLanguageId(int id) => (id & 0x3FF) switch
    {
        0x09 => Strings.English,
        0x04 => Strings.Chinese,
        _ => null,
    };

    private static int WindowsUiLanguage()
    {
        try
        {
            return GetUserDefaultUILanguage();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [DllImport("kernel32.dll")]
    private static extern ushort GetUserDefaultUILanguage();
}
