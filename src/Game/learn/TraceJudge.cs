using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// Whether a traced path follows a stroke's median (centre line), both in the character's 1024 box: it starts near the
/// median's start, ends near its end, runs the same way, is about as long, and stays close to the median on average
/// while covering all of it. The thresholds let a five-year-old's wobbly but right stroke pass and turn away a
/// reversed, skipped, misplaced or dabbed one. No allocation: a judge keeps its buffers.
/// </summary>
public sealed class TraceJudge
{
    /// <summary>How far (box units, 1024 a side) the pen may set down from the median's start or lift from its end.</summary>
    public const float EndTolerance = 170;
    /// <summary>The mean distance allowed between the path and the median, measured both ways.</summary>
    public const float MeanTolerance = 100;
    /// <summary>The path's length against the median's: shorter than this part or longer than the upper bound fails.</summary>
    public const float MinLength = 0.5f, MaxLength = 2.2f;
    /// <summary>Medians whose ends lie closer than this have no direction worth checking (never the case in the data).</summary>
    const float MinChord = 30;
    const int Samples = 24;

    readonly Vec2[] traceSamples = new Vec2[Samples];
    readonly Vec2[] medianSamples = new Vec2[Samples];

    /// <summary>Why the last judged path failed (or <see cref="TraceFault.None"/>): for tests and the log.</summary>
    public TraceFault LastFault { get; private set; }

    public bool Accepts(ReadOnlySpan<Vec2> traced, ReadOnlySpan<Vec2> median)
    {
        LastFault = Judge(traced, median);
        return LastFault == TraceFault.None;
    }

    TraceFault Judge(ReadOnlySpan<Vec2> traced, ReadOnlySpan<Vec2> median)
    {
        if (median.Length < 2) throw new ArgumentException("a median needs two points or more", nameof(median));
        if (traced.Length == 0) return TraceFault.TooShort;
        float medianLength = Length(median), tracedLength = Length(traced);
        if (tracedLength < MinLength * medianLength) return TraceFault.TooShort;
        if (tracedLength > MaxLength * medianLength + EndTolerance) return TraceFault.TooLong;
        Vec2 m0 = median[0], m1 = median[^1], t0 = traced[0], t1 = traced[^1];
        var chord = m1 - m0;
        if (chord.Length >= MinChord)
        {
            // The same way: the path's own start-to-end within 60° of the median's.
            var way = t1 - t0;
            if (Dot(way, chord) < 0.5f * way.Length * chord.Length) return TraceFault.WrongWay;
        }
        if ((t0 - m0).Length > EndTolerance) return TraceFault.StartsOff;
        if ((t1 - m1).Length > EndTolerance) return TraceFault.EndsOff;
        Resample(traced, tracedLength, traceSamples);
        Resample(median, medianLength, medianSamples);
        if (MeanDistance(traceSamples, median) > MeanTolerance) return TraceFault.StraysOff;
        if (MeanDistance(medianSamples, traced) > MeanTolerance) return TraceFault.MissesPart;
        return TraceFault.None;
    }

