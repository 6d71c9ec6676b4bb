/*
 * Plays the shipped game through HostedGame and checks how the host and the game share the Escape
 * key and the clock. Tests open a stage, press keys or tap nodes, run a few frames and then read
 * the current stage, the visible dialogs and the recorded host calls. Escape goes to the topmost
 * thing first: a host layer, then a panel of the game, then the screen's own way back. The video
 * tests compare the round's countdown before and after, since the round must stand still while a
 * video covers it.
 */
using TinyQuest.Game;
using TinyQuest.Platform;

namespace TinyQuest.Host.Tests;

/// <summary>The shipped game under the desktop host: the back key on every screen, and the round's clock behind the video.</summary>
public class HostedGameTests
{
    /// <summary>
    /// Each row holds a stage, the path of its back button and the stage it leads to. Sun_WordGame
    /// goes back one step to Sun_Main, which in turn goes back to Main.
    /// </summary>
    public static TheoryData<string, string, string> BackButtons => new()
    {
        { "MainGame", "Canvas/MainGame/btn_back", "Menu" },
        { "FindGame", "Canvas/Game/Panel/btn_back", "Menu" },
        { "Main", "Canvas/Main/btn_back", "Menu" },
        { "PictureGame", "Canvas/PictureGame/btn_back", "Main" },
        { "WordGame", "Canvas/WordGame/btn_back", "Main" },
        { "Sun_Main", "Canvas/Sun_Main/btnBack", "Main" },
        { "Sun_WordGame", "Canvas/Sun_WordGame/btnBack", "Sun_Main" },
    };

    [Theory]
    [MemberData(nameof(BackButtons))]
    public void Escape_on_a_game_screen_goes_where_its_back_button_goes(string stage, string backButton, string lands)
    {
        // The tap runs in its own game first, so the expected stage is proved against the real
        // button before Escape is held to it in a second, fresh game.
        using (var tapped = new HostedGame())
        {
            tapped.Open(stage);
            tapped.Game.Tap(backButton);
            tapped.Game.Frames(2);
            Assert.Equal(lands, tapped.Engine.CurrentStage);
        }
        using var g = new HostedGame();
        g.Open(stage);
        g.Game.Press(Key.Escape);
        g.Game.Frames(2);
        Assert.Equal(lands, g.Engine.CurrentStage);
        // These screens handle the key themselves. Only the menu passes it on to the host as
        // "esc", so the count must stay at zero here.
        Assert.Equal(0, g.HostCalls("esc"));
    }

    [Fact]
    public void Escape_over_a_round_dialog_still_does_what_the_back_button_does()
    {
        using var g = new HostedGame();
        g.Open("MainGame");
        // Opens the fail dialog directly instead of waiting for the countdown to run out.
        g.Game.Get("Canvas/MainGame").GetComponent<CuoziScript>()!.showFail();
        Assert.True(g.Visible("Canvas/MainGame/dialogs/dialog_fail"));
        g.Game.Press(Key.Escape);
        g.Game.Frames(2);
        Assert.Equal("Menu", g.Engine.CurrentStage);
    }

    [Fact]
    public void In_the_contest_lobby_Escape_closes_the_settings_and_the_room_list_and_abandons_matchmaking()
    {
        using var g = new HostedGame();
        g.Open("Sun_Main");
        const string P = "Canvas/Sun_Main";

        g.Game.Tap(P + "/btnSetting");
        Assert.True(g.Visible(P + "/dialogSetting"));
        g.Game.Press(Key.Escape);
        Assert.False(g.Visible(P + "/dialogSetting"));
        Assert.Equal("Sun_Main", g.Engine.CurrentStage);

        g.Game.Tap(P + "/Panel/btnStart");
        Assert.True(g.Visible(P + "/objSelect"));
        g.Game.Press(Key.Escape);
        Assert.False(g.Visible(P + "/objSelect"));

        g.Game.Tap(P + "/Panel/btnStart");
        g.Game.Tap(P + "/objSelect/scrollpane/Viewport/Content/item0");
        Assert.True(g.Visible(P + "/objFindRoom"));
        g.Game.Seconds(2);
        g.Game.Press(Key.Escape);
        g.Game.Frames(2);
        Assert.Equal("Sun_Main", g.Engine.CurrentStage);
        Assert.False(g.Visible(P + "/objFindRoom"));
        g.Game.Seconds(5);
        Assert.Equal("Sun_Main", g.Engine.CurrentStage); // the abandoned countdown does not start a round

        // With no panel left open, the same key now leaves the lobby.
        g.Game.Press(Key.Escape);
        g.Game.Frames(2);
        Assert.Equal("Main", g.Engine.CurrentStage);
    }

