/*
 * Drives the hub's character book, review round and parents' page from outside: the tests seed the
 * shared CharBook and the running PlayClock, tap the hub's buttons, then read the view components
 * and label texts. OnHub boots a harness to the Main stage first, and data is seeded before the
 * page that shows it is opened. Tests of the opened parents' page pass in a GateHost, which stores
 * the question so that the test decides when it is passed. Replacing the clock's Today function
 * places rounds, reviews and play time on chosen days.
 */
using TinyQuest.Platform;

namespace TinyQuest.Game.Tests.Learn;

/// <summary>The hub's 我的字本 and 给家长 pages, driven through the real hit test.</summary>
public class HubBookAndParentsTests
{
    const string Hub = "Canvas/Main";

    /// <summary>A host with a grown-up gate that holds the question until the test answers it.</summary>
    sealed class GateHost(RecordingHost inner) : IHostActivity, IGrownUpGate
    {
        /// <summary>
        /// Questions in the order they were asked, each with the action a pass has to run; nothing
        /// here runs that action until the test calls Passed itself.
        /// </summary>
        public List<(string What, Action Passed)> Asked { get; } = new();
        public object? Call(string method, object?[] args) => inner.Call(method, args);
        public void AskGrownUp(string what, Action onPassed) => Asked.Add((what, onPassed));
    }

    /// <summary>
    /// The factory is given the harness's RecordingHost, so a lambda such as r =&gt; gate = new
    /// GateHost(r) both wraps that host and hands the wrapper to the test. Tests that read files
    /// from DataDir set persist. The caller disposes the harness.
    /// </summary>
    static GameHarness OnHub(Func<RecordingHost, IHostActivity>? activity = null, bool persist = false)
    {
        var h = new GameHarness(activity: activity, persistPrefs: persist);
        h.BootTo("Main");
        return h;
    }

    /// <summary>
    /// The character serves as its own context, so its index there is 0. Elsewhere the index points
    /// into a longer text: 包 is at 1 in 书包.
    /// </summary>
    static List<LearnItem> Round(params string[] chars) => chars.Select(c => new LearnItem(c, c, 0)).ToList();

    [Fact]
    public void The_book_lists_the_newest_first_a_page_at_a_time_and_a_tap_opens_the_card()
    {
        using var h = OnHub();
        var book = CharBook.Shared;
        // 30 rounds of one character each, then 大 again with a mistake: 31 entries, 大 on top.
        var chars = ReadingData.Shared.StrokeCharacters.Take(30).ToList();
        foreach (var c in chars) book.AddRound(Round(c));
        book.AddRound(new List<LearnItem> { new("大", "大", 0, Mistaken: true) });

        h.Game.Tap(Hub + "/btn_book");
        var view = h.Game.Get(Hub + "/char_book").GetComponent<CharBookView>()!;
        Assert.True(view.IsOpen);
        // 大 may already be among the thirty characters taken from the data. Then the last round
        // only moves it to the top and the total stays 30; otherwise it is the 31st entry.
        int total = chars.Contains("大") ? 30 : 31;
        Assert.Equal(2, view.PageCount);
        Assert.Equal(CharBookView.PerPage, view.ShownChars.Count());
        Assert.Equal("大", view.ShownChars.First());
        Assert.Equal("易错", h.Game.Text(Hub + "/char_book/panel/tile0/mark"));
        // After 大 come the thirty characters in reverse order of adding. 大 is filtered out because
        // it already holds the first tile, which leaves PerPage - 1 places.
        Assert.Equal(chars.AsEnumerable().Reverse().Where(c => c != "大").Take(CharBookView.PerPage - 1), view.ShownChars.Skip(1));

        h.Game.Tap(Hub + "/char_book/panel/btn_next");
        Assert.Equal(total - CharBookView.PerPage, view.ShownChars.Count());
        Assert.False(h.Game.Get(Hub + "/char_book/panel/btn_next").ActiveSelf);

        // The last tile of the last page is the oldest entry, so this also proves that a tap after
        // paging opens the character now shown there and not the one from page one.
        var last = view.ShownChars.Last();
        h.Game.Tap(view.TileOf(last));
        var card = h.Game.Get(Hub + "/learn_card").GetComponent<LearnCard>()!;
        Assert.True(card.IsOpen);
        Assert.Equal(last, card.CharText);
        card.CloseAll();
        Assert.True(view.IsOpen, "closing the card returns to the book");
    }

