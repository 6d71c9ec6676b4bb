/*
 * Runs CharBook's review rules day by day, without a game or a screen. Calendar holds the book and
 * the day it believes in; Met and Wrong feed it rounds, while RecordReview and RecordTrace move
 * its characters between boxes. A due day is counted from Today at the moment of recording, so
 * each test sets the day before it records. Queries such as DueCount and ReviewRound take their
 * day as an argument and can look ahead or back without turning the calendar. The last test gives
 * the book a file and reads it back.
 */
using TinyQuest.Platform;

namespace TinyQuest.Game.Tests.Learn;

/// <summary>The book's review boxes over simulated days: what moves a character up or down, what is due, in which order.</summary>
public class ReviewScheduleTests
{
    static readonly DateTime Day0 = new(2026, 12, 1);

    /// <summary>A book in memory whose calendar the test turns.</summary>
    sealed class Calendar
    {
        public DateTime Today = Day0;
        public readonly CharBook Book;
        /// <summary>
        /// The book gets a function that reads the field at each call, so assigning Today is enough
        /// to move its clock. Without a path nothing is kept on disk.
        /// </summary>
        public Calendar(string? path = null) { Book = new CharBook(path, new DebugLog { Console = false }) { Today = () => Today }; }
        public void After(int days) => Today = Today.AddDays(days);
        public void Met(params string[] chars) => Book.AddRound(chars.Select(c => new LearnItem(c, c, 0)).ToList());
        /// <summary>
        /// A round of one character marked as mistaken, the same way a slip in a game reaches the
        /// book.
        /// </summary>
        public void Wrong(string ch) => Book.AddRound(new List<LearnItem> { new(ch, ch, 0, Mistaken: true) });
        public (int Box, DateTime Due) Of(string ch) { var e = Book.Get(ch)!; return (e.Box, e.Due); }
    }

