using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace TinyQuest.Window.Tests.Support;

/// <summary>What a finished run of the executable left behind.</summary>
public sealed record RunResult(int ExitCode, string Stdout, string Stderr)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>
/// Runs the built TinyQuest executable (the one the test project builds alongside itself), or, with TINYQUEST_PROGRAM
/// naming one, a packaged program: tools/test.sh runs the window tests again against the linux-x64 package's native
/// program.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static string RepoRoot { get; } = FindRoot();

    static string FindRoot()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file, so the
        // result does not depend on the current directory.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TinyQuest.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root (TinyQuest.sln) not found above " + AppContext.BaseDirectory);
    }

    /// <summary>TinyQuest.dll of the same configuration as this test assembly.</summary>
    public static string Executable
    {
        get
        {
            // The build configuration is read from this assembly, so a Release test run looks for
            // the Release game; without the attribute Debug is assumed.
            var config = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            var dll = Path.Combine(RepoRoot, "src", "Desktop", "bin", config, "net10.0", "TinyQuest.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException($"the game is not built: {dll} is missing (dotnet build src/Desktop -c {config})");
            return dll;
        }
    }

    /// <summary>The packaged program the tests run instead of the development build, or null.</summary>
    public static string? Packaged { get; } =
        Environment.GetEnvironmentVariable("TINYQUEST_PROGRAM") is { Length: > 0 } p ? Path.GetFullPath(p) : null;

    /// <summary>
    /// DOTNET_HOST_PATH is used only when it names an existing file; otherwise dotnet is looked up
    /// on the PATH.
    /// </summary>
    static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";

    readonly Process process;
    readonly StringBuilder stdout = new(), stderr = new();

    GameProcess(Process p) { process = p; }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(Packaged ?? DotnetHost)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true,
            UseShellExecute = false, WorkingDirectory = RepoRoot,
        };
        if (Packaged == null) psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // An empty value takes the variable away.
        if (env != null)
            foreach (var (k, v) in env)
                if (v.Length == 0) psi.Environment.Remove(k); else psi.Environment[k] = v;
        var p = new Process { StartInfo = psi };
        var g = new GameProcess(p);
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (g.stdout) g.stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (g.stderr) g.stderr.AppendLine(e.Data); };
        p.Start();
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return g;
    }

    /// <summary>Waits for the process to end; one that outlives the limit is killed and reported.</summary>
    public RunResult WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            // The process may end between the timeout and the kill; that exception is harmless,
            // and the timeout is still reported.
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            process.WaitForExit();
            throw new TimeoutException($"TinyQuest did not exit within {limit.TotalSeconds:0} s\n{Output()}");
        }
        // The overload with a limit can return before the last output callbacks have run; this one
        // waits for them, so the result holds the complete text.
        process.WaitForExit(); // drains the output readers
        return new RunResult(process.ExitCode, Text(stdout), Text(stderr));
    }

    public string Output() => $"--- stdout\n{Text(stdout)}\n--- stderr\n{Text(stderr)}";

    static string Text(StringBuilder sb) { lock (sb) return sb.ToString(); }

    public static RunResult Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null, double seconds = 60)
    {
        // Disposal also covers the timeout path, where WaitForExit throws.
        using var g = Start(args, env);
        return g.WaitForExit(TimeSpan.FromSeconds(seconds));
    }

    public void Dispose()
    {
        // A test that fails midway leaves the game running, so it is killed here together with its
        // children.
        if (!process.HasExited)
        {
            try { process.Kill(entireProcessTree: true); process.WaitForExit(); } catch (InvalidOperationException) { }
        }
        process.Dispose();
    }
}