    [Fact]
    public void The_back_key_closes_the_card_then_the_book_then_leaves_the_hub()
    {
        using var h = OnHub();
        CharBook.Shared.AddRound(Round("大"));
        h.Game.Tap(Hub + "/btn_book");
        var view = h.Game.Get(Hub + "/char_book").GetComponent<CharBookView>()!;
        h.Game.Tap(view.TileOf("大"));
        var card = h.Game.Get(Hub + "/learn_card").GetComponent<LearnCard>()!;

        h.Game.Press(Key.Escape);
        Assert.False(card.IsOpen);
        Assert.True(view.IsOpen);
        Assert.Equal("Main", h.Engine.CurrentStage);
        h.Game.Press(Key.Escape);
        Assert.False(view.IsOpen);
        Assert.Equal("Main", h.Engine.CurrentStage);
        h.Game.Press(Key.Escape);
        // The stage is read only after two more frames, which give the change of stage time to
        // happen.
        h.Game.Frames(2);
        Assert.Equal("Menu", h.Engine.CurrentStage);
    }

    [Fact]
    public void An_empty_book_says_how_to_fill_it()
    {
        using var h = OnHub();
        h.Game.Tap(Hub + "/btn_book");
        var view = h.Game.Get(Hub + "/char_book").GetComponent<CharBookView>()!;
        Assert.Empty(view.ShownChars);
        Assert.StartsWith("还没有字", h.Game.Text(Hub + "/char_book/panel/empty"));
    }

    [Fact]
    public void The_parents_page_opens_only_after_the_grown_up_gate_and_tells_the_progress()
    {
        GateHost? gate = null;
        // gate is filled in while the harness is being built; the later gate! relies on the
        // factory having run by then.
        using var h = OnHub(r => gate = new GateHost(r));
        var prefs = h.Engine.Prefs;
        // The five values all differ, so a line of the page that read another game's key would
        // show a wrong number.
        prefs.SetInt("cuo_level", 12); prefs.SetInt("level_find", 3); prefs.SetInt("level_picture", 5); prefs.SetInt("level", 7); prefs.SetInt("starNumber", 2);
        CharBook.Shared.AddRound(new List<LearnItem> { new("大", "大", 0, Mistaken: true), new("小", "小", 0), new("人", "人", 0) });
        var clock = PlayClock.Running!;
        var today = new DateTime(2026, 12, 23);
        clock.Today = () => today;
        // 310 seconds are shown as 5 minutes. Frames run later in the test count on today too, and
        // the few they add do not reach the next minute.
        clock.Add(5 * 60 + 10);
        clock.Today = () => today.AddDays(-2);
        clock.Add(10 * 60);
        clock.Today = () => today.AddDays(-7); // a week ago: not in the last seven days
        clock.Add(30 * 60);
        clock.Today = () => today;

        h.Game.Tap(Hub + "/btn_parents");
        // The tap alone must not even create the page: until the gate is passed there is no
        // parents node, only one stored question.
        Assert.Null(h.Game.Find(Hub + "/parents"));
        Assert.Equal("打开家长页面", Assert.Single(gate!.Asked).What);

        gate.Asked[0].Passed();
        h.Game.Frame();
        var page = h.Game.Get(Hub + "/parents").GetComponent<ParentsView>()!;
        Assert.Equal(new[]
        {
            "找错别字：过了 12 关", "找不同：过了 3 关", "看图找不同：过了 5 关", "找出不同字：过了 7 关", "识字大赛：2 颗星星",
            "见过的字：3 个，其中 1 个出过错", "本周学会：0 个", "今天玩了 5 分钟", "最近七天一共 15 分钟",
        }, page.Lines);
        // The oldest day comes first: index 6 is today with 5 minutes, index 4 is two days ago
        // with 10. Index 0 is six days ago, so the 30 minutes of seven days ago fall just outside
        // and the total is 15.
        Assert.Equal(new[] { 0, 0, 0, 0, 10, 0, 5 }, clock.MinutesLastWeek());
        h.Game.Tap(Hub + "/parents/panel/btn_close");
        Assert.False(page.IsOpen);
    }

