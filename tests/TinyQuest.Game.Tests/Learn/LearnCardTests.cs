/*
 * Wins or skips a wrong-character round and then checks what the learn card shows and what the
 * shared CharBook has recorded. WinArticle boots a fixture with a right and a faulty text and taps
 * each place where they differ, and OpenCard then presses the learn button of the success dialog,
 * so it needs that dialog to be showing. The tests go on from there to the card's reading, stroke
 * animation and paging, and to the book's file.
 */
using TinyQuest.Game.Tests.Cuozi;
using TinyQuest.Platform;

namespace TinyQuest.Game.Tests.Learn;

/// <summary>学一学 after a won wrong-character round, played through the real hit test.</summary>
public class LearnCardTests
{
    const string Dialog = CuoziFixture.Stage + "/dialogs/dialog_success";
    const string LearnBtn = Dialog + "/bg/" + LearnButton.Name;
    const string Card = CuoziFixture.Stage + "/learn_card";

    /// <summary>Plays an article round to its win by tapping every wrong character.</summary>
    static CuoziFixture WinArticle(string level, string fault, bool persist = false, Action<CuoziFixture>? before = null)
    {
        var f = new CuoziFixture(new[] { level, fault }, persistPrefs: persist).Boot();
        // Runs on the booted round before any winning tap, the only time left for a test to make a
        // mistake on purpose.
        before?.Invoke(f);
        var cells = f.Cells();
        // The letter n separates rows and has no cell, so it is removed to make string indexes
        // match cell indexes. In 种小树n我希望小树快快长大。 the 长 is then at 10, where the faulty text has 张,
        // and cell 10 is tapped.
        var shown = fault.Replace("n", "");
        var right = level.Replace("n", "");
        for (int i = 0; i < cells.Count; i++)
            if (shown[i] != right[i]) f.Game.Tap(cells[i]);
        Assert.True(f.Game.Get(Dialog).ActiveSelf, "the round is not won");
        return f;
    }

    static LearnCard OpenCard(CuoziFixture f)
    {
        f.Game.Tap(LearnBtn);
        f.Game.Frame();
        var card = f.Game.Get(Card).GetComponent<LearnCard>()!;
        Assert.True(card.IsOpen);
        return card;
    }

    // Rows of the shipped texts: the reading data reads them in context.
    [Theory]
    [InlineData("种小树n我希望小树快快长大。", "种小树n我希望小树快快张大。", "长", "zhǎng", "张")]
    [InlineData("长颈鹿n长颈鹿的个子高高的，", "长颈鹿n张颈鹿的个子高高的，", "长", "cháng", "张")]
    [InlineData("绝句n一行白鹭上青天。n两个黄鹂鸣翠柳，", "绝句n一形白鹭上青天。n两个黄鹂鸣翠柳，", "行", "háng", "形")]
    public void The_card_of_a_found_wrong_character_reads_it_in_its_row_beside_the_wrong_one(string level, string fault, string ch, string reading, string wrong)
    {
        using var f = WinArticle(level, fault);
        Assert.True(f.Game.Get(LearnBtn).ActiveSelf);
        var card = OpenCard(f);

        Assert.Equal(ch, card.CharText);
        Assert.Equal(reading, card.PinyinText);
        Assert.Equal(wrong, card.OtherText);
        // Row 0 is the title; each case puts its wrong character in row 1, so that row must be the
        // card's context.
        var row = level.Split('n')[1];
        Assert.Equal(row, card.ContextText);
        // 长 is zhǎng in one row and cháng in another, so the reading has to come from the row and
        // also be found in the pinyin of that row.
        Assert.Contains(reading, card.ContextPinyin.Split(' '));
        Assert.StartsWith("笔画：", card.StrokeCountText);
        Assert.Equal(ReadingData.Shared.Strokes(ch)!.Count, card.StrokeCount);
    }

    [Fact]
    public void Strokes_finish_in_half_a_second_each_and_replay_starts_them_over()
    {
        using var f = WinArticle("种小树n我希望小树快快长大。", "种小树n我希望小树快快张大。");
        var card = OpenCard(f);
        int n = card.StrokeCount;
        Assert.True(n >= 3);
        float step = f.Game.StepSeconds;

        float Run()
        {
            int frames = 0;
            // The frame limit keeps a stalled animation from hanging the test; the range check on
            // the returned time then fails instead.
            while (card.StrokesDone < n && frames < 10_000) { f.Game.Frame(); frames++; }
            return card.Elapsed;
        }
        float done = Run();
        Assert.InRange(done, n * LearnCard.StrokeSeconds - step, n * LearnCard.StrokeSeconds + step);

        f.Game.Tap(Card + "/panel/btn_replay");
        // The tap itself may run frames, so up to two steps of the restarted animation are
        // allowed.
        Assert.True(card.StrokesDone == 0 && card.Elapsed <= 2 * step, $"replay left {card.StrokesDone} strokes at {card.Elapsed}s");
        // Half way, about half the strokes are drawn.
        f.Game.Seconds(n * LearnCard.StrokeSeconds / 2);
        // Integer halves with one stroke of slack: with 4 strokes, 1 to 3 may be done.
        Assert.InRange(card.StrokesDone, n / 2 - 1, n / 2 + 1);
        float again = Run();
        // Run carried on from half way, but Elapsed counts from the replay, so the full time is
        // expected again.
        Assert.InRange(again, n * LearnCard.StrokeSeconds - step, n * LearnCard.StrokeSeconds + step);
    }

