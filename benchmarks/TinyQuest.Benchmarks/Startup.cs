/*
 * Launches game executables as child processes, reads the first-frame line from their output and
 * tabulates the timings. Run checks the paths, then calls Once for each launch and gathers the
 * results by executable. Once owns a launch from its temporary data folder to the parsed figures,
 * and throws if the game hangs or never prints the line. Format relies on the timings staying in
 * launch order, since it reports the first one apart.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TinyQuest.Benchmarks;

/// <summary>
/// Both lists hold one entry per launch, in launch order; DrawCalls holds the value of the latest
/// launch.
/// </summary>
public sealed record StartupFigures(List<double> WholeMs, List<double> InsideMs, int DrawCalls);

/// <summary>
/// Start-up of the real executable, whole process: the wall clock just before the process is spawned against the wall
/// clock the game prints (with --stats) once its first frame, the loading stage, is on screen.
/// </summary>
public static partial class Startup
{
    /// <summary>
    /// The names at, inside and calls are looked up in Once, so they must change together with it.
    /// </summary>
    [GeneratedRegex(@"stats: first frame shown at (?<at>[0-9.]+) unix ms, (?<inside>[0-9]+) ms after the process started, stage (?<stage>\S+), (?<calls>[0-9]+) draw calls")]
    private static partial Regex FirstFrame();

    public static string DefaultExe => Path.Combine(Repo.Root, "src", "Desktop", "bin", "Release", "net10.0", "TinyQuest");

    /// <summary>Runs each executable <paramref name="repeat"/> times, taking turns, so that a busy machine slows them alike.</summary>
    public static List<(string Exe, StartupFigures Figures)> Run(int repeat, IReadOnlyList<string> exes)
    {
        // All paths are checked before anything is launched, so a wrong one fails at once rather
        // than midway through the measurements.
        foreach (var exe in exes)
            if (!File.Exists(exe)) throw new FileNotFoundException($"the executable '{exe}' is missing: dotnet build -c Release src/Desktop", exe);
        var figures = exes.Select(_ => new StartupFigures(new List<double>(), new List<double>(), 0)).ToList();
        for (int i = 0; i < repeat; i++)
            for (int k = 0; k < exes.Count; k++)
            {
                var (whole, inside, calls) = Once(exes[k]);
                figures[k].WholeMs.Add(whole);
                figures[k].InsideMs.Add(inside);
                figures[k] = figures[k] with { DrawCalls = calls };
            }
        return exes.Zip(figures).ToList();
    }

    static (double Whole, double Inside, int Calls) Once(string exe)
    {
        // Each launch gets its own data folder, so no saved state carries over from the previous
        // one.
        var data = Path.Combine(Path.GetTempPath(), "tq-bench-start-" + Guid.NewGuid().ToString("N")[..12]);
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--stats", "--exit-after", "1", "--data-dir", data, "--assets", Repo.Assets }) psi.ArgumentList.Add(a);
        // A value set by the caller wins; otherwise OpenAL Soft uses its null output and needs no
        // sound device.
        psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        Match? found = null;
        var lines = new List<string>();
        // Taken before Process.Start, so the cost of creating the process is part of the whole
        // time.
        double spawned = UnixMs();
        using (var p = Process.Start(psi)!)
        {
            void Read(string? line)
            {
                if (line == null) return;
                // The two output streams can call back on different threads at once, and the list
                // and the match are shared between them.
                lock (lines)
                {
                    lines.Add(line);
                    var m = FirstFrame().Match(line);
                    if (m.Success) found ??= m;
                }
            }
            p.OutputDataReceived += (_, e) => Read(e.Data);
            p.ErrorDataReceived += (_, e) => Read(e.Data);
            // Both streams must be drained, or the game could block on a full pipe and never exit.
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
            // The wait with a timeout can return before the last output callbacks have run; this
            // one also waits for the end of both streams, so the line is not missed.
            p.WaitForExit();
        }
        // A folder the game never created also lands here, as DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(data, true); } catch (IOException) { }
        if (found == null) throw new InvalidOperationException("the game printed no first-frame line:\n" + string.Join("\n", lines));
        return (double.Parse(found.Groups["at"].Value, CultureInfo.InvariantCulture) - spawned,
            double.Parse(found.Groups["inside"].Value, CultureInfo.InvariantCulture),
            int.Parse(found.Groups["calls"].Value, CultureInfo.InvariantCulture));
    }

    static double UnixMs()
    {
        var now = DateTimeOffset.UtcNow;
        // Adds the fraction that the whole milliseconds drop: 2,500 leftover ticks of 100 ns
        // become 0.25 ms.
        return now.ToUnixTimeMilliseconds() + now.Ticks % TimeSpan.TicksPerMillisecond / 10000.0;
    }

    public static Table Format(IReadOnlyList<(string Exe, StartupFigures Figures)> runs)
    {
        var t = Table.Numbers("executable", "measure", "first run", "later runs: median", "min", "max", "runs");
        foreach (var (exe, f) in runs)
        {
            var name = Path.GetRelativePath(Repo.Root, exe);
            void Row(string measure, List<double> v)
            {
                // The first launch is kept out of the statistics, and v must hold at least one
                // value. With an even count the median is the upper middle one: 400, 410, 420, 430
                // gives 420.
                var rest = v.Skip(1).OrderBy(x => x).ToList();
                t.Row(name, measure, Fmt.Ms(v[0]), rest.Count > 0 ? Fmt.Ms(rest[rest.Count / 2]) : "-", rest.Count > 0 ? Fmt.Ms(rest[0]) : "-",
                    rest.Count > 0 ? Fmt.Ms(rest[^1]) : "-", v.Count);
            }
            Row("spawn to first frame shown, ms", f.WholeMs);
            Row("from the process start time the game reads, ms", f.InsideMs);
        }
        return t;
    }
}
