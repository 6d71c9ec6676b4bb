/*
 * Plays the daily review from the hub's button to the closing panel, and checks the questions
 * behind it. Most tests start with OnHub, which boots the game and fixes its day, and then fill
 * CharBook.Shared with rounds of met or mistaken characters. Since a due day is counted from the
 * day of recording, the tests turn PlayClock's Today forward and call Reopen before they read the
 * badge or tap the button. ReviewView then asks its questions, and its answers are checked both on
 * screen and in the book's boxes. The first two tests work on LookAlikes and ReviewRound directly,
 * without opening the panel.
 */
using TinyQuest.Platform;

namespace TinyQuest.Game.Tests.Learn;

/// <summary>今日复习 on the hub, played through the real hit test on a day the test sets.</summary>
public class ReviewRoundTests
{
    const string Hub = "Canvas/Main";
    const string Review = Hub + "/" + ReviewView.NodeName;
    static readonly DateTime Day0 = new(2026, 12, 1);

    /// <summary>
    /// The boot has to come first, because PlayClock.Running is dereferenced right after it. The
    /// caller owns the harness and disposes it.
    /// </summary>
    static GameHarness OnHub(DateTime today)
    {
        var h = new GameHarness();
        h.BootTo("Main");
        PlayClock.Running!.Today = () => today;
        return h;
    }

    /// <summary>
    /// Loads the hub again and lets two frames run, so the badge is read from a stage built after
    /// the book or the day changed.
    /// </summary>
    static void Reopen(GameHarness h)
    {
        h.Engine.LoadStage("Main");
        h.Game.Frames(2);
    }

    /// <summary>
    /// Null stands for a hidden badge, so a test can tell "nothing due" from a badge with any text.
    /// </summary>
    static string? Badge(GameHarness h) => h.Game.Get(Hub + "/btn_review/badge").ActiveSelf ? h.Game.Text(Hub + "/btn_review/badge/label") : null;

    [Fact]
    public void The_look_alikes_come_from_the_content_both_ways()
    {
        // The first two lines differ in one place, 色 against 包, and that makes a pair. In the
        // second argument 自己 and 自已 share 自, so just 己 and 已 are paired.
        var looks = LookAlikes.Parse("画n远看山有色，n近听水无声。\n画n远看山有包，n近听水无声。\n眼睛n耳朵n鼻子n嘴巴n小手\n看n听n闻n吃n拿\n大\n太\n",
            "自己,自已\n木,本\n同,同");
        Assert.Equal(new[] { "包" }, looks.Of("色"));
        Assert.Equal(new[] { "色" }, looks.Of("包"));
        Assert.Equal(new[] { "太" }, looks.Of("大"));
        Assert.Equal(new[] { "已" }, looks.Of("己"));
        Assert.Equal(new[] { "本" }, looks.Of("木"));
        Assert.Empty(looks.Of("自"));
        Assert.Empty(looks.Of("眼")); // a match record pairs words with partners, not look-alikes
        // Two equal halves differ nowhere, so they give no pair and 同 does not become its own
        // look-alike.
        Assert.Empty(looks.Of("同"));
        // The shipped content holds the pairs the games teach.
        using var h = new GameHarness();
        h.BootTo("Main");
        Assert.Contains("包", LookAlikes.Shared.Of("色"));
        Assert.Contains("已", LookAlikes.Shared.Of("己"));
    }

