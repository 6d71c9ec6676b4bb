using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TinyQuest.Benchmarks;

/// <summary>One run of a packaged program: start-up to the first frame shown, peak resident memory, and its stats lines.</summary>
public sealed record PackagedRun(double StartMs, double PeakMiB, List<string> Stats);

/// <summary>
/// The packaged game against a bare MonoGame window packaged the same way, in the same run, taking turns: start-up
/// (process spawn to the first frame on screen) and peak resident memory (the game over a tour of every stage, the
/// bare window over the same time).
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

    /// <param name="play">Minutes of scripted ordinary play (the game's --play) after the tours, with the bare window
    /// run as long; 0 for none.</param>
    public static (Figures Game, Figures Bare) Run(string game, string bare, int repeat, double tour, double play = 0)
    {
        foreach (var exe in new[] { game, bare })
            if (!File.Exists(exe)) throw new FileNotFoundException($"the packaged program '{exe}' is missing (benchmarks/packaged.sh makes both)", exe);
        var g = new Figures(new(), new(), new());
        var b = new Figures(new(), new(), new());
        // The tour opens seven stages after the menu, a turn each; the loading stage takes two seconds first.
        double tourSeconds = 2 + 8 * tour + 1;
        // Start-up first, in pairs whose order alternates: a program started right after a pause or after another
        // program's long run starts 20 to 30 ms slower on a shared machine, and with a fixed order (each start-up
        // following the other program's tour) one of the two always had that turn.
        for (int i = 0; i < repeat; i++)
        {
            void Game() => g.StartMs.Add(Once(game, "--stats", "--exit-after", "1").StartMs);
            void Bare() => b.StartMs.Add(Once(bare, "--exit-after", "1").StartMs);
            if (i % 2 == 0) { Game(); Bare(); }
            else { Bare(); Game(); }
        }
        // Then memory, taking turns.
        for (int i = 0; i < repeat; i++)
        {
            var gm = Once(game, "--stats", "--tour", tour.ToString(CultureInfo.InvariantCulture), "--exit-after", "60");
            g.PeakMiB.Add(gm.PeakMiB);
            if (i == repeat - 1) g.Stats.AddRange(gm.Stats);
            b.PeakMiB.Add(Once(bare, "--exit-after", tourSeconds.ToString(CultureInfo.InvariantCulture)).PeakMiB);
        }
        if (play > 0)
        {
            // The play starts once the menu is up (after the loading stage's two seconds) and ends the run itself.
            var gp = Once(game, "--stats", "--play", play.ToString(CultureInfo.InvariantCulture), "--exit-after", (play * 60 + 60).ToString(CultureInfo.InvariantCulture));
            g.PlayPeakMiB = gp.PeakMiB;
            g.Stats.AddRange(gp.Stats.Where(l => l.Contains("stats: at exit", StringComparison.Ordinal)).Select(l => l.Replace("stats: at exit", "stats: play, at exit", StringComparison.Ordinal)));
            b.PlayPeakMiB = Once(bare, "--exit-after", (play * 60 + 3).ToString(CultureInfo.InvariantCulture)).PeakMiB;
            g.PlayMinutes = b.PlayMinutes = play;
        }
        return (g, b);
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

    public static string Format((Figures Game, Figures Bare) r)
    {
        var (g, b) = r;
        var t = Table.Numbers("measure", "bare window: median", "min–max", "TinyQuest: median", "min–max", "TinyQuest against bare", "target", "met");
        double gs = Median(g.StartMs), bs = Median(b.StartMs), gm = Median(g.PeakMiB), bm = Median(b.PeakMiB);
        string Span(List<double> v, string f) => $"{v.Min().ToString(f, CultureInfo.InvariantCulture)}–{v.Max().ToString(f, CultureInfo.InvariantCulture)}";
        t.Row("start-up: spawn to first frame shown, ms", bs.ToString("0", CultureInfo.InvariantCulture), Span(b.StartMs, "0"),
            gs.ToString("0", CultureInfo.InvariantCulture), Span(g.StartMs, "0"), (gs / bs).ToString("0.00×", CultureInfo.InvariantCulture), "≤ 1.20×", gs <= 1.2 * bs ? "yes" : "no");
        t.Row("peak resident memory, MiB (game: tour of every stage)", bm.ToString("0", CultureInfo.InvariantCulture), Span(b.PeakMiB, "0"),
            gm.ToString("0", CultureInfo.InvariantCulture), Span(g.PeakMiB, "0"), (gm - bm).ToString("+0 MiB", CultureInfo.InvariantCulture), "≤ +40 MiB", gm <= bm + 40 ? "yes" : "no");
        if (!double.IsNaN(g.PlayPeakMiB))
            t.Row($"peak resident memory, MiB (game: {g.PlayMinutes:0} minutes of scripted ordinary play)", b.PlayPeakMiB.ToString("0", CultureInfo.InvariantCulture), "",
                g.PlayPeakMiB.ToString("0", CultureInfo.InvariantCulture), "", (g.PlayPeakMiB - b.PlayPeakMiB).ToString("+0 MiB", CultureInfo.InvariantCulture),
                $"≤ the tour's (+{gm - bm:0})", g.PlayPeakMiB - b.PlayPeakMiB <= gm - bm + 2 ? "yes" : "no");
        return t.ToString() + "\nThe game's own figures at the end of each stage's turn (last run):\n" + string.Join("\n", g.Stats.Select(s => "  " + s[(s.IndexOf("stats:", StringComparison.Ordinal) + 7)..])) + "\n";
    }
}
