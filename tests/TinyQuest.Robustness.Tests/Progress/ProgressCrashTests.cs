using System.Text.Json;
using Xunit.Abstractions;

namespace TinyQuest.Robustness.Tests.Progress;

/// <summary>
/// Progress must survive the app being killed at any moment: while levels are won and saved (the headless progress
/// writer plays the real picture and word games and is SIGKILLed at random moments), and while the real window runs
/// on the same data folder under a virtual display.
/// </summary>
public sealed class ProgressCrashTests(XvfbDisplay xvfb, ITestOutputHelper output) : IClassFixture<XvfbDisplay>
{
    /// <summary>Kills of the writer; TQ_KILL_ROUNDS sets a longer run (see the README beside this project).</summary>
    static readonly int Rounds =
        int.TryParse(Environment.GetEnvironmentVariable("TQ_KILL_ROUNDS"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 40;
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The two levels the writer moves on: the picture game's and the word game's.</summary>
    readonly record struct Levels(int Picture, int Word)
    {
        public override string ToString() => $"picture={Picture} word={Word}";
    }

    [Fact]
    public void Progress_survives_kills_while_levels_are_won_and_while_the_window_runs()
    {
        var display = xvfb.Require();
        using var dir = Repo.Temp("tq-progress-kill");
        var prefsPath = dir.File("prefs.json");
        var rnd = new Random(20250117);
        Levels? onDisk = null;
        // 我的字本 counts the won rounds; every win writes it (atomically, like prefs.json) right after the level.
        long bookOnDisk = 0;
        int killedMidSave = 0, killedStarting = 0, wins = 0, windowRuns = 0, windowKills = 0;

        for (int round = 0; round < Rounds; round++)
        {
            using var writer = ChildProcess.Dotnet(Repo.ProgressWriterDll, dir.Path, Repo.Assets);
            Assert.True(writer.WaitForLine(l => l.StartsWith("ready ", StringComparison.Ordinal), StartTimeout), $"round {round}: the writer did not start: {writer.Describe()}");
            // A round in four is killed during start-up (booting, the loading stage, the menu), one in four the moment a
            // winning tap is under way, the others anywhere in the play that follows the first win.
            int kind = rnd.Next(4);
            if (kind == 0) { Thread.Sleep(rnd.Next(0, 400)); killedStarting++; }
            else
            {
                Assert.True(writer.WaitForLine(l => l.StartsWith("saved ", StringComparison.Ordinal), StartTimeout), $"round {round}: the writer won nothing: {writer.Describe()}");
                if (kind == 1)
                {
                    int after = rnd.Next(1, 6);
                    Assert.True(writer.WaitForOutput(ls => ls.Count(l => l.StartsWith("saving ", StringComparison.Ordinal)) > after && ls[^1].StartsWith("saving ", StringComparison.Ordinal), StartTimeout),
                        $"round {round}: no winning tap seen: {writer.Describe()}");
                }
                else Thread.Sleep(rnd.Next(0, 150));
            }
            Assert.False(writer.HasExited, $"round {round}: the writer stopped by itself: {writer.Describe()}");
            writer.Kill();

            var lines = writer.Stdout;
            Assert.DoesNotContain(lines, l => l.StartsWith("error", StringComparison.Ordinal));
            // It starts from what the last round left, never from nothing.
            var ready = Parse(lines.First(l => l.StartsWith("ready ", StringComparison.Ordinal)));
            Assert.True(ready == (onDisk ?? new Levels(0, 0)), $"round {round}: the writer started from {ready}, but prefs.json held {onDisk}");

            // What may be on disk: the last save that returned, or the one under way when the kill came.
            var confirmed = ready;
            Levels? inFlight = null;
            foreach (var l in lines)
            {
                if (l.StartsWith("saving ", StringComparison.Ordinal)) inFlight = Parse(l);
                else if (l.StartsWith("saved ", StringComparison.Ordinal)) { confirmed = Parse(l); inFlight = null; wins++; }
            }
            if (!File.Exists(prefsPath))
            {
                Assert.True(onDisk == null && confirmed == new Levels(0, 0), $"round {round}: prefs.json is missing after {confirmed} was saved");
                continue;
            }
            var disk = ReadPrefs(prefsPath);
            Assert.True(disk == confirmed || disk == inFlight,
                $"round {round}: prefs.json holds {disk}; the last save that returned was {confirmed}, the one under way {(inFlight?.ToString() ?? "none")}");
            if (inFlight != null && disk == inFlight) killedMidSave++;
            onDisk = disk;
            Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));

            // The book: whole after every kill, holding every win that returned and at most the one under way.
            int savedNow = lines.Count(l => l.StartsWith("saved ", StringComparison.Ordinal));
            long book = ReadBookRounds(dir.File("charbook.json"));
            Assert.True(book >= bookOnDisk + savedNow && book <= bookOnDisk + savedNow + 1,
                $"round {round}: charbook.json counts {book} won rounds; before this run {bookOnDisk}, {savedNow} wins returned since");
            bookOnDisk = book;
            Assert.Empty(Directory.GetFiles(dir.Path, "charbook.json.corrupt-*"));

            if (round % 10 == 9)
            {
                // The window on the same data: it must show the progress left by the killed writer and keep it,
                // whether it quits normally or is killed itself.
                RunWindow(display, dir, onDisk.Value, kill: round % 20 == 19, rnd, round);
                windowRuns++;
                if (round % 20 == 19) windowKills++;
            }
        }
        output.WriteLine($"{Rounds} kills: {wins} wins saved, {killedMidSave} kills between a winning tap and its save returning, " +
                         $"{killedStarting} during start-up; {windowRuns} window runs, {windowKills} of them killed; last progress {onDisk}");
        Assert.True(wins > Rounds, $"only {wins} wins in {Rounds} rounds");
    }

