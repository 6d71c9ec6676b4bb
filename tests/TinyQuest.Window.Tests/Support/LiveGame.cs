using System.Globalization;
using System.Text.Json;

namespace TinyQuest.Window.Tests.Support;

/// <summary>A running game window driven by real X input: clicks on nodes found in F12 tree dumps.</summary>
public sealed class LiveGame : IDisposable
{
    readonly WindowSession session;
    readonly GameProcess game;
    string? window;
    int dumpsSeen;

    public LiveGame(WindowSession session, params string[] extraArgs) : this(session, (string?)null, null, extraArgs) { }

    /// <param name="env">The run's environment (a sound backend of its own); null runs with no sound device.</param>
    public LiveGame(WindowSession session, Func<string, Dictionary<string, string>>? env, params string[] extraArgs)
        : this(session, (string?)null, env, extraArgs) { }

    /// <summary>A run on the data folder of an earlier run, as a restart of the app is.</summary>
    public LiveGame(WindowSession session, DirectoryInfo dataDir, params string[] extraArgs) : this(session, dataDir.FullName, null, extraArgs) { }

    LiveGame(WindowSession session, string? dataDir, Func<string, Dictionary<string, string>>? env, string[] extraArgs)
    {
        this.session = session;
        Dir = session.NewTempDir();
        DataDir = dataDir ?? Path.Combine(Dir, "data");
        var args = new List<string> { "--data-dir", DataDir, "--exit-after", "150" };
        args.AddRange(extraArgs);
        game = GameProcess.Start(args, env?.Invoke(Dir) ?? session.Env("null"));
    }

    public string Dir { get; }
    public string DataDir { get; }
    public string EventsPath => Path.Combine(DataDir, "events.jsonl");

