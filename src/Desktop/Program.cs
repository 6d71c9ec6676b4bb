using System.Reflection;
using System.Runtime.InteropServices;
using TinyQuest.Desktop.Demo;
using TinyQuest.Desktop.Native;
using TinyQuest.Game;
using TinyQuest.Platform;

namespace TinyQuest.Desktop;

public static class Program
{
    /// <summary>The assemblies whose scripts stage layouts may name: the game's and the window's own demo.</summary>
    public static Assembly[] ScriptAssemblies { get; } = { typeof(Settings).Assembly, typeof(DemoScript).Assembly };

    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (UsageException e)
        {
            // One line, whatever the arguments held (a value may carry line breaks or terminal escapes).
            Console.Error.WriteLine(DebugLog.Inert($"TinyQuest: {e.Message}"));
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"{AppInfo.Name} {AppInfo.Version}");
            return 0;
        }
        if (options.CheckLevelsFile is string levels) return CheckLevels(levels, options.AssetsDir);

        // The remote ad configuration is fetched only when asked for: from this address, as soon as the ad facade exists.
        AdControler.StartUrl = options.RemoteConfig;
        var assets = options.AssetsDir ?? AssetLocator.Find();
        if (assets == null)
        {
            Console.Error.WriteLine($"TinyQuest: cannot find the assets folder (a folder \"assets\" holding \"stages\") in the program's folder {AppContext.BaseDirectory}, above it or above the current folder; pass --assets DIR");
            return 2;
        }

        if (DisplayProblem() is string problem)
        {
            Console.Error.WriteLine($"TinyQuest: {problem}");
            return 1;
        }

        LibC.TuneNativeHeap();
        // SIGTERM and SIGINT (a session ending, Ctrl+C) end the run as closing the window does, at the next frame, so
        // the last minutes are saved; a second signal ends it at once.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        DesktopGame? game = null;
        try
        {
            game = new DesktopGame(options, assets, StartupWorker.Start(options, assets));
            game.Run();
        }
        catch (Exception e) when (game == null || !game.WindowOpened) // the window or its OpenGL context could not be made
        {
            Console.Error.WriteLine($"TinyQuest: no display could be opened ({DisplayVariables()}): {e.GetType().Name}: {e.Message}");
            try { game?.Dispose(); } catch (Exception) { }
            return 1;
        }
        catch (Exception e) // a fault in starting the game or in the loop: say so instead of a bare crash
        {
            Console.Error.WriteLine(DebugLog.Inert($"TinyQuest: {(game!.Started ? "the window stopped" : "the game could not start")}: {e.GetType().Name}: {e.Message}"));
            Console.Error.WriteLine(e.StackTrace);
            try
            {
                game.Shutdown();
                game.Dispose();
            }
            catch (Exception x) { Console.Error.WriteLine(DebugLog.Inert($"TinyQuest: closing after that fault failed too: {x.GetType().Name}: {x.Message}")); }
            return 1;
        }
        game.Shutdown();
        int code = game.ExitCode;
        game.Dispose();
        return code;
    }

    static int signals;

    static void OnSignal(PosixSignalContext context)
    {
        // The first asks the window to close; the signal's own ending would skip the saves.
        context.Cancel = Interlocked.Increment(ref signals) == 1;
        DesktopGame.AskToExit();
    }

    static bool UsesDisplayVariables => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    static string DisplayVariables()
    {
        if (!UsesDisplayVariables) return "the system's display";
        static string Show(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? $"{name}={v}" : $"{name} not set";
        return $"{Show("DISPLAY")}, {Show("WAYLAND_DISPLAY")}";
    }

    /// <summary>
    /// On X11 and Wayland systems: why no window can be opened, before trying. With neither variable set SDL would fall
    /// back to a driver that shows nothing and the game would run unseen, so that is refused; otherwise SDL is kept to
    /// the display the variables name.
    /// </summary>
    static string? DisplayProblem()
    {
        if (!UsesDisplayVariables || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return null;
        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!x11 && !wayland) return "no display could be opened: neither DISPLAY nor WAYLAND_DISPLAY is set";
        LibC.SetDefaultEnv("SDL_VIDEODRIVER", x11 ? "x11" : "wayland");
        return null;
    }

    static int CheckLevels(string file, string? assets)
    {
        if (Directory.Exists(file))
        {
            // Point at the level file the folder holds (a content folder or its Resources), or say there is none.
            var inside = new[] { Path.Combine(file, "level.txt"), Path.Combine(file, "Resources", "level.txt") }.FirstOrDefault(File.Exists);
            Console.Error.WriteLine(inside != null
                ? $"TinyQuest: '{file}' is a folder, not a level file; name the file itself: {inside}"
                : $"TinyQuest: '{file}' is a folder, not a level file, and holds no level.txt; name the level file itself");
            return 2;
        }
        // The characters of the bundled font: a level character outside it is a warning.
        IReadOnlySet<int>? font = null;
        string? fontFile = (assets ?? AssetLocator.Find()) is string dir ? Path.Combine(dir, "fonts", "LXGWWenKai-Subset.ttf") : null;
        if (fontFile == null || !File.Exists(fontFile))
            Console.Error.WriteLine("TinyQuest: the bundled font (assets/fonts) was not found; characters are not checked against it");
        else
        {
            try { font = FontCmap.ReadFile(fontFile); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"TinyQuest: cannot read the bundled font '{fontFile}': {e.Message}; characters are not checked against it");
            }
        }

        IReadOnlyList<LevelProblem> problems;
        try { problems = LevelChecker.CheckFile(file, font); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"TinyQuest: cannot read level file '{file}': {e.Message}");
            return 2;
        }
        Console.WriteLine($"{file}:");
        Console.WriteLine(LevelChecker.Format(problems));
        return LevelChecker.ErrorCount(problems) == 0 ? 0 : 1;
    }
}
