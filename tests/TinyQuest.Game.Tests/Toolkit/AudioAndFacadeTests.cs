/*
 * Tests the shared building blocks below the stages: sound, the AdManager facade to the host, the
 * back key, and small components for scene changes, check boxes and frame images. Most tests run
 * on Bare, which offers an engine, a recording host and a script node without opening a stage; the
 * scene test needs real stages and uses GameHarness. Facade calls end up in the host's call list,
 * and a finished video comes back as a message addressed to the node name AdManager. Settings and
 * the manager instances are static, so the state a test sets there is visible to all the code it
 * runs.
 */
using TinyQuest.Platform;

namespace TinyQuest.Game.Tests;

public class AudioManagerTests
{
    /// <summary>
    /// TavroFrame.init sets AudioManager.instance, so it has to run before the instance is read.
    /// </summary>
    static AudioManager Make(Bare b)
    {
        TavroFrame.init(b.Script, false);
        return AudioManager.instance!;
    }

    /// <summary>
    /// Source 0 carries the music and source 1 the short effects. With sound off, a short clip is
    /// dropped silently and a long clip answers -1, while the music plays on.
    /// </summary>
    [Fact]
    public void First_run_stores_the_three_keys_and_sound_off_silences_effects_only()
    {
        using var b = new Bare();
        var am = Make(b);
        var p = b.G.Engine.Prefs;
        Assert.Equal(1, p.GetInt("shortClipKey")); Assert.Equal(1, p.GetInt("longClipKey")); Assert.Equal(1, p.GetInt("bgmKey"));
        am.PlayBGM("bg_music");
        Assert.True(am.Sources[0].IsPlaying);
        am.soundOn = false;
        am.PlayShortClip("click");
        Assert.Equal(0, am.Sources[1].OneShotCount);
        Assert.Equal(-1, am.PlayLongClip("right", true));
        Assert.True(am.Sources[0].IsPlaying);
        am.soundOn = true;
        am.PlayShortClip("click");
        Assert.Equal(1, am.Sources[1].OneShotCount);
    }

    [Fact]
    public void Clearing_the_store_starts_the_switches_over_as_on_a_first_run()
    {
        using var b = new Bare();
        var am = Make(b);
        var p = b.G.Engine.Prefs;
        am.soundOn = false;
        am.musicOn = false;
        p.SetInt("cuo_level", 7);
        // Both switches are off at this point, so the ones read back below come from the reset,
        // which works without another init; the unrelated level key stays gone.
        p.DeleteAll();
        Assert.False(p.HasKey("cuo_level"));
        Assert.Equal((1, 1, 1), (p.GetInt("shortClipKey"), p.GetInt("longClipKey"), p.GetInt("bgmKey")));
        am.PlayShortClip("click");
        Assert.Equal(1, am.Sources[1].OneShotCount);
        am.PlayBGM("bg_music");
        Assert.True(am.Sources[0].IsPlaying);
    }

    /// <summary>
    /// The result is the clip's place in the pool, or -1 when that clip is already playing. Three
    /// different clips take places 0 to 2, which together with the music source makes four sources.
    /// </summary>
    [Fact]
    public void Long_clips_use_a_growing_pool_and_are_not_started_twice()
    {
        using var b = new Bare();
        var am = Make(b);
        Assert.Equal(0, am.PlayLongClip("right", true));
        Assert.Equal(-1, am.PlayLongClip("right", true));
        Assert.Equal(1, am.PlayLongClip("wrong", true));
        Assert.Equal(2, am.PlayLongClip("success", true));
        Assert.Equal(4, am.Sources.Count);
        // Starting all after stopping all must not revive anything: stopped clips are not merely
        // paused. Key 0 is left out below because it is the music.
        am.StopAllLongClip();
        am.StartAllLongClip();
        Assert.DoesNotContain(am.Sources, s => s.Key != 0 && s.Value.IsPlaying);
    }

    /// <summary>
    /// Unknown names and stopping music that is not playing end in a log line instead of an
    /// exception.
    /// </summary>
    [Fact]
    public void Messages_for_unknown_clips_and_a_stored_switch_wins()
    {
        using var b = new Bare();
        var am = Make(b);
        am.PauseLongClip("nope");
        am.PlayShortClip("nope");
        am.StopBGM();
        var log = b.G.Engine.Log;
        Assert.True(log.Contains("PauseLongClipError: not find clip:nope"));
        Assert.True(log.Contains("PlayShortClipError:not find clip:nope"));
        Assert.True(log.Contains("StopBGMError:the clip is not playing"));
        am.PlayLongClip("right", true);
        // Writes the preference directly, past the soundOn property, so the manager has to look at
        // the store when it is asked to play. The refused call also leaves the earlier clip on
        // source 1 silent.
        b.G.Engine.Prefs.SetInt("longClipKey", 0);
        Assert.Equal(-1, am.PlayLongClip("wrong", true));
        Assert.False(am.Sources[1].IsPlaying);
    }