    [Fact]
    public void Cards_follow_one_another_and_closing_returns_to_the_dialog_whose_button_still_leads_on()
    {
        // Two wrong characters and one right character tapped as wrong: three cards.
        using var f = WinArticle("春晓n春眠不觉晓n处处闻啼鸟", "春晓n春眠不觉小n处处闻提鸟", before: fx => fx.Game.Tap(fx.Cells()[2]));
        var card = OpenCard(f);
        Assert.Equal(3, card.Count);
        var seen = new List<string>();
        // Two presses pass the first two cards; the third press, on the last card, closes it
        // instead of moving on.
        for (int i = 0; i < 2; i++) { seen.Add(card.CharText); f.Game.Tap(Card + "/panel/btn_next"); }
        seen.Add(card.CharText);
        Assert.Equal(["春", "晓", "啼"], seen);
        Assert.True(card.IsOpen);
        f.Game.Tap(Card + "/panel/btn_next"); // 学完了 on the last card
        Assert.False(card.IsOpen);
        Assert.True(f.Game.Get(Dialog).ActiveSelf);

        // Closing the card must leave the dialog usable: its yes button still has to move the
        // level count to 1.
        f.Game.Tap(Dialog + "/bg/yes");
        f.Game.Frames(2);
        Assert.Equal(1, f.H.Engine.Prefs.GetInt("cuo_level"));
    }

    [Fact]
    public void A_won_round_goes_into_the_book_once_and_the_book_survives_a_restart_and_is_emptied_by_clearing_progress()
    {
        using var f = WinArticle("春晓n春眠不觉晓n处处闻啼鸟", "春晓n春眠不觉小n处处闻提鸟", persist: true, before: fx => fx.Game.Tap(fx.Cells()[2]));
        var book = CharBook.Shared;
        Assert.Equal(["春", "晓", "啼"], book.Newest().Select(e => e.Char));
        // 春 was right but tapped as wrong, so it counts as a mistake; 晓 was corrected at the first
        // tap and does not.
        Assert.True(book.Get("春")!.Mistaken);
        Assert.False(book.Get("晓")!.Mistaken);

        // A skip reward arriving after the win shows the dialog again but counts nothing more.
        f.Script.showSuccess();
        Assert.Equal(1, book.Get("晓")!.Count);

        var file = Path.Combine(f.H.DataDir, CharBook.FileName);
        // A second book on the same file stands in for a restart. The test never asks for a save,
        // so the round must already have been written.
        var reread = new CharBook(file, new DebugLog());
        Assert.Equal(["春", "晓", "啼"], reread.Newest().Select(e => e.Char));
        Assert.Equal("处处闻啼鸟", reread.Get("啼")!.Context);
        Assert.Equal(LearnKind.Corrected, reread.Get("啼")!.Kind);
        Assert.Equal("提", reread.Get("啼")!.Other);

        f.H.Engine.Prefs.DeleteAll();
        Assert.Equal(0, book.Count);
        // The fresh instance proves that the file was emptied too, not only the book in memory.
        Assert.Equal(0, new CharBook(file, new DebugLog()).Count);
    }

    [Fact]
    public void A_parents_own_level_with_a_character_the_data_does_not_know_still_gets_its_card()
    {
        // 亍 is in no shipped text: no reading, no strokes; the card shows the character and says the strokes are missing.
        using var f = WinArticle("行走n彳亍而行，", "行走n彳于而行，");
        var card = OpenCard(f);
        Assert.Equal("亍", card.CharText);
        Assert.Equal("", card.PinyinText);
        Assert.Equal(0, card.StrokeCount);
        Assert.Equal("笔顺暂缺", card.StrokeCountText);
        Assert.Equal("彳亍而行，", card.ContextText);
        // With no strokes to draw, the animation still gets a second of frames, which must neither
        // throw nor close the card.
        f.Game.Seconds(1);
        Assert.True(card.IsOpen);
    }

    [Fact]
    public void A_skipped_round_shows_its_cards_and_books_what_was_not_found_as_mistaken()
    {
        using var f = new CuoziFixture(new[] { "春晓n春眠不觉晓n处处闻啼鸟", "春晓n春眠不觉小n处处闻提鸟" }).Boot();
        f.Game.Tap(f.Cells()[6]); // 小 → 晓, found before the skip
        f.Game.Tap(CuoziFixture.Stage + "/btn_skip");
        // The skip takes effect once its video has finished, so the dialog is checked only after
        // this call.
        f.H.FinishVideo("skip");
        Assert.True(f.Game.Get(Dialog).ActiveSelf);
        var card = OpenCard(f);
        Assert.Equal(2, card.Count);
        Assert.Equal(new[] { ("晓", false), ("啼", true) }, CharBook.Shared.Newest().Select(e => (e.Char, e.Mistaken)));
    }
}
