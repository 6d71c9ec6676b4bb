using System.Diagnostics;
using System.Text;
using System.Xml.Linq;

namespace TinyQuest.Package.Tests.Support;

/// <summary>What a finished command left behind.</summary>
public sealed record CommandResult(int ExitCode, string Stdout, string Stderr)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>
/// Every package, built once for the whole test run by <c>bash tools/package.sh --out TEMP all</c>, as a user or CI
/// would build them; the folder is removed at the end.
/// </summary>
public sealed class Packages : IDisposable
{
    public static string RepoRoot { get; } = FindRoot();

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TinyQuest.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root (TinyQuest.sln) not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The one version number of the build, as Directory.Build.props sets it.</summary>
    public static string Version { get; } =
        XDocument.Load(Path.Combine(RepoRoot, "Directory.Build.props")).Descendants("Version").Single().Value.Trim();

    readonly Lazy<CommandResult> build;
    readonly List<string> temps = new();

    public Packages()
    {
        Dir = NewTempDir("dist");
        build = new Lazy<CommandResult>(() =>
            Run("bash", new[] { Path.Combine(RepoRoot, "tools", "package.sh"), "--out", Dir, "all" }, RepoRoot, BuildEnv(), TimeSpan.FromMinutes(30)));
    }

    public string Dir { get; }

    /// <summary>The path of a package file, after making sure the build succeeded and wrote it.</summary>
    public string Get(string name)
    {
        var r = build.Value;
        Assert.True(r.ExitCode == 0, $"tools/package.sh all failed: {r}");
        var path = Path.Combine(Dir, name);
        Assert.True(File.Exists(path), $"tools/package.sh did not write {name}; the folder holds: {string.Join(", ", Directory.GetFiles(Dir).Select(Path.GetFileName))}\n{r}");
        return path;
    }

    public string NewTempDir(string what)
    {
        var d = Path.Combine(Path.GetTempPath(), $"tq-package-{what}-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(d);
        lock (temps) temps.Add(d);
        return d;
    }

    /// <summary>
    /// The test runner's environment without what it sets for its own build, so that the packaging command builds
    /// as it would from a shell.
    /// </summary>
    internal static Dictionary<string, string?> BuildEnv()
    {
        var env = new Dictionary<string, string?>();
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            var k = (string)e.Key;
            if (k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)) env[k] = null;
        }
        return env;
    }

    /// <summary>Runs a command; <paramref name="env"/> entries set (or, when null, remove) variables.</summary>
    public static CommandResult Run(string file, IEnumerable<string> args, string cwd, IReadOnlyDictionary<string, string?>? env = null,
        TimeSpan? limit = null, bool clearEnv = false)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true,
            UseShellExecute = false, WorkingDirectory = cwd,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (clearEnv) psi.Environment.Clear();
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var max = limit ?? TimeSpan.FromMinutes(2);
        if (!p.WaitForExit(max))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not end within {max.TotalSeconds:0} s\n{stdout}\n{stderr}");
        }
        p.WaitForExit();
        lock (stdout) lock (stderr) return new CommandResult(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    public void Dispose()
    {
        foreach (var d in temps)
            try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

[CollectionDefinition("packages")]
public sealed class PackagesCollection : ICollectionFixture<Packages> { }
