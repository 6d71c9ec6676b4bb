using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TinyQuest.Benchmarks;

public sealed record StartupFigures(List<double> WholeMs, List<double> InsideMs, int DrawCalls);

/// <summary>
/// Start-up of the real executable, whole process: the wall clock just before the process is spawned against the wall
/// clock the game prints (with --stats) once its first frame, the loading stage, is on screen.
/// </summary>
public static partial class Startup
{
    [GeneratedRegex(@"stats: first frame shown at (?<at>[0-9.]+) unix ms, (?<inside>[0-9]+) ms after the process started, stage (?<stage>\S+), (?<calls>[0-9]+) draw calls")]
    private static partial Regex FirstFrame();

    public static string DefaultExe => Path.Combine(Repo.Root, "src", "Desktop", "bin", "Release", "net10.0", "TinyQuest");

    public static StartupFigures Run(int repeat, string? exe = null)
    {
        exe ??= DefaultExe;
        if (!File.Exists(exe)) throw new FileNotFoundException($"the executable '{exe}' is missing: dotnet build -c Release src/Desktop", exe);
        var whole = new List<double>();
        var inside = new List<double>();
        int calls = 0;
        for (int i = 0; i < repeat; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "tq-bench-start-" + Guid.NewGuid().ToString("N")[..12]);
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--stats", "--exit-after", "1", "--data-dir", data, "--assets", Repo.Assets }) psi.ArgumentList.Add(a);
            psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
            Match? found = null;
            var lines = new List<string>();
            double spawned = UnixMs();
            using (var p = Process.Start(psi)!)
            {
                void Read(string? line)
                {
                    if (line == null) return;
                    lock (lines)
                    {
                        lines.Add(line);
                        var m = FirstFrame().Match(line);
                        if (m.Success) found ??= m;
                    }
                }
                p.OutputDataReceived += (_, e) => Read(e.Data);
                p.ErrorDataReceived += (_, e) => Read(e.Data);
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
                p.WaitForExit();
            }
            try { Directory.Delete(data, true); } catch (IOException) { }
            if (found == null) throw new InvalidOperationException("the game printed no first-frame line:\n" + string.Join("\n", lines));
            whole.Add(double.Parse(found.Groups["at"].Value, CultureInfo.InvariantCulture) - spawned);
            inside.Add(double.Parse(found.Groups["inside"].Value, CultureInfo.InvariantCulture));
            calls = int.Parse(found.Groups["calls"].Value, CultureInfo.InvariantCulture);
        }
        return new StartupFigures(whole, inside, calls);
    }

    static double UnixMs()
    {
        var now = DateTimeOffset.UtcNow;
        return now.ToUnixTimeMilliseconds() + now.Ticks % TimeSpan.TicksPerMillisecond / 10000.0;
    }

    public static Table Format(StartupFigures f)
    {
        var t = Table.Numbers("measure", "first run", "later runs: median", "min", "max", "runs");
        void Row(string name, List<double> v)
        {
            var rest = v.Skip(1).OrderBy(x => x).ToList();
            t.Row(name, Fmt.Ms(v[0]), rest.Count > 0 ? Fmt.Ms(rest[rest.Count / 2]) : "-", rest.Count > 0 ? Fmt.Ms(rest[0]) : "-",
                rest.Count > 0 ? Fmt.Ms(rest[^1]) : "-", v.Count);
        }
        Row("spawn to first frame shown, ms", f.WholeMs);
        Row("as the game sees it (from its process start time), ms", f.InsideMs);
        return t;
    }
}
