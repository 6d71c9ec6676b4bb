using TinyQuest.Platform;
using TinyQuest.Platform.Tweens;

namespace TinyQuest.Host.Tests;

/// <summary>A game script that keeps count of everything game time drives: frame ticks, a delayed task, a tween, a looping sound.</summary>
public sealed class GameClock : Behaviour
{
    public int Ticks;
    public bool TaskDone;
    public AudioSource? Music;

    protected override void Start()
    {
        Delay(2f, () => TaskDone = true);
        Tweens.MoveBy(Node, 100, 0, 4f).SetEase(Ease.Linear);
        Music = Node.AddComponent<AudioSource>();
        Music.Clip = new AudioClip("bg", "bg", 22050, 1, 22050 * 30);
        Music.Loop = true;
        Music.Play();
    }

    protected override void Update() => Ticks++;
}

/// <summary>The sound device as a test sees it: which voices are held.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public readonly List<Voice> Voices = new();
    public IAudioVoice? Start(AudioClip clip, bool loop, float volume) { var v = new Voice(); Voices.Add(v); return v; }
    public void PlayOneShot(AudioClip clip, float volume) { }

    public sealed class Voice : IAudioVoice
    {
        public bool Held;
        public void Pause() => Held = true;
        public void Resume() => Held = false;
        public void Stop() { }
        public bool Loop { set { } }
        public float Volume { set { } }
    }
}

/// <summary>While the host covers the game, the game stands still and its sound is held; the host's own layers go on.</summary>
public class SuspensionTests
{
    static (HostWorld World, GameClock Clock, RecordingAudio Audio) Start()
    {
        var w = new HostWorld();
        var audio = new RecordingAudio();
        w.Engine.Audio = audio;
        w.Ready();
        var clock = w.Node("Canvas/btn_game").AddComponent<GameClock>();
        w.Game.Frames(3);
        return (w, clock, audio);
    }

    public static TheoryData<string> CoveringLayers => new() { "video", "service page", "exit question", "clear-progress question" };

    static void Cover(HostWorld w, string layer)
    {
        switch (layer)
        {
            case "video": w.Call("playVideo", "hint"); break;
            case "service page": w.Call("showPrivacy", 1); break;
            case "exit question": w.Call("esc"); break;
            default:
                w.Call("showPrivacy", 2);
                w.Game.Frame();
                w.Tap("Host/Privacy/Frame/panel/btn_delete");
                // The grown-up's question comes first, over the page; the confirmation follows it.
                Assert.True(w.Host.GrownUpGateShown, "the clear-progress question did not open");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(CoveringLayers))]
    public void A_covering_layer_stops_game_time_and_holds_the_game_sound_until_it_closes(string layer)
    {
        var (w, clock, audio) = Start();
        using var _ = w;
        float time = w.Engine.Time;
        var at = w.Node("Canvas/btn_game").AnchoredPosition;
        float musicAt = clock.Music!.Time;

        Cover(w, layer);
        int ticks = clock.Ticks;
        w.Game.Seconds(3);
        Assert.True(w.Engine.IsSuspended);
        Assert.Equal(ticks, clock.Ticks);
        Assert.InRange(w.Engine.Time - time, 0, 0.051f);
        Assert.False(clock.TaskDone);
        Assert.Equal(at, w.Node("Canvas/btn_game").AnchoredPosition);
        Assert.InRange(clock.Music.Time - musicAt, 0, 0.051f);
        Assert.True(clock.Music.IsPlaying);
        Assert.True(audio.Voices.Single().Held, "the game's music kept playing behind the host");

        // Escape closes the top layer as its close button does (the question, then the page under it).
        for (int i = 0; i < (layer == "clear-progress question" ? 2 : 1); i++) w.Game.Press(Key.Escape);
        w.Game.Frames(2);
        Assert.False(w.Engine.IsSuspended, layer);
        Assert.False(audio.Voices.Single().Held);
        Assert.True(clock.Ticks > ticks);
        // Everything goes on from where it stood: two more seconds finish the task started two seconds before the layer.
        w.Game.Seconds(2.1f);
        Assert.True(clock.TaskDone);
        Assert.InRange(w.Node("Canvas/btn_game").AnchoredPosition.X - at.X, 40, 70);
    }

    [Fact]
    public void The_video_counts_down_while_the_game_stands_still_and_its_reward_comes_once_after_it_closes()
    {
        var (w, clock, _) = Start();
        using var _w = w;
        w.Call("playVideo", "hint");
        w.Game.Seconds(2);
        Assert.Equal("广告 3 秒", w.Game.Text("Host/Video/Frame/countdown/label"));
        int ticks = clock.Ticks;
        Assert.True(w.Game.RunUntil(() => !w.Host.VideoShowing, 5));
        Assert.Empty(w.Receiver.Received);
        // The game ticks again from the frame the panel closed in: at most that one frame so far.
        Assert.InRange(clock.Ticks, ticks, ticks + 1);
        w.Game.Frames(3);
        Assert.Equal(new[] { "hint" }, w.Receiver.Received);
        Assert.True(clock.Ticks > ticks);
    }

    [Fact]
    public void The_launch_splash_lets_the_game_start_underneath()
    {
        using var w = new HostWorld();
        Assert.True(w.Host.SplashShown);
        Assert.False(w.Engine.IsSuspended);
        float t = w.Engine.Time;
        w.Game.Frames(5);
        Assert.True(w.Engine.Time > t);
    }
}
