/*
 * Compares each original picture with its changed partner pixel by pixel, as seen over white. One
 * test bounds how many pixels change and how far they spread, and another repeats the lower bound
 * for colour-blind views through ColourView. The remaining tests look at the set as a whole: no
 * two originals may look alike, and the files together must stay small.
 */
using TinyQuest.Content.Tests.Vision;

namespace TinyQuest.Content.Tests.OddOne;

/// <summary>The 200 picture pairs of the picture odd-one-out game.</summary>
public class PicturePairTests
{
    private const int PairCount = 200;

    // A pixel counts as changed when some colour channel, seen over white, moves by at least this much.
    private const int ClearStep = 48;

    /// <summary>
    /// One case for each pair, so a failure names its pair and the others still run.
    /// </summary>
    public static TheoryData<int> Pairs() => new(Enumerable.Range(1, PairCount));

    private static Picture Original(int n) => Picture.Load(OddOneContent.Sprite("Sprite/diff/orgi_" + n));

    private static Picture Changed(int n) => Picture.Load(OddOneContent.Sprite("Sprite/diff/diff_" + n));

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Pair_is_one_square_size_and_differs_clearly_in_one_small_region(int n)
    {
        var orgi = Original(n);
        var diff = Changed(n);

        Assert.Equal(orgi.Width, orgi.Height);
        Assert.InRange(orgi.Width, 128, 200);
        // Equal sizes are needed before the loop, which reads both pictures at the same
        // coordinates.
        Assert.Equal((orgi.Width, orgi.Height), (diff.Width, diff.Height));

        // The box starts inside out, so the first changed pixel sets all four sides.
        int count = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < orgi.Height; y++)
            for (int x = 0; x < orgi.Width; x++)
            {
                var (r1, g1, b1) = orgi.OverWhite(x, y);
                var (r2, g2, b2) = diff.OverWhite(x, y);
                // The largest channel difference decides: (200,100,50) against (160,100,50) gives
                // 40 and is skipped, while a red of 152 would give 48 and count.
                if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) < ClearStep) continue;
                count++;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }

        // For a 128 x 128 picture the area is 16384, so 50 to 983 pixels may change, within a box
        // of at most 2457 pixels.
        double area = orgi.Width * orgi.Height;
        // Big enough for a child to spot at cell size, yet one detail rather than a different picture.
        Assert.True(count >= area * 0.003, $"pair {n}: only {count} pixels differ clearly");
        Assert.True(count <= area * 0.06, $"pair {n}: {count} pixels differ, too much of the picture");
        // The lower bound on count has already passed, so at least one pixel has set the box. Both
        // ends belong to it, hence the added one.
        double box = (maxX - minX + 1.0) * (maxY - minY + 1.0);
        Assert.True(box <= area * 0.15, $"pair {n}: the changes spread over {box / area:P0} of the picture");
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Pair_differs_visibly_for_red_green_colour_blind_eyes_too(int n)
    {
        var orgi = Original(n);
        var diff = Changed(n);
        // One counter for each view, indexed by the constants of ColourView.
        var counts = new int[3];
        for (int y = 0; y < orgi.Height; y++)
            for (int x = 0; x < orgi.Width; x++)
                ColourView.Count(counts, orgi.OverWhite(x, y), diff.OverWhite(x, y));
        // The same 0.3 % of the picture that the clear-change bound asks for, in every view.
        string? why = ColourView.Unfair(counts, (int)Math.Ceiling(orgi.Width * orgi.Height * 0.003));
        Assert.True(why == null, $"pair {n}: {why}");
    }

    [Fact]
    public void No_two_originals_are_the_same_picture()
    {
        // Signatures are computed once up front, since 200 pictures make 19900 comparisons.
        var signatures = Enumerable.Range(1, PairCount).Select(n => Original(n).Signature()).ToArray();
        var alike = new List<string>();
        for (int i = 0; i < PairCount; i++)
            for (int j = i + 1; j < PairCount; j++)
                if (Picture.Distance(signatures[i], signatures[j]) < 6)
                    alike.Add($"orgi_{i + 1} ~ orgi_{j + 1}");
        Assert.Empty(alike);
    }

    [Fact]
    public void All_pairs_together_stay_small()
    {
        // Sizes on disk, not decoded; the limit leaves about 15.7 kB for each of the 400 files. A
        // missing file throws here.
        long bytes = Enumerable.Range(1, PairCount)
            .Sum(n => new FileInfo(OddOneContent.Sprite("Sprite/diff/orgi_" + n)).Length
                    + new FileInfo(OddOneContent.Sprite("Sprite/diff/diff_" + n)).Length);
        Assert.InRange(bytes, 1, 6L * 1024 * 1024);
    }
}
