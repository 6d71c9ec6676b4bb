namespace TinyQuest.Platform;

/// <summary>A sound: 16-bit PCM read from a WAV file.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path, int sampleRate, int channels, int sampleCount, byte[]? pcm = null)
    {
        Name = name; Path = path; SampleRate = sampleRate; Channels = channels; SampleCount = sampleCount; Pcm = pcm;
    }
    public string Name { get; }
    public string Path { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Samples per channel.</summary>
    public int SampleCount { get; }
    /// <summary>Interleaved little-endian 16-bit samples; null once the sound device holds its own copy.</summary>
    public byte[]? Pcm { get; private set; }
    /// <summary>Lets the samples go: the output that made <see cref="Handle"/> from them keeps a copy of its own.</summary>
    public void ReleasePcm() => Pcm = null;
    public float Length => SampleRate > 0 ? (float)SampleCount / SampleRate : 0f;
    /// <summary>Backend sound object.</summary>
    public object? Handle { get; set; }
    public override string ToString() => Name;
}

/// <summary>The sound device, as the engine sees it. The silent one is used when there is no device.</summary>
public interface IAudioOutput
{
    IAudioVoice? Start(AudioClip clip, bool loop, float volume);
    void PlayOneShot(AudioClip clip, float volume);
}

public interface IAudioVoice
{
    void Pause();
    void Resume();
    void Stop();
    bool Loop { set; }
    float Volume { set; }
}

public sealed class SilentAudioOutput : IAudioOutput
{
    public IAudioVoice? Start(AudioClip clip, bool loop, float volume) => null;
    public void PlayOneShot(AudioClip clip, float volume) { }
}

/// <summary>
/// Plays clips. Its state machine (playing, paused, stopped; position following the clip's length) runs in game time,
/// whether or not a device is there, so the game behaves the same when silent.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    IAudioVoice? voice;
    bool playing, paused, loop;
    float position;
    float volume = 1f;

    public AudioClip? Clip
    {
        get => clip;
        set { if (clip == value) return; Stop(); clip = value; }
    }
    public bool Loop { get => loop; set { loop = value; if (voice != null) voice.Loop = value; } }
    public float Volume { get => volume; set { volume = value; if (voice != null) voice.Volume = Mute ? 0 : value; } }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool IsPlaying => playing && !paused;
    public bool IsPaused => playing && paused;
    public float Time => position;
    /// <summary>Number of one-shot sounds started (for tests and the event log).</summary>
    public int OneShotCount { get; private set; }
    public AudioClip? LastOneShot { get; private set; }

    public void Play()
    {
        if (clip == null) return;
        if (playing && paused) { paused = false; voice?.Resume(); return; }
        voice?.Stop();
        position = 0; playing = true; paused = false;
        voice = Engine.Audio.Start(clip, loop, Mute ? 0 : volume);
        Engine.RegisterPlaying(this);
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true; voice?.Pause();
    }

    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false; voice?.Resume();
    }

    public void Stop()
    {
        voice?.Stop(); voice = null;
        playing = false; paused = false; position = 0;
    }

    public void PlayOneShot(AudioClip c, float volumeScale = 1f)
    {
        OneShotCount++; LastOneShot = c;
        if (!Mute) Engine.Audio.PlayOneShot(c, volume * volumeScale);
    }

    // While the game is suspended the device's voice is held; the source's own state (playing, paused) is kept as it was.
    internal void SuspendVoice() { if (playing && !paused) voice?.Pause(); }
    internal void ResumeVoice() { if (playing && !paused) voice?.Resume(); }

    /// <summary>Advances the play position; a clip that is not looping stops at its end.</summary>
    internal bool Advance(float dt)
    {
        if (!playing || Node == null || Node.IsDestroyed) { if (Node != null && Node.IsDestroyed) Stop(); return false; }
        if (paused) return true;
        position += dt;
        if (clip != null && position >= clip.Length)
        {
            if (loop) position = clip.Length > 0 ? position % clip.Length : 0;
            else { voice?.Stop(); voice = null; playing = false; position = 0; return false; }
        }
        return true;
    }

    protected internal override void ResetForClone() { voice = null; playing = false; paused = false; position = 0; }
}
