using System.Diagnostics;
using System.Text.Json.Nodes;

namespace TinyQuest.Robustness.Tests.Faults;

/// <summary>
/// The real window program run on a data folder with a fault of a real file system: a small tmpfs (filled to the last
/// byte, remounted read-only), files made folders, mode 000 with the game run as an unprivileged user. Mounting needs
/// root and a kernel that allows it; where either is missing the cases that need it skip with one line saying so.
/// </summary>
public sealed class FaultBench : IDisposable
{
    /// <summary>The user the unprivileged runs take (nobody on Debian).</summary>
    public const int Nobody = 65534;

    readonly XvfbDisplay xvfb = new();
    readonly List<string> mounts = new();
    readonly TempDir home = Repo.Temp("tq-faults-home");

    public FaultBench()
    {
        IsRoot = Environment.UserName == "root" || Run("id", "-u").Trim() == "0";
        string? probe = null;
        MountProblem = !IsRoot ? "not running as root: tmpfs cannot be mounted"
            : !OperatingSystem.IsLinux() ? "not Linux: no tmpfs"
            : TryMount(out probe) is string why ? why : null;
        if (MountProblem == null) Unmount(probe!);
        // The unprivileged user must reach the program, the assets and its own HOME.
        Chmod(home.Path, "0777");
        UserProblem = !IsRoot ? "not running as root: the game cannot be started as another user"
            : Which("setpriv") == null ? "setpriv (util-linux) is not installed"
            : RunAs(Nobody, "test", "-r", Repo.DesktopDll) != 0 || RunAs(Nobody, "test", "-r", Path.Combine(Repo.Assets, "stages", "Menu.json")) != 0
                ? $"the user {Nobody} cannot read the program or the assets under {Repo.Root}" : null;
    }

    public bool IsRoot { get; }
    /// <summary>Why no tmpfs can be mounted here, or null.</summary>
    public string? MountProblem { get; }
    /// <summary>Why the game cannot be run as an unprivileged user here, or null.</summary>
    public string? UserProblem { get; }
    public string Display => xvfb.Require();

    static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    string? TryMount(out string? dir, long bytes = 64 * 1024)
    {
        dir = Repo.Temp("tq-faults-mnt").Path;
        var (code, output) = Exec("mount", "-t", "tmpfs", "-o", $"size={bytes},mode=0777", "tmpfs", dir);
        if (code == 0) return null;
        return $"the kernel refused to mount a tmpfs ({output.Trim()})";
    }

    /// <summary>A fresh tmpfs of about <paramref name="bytes"/> bytes, unmounted when the bench ends.</summary>
    public string Tmpfs(long bytes = 512 * 1024)
    {
        Skip.If(MountProblem != null, $"fault suite: {MountProblem}; the tmpfs cases are skipped");
        if (TryMount(out var dir, bytes) is string why) throw new InvalidOperationException(why);
        mounts.Add(dir!);
        return dir!;
    }

    public static void RemountReadOnly(string dir) => Check("mount", "-o", "remount,ro", dir);

    /// <summary>Fills the file system of <paramref name="dir"/> to the last byte; returns the filler files.</summary>
    public static string[] Fill(string dir)
    {
        var big = Path.Combine(dir, "filler");
        using (var f = new FileStream(big, FileMode.Create, FileAccess.Write, FileShare.None, 1))
        {
            var block = new byte[4096];
            try { while (true) { f.Write(block); f.Flush(); } }
            catch (IOException) { }
        }
        // The last partial page: byte by byte into a second file.
        var small = Path.Combine(dir, "filler2");
        using (var f = new FileStream(small, FileMode.Create, FileAccess.Write, FileShare.None, 1))
        {
            try { while (true) { f.WriteByte(0); f.Flush(); } }
            catch (IOException) { }
        }
        return new[] { big, small };
    }

    void Unmount(string dir)
    {
        Exec("umount", "-l", dir);
        try { Directory.Delete(dir); } catch (IOException) { }
    }

    public static void Chmod(string path, string mode) => Check("chmod", mode, path);
    public static void Chown(string path, int uid) => Check("chown", "-R", $"{uid}:{uid}", path);

