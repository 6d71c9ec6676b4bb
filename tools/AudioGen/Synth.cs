namespace TinyQuest.AudioGen;

/// <summary>A mono sample buffer with the few instruments the sound set needs.</summary>
internal sealed class Synth(int sampleRate, double seconds, bool wrap = false)
{
    public int SampleRate { get; } = sampleRate;
    public double[] Samples { get; } = new double[(int)Math.Round(sampleRate * seconds)];

    /// <summary>When set, sound past the end continues at the start, so the buffer loops without a seam.</summary>
    public bool Wrap { get; } = wrap;

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    private void Add(int i, double v)
    {
        if (i < 0) return;
        if (i >= Samples.Length)
        {
            if (!Wrap) return;
            i %= Samples.Length;
        }
        Samples[i] += v;
    }

    /// <summary>
    /// A struck, undamped tone (bell, music-box tine): partials at the given frequency ratios,
    /// each decaying exponentially with its own time constant, after a short linear attack.
    /// The last <paramref name="fade"/> seconds of <paramref name="length"/> ease to silence.
    /// </summary>
    public void Struck(double start, double freq, double gain, double length,
        (double Ratio, double Amp, double Tau)[] partials, double attack = 0.003, double fade = 0.08)
    {
        int s0 = (int)Math.Round(start * SampleRate);
        int n = (int)Math.Round(length * SampleRate);
        for (int k = 0; k < n; k++)
        {
            double t = (double)k / SampleRate;
            double env = t < attack ? t / attack : 1.0;
            double tail = length - t;
            if (tail < fade) env *= 0.5 - 0.5 * Math.Cos(Math.PI * tail / fade);
            double v = 0;
            foreach (var (ratio, amp, tau) in partials)
            {
                double f = freq * ratio;
                if (f >= SampleRate / 2.0) continue;
                v += amp * Math.Exp(-t / tau) * Math.Sin(2 * Math.PI * f * t);
            }
            Add(s0 + k, gain * env * v);
        }
    }

    /// <summary>
    /// A tone whose pitch follows <paramref name="freqAt"/> (phase-accumulated, so glides stay smooth),
    /// with harmonics and an amplitude envelope given as functions of time.
    /// </summary>
    public void Voice(double start, double length, Func<double, double> freqAt, Func<double, double> envAt, double[] harmonics, double gain)
    {
        int s0 = (int)Math.Round(start * SampleRate);
        int n = (int)Math.Round(length * SampleRate);
        double phase = 0;
        for (int k = 0; k < n; k++)
        {
            double t = (double)k / SampleRate;
            double f = freqAt(t);
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++)
                if (f * (h + 1) < SampleRate / 2.0) v += harmonics[h] * Math.Sin((h + 1) * phase);
            Add(s0 + k, gain * envAt(t) * v);
            phase += 2 * Math.PI * f / SampleRate;
            if (phase > 2 * Math.PI * 1000) phase -= 2 * Math.PI * 1000;
        }
    }

    /// <summary>Scales the buffer so that its largest magnitude is <paramref name="peak"/> (of full scale).</summary>
    public void Normalize(double peak)
    {
        double max = Samples.Max(Math.Abs);
        if (max <= 0) return;
        double k = peak / max;
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= k;
    }

    /// <summary>Short raised-cosine fades at both ends so a one-shot starts and stops at silence.</summary>
    public void FadeEnds(double seconds = 0.004)
    {
        int n = Math.Min(Samples.Length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            double g = 0.5 - 0.5 * Math.Cos(Math.PI * i / n);
            Samples[i] *= g;
            Samples[^(i + 1)] *= g;
        }
    }

    /// <summary>16-bit PCM mono WAV bytes.</summary>
    public byte[] ToWav()
    {
        int dataBytes = Samples.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);           // PCM
        w.Write((short)1);           // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);     // byte rate
        w.Write((short)2);           // block align
        w.Write((short)16);          // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (double s in Samples)
            w.Write((short)Math.Clamp(Math.Round(s * 32767), -32767, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
