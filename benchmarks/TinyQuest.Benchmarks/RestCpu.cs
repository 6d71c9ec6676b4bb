using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TinyQuest.Benchmarks;

/// <summary>
/// CPU at rest: the game left untouched on each stage, against the bare MonoGame window (which draws every frame),
/// taking turns. Each run opens one stage (--stage), lets it settle, then reads the process's CPU time (user and
/// system, from /proc) over a measured span; the game's --stats lines say how many frames it drew meanwhile.
/// </summary>
public static partial class RestCpu
{
    /// <summary>Every stage a child reaches, the menu first.</summary>
    public static readonly string[] Stages = { "Menu", "MainGame", "FindGame", "PictureGame", "WordGame", "Main", "Sun_Main", "Sun_WordGame" };

    [GeneratedRegex(@"stats: (?<fps>[0-9.]+) fps, (?<drawn>[0-9.]+) drawn")]
    private static partial Regex StatsLine();

    public sealed record Figures(string What, List<double> CorePercent, List<double> DrawnPerSecond);

    public static List<Figures> Run(string game, string bare, int repeat, double settle, double measure, IReadOnlyList<string>? only)
    {
        foreach (var exe in new[] { game, bare })
            if (!File.Exists(exe)) throw new FileNotFoundException($"the program '{exe}' is missing", exe);
        var stages = only is { Count: > 0 } ? only : Stages;
        var bareFigures = new Figures("bare window (draws every frame)", new(), new());
        var all = stages.Select(s => new Figures(s, new(), new())).ToList();
        for (int i = 0; i < repeat; i++)
            foreach (var f in all)
            {
                // Turns: the bare window's run between the game's, so that a machine getting busier slows both alike.
                var args = new List<string> { "--stats", "--stage", f.What };
                if (game.StartsWith(Repo.Root, StringComparison.Ordinal)) args.AddRange(new[] { "--assets", Repo.Assets });
                var (cpu, lines) = Once(game, args, settle, measure);
                f.CorePercent.Add(cpu);
                // The stats lines come every 5 s: the last one lies within the measured span when it is 5 s or longer.
                var drawn = lines.Select(l => StatsLine().Match(l)).Where(m => m.Success).ToList();
                if (drawn.Count > 0) f.DrawnPerSecond.Add(double.Parse(drawn[^1].Groups["drawn"].Value, CultureInfo.InvariantCulture));
                if (f == all[0] || f == all[all.Count / 2]) bareFigures.CorePercent.Add(Once(bare, new List<string>(), settle, measure).Cpu);
            }
        all.Insert(0, bareFigures);
        return all;
    }

    static (double Cpu, List<string> Lines) Once(string exe, List<string> args, double settle, double measure)
    {
        var data = Path.Combine(Path.GetTempPath(), "tq-bench-rest-" + Guid.NewGuid().ToString("N")[..12]);
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--exit-after", (settle + measure + 1).ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        if (args.Count > 0) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(data); }
        psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        var lines = new List<string>();
        double cpu;
        using (var p = Process.Start(psi)!)
        {
            void Read(string? line) { if (line != null) lock (lines) lines.Add(line); }
            p.OutputDataReceived += (_, e) => Read(e.Data);
            p.ErrorDataReceived += (_, e) => Read(e.Data);
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            Thread.Sleep(TimeSpan.FromSeconds(settle));
            p.Refresh();
            var t0 = p.TotalProcessorTime;
            var w0 = Stopwatch.GetTimestamp();
            Thread.Sleep(TimeSpan.FromSeconds(measure));
            p.Refresh();
            var t1 = p.TotalProcessorTime;
            double wall = Stopwatch.GetElapsedTime(w0).TotalSeconds;
            cpu = 100 * (t1 - t0).TotalSeconds / wall;
            if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(true); throw new TimeoutException($"{exe} did not exit"); }
            p.WaitForExit();
        }
        try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
        var errors = lines.Where(l => l.Contains("ERROR", StringComparison.Ordinal)).ToList();
        if (errors.Count > 0) Console.Error.WriteLine($"{exe} {string.Join(' ', args)}: {errors[0]}");
        return (cpu, lines);
    }

    static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    public static string Format(List<Figures> all)
    {
        var t = Table.Numbers("stage, untouched", "CPU, % of a core: median", "min–max", "against the bare window", "frames drawn a second", "goal", "met");
        double bare = Median(all[0].CorePercent);
        string F(double v, string f) => double.IsNaN(v) ? "?" : v.ToString(f, CultureInfo.InvariantCulture);
        foreach (var f in all)
        {
            double m = Median(f.CorePercent);
            bool isBare = ReferenceEquals(f, all[0]);
            // The menu's goal is the bare window's cost; a screen where nothing moves, 5 % of a core.
            string goal = isBare ? "" : f.What == "Menu" ? "≤ 1.0× bare" : "≤ 5 % where nothing moves";
            string met = isBare ? "" : f.What == "Menu" ? (m <= bare ? "yes" : "no") : (m <= 5 ? "yes" : "moves?");
            t.Row(f.What, F(m, "0.0"), $"{F(f.CorePercent.DefaultIfEmpty(double.NaN).Min(), "0.0")}–{F(f.CorePercent.DefaultIfEmpty(double.NaN).Max(), "0.0")}",
                isBare ? "1.00×" : F(m / bare, "0.00×"), isBare ? "every frame" : F(Median(f.DrawnPerSecond), "0.0"), goal, met);
        }
        return t.ToString();
    }
}