    [Fact]
    public void Music_switch_stops_and_restarts_bg_music_and_does_not_restart_a_playing_clip()
    {
        using var b = new Bare();
        var am = Make(b);
        am.PlayBGM("bg_music");
        b.G.Seconds(1);
        float t = am.Sources[0].Time;
        am.PlayBGM("bg_music");
        // An unchanged play position shows that the second PlayBGM did not start the clip from the
        // beginning.
        Assert.Equal(t, am.Sources[0].Time);
        am.musicOn = false;
        Assert.False(am.Sources[0].IsPlaying);
        am.musicOn = true;
        am.PlayBGM("bg_music");
        Assert.True(am.Sources[0].IsPlaying);
    }

    /// <summary>
    /// The clip goes through PlayLongClip and lands on source 1. The end has to come from the
    /// engine's own clock, hence the wait of the clip's length plus a 0.1 s margin.
    /// </summary>
    [Fact]
    public void A_short_clip_stops_playing_after_its_length_without_a_device()
    {
        using var b = new Bare();
        var am = Make(b);
        am.PlayLongClip("success", false);
        var src = am.Sources[1];
        Assert.True(src.IsPlaying);
        b.G.Seconds(src.Clip!.Length + 0.1f);
        Assert.False(src.IsPlaying);
    }
}

public class FacadeTests
{
    /// <summary>
    /// The node name matters: SendMessage finds its receiver by "AdManager".
    /// </summary>
    static AdManager Facade(Bare b)
    {
        var n = new Node("AdManager");
        return n.AddComponent<AdManager>();
    }

    /// <summary>
    /// The splash depends on frames alone, as init has not been called yet: two ticks do nothing,
    /// the third removes it, and ten more do not repeat the call.
    /// </summary>
    [Fact]
    public void Splash_goes_on_the_third_tick_and_init_runs_once()
    {
        using var b = new Bare();
        var f = Facade(b);
        b.G.Frames(2);
        Assert.Equal(0, b.Host.Count("removeSplashView"));
        b.G.Frame();
        Assert.Equal(1, b.Host.Count("removeSplashView"));
        b.G.Frames(10);
        Assert.Equal(1, b.Host.Count("removeSplashView"));
        f.init(); f.init();
        Assert.Equal(1, b.Host.Count("initAds"));
        Assert.Equal(1, b.Host.Count("isDebug"));
        Assert.Equal(60, b.G.Engine.TargetFrameRate);
    }

    /// <summary>
    /// A host answer of false must not clear a flag that is already set.
    /// </summary>
    [Fact]
    public void Debug_flag_only_turns_on()
    {
        using var b = new Bare(host: GameHarness.DefaultHost().Answer("isDebug", false));
        Settings.DEBUG = true;
        Facade(b).init();
        Assert.True(Settings.DEBUG);
    }

    /// <summary>
    /// With no video ready the call returns false and plays nothing, yet the reward stays pending
    /// until a finish message arrives. It is used up by the first message, so the second one runs
    /// nothing.
    /// </summary>
    [Fact]
    public void A_second_facade_destroys_itself_and_the_first_keeps_its_pending_reward()
    {
        using var b = new Bare(host: GameHarness.DefaultHost().Answer("isVideoReady", false));
        var f = Facade(b);
        int ran = 0;
        Assert.False(f.showRewardedAd("hint", () => ran++));
        Assert.Equal(0, b.Host.Count("playVideo"));
        // Shares the node name with the first facade, so it must be gone before the message is
        // sent, or the name would be ambiguous.
        var second = new Node("AdManager").AddComponent<AdManager>();
        b.G.Frame();
        Assert.True(second.Node.IsDestroyed);
        Assert.Same(f, AdManager.instance);
        b.G.Engine.SendMessage("AdManager", "OnVideoFinish", "");
        b.G.Frame();
        Assert.Equal(1, ran);
        b.G.Engine.SendMessage("AdManager", "OnVideoFinish", "again");
        b.G.Frame();
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// A new request replaces the pending reward instead of queueing behind it, so one finished
    /// video runs only "second".
    /// </summary>
    [Fact]
    public void Only_the_latest_reward_runs_and_a_host_error_ends_only_that_handler()
    {
        using var b = new Bare();
        var f = Facade(b);
        var got = new List<string>();
        f.showRewardedAd("hint", () => got.Add("first"));
        f.showRewardedAd("skip", () => got.Add("second"));
        Assert.Equal(new object?[] { "skip" }, b.Host.Calls.Last(c => c.Method == "playVideo").Args);
        f.OnVideoFinish("x");
        Assert.Equal(new[] { "second" }, got);

        f.UEvent("level"); f.UEvent("level", "3");
        Assert.Equal(new[] { new object?[] { "level" }, new object?[] { "level", "3" } }, b.Host.Calls.Where(c => c.Method == "uEvent").Select(c => c.Args));

        // Without this method the host call fails inside the first listener; the second listener
        // on the same button must still run, and the failure appears in the log.
        b.Host.Methods.Remove("uEvent");
        var btn = new Node("b"); btn.AddComponent<Image>();
        btn.SetParent(b.Script.Node, false);
        int after = 0;
        TavroFrame.addListener(btn, () => f.UEvent("tap"));
        TavroFrame.addListener(btn, () => after++);
        b.G.Tap(btn);
        Assert.Equal(1, after);
        Assert.Contains(b.G.Engine.Log.Lines, l => l.Contains("host has no method 'uEvent'"));
    }

    [Fact]
    public void Shortcuts_answer_fixed_values_without_a_facade_and_video_skip_runs_at_once()
    {
        using var b = new Bare();
        Assert.True(MyUtils.isSignIn()); Assert.True(MyUtils.isOppo());
        Assert.False(MyUtils.isAdOpen()); Assert.False(MyUtils.isModeOpen());
        // The reward now runs before showRewardedAd returns, and the host is not even asked
        // whether a video is ready.
        Settings.VIDEO_SKIP = true;
        Facade(b);
        int ran = 0;
        MyUtils.showRewardedAd("hint", () => ran++);
        Assert.Equal(1, ran);
        Assert.Equal(0, b.Host.Count("isVideoReady"));
    }
}

public class BackKeyTests
{
    /// <summary>Calls the back-key shortcut on every frame tick, as the menu does.</summary>
    public sealed class BackKeyWatcher : Behaviour
    {
        protected override void Update() => MyUtils.onExit();
    }