    static float Dot(Vec2 a, Vec2 b) => a.X * b.X + a.Y * b.Y;
    static Vec2 Lerp(Vec2 a, Vec2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    public static float Length(ReadOnlySpan<Vec2> path)
    {
        float sum = 0;
        for (int i = 1; i < path.Length; i++) sum += (path[i] - path[i - 1]).Length;
        return sum;
    }

    // Points at equal steps of length along the path, its first and last point included.
    static void Resample(ReadOnlySpan<Vec2> path, float length, Vec2[] into)
    {
        if (path.Length == 1 || length <= 0) { Array.Fill(into, path[0]); return; }
        int seg = 1;
        float walked = 0, segLength = (path[1] - path[0]).Length;
        for (int k = 0; k < into.Length; k++)
        {
            float at = length * k / (into.Length - 1);
            while (seg < path.Length - 1 && walked + segLength < at)
            {
                walked += segLength;
                seg++;
                segLength = (path[seg] - path[seg - 1]).Length;
            }
            float t = segLength > 0 ? Math.Clamp((at - walked) / segLength, 0, 1) : 0;
            into[k] = Lerp(path[seg - 1], path[seg], t);
        }
    }

    static float MeanDistance(Vec2[] points, ReadOnlySpan<Vec2> path)
    {
        float sum = 0;
        foreach (var p in points) sum += Distance(p, path);
        return sum / points.Length;
    }

    /// <summary>The distance from <paramref name="p"/> to the nearest point of the polyline <paramref name="path"/>.</summary>
    public static float Distance(Vec2 p, ReadOnlySpan<Vec2> path)
    {
        if (path.Length == 1) return (p - path[0]).Length;
        float best = float.MaxValue;
        for (int i = 1; i < path.Length; i++)
        {
            var a = path[i - 1];
            var ab = path[i] - a;
            float len2 = Dot(ab, ab);
            float t = len2 > 0 ? Math.Clamp(Dot(p - a, ab) / len2, 0, 1) : 0;
            best = MathF.Min(best, (p - (a + ab * t)).Length);
        }
        return best;
    }
}

public enum TraceFault { None, TooShort, TooLong, WrongWay, StartsOff, EndsOff, StraysOff, MissesPart }

/// <summary>What one traced stroke did to the round.</summary>
public enum TraceStep
{
    /// <summary>The stroke was right; the next one is asked.</summary>
    Accepted,
    /// <summary>The stroke was wrong; the same one is asked again.</summary>
    Rejected,
    /// <summary>The stroke was wrong for the third time or more: its outline is shown as a hint.</summary>
    Hint,
    /// <summary>The last stroke was right: the character is written.</summary>
    Finished,
}

/// <summary>A character written: its strokes, how many were right at the first try, and on how many a hint was shown.</summary>
public readonly record struct TraceResult(string Character, int Strokes, int RightFirstTime, int Hints);

/// <summary>
/// One character traced stroke by stroke, in writing order: each traced path is judged against the stroke asked; after
/// three misses on one stroke a hint is shown (counted once a stroke). Knows nothing of the screen.
/// </summary>
public sealed class TraceRound
{
    public const int MissesBeforeHint = 3;

    readonly TraceJudge judge = new();
    Vec2[][] medians = [];

    public string Character { get; private set; } = "";
    public int StrokeCount => medians.Length;
    /// <summary>The stroke asked for now, from 0; equal to <see cref="StrokeCount"/> once the character is written.</summary>
    public int Current { get; private set; }
    /// <summary>Misses on the current stroke.</summary>
    public int Misses { get; private set; }
    public int RightFirstTime { get; private set; }
    public int Hints { get; private set; }
    public bool IsFinished => medians.Length > 0 && Current >= medians.Length;
    public TraceFault LastFault => judge.LastFault;
    public TraceResult Result => new(Character, StrokeCount, RightFirstTime, Hints);

    public void Start(string character, Vec2[][] strokeMedians)
    {
        Character = character;
        medians = strokeMedians;
        Current = 0; Misses = 0; RightFirstTime = 0; Hints = 0;
    }

    public ReadOnlySpan<Vec2> CurrentMedian => Current < medians.Length ? medians[Current] : default;

    /// <summary>Judges a traced path (box units, y up as the medians) against the stroke asked for.</summary>
    public TraceStep Submit(ReadOnlySpan<Vec2> traced)
    {
        if (IsFinished || medians.Length == 0) throw new InvalidOperationException($"no stroke of '{Character}' is asked for");
        if (judge.Accepts(traced, medians[Current]))
        {
            if (Misses == 0) RightFirstTime++;
            Current++;
            Misses = 0;
            return IsFinished ? TraceStep.Finished : TraceStep.Accepted;
        }
        Misses++;
        if (Misses < MissesBeforeHint) return TraceStep.Rejected;
        if (Misses == MissesBeforeHint) Hints++;
        return TraceStep.Hint;
    }
}
