/*
 * Checks the level pictures on disk against the level data, then checks the checkers on small
 * hand-made images. The per-record tests follow one path: take the level by its record number,
 * decode its unchanged and changed picture, and compare the two within the boxes from
 * FindContent.HitBox. DifferenceCheck works on a flat array with one gap value per pixel, stored
 * row by row at y * width + x. LookAlike instead compares whole pictures through coarse
 * thumbnails, to tell one level from another.
 */
using SkiaSharp;
using TinyQuest.Content.Tests.Vision;

namespace TinyQuest.Content.Tests.Find;

public class FindPictureTests
{
    // 200 levels: set 1's 100 pairs at 950 x 1000 take about 15.5 MB, set 2's at 665 x 700 about 8.5 MB.
    private const long PictureBudget = 26L * 1024 * 1024;

    /// <summary>
    /// Feeds the theories below one record per case, so a failure names its level. The value is
    /// also used as an index into FindContent.Levels, so records must match list positions.
    /// </summary>
    public static TheoryData<int> Records()
    {
        var data = new TheoryData<int>();
        foreach (var level in FindContent.Levels) data.Add(level.Record);
        return data;
    }

    /// <summary>
    /// Works in both directions: the loop proves that the expected files exist, and the final check
    /// that no other .jpg lies in the two folders. Paths are compared as full paths and by exact
    /// case, so a file whose name differs only in case counts as left over.
    /// </summary>
    [Fact]
    public void Every_level_has_both_jpeg_pictures_at_its_sets_size_and_no_picture_is_left_over()
    {
        var expected = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in FindContent.Levels)
        {
            var (w, h) = FindContent.PictureSize(level.Record);
            foreach (bool changed in new[] { false, true })
            {
                string path = FindContent.PicturePath(level.Record, changed);
                Assert.True(File.Exists(path), $"record {level.Record}: missing {path}");
                using var codec = SKCodec.Create(path);
                // Create returns null for data it cannot recognise as an image, so this must come
                // before the format and size are read.
                Assert.NotNull(codec);
                // The format comes from the file's content, so a PNG renamed to .jpg fails.
                Assert.Equal(SKEncodedImageFormat.Jpeg, codec.EncodedFormat);
                Assert.Equal((w, h), (codec.Info.Width, codec.Info.Height));
                expected.Add(Path.GetFullPath(path));
            }
        }
        var present = new[] { "lev", "lev2" }
            .Select(d => Path.Combine(FindContent.StreamingAssets, d))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.GetFiles(d, "*.jpg"))
            .Select(Path.GetFullPath);
        Assert.DoesNotContain(present, p => !expected.Contains(p));
    }

    [Fact]
    public void Pictures_stay_within_the_size_budget()
    {
        long total = new[] { "lev", "lev2" }
            .Select(d => Path.Combine(FindContent.StreamingAssets, d))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.GetFiles(d))
            .Sum(f => new FileInfo(f).Length);
        // Missing folders are skipped above, so without the lower bound an absent picture set
        // would pass with a total of 0.
        Assert.True(total > 0 && total < PictureBudget, $"pictures take {total / 1048576.0:0.00} MB");
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Pictures_differ_only_inside_the_hit_rectangles_and_each_rectangle_shows_a_difference(int record)
    {
        var level = FindContent.Levels[record];
        using var top = FindContent.Decode(FindContent.PicturePath(record, false));
        using var bottom = FindContent.Decode(FindContent.PicturePath(record, true));
        var gaps = FindContent.Gaps(top, bottom);
        var boxes = level.Points.Select(p => FindContent.HitBox(p, record)).ToList();

        // Every changed pixel, down to the smallest step beyond rounding, lies in a rectangle.
        var stray = DifferenceCheck.Uncovered(gaps, top.Width, boxes, DifferenceCheck.NoiseTolerance);
        Assert.True(stray.Count == 0, $"record {record}: changes outside every rectangle at {string.Join(", ", stray)}");

        for (int i = 0; i < boxes.Count; i++)
        {
            // The count alone would accept a long thin line and the extent alone a few scattered
            // dots, so both are needed. 400 pixels are a quarter of the smallest accepted extent,
            // 40 x 40.
            var (count, w, h) = DifferenceCheck.Inside(gaps, top.Width, boxes[i]);
            Assert.True(count >= 400 && w >= 40 && h >= 40,
                $"record {record} point {i + 1} {boxes[i]}: only {count} changed pixels over {w}x{h}");
        }
    }

    /// <summary>
    /// Stricter than the test above, which accepts a change right up to the side of its rectangle.
    /// The margin leaves room for a tap slightly off the change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void Every_change_keeps_a_margin_of_12_pixels_inside_its_rectangle(int record)
    {
        var level = FindContent.Levels[record];
        using var top = FindContent.Decode(FindContent.PicturePath(record, false));
        using var bottom = FindContent.Decode(FindContent.PicturePath(record, true));
        var boxes = level.Points.Select(p => FindContent.HitBox(p, record)).ToList();

        var close = DifferenceCheck.TooClose(FindContent.Gaps(top, bottom), top.Width, boxes);
        Assert.True(close.Count == 0, $"record {record}: changed pixels within {DifferenceCheck.Margin} px of a rectangle's side at {string.Join(", ", close)}");
    }

    /// <summary>
    /// The pixel minimum depends on the set because the pictures are scaled to the same node. A set
    /// 1 pixel covers 560/950 x 565/1000 = 0.333 square units, so 600 make 200; a set 2 pixel
    /// covers about 0.68, so 300 make 204.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void Every_difference_stays_visible_to_red_green_colour_blind_eyes(int record)
    {
        var level = FindContent.Levels[record];
        using var top = FindContent.Decode(FindContent.PicturePath(record, false));
        using var bottom = FindContent.Decode(FindContent.PicturePath(record, true));
        byte[] a = FindContent.Rgba(top), b = FindContent.Rgba(bottom);
        // The same share of the picture node in both sets: about 200 square units.
        int minPixels = FindContent.IsSecondSet(record) ? 300 : 600;

        // Unfair returns null for a point that passes and the reason for one that fails, so only
        // failures remain in the list.
        var unfair = level.Points
            .Select(p => (p.Id, Why: ColourView.Unfair(DifferenceCheck.VisibleInEveryView(a, b, top.Width, FindContent.HitBox(p, record)), minPixels)))
            .Where(t => t.Why != null)
            .Select(t => $"point {t.Id}: {t.Why}")
            .ToList();
        Assert.True(unfair.Count == 0, $"record {record}: {string.Join("; ", unfair)}");
    }

    [Fact]
    public void No_two_levels_look_alike_and_no_picture_is_as_far_from_its_twin_as_the_floor()
    {
        var levels = FindContent.Levels;
        var thumbs = new (double, double, double)[levels.Count][];
        var twins = new double[levels.Count];
        // Each pass writes only its own slot r of the two arrays, so no lock is needed. The loop
        // has finished before the pairs are compared, which need the thumbnails complete.
        Parallel.For(0, levels.Count, r =>
        {
            using var top = FindContent.Decode(FindContent.PicturePath(r, false));
            using var bottom = FindContent.Decode(FindContent.PicturePath(r, true));
            thumbs[r] = LookAlike.Thumbnail(top);
            twins[r] = LookAlike.Distance(thumbs[r], LookAlike.Thumbnail(bottom));
        });
        var near = new List<string>();
        // Compares the unchanged pictures only, a pair once: 19,900 pairs for 200 levels. That is
        // affordable because the thumbnails are already made.
        for (int i = 0; i < levels.Count; i++)
            for (int j = i + 1; j < levels.Count; j++)
            {
                double d = LookAlike.Distance(thumbs[i], thumbs[j]);
                if (d < LookAlike.Floor) near.Add($"records {i} and {j}: {d:0.00}");
            }
        Assert.True(near.Count == 0, $"levels closer than {LookAlike.Floor}: {string.Join("; ", near.Take(10))} ({near.Count} in all)");
        int farTwin = Array.FindIndex(twins, d => d >= LookAlike.Floor);
        // The message is built even when the test passes, so the inner condition keeps farTwin =
        // -1 from being used as an index.
        Assert.True(farTwin < 0, $"record {farTwin} is {(farTwin < 0 ? 0 : twins[farTwin]):0.00} from its own twin: the floor no longer says 'another picture'");
    }

    /// <summary>
    /// A 100 x 100 picture gives cells of 5 x 5 pixels, so the 40 repainted rows fill exactly 8 of
    /// the 20 cell rows. With a shift of about 60 in those cells the mean is 0.4 x 60 = 24, inside
    /// the accepted range.
    /// </summary>
    [Fact]
    public void Look_alike_distance_is_zero_for_the_same_picture_and_grows_with_a_changed_backdrop()
    {
        using var a = new SKBitmap(100, 100);
        using var b = new SKBitmap(100, 100);
        a.Erase(new SKColor(120, 190, 255));
        b.Erase(new SKColor(120, 190, 255));
        Assert.Equal(0, LookAlike.Distance(LookAlike.Thumbnail(a), LookAlike.Thumbnail(b)), 6);
        using (var canvas = new SKCanvas(b)) canvas.DrawRect(0, 0, 100, 40, new SKPaint { Color = new SKColor(245, 160, 120) });
        // The top two fifths repainted sunset orange: 40% of the cells move by about 60.
        Assert.InRange(LookAlike.Distance(LookAlike.Thumbnail(a), LookAlike.Thumbnail(b)), 15, 40);
    }

    [Fact]
    public void Margin_check_accepts_a_change_well_inside_or_at_the_picture_edge_and_reports_one_too_close()
    {
        const int size = 100;
        var gaps = new int[size * size];
        void Paint(int x0, int y0, int x1, int y1)
        {
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++) gaps[y * size + x] = 200;
        }
        Paint(20, 20, 40, 40);   // 12 pixels inside (8, 8)-(52, 52) on every side
        Paint(0, 70, 10, 80);    // touches the left edge of the picture, where its box starts
        // The second box leaves 12 pixels at the top (70 - 58), right (22 - 10) and bottom (92 -
        // 80) but none at the left, where the picture itself ends.
        var boxes = new[] { new PixelBox(8, 8, 52, 52), new PixelBox(0, 58, 22, 92) };
        Assert.Empty(DifferenceCheck.TooClose(gaps, size, boxes));

        // The pixel ends at x = 41 and the box at 52. Only this pixel is reported, not the block
        // it touches.
        Paint(40, 45, 41, 46);   // 11 pixels from the right side of its box
        Assert.Equal(new[] { (40, 45) }, DifferenceCheck.TooClose(gaps, size, boxes));
    }

    [Fact]
    public void Check_reports_a_change_outside_the_rectangles_and_accepts_one_inside()
    {
        const int size = 100;
        var gaps = new int[size * size];
        // The right and bottom bounds are exclusive, as in the rectangles that Uncovered reports:
        // the block painted from (70, 60) to (80, 75) comes back with the same four numbers.
        void Paint(int x0, int y0, int x1, int y1, int gap)
        {
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++) gaps[y * size + x] = gap;
        }
        Paint(10, 10, 30, 30, 200);
        Paint(70, 60, 80, 75, 120);
        Paint(40, 80, 60, 90, DifferenceCheck.Threshold); // noise at the threshold does not count
        var boxes = new[] { new PixelBox(5, 5, 35, 35) };

        Assert.Equal(new[] { (70, 60, 80, 75) }, DifferenceCheck.Uncovered(gaps, size, boxes));
        Assert.Equal((400, 20, 20), DifferenceCheck.Inside(gaps, size, boxes[0]));
        Assert.Empty(DifferenceCheck.Uncovered(gaps, size, new[] { boxes[0], new PixelBox(69, 59, 81, 76) }));
    }
}
