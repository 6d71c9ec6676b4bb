using System.Diagnostics;

namespace TinyQuest.Robustness.Tests;

/// <summary>A program started by a test: its output lines are collected as they come; Kill sends SIGKILL.</summary>
public sealed class ChildProcess : IDisposable
{
    readonly Process process;
    readonly List<string> stdout = new(), stderr = new();
    readonly object gate = new();

    public ChildProcess(string file, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (gate) { stdout.Add(e.Data); Monitor.PulseAll(gate); } };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (gate) stderr.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static ChildProcess Dotnet(string dll, params string[] args) => new(Repo.Dotnet, new[] { dll }.Concat(args));

    public IReadOnlyList<string> Stdout { get { lock (gate) return stdout.ToArray(); } }
    public IReadOnlyList<string> Stderr { get { lock (gate) return stderr.ToArray(); } }
    public bool HasExited => process.HasExited;
    public int Pid => process.Id;
    public int ExitCode => process.ExitCode;

    /// <summary>Waits until an output line matches; false when the time runs out or the program ends first.</summary>
    public bool WaitForLine(Func<string, bool> match, TimeSpan timeout) => WaitForOutput(lines => lines.Any(match), timeout);

    /// <summary>Waits until the output so far satisfies a condition; false when the time runs out or the program ends first.</summary>
    public bool WaitForOutput(Func<List<string>, bool> done, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (true)
            {
                if (done(stdout)) return true;
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || process.HasExited) return done(stdout);
                Monitor.Wait(gate, TimeSpan.FromMilliseconds(Math.Min(50, left.TotalMilliseconds)));
            }
        }
    }

    /// <summary>SIGKILL, then waits until the program is gone and its output has been read to the end.</summary>
    public void Kill()
    {
        try { process.Kill(); } catch (InvalidOperationException) { } // it had already ended
        process.WaitForExit();
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return false;
        process.WaitForExit(); // drains the output
        return true;
    }

    public string Describe() =>
        $"exit {(process.HasExited ? process.ExitCode.ToString() : "running")}; stdout: {string.Join(" | ", Stdout.TakeLast(8))}; stderr: {string.Join(" | ", Stderr.TakeLast(12))}";

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
