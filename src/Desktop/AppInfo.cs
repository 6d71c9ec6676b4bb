using System.Reflection;

namespace TinyQuest.Desktop;

/// <summary>What the program knows of itself: its version and the per-user folder of each system where its data lives.</summary>
public static class AppInfo
{
    public const string Name = "TinyQuest";
    /// <summary>The game's name on a Chinese desktop, as its menu entry has it.</summary>
    public const string ChineseName = "小小识字乐园";

    /// <summary>
    /// The window's title: the Chinese name where the desktop's language is Chinese (the locale of messages,
    /// LC_ALL, LC_MESSAGES or LANG, or the first of LANGUAGE's list when the locale is not C), TinyQuest elsewhere.
    /// </summary>
    public static string WindowTitle() =>
        WindowTitle(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() && WindowsSpeaksChinese());

    /// <param name="systemChinese">The system itself says its language is Chinese (Windows has no locale variables).</param>
    public static string WindowTitle(Func<string, string?> env, bool systemChinese = false)
    {
        if (systemChinese) return ChineseName;
        string? locale = null;
        foreach (var key in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (env(key) is { Length: > 0 } v) { locale = v; break; }
        if (locale is not (null or "C" or "POSIX") && !locale.StartsWith("C.", StringComparison.Ordinal) && env("LANGUAGE") is { Length: > 0 } list)
            locale = list.Split(':')[0];
        return locale != null && locale.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? ChineseName : Name;
    }

    /// <summary>The version set once for the whole build (Directory.Build.props), without any build suffix.</summary>
    public static string Version { get; } = ReadVersion();

    static string ReadVersion()
    {
        var v = typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? typeof(AppInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }

    public enum OS { Linux, Windows, MacOS }

    public static OS Current =>
        OperatingSystem.IsWindows() ? OS.Windows : OperatingSystem.IsMacOS() ? OS.MacOS : OS.Linux;

    /// <summary>The data folder of this user on this system.</summary>
    public static string DataFolder() => DataFolder(Current, Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>
    /// The data folder on <paramref name="os"/>: Linux $XDG_DATA_HOME/TinyQuest (an unset, empty or relative
    /// XDG_DATA_HOME means ~/.local/share), Windows %LOCALAPPDATA%\TinyQuest, macOS ~/Library/Application Support/TinyQuest.
    /// </summary>
    public static string DataFolder(OS os, Func<string, string?> env, string home)
    {
        switch (os)
        {
            case OS.Windows:
                var local = env("LOCALAPPDATA");
                if (string.IsNullOrEmpty(local))
                    local = home.Length > 0 ? home + @"\AppData\Local" : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
                return local.TrimEnd('\\', '/') + @"\" + Name;
            case OS.MacOS:
                return Join(home, "Library", "Application Support", Name);
            default:
                var xdg = env("XDG_DATA_HOME");
                // Relative paths in XDG variables are to be ignored.
                if (!string.IsNullOrEmpty(xdg) && xdg.StartsWith('/')) return Join(xdg, Name);
                return Join(home, ".local", "share", Name);
        }
    }

    // The user's language of the Windows interface; its low ten bits are the primary language, 0x04 Chinese.
    [System.Runtime.InteropServices.DllImport("kernel32.dll")] static extern ushort GetUserDefaultUILanguage();

    static bool WindowsSpeaksChinese()
    {
        try { return (GetUserDefaultUILanguage() & 0x3ff) == 0x04; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    static string Join(params string[] parts) => string.Join('/', parts.Select((p, i) => i == 0 ? p.TrimEnd('/') : p.Trim('/')));

    /// <summary>The process's peak resident memory (VmHWM) in MiB where the system reports it (Linux), else null.</summary>
    public static double? PeakResidentMiB() => ProcStatus("VmHWM:");

    /// <summary>The process's resident memory now (VmRSS) in MiB where the system reports it (Linux), else null.</summary>
    public static double? ResidentMiB() => ProcStatus("VmRSS:");

    static double? ProcStatus(string key)
    {
        try
        {
            if (!File.Exists("/proc/self/status")) return null;
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(key, StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(key.Length).Trim().TrimEnd("kB").Trim(), out long kb))
                    return kb / 1024.0;
        }
        catch (IOException) { }
        return null;
    }
}
