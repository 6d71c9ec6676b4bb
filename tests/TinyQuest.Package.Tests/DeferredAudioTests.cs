/*
 * Checks how DeferredAudio treats sounds requested while no device is open. The fake Device writes
 * down what it is told to start and hands out Voice objects that remember pause and loop, so a
 * test can compare the game's earlier requests with what finally reaches the device. Each test
 * passes an opener function, makes its requests, then calls WaitOpen to get the output in use and
 * have the waiting sounds delivered.
 */
using TinyQuest.Desktop.Audio;
using TinyQuest.Platform;

namespace TinyQuest.Package.Tests;

/// <summary>
/// The first stage is loaded before the window, and with it the sound device, is there: its sounds wait for the
/// device and then start in the state the game left them in.
/// </summary>
public sealed class DeferredAudioTests
{
    sealed class Device : IAudioOutput
    {
        public readonly List<string> Played = new();
        public readonly List<Voice> Voices = new();
        public IAudioVoice? Start(AudioClip clip, bool loop, float volume)
        {
            // The values at the moment of starting are written into the text, so a volume or loop
            // flag applied only afterwards would not show up here.
            Played.Add($"{clip.Name} loop={loop} volume={volume}");
            var v = new Voice();
            Voices.Add(v);
            return v;
        }
        public void PlayOneShot(AudioClip clip, float volume) => Played.Add($"{clip.Name} once volume={volume}");
    }

    sealed class Voice : IAudioVoice
    {
        public bool Paused, Looping;
        public void Pause() => Paused = true;
        public void Resume() => Paused = false;
        public void Stop() { }
        public bool Loop { set => Looping = value; }
        public float Volume { set { } }
    }

    static AudioClip Clip(string name) => new(name, name + ".wav", 22050, 1, 100);

    [Fact]
    public void Sounds_asked_for_before_the_device_is_opened_start_when_it_is_in_the_state_the_game_set()
    {
        var device = new Device();
        int opened = 0;
        var audio = new DeferredAudio(() => { opened++; return device; }, openNow: false);

        var music = audio.Start(Clip("bg_music"), loop: true, volume: 1)!;
        // Changed after the request but before the device exists: the device must be started with
        // 0.5, not with 1.
        music.Volume = 0.5f;
        audio.PlayOneShot(Clip("click"), 0.8f);
        var stopped = audio.Start(Clip("wrong"), loop: false, volume: 1)!;
        stopped.Stop();
        var paused = audio.Start(Clip("success"), loop: false, volume: 1)!;
        paused.Pause();
        // Pumping without an open device must neither open it nor lose what is waiting.
        audio.Pump();
        Assert.Null(audio.Output);
        Assert.Equal(0, opened);

        audio.Open();
        // The second call must do nothing; the opener still runs only once.
        audio.Open();
        Assert.Same(device, audio.WaitOpen());
        Assert.Equal(1, opened);
        // Waiting sounds start in the order they were requested, one-shots included. "wrong" is
        // absent because it was stopped while waiting.
        Assert.Equal(new[] { "bg_music loop=True volume=0.5", "click once volume=0.8", "success loop=False volume=1" }, device.Played);
        Assert.True(device.Voices[^1].Paused);
        // The voice handed out before opening stays valid and now passes its calls on to the
        // device's own voice.
        paused.Resume();
        Assert.False(device.Voices[^1].Paused);

        // Once open, sounds go straight to the device.
        audio.PlayOneShot(Clip("right"), 1);
        Assert.Equal("right once volume=1", device.Played[^1]);
    }

    // A looping long clip set to loop after it was asked for still loops; music paused and resumed before the device
    // opened starts playing, not paused.
    [Theory]
    [InlineData("loop after start", "long loop=True volume=1", false)]
    [InlineData("pause, resume", "long loop=False volume=1", false)]
    [InlineData("resume, pause", "long loop=False volume=1", true)]
    public void What_the_game_sets_on_a_waiting_sound_is_what_the_device_starts(string steps, string started, bool paused)
    {
        var device = new Device();
        var audio = new DeferredAudio(() => device, openNow: false);
        var voice = audio.Start(Clip("long"), loop: false, volume: 1)!;
        switch (steps)
        {
            case "loop after start": voice.Loop = true; break;
            case "pause, resume": voice.Pause(); voice.Resume(); break;
            default: voice.Resume(); voice.Pause(); break;
        }
        // Open was not called here, so WaitOpen has to open the device by itself.
        audio.WaitOpen();
        Assert.Equal(new[] { started }, device.Played);
        // The last call wins: pause then resume starts playing, resume then pause starts held.
        Assert.Equal(paused, device.Voices.Single().Paused);
    }

    [Fact]
    public void A_device_that_fails_to_open_leaves_the_game_silent_instead_of_failing()
    {
        var audio = new DeferredAudio(() => throw new InvalidOperationException("no sound card"));
        var voice = audio.Start(Clip("bg_music"), loop: true, volume: 1);
        // The game still gets a voice to work with, although the opener throws.
        Assert.NotNull(voice);
        Assert.IsType<SilentAudioOutput>(audio.WaitOpen());
        // Nothing is asserted after this: the test passes if playing into the silent output does
        // not throw.
        audio.PlayOneShot(Clip("click"), 1);
    }
}
