/*
 * Plays rounds of several games with deliberate mistakes and checks which characters the shared
 * CharBook marks as mistaken. The wrong-character game is driven by small scripts: the theory
 * splits each play into steps, Do turns every step into taps, drags or finished videos, and Chars
 * puts the expected characters in the same order as the book's. The word, contest and picture
 * games open their own stages and tap through the script's labels or images, since their rounds
 * are short.
 */
using TinyQuest.Game.Tests.Cuozi;
using TinyQuest.Game.Tests.Find;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;
using static TinyQuest.Game.Tests.Cuozi.CuoziLevels;
using static TinyQuest.Game.Tests.OddOne.OddOneKit;

namespace TinyQuest.Game.Tests.Learn;

/// <summary>
/// 易错 follows what the child did with each character, game by game: a play (taps, drags, hint, skip, time-out) to
/// the win, then which characters of the book are marked mistaken. The steps of a play, split by spaces:
/// "tap:i" the grid cell of text position i (diff: "tap:other" or "tap:target"); "drag:t>b" tile t into box b;
/// "join:l>r" left word l to right word r ("join:>r" with nothing chosen); "hint"; "skip"; "timeout" (the time runs
/// out, then the extra-time video goes on with the round).
/// </summary>
public class MistakenMarkingTests
{
    // Article: 春晓春眠不觉晓处处闻啼鸟, wrong 小 at 6 (→ 晓) and 提 at 10 (→ 啼).
    // Blank: 眠 (3), 晓 (6), 啼 (10) missing. Twins: 小 missing at 2 and 4 of 小小小狗小猫.
    // Match: 小狗/汪汪, 小猫/喵喵, 小鸭/嘎嘎, 小鸡/叽叽, 小牛/哞哞. Diff: 大 hidden among 太.
    const string Twins = "b小小n小狗小猫", TwinsFault = "b小小n□狗□猫";

    /// <summary>
    /// A hint or a time-out marks what is still unfound at that moment: after tap:6 only 啼 is left,
    /// before it both 晓 and 啼. A misplaced tile marks its own character and not the box's, so
    /// drag:6&gt;10 marks 晓. A wrong join marks both words, 小狗 and 喵喵, with 喵 once. The twin tiles
    /// may swap boxes freely, and in match neither a hint nor a tap with nothing chosen marks
    /// anything.
    /// </summary>
    [Theory]
    [InlineData("article", "tap:6 tap:10", "")]
    [InlineData("article", "tap:3 tap:6 tap:3 tap:10", "眠")]
    [InlineData("article", "tap:6 hint tap:10", "啼")]
    [InlineData("article", "hint tap:6 tap:10", "晓啼")]
    [InlineData("article", "tap:6 timeout tap:10", "啼")]
    [InlineData("article", "tap:6 skip", "啼")]
    [InlineData("blank", "drag:3>3 drag:6>6 drag:10>10", "")]
    [InlineData("blank", "drag:3>3 drag:6>10 drag:6>6 drag:10>10", "晓")]
    [InlineData("blank", "drag:3>3 hint drag:6>6 drag:10>10", "晓啼")]
    [InlineData("blank", "drag:3>3 skip", "晓啼")]
    [InlineData("twins", "drag:2>4 drag:2>2 drag:4>4", "")]
    [InlineData("diff", "tap:target", "")]
    [InlineData("diff", "tap:other tap:target", "大")]
    [InlineData("diff", "hint tap:target", "大")]
    [InlineData("diff", "timeout tap:target", "大")]
    [InlineData("match", "join:0>0 join:1>1 join:2>2 join:3>3 join:4>4", "")]
    [InlineData("match", "join:0>1 join:0>0 join:1>1 join:2>2 join:3>3 join:4>4", "小狗喵")]
    [InlineData("match", "join:>3 join:0>0 join:1>1 join:2>2 join:3>3 join:4>4", "")]
    [InlineData("match", "join:0>0 hint join:1>1 join:2>2 join:3>3 join:4>4", "")]
    public void The_wrong_character_game_marks_only_the_characters_the_child_got_wrong(string mode, string play, string marked)
    {
        // A mode with no arm of its own falls through to the match level.
        var (level, fault) = mode switch
        {
            "article" => (Article, ArticleFault), "blank" => (Blank, BlankFault), "twins" => (Twins, TwinsFault),
            "diff" => (Diff, DiffFault), _ => (Match, MatchFault),
        };
        using var f = new CuoziFixture(new[] { level, fault }).Boot();
        foreach (var step in play.Split(' ')) Do(f, step);
        Assert.True(f.Game.Get(CuoziFixture.Stage + "/dialogs/dialog_success").ActiveSelf, "the round is not won");

        var book = CharBook.Shared.Newest();
        // Without this check, the cases that expect no marks would also pass if the round had
        // never reached the book.
        Assert.NotEmpty(book);
        // Both sides are sorted by ordinal value, so only the set of marked characters matters and
        // not the order of the book.
        Assert.Equal(Chars(marked), book.Where(e => e.Mistaken).Select(e => e.Char).OrderBy(c => c, StringComparer.Ordinal));
        // A round counts at most one mistake per character: 眠 is tapped twice in the second
        // article case and still has 1.
        Assert.All(book.Where(e => e.Mistaken), e => Assert.Equal((1, 1), (e.Mistakes, e.Box)));
    }

