/*
 * Runs the real window program on data folders broken in one way each and checks what it logs and
 * what stays on disk. Most cases follow one path: prepare the folder, apply the fault, let `Play`
 * run the game and return an `Outcome`, then compare its lines and stored progress with the files
 * left behind. Where stores are seeded, this comes before the fault, because a full or read-only
 * file system would refuse the seed itself. The play-clock case drives the game directly instead,
 * since it measures time and not saved levels. The cases share one `FaultBench` through the
 * collection declared at the end.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace TinyQuest.Robustness.Tests.Faults;

/// <summary>
/// The window program on a data folder that already holds a child's progress, with one fault of the folder each:
/// the game starts, plays (the debug host's arrow key is a save point: it stores the next picture level and saves at
/// once), ends with status 0, writes one line naming the file, the cause and what it does, and keeps what the folder
/// still holds. Each case prints its status, its lines and the stored progress before and after.
/// </summary>
[Collection(nameof(FaultBenchCollection))]
public sealed class DataFolderFaultTests(FaultBench bench, ITestOutputHelper output)
{
    /// <summary>
    /// `level_picture` is the value that moves: each save key press adds one, so 7 becomes 8 after
    /// one press and 9 after two. The other values must come back unchanged. Cases where no save
    /// can succeed compare the file with this exact text.
    /// </summary>
    const string SeedPrefs = """{"ints":{"cuo_level":40,"level":12,"level_find":3,"level_picture":7,"starNumber":5,"shortClipKey":1,"longClipKey":1,"bgmKey":1},"floats":{},"strings":{}}""";
    const string SeedBook = """{"version":2,"rounds":2,"chars":[{"c":"春","n":2,"m":false,"last":10009999,"row":"春眠不觉晓","i":0,"kind":"Met"}]}""";
    /// <summary>
    /// Yesterday's date leaves today without an entry, so whatever is found under today was written
    /// by the run under test.
    /// </summary>
    static string SeedClock => "{\"days\":{\"" + DateTime.Now.AddDays(-1).ToString("yyyy-MM-dd") + "\":600}}";

    /// <summary>A data folder as a child's earlier runs left it.</summary>
    static void Seed(string dir)
    {
        // On a fresh tmpfs the `data` folder does not exist yet; on a temp folder that does, this
        // call changes nothing.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), SeedPrefs);
        File.WriteAllText(Path.Combine(dir, "charbook.json"), SeedBook);
        File.WriteAllText(Path.Combine(dir, "playtime.json"), SeedClock);
    }

    static string PrefsOf(string dir) => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// Start of the log lines that `Play` keeps in `Outcome.Lines`. A line matching none of these
    /// is still in `Outcome.All`, but a check on `Lines` cannot see it.
    /// </summary>
    static readonly string[] FaultPrefixes = { "prefs:", "charbook:", "playtime:", "log", "host: cannot write", "host: event log", "data folder", "storage note" };

    /// <summary>
    /// `Lines` is filtered and holds each text once, so a check that something was logged exactly
    /// once has to use `All`. `Before` and `After` are the short texts made by
    /// `FaultBench.Progress`.
    /// </summary>
    sealed record Outcome(int Exit, List<string> Lines, string Before, string After, IReadOnlyList<string> All);

    /// <summary>Runs the game on the PictureGame stage, presses the save key <paramref name="saves"/> times, and ends it.</summary>
    Outcome Play(string name, string dir, int? uid = null, int saves = 1, Action<GameRun>? between = null, string end = "exit-after")
    {
        var before = FaultBench.Progress(PrefsOf(dir));
        var args = new List<string> { "--debug", "--stage", "PictureGame" };
        // Only this ending gives the game a time limit. The waits below take 5.5 s with one save
        // and 7 s with two, so the key presses fall inside the 12 s.
        if (end == "exit-after") args.AddRange(new[] { "--exit-after", "12" });
        using var run = bench.Start(dir, uid, args.ToArray());
        run.WaitForWindow();
        // `WaitForWindow` returns once the window exists; the pause gives the stage time to load
        // before a key is sent.
        Thread.Sleep(4000);
        for (int i = 0; i < saves; i++)
        {
            // Runs between two presses only, so the first save meets the fault and the next one
            // meets the changed folder. With a single save it is not called.
            if (i > 0) between?.Invoke(run);
            run.Key("Right");
            Thread.Sleep(1500);
        }
        if (end == "SIGTERM") run.Signal("TERM");
        int exit = run.WaitForExit();
        var lines = run.Lines.Where(l => FaultPrefixes.Any(p => l.StartsWith(p, StringComparison.Ordinal))).Distinct().ToList();
        // Read after the process has ended, so a save made while closing counts too.
        var after = FaultBench.Progress(PrefsOf(dir));
        // Printed ahead of the assertions, so a failing case still shows its status, lines and
        // progress.
        output.WriteLine($"== {name}: exit status {exit}");
        foreach (var l in lines) output.WriteLine("   " + l);
        output.WriteLine($"   progress before: {before}");
        output.WriteLine($"   progress after:  {after}");
        Assert.True(exit == 0, $"{name}: exit status {exit}; {run.Process.Describe()}");
        // Three spaces and "at" are how .NET prints a stack frame, so a logged exception fails the
        // case even when the exit status is 0.
        Assert.DoesNotContain(run.Lines, l => l.Contains("no display could be opened", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
        return new Outcome(exit, lines, before, after, run.Lines);
    }

    /// <summary>
    /// Octal without leading zeros: mode 644 gives "644" and mode 000 gives "0".
    /// </summary>
    static string Mode(string path) => Convert.ToString((int)File.GetUnixFileMode(path), 8);

    [SkippableFact]
    public void A_full_disk_keeps_the_last_good_file_and_saves_again_once_there_is_room()
    {
        // The stores sit one level below the mount, so the fillers, written to the parent folder,
        // take up the space without lying among the game's files.
        var dir = Path.Combine(bench.Tmpfs(), "data");
        Seed(dir);
        var fillers = FaultBench.Fill(Path.GetDirectoryName(dir)!);
        // Two save points: the first on the full disk, the second after the room is made.
        var o = Play("full tmpfs, then room", dir, saves: 2, between: _ => { foreach (var f in fillers) File.Delete(f); });
        // Counted in `All`, where repeats survive: the failed save must be reported once, not at
        // each attempt.
        Assert.Single(o.All, l => l.StartsWith($"prefs: cannot save '{PrefsOf(dir)}' (the storage is full); the last saved file stays as it was, progress is kept in memory and saved at the next save point", StringComparison.Ordinal));
        Assert.Contains($"prefs: '{PrefsOf(dir)}' is saved again", o.Lines);
        Assert.Equal("cuo_level=40 level=12 level_find=3 level_picture=7 starNumber=5", o.Before);
        // 7 + 2 = 9: the step whose save failed was held in memory and reached the disk with the
        // second save.
        Assert.Equal("cuo_level=40 level=12 level_find=3 level_picture=9 starNumber=5", o.After);
    }

    [SkippableFact]
    public void A_disk_that_stays_full_ends_on_SIGTERM_during_a_round_with_the_last_good_file_whole()
    {
        var dir = Path.Combine(bench.Tmpfs(), "data");
        Seed(dir);
        FaultBench.Fill(Path.GetDirectoryName(dir)!);
        var o = Play("full tmpfs, SIGTERM in a round", dir, end: "SIGTERM");
        Assert.Contains(o.Lines, l => l.StartsWith($"prefs: cannot save '{PrefsOf(dir)}' (the storage is full)", StringComparison.Ordinal));
        Assert.Equal(SeedPrefs, File.ReadAllText(PrefsOf(dir)));
        Assert.Equal(o.Before, o.After);
        // A failed save must not leave its half-written temporary file behind.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [SkippableFact]
    public void A_read_only_file_system_with_a_corrupt_store_leaves_it_where_it_is()
    {
        var mount = bench.Tmpfs();
        var dir = Path.Combine(mount, "data");
        Seed(dir);
        // Cut off in the middle of the object, so `Progress` reports "(not JSON: 22 bytes)". It
        // has to be written before the remount, after which nothing can be.
        File.WriteAllText(PrefsOf(dir), "{\"ints\":{\"cuo_level\":4");
        FaultBench.RemountReadOnly(mount);
        var o = Play("read-only tmpfs, corrupt prefs.json", dir);
        Assert.Contains(o.Lines, l => l.StartsWith($"prefs: '{PrefsOf(dir)}' is corrupt (", StringComparison.Ordinal)
            && l.EndsWith("and cannot be moved aside (read-only file system); it is left as it is, starting fresh in memory", StringComparison.Ordinal));
        Assert.DoesNotContain(o.Lines, l => l.Contains("kept aside", StringComparison.Ordinal));
        Assert.Contains(o.Lines, l => l.StartsWith($"log: the file '{Path.Combine(dir, "log.txt")}' cannot be opened (read-only file system)", StringComparison.Ordinal));
        Assert.Equal("{\"ints\":{\"cuo_level\":4", File.ReadAllText(PrefsOf(dir)));
        // The pattern also matches `prefs.json` itself, so a single hit means no temporary or
        // set-aside copy lies next to it.
        Assert.Single(Directory.GetFiles(dir, "prefs.json*"));
    }

    [SkippableFact]
    public void Stores_of_mode_000_are_left_untouched_when_the_game_runs_as_an_unprivileged_user()
    {
        // Checked first because `Chown` below would throw, not skip, without root.
        bench.NeedUser();
        using var tmp = Repo.Temp("tq-faults-000");
        var dir = tmp.Path;
        Seed(dir);
        // The user owns the folder and could rename or replace files in it, so untouched stores
        // show the game's restraint and not a lack of rights.
        FaultBench.Chown(dir, FaultBench.Nobody);
        foreach (var f in new[] { "prefs.json", "charbook.json", "playtime.json" }) FaultBench.Chmod(Path.Combine(dir, f), "000");
        var o = Play("mode 000, run as an unprivileged user", dir, uid: FaultBench.Nobody);
        foreach (var (what, f) in new[] { ("prefs", "prefs.json"), ("charbook", "charbook.json"), ("playtime", "playtime.json") })
        {
            Assert.Contains(o.Lines, l => l.StartsWith($"{what}: '{Path.Combine(dir, f)}' cannot be read (permission denied); it is left as it is", StringComparison.Ordinal));
            Assert.Equal("0", Mode(Path.Combine(dir, f)));
        }
        Assert.Contains(o.Lines, l => l.StartsWith($"prefs: not saved: '{PrefsOf(dir)}' still cannot be read (permission denied); progress is kept in memory", StringComparison.Ordinal));
        // The test itself runs as root here, which mode 000 does not keep from reading.
        Assert.Equal(SeedPrefs, File.ReadAllText(PrefsOf(dir)));
        Assert.Equal(SeedBook, File.ReadAllText(Path.Combine(dir, "charbook.json")));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }

    [SkippableFact]
    public void Files_made_folders_stay_folders_and_the_game_plays_on()
    {
        using var tmp = Repo.Temp("tq-faults-dirs");
        var dir = tmp.Path;
        // Nothing is seeded: each name the game would open is taken by a folder, including the
        // temporary name `prefs.json.tmp`.
        foreach (var f in new[] { "prefs.json", "charbook.json", "playtime.json", "log.txt", "events.jsonl", "prefs.json.tmp" })
            Directory.CreateDirectory(Path.Combine(dir, f));
        var o = Play("files made folders", dir);
        foreach (var what in new[] { "prefs", "charbook", "playtime" })
            Assert.Contains(o.Lines, l => l.StartsWith($"{what}: '", StringComparison.Ordinal) && l.Contains("cannot be read (it is a folder, not a file); it is left as it is", StringComparison.Ordinal));
        Assert.Contains(o.Lines, l => l == $"log: the file '{Path.Combine(dir, "log.txt")}' cannot be opened (it is a folder, not a file); lines go to the console only");
        Assert.Contains(o.Lines, l => l == $"host: cannot write the event log '{Path.Combine(dir, "events.jsonl")}' (it is a folder, not a file); host calls are not logged to a file this run");
        foreach (var f in new[] { "prefs.json", "charbook.json", "playtime.json", "log.txt", "events.jsonl" }) Assert.True(Directory.Exists(Path.Combine(dir, f)), f);
    }

    [SkippableFact]
    public void A_wrong_typed_value_drops_that_key_alone_and_spoiled_files_are_kept_aside()
    {
        using var tmp = Repo.Temp("tq-faults-types");
        var dir = tmp.Path;
        Seed(dir);
        File.WriteAllText(PrefsOf(dir), """{"ints":{"cuo_level":"zero","level":12,"level_picture":7,"starNumber":5},"floats":{},"strings":{}}""");
        var garbage = new byte[] { 0x7b, 0xff, 0xfe, 0x00, 0x22, 0x63 };
        File.WriteAllBytes(Path.Combine(dir, "charbook.json"), garbage);
        File.WriteAllText(Path.Combine(dir, "playtime.json"), "");
        var o = Play("wrong-typed value, garbage book, empty play clock", dir);
        Assert.Contains(o.Lines, l => l == $"prefs: '{PrefsOf(dir)}': \"ints\".\"cuo_level\" is \"zero\", not a whole number; that value alone is dropped, the rest is kept");
        // `cuo_level` is gone and not reset to zero, `level_find` was never in this file, and 7
        // became 8 by the one save.
        Assert.Equal("level=12 level_picture=8 starNumber=5", o.After);
        // The end of the set-aside name varies, so it is taken from the folder and then looked for
        // in the log line.
        var book = Assert.Single(Directory.GetFiles(dir, "charbook.json.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllBytes(book));
        Assert.Contains(o.Lines, l => l.StartsWith("charbook: '", StringComparison.Ordinal) && l.EndsWith($"kept aside as '{Path.GetFileName(book)}', starting fresh", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(dir, "playtime.json.corrupt-*"));
    }

    [SkippableFact]
    public void SIGTERM_during_a_round_keeps_the_round_s_save_and_the_play_time()
    {
        using var tmp = Repo.Temp("tq-faults-term");
        var dir = tmp.Path;
        Seed(dir);
        var o = Play("SIGTERM during a round", dir, end: "SIGTERM");
        Assert.DoesNotContain(o.Lines, l => !l.StartsWith("storage note", StringComparison.Ordinal));
        Assert.Equal("cuo_level=40 level=12 level_find=3 level_picture=8 starNumber=5", o.After);
        var days = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "playtime.json")))!["days"]!.AsObject();
        // The seeded day and today: storing the new play time must not drop the earlier day.
        Assert.Equal(2, days.Count);
        // The game stays up at least 5.5 s after its window appears, so more than 3 s leaves room
        // for loading time that is not counted.
        Assert.True(days[DateTime.Now.ToString("yyyy-MM-dd")]!.GetValue<double>() > 3);
    }

    [SkippableTheory]
    [InlineData("exit-after")]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    [InlineData("close")]
    [InlineData("Escape")]
    public void A_20_second_run_stores_about_20_seconds_of_play_for_today(string end)
    {
        using var tmp = Repo.Temp("tq-faults-clock");
        var dir = tmp.Path;
        var today = DateTime.Now.ToString("yyyy-MM-dd");
        using var run = bench.Start(dir, null, end == "exit-after" ? new[] { "--exit-after", "20" } : Array.Empty<string>());
        var started = Stopwatch.StartNew();
        run.WaitForWindow();
        double ended = 0;
        if (end != "exit-after")
        {
            // Time already spent waiting for the window is subtracted, so the request to end comes
            // about 20 s after the start, as with `--exit-after 20`.
            Thread.Sleep(TimeSpan.FromSeconds(20) - started.Elapsed);
            var asked = Stopwatch.StartNew();
            if (end == "close") run.CloseWindow();
            else if (end == "Escape")
            {
                // On the menu Escape asks whether to leave; 退出 ends the run.
                run.Key("Escape");
                Thread.Sleep(800);
                // Taken once the question is open, because `Click` finds the button's position in
                // this dump.
                using var dump = run.Dump(dir);
                // Starts the count again so that the pause and the dump are not measured as
                // closing time.
                asked.Restart();
                run.Click(dump, "/Exit/Frame/panel/btn_yes");
            }
            else run.Signal(end[3..]);
            // Only 10 s are allowed, as the game has already been asked to end; the `exit-after`
            // branch waits longer because its whole run still lies ahead.
            Assert.Equal(0, run.WaitForExit(10));
            ended = asked.Elapsed.TotalSeconds;
        }
        else Assert.Equal(0, run.WaitForExit(60));
        var seconds = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "playtime.json")))!["days"]![today]!.GetValue<double>();
        var exitLine = run.Lines.LastOrDefault(l => l.StartsWith("exit after ", StringComparison.Ordinal));
        output.WriteLine($"== ended by {end}: exit status 0, {seconds:0.0} s of play stored for {today}" + (end == "exit-after" ? "" : $", {ended:0.00} s after the {(end == "close" ? "close message" : end == "Escape" ? "click on 退出" : end)}") + $"; the game's last line: {exitLine}");
        // The clock runs from the loading stage on: the window's first second or two are not play.
        Assert.InRange(seconds, 16, 21);
    }
}

/// <summary>
/// xUnit builds one bench for the collection and runs its tests one after another. That matters
/// because the runs share a display and `WaitForWindow` takes the first window with the game's
/// title.
/// </summary>
[CollectionDefinition(nameof(FaultBenchCollection))]
public sealed class FaultBenchCollection : ICollectionFixture<FaultBench>;