    static void Check(string file, params string[] args)
    {
        var (code, output) = Exec(file, args);
        if (code != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({code}): {output}");
    }

    static string Run(string file, params string[] args) => Exec(file, args).Output;

    static (int Code, string Output) Exec(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    int RunAs(int uid, params string[] command) =>
        Exec("setpriv", new[] { $"--reuid={uid}", $"--regid={uid}", "--clear-groups", "--" }.Concat(command).ToArray()).Code;

    /// <summary>Skips the case when the game cannot be run as an unprivileged user here.</summary>
    public void NeedUser() => Skip.If(UserProblem != null, $"fault suite: {UserProblem}; the unprivileged cases are skipped");

    /// <summary>Starts the window program on <paramref name="dataDir"/>, as root or as <paramref name="uid"/>.</summary>
    public GameRun Start(string dataDir, int? uid, params string[] args)
    {
        if (uid != null) NeedUser();
        var all = new List<string> { Repo.DesktopDll, "--data-dir", dataDir, "--size", "540x960" };
        all.AddRange(args);
        var env = new Dictionary<string, string>
        {
            ["DISPLAY"] = Display, ["ALSOFT_DRIVERS"] = "null", ["HOME"] = home.Path,
            ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1", ["DOTNET_NOLOGO"] = "1",
        };
        // A test run started in the background inherits SIGINT ignored, and a program started so rightly keeps ignoring
        // it; the game is started as from a terminal, with SIGINT and SIGQUIT at their defaults (perl is in every Debian).
        var command = new List<string>();
        if (uid != null) command.AddRange(new[] { "setpriv", $"--reuid={uid}", $"--regid={uid}", "--clear-groups", "--" });
        if (File.Exists("/usr/bin/perl")) command.AddRange(new[] { "/usr/bin/perl", "-e", "$SIG{INT} = $SIG{QUIT} = 'DEFAULT'; exec { $ARGV[0] } @ARGV or die \"exec $ARGV[0]: $!\\n\"" });
        command.Add(Repo.Dotnet);
        command.AddRange(all);
        var process = new ChildProcess(command[0], command.Skip(1), env);
        return new GameRun(this, process);
    }

    internal string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>The store's values as a short text (the levels and stars a child keeps), or what the file is.</summary>
    public static string Progress(string prefsFile)
    {
        if (Directory.Exists(prefsFile)) return "(a folder)";
        if (!File.Exists(prefsFile)) return "(no file)";
        string text;
        try { text = File.ReadAllText(prefsFile); }
        catch (Exception e) { return $"({e.GetType().Name})"; }
        try
        {
            var ints = JsonNode.Parse(text)?["ints"] as JsonObject;
            if (ints == null) return "(no ints)";
            return string.Join(" ", ints.Where(p => p.Key is "cuo_level" or "level_find" or "level_picture" or "level" or "starNumber")
                .OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value?.ToJsonString()}"));
        }
        catch (System.Text.Json.JsonException) { return $"(not JSON: {text.Length} bytes)"; }
    }

    public void Dispose()
    {
        foreach (var m in mounts) Unmount(m);
        home.Dispose();
        xvfb.Dispose();
    }
}

/// <summary>One run of the window program: its log lines (standard error), keys, and its end.</summary>
public sealed class GameRun : IDisposable
{
    readonly FaultBench bench;
    readonly ChildProcess process;
    string? window;

    internal GameRun(FaultBench bench, ChildProcess process) { this.bench = bench; this.process = process; }

    public ChildProcess Process => process;
    public IReadOnlyList<string> Lines => process.Stderr;

    /// <summary>Waits for the game's window and for the stage named in its log.</summary>
    public void WaitForWindow(double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            var found = bench.Xdo("search", "--name", "^TinyQuest$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0) { window = found[0]; return; }
            Thread.Sleep(200);
        }
        Assert.Fail($"the game's window did not appear; {process.Describe()}");
    }

    public void Key(string key) => bench.Xdo("key", "--window", window!, key);

    /// <summary>Presses F12 and waits for the tree dump it writes into <paramref name="dataDir"/>.</summary>
    public System.Text.Json.JsonDocument Dump(string dataDir)
    {
        int before = Directory.GetFiles(dataDir, "treedump-*.json").Length;
        bench.Xdo("mousemove", "--window", window!, "3", "3", "sleep", "0.1", "key", "F12");
        var until = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < until)
        {
            var files = Directory.GetFiles(dataDir, "treedump-*.json").OrderBy(File.GetCreationTimeUtc).ToArray();
            if (files.Length > before)
                try { return System.Text.Json.JsonDocument.Parse(File.ReadAllText(files[^1])); }
                catch (System.Text.Json.JsonException) { }
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException($"F12 wrote no tree dump; {process.Describe()}");
    }

    /// <summary>A press held for a moment at the centre of the visible node whose path ends with <paramref name="suffix"/>.</summary>
    public void Click(System.Text.Json.JsonDocument dump, string suffix)
    {
        var node = dump.RootElement.GetProperty("nodes").EnumerateArray()
            .First(n => n.GetProperty("path").GetString()!.EndsWith(suffix, StringComparison.Ordinal) && n.GetProperty("visible").GetBoolean());
        var r = node.GetProperty("screen").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        string S(double v) => ((int)Math.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        bench.Xdo("mousemove", "--window", window!, S(r[0] + r[2] / 2), S(r[1] + r[3] / 2), "sleep", "0.3", "mousedown", "1", "sleep", "0.25", "mouseup", "1");
    }

    public void CloseWindow() => X11Close.Send(bench.Display, ulong.Parse(window!, System.Globalization.CultureInfo.InvariantCulture));

    public void Signal(string name) => System.Diagnostics.Process.Start("kill", new[] { "-" + name, process.Pid.ToString(System.Globalization.CultureInfo.InvariantCulture) })!.WaitForExit();

    /// <summary>Waits for the end; the exit status.</summary>
    public int WaitForExit(double seconds = 60)
    {
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(seconds)), $"the game did not end within {seconds} s; {process.Describe()}");
        return process.ExitCode;
    }

    public void Dispose() => process.Dispose();
}
