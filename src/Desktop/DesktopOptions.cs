/*
 * Turns the command line into one settings object that the window and its measured runs read.
 * Parse walks the arguments once from left to right, passes values that need checking through
 * small helpers and throws UsageException at the first argument it cannot accept, so a caller gets
 * either a complete object or a message for the user. The setters are private, which leaves the
 * options fixed once Parse returns; the HostSettings object behind Host is filled in the same pass
 * and receives the data folder last.
 */
using System.Globalization;
using TinyQuest.Host;
using TinyQuest.Platform;

namespace TinyQuest.Desktop;

/// <summary>A command line that cannot be run: the message says what is wrong.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>What the command line asks for.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// DesktopGame compares each loaded stage with this name: loading it does not count as the
    /// hand-over that --stage redirects, so the redirect waits for the next stage.
    /// </summary>
    public const string FirstStage = "Loading";

    /// <summary>
    /// Setting this does not end the parsing: later arguments are still checked, so "--help
    /// --bogus" throws.
    /// </summary>
    public bool Help { get; private set; }
    public bool ShowVersion { get; private set; }
    /// <summary>The level file of the check-levels sub-command, or null when the game runs.</summary>
    public string? CheckLevelsFile { get; private set; }
    /// <summary>
    /// Null leaves the boot sequence alone. The name is not checked here, since the stages are
    /// known only to the engine.
    /// </summary>
    public string? Stage { get; private set; }
    /// <summary>
    /// The default is worked out for every new object, before any --data-dir replaces it.
    /// </summary>
    public string DataDir { get; private set; } = DefaultDataDir();
    public string? ContentDir { get; private set; }
    public string? AssetsDir { get; private set; }
    /// <summary>
    /// Width and Height give both the first window size and the logical screen; resizing the window
    /// later changes only the scale and the bars, not these.
    /// </summary>
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>
    /// Measured on the window's clock, which starts at the end of its initialisation, so start-up
    /// time is not counted. Null sets no limit.
    /// </summary>
    public double? ExitAfter { get; private set; }
    /// <summary>With --tour: once the menu is up, every stage in turn for this many seconds, then quit.</summary>
    public double? Tour { get; private set; }
    /// <summary>With --play: once the menu is up, ordinary play scripted for this many minutes (see BenchmarkRun), then quit.</summary>
    public double? Play { get; private set; }
    /// <summary>
    /// A non-null path also changes how frames are drawn: the window then renders into a target it
    /// can save from, and copies that to the screen.
    /// </summary>
    public string? ScreenshotPath { get; private set; }
    public string? DumpTreePath { get; private set; }
    public bool Stats { get; private set; }
    /// <summary>The shared ad configuration document's address (--remote-config), an absolute http or https URL; null fetches nothing.</summary>
    public string? RemoteConfig { get; private set; }
    public HostSettings Host { get; } = new();

    public static string DefaultDataDir() => AppInfo.DataFolder();

    /// <summary>
    /// Written by hand, so a new option or a changed default (such as 540x960) has to be repeated
    /// here. The indentation of the closing quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        TinyQuest: puzzle games for young children.

        Usage:
          TinyQuest [options]
          TinyQuest check-levels FILE     check a wrong-character level file and print its problems
                                          (exit 0: no problem, 1: problems, 2: file unreadable)

        Options:
          --help                   show this text
          --version                print the version
          --stage NAME             boot as usual, then open stage NAME instead of the menu
          --data-dir DIR           preferences, log and event log (default: ~/.local/share/TinyQuest or
                                   $XDG_DATA_HOME/TinyQuest on Linux, %LOCALAPPDATA%\TinyQuest on Windows,
                                   ~/Library/Application Support/TinyQuest on macOS)
          --content DIR            a folder laid out like assets/ whose files replace the shipped ones
          --assets DIR             the assets folder (default: the one in the program's package, else one found
                                   above the program or the current folder)
          --size WxH               window size in pixels (default 540x960)
          --exit-after SECONDS     quit after this many seconds
          --tour SECONDS           once the menu is up, open every stage in turn for SECONDS each, then quit
          --screenshot PATH        save the last frame as PNG at exit
          --dump-tree PATH         write the scene tree as JSON at exit
          --play MINUTES           once the menu is up, play each game's next level in turn, a few seconds a
                                   stage, for MINUTES, then quit (the long-run memory benchmark)
          --stats                  log frames per second and draw calls every few seconds
          --remote-config URL      fetch the remote ad configuration from this http or https URL

        Host switches:
          --debug                  the host reports debug mode
          --channel TEXT           distribution channel (default desktop)
          --mode-open true|false   the host's mode switch (default true)
          --signed-in true|false   the host reports a signed-in user (default true)
          --ad-open true|false     ads are switched on (default true)
          --video-ready true|false a rewarded video is ready (default true)

        Keys: F11 full screen, F12 writes the scene tree into the data folder, Escape is the back key.
        """;

    /// <summary>
    /// When an option is repeated the last value wins, because each case simply overwrites the
    /// property.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        // The sub-command is recognised only as the first argument; further along, the same word
        // ends in the default case as an unexpected argument.
        if (args.Count > 0 && args[0] == "check-levels")
        {
            if (args.Count < 2) throw new UsageException("check-levels needs a FILE");
            if (args.Count > 2) throw new UsageException($"check-levels takes one FILE, not also '{args[2]}'");
            o.CheckLevelsFile = args[1];
            return o;
        }
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Moves the loop's own index on, so the value is not read again as an option: with
            // "--size 800x600 --stats", i goes from 0 to 1 here and the loop continues at 2. A
            // following "--" word counts as a missing value, while "-5" is passed on for the
            // option's own check.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.ShowVersion = true; break;
                case "--stage": o.Stage = Value(); break;
                case "--data-dir": o.DataDir = Path.GetFullPath(Value()); break;
                case "--content": o.ContentDir = ExistingDir(a, Value()); break;
                case "--assets": o.AssetsDir = ExistingDir(a, Value()); break;
                case "--size": (o.Width, o.Height) = ParseSize(Value()); break;
                case "--exit-after": o.ExitAfter = ParseSeconds(Value()); break;
                case "--tour": o.Tour = ParsePositive(a, Value()); break;
                case "--play": o.Play = ParsePositive(a, Value()); break;
                case "--screenshot": o.ScreenshotPath = Path.GetFullPath(Value()); break;
                case "--dump-tree": o.DumpTreePath = Path.GetFullPath(Value()); break;
                case "--stats": o.Stats = true; break;
                case "--remote-config": o.RemoteConfig = HttpUrl(a, Value()); break;
                case "--debug": o.Host.Debug = true; break;
                case "--channel": o.Host.Channel = Value(); break;
                case "--mode-open": o.Host.ModeOpen = ParseBool(a, Value()); break;
                case "--signed-in": o.Host.SignedIn = ParseBool(a, Value()); break;
                case "--ad-open": o.Host.AdOpen = ParseBool(a, Value()); break;
                case "--video-ready": o.Host.VideoReady = ParseBool(a, Value()); break;
                default:
                    throw new UsageException(a.StartsWith('-') ? $"unknown option '{a}' (see --help)" : $"unexpected argument '{a}' (see --help)");
            }
        }
        // Done after the loop so that the host gets the final folder, whether it is the default or
        // came from --data-dir at any position.
        o.Host.DataDir = o.DataDir;
        return o;
    }

    /// <summary>
    /// Returns the absolute path, so a later change of the current folder cannot redirect it; the
    /// message quotes the folder as typed.
    /// </summary>
    static string ExistingDir(string option, string dir)
    {
        var full = Path.GetFullPath(dir);
        if (!Directory.Exists(full)) throw new UsageException($"{option}: folder '{dir}' does not exist");
        return full;
    }

    static string HttpUrl(string option, string url) => WebClient.IsHttpUrl(url)
        ? url
        : throw new UsageException($"{option}: '{url}' is not an absolute http or https URL (e.g. https://example.org/app/ios_url2.json)");

    /// <summary>
    /// NumberStyles.None admits digits only, so signs and spaces fail, and a number too large for
    /// int fails too. "540x960" gives (540, 960); "540x960x2" splits into three parts and "32x960"
    /// is under the lower bound, so both throw.
    /// </summary>
    static (int, int) ParseSize(string s)
    {
        var parts = s.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new UsageException($"--size: '{s}' is not WIDTHxHEIGHT with sides from 64 to 16384 pixels (e.g. 540x960)");
    }

    /// <summary>
    /// Fractions and exponents are accepted with a point in any locale: "1e2" gives 100. NaN and
    /// zero fail v &gt; 0, but infinity passes it and needs the IsFinite test.
    /// </summary>
    static double ParseSeconds(string s)
    {
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0 && double.IsFinite(v)) return v;
        throw new UsageException($"--exit-after: '{s}' is not a positive number of seconds");
    }

    /// <summary>
    /// Applies the same number rules as ParseSeconds but names the option in its message. The unit
    /// is the caller's: BenchmarkRun uses the --tour value as seconds and multiplies the --play
    /// value by 60.
    /// </summary>
    static double ParsePositive(string option, string s)
    {
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0 && double.IsFinite(v)) return v;
        throw new UsageException($"{option}: '{s}' is not a positive number of seconds");
    }

    /// <summary>
    /// Case is ignored independently of the locale, so "TRUE" passes, while "1" or "yes" throws.
    /// </summary>
    static bool ParseBool(string option, string s) => s.ToLowerInvariant() switch
    {
        "true" => true,
        "false" => false,
        _ => throw new UsageException($"{option}: '{s}' is not true or false"),
    };
}
