using System.Reflection;
using TinyQuest.Desktop.Demo;
using TinyQuest.Game;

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
            Console.Error.WriteLine($"TinyQuest: {e.Message}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.CheckLevelsFile is string levels) return CheckLevels(levels);

        DesktopOptions.RemoteConfigUrl = options.RemoteConfig;
        // The remote ad configuration is fetched only when asked for: from this address, as soon as the ad facade exists.
        AdControler.StartUrl = options.RemoteConfig;
        var assets = options.AssetsDir ?? AssetLocator.Find();
        if (assets == null)
        {
            Console.Error.WriteLine("TinyQuest: cannot find the assets folder (a folder \"assets\" holding \"stages\") next to the program or the current folder; pass --assets DIR");
            return 2;
        }

        using var game = new DesktopGame(options, assets);
        try
        {
            game.Run();
        }
        catch (Exception e) // no display, no OpenGL, or a fault in the loop: say so instead of a bare crash
        {
            Console.Error.WriteLine($"TinyQuest: the window stopped: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine(e.StackTrace);
            game.Shutdown();
            return 1;
        }
        game.Shutdown();
        return game.ExitCode;
    }

    static int CheckLevels(string file)
    {
        IReadOnlyList<LevelProblem> problems;
        try { problems = LevelChecker.CheckFile(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"TinyQuest: cannot read level file '{file}': {e.Message}");
            return 2;
        }
        Console.WriteLine($"{file}:");
        Console.WriteLine(LevelChecker.Format(problems));
        return problems.Count == 0 ? 0 : 1;
    }
}