    [Fact]
    public void The_parents_page_tells_each_characters_meetings_mistakes_traces_and_box_and_what_was_learned_this_week()
    {
        GateHost? gate = null;
        using var h = OnHub(r => gate = new GateHost(r));
        var today = new DateTime(2026, 12, 23);
        // The clock goes back ten days before the rounds are booked, so meeting these characters
        // lies outside the last week and only the reviews below can bring one into it.
        PlayClock.Running!.Today = () => today.AddDays(-10);
        var book = CharBook.Shared;
        book.AddRound(new List<LearnItem> { new("包", "书包", 1, Mistaken: true), new("山", "山", 0), new("水", "水", 0) });
        book.AddRound(new List<LearnItem> { new("包", "书包", 1, Mistaken: true), new("山", "山", 0) });
        // This trace is counted after the slash in 包's row and brings its mistakes to 3, on top of
        // the two mistaken rounds. The two traces of 山 are counted before the slash and add no
        // mistake.
        book.RecordTrace("包", 5, 3, 1);
        book.RecordTrace("山", 3, 3, 0);
        book.RecordTrace("山", 3, 3, 0);
        // 水 reached box 3 nine days ago, 山 three days ago.
        void Climb(string ch, int daysAgo) { PlayClock.Running!.Today = () => today.AddDays(-daysAgo - 2); book.RecordReview(ch, true); PlayClock.Running!.Today = () => today.AddDays(-daysAgo); book.RecordReview(ch, true); }
        // Each Climb answers right twice, two days apart, and the second answer brings the
        // character to box 3. 水 is answered 11 and 9 days ago, 山 5 and 3 days ago, so only 山
        // counts as learned this week.
        Climb("水", 9);
        Climb("山", 3);
        // Climb leaves the clock on its last review day, so it must return to today before the
        // page works out what belongs to this week.
        PlayClock.Running!.Today = () => today;

        h.Game.Tap(Hub + "/btn_parents");
        gate!.Asked[0].Passed();
        h.Game.Frame();
        var page = h.Game.Get(Hub + "/parents").GetComponent<ParentsView>()!;
        Assert.Contains("见过的字：3 个，其中 1 个出过错", page.Lines);
        Assert.Contains("本周学会：1 个　山", page.Lines);

        h.Game.Tap(Hub + "/parents/panel/btn_chars");
        Assert.True(page.ShowsChars);
        // The columns are the character, its meetings, its mistakes, its traces and its box; 没写过
        // stands in for the trace counts when none was recorded.
        Assert.Equal(new[]
        {
            new[] { "包", "2 次", "3 次", "0／1", "第1盒" },
            new[] { "山", "2 次", "0 次", "2／0", "第3盒" },
            new[] { "水", "1 次", "0 次", "没写过", "第3盒" },
        }, page.CharLines);
        h.Game.Press(Key.Escape);
        Assert.False(page.ShowsChars);
        Assert.True(page.IsOpen);
        h.Game.Press(Key.Escape);
        Assert.False(page.IsOpen);
    }

    [Fact]
    public void Every_text_of_the_book_the_review_and_the_parents_pages_is_24_px_or_more_on_the_phone()
    {
        GateHost? gate = null;
        using var h = OnHub(r => gate = new GateHost(r));
        var book = CharBook.Shared;
        book.AddRound(new List<LearnItem> { new("包", "书包", 1, Mistaken: true), new("色", "远看山有色，", 4) });
        book.RecordTrace("包", 5, 4, 0);
        // The clock moves on a day after the round is booked, so the review opened below deals
        // with characters met the day before.
        PlayClock.Running!.Today = () => DateTime.Now.Date.AddDays(1);
        // The harness's screen is 540 × 960: the 720 × 1280 design is shown at three quarters.
        var small = new List<string>();
        void Check(string root)
        {
            // Sizes are in design units: 32 × 0.75 is exactly 24 and passes, 31 gives 23.25 and is
            // listed. Hits are collected rather than asserted one by one, so a failure names every
            // label that is too small.
            foreach (var n in Walk(h.Game.Get(root)).Where(n => n.ActiveInHierarchy))
                if (n.GetComponent<Label>() is { } l && l.Text.Length > 0 && l.FontSize * 0.75f < 24) small.Add($"{n.Path} '{l.Text}' {l.FontSize}");
        }
        h.Game.Tap(Hub + "/btn_book");
        Check(Hub + "/char_book");
        h.Game.Press(Key.Escape);
        h.Game.Tap(Hub + "/btn_review");
        // Both questions (one by reading, one by the gap in its row), answered wrongly, and the end of the round.
        var review = h.Game.Get(Hub + "/review").GetComponent<ReviewView>()!;
        // The lambda plays the round as a side effect, and ToList runs it exactly once per
        // question. Ask is read before Next, which moves the review on to another question.
        Assert.Equal(new[] { ReviewAsk.LookAlike, ReviewAsk.Gap }, Enumerable.Range(0, 2).Select(_ =>
        {
            Check(Hub + "/review");
            var ask = review.Question!.Ask;
            // The choice after the right one, wrapping round at the end, is wrong whenever there
            // are two or more: with three choices and the right one at 2, it picks 0.
            review.Answer((review.Question!.RightChoice + 1) % review.Question.Choices.Count);
            Check(Hub + "/review");
            review.Next();
            return ask;
        }).ToList());
        Assert.True(review.ShowsDone);
        Check(Hub + "/review");
        h.Game.Press(Key.Escape);
        h.Game.Tap(Hub + "/btn_parents");
        gate!.Asked[0].Passed();
        h.Game.Frame();
        Check(Hub + "/parents");
        h.Game.Tap(Hub + "/parents/panel/btn_chars");
        Check(Hub + "/parents");
        Assert.Empty(small);
    }

