/*
 * Drives the preference store through its file: a test sets values, saves, and then judges the
 * JSON on disk, the log and what a new Prefs on the same path reads back. Damage is graded. A file
 * that is no JSON object is set aside whole, a bad value costs only its own key, and a path that
 * cannot be read holds saving back until it can be. The last test leaves the in-process store and
 * kills a helper process in mid-save, carrying the last counter found on disk from round to round.
 */
using System.Diagnostics;
using System.Text.Json;

namespace TinyQuest.Platform.Tests;

public class PrefsTests
{
    static JsonElement ReadJson(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // The clone outlives the document, which is disposed on return; reading the document's own
        // root after that would throw.
        return doc.RootElement.Clone();
    }

    [Fact]
    public void Values_round_trip_through_prefs_json_in_its_file_format()
    {
        using var w = new TestWorld(persistPrefs: true);
        var p = w.Engine.Prefs;
        p.SetInt("cuo_level", 7);
        p.SetInt("negative", -3);
        p.SetFloat("volume", 0.1f);
        p.SetString("name", "小明 \"quoted\"\n");
        p.Save();

        var root = ReadJson(w.PrefsPath);
        // A sequence comparison, so it fixes the order of the tables as well as their names and
        // allows no fourth one.
        Assert.Equal(new[] { "ints", "floats", "strings" }, root.EnumerateObject().Select(o => o.Name));
        Assert.Equal(7, root.GetProperty("ints").GetProperty("cuo_level").GetInt32());
        Assert.Equal(0.1f, root.GetProperty("floats").GetProperty("volume").GetSingle());
        Assert.Equal("小明 \"quoted\"\n", root.GetProperty("strings").GetProperty("name").GetString());

        // A second store has nothing but the file to go by, so these values prove the load and not
        // the first store's memory.
        var back = new Prefs(w.PrefsPath, new DebugLog { Console = false });
        Assert.Equal(7, back.GetInt("cuo_level"));
        Assert.Equal(-3, back.GetInt("negative"));
        Assert.Equal(0.1f, back.GetFloat("volume"));
        Assert.Equal("小明 \"quoted\"\n", back.GetString("name"));
        // An absent key gives the caller's default, here 5, and an empty string where no default
        // is passed.
        Assert.Equal(5, back.GetInt("absent", 5));
        Assert.Equal("", back.GetString("absent"));
    }