    void RunWindow(string display, TempDir dir, Levels expected, bool kill, Random rnd, int round)
    {
        var tree = dir.File("tree.json");
        File.Delete(tree);
        var args = new List<string> { Repo.DesktopDll, "--data-dir", dir.Path, "--stage", "PictureGame", "--size", "540x960", "--exit-after", kill ? "20" : "3" };
        if (!kill) args.AddRange(new[] { "--dump-tree", tree });
        using var window = new ChildProcess(Repo.Dotnet, args, new Dictionary<string, string> { ["DISPLAY"] = display });
        if (kill)
        {
            Thread.Sleep(rnd.Next(300, 2500));
            Assert.False(window.HasExited, $"round {round}: the window stopped by itself: {window.Describe()}");
            window.Kill();
        }
        else
        {
            Assert.True(window.WaitForExit(TimeSpan.FromSeconds(60)), $"round {round}: the window did not quit after 3 s: {window.Describe()}");
            Assert.True(window.ExitCode == 0, $"round {round}: the window failed: {window.Describe()}");
            using var doc = JsonDocument.Parse(File.ReadAllText(tree));
            Assert.Equal("PictureGame", doc.RootElement.GetProperty("stage").GetString());
            var label = doc.RootElement.GetProperty("nodes").EnumerateArray()
                .First(n => n.GetProperty("path").GetString() == "Canvas/PictureGame/ribbon/lab_level");
            Assert.Equal($"第{expected.Picture + 1}关", label.GetProperty("text").GetString());
        }
        var after = ReadPrefs(dir.File("prefs.json"));
        Assert.True(after == expected, $"round {round}: the window {(kill ? "killed" : "quitting")} left {after} in prefs.json instead of {expected}");
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
    }

    /// <summary>The number of won rounds in charbook.json (0 when there is none yet), which must be the book's own shape.</summary>
    static long ReadBookRounds(string path)
    {
        if (!File.Exists(path)) return 0;
        var text = File.ReadAllText(path);
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            Assert.True(root.GetProperty("chars").ValueKind == JsonValueKind.Array, "charbook.json has no list of characters: " + Head(text));
            return root.GetProperty("rounds").GetInt64();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new Xunit.Sdk.XunitException($"charbook.json is not the book ({e.Message}): {Head(text)}");
        }
    }

    /// <summary>"saved picture=3 word=2" and the like.</summary>
    static Levels Parse(string line)
    {
        var parts = line.Split(' ');
        return new Levels(int.Parse(parts[1]["picture=".Length..]), int.Parse(parts[2]["word=".Length..]));
    }

    /// <summary>Reads prefs.json, which must be the store's own shape: an object of exactly "ints", "floats" and "strings".</summary>
    static Levels ReadPrefs(string path)
    {
        var text = File.ReadAllText(path);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new Xunit.Sdk.XunitException($"prefs.json is not JSON ({e.Message}): {Head(text)}"); }
        using (doc)
        {
            var root = doc.RootElement;
            Assert.True(root.ValueKind == JsonValueKind.Object, "prefs.json is not an object: " + Head(text));
            Assert.Equal(new[] { "floats", "ints", "strings" }, root.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
            foreach (var (section, kind) in new[] { ("ints", JsonValueKind.Number), ("floats", JsonValueKind.Number), ("strings", JsonValueKind.String) })
            {
                Assert.Equal(JsonValueKind.Object, root.GetProperty(section).ValueKind);
                foreach (var p in root.GetProperty(section).EnumerateObject())
                    Assert.True(p.Value.ValueKind == kind, $"prefs.json: {section}.{p.Name} is {p.Value.ValueKind}");
            }
            var ints = root.GetProperty("ints");
            int Get(string key) => ints.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
            return new Levels(Get("level_picture"), Get("level"));
        }
    }

    static string Head(string s) => s.Length <= 200 ? s : s[..200] + "…";
}
