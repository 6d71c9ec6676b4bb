namespace TinyQuest.AudioGen;

/// <summary>Synthesises the game's sound effects and background music as WAV files.</summary>
internal static class Program
{
    private const string OutDir = "assets/Resources/AudioClip";
    private const int EffectRate = 44100;
    private const int MusicRate = 22050;

    // Timbres: (frequency ratio, amplitude, decay time constant in seconds).
    private static readonly (double, double, double)[] Bell =
        { (1, 1.0, 0.35), (2, 0.35, 0.18), (3, 0.12, 0.10), (4.2, 0.06, 0.05) };

    public static int Main(string[] args)
    {
        if (args.Length != 1 || !File.Exists(Path.Combine(args[0], "TinyQuest.sln")))
        {
            Console.Error.WriteLine("usage: dotnet run --project tools/AudioGen -- <repo-root>");
            return 2;
        }
        string dir = Path.Combine(Path.GetFullPath(args[0]), OutDir);
        Directory.CreateDirectory(dir);

        var clips = new (string Name, Synth Synth)[]
        {
            ("click", Click()), ("right", Right()), ("wrong", Wrong()),
            ("success", Success()), ("fail", Fail()), ("bg_music", Music()),
        };
        foreach (var (name, synth) in clips)
        {
            string path = Path.Combine(dir, name + ".wav");
            File.WriteAllBytes(path, synth.ToWav());
            Console.WriteLine($"{name,-10} {synth.SampleRate} Hz {synth.Samples.Length / (double)synth.SampleRate,6:0.000} s {new FileInfo(path).Length,9} bytes");
        }
        return 0;
    }

    /// <summary>Short soft pop: a quick downward sine chirp.</summary>
    private static Synth Click()
    {
        var s = new Synth(EffectRate, 0.08);
        s.Voice(0, 0.08, t => 500 + 700 * Math.Exp(-t / 0.012),
            t => Math.Min(1, t / 0.001) * Math.Exp(-t / 0.016), new[] { 1.0, 0.15 }, 1);
        s.Normalize(0.55);
        s.FadeEnds(0.002);
        return s;
    }

    /// <summary>Bright rising two-note chime (C6 then G6).</summary>
    private static Synth Right()
    {
        var s = new Synth(EffectRate, 0.65);
        s.Struck(0.00, Synth.Midi(84), 0.8, 0.62, Bell);
        s.Struck(0.11, Synth.Midi(91), 1.0, 0.54, Bell);
        s.Normalize(0.8);
        s.FadeEnds();
        return s;
    }

    /// <summary>Soft low "bonk": a short wooden tone sliding down a little.</summary>
    private static Synth Wrong()
    {
        var s = new Synth(EffectRate, 0.32);
        s.Voice(0, 0.32, t => 140 + 90 * Math.Exp(-t / 0.05),
            t => Math.Min(1, t / 0.004) * Math.Exp(-t / 0.085), new[] { 1.0, 0.28, 0.08 }, 1);
        s.Struck(0, 2.7 * 220, 0.12, 0.1, new[] { (1.0, 1.0, 0.02) }, 0.002, 0.02);
        s.Normalize(0.75);
        s.FadeEnds();
        return s;
    }

    /// <summary>Happy fanfare: C major arpeggio up to a ringing chord, about 1.5 s.</summary>
    private static Synth Success()
    {
        var s = new Synth(EffectRate, 1.5);
        double[] notes = { 72, 76, 79 };
        for (int i = 0; i < notes.Length; i++)
            s.Struck(i * 0.1, Synth.Midi(notes[i]), 0.7, 0.5, Bell);
        // Final chord with a longer ring.
        var ring = new (double, double, double)[] { (1, 1.0, 0.55), (2, 0.3, 0.25), (3, 0.1, 0.12) };
        foreach (double n in new double[] { 84, 88, 91 })
            s.Struck(0.3, Synth.Midi(n), 0.55, 1.2, ring, 0.004, 0.3);
        // A little sparkle on top.
        s.Struck(0.42, Synth.Midi(96), 0.25, 0.5, Bell);
        s.Struck(0.52, Synth.Midi(100), 0.2, 0.5, Bell);
        s.Normalize(0.8);
        s.FadeEnds();
        return s;
    }