    public static string ReadShared(string file)
    {
        if (!File.Exists(file)) return "";
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    public string Log => ReadShared(Path.Combine(DataDir, "log.txt"));

    // By its process, whatever language the title is in.
    string Window => window ??= session.Xdo("search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).First();

    /// <summary>The window's title as window managers read it (_NET_WM_NAME, UTF-8).</summary>
    public string Title()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xprop", new[] { "-id", Window, "_NET_WM_NAME" }) { RedirectStandardOutput = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = session.Display;
        using var p = System.Diagnostics.Process.Start(psi)!;
        var line = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        int q = line.IndexOf('"');
        return q < 0 ? "" : line[(q + 1)..line.LastIndexOf('"')];
    }

    /// <summary>Presses F12 and returns the new tree dump.</summary>
    public JsonDocument Dump()
    {
        session.Xdo("mousemove", "--window", Window, "3", "3", "sleep", "0.1", "key", "F12");
        var until = DateTime.UtcNow.AddSeconds(15);
        while (true)
        {
            var files = Directory.Exists(DataDir) ? Directory.GetFiles(DataDir, "treedump-*.json").OrderBy(File.GetCreationTimeUtc).ToArray() : Array.Empty<string>();
            if (files.Length > dumpsSeen)
            {
                for (int attempt = 0; ; attempt++)
                {
                    try
                    {
                        var doc = JsonDocument.Parse(ReadShared(files.Except(Seen).First()));
                        Seen.Add(files.Except(Seen).First());
                        dumpsSeen++;
                        return doc;
                    }
                    catch (JsonException) when (attempt < 50) { Thread.Sleep(100); }
                }
            }
            if (game.HasExited || DateTime.UtcNow > until) throw new Xunit.Sdk.XunitException($"F12 wrote no tree dump\n{game.Output()}\n{Log}");
            Thread.Sleep(100);
        }
    }

    readonly List<string> Seen = new();

    /// <summary>Dumps until the stage is the one named (the game may still be switching).</summary>
    public JsonDocument WaitForStage(string stage, double seconds = 40)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var d = Dump();
            if (d.RootElement.GetProperty("stage").GetString() == stage) return d;
            d.Dispose();
            if (DateTime.UtcNow > until) throw new Xunit.Sdk.XunitException($"stage {stage} never opened\n{Log}");
            Thread.Sleep(400);
        }
    }

    public static JsonElement Node(JsonDocument d, string path) =>
        d.RootElement.GetProperty("nodes").EnumerateArray().FirstOrDefault(n => n.GetProperty("path").GetString() == path) is { ValueKind: JsonValueKind.Object } e
            ? e : throw new Xunit.Sdk.XunitException($"no node {path} in the dump");

    public static IEnumerable<JsonElement> Nodes(JsonDocument d) => d.RootElement.GetProperty("nodes").EnumerateArray();

    /// <summary>Whether the dump holds the node and it is shown (a node not in the dump is not shown).</summary>
    public static bool Visible(JsonDocument d, string path) =>
        Nodes(d).Any(n => n.GetProperty("path").GetString() == path && n.GetProperty("visible").GetBoolean());

    public static string? TextOf(JsonDocument d, string path) => Node(d, path).GetProperty("text").GetString();

    /// <summary>Dumps the tree until <paramref name="ready"/> holds, or fails with <paramref name="what"/> and the game's log.</summary>
    public static JsonDocument WaitFor(LiveGame g, Func<JsonDocument, bool> ready, string what, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var d = g.Dump();
            if (ready(d)) return d;
            d.Dispose();
            if (DateTime.UtcNow > until) throw new Xunit.Sdk.XunitException($"{what} never showed\n{g.Log}");
            Thread.Sleep(300);
        }
    }

    public static (int X, int Y) Centre(JsonElement node)
    {
        var r = node.GetProperty("screen").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        return ((int)Math.Round(r[0] + r[2] / 2), (int)Math.Round(r[1] + r[3] / 2));
    }

    static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A press held for a moment at a window point, as a hand does (the window polls the mouse once a frame).</summary>
    public void Click((int X, int Y) p) =>
        session.Xdo("mousemove", "--window", Window, S(p.X), S(p.Y), "sleep", "0.3", "mousedown", "1", "sleep", "0.25", "mouseup", "1", "sleep", "0.2");

    public void Click(JsonDocument d, string path) => Click(Centre(Node(d, path)));

    /// <summary>A drag as a hand makes it: pressed at the first point, moved through the others, released at the last.</summary>
    public void Drag(IReadOnlyList<(int X, int Y)> path)
    {
        var args = new List<string> { "mousemove", "--window", Window, S(path[0].X), S(path[0].Y), "sleep", "0.2", "mousedown", "1" };
        for (int i = 1; i < path.Count; i++) args.AddRange(["sleep", "0.03", "mousemove", "--window", Window, S(path[i].X), S(path[i].Y)]);
        args.AddRange(["sleep", "0.2", "mouseup", "1", "sleep", "0.2"]);
        session.Xdo(args.ToArray());
    }

    /// <summary>A click as a touchpad's tap makes it: press and release sent together, with no wait between them.</summary>
    public void Tap((int X, int Y) p) =>
        session.Xdo("mousemove", "--window", Window, S(p.X), S(p.Y), "sleep", "0.4", "click", "1", "sleep", "0.2");

    public void Tap(JsonDocument d, string path) => Tap(Centre(Node(d, path)));

    /// <summary>Two quick clicks at one point, as a double-click is.</summary>
    public void DoubleTap((int X, int Y) p) =>
        session.Xdo("mousemove", "--window", Window, S(p.X), S(p.Y), "sleep", "0.4", "click", "--repeat", "2", "--delay", "90", "1", "sleep", "0.2");

    /// <summary>Three clicks at one point 50 ms apart, as a small child's one press often arrives.</summary>
    public void TripleTap((int X, int Y) p) =>
        session.Xdo("mousemove", "--window", Window, S(p.X), S(p.Y), "sleep", "0.4", "click", "--repeat", "3", "--delay", "50", "1", "sleep", "0.2");

    /// <summary>Presses and releases a key (xdotool's name for it) in the window.</summary>
    public void Key(string key) => session.Xdo("key", "--window", Window, key);

    /// <summary>Resizes the window and waits until the game has drawn at the new size.</summary>
    public JsonDocument Resize(int width, int height)
    {
        session.Xdo("windowsize", Window, S(width), S(height));
        var until = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            var d = Dump();
            var w = d.RootElement.GetProperty("window").EnumerateArray().Select(v => v.GetInt32()).ToArray();
            if (w[0] == width && w[1] == height) return d;
            d.Dispose();
            if (DateTime.UtcNow > until) throw new Xunit.Sdk.XunitException($"the window never became {width}x{height}\n{Log}");
            Thread.Sleep(300);
        }
    }

    /// <summary>The logical screen's scale and top-left offset in the window, from a dump.</summary>
    public static (double Scale, double X, double Y) View(JsonDocument d)
    {
        var v = d.RootElement.GetProperty("view").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        return (v[0], v[1], v[2]);
    }

    public bool HasExited => game.HasExited;
    public RunResult WaitForExit(double seconds) => game.WaitForExit(TimeSpan.FromSeconds(seconds));

    /// <summary>Waits until the event log holds a call of this host method.</summary>
    public void WaitForEvent(string method, double seconds = 40)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!ReadShared(EventsPath).Contains($"\"method\":\"{method}\"", StringComparison.Ordinal))
        {
            if (game.HasExited || DateTime.UtcNow > until) throw new Xunit.Sdk.XunitException($"the host was never asked {method}\n{game.Output()}");
            Thread.Sleep(100);
        }
    }

    public void Dispose() => game.Dispose();
}