    [Fact]
    public void Right_reviews_climb_one_box_at_a_time_and_wait_longer_each_time()
    {
        var c = new Calendar();
        c.Met("大");
        Assert.Equal((1, Day0.AddDays(1)), c.Of("大"));
        Assert.Equal(0, c.Book.DueCount(c.Today));

        // Box n waits 1, 2, 4, 7, 15 days; the top box stays the top box.
        var waits = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // Jumps to the exact due day, so the two counts below pin the edge: due on that day,
            // not on the day before.
            c.Today = c.Of("大").Due;
            Assert.Equal(1, c.Book.DueCount(c.Today));
            Assert.Equal(0, c.Book.DueCount(c.Today.AddDays(-1)));
            var before = c.Today;
            c.Book.RecordReview("大", right: true);
            waits.Add((c.Of("大").Due - before).Days);
        }
        // The first right answer leads from box 1 to box 2 and so waits 2 days. The fourth reaches
        // box 5 with 15 days, and the last two stay there.
        Assert.Equal(new[] { 2, 4, 7, 15, 15, 15 }, waits);
        Assert.Equal(CharBook.TopBox, c.Of("大").Box);
        Assert.Equal(0, c.Book.Get("大")!.Mistakes);
    }

    [Fact]
    public void A_wrong_review_a_mistake_in_a_game_and_a_hinted_trace_each_send_it_back_to_box_one()
    {
        var c = new Calendar();
        c.Met("色", "包", "己");
        foreach (var ch in new[] { "色", "包", "己" })
        {
            // Right on day 1 means box 2 and due on day 3; right again on day 3 means box 3 and
            // due on day 7.
            c.Today = Day0.AddDays(1); c.Book.RecordReview(ch, true);
            c.Today = Day0.AddDays(3); c.Book.RecordReview(ch, true);
            Assert.Equal(3, c.Of(ch).Box);
        }
        c.Today = Day0.AddDays(7);
        c.Book.RecordReview("色", right: false);
        c.Wrong("包");
        // One hint is enough to send 己 back, the same as a wrong answer.
        c.Book.RecordTrace("己", strokes: 3, rightFirstTime: 2, hintsUsed: 1);
        foreach (var ch in new[] { "色", "包", "己" })
        {
            // All three were recorded on day 7, and box 1 waits one day, hence day 8.
            Assert.Equal((1, Day0.AddDays(8)), c.Of(ch));
            Assert.Equal(1, c.Book.Get(ch)!.Mistakes);
        }
        // A trace without hints, even with a miss, moves nothing and marks nothing.
        c.Book.RecordTrace("色", 6, 5, 0);
        c.Book.RecordTrace("色", 6, 6, 0);
        var e = c.Book.Get("色")!;
        // The box and the single mistake are left from the wrong review. Both traces are counted,
        // but just the one with 6 of 6 is clean.
        Assert.Equal((1, 1, 2, 1, 0), (e.Box, e.Mistakes, e.Traces, e.TracesClean, e.TracesHinted));
        Assert.Equal((6, 6, 0), e.LastTrace);
    }

    [Fact]
    public void A_round_takes_at_most_eight_due_characters_the_most_mistaken_first()
    {
        var c = new Calendar();
        var chars = "一二三四五六七八九十".Select(ch => ch.ToString()).ToArray();
        c.Met(chars);
        // 五 wrong three times, 九 twice, 二 once; 十 was met later and is due a day later.
        for (int i = 0; i < 3; i++) c.Wrong("五");
        c.Wrong("九"); c.Wrong("九");
        c.Wrong("二");
        c.After(1);
        // Answered on day 1, 十 moves to box 2 and is due on day 3, which keeps it out of the round
        // for day 1.
        c.Book.RecordReview("十", true);
        // The calendar goes back so that 人 is met on day 0 and falls due on day 1 with the others.
        c.Today = Day0;
        c.Met("人");

        c.Today = Day0.AddDays(1);
        // Nine of the first ten, without 十, and 人.
        Assert.Equal(10, c.Book.DueCount(c.Today));
        var round = c.Book.ReviewRound(c.Today).Select(e => e.Char).ToList();
        Assert.Equal(CharBook.RoundSize, round.Count);
        Assert.Equal(new[] { "五", "九", "二" }, round.Take(3));
        Assert.DoesNotContain("十", round);
        Assert.Equal(round.Count, round.Distinct().Count());

        // The eight answered move to box 2, which leaves two for a second, shorter round on the
        // same day.
        foreach (var ch in round) c.Book.RecordReview(ch, true);
        Assert.Equal(2, c.Book.DueCount(c.Today));
        foreach (var e in c.Book.ReviewRound(c.Today)) c.Book.RecordReview(e.Char, true);
        Assert.Equal(0, c.Book.DueCount(c.Today));
        Assert.Empty(c.Book.ReviewRound(c.Today));
        // Everything now waits in box 2, until day 3.
        Assert.Equal(Day0.AddDays(3), c.Book.NextDue(c.Today));
        Assert.Equal(0, c.Book.DueCount(Day0.AddDays(2)));
        // The ten answered here and 十, which was already waiting for that day.
        Assert.Equal(11, c.Book.DueCount(Day0.AddDays(3)));
    }

    [Fact]
    public void Learned_this_week_is_what_reached_box_three_in_the_last_seven_days_and_stayed()
    {
        var c = new Calendar();
        c.Met("山", "水", "火");
        // Two right answers two days apart take a character from box 1 to box 3, so it counts as
        // learned on from + 2.
        void Climb(string ch, DateTime from) { c.Today = from; c.Book.RecordReview(ch, true); c.Today = from.AddDays(2); c.Book.RecordReview(ch, true); }
        Climb("山", Day0.AddDays(1));   // box 3 on day 3
        Climb("水", Day0.AddDays(6));   // box 3 on day 8
        Climb("火", Day0.AddDays(6));
        c.Today = Day0.AddDays(9);
        c.Book.RecordReview("火", false); // fell back
        // The latest learned comes first: 水 on day 8, then 山 on day 3. 火 reached box 3 too, but
        // its wrong answer took it off the list.
        Assert.Equal(new[] { "水", "山" }, c.Book.LearnedThisWeek(Day0.AddDays(9)).Select(e => e.Char));
        // The week counts today and the six days before it: day 3 is still inside on day 9 and
        // outside on day 10. In the same way 水, from day 8, lasts through day 14.
        Assert.Equal(new[] { "水" }, c.Book.LearnedThisWeek(Day0.AddDays(10)).Select(e => e.Char));
        Assert.Equal(new[] { "水" }, c.Book.LearnedThisWeek(Day0.AddDays(14)).Select(e => e.Char));
        Assert.Empty(c.Book.LearnedThisWeek(Day0.AddDays(15)));
    }

    [Fact]
    public void The_boxes_and_traces_survive_the_file_and_a_file_without_them_is_due_at_once()
    {
        // A fresh folder for each run, removed in the finally block even when a check fails.
        var dir = Path.Combine(Path.GetTempPath(), "tq-review-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, CharBook.FileName);
            var c = new Calendar(file);
            c.Met("月", "日");
            c.Wrong("日"); c.Wrong("日");
            c.After(1);
            // Right on days 1 and 3 brings 月 to box 3, so LearnedOn has a value to survive the
            // file as well.
            c.Book.RecordReview("月", true); c.After(2); c.Book.RecordReview("月", true);
            c.Book.RecordTrace("日", 4, 4, 0);
            // Nothing is saved explicitly before this second book opens the file, so the changes
            // must have been written as they were recorded.
            var again = new CharBook(file, new DebugLog { Console = false });
            foreach (var ch in new[] { "月", "日" })
            {
                var (a, b) = (c.Book.Get(ch)!, again.Get(ch)!);
                Assert.Equal((a.Count, a.Mistakes, a.Box, a.Due, a.LearnedOn, a.Traces, a.TracesClean, a.LastTrace),
                             (b.Count, b.Mistakes, b.Box, b.Due, b.LearnedOn, b.Traces, b.TracesClean, b.LastTrace));
            }

            // The first version of the file: a bool for mistaken, no boxes, no days.
            File.WriteAllText(file, """{"version":1,"rounds":2,"chars":[{"c":"包","n":2,"m":true,"last":10000,"row":"书包","i":1,"kind":"Met"},{"c":"书","n":1,"m":false,"last":9999}]}""");
            var old = new CharBook(file, new DebugLog { Console = false });
            // The old true becomes one mistake, and a missing box and day read as box 1, already
            // due.
            Assert.Equal((2, 1, 1, true), (old.Get("包")!.Count, old.Get("包")!.Mistakes, old.Get("包")!.Box, old.Get("包")!.IsDue(Day0)));
            // 书 has no row, index or kind in the file and is still loaded; 包 comes first for its
            // mistake.
            Assert.Equal(new[] { "包", "书" }, old.ReviewRound(Day0).Select(e => e.Char));
        }
        finally { Directory.Delete(dir, true); }
    }
}