    [Fact]
    public void A_right_character_tapped_as_wrong_says_so_on_its_card()
    {
        using var f = new CuoziFixture(new[] { Article, ArticleFault }).Boot();
        // Position 3 is 眠, which is right as it stands; 6 and 10 are the real faults that win the
        // round.
        foreach (var step in "tap:3 tap:6 tap:10".Split(' ')) Do(f, step);
        f.Game.Tap(CuoziFixture.Stage + "/dialogs/dialog_success/bg/" + LearnButton.Name);
        var card = f.Game.Get(CuoziFixture.Stage + "/learn_card").GetComponent<LearnCard>()!;
        const string Caption = CuoziFixture.Stage + "/learn_card/panel/main/caption";
        Assert.Equal("眠", card.CharText);
        Assert.Equal("你把它当成了错字", f.Game.Text(Caption));
        Assert.True(f.Game.Get(Caption).ActiveInHierarchy);
        card.Next();
        // The caption has to change with the card: 晓 was a real fault, so its card goes back to
        // the ordinary wording.
        Assert.Equal(("晓", "正确的字"), (card.CharText, f.Game.Text(Caption)));
    }

    [Theory]
    // A look-alike tapped marks only the characters where the two words differ; a skip marks them too.
    [InlineData("小猫,小狗", "wrong find", "猫")]
    [InlineData("小猫,小狗", "find", "")]
    [InlineData("小猫,小狗", "skip", "猫")]
    public void The_word_game_marks_the_differing_characters_of_the_word_to_find(string line, string play, string marked)
    {
        using var data = new Fixture(("data", line));
        using var h = new GameHarness(contentDir: data.Dir);
        Open(h, "WordGame");
        var g = Script<WordGameScript>(h, "WordGame");
        foreach (var step in play.Split(' '))
        {
            // 小猫 is the word to find and 小狗 the look-alike. They differ only in 猫, so 小 stays
            // unmarked even after a wrong tap.
            if (step == "wrong") h.Game.Tap(g.arr_labs.First(c => Text(c) != g.str_target));
            else if (step == "find") h.Game.Tap(g.arr_labs.Single(c => Text(c) == g.str_target));
            else { g.onSkipClick(); h.FinishVideo(Settings.GAME_HINT_WORD.ToString()); }
            // Time passes after each step so that the game has dealt with one tap before the next
            // arrives.
            h.Game.Seconds(0.6f);
        }
        Assert.True(h.Game.Get("Canvas/WordGame/dialogs/dialog_success").ActiveSelf);
        // false sorts before true, so this key puts 小 first and 猫 last whatever order the book
        // has.
        Assert.Equal(new[] { "小", "猫" }, CharBook.Shared.Newest().Select(e => e.Char).OrderBy(c => c == "猫"));
        Assert.Equal(Chars(marked), CharBook.Shared.Newest().Where(e => e.Mistaken).Select(e => e.Char));
    }

    [Fact]
    public void The_contest_marks_the_differing_characters_of_the_word_it_was_mistaken_on()
    {
        using var data = new Fixture(("data", "小猫,小狗\n小猫,小狗\n小猫,小狗\n小猫,小狗\n"));
        using var h = new GameHarness(contentDir: data.Dir);
        Config.ohterName = "小白兔";
        Config.headid = "7";
        Open(h, "Sun_WordGame");
        var g = Script<SunWordGameScript>(h, "Sun_WordGame");
        for (int task = 0; task < 3; task++)
        {
            // Only the first of the three words is mistaken. 猫 must still be marked at the end,
            // although the same word is then found without a mistake in the later tasks.
            if (task == 0) { h.Game.Tap(g.arr_labs.First(c => Text(c) != g.str_target)); h.Game.Seconds(0.6f); }
            h.Game.Tap(g.arr_labs.Single(c => Text(c) == g.str_target));
            h.Game.Seconds(0.6f);
        }
        Assert.True(h.Game.Get("Canvas/Sun_WordGame/Panel/dialogs/dialogWin").ActiveSelf);
        Assert.Equal(new[] { ("小", false), ("猫", true) }, CharBook.Shared.Newest().Select(e => (e.Char, e.Mistaken)).OrderBy(e => e.Char == "猫"));
    }

