using Microsoft.Xna.Framework.Audio;
using TinyQuest.Desktop.Native;
using TinyQuest.Platform;

namespace TinyQuest.Desktop.Audio;

/// <summary>Plays the engine's clips on the sound device: one sound effect per clip, one instance per voice.</summary>
public sealed class MonoGameAudio : IAudioOutput
{
    static readonly object Unplayable = new();
    readonly DebugLog log;

    MonoGameAudio(DebugLog log) { this.log = log; }

    /// <summary>The device's output, or the silent one (with one log line) when there is no usable device.</summary>
    public static IAudioOutput Create(DebugLog log)
    {
        // On a machine without sound, ALSA and OpenAL print their complaints straight to the process's standard
        // error while the device is looked for; the one line below says it all.
        bool ok = LibC.WithoutNativeStderr(() =>
        {
            try
            {
                // Making a sound is what opens the device; a tiny silent one tells whether there is one.
                using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
                return true;
            }
            catch (Exception) // NoAudioHardwareException, or a missing or broken OpenAL library
            {
                return false;
            }
        });
        if (ok) return new MonoGameAudio(log);
        log.Write("audio: no audio device, playing silently");
        return new SilentAudioOutput();
    }

    SoundEffect? Effect(AudioClip clip)
    {
        if (clip.Handle is SoundEffect ready && !ready.IsDisposed) return ready;
        if (ReferenceEquals(clip.Handle, Unplayable)) return null;
        try
        {
            var pcm = clip.Pcm ?? throw new InvalidOperationException("no samples");
            if (clip.Channels is not (1 or 2)) throw new InvalidOperationException($"{clip.Channels} channels (1 or 2 play)");
            int blockAlign = 2 * clip.Channels;
            int count = pcm.Length - pcm.Length % blockAlign;
            if (count == 0) throw new InvalidOperationException("no samples");
            var effect = new SoundEffect(pcm, 0, count, clip.SampleRate, (AudioChannels)clip.Channels, 0, 0) { Name = clip.Name };
            clip.Handle = effect;
            // OpenAL copied the samples into its buffer: a second copy (a music loop is 0.7 MiB) would stay resident.
            clip.ReleasePcm();
            return effect;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            log.Write($"audio: clip '{clip.Name}' cannot be played: {e.Message}");
            clip.Handle = Unplayable;
            return null;
        }
    }

    public IAudioVoice? Start(AudioClip clip, bool loop, float volume)
    {
        var effect = Effect(clip);
        if (effect == null) return null;
        try
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0, 1);
            instance.Play();
            return new Voice(instance);
        }
        catch (InstancePlayLimitException)
        {
            return null; // every voice is busy: this sound stays silent, the game goes on
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        var effect = Effect(clip);
        if (effect == null) return;
        try { effect.Play(Math.Clamp(volume, 0, 1), 0, 0); }
        catch (InstancePlayLimitException) { }
    }

    sealed class Voice(SoundEffectInstance instance) : IAudioVoice
    {
        public void Pause() { if (!instance.IsDisposed) instance.Pause(); }
        public void Resume() { if (!instance.IsDisposed) instance.Resume(); }

        public void Stop()
        {
            if (instance.IsDisposed) return;
            instance.Stop();
            instance.Dispose();
        }

        public bool Loop
        {
            set
            {
                if (instance.IsDisposed || instance.IsLooped == value) return;
                try { instance.IsLooped = value; }
                catch (InvalidOperationException) { } // some backends refuse a change while playing
            }
        }

        public float Volume { set { if (!instance.IsDisposed) instance.Volume = Math.Clamp(value, 0, 1); } }
    }
}