    [Fact]
    public void Questions_take_turns_between_look_alikes_and_gaps_and_their_choices_hold_the_answer_once()
    {
        using var h = new GameHarness(); // the shipped reading data
        h.BootTo("Main");
        // A book of its own, with no file and its clock held on Day0: whatever it meets today is
        // due on the next day, the day the round below is made for.
        var book = new CharBook(null, new DebugLog { Console = false }) { Today = () => Day0 };
        // Each item is a character, the row it was met in and its index there: 包 is at 1 in 书包. A
        // gap question needs the rest of the row, which 色 on its own lacks.
        book.AddRound(new List<LearnItem>
        {
            new("包", "书包", 1), new("色", "色", 0), new("己", "自己", 1), new("大", "大人", 0),
        });
        var looks = LookAlikes.Parse("色n山有色\n色n山有包\n大\n太\n", "自己,自已");
        // A chooser that returns 0 each time keeps the questions the same from run to run, and
        // canTrace: false leaves out writing, so look-alikes and gaps remain.
        var qs = ReviewRound.Make(book.ReviewRound(Day0.AddDays(1)), book.Newest().Select(e => e.Char), looks, ReadingData.Shared, n => 0, canTrace: false);
        Assert.Equal(4, qs.Count);
        foreach (var q in qs)
        {
            Assert.Single(q.Choices, c => c == q.Char);
            Assert.Equal(q.Choices.Count, q.Choices.Distinct().Count());
            Assert.InRange(q.Choices.Count, 2, ReviewRound.MaxChoices);
            Assert.Equal(q.Char, q.Choices[q.RightChoice]);
            if (q.Ask == ReviewAsk.LookAlike) // the reading must tell the answer from every other choice
                Assert.All(q.Choices.Where(c => c != q.Char), c => Assert.NotEqual(ReadingData.Shared.ReadChar(q.Char), ReadingData.Shared.ReadChar(c)));
            else
                Assert.Equal(q.Char, q.Row[q.Index].ToString());
        }
        // 色 was met alone: only its look-alike can ask it; the others take turns.
        Assert.Equal(ReviewAsk.LookAlike, qs.Single(q => q.Char == "色").Ask);
        Assert.Contains("包", qs.Single(q => q.Char == "色").Choices);
        Assert.Contains(qs, q => q.Ask == ReviewAsk.Gap);
        // 色 is left out because it is bound to be a look-alike question and would satisfy this
        // check without any turn-taking.
        Assert.Contains(qs, q => q.Ask == ReviewAsk.LookAlike && q.Char != "色");
    }

