using TinyQuest.Desktop.Rendering;

namespace TinyQuest.Package.Tests;

/// <summary>Large pictures shown smaller than their files are kept at the size shown: the average of what each pixel covers.</summary>
public sealed class PictureResizeTests
{
    static byte[] Grey(params byte[] values) => values.SelectMany(v => new[] { v, v, v, (byte)255 }).ToArray();

    public static TheoryData<int, int, byte[], int, int, byte[]> Cases => new()
    {
        // Halving: each new pixel is its 2 x 2 block.
        { 4, 2, Grey(0, 100, 200, 40, 20, 80, 60, 0), 2, 1, Grey(50, 75) },
        // Three to two: the middle pixel is shared half and half (0 + 90 / 2) / 1.5 and (90 / 2 + 180) / 1.5.
        { 3, 1, Grey(0, 90, 180), 2, 1, Grey(30, 150) },
        // To a single pixel: the mean of all.
        { 2, 2, Grey(0, 60, 120, 180), 1, 1, Grey(90) },
        // The same size: unchanged.
        { 2, 1, Grey(7, 250), 2, 1, Grey(7, 250) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_new_pixel_is_the_average_of_the_area_it_covers(int w, int h, byte[] from, int tw, int th, byte[] expected) =>
        Assert.Equal(expected, PictureResize.Down(from, w, h, tw, th));

    [Fact]
    public void A_plain_picture_stays_the_same_colour_at_any_size_and_transparent_edges_stay_premultiplied()
    {
        // 950 x 1000 is the size of the spot-the-difference photographs; the sizes are those of the steps they are kept at.
        var plain = Enumerable.Repeat(new byte[] { 120, 60, 30, 200 }, 950 * 1000).SelectMany(p => p).ToArray();
        foreach (var (w, h) in new[] { (475, 500), (594, 625), (831, 875), (119, 125) })
        {
            var small = PictureResize.Down(plain, 950, 1000, w, h);
            Assert.Equal(w * h * 4, small.Length);
            Assert.All(small.Chunk(4), p => Assert.Equal(new byte[] { 120, 60, 30, 200 }, p));
        }
        // Half clear, half opaque red (premultiplied): the edge pixel is half-transparent red, never a dark fringe.
        var edge = new byte[] { 0, 0, 0, 0, 255, 0, 0, 255 };
        Assert.Equal(new byte[] { 128, 0, 0, 128 }, PictureResize.Down(edge, 2, 1, 1, 1));
    }

    [Theory]
    [InlineData(3, 1, 4, 1)]
    [InlineData(3, 1, 0, 1)]
    [InlineData(3, 2, 1, 3)]
    public void Sizes_that_are_not_smaller_are_refused(int w, int h, int tw, int th) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PictureResize.Down(new byte[w * h * 4], w, h, tw, th));

    [Theory]
    [InlineData(0.389f, 0.5f)]   // the photographs at 540 x 960
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.589f, 0.625f)]
    [InlineData(0.778f, 0.875f)] // at 1080 x 1920
    [InlineData(0.85f, 1f)]
    [InlineData(2.25f, 1f)]
    [InlineData(0.01f, 0.125f)]
    [InlineData(float.NaN, 1f)]
    public void A_large_picture_is_kept_at_the_eighth_at_or_above_the_size_it_is_shown_at(float shown, float kept) =>
        Assert.Equal(kept, GpuTextures.Resolution(shown));
}
