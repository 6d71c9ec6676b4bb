using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TinyQuest.Benchmarks;

/// <summary>One run of a packaged program: start-up to the first frame shown, peak resident memory, and its stats lines.</summary>
public sealed record PackagedRun(double StartMs, double PeakMiB, List<string> Stats);

/// <summary>
/// The packaged game against a bare MonoGame window packaged the same way, in the same run, taking turns: start-up
/// (process spawn to the first frame on screen) and peak resident memory (the game over a tour of every stage, the
/// bare window over the same time). The linux-x64 game is NativeAOT; the bare window is built both ReadyToRun (as the
/// Windows and macOS packages are) and NativeAOT, and the three take turns.
/// </summary>
public static partial class Packaged
{
    [GeneratedRegex(@"stats: first frame shown at (?<at>[0-9.]+) unix ms")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"stats: peak resident memory (?<mib>[0-9.]+) MiB")]
    private static partial Regex Peak();

    public sealed record Figures(List<double> StartMs, List<double> PeakMiB, List<string> Stats)
    {
        /// <summary>Peak resident memory over the scripted ordinary play (the game) or the same time (the bare window); NaN when not run.</summary>
        public double PlayPeakMiB { get; set; } = double.NaN;
        public double PlayMinutes { get; set; }
    }

    public sealed record Result(Figures Game, Figures Bare, Figures? BareNative);

    /// <param name="play">Minutes of scripted ordinary play (the game's --play) after the tours, with the bare windows
    /// run as long; 0 for none.</param>
    public static Result Run(string game, string bare, string? bareNative, int repeat, double tour, double play = 0)
    {
        foreach (var exe in new[] { game, bare, bareNative })
            if (exe != null && !File.Exists(exe)) throw new FileNotFoundException($"the packaged program '{exe}' is missing (benchmarks/packaged.sh makes them)", exe);
        var g = new Figures(new(), new(), new());
        var b = new Figures(new(), new(), new());
        var n = bareNative == null ? null : new Figures(new(), new(), new());
        // The tour opens seven stages after the menu, a turn each; the loading stage takes two seconds first.
        double tourSeconds = 2 + 8 * tour + 1;
        var exitAfterTour = tourSeconds.ToString(CultureInfo.InvariantCulture);
        // Start-up first, in turns whose order rotates: a program started right after a pause or after another
        // program's long run starts 20 to 30 ms slower on a shared machine, and with a fixed order (each start-up
        // following the other program's tour) one of them always had that turn.
        var starts = new List<Action>
        {
            () => g.StartMs.Add(Once(game, "--stats", "--exit-after", "1").StartMs),
            () => b.StartMs.Add(Once(bare, "--exit-after", "1").StartMs),
        };
        if (n != null) starts.Add(() => n.StartMs.Add(Once(bareNative!, "--exit-after", "1").StartMs));
        for (int i = 0; i < repeat; i++)
            for (int k = 0; k < starts.Count; k++) starts[(i + k) % starts.Count]();
        // Then memory, taking turns.
        for (int i = 0; i < repeat; i++)
        {
            var gm = Once(game, "--stats", "--tour", tour.ToString(CultureInfo.InvariantCulture), "--exit-after", "60");
            g.PeakMiB.Add(gm.PeakMiB);
            if (i == repeat - 1) g.Stats.AddRange(gm.Stats);
            b.PeakMiB.Add(Once(bare, "--exit-after", exitAfterTour).PeakMiB);
            n?.PeakMiB.Add(Once(bareNative!, "--exit-after", exitAfterTour).PeakMiB);
        }
        if (play > 0)
        {
            // The play starts once the menu is up (after the loading stage's two seconds) and ends the run itself.
            var gp = Once(game, "--stats", "--play", play.ToString(CultureInfo.InvariantCulture), "--exit-after", (play * 60 + 60).ToString(CultureInfo.InvariantCulture));
            g.PlayPeakMiB = gp.PeakMiB;
            g.Stats.AddRange(gp.Stats.Where(l => l.Contains("stats: at exit", StringComparison.Ordinal)).Select(l => l.Replace("stats: at exit", "stats: play, at exit", StringComparison.Ordinal)));
            var playSeconds = (play * 60 + 3).ToString(CultureInfo.InvariantCulture);
            b.PlayPeakMiB = Once(bare, "--exit-after", playSeconds).PeakMiB;
            if (n != null) n.PlayPeakMiB = Once(bareNative!, "--exit-after", playSeconds).PeakMiB;
            g.PlayMinutes = b.PlayMinutes = play;
            if (n != null) n.PlayMinutes = play;
        }
        return new Result(g, b, n);
    }

    static PackagedRun Once(string exe, params string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "tq-bench-packaged-" + Guid.NewGuid().ToString("N")[..12]);
        var cwd = Directory.CreateTempSubdirectory("tq-bench-cwd-").FullName;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = cwd };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        psi.Environment.Remove("DOTNET_ROOT");
        var lines = new List<string>();
        double spawned = UnixMs();
        using (var p = Process.Start(psi)!)
        {
            void Read(string? line) { if (line != null) lock (lines) lines.Add(line); }
            p.OutputDataReceived += (_, e) => Read(e.Data);
            p.ErrorDataReceived += (_, e) => Read(e.Data);
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var limit = TimeSpan.FromSeconds(120);
            for (int i = 0; i + 1 < args.Length; i++)
                if (args[i] == "--exit-after") limit += TimeSpan.FromSeconds(double.Parse(args[i + 1], CultureInfo.InvariantCulture));
            if (!p.WaitForExit(limit)) { p.Kill(true); throw new TimeoutException($"{exe} did not exit"); }
            p.WaitForExit();
        }
        try { Directory.Delete(data, true); Directory.Delete(cwd, true); } catch (IOException) { }
        var first = lines.Select(l => FirstFrame().Match(l)).FirstOrDefault(m => m.Success)
                    ?? throw new InvalidOperationException($"{exe} printed no first-frame line:\n" + string.Join("\n", lines));
        var peak = lines.Select(l => Peak().Match(l)).LastOrDefault(m => m.Success)
                   ?? throw new InvalidOperationException($"{exe} printed no peak memory line:\n" + string.Join("\n", lines));
        return new PackagedRun(double.Parse(first.Groups["at"].Value, CultureInfo.InvariantCulture) - spawned,
            double.Parse(peak.Groups["mib"].Value, CultureInfo.InvariantCulture),
            lines.Where(l => l.Contains("stats: tour") || l.Contains("stats: at exit")).ToList());
    }

    static double UnixMs()
    {
        var now = DateTimeOffset.UtcNow;
        return now.ToUnixTimeMilliseconds() + now.Ticks % TimeSpan.TicksPerMillisecond / 10000.0;
    }

    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2; }

    static string F(double v, string f) => v.ToString(f, CultureInfo.InvariantCulture);

    public static string Format(Result r)
    {
        var (g, b, n) = (r.Game, r.Bare, r.BareNative);
        var t = Table.Numbers("measure", "bare window: median", "min–max", "TinyQuest: median", "min–max", "TinyQuest against bare", "target", "met");
        double gs = Median(g.StartMs), gm = Median(g.PeakMiB);
        string Span(List<double> v, string f) => $"{F(v.Min(), f)}–{F(v.Max(), f)}";
        void Start(string which, Figures bare, double goal)
        {
            double bs = Median(bare.StartMs);
            t.Row($"start-up: spawn to first frame shown, ms (bare window {which})", F(bs, "0"), Span(bare.StartMs, "0"),
                F(gs, "0"), Span(g.StartMs, "0"), F(gs / bs, "0.00×"), F(goal, "≤ 0.0×"), gs <= goal * bs ? "yes" : "no");
        }
        void Memory(string which, Figures bare, double goal)
        {
            double bm = Median(bare.PeakMiB);
            t.Row($"peak resident memory, MiB (game: tour of every stage; bare window {which})", F(bm, "0"), Span(bare.PeakMiB, "0"),
                F(gm, "0"), Span(g.PeakMiB, "0"), F(gm - bm, "+0 MiB;-0 MiB"), F(goal, "≤ +0 MiB"), gm <= bm + goal ? "yes" : "no");
        }
        // The goals: the native game starts no later than the bare ReadyToRun window and within 1.2× of the bare
        // native one, and holds at most 30 MiB more than the bare native window, over the tour and over the play.
        Start("ReadyToRun", b, 1.0);
        if (n != null) Start("NativeAOT", n, 1.2);
        Memory("ReadyToRun", b, 40);
        if (n != null) Memory("NativeAOT", n, 30);
        if (!double.IsNaN(g.PlayPeakMiB))
        {
            double tourOver = gm - Median(b.PeakMiB);
            t.Row($"peak resident memory, MiB (game: {g.PlayMinutes:0} minutes of scripted ordinary play; bare window ReadyToRun)", F(b.PlayPeakMiB, "0"), "",
                F(g.PlayPeakMiB, "0"), "", F(g.PlayPeakMiB - b.PlayPeakMiB, "+0 MiB;-0 MiB"),
                $"≤ the tour's (+{tourOver:0})", g.PlayPeakMiB - b.PlayPeakMiB <= tourOver + 2 ? "yes" : "no");
            if (n != null && !double.IsNaN(n.PlayPeakMiB))
                t.Row($"peak resident memory, MiB (game: {g.PlayMinutes:0} minutes of scripted ordinary play; bare window NativeAOT)", F(n.PlayPeakMiB, "0"), "",
                    F(g.PlayPeakMiB, "0"), "", F(g.PlayPeakMiB - n.PlayPeakMiB, "+0 MiB;-0 MiB"), "≤ +30 MiB", g.PlayPeakMiB <= n.PlayPeakMiB + 30 ? "yes" : "no");
        }
        return t.ToString() + "\nThe game's own figures at the end of each stage's turn (last run):\n" + string.Join("\n", g.Stats.Select(s => "  " + s[(s.IndexOf("stats:", StringComparison.Ordinal) + 7)..])) + "\n";
    }
}
