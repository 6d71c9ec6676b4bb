using System.Diagnostics;
using System.Text.Json.Nodes;
using TinyQuest.Platform;

namespace TinyQuest.Game.Tests.Ads;

/// <summary>The game booted to its menu with the configuration server address pointing at a local test server.</summary>
public sealed class ConfigRig : IDisposable
{
    public const string P = "com.merrow.tinyquest";
    public const string K = P + "35";

    /// <param name="contentDir">A content folder laid over the shipped assets, as --content does.</param>
    /// <param name="dataDir">Whether the game gets a data folder (and so writes log.txt there).</param>
    public ConfigRig(bool debug = true, Action? beforeBoot = null, string? contentDir = null, bool dataDir = false)
    {
        Server = new ConfigServer();
        H = new GameHarness(contentDir: contentDir, persistPrefs: dataDir);
        AdControler.ConfigHost = Server.BaseUrl;
        AdControler.DEBUG = debug;
        beforeBoot?.Invoke();
        H.BootToMenu();
        Ctl = AdControler.instance ?? throw new InvalidOperationException("no configuration component");
    }

    public ConfigServer Server { get; }
    public GameHarness H { get; }
    public AdControler Ctl { get; }
    public Engine Engine => H.Engine;
    public string SharedPath => AdConfigFormat.ConfigPath;

    /// <summary>Serves the shared document made of these entries (a null value is written as JSON null).</summary>
    public ConfigRig Shared(params (string Key, object? Value)[] entries) { Server.Text(SharedPath, Doc(entries)); return this; }

    public static string Doc(params (string Key, object? Value)[] entries)
    {
        var o = new JsonObject();
        foreach (var (k, v) in entries)
            o[k] = v switch
            {
                null => null,
                string s => JsonValue.Create(s),
                int i => JsonValue.Create(i),
                JsonNode n => n,
                _ => throw new ArgumentException($"no JSON form for {v.GetType().Name}"),
            };
        return o.ToJsonString();
    }

    /// <summary>Log lines written from now on, for <see cref="NewLines"/>.</summary>
    public void MarkLog() => mark = Engine.Log.Lines.Count;
    int mark;
    public IReadOnlyList<string> NewLines => Engine.Log.Lines.Skip(mark).ToList();

    /// <summary>The lines the fetch writes when it fails, whether or not its trace is on.</summary>
    public IReadOnlyList<string> ProblemLines => NewLines.Where(l => l.StartsWith("remote config: ", StringComparison.Ordinal)).ToList();

    /// <summary>Runs one fetch to its end, frame by frame, while the requests travel over real sockets.</summary>
    public int Fetch()
    {
        MarkLog();
        var task = Ctl.StartTask(Ctl.RequestServer());
        int frames = 0;
        var guard = Stopwatch.StartNew();
        while (!task.IsDone)
        {
            if (guard.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the configuration fetch never ended");
            H.Game.Frame();
            frames++;
            Thread.Sleep(1);
        }
        return frames;
    }

    /// <summary>Every configuration field, as one text, to compare before and after.</summary>
    public static string Snapshot(AdControler c) => string.Join("|",
        c.isCommentOpen, c.isChildMode, c.isShowMode, string.Join(",", c.ad_config), string.Join(",", c.csjIdArray),
        c.fallback, c.admob_first, c.admob_banner_first, c.admob_time, c.admob_banner_time, c.onlineParam ?? "<none>",
        c.otherBannerId ?? "<none>", c.otherBannerRate, c.showBanner);

    /// <summary>The game still runs its scripts: the menu hands the back key to the host.</summary>
    public void AssertGameRuns()
    {
        int frames = Engine.FrameCount, esc = H.Host.Count("esc");
        H.Game.Press(Key.Escape);
        Assert.True(Engine.FrameCount > frames);
        Assert.Equal(esc + 1, H.Host.Count("esc"));
        Assert.Equal("Menu", Engine.CurrentStage);
    }

    public static void AssertInOrder(IReadOnlyList<string> lines, params string[] expected)
    {
        int at = 0;
        foreach (var e in expected)
        {
            int found = -1;
            for (int i = at; i < lines.Count; i++) if (lines[i] == e) { found = i; break; }
            Assert.True(found >= 0, $"log line \"{e}\" missing (or out of order) in:\n{string.Join("\n", lines)}");
            at = found + 1;
        }
    }

    public void Dispose()
    {
        H.Dispose();
        Server.Dispose();
    }
}
