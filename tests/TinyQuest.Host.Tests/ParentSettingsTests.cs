/*
 * Drives the parents' settings page by taps on the real game and checks a change in up to three
 * places: what the page shows, what ParentRules answers and what the preference store holds. Each
 * test builds its own HostedGame first, since the game statics it reads, such as
 * AudioManager.instance and PlayGuard.Running, belong to the running game. OpenSettings then takes
 * the way in, from the hub through the grown-up question to the page. Later steps follow a setting
 * to where it acts: the lobby's switches, the limit screen, or the hub rebuilt after clearing.
 */
using TinyQuest.Game;
using TinyQuest.Platform;

namespace TinyQuest.Host.Tests;

/// <summary>给家长 → 设置 on the shipped hub under the desktop host: opened through the grown-up question by taps.</summary>
public class ParentSettingsTests
{
    const string Hub = "Canvas/Main", Page = Hub + "/settings/panel";

    /// <summary>
    /// Keeps the names of one-shot sounds only. Start gives no voice, so the tests judge the music
    /// by AudioSource.IsPlaying instead.
    /// </summary>
    sealed class Effects : IAudioOutput
    {
        public List<string> Played { get; } = new();
        public IAudioVoice? Start(AudioClip clip, bool loop, float volume) => null;
        public void PlayOneShot(AudioClip clip, float volume) => Played.Add(clip.Name);
    }

    /// <summary>
    /// Loads Main only when another stage is up. The view is looked up after the last tap because a
    /// freshly built hub has no settings node, and it belongs to that load of the stage: after a
    /// stage change, call this again for a new view.
    /// </summary>
    static SettingsView OpenSettings(HostedGame g)
    {
        if (g.Engine.CurrentStage != "Main") g.Open("Main");
        g.Game.Tap(Hub + "/btn_parents");
        GrownUp.Answer(g.Game, g.Host);
        g.Game.Tap(Hub + "/parents/panel/btn_settings");
        var view = g.Game.Get(Hub + "/settings").GetComponent<SettingsView>()!;
        Assert.True(view.IsOpen);
        return view;
    }

    [Fact]
    public void The_page_is_behind_the_gate_and_shows_the_defaults_that_leave_the_games_as_they_are()
    {
        using var g = new HostedGame();
        g.Open("Main");
        g.Game.Tap(Hub + "/btn_parents");
        Assert.True(g.Host.GrownUpGateShown);
        Assert.Null(g.Game.Find(Hub + "/parents"));
        // The question has to be closed again, because OpenSettings starts by tapping the same
        // parents button.
        g.Game.Tap(GrownUp.Pad + "/btn_cancel");

        var view = OpenSettings(g);
        foreach (var (game, _) in SettingsView.RelaxedGames)
        {
            Assert.False(view.ShowsOn("relaxed_" + game));
            // Off must come from a missing key: opening the page may not write defaults into the
            // store.
            Assert.False(g.Engine.Prefs.HasKey(ParentRules.RelaxedKey(game)));
        }
        Assert.True(view.ShowsOn("sound"));
        Assert.True(view.ShowsOn("music"));
        Assert.True(view.ShowsOn("reminder"));
        Assert.Equal(0, view.ShownLimit);
        // Escape closes the page and leaves the parents' page under it.
        g.Game.Press(Key.Escape);
        Assert.False(view.IsOpen);
        Assert.True(g.Visible(Hub + "/parents"));
    }

    [Theory]
    [InlineData(ParentRules.CUOZI)]
    [InlineData(ParentRules.FIND)]
    [InlineData(ParentRules.PICTURE)]
    [InlineData(ParentRules.WORD)]
    public void Each_games_relaxed_mode_is_switched_on_its_own(string game)
    {
        using var g = new HostedGame();
        var view = OpenSettings(g);
        g.Game.Tap(Page + "/relaxed_" + game);
        foreach (var (other, _) in SettingsView.RelaxedGames)
        {
            // With FIND tapped, FIND must read true and the other games false, so a key shared by
            // two games would fail here.
            Assert.Equal(other == game, ParentRules.isRelaxed(other));
            Assert.Equal(other == game, view.ShowsOn("relaxed_" + other));
        }
        Assert.Equal(1, g.Engine.Prefs.GetInt(ParentRules.RelaxedKey(game)));
        g.Game.Tap(Page + "/relaxed_" + game);
        Assert.False(ParentRules.isRelaxed(game));
        Assert.Equal("关", g.Game.Text(Page + "/relaxed_" + game + "/label"));
    }