    /// <summary>
    /// Yields the node itself and then each child's subtree, depth first. It does not filter, so
    /// Check drops the nodes that are not active.
    /// </summary>
    static IEnumerable<Node> Walk(Node n) => new[] { n }.Concat(n.Children.SelectMany(Walk));

    [Fact]
    public void Without_a_gate_the_parents_page_stays_closed()
    {
        using var h = OnHub();
        // With the default host the tap must fail closed: no page node appears, and the log line
        // is the only trace of the refusal.
        h.Game.Tap(Hub + "/btn_parents");
        Assert.Null(h.Game.Find(Hub + "/parents"));
        Assert.Contains(h.Game.Log.Lines, l => l.Contains("no grown-up gate", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_time_is_counted_kept_in_its_file_and_cleared_with_the_progress()
    {
        using var h = OnHub(persist: true);
        var clock = PlayClock.Running!;
        // Booting has already counted some frames on today, so only the difference over the three
        // seconds is compared.
        double before = clock.SecondsOn(DateTime.Now.Date);
        h.Game.Seconds(3);
        Assert.InRange(clock.SecondsOn(DateTime.Now.Date) - before, 2.9, 3.1);
        clock.Save();
        var file = Path.Combine(h.DataDir, PlayClock.FileName);
        Assert.Contains(DateTime.Now.ToString("yyyy-MM-dd"), File.ReadAllText(file));

        // Clearing the preferences must empty both the clock in memory and its file; no Save is
        // called in between.
        h.Engine.Prefs.DeleteAll();
        Assert.Equal(0, clock.SecondsOn(DateTime.Now.Date));
        Assert.DoesNotContain(DateTime.Now.ToString("yyyy-MM-dd"), File.ReadAllText(file));
    }
    [Fact]
    public void The_play_time_file_keeps_the_last_sixty_days_in_date_order()
    {
        using var h = OnHub(persist: true);
        var clock = PlayClock.Running!;
        // Today as the clock has it: the frames run so far counted on it already.
        var today = clock.Today();
        // Added newest first, so that the order in the file comes from sorting, not from adding.
        for (int ago = 0; ago < 62; ago++)
        {
            // The lambda reads the loop variable itself, so the date is right only because Add
            // runs in the same pass. After the loop the clock stands 62 days back, yet the newest
            // sixty days are the ones kept.
            clock.Today = () => today.AddDays(-ago);
            clock.Add(60 + ago);
        }
        clock.Save();

        var days = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(h.DataDir, PlayClock.FileName)))!["days"]!.AsObject();
        var expected = Enumerable.Range(0, 60).Reverse().Select(ago => today.AddDays(-ago).ToString("yyyy-MM-dd")).ToList();
        Assert.Equal(expected, days.Select(d => d.Key).ToList());
        // Each day got 60 seconds plus its age, which ties every value to its date. The oldest day
        // kept is 59 days ago, with 119 seconds; the days 60 and 61 back are dropped, from memory
        // as well.
        Assert.Equal(60 + 59, days[expected[0]]!.GetValue<double>());
        Assert.Equal(0, clock.SecondsOn(today.AddDays(-60)));
        Assert.Equal(60 + 59, clock.SecondsOn(today.AddDays(-59)));
    }
}