    /// <summary>Gentle descending "aww": two soft sung notes, the second sliding down with vibrato.</summary>
    private static Synth Fail()
    {
        var s = new Synth(EffectRate, 1.0);
        double[] soft = { 1.0, 0.35, 0.15, 0.06 };
        s.Voice(0, 0.34, _ => Synth.Midi(67),
            t => Math.Min(1, t / 0.04) * (t > 0.26 ? 0.5 + 0.5 * Math.Cos(Math.PI * (t - 0.26) / 0.08) : 1), soft, 0.8);
        s.Voice(0.3, 0.7, t => Synth.Midi(64 - 4 * Math.Min(1, Math.Max(0, (t - 0.2) / 0.45)))
                * (1 + 0.012 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.2)),
            t => Math.Min(1, t / 0.05) * (t > 0.35 ? 0.5 + 0.5 * Math.Cos(Math.PI * (t - 0.35) / 0.35) : 1), soft, 0.9);
        s.Normalize(0.45);
        s.FadeEnds();
        return s;
    }

    /// <summary>
    /// Music-box lullaby in C major, 16 bars at 120 beats per minute (32 s). Rendered with wrap-around,
    /// so the ringing of the last notes continues into the first bar and the file loops seamlessly.
    /// </summary>
    private static Synth Music()
    {
        const double eighth = 0.25;
        const int bars = 16;
        var s = new Synth(MusicRate, bars * 8 * eighth, wrap: true);

        // Melody: per bar, (MIDI note, length in eighths); each bar adds up to 8 eighths.
        int[][] melody =
        {
            new[] { 76, 2, 79, 2, 84, 2, 79, 2 },
            new[] { 81, 2, 76, 2, 72, 2, 76, 2 },
            new[] { 77, 1, 79, 1, 81, 2, 84, 2, 81, 2 },
            new[] { 79, 4, 74, 2, 71, 2 },
            new[] { 76, 2, 79, 2, 84, 2, 88, 2 },
            new[] { 86, 1, 84, 1, 83, 2, 81, 4 },
            new[] { 77, 2, 81, 2, 86, 2, 84, 2 },
            new[] { 83, 2, 79, 2, 74, 4 },
            new[] { 81, 1, 79, 1, 77, 2, 81, 2, 84, 2 },
            new[] { 83, 1, 81, 1, 79, 2, 83, 2, 86, 2 },
            new[] { 88, 2, 86, 2, 83, 2, 79, 2 },
            new[] { 84, 2, 81, 2, 76, 4 },
            new[] { 77, 2, 81, 2, 84, 2, 89, 2 },
            new[] { 88, 1, 86, 1, 84, 2, 83, 2, 86, 2 },
            new[] { 84, 4, 79, 2, 76, 2 },
            new[] { 79, 2, 77, 2, 74, 2, 71, 2 },
        };
        // Chord per bar: root (MIDI) and whether it is minor.
        (int Root, bool Minor)[] chords =
        {
            (48, false), (57, true), (53, false), (55, false),
            (48, false), (57, true), (50, true), (55, false),
            (53, false), (55, false), (52, true), (57, true),
            (53, false), (55, false), (48, false), (55, false),
        };

        var tine = new (double, double, double)[] { (1, 1.0, 0.9), (2, 0.22, 0.35), (3, 0.07, 0.18), (5.4, 0.04, 0.04) };
        var low = new (double, double, double)[] { (1, 1.0, 1.1), (2, 0.3, 0.4), (3, 0.08, 0.2) };

        for (int bar = 0; bar < bars; bar++)
        {
            double barStart = bar * 8 * eighth;
            int pos = 0;
            for (int i = 0; i < melody[bar].Length; i += 2)
            {
                int note = melody[bar][i];
                s.Struck(barStart + pos * eighth, Synth.Midi(note), 0.55, 2.2, tine, 0.003, 0.4);
                pos += melody[bar][i + 1];
            }
            if (pos != 8) throw new InvalidOperationException($"bar {bar} has {pos} eighths");

            var (root, minor) = chords[bar];
            int[] pattern = { 0, 7, 12 + (minor ? 3 : 4), 7 };
            for (int k = 0; k < 4; k++)
                s.Struck(barStart + k * 2 * eighth, Synth.Midi(root + pattern[k]), k == 0 ? 0.32 : 0.22, 2.0, low, 0.004, 0.4);
        }
        s.Normalize(0.6);
        return s;
    }
}
