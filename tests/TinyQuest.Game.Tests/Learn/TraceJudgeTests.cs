using TinyQuest.Platform;

namespace TinyQuest.Game.Tests.Learn;

/// <summary>
/// 写一写's judge, on the shipped medians: which traced paths pass as a stroke and which do not, and a round of strokes
/// with its hint after three misses.
/// </summary>
public class TraceJudgeTests
{
    static readonly Lazy<ReadingData> Data = new(() => ReadingData.Parse(
        File.ReadAllText(Path.Combine(GameHarness.Assets, "Resources", "reading", "pinyin.txt")),
        File.ReadAllText(Path.Combine(GameHarness.Assets, "Resources", "reading", "strokes.txt"))));

    static Vec2[] Median(string ch, int stroke) => Data.Value.Strokes(ch)!.Strokes[stroke].Median;

    /// <summary>A path along <paramref name="median"/> in many small steps, each point pushed sideways by <paramref name="offset"/>(t).</summary>
    static Vec2[] Along(Vec2[] median, Func<float, float> offset, int points = 60)
    {
        var total = TraceJudge.Length(median);
        var list = new List<Vec2>();
        for (int k = 0; k < points; k++)
        {
            float at = total * k / (points - 1), walked = 0;
            int i = 1;
            while (i < median.Length - 1 && walked + (median[i] - median[i - 1]).Length < at) { walked += (median[i] - median[i - 1]).Length; i++; }
            var a = median[i - 1]; var d = median[i] - a; float len = d.Length;
            float t = len > 0 ? Math.Clamp((at - walked) / len, 0, 1) : 0;
            var normal = len > 0 ? new Vec2(-d.Y / len, d.X / len) : Vec2.Zero;
            list.Add(a + d * t + normal * offset(k / (points - 1f)));
        }
        return list.ToArray();
    }

    public static TheoryData<string, int, string, TraceFault> Paths()
    {
        var data = new TheoryData<string, int, string, TraceFault>();
        // 一's 横, 十's 竖, 色's 竖弯钩 (a bent stroke), 我's 斜钩, 心's first 点 (a short one), 寝's 提.
        foreach (var (ch, s) in new[] { ("一", 0), ("十", 1), ("色", 5), ("我", 4), ("心", 0), ("寝", 4) })
        {
            data.Add(ch, s, "the median itself", TraceFault.None);
            data.Add(ch, s, "a wobbly copy", TraceFault.None);
            data.Add(ch, s, "reversed", TraceFault.WrongWay);
            data.Add(ch, s, "shifted off", TraceFault.StartsOff);
        }
        data.Add("十", 1, "the other stroke", TraceFault.WrongWay);
        data.Add("色", 5, "the other stroke", TraceFault.TooShort);
        data.Add("寝", 4, "the other stroke", TraceFault.WrongWay);
        data.Add("一", 0, "a dot at its start", TraceFault.TooShort);
        data.Add("色", 5, "a dot at its start", TraceFault.TooShort);
        data.Add("我", 4, "a dot at its start", TraceFault.TooShort);
        // The bend of the 竖弯钩 cut short: a straight line from its start to its end.
        data.Add("色", 5, "a straight line between its ends", TraceFault.StraysOff);
        // A 横 drawn on the wrong half of the box, from the right place to the wrong end.
        data.Add("十", 0, "half of it", TraceFault.TooShort);
        return data;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_traced_path_passes_only_when_it_follows_the_stroke(string ch, int stroke, string path, TraceFault expected)
    {
        var m = Median(ch, stroke);
        var sideways = new Vec2(m[^1].Y - m[0].Y, m[0].X - m[^1].X);
        sideways = sideways * (1 / MathF.Max(1, sideways.Length));
        Vec2[] traced = path switch
        {
            "the median itself" => m,
            // A child's hand: waves of 45 units either side, set down 60 units off and lifted 50 units short.
            "a wobbly copy" => Along(m, t => 45 * MathF.Sin(t * 17) + (t < 0.1f ? 60 * (0.1f - t) * 10 : 0) - (t > 0.9f ? 50 * (t - 0.9f) * 10 : 0)),
            "reversed" => m.Reverse().ToArray(),
            "shifted off" => m.Select(p => p + sideways * 260).ToArray(),
            "the other stroke" => Median(ch, stroke == 0 ? 1 : 0),
            "a dot at its start" => [m[0], m[0] + new Vec2(8, -6)],
            "a straight line between its ends" => [m[0], m[^1]],
            "half of it" => Along(m, _ => 0).Take(25).ToArray(),
            _ => throw new ArgumentException(path),
        };
        var judge = new TraceJudge();
        bool ok = judge.Accepts(traced, m);
        Assert.True(ok == (expected == TraceFault.None) && judge.LastFault == expected,
            $"{ch} stroke {stroke + 1} ({Data.Value.Strokes(ch)!.Strokes[stroke].Name}), {path}: judged {judge.LastFault}, want {expected}");
    }

    [Fact]
    public void Every_stroke_of_every_taught_character_passes_as_its_own_median_and_fails_reversed()
    {
        var judge = new TraceJudge();
        var wrong = new List<string>();
        foreach (var ch in Data.Value.StrokeCharacters)
            foreach (var (s, i) in Data.Value.Strokes(ch)!.Strokes.Select((s, i) => (s, i)))
            {
                if (!judge.Accepts(s.Median, s.Median)) wrong.Add($"{ch}{i + 1} itself: {judge.LastFault}");
                if (judge.Accepts(s.Median.Reverse().ToArray(), s.Median)) wrong.Add($"{ch}{i + 1} reversed passes");
            }
        Assert.True(wrong.Count == 0, string.Join(", ", wrong.Take(30)));
    }

    [Fact]
    public void A_round_asks_the_strokes_in_order_shows_a_hint_after_three_misses_and_counts_the_result()
    {
        var strokes = Data.Value.Strokes("十")!.Strokes.Select(s => s.Median).ToArray();
        var round = new TraceRound();
        round.Start("十", strokes);
        Assert.Equal(2, round.StrokeCount);

        // The 竖 before the 横 is a miss; three misses show the hint, a fourth shows it again but counts it once.
        Assert.Equal(TraceStep.Rejected, round.Submit(strokes[1]));
        Assert.Equal(TraceStep.Rejected, round.Submit(strokes[0].Reverse().ToArray()));
        Assert.Equal(0, round.Hints);
        Assert.Equal(TraceStep.Hint, round.Submit(strokes[1]));
        Assert.Equal(TraceStep.Hint, round.Submit(strokes[1]));
        Assert.Equal(1, round.Hints);
        Assert.Equal(TraceStep.Accepted, round.Submit(strokes[0]));
        Assert.Equal(1, round.Current);
        Assert.Equal(0, round.Misses);
        Assert.Equal(TraceStep.Finished, round.Submit(strokes[1]));
        Assert.True(round.IsFinished);
        Assert.Equal(new TraceResult("十", 2, 1, 1), round.Result);
        Assert.Throws<InvalidOperationException>(() => round.Submit(strokes[1]));

        // Started over: a clean round counts every stroke right at the first try.
        round.Start("十", strokes);
        round.Submit(strokes[0]);
        Assert.Equal(TraceStep.Finished, round.Submit(strokes[1]));
        Assert.Equal(new TraceResult("十", 2, 2, 0), round.Result);
    }
}
