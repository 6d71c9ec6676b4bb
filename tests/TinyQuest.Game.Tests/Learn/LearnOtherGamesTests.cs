/*
 * Wins a round in three other games, by taps or by the skip video, then presses the learn button
 * on the win dialog and checks the card and the book. The draws vary, so expected characters come
 * from the running script's own target fields and not from fixed texts. Taps must come first, then
 * a short wait for the dialog, then PressLearn. The book fills after a win by taps and stays empty
 * after a skip.
 */
using TinyQuest.Platform;
using static TinyQuest.Game.Tests.OddOne.OddOneKit;

namespace TinyQuest.Game.Tests.Learn;

/// <summary>学一学 on the win dialogs of the odd-one-out games and the contest: the button, its cards, the book.</summary>
public class LearnOtherGamesTests
{
    /// <summary>
    /// The card hangs under the stage root, not under the dialog holding the button, so both paths
    /// are needed.
    /// </summary>
    static LearnCard PressLearn(GameHarness h, string button, string stageRoot)
    {
        Assert.True(h.Game.Get(button).ActiveSelf, button + " is hidden");
        h.Game.Tap(button);
        h.Game.Frame();
        return h.Game.Get(stageRoot + "/learn_card").GetComponent<LearnCard>()!;
    }

    [Fact]
    public void The_word_game_teaches_the_word_found_beside_the_word_it_hid_among()
    {
        using var h = new GameHarness();
        Open(h, "WordGame", ("level", 0));
        var g = Script<WordGameScript>(h, "WordGame");
        // The wrong tap has to come before the winning one, as it is what marks the book entry as
        // Mistaken.
        h.Game.Tap(g.arr_labs.First(c => Text(c) != g.str_target)); // one mistake first
        h.Game.Tap(g.arr_labs.First(c => Text(c) == g.str_target));
        h.Game.Seconds(0.5f);

        var card = PressLearn(h, "Canvas/WordGame/dialogs/dialog_success/bg/" + LearnButton.Name, "Canvas/WordGame");
        // Cards teach single characters, so the first card shows the first character of the target
        // word.
        Assert.Equal(g.str_target[..1], card.CharText);
        Assert.Equal(g.str_confusion[..1], card.OtherText);
        Assert.Equal(ReadingData.Shared.ReadChar(g.str_target[..1]), card.PinyinText);
        Assert.True(CharBook.Shared.Get(g.str_target[..1])!.Mistaken);

        card.CloseAll();
        Assert.True(h.Game.Get("Canvas/WordGame/dialogs/dialog_success").ActiveSelf);
    }

    [Fact]
    public void A_win_by_skip_in_the_picture_game_shows_the_picture_name_but_adds_nothing_to_the_book()
    {
        using var h = new GameHarness();
        Open(h, "PictureGame", ("level_picture", 7)); // pair 8 shows kind 7: the cat
        var g = Script<PictureGameScript>(h, "PictureGame");
        g.onSkipClick();
        h.FinishVideo("4");
        h.Game.Seconds(0.5f);

        var card = PressLearn(h, "Canvas/PictureGame/dialogs/dialog_success/bg/" + LearnButton.Name, "Canvas/PictureGame");
        // The two characters of 小猫 get a card each, and the whole word is the context.
        Assert.Equal(2, card.Count);
        Assert.Equal("小", card.CharText);
        Assert.Equal("小猫", card.ContextText);
        Assert.Equal(0, CharBook.Shared.Count);
    }

    [Fact]
    public void A_won_contest_teaches_its_three_words_and_counts_once_in_the_book()
    {
        using var h = new GameHarness();
        Config.ohterName = "小白兔";
        Config.headid = "7";
        Open(h, "Sun_WordGame");
        var g = Script<SunWordGameScript>(h, "Sun_WordGame");
        var targets = new List<string>();
        for (int task = 0; task < 3; task++)
        {
            // Stored before the tap, because the next task replaces the script's target.
            targets.Add(g.str_target);
            h.Game.Tap(g.arr_labs.Single(c => Text(c) == g.str_target));
            h.Game.Seconds(0.6f);
        }
        const string Win = "Canvas/Sun_WordGame/Panel/dialogs/dialogWin";
        Assert.True(h.Game.Get(Win).ActiveSelf);
        // Repeated characters share one card: 大人 and 人口 would give 大, 人 and 口, so three cards, not
        // four.
        var chars = targets.SelectMany(t => t).Where(c => LearnItem.IsHan(c)).Select(c => c.ToString()).Distinct().ToList();

        var card = PressLearn(h, Win + "/" + LearnButton.Name, "Canvas/Sun_WordGame");
        Assert.Equal(chars.Count, card.Count);
        Assert.Equal(chars[0], card.CharText);
        // Sorts the book by position in the expected list, so only its contents matter here. A
        // character not expected would get index −1, come first and fail the comparison.
        Assert.Equal(chars, CharBook.Shared.Newest().Select(e => e.Char).OrderBy(c => chars.IndexOf(c)));
        Assert.All(CharBook.Shared.Newest(), e => Assert.Equal(1, e.Count));
    }
}