    [Fact]
    public void Floats_that_json_cannot_spell_are_saved_and_read_back()
    {
        using var w = new TestWorld(persistPrefs: true);
        var p = w.Engine.Prefs;
        // JSON has no number for NaN or infinity. The plain int beside them shows that they do not
        // cost the rest of the file.
        p.SetFloat("nan", float.NaN);
        p.SetFloat("inf", float.PositiveInfinity);
        p.SetInt("level", 3);
        p.Save();
        var back = new Prefs(w.PrefsPath, new DebugLog { Console = false });
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, back.GetFloat("inf"));
        Assert.Equal(3, back.GetInt("level"));
    }

    [Fact]
    public void An_empty_store_writes_three_empty_tables()
    {
        using var w = new TestWorld(persistPrefs: true);
        // Nothing has been set, yet Save still writes the file, and each table is there as an
        // empty object.
        w.Engine.Prefs.Save();
        var root = ReadJson(w.PrefsPath);
        foreach (var table in new[] { "ints", "floats", "strings" })
            Assert.Empty(root.GetProperty(table).EnumerateObject());
    }

    /// <summary>
    /// A cut-off object, a file of no length, and three texts that are valid JSON but whose root is
    /// an array, null or a string. Parsing without an error is therefore not enough; the root must
    /// be an object.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"a\": 1")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("\"ints\"")]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        using var w = new TestWorld(prefsFile: content);
        var p = w.Engine.Prefs;
        // The cut-off case holds a readable "a": 1 before its end, and even that is not salvaged.
        Assert.False(p.HasKey("a"));
        Assert.False(File.Exists(w.PrefsPath));
        var aside = Assert.Single(Directory.GetFiles(w.DataDir, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(w.Engine.Log.Contains(Path.GetFileName(aside)), "the log does not name the kept file");

        // Setting the old file aside leaves the store usable: the next save creates prefs.json
        // anew.
        p.SetInt("a", 2);
        p.Save();
        Assert.Equal(2, ReadJson(w.PrefsPath).GetProperty("ints").GetProperty("a").GetInt32());
    }

    [Fact]
    public void A_value_of_the_wrong_type_or_out_of_range_drops_that_key_alone()
    {
        // 1e20 is beyond an int, 1.5 is not whole and 1e400 is beyond a float. The string "NaN" is
        // taken as a float while "very" is not, and the unknown table "later" does not stop the
        // load.
        const string content = """
            {"ints": {"cuo_level": "zero", "level": 7, "big": 1e20, "half": 1.5, "starNumber": 3},
             "floats": {"loud": "very", "volume": 0.5, "huge": 1e400, "nan": "NaN"},
             "strings": {"none": null, "name": "小明", "number": 3},
             "later": {"a": 1}}
            """;
        using var w = new TestWorld(prefsFile: content);
        var p = w.Engine.Prefs;

        Assert.Equal(7, p.GetInt("level"));
        Assert.Equal(3, p.GetInt("starNumber"));
        Assert.Equal(0.5f, p.GetFloat("volume"));
        Assert.True(float.IsNaN(p.GetFloat("nan")));
        Assert.Equal("小明", p.GetString("name"));
        // "number" holds 3 in the strings table: it is dropped, not turned into the text "3".
        foreach (var k in new[] { "cuo_level", "big", "half", "loud", "huge", "none", "number" }) Assert.False(p.HasKey(k), k);
        // One line names every dropped key; the file stays where it is and is not set aside.
        var line = Assert.Single(w.Engine.Log.Lines, l => l.StartsWith("prefs: ", StringComparison.Ordinal));
        foreach (var k in new[] { "\"ints\".\"cuo_level\" is \"zero\"", "\"big\"", "\"half\"", "\"loud\"", "\"huge\"", "\"none\" is null", "\"number\" is 3" })
            Assert.Contains(k, line);
        Assert.EndsWith("those values alone are dropped, the rest is kept", line);
        Assert.Empty(Directory.GetFiles(w.DataDir, "prefs.json.corrupt-*"));
        Assert.False(p.Blocked);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_written_over_and_joins_the_store_once_it_can_be()
    {
        using var w = new TestWorld(persistPrefs: true);
        w.Engine.Dispose();
        // File.Delete does nothing when the file is absent, so this works whether or not the
        // engine had written one.
        File.Delete(w.PrefsPath);
        // A folder in the file's place: it cannot be read, so the store keeps the run's values in memory.
        Directory.CreateDirectory(w.PrefsPath);
        var faults = new StorageFaults();
        var log = new DebugLog { Console = false };
        var p = new Prefs(w.PrefsPath, log, faults);
        Assert.True(p.Blocked);
        Assert.True(faults.Has(StorageFault.Unreadable));
        Assert.Contains(log.Lines, l => l.Contains("prefs.json' cannot be read (it is a folder, not a file); it is left as it is", StringComparison.Ordinal));

        p.SetInt("cuo_level", 41);
        p.Save();
        // The second save fails like the first; the single "not saved:" line checked below shows
        // that repeats are not logged again.
        p.Save();
        Assert.True(Directory.Exists(w.PrefsPath));
        // GetFiles skips folders, so the one standing at prefs.json does not count; a leftover
        // temporary or set-aside file with that prefix would.
        Assert.Empty(Directory.GetFiles(w.DataDir, "prefs.json*"));
        Assert.Single(log.Lines, l => l.Contains("not saved:", StringComparison.Ordinal));

        // Readable again at the next save point: its values join, the run's own change wins.
        Directory.Delete(w.PrefsPath);
        File.WriteAllText(w.PrefsPath, """{"ints": {"cuo_level": 40, "level": 9}}""");
        // This one call reads the file, merges it, writes the result and lifts the block. For
        // "cuo_level" the 41 set in memory beats the 40 on disk, while "level" is only on disk and
        // comes through as 9.
        p.Save();
        Assert.False(p.Blocked);
        var root = ReadJson(w.PrefsPath);
        Assert.Equal(41, root.GetProperty("ints").GetProperty("cuo_level").GetInt32());
        Assert.Equal(9, root.GetProperty("ints").GetProperty("level").GetInt32());
    }

    [Fact]
    public void A_change_is_saved_by_itself_after_a_short_while()
    {
        using var w = new TestWorld(persistPrefs: true);
        var p = w.Engine.Prefs;
        w.Game.Frame();
        p.SetInt("level", 3);
        Assert.True(p.Dirty);
        // No file after 0.5 s and a file after 1.2 s in all: the delay must end between these two,
        // counted in game time.
        w.Game.Seconds(0.5f);
        Assert.False(File.Exists(w.PrefsPath));
        w.Game.Seconds(0.7f);
        Assert.True(File.Exists(w.PrefsPath));
        Assert.False(p.Dirty);
        Assert.Equal(3, ReadJson(w.PrefsPath).GetProperty("ints").GetProperty("level").GetInt32());
        // Three idle seconds must add no save, so the timer may not keep writing once the store is
        // clean.
        int saves = p.SaveCount;
        w.Game.Seconds(3);
        Assert.Equal(saves, p.SaveCount);
    }

    static string HelperDll()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "PrefsKiller.dll");
        // Fails here with a clear message; otherwise a missing helper would only show as a
        // 30-second wait for "ready".
        Assert.True(File.Exists(dll), "PrefsKiller.dll is not beside the tests");
        return dll;
    }

    /// <summary>
    /// A process saving in a tight loop is killed (SIGKILL) at random moments, 30 times. After every kill the file must parse,
    /// hold a complete save (counter, check string and float agree), never go back before a save that had returned,
    /// and never vanish once it existed.
    /// </summary>
    [Fact]
    public void The_file_survives_being_killed_while_writing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tq-prefs-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "prefs.json");
        var dll = HelperDll();
        // The fixed seed repeats the sleep lengths, though the exact instant of each kill still
        // depends on the scheduler.
        var rnd = new Random(20240601);
        // The counter found after the latest round that left a file. It is what the next helper
        // must report as "ready", and the floor for the next counter; with no file yet the helper
        // reports 0.
        int onDisk = 0;
        bool existed = false;
        try
        {
            for (int round = 0; round < 30; round++)
            {
                // Written on the output reader's thread and read on the test's, hence the Volatile
                // calls. The number is stored before its event is set, so a woken waiter sees it.
                int confirmed = 0, ready = -1;
                using var ready_ = new ManualResetEventSlim();
                using var firstSave = new ManualResetEventSlim();
                var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
                { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add(dll);
                psi.ArgumentList.Add(path);
                using var child = Process.Start(psi)!;
                child.OutputDataReceived += (_, e) =>
                {
                    if (e.Data == null) return;
                    var parts = e.Data.Split(' ');
                    if (parts[0] == "ready") { Volatile.Write(ref ready, int.Parse(parts[1])); ready_.Set(); }
                    else if (parts[0] == "saved") { Volatile.Write(ref confirmed, int.Parse(parts[1])); firstSave.Set(); }
                };
                // The text is ignored but must still be read: a full error pipe would block the
                // child.
                child.ErrorDataReceived += (_, _) => { };
                child.BeginOutputReadLine();
                child.BeginErrorReadLine();
                Assert.True(ready_.Wait(TimeSpan.FromSeconds(30)), "the helper did not start");
                Assert.Equal(onDisk, Volatile.Read(ref ready));   // it reads back what the last round left

                // The first save of a fresh process is slow (code being compiled); kill somewhere in the fast loop after it.
                Assert.True(firstSave.Wait(TimeSpan.FromSeconds(30)), "the helper did not save");
                Thread.Sleep(rnd.Next(0, 25));
                child.Kill();
                child.WaitForExit();   // also drains its output

                if (!File.Exists(path))
                {
                    Assert.False(existed, $"round {round}: prefs.json vanished");
                    continue;
                }
                existed = true;
                var root = ReadJson(path);
                int counter = root.GetProperty("ints").GetProperty("counter").GetInt32();
                // All three values come from one counter: 7 needs "c7" and 3.5. A file mixing two
                // saves would fail here or on the next line.
                Assert.Equal("c" + counter, root.GetProperty("strings").GetProperty("check").GetString());
                Assert.Equal(counter / 2f, root.GetProperty("floats").GetProperty("half").GetSingle());
                // The file may be ahead of the report, since the kill can land after the write and
                // before its "saved" line. With 57 confirmed, 58 on disk passes and 56 fails.
                Assert.True(counter >= confirmed, $"round {round}: file holds {counter}, but {confirmed} had been saved");
                Assert.True(counter >= onDisk, $"round {round}: counter went back from {onDisk} to {counter}");
                onDisk = counter;
                // A set-aside file would mean that a helper had found broken JSON at its start,
                // even if later saves had hidden it.
                Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
            }
            // Rounds without a file skip the checks, so at least one must have left a file or the
            // test would prove nothing.
            Assert.True(existed);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
