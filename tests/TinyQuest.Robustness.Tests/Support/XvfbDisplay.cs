using System.Diagnostics;

namespace TinyQuest.Robustness.Tests;

/// <summary>
/// A virtual X display of its own for the window: Xvfb picks a free display number and reports it once it listens.
/// Without Xvfb the tests that need a window fail with a message saying so.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    readonly Process? xvfb;

    public XvfbDisplay()
    {
        var exe = FindOnPath("Xvfb");
        if (exe == null)
        {
            Problem = "Xvfb is not installed (or not on PATH): the window under test needs a virtual X display; install it (Debian: apt-get install xvfb)";
            return;
        }
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd 1: choose a free display and write its number to stdout when the server is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out int n))
        {
            Problem = $"Xvfb ({exe}) did not report a display within 15 s" + (xvfb.HasExited ? $"; it exited with {xvfb.ExitCode}" : "");
            return;
        }
        Display = ":" + n;
    }

    /// <summary>The DISPLAY value, e.g. ":99"; null when there is no display (see <see cref="Problem"/>).</summary>
    public string? Display { get; }
    public string? Problem { get; }

    /// <summary>The display, or a failed assertion that says why there is none.</summary>
    public string Require()
    {
        Assert.True(Display != null, Problem);
        return Display!;
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        try { if (!xvfb.HasExited) { xvfb.Kill(); xvfb.WaitForExit(5000); } } catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}