    [Fact]
    public void The_hub_shows_the_number_due_and_a_round_moves_the_boxes_by_the_answers()
    {
        using var h = OnHub(Day0);
        var book = CharBook.Shared;
        // Ten characters, two more than a round holds, so that some stay due after the round.
        var chars = "山水火木人口日月大小".Select(c => c.ToString()).ToList();
        book.AddRound(chars.Select(c => new LearnItem(c, c, 0)).ToList());
        // With the next round this gives 水 two mistakes and 口 one, which fixes the first two
        // places in the review.
        book.AddRound(new List<LearnItem> { new("水", "水", 0, Mistaken: true), new("口", "口", 0, Mistaken: true) });
        book.AddRound(new List<LearnItem> { new("水", "水", 0, Mistaken: true) });
        Reopen(h);
        Assert.Null(Badge(h)); // met today: due tomorrow

        PlayClock.Running!.Today = () => Day0.AddDays(1);
        Reopen(h);
        Assert.Equal("10", Badge(h));
        h.Game.Tap(Hub + "/btn_review");
        var view = h.Game.Get(Review).GetComponent<ReviewView>()!;
        Assert.True(view.IsOpen);
        Assert.Equal(CharBook.RoundSize, view.Count);
        Assert.Equal("水", view.Question!.Char); // mistaken twice

        var asked = new List<(string Char, bool Right)>();
        for (int i = 0; i < view.Count; i++)
        {
            var q = view.Question!;
            Assert.Equal($"今日复习  {i + 1}/{view.Count}", h.Game.Text(Review + "/panel/title"));
            // The way on stays hidden until the question has been answered.
            Assert.False(view.NextButton.ActiveSelf);
            // The first question is answered wrongly, every other one rightly.
            asked.Add((q.Char, i != 0));
            if (q.Ask == ReviewAsk.Trace)
            {
                // A hint is what makes a written answer wrong, so the first question gets one
                // here, in place of a wrong tap.
                Write(h, view.Pad, withHint: i == 0);
                Assert.Equal(i != 0, view.AnsweredRight);
            }
            else
            {
                // The neighbour of the right choice, wrapping at the end: with four choices and
                // the right one at 3, it picks 0. It is wrong as long as there are two or more
                // distinct choices.
                int pick = i == 0 ? (q.RightChoice + 1) % q.Choices.Count : q.RightChoice;
                h.Game.Tap(view.ChoiceNode(pick));
                Assert.Equal(i != 0, view.AnsweredRight);
                Assert.Equal(i != 0 ? "答对了！" : $"是「{q.Char}」，记住它哦", view.FeedbackText);
                // After the wrong first answer this tap hits the right choice, and must not turn
                // the result into a right one.
                h.Game.Tap(view.ChoiceNode(q.RightChoice)); // a second tap changes nothing
                Assert.Equal(i != 0, view.AnsweredRight);
            }
            h.Game.Seconds(0.5f);
            h.Game.Tap(view.NextButton);
        }
        Assert.True(view.ShowsDone);
        Assert.Equal("复习完了，真棒！", view.DoneTitle);
        Assert.StartsWith($"答对 {CharBook.RoundSize - 1} 个，一共 {CharBook.RoundSize} 个", view.DoneText);
        Assert.Equal(new[] { "水", "口" }, asked.Take(2).Select(a => a.Char)); // mistaken twice, then once
        // 水 came in with two mistakes in box 1; the wrong answer adds the third and keeps it
        // there.
        Assert.Equal((1, 3), (book.Get("水")!.Box, book.Get("水")!.Mistakes));
        // One right answer lifts each of the others from box 1 to box 2, 口 with its earlier
        // mistake included.
        Assert.All(asked.Skip(1), a => Assert.Equal(2, book.Get(a.Char)!.Box));
        h.Game.Tap(view.NextButton);
        Assert.False(view.IsOpen);
        Assert.Equal("2", Badge(h)); // the two not asked

        // The next day 水 (box 1) is due again beside them; the rest wait in box 2.
        PlayClock.Running!.Today = () => Day0.AddDays(2);
        Reopen(h);
        // The two left over and 水 make three. The seven answered rightly on day 1 wait two days,
        // until day 3.
        Assert.Equal("3", Badge(h));
    }

    /// <summary>A point of the stroke data's box on screen, through the pad's own transform.</summary>
    static Vec2 Screen(TracePad pad, Vec2 unit)
    {
        // ToBox measures from the top left corner with y downwards, while the node's own space has
        // its origin in the centre with y upwards. So (0, 0) becomes (-Box/2, Box/2) before the
        // world matrix is applied.
        var box = StrokeCanvas.ToBox(unit);
        return pad.BoxNode.WorldMatrix.Apply(new Vec2(box.X - StrokeCanvas.Box / 2f, StrokeCanvas.Box / 2f - box.Y));
    }

    /// <summary>Writes the pad's character by drags along its medians; with a hint, three dots on the first stroke come first.</summary>
    static void Write(GameHarness h, TracePad pad, bool withHint)
    {
        var strokes = pad.Strokes!.Strokes;
        // A tap is too short to pass as a stroke, so three of them are three misses, which bring
        // up the hint. The drags below then still complete the character.
        if (withHint)
            for (int miss = 0; miss < 3; miss++) { h.Game.TapAt(Screen(pad, strokes[0].Median[0])); h.Game.Seconds(0.5f); }
        foreach (var s in strokes)
        {
            var path = s.Median;
            h.Game.PointerDown(Screen(pad, path[0]));
            // Each segment of the median is walked in quarters, so the pad receives points between
            // the corners too.
            for (int i = 1; i < path.Length; i++)
                for (int k = 1; k <= 4; k++) h.Game.PointerMove(Screen(pad, path[i - 1] + (path[i] - path[i - 1]) * (k / 4f)));
            h.Game.PointerUp(Screen(pad, path[^1]));
        }
    }

