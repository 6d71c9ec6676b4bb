/*
 * Drives an AudioSource through play, pause, stop, clip changes and one-shots by advancing the
 * test world's clock, then reads back its state. Each test takes a fresh world and source from
 * Source and disposes that world itself.
 */
namespace TinyQuest.Platform.Tests;

/// <summary>The audio source's state machine runs in game time with no sound device.</summary>
public class AudioSourceTests
{
    /// <summary>
    /// The caller owns the returned world. 500 samples at 1000 per second give the 0.5 s that the
    /// times below are measured against.
    /// </summary>
    static (TestWorld, AudioSource) Source()
    {
        var w = new TestWorld();
        var src = TestWorld.Box(w.Canvas(), "audio", 0, 0, image: false).AddComponent<AudioSource>();
        src.Clip = new AudioClip("beep", "beep.wav", sampleRate: 1000, channels: 1, sampleCount: 500);   // half a second
        return (w, src);
    }

    [Theory]
    [InlineData(false, 0.3f, true)]
    [InlineData(false, 0.6f, false)]
    [InlineData(true, 0.6f, true)]
    [InlineData(true, 5.05f, true)]
    public void IsPlaying_follows_the_clips_length_unless_looping(bool loop, float seconds, bool playing)
    {
        var (w, src) = Source();
        using var _ = w;
        src.Loop = loop;
        src.Play();
        Assert.True(src.IsPlaying);
        w.Game.Seconds(seconds);
        Assert.Equal(playing, src.IsPlaying);
        // Time stays within the clip even when looping: 5.05 s is ten full passes and 0.05 s more.
        Assert.InRange(src.Time, 0f, 0.5f);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_continues_from_it()
    {
        var (w, src) = Source();
        using var _ = w;
        src.Play();
        w.Game.Seconds(0.2f);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        w.Game.Seconds(1f);
        Assert.Equal(0.2f, src.Time, 3);
        src.Play();   // playing a paused source resumes it
        Assert.True(src.IsPlaying);
        w.Game.Seconds(0.2f);
        Assert.Equal(0.4f, src.Time, 3);
        // Resumed at about 0.4 s, the clip needs only 0.1 s more, so 0.2 s runs it out and leaves
        // the source neither playing nor paused.
        src.Pause();
        src.UnPause();
        w.Game.Seconds(0.2f);
        Assert.False(src.IsPlaying);
        Assert.False(src.IsPaused);
    }

    [Fact]
    public void Stop_and_a_new_clip_end_playback()
    {
        var (w, src) = Source();
        using var _ = w;
        src.Play();
        w.Game.Seconds(0.1f);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.Time);
        src.Play();
        // The new clip lasts 2 s and no time passes here, so it is the assignment itself that ends
        // playback.
        src.Clip = new AudioClip("other", "other.wav", 1000, 1, 2000);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void One_shots_are_counted_and_leave_the_source_state_alone()
    {
        var (w, src) = Source();
        using var _ = w;
        var click = new AudioClip("click", "click.wav", 1000, 1, 100);
        // Three calls with no frame between them must count as three, even for the same clip.
        for (int i = 0; i < 3; i++) src.PlayOneShot(click);
        Assert.Equal(3, src.OneShotCount);
        Assert.Same(click, src.LastOneShot);
        Assert.False(src.IsPlaying);
    }
}
