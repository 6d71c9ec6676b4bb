/*
 * Checks the level data that FindContent loads, and the code that reads and maps it. The first
 * four tests walk FindContent.Levels and guard the stored numbers; the last two feed literal
 * points and JSON to HitRect and Parse and guard the code. HitBox gives a rectangle in picture
 * pixels, while HitRect gives it in units of the picture node, so limits in the two kinds of test
 * are not interchangeable.
 */
namespace TinyQuest.Content.Tests.Find;

public class FindLevelFileTests
{
    [Fact]
    public void Level_file_fills_both_picture_sets()
    {
        var levels = FindContent.Levels;
        // Records 0-99 are set 1, 100-199 set 2; picture numbers repeat after 199, so the format holds 200.
        Assert.Equal(200, levels.Count);
        // The comparison is ordered, so a missing, repeated or swapped id fails here.
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.Id));
    }

    [Fact]
    public void Every_level_has_ten_differences_with_positive_sizes()
    {
        foreach (var level in FindContent.Levels)
        {
            Assert.True(level.Points.Count == 10, $"record {level.Record} has {level.Points.Count} points");
            // Ids must also be in order: the overlap test reports index i as point i + 1.
            Assert.Equal(Enumerable.Range(1, 10), level.Points.Select(p => p.Id));
            Assert.All(level.Points, p => Assert.True(p.W > 0 && p.H > 0 && p.X >= 0 && p.Y >= 0, $"record {level.Record}: {p}"));
        }
    }

    [Fact]
    public void Hit_rectangles_lie_on_the_picture_and_never_overlap()
    {
        foreach (var level in FindContent.Levels)
        {
            var (w, h) = FindContent.PictureSize(level.Record);
            var boxes = level.Points.Select(p => FindContent.HitBox(p, level.Record)).ToList();
            foreach (var b in boxes)
                Assert.True(b.Left >= -0.5f && b.Top >= -0.5f && b.Right <= w + 0.5f && b.Bottom <= h + 0.5f,
                    $"record {level.Record}: {b} leaves the {w}x{h} picture");
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                    Assert.False(boxes[i].Overlaps(boxes[j]), $"record {level.Record}: points {i + 1} and {j + 1} overlap");
        }
    }

    /// <summary>
    /// HitRect itself widens only to 40 units, as the rows further down show, so the stored sizes
    /// must secure the 80. In set 1 that takes 136 pixels of width (136 x 560 / 950 = 80.2).
    /// </summary>
    [Fact]
    public void Hit_rectangles_are_at_least_80_units_on_a_side_as_the_game_maps_them()
    {
        // 80 units of the 560 x 565 picture node are about 7 mm on a phone: a child's fingertip, with room to miss.
        var small = FindContent.Levels
            .SelectMany(l => l.Points.Select(p => (l.Record, p, Rect: FindContent.HitRect(p, FindContent.IsSecondSet(l.Record)))))
            .Where(t => t.Rect.W < 80f || t.Rect.H < 80f)
            .Select(t => $"record {t.Record} point {t.p.Id}: {t.Rect.W:0.#} x {t.Rect.H:0.#}")
            .ToList();
        Assert.True(small.Count == 0, string.Join("; ", small.Take(10)) + $" ({small.Count} in all)");
    }

    /// <summary>
    /// Row 1: 100 x 560 / 950 = 58.947 and, with y flipped, 565 - 200 x 0.565 = 452. Row 3: the
    /// right edge is 130 x 560 / 665 = 109.474, so a width of 40 puts the centre at 89.474.
    /// </summary>
    [Theory]
    // Set 1 stores centres from the top-left; set 2 stores the left edge and the bottom edge from the bottom.
    [InlineData(false, 100, 200, 100, 100, 58.947f, 452f, 58.947f, 56.5f)]
    [InlineData(true, 100, 200, 100, 100, 126.316f, 201.75f, 84.211f, 80.7f)]
    // Too small: widened keeping the right edge, heightened keeping the top edge.
    [InlineData(true, 100, 200, 30, 20, 89.474f, 157.54f, 40f, 40f)]
    [InlineData(false, 100, 200, 40, 40, 50.737f, 443.3f, 40f, 40f)]
    public void Hit_rectangle_follows_the_sets_placement_rule(bool secondSet, int x, int y, int w, int h, float cx, float cy, float rw, float rh)
    {
        var r = FindContent.HitRect(new FindPoint(1, x, y, w, h), secondSet);
        Assert.Equal(cx, r.Cx, 0.01f);
        Assert.Equal(cy, r.Cy, 0.01f);
        Assert.Equal(rw, r.W, 0.01f);
        Assert.Equal(rh, r.H, 0.01f);
    }

    /// <summary>
    /// The first row is the valid control with a null error; the others each break one thing: a
    /// capital X, a fraction, an extra root key.
    /// </summary>
    [Theory]
    [InlineData("{\"images\":{\"image\":[{\"id\":1,\"point\":[{\"id\":1,\"x\":1,\"y\":2,\"w\":3,\"h\":4}]}]}}", null)]
    [InlineData("{\"images\":{\"image\":[{\"id\":1,\"point\":[{\"id\":1,\"X\":1,\"y\":2,\"w\":3,\"h\":4}]}]}}", "keys")]
    [InlineData("{\"images\":{\"image\":[{\"id\":1,\"point\":[{\"id\":1,\"x\":1.5,\"y\":2,\"w\":3,\"h\":4}]}]}}", "whole number")]
    [InlineData("{\"images\":{\"image\":[]},\"extra\":1}", "keys")]
    public void Level_reader_rejects_keys_and_values_the_game_cannot_map(string json, string? error)
    {
        if (error is null)
        {
            var level = Assert.Single(FindContent.Parse(json));
            Assert.Equal(new FindPoint(1, 1, 2, 3, 4), Assert.Single(level.Points));
        }
        else
            Assert.Contains(error, Assert.Throws<FormatException>(() => FindContent.Parse(json)).Message);
    }
}