    [Fact]
    public void On_the_hub_Escape_closes_the_character_book_before_it_leaves()
    {
        using var g = new HostedGame();
        g.Open("Main");
        g.Game.Tap("Canvas/Main/btn_book");
        var book = g.Game.Find("char_book");
        // Find can give null, and the pattern fails on null as well as on an inactive node, so
        // both cases end in this message.
        Assert.True(book is { ActiveInHierarchy: true }, "the book did not open");
        g.Game.Press(Key.Escape);
        g.Game.Frames(2);
        Assert.False(book!.ActiveInHierarchy);
        Assert.Equal("Main", g.Engine.CurrentStage);
        g.Game.Press(Key.Escape);
        g.Game.Frames(2);
        Assert.Equal("Menu", g.Engine.CurrentStage);
    }

    [Fact]
    public void Escape_over_the_video_only_closes_it_and_on_the_menu_only_asks_then_only_closes_the_question()
    {
        using var g = new HostedGame();
        g.Open("MainGame");
        var round = g.Game.Get("Canvas/MainGame").GetComponent<CuoziScript>()!;
        g.Game.Tap("Canvas/MainGame/btn_hint");
        Assert.True(g.Host.VideoShowing);
        g.Game.Press(Key.Escape);
        g.Game.Frames(2);
        Assert.False(g.Host.VideoShowing);
        // The key press that closed the video must not reach the game as well, or the stage would
        // already be Menu.
        Assert.Equal("MainGame", g.Engine.CurrentStage);
        Assert.False(round.hasReward); // closed early: no hint

        g.Game.Press(Key.Escape);
        g.Game.Frames(2);
        Assert.Equal("Menu", g.Engine.CurrentStage);
        g.Game.Press(Key.Escape);
        Assert.True(g.Host.ExitDialogShown);
        Assert.Equal(1, g.HostCalls("esc"));
        // The count of "esc" calls stays at 1 after this press: had the menu seen the key too, it
        // would have asked the host again and the question would be back.
        g.Game.Press(Key.Escape);
        g.Game.Frames(2);
        Assert.False(g.Host.ExitDialogShown);
        Assert.Equal(1, g.HostCalls("esc"));
        Assert.False(g.Engine.QuitRequested);
    }

    [Fact]
    public void The_hint_video_played_out_leaves_the_countdown_where_it_was()
    {
        using var g = new HostedGame();
        g.Open("MainGame");
        var round = g.Game.Get("Canvas/MainGame").GetComponent<CuoziScript>()!;
        g.Game.Seconds(3);
        var hint = HeadlessGame_Centre(g, "Canvas/MainGame/btn_hint");
        // The tap is split in two so that the clock can be read just before the release that opens
        // the video.
        g.Game.PointerDown(hint);
        float before = round.left_time;
        g.Game.PointerUp(hint);
        Assert.True(g.Host.VideoShowing);
        Assert.True(g.Game.RunUntil(() => !g.Host.VideoShowing, 10));
        g.Game.Frames(2); // the reward arrives, the hint shows
        Assert.True(round.hasReward);
        // The six seconds of video took nothing off the round: at most the frame the panel closed in, and the two since.
        Assert.InRange(before - round.left_time, 0, 3.5f / 60);
    }

    [Fact]
    public void The_skip_pressed_at_three_seconds_with_the_whole_video_shows_only_the_win_dialog()
    {
        using var g = new HostedGame();
        g.Open("MainGame");
        var round = g.Game.Get("Canvas/MainGame").GetComponent<CuoziScript>()!;
        // HostedGame's video lasts 5 seconds by default, longer than the 3 left on the clock, so a
        // countdown running behind it would lose the round.
        Assert.True(g.Game.RunUntil(() => g.Game.Text("Canvas/MainGame/time") == "时间:3", 60));
        g.Game.Tap("Canvas/MainGame/btn_skip");
        Assert.True(g.Host.VideoShowing);
        Assert.True(g.Game.RunUntil(() => !g.Host.VideoShowing, 10));
        // Five more seconds also outlast the 3 that were left, so a countdown that went on after
        // the win would have brought up the fail dialog by now.
        g.Game.Seconds(5);
        Assert.True(g.Visible("Canvas/MainGame/dialogs/dialog_success"));
        Assert.False(g.Visible("Canvas/MainGame/dialogs/dialog_fail"));
        // Counted by name alone, because HostCalls without arguments would match only calls that
        // had none, and gamePause carries two.
        Assert.Equal(0, g.Host.Calls.Count(c => c.Method == "gamePause"));
        Assert.Equal(1, g.Engine.Prefs.GetInt("cuo_level", 0));
    }

    static Vec2 HeadlessGame_Centre(HostedGame g, string path) => Platform.Headless.HeadlessGame.Centre(g.Game.Get(path));
}