    /// <summary>
    /// A press is reported only in the tick in which it happens, so 30 further frames add no call.
    /// </summary>
    [Fact]
    public void The_back_key_reaches_the_host_once_per_press_and_only_through_a_facade()
    {
        using var b = new Bare();
        b.Script.Node.AddComponent<BackKeyWatcher>();

        // No facade: a press goes nowhere, and nothing fails.
        b.G.Press(Key.Escape);
        Assert.Equal(0, b.Host.Count("esc"));
        Assert.Equal(0, b.G.Engine.ErrorCount);

        new Node("AdManager").AddComponent<AdManager>();
        // The press made before the facade existed must not be delivered late, so the count stays
        // at zero.
        b.G.Frames(30);
        Assert.Equal(0, b.Host.Count("esc"));
        b.G.Press(Key.Enter);
        Assert.Equal(0, b.Host.Count("esc"));

        b.G.Press(Key.Escape);
        Assert.Equal(1, b.Host.Count("esc"));
        b.G.Frames(30);
        Assert.Equal(1, b.Host.Count("esc"));
        b.G.Press(Key.Escape);
        Assert.Equal(2, b.Host.Count("esc"));
        Assert.Equal(0, b.G.Engine.ErrorCount);
    }
}

public class ComponentTests
{
    /// <summary>
    /// Reloading is silent and replaces the nodes though the stage name stays the same; switching
    /// by name clicks at once and changes the stage on the next frame.
    /// </summary>
    [Fact]
    public void LoadScene_clicks_then_switches_keeping_the_tween_tables_and_reload_rebuilds_the_stage()
    {
        using var h = new GameHarness();
        h.BootToMenu();
        var fx = AudioManager.instance!.Sources[1];
        var menu = h.Game.Get("Canvas/Menu");
        menu.GetComponent<LoadScene>()!.ReloadScene();
        h.Game.Frames(2);
        Assert.True(menu.IsDestroyed);
        Assert.Equal("Menu", h.Engine.CurrentStage);
        Assert.Equal(0, fx.OneShotCount);

        // Fills the tween table before the switch, so that the last check can show it was not
        // emptied. The menu is looked up again because the old node was destroyed by the reload.
        TavroFrame.show(h.Game.Get("Canvas/Menu/logo"));
        h.Game.Get("Canvas/Menu").GetComponent<LoadScene>()!.LoadSceneByName("Main");
        Assert.Equal(1, fx.OneShotCount);
        Assert.Equal("click", fx.LastOneShot!.Name);
        h.Game.Frame();
        Assert.Equal("Main", h.Engine.CurrentStage);
        Assert.NotEmpty(TavroFrame.hashTracks);
    }

    [Fact]
    public void CheckBox_toggles_before_its_action_and_frames_show_one()
    {
        using var b = new Bare();
        var box = b.Child("box");
        var on = b.Child("on"); var off = b.Child("off");
        on.SetParent(box, false); off.SetParent(box, false);
        var cb = new CheckBox { on = on, off = off };
        box.AddComponent(cb);
        Assert.True(on.ActiveSelf); Assert.False(off.ActiveSelf);
        // Starts as null so that a listener that never ran would fail the check too. The box
        // begins checked, so false proves that the toggle came before the action.
        bool? seen = null;
        cb.addListener(() => seen = cb.isChecked());
        b.G.Tap(box);
        Assert.False(seen);
        Assert.False(on.ActiveSelf); Assert.True(off.ActiveSelf);

        var frames = new[] { b.Child("f0"), b.Child("f1"), b.Child("f2") };
        var fi = new FrameImage { images = frames };
        b.Child("fi").AddComponent(fi);
        Assert.True(frames[0].ActiveSelf);
        // Setting the same index twice must leave that frame visible, which would fail if the
        // previous frame were hidden after the new one is shown.
        fi.setFrameIndex(2); fi.setFrameIndex(2);
        Assert.Equal(new[] { false, false, true }, frames.Select(f => f.ActiveSelf));
    }
}
