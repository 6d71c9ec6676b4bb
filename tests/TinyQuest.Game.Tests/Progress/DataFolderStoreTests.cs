/*
 * Boots the whole game on a temporary data folder where a file is spoiled or a folder stands in
 * its place, then checks what is kept, logged and written. Boot resets the static state, starts
 * the game and runs it to the menu, so a fault meant for loading must be on disk before that call.
 * CharBook.Shared and PlayClock.Running are static and are read while the game runs. Closing the
 * using block ends the run and writes pending data, so the saved files are read only after it.
 */
using System.Text.Json.Nodes;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Game.Tests.Progress;

/// <summary>The character book and the play clock over a data folder whose files are spoiled or in the way.</summary>
public sealed class DataFolderStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no two tests share a folder.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "tq-datafolder-" + Guid.NewGuid().ToString("N"));

    public DataFolderStoreTests() => Directory.CreateDirectory(data);

    HeadlessGame Boot()
    {
        GameStatics.Reset();
        var g = new HeadlessGame(new HeadlessOptions
        {
            AssetsRoot = GameHarness.Assets, DataDir = data, Host = GameHarness.DefaultHost(),
            ScriptAssemblies = new[] { typeof(Settings).Assembly },
        });
        g.Boot("Loading");
        Assert.True(g.RunUntil(() => g.Engine.CurrentStage == "Menu", 5), "the menu did not open");
        return g;
    }

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why those calls are written out in
    /// full.
    /// </summary>
    string File(string name) => Path.Combine(data, name);

    static LearnItem Item(string c) => new(c, c, 0, LearnKind.Met, null, false);

    [Fact]
    public void A_run_under_half_a_minute_stores_its_play_time_when_it_ends()
    {
        float played;
        using (var g = Boot())
        {
            g.Seconds(12);
            // Engine time includes the boot, so it is more than the 12 seconds run here; the upper
            // bound of 20 leaves room for the boot's limit of 5.
            played = g.Engine.Time;
        }
        Assert.InRange(played, 12, 20);
        var today = DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var seconds = JsonNode.Parse(System.IO.File.ReadAllText(File(PlayClock.FileName)))!["days"]![today]!.GetValue<double>();
        Assert.InRange(seconds, played - 0.2, played + 0.1);
    }

    [Theory]
    // A folder in the book's place, and a book spoiled in one entry only.
    [InlineData("folder")]
    [InlineData("one bad entry")]
    public void A_book_that_cannot_be_read_whole_keeps_what_it_can_and_the_run_goes_on(string fault)
    {
        // In the spoiled book only the middle entry is wrong: its n is text where its neighbours
        // have a number.
        if (fault == "folder") Directory.CreateDirectory(File(CharBook.FileName));
        else System.IO.File.WriteAllText(File(CharBook.FileName),
            """{"version":2,"rounds":3,"chars":[{"c":"春","n":2},{"c":"晓","n":"many"},{"c":"鸟","n":1}]}""");

        using (var g = Boot())
        {
            // The loading stage went on to start the clock, and the book takes a won round.
            Assert.NotNull(PlayClock.Running);
            CharBook.Shared.AddRound(new[] { Item("山") });
            Assert.Equal(0, g.Engine.ErrorCount);
            if (fault == "folder")
            {
                Assert.Contains(g.Log.Lines, l => l.StartsWith("charbook: '", StringComparison.Ordinal) && l.Contains("cannot be read (it is a folder, not a file); it is left as it is", StringComparison.Ordinal));
                Assert.True(g.Engine.Storage.Has(StorageFault.Unreadable));
                Assert.Equal(1, CharBook.Shared.Count);
            }
            else
            {
                Assert.Contains(g.Log.Lines, l => l.EndsWith("1 entry does not read (a value of the wrong type); only it is dropped, the rest is kept", StringComparison.Ordinal));
                // Two readable entries plus the round's new one make 3; in the folder case nothing
                // was loaded, so the new one is alone.
                Assert.Equal(3, CharBook.Shared.Count);
                Assert.Null(CharBook.Shared.Get("晓"));
            }
        }
        if (fault == "folder") Assert.True(Directory.Exists(File(CharBook.FileName)));
        // Neither fault counts as a corrupt book, so no copy is set aside, not even by the end of
        // the run.
        Assert.Empty(Directory.GetFiles(data, CharBook.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_round_whose_book_save_failed_is_saved_when_the_run_ends()
    {
        using (var g = Boot())
        {
            // A folder takes the book's name while the game runs: the round's save cannot replace it.
            Directory.CreateDirectory(Path.Combine(File(CharBook.FileName), "in the way"));
            CharBook.Shared.AddRound(new[] { Item("山") });
            Assert.Contains(g.Log.Lines, l => l.StartsWith($"charbook: cannot save '{File(CharBook.FileName)}' (it is a folder, not a file)", StringComparison.Ordinal));
            // The way must be clear before the block closes, because the save at the end of the
            // run is the one that has to succeed.
            Directory.Delete(File(CharBook.FileName), true);
        }
        var chars = JsonNode.Parse(System.IO.File.ReadAllText(File(CharBook.FileName)))!["chars"]!.AsArray();
        Assert.Equal("山", Assert.Single(chars)!["c"]!.GetValue<string>());
    }

    [Fact]
    public void A_spoiled_play_clock_is_kept_aside_and_a_day_of_the_wrong_type_drops_alone()
    {
        // Two of the three days drop: one has text for its seconds, the other has a key that is
        // not a date.
        System.IO.File.WriteAllText(File(PlayClock.FileName), """{"days":{"2026-12-30":600,"2026-12-31":"long","nonsense":5}}""");
        using (var g = Boot())
        {
            Assert.Contains(g.Log.Lines, l => l.EndsWith("2 days do not read (not a number of seconds); only they are dropped", StringComparison.Ordinal));
            Assert.Equal(600, PlayClock.Running!.SecondsOn(new DateTime(2026, 12, 30)));
        }

        // This text breaks off inside the JSON, so no day can be read and the whole file is set
        // aside. It is written after the first run has closed, since that run's end could write
        // the clock file too.
        System.IO.File.WriteAllText(File(PlayClock.FileName), "{\"days\":{\"2026-12-30\":6");
        using (var g = Boot())
        {
            var aside = Assert.Single(Directory.GetFiles(data, PlayClock.FileName + ".corrupt-*"));
            Assert.Contains(g.Log.Lines, l => l.Contains($"is corrupt", StringComparison.Ordinal) && l.Contains($"kept aside as '{Path.GetFileName(aside)}', counting from now", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_fault_that_cost_the_child_something_is_told_once_on_the_menu()
    {
        Directory.CreateDirectory(File("prefs.json"));
        using var g = Boot();
        g.Frames(2);
        Assert.Equal("旧进度读不出来，这次的先记着", g.Get("toast").Find("label")?.GetComponent<Label>()?.Text);
        // Back on the menu later in the run: not again.
        g.Engine.LoadStage("Main");
        g.Frames(2);
        g.Engine.LoadStage("Menu");
        g.Frames(2);
        Assert.Null(g.Find("toast"));
        // The log covers the whole run, so a single line shows that the note was not given again
        // on the second visit.
        Assert.Single(g.Log.Lines, l => l.StartsWith("storage note on the menu: ", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        GameStatics.Reset();
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // already passed.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