    [Fact]
    public void A_trace_question_is_written_in_the_pad_and_one_that_needed_a_hint_goes_back_to_box_one()
    {
        using var h = OnHub(Day0);
        // Characters with strokes and no look-alike, met alone: writing is the only way to ask them.
        var chars = ReadingData.Shared.StrokeCharacters.Where(c => LookAlikes.Shared.Of(c).Count == 0 && ReadingData.Shared.Strokes(c)!.Count >= 2).Take(2).ToList();
        var book = CharBook.Shared;
        book.AddRound(chars.Select(c => new LearnItem(c, c, 0)).ToList());
        PlayClock.Running!.Today = () => Day0.AddDays(1);
        Reopen(h);
        h.Game.Tap(Hub + "/btn_review");
        var view = h.Game.Get(Review).GetComponent<ReviewView>()!;
        Assert.Equal(2, view.Count);

        Assert.Equal(ReviewAsk.Trace, view.Question!.Ask);
        Assert.False(h.Game.Get(Review + "/panel/question/choices").ActiveSelf);
        Assert.Equal("第 1 笔：" + view.Pad.Strokes!.Strokes[0].Name, view.FeedbackText);
        var first = view.Question.Char;
        Write(h, view.Pad, withHint: false);
        // The last stroke settles the answer by itself; nothing else is tapped to hand it in.
        Assert.True(view.AnsweredRight);
        Assert.Equal("全写对了！", view.FeedbackText);
        h.Game.Tap(view.NextButton);

        Assert.Equal(ReviewAsk.Trace, view.Question!.Ask);
        var second = view.Question.Char;
        Write(h, view.Pad, withHint: true);
        // Every stroke was accepted in the end, yet the hint alone makes the question count as
        // wrong.
        Assert.False(view.AnsweredRight);
        h.Game.Tap(view.NextButton);
        Assert.True(view.ShowsDone);
        Assert.StartsWith("答对 1 个，一共 2 个", view.DoneText);

        var (a, b) = (book.Get(first)!, book.Get(second)!);
        Assert.Equal((2, 0, 1, 1, 0), (a.Box, a.Mistakes, a.Traces, a.TracesClean, a.TracesHinted));
        // A hinted trace and a wrong review can each add a mistake, but one question must cost no
        // more than one.
        Assert.Equal((1, 1, 1, 0, 1), (b.Box, b.Mistakes, b.Traces, b.TracesClean, b.TracesHinted));
        // Answered on day 1 and back in box 1, it waits one day.
        Assert.Equal(Day0.AddDays(2), b.Due);
    }

    [Fact]
    public void Nothing_due_says_so_with_the_next_day_and_an_empty_book_says_how_to_fill_it()
    {
        using var h = OnHub(Day0);
        // The shared book is still empty here, so the panel opens straight on its closing page,
        // and the same button that leads on between questions closes it.
        h.Game.Tap(Hub + "/btn_review");
        var view = h.Game.Get(Review).GetComponent<ReviewView>()!;
        Assert.True(view.ShowsDone);
        Assert.Equal("还没有要复习的字", view.DoneTitle);
        h.Game.Tap(view.NextButton);
        Assert.False(view.IsOpen);

        // Met today means due tomorrow: still nothing to ask, but now there is a next day to name.
        CharBook.Shared.AddRound(new List<LearnItem> { new("山", "山", 0) });
        h.Game.Tap(Hub + "/btn_review");
        Assert.Equal("今天复习完啦！", view.DoneTitle);
        Assert.Equal("下次复习：明天（12月2日）", view.DoneText);
        // Escape closes the panel and must not leave the hub as well.
        h.Game.Press(Key.Escape);
        Assert.False(view.IsOpen);
        Assert.Equal("Main", h.Engine.CurrentStage);

        // The day after tomorrow has a word of its own before the date; eight days ahead, the date
        // stands alone.
        Assert.Equal("后天（12月3日）", ReviewView.DayText(Day0.AddDays(2), Day0));
        Assert.Equal("12月9日", ReviewView.DayText(Day0.AddDays(8), Day0));
    }
}
