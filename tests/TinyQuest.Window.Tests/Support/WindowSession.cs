using System.Diagnostics;
using System.Text.Json;

namespace TinyQuest.Window.Tests.Support;

/// <summary>
/// An X server of the tests' own (Xvfb on a free display) and one shared run of the demo stage with its screenshot,
/// tree dump and log. A machine without Xvfb or xdotool fails every window test with what to install.
/// </summary>
public sealed class WindowSession : IDisposable
{
    public const string Install = "install the Debian packages xvfb xdotool libgl1-mesa-dri (or run: bash tools/test.sh as root)";

    readonly Process xvfb;
    readonly List<string> tempDirs = new();
    readonly Lazy<DemoRun> demo;

    public WindowSession()
    {
        foreach (var tool in new[] { "Xvfb", "xdotool" })
            if (Which(tool) == null) throw new InvalidOperationException($"{tool} is not installed: the window tests need it; {Install}");

        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd picks a free display and prints its number once the server accepts clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi)!;
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int n))
        {
            try { xvfb.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException($"Xvfb did not start: {xvfb.StandardError.ReadToEnd()}");
        }
        Display = ":" + n;
        demo = new Lazy<DemoRun>(() => DemoRun.Start(this));
    }

    public string Display { get; }

    /// <summary>The demo stage, run once with no sound device: its screenshot, tree dump and log.</summary>
    public DemoRun Demo => demo.Value;

    public string NewTempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "tq-window-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(d);
        lock (tempDirs) tempDirs.Add(d);
        return d;
    }

    /// <summary>The environment of a game run on this display; <paramref name="audioDriver"/> picks OpenAL Soft's backend.</summary>
    public Dictionary<string, string> Env(string audioDriver, string? alsoftConf = null)
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = Display, ["ALSOFT_DRIVERS"] = audioDriver };
        if (alsoftConf != null) env["ALSOFT_CONF"] = alsoftConf;
        return env;
    }

    /// <summary>Runs xdotool on this display and returns what it printed.</summary>
    public string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} hung");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {errors.Result}");
        return output.Result;
    }

    static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(dir, tool);
            if (dir.Length > 0 && File.Exists(f)) return f;
        }
        return null;
    }

    public void Dispose()
    {
        try { if (!xvfb.HasExited) { xvfb.Kill(); xvfb.WaitForExit(); } } catch (InvalidOperationException) { }
        xvfb.Dispose();
        foreach (var d in tempDirs)
            try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>One finished run of the demo stage.</summary>
public sealed class DemoRun
{
    public required RunResult Result { get; init; }
    public required string DataDir { get; init; }
    public required string ScreenshotPath { get; init; }
    public required string TreePath { get; init; }

    public string Log => File.Exists(Path.Combine(DataDir, "log.txt")) ? File.ReadAllText(Path.Combine(DataDir, "log.txt")) : "";

    public JsonDocument Tree() => JsonDocument.Parse(File.ReadAllText(TreePath));

    internal static DemoRun Start(WindowSession s)
    {
        var dir = s.NewTempDir();
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "shot.png");
        var tree = Path.Combine(dir, "tree.json");
        // The loading stage hands over after two seconds; the rest lets the demo settle.
        var result = GameProcess.Run(
            new[] { "--stage", "Demo", "--data-dir", data, "--exit-after", "7", "--screenshot", shot, "--dump-tree", tree },
            s.Env("no-such-driver"), seconds: 90);
        return new DemoRun { Result = result, DataDir = data, ScreenshotPath = shot, TreePath = tree };
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<WindowSession> { }