    [Fact]
    public void The_picture_games_mark_nothing_whatever_the_mistakes()
    {
        using (var h = new GameHarness())
        {
            Open(h, "PictureGame", ("level_picture", 7)); // the cat: 小猫
            var g = Script<PictureGameScript>(h, "PictureGame");
            // The target is recognised by the path kept in each image's UserData, and Single fails
            // the test unless exactly one image carries it.
            var target = g.arr_imgs.Single(c => c.GetOrAdd<UserData>().path == g.str_target_path);
            h.Game.Tap(g.arr_imgs.First(c => c != target));
            h.Game.Seconds(0.6f);
            h.Game.Tap(target);
            h.Game.Seconds(0.6f);
            Assert.True(h.Game.Get("Canvas/PictureGame/dialogs/dialog_success").ActiveSelf);
            // The two entries are 小 and 猫; checking the count first shows that the round was
            // booked at all, so the lack of marks means something.
            Assert.Equal(2, CharBook.Shared.Count);
            Assert.DoesNotContain(CharBook.Shared.Newest(), e => e.Mistaken);
        }
        using (var fx = new FindFixture())
        using (var h = new GameHarness(contentDir: fx.Dir))
        {
            var s = h.Open(0);
            Assert.True(h.Settle(() => s.all_rects.Length > 0));
            h.TapWrong();
            h.Game.Frames(2);
            // A lost life proves that the tap really was taken as wrong; otherwise the check for
            // unmarked items would prove nothing.
            Assert.True(s.int_life < 3);
            Assert.NotEmpty(s.learnItems());
            // This round is not played to its win, so the items are read from the script and not
            // from the book.
            Assert.DoesNotContain(s.learnItems(), i => i.Mistaken);
        }
    }

    /// <summary>
    /// Makes one string per character, in ordinal order; an empty string gives an empty sequence,
    /// which is how a case expects no marks.
    /// </summary>
    static IEnumerable<string> Chars(string s) => s.Select(c => c.ToString()).OrderBy(c => c, StringComparer.Ordinal);

    static void Do(CuoziFixture f, string step)
    {
        // Splits at the first colon, so drag:6>10 gives drag and 6>10, while a bare word such as
        // hint gets an empty argument.
        var (verb, arg) = step.Contains(':') ? (step[..step.IndexOf(':')], step[(step.IndexOf(':') + 1)..]) : (step, "");
        switch (verb)
        {
            case "tap" when arg == "target":
                f.Game.Tap(f.Game.Get(CuoziFixture.CellBg + "/isMe"));
                break;
            case "tap" when arg == "other":
                f.Game.Tap(f.Cells().First(c => c.Name != "isMe"));
                break;
            case "tap":
                // Only a number can reach this parse in a valid play, because the target and other
                // cases above take the words first.
                f.Game.Tap(f.Cells()[int.Parse(arg)]);
                break;
            case "drag":
            {
                var (t, b) = (arg.Split('>')[0], arg.Split('>')[1]);
                // A tile and a box for the same position share one node name, so the sprite path
                // tells them apart. Single stops the test if the piece is missing or doubled.
                var tile = f.Children(CuoziFixture.CellBg, "isMe" + t).Single(n => n.GetComponent<Image>()!.Sprite!.Path == "Sprite/ui/tile");
                var box = f.Children(CuoziFixture.CellBg, "isMe" + b).Single(n => n.GetComponent<Image>()!.Sprite!.Path == "Sprite/ui/cell_box");
                f.Game.Drag(tile, HeadlessGame.Centre(box));
                f.Game.Seconds(1f); // a tile sent home is back before the next drag
                break;
            }
            case "join":
            {
                var (l, r) = (arg.Split('>')[0], arg.Split('>')[1]);
                // Both columns use the same names, so the side is told by the sign of X. For
                // join:>3 the left part is empty and this tap is left out, which leaves the right
                // word tapped with nothing chosen.
                if (l.Length > 0) f.Game.Tap(f.Children(CuoziFixture.Match, l).Single(n => n.LocalPosition.X < 0));
                f.Game.Tap(f.Children(CuoziFixture.Match, r).Single(n => n.LocalPosition.X > 0));
                f.Game.Seconds(0.5f); // a wrong word's shake ends
                break;
            }
            case "hint":
                f.Game.Tap(CuoziFixture.Stage + "/btn_hint");
                f.H.FinishVideo("hint");
                break;
            case "skip":
                f.Game.Tap(CuoziFixture.Stage + "/btn_skip");
                f.H.FinishVideo("skip");
                break;
            case "timeout":
                // The wait is read from the running round, so it just passes the end however much
                // time earlier steps have used.
                f.Game.Seconds(f.Script.left_time + 0.2f);
                Assert.True(f.Game.Get(CuoziFixture.Stage + "/dialogs/dialog_fail").ActiveSelf);
                f.Game.Tap(CuoziFixture.Stage + "/dialogs/dialog_fail/bg/no");
                f.H.FinishVideo("time");
                break;
            default:
                // A misspelt step fails the test at once instead of being skipped without notice.
                throw new ArgumentException("unknown step " + step);
        }
    }
}
