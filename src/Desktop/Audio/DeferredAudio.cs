using TinyQuest.Platform;

namespace TinyQuest.Desktop.Audio;

/// <summary>
/// Opens the sound device on a worker thread while the window starts (opening it takes tens of milliseconds), and
/// hands every sound over to it once it is open. What is played meanwhile starts then, a frame or two late, in the
/// state the game has set by that time (paused, stopped, looped, its volume).
/// </summary>
public sealed class DeferredAudio : IAudioOutput
{
    readonly Func<IAudioOutput> open;
    Task<IAudioOutput>? opening;
    readonly List<PendingVoice> waiting = new();
    IAudioOutput? output;

    /// <param name="openNow">Start opening the device at once; otherwise sounds wait until <see cref="Open"/>.</param>
    public DeferredAudio(Func<IAudioOutput> open, bool openNow = true)
    {
        this.open = open;
        if (openNow) Open();
    }

    /// <summary>Starts opening the device on a worker thread (the first call only).</summary>
    public void Open() => opening ??= Task.Run(open);

    /// <summary>The device's output once it is open (or the silent one), else null.</summary>
    public IAudioOutput? Output
    {
        get
        {
            if (output != null) return output;
            if (opening is not { IsCompleted: true }) return null;
            output = opening.IsCompletedSuccessfully ? opening.Result : new SilentAudioOutput();
            foreach (var v in waiting) v.Begin(output);
            waiting.Clear();
            return output;
        }
    }

    /// <summary>Called once a frame: starts what waits for the device as soon as it is open.</summary>
    public void Pump() { if (output == null) _ = Output; }

    /// <summary>Waits for the device (at exit, or in tests).</summary>
    public IAudioOutput WaitOpen()
    {
        Open();
        try { opening!.Wait(); } catch (AggregateException) { }
        return Output!;
    }

    public IAudioVoice? Start(AudioClip clip, bool loop, float volume)
    {
        if (Output is { } o) return o.Start(clip, loop, volume);
        var v = new PendingVoice(clip, loop, volume, oneShot: false);
        waiting.Add(v);
        return v;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (Output is { } o) o.PlayOneShot(clip, volume);
        else waiting.Add(new PendingVoice(clip, false, volume, oneShot: true));
    }

    /// <summary>A sound asked for before the device was open: its state until then, the real voice after.</summary>
    sealed class PendingVoice(AudioClip clip, bool loop, float volume, bool oneShot) : IAudioVoice
    {
        IAudioVoice? real;
        bool paused, stopped;

        public void Begin(IAudioOutput o)
        {
            if (stopped) return;
            if (oneShot) { o.PlayOneShot(clip, volume); return; }
            real = o.Start(clip, loop, volume);
            if (paused) real?.Pause();
        }

        public void Pause() { if (real != null) real.Pause(); else paused = true; }
        public void Resume() { if (real != null) real.Resume(); else paused = false; }
        public void Stop() { if (real != null) real.Stop(); else stopped = true; }
        public bool Loop { set { if (real != null) real.Loop = value; else loop = value; } }
        public float Volume { set { if (real != null) real.Volume = value; else volume = value; } }
    }
}