    [Fact]
    public void Sound_and_music_are_the_lobbys_own_switches_and_the_audio_follows_at_once()
    {
        using var g = new HostedGame();
        var effects = new Effects();
        g.Engine.Audio = effects;
        var audio = AudioManager.instance!;
        // The lobby starts the music; it plays on over the hub.
        g.Open("Sun_Main");
        Assert.True(audio.Sources[0].IsPlaying);
        var view = OpenSettings(g);
        // Passing through the gate and opening the page must not interrupt the music.
        Assert.True(audio.Sources[0].IsPlaying);

        g.Game.Tap(Page + "/music");
        Assert.False(audio.Sources[0].IsPlaying);
        Assert.Equal(0, g.Engine.Prefs.GetInt("bgmKey"));
        // Earlier taps may have clicked. Emptying the list leaves only the tap that turns sound
        // off, which must already be silent itself.
        effects.Played.Clear();
        g.Game.Tap(Page + "/sound");
        // The one sound switch writes two keys, for short and for long clips, and both must become
        // 0.
        Assert.Equal((0, 0), (g.Engine.Prefs.GetInt("shortClipKey"), g.Engine.Prefs.GetInt("longClipKey")));
        Assert.DoesNotContain("click", effects.Played);
        Assert.False(view.ShowsOn("sound") || view.ShowsOn("music"));

        // The lobby shows what the settings page set, and stays silent.
        g.Open("Sun_Main");
        Assert.False(audio.Sources[0].IsPlaying);
        g.Game.Tap("Canvas/Sun_Main/btnSetting");
        foreach (var sw in new[] { "btnSound", "btnMusic" })
        {
            Assert.False(g.Visible($"Canvas/Sun_Main/dialogSetting/{sw}/imgOn"));
            Assert.True(g.Visible($"Canvas/Sun_Main/dialogSetting/{sw}/imgOff"));
        }
        // Turned on again there, the settings page shows it on.
        g.Game.Tap("Canvas/Sun_Main/dialogSetting/btnSound");
        // The tap that turns sound on is itself heard, so the switch takes effect before its click
        // is played.
        Assert.Contains("click", effects.Played);
        // The lobby replaced the hub, so the earlier view is of no use here; the new one has to
        // read the stored switches.
        view = OpenSettings(g);
        Assert.True(view.ShowsOn("sound"));
        Assert.False(view.ShowsOn("music"));
    }

    [Fact]
    public void The_daily_limit_and_the_rest_reminder_are_stored_as_chosen()
    {
        using var g = new HostedGame();
        var view = OpenSettings(g);
        // The order starts away from the default 0 and ends on it, so each tap is a real change,
        // and 0 (no limit) is stored like the other choices.
        foreach (var minutes in new[] { 30, 60, 15, 45, 0 })
        {
            g.Game.Tap(Page + "/limit_" + minutes);
            Assert.Equal(minutes, ParentRules.dailyLimit);
            Assert.Equal(minutes, g.Engine.Prefs.GetInt(ParentRules.KEY_DAILY_LIMIT));
            Assert.Equal(minutes, view.ShownLimit);
        }
        // Switching the reminder off also keeps the rest screen from coming up during the limit
        // check below.
        g.Game.Tap(Page + "/reminder");
        Assert.False(ParentRules.restReminder);
        Assert.Equal(0, g.Engine.Prefs.GetInt(ParentRules.KEY_REST_REMINDER));
        Assert.False(view.ShowsOn("reminder"));

        // A limit below what was played today waits while the grown-up is on the pages, then holds.
        PlayClock.Running!.Add(20 * 60);
        // Twenty minutes are on the clock, so a limit of 15 is already exceeded when it is chosen.
        g.Game.Tap(Page + "/limit_15");
        g.Game.Frames(3);
        var guard = PlayGuard.Running!;
        Assert.False(guard.LimitShown);
        // This leads back to the parents' page, which still holds the limit off; only closing that
        // page too lets the screen appear.
        g.Game.Tap(Page + "/btn_close");
        g.Game.Frames(3);
        Assert.False(guard.LimitShown);
        g.Game.Tap(Hub + "/parents/panel/btn_close");
        g.Game.Frame();
        Assert.True(guard.LimitShown);
    }

    [Theory]
    [InlineData("desktop")]
    [InlineData("huawei")]
    [InlineData("oppo")]
    public void The_local_progress_is_cleared_on_every_channel_behind_the_gate_and_the_confirmation(string channel)
    {
        using var g = new HostedGame(channel: channel);
        g.Engine.Prefs.SetInt("cuo_level", 12);
        // A parents' rule is stored beside the game progress because clearing has to remove both.
        g.Engine.Prefs.SetInt(ParentRules.RelaxedKey(ParentRules.CUOZI), 1);
        OpenSettings(g);

        // A child's tap: the question, then the safe answer of the confirmation, keep everything.
        g.Game.Tap(Page + "/btn_clear");
        Assert.True(g.Host.GrownUpGateShown);
        Assert.Contains("清除本机进度", g.Game.Text(GrownUp.Pad + "/purpose"));
        // The gate was already passed on the way to this page, yet clearing asks again, and once
        // more on the second attempt after the refusal.
        GrownUp.Answer(g.Game, g.Host);
        Assert.True(g.Host.DeleteConfirmShown);
        g.Game.Tap("Host/ConfirmDelete/Frame/panel/btn_no");
        Assert.Equal(12, g.Engine.Prefs.GetInt("cuo_level"));

        g.Game.Tap(Page + "/btn_clear");
        GrownUp.Answer(g.Game, g.Host);
        g.Game.Tap("Host/ConfirmDelete/Frame/panel/btn_yes");
        g.Game.Frames(2);
        Assert.False(g.Engine.Prefs.HasKey("cuo_level"));
        Assert.False(ParentRules.isRelaxed(ParentRules.CUOZI));
        Assert.Equal("本机进度已清除！", g.Host.ClearedNotice);
        // The hub is built again from the empty store, under the note.
        Assert.Equal("Main", g.Engine.CurrentStage);
        // A missing node, not merely a closed page, shows that the stage was built anew. The
        // notice outlives that because it sits under Host, outside the stage.
        Assert.Null(g.Game.Find(Hub + "/settings"));
        g.Game.Tap("Host/Cleared/Frame/panel/btn_ok");
        Assert.Equal("", g.Host.ClearedNotice);
    }
}
