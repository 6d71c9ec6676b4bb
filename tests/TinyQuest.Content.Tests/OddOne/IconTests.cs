/*
 * Loads the packaged icons and mistake marks through OddOneContent and Picture and probes a few
 * pixels instead of comparing whole images. Corner pixels must be fully transparent and the centre
 * fully opaque, which tells a cut-out shape from a filled square. The head icons are also compared
 * with each other by their coarse colour signatures.
 */
namespace TinyQuest.Content.Tests.OddOne;

/// <summary>Contest head icons, the room frame and the mistake marks.</summary>
public class IconTests
{
    public static TheoryData<string> RoundIcons()
    {
        var data = new TheoryData<string>();
        // The numbers must match the file names, and Head_icons_are_twenty_different_faces counts
        // over the same range.
        for (int n = 1; n <= 20; n++) data.Add("Sprite/sun/" + n);
        data.Add("Sprite/sun/backgroun2");
        return data;
    }

    [Theory]
    [MemberData(nameof(RoundIcons))]
    public void Round_icon_is_a_square_disc_on_transparent_ground(string path)
    {
        var icon = Picture.Load(OddOneContent.Sprite(path));

        Assert.Equal(icon.Width, icon.Height);
        Assert.InRange(icon.Width, 96, 160);
        int last = icon.Width - 1, mid = icon.Width / 2;
        Assert.All(new[] { (0, 0), (last, 0), (0, last), (last, last) }, c => Assert.Equal(0, icon.Alpha(c.Item1, c.Item2)));
        Assert.Equal(255, icon.Alpha(mid, mid));
        // Opaque just eight pixels below the top edge: the disc has to fill nearly the whole
        // height.
        Assert.Equal(255, icon.Alpha(mid, 8));
    }

    [Fact]
    public void Head_icons_are_twenty_different_faces()
    {
        // Signatures have the same length whatever the picture size, so icons of different sizes
        // can be compared. The distance is the mean channel difference on a 0 to 255 scale.
        var signatures = Enumerable.Range(1, 20).Select(n => Picture.Load(OddOneContent.Sprite("Sprite/sun/" + n)).Signature()).ToArray();
        for (int i = 0; i < signatures.Length; i++)
            for (int j = i + 1; j < signatures.Length; j++)
                Assert.True(Picture.Distance(signatures[i], signatures[j]) >= 4, $"head {i + 1} looks like head {j + 1}");
    }

    [Theory]
    [InlineData("Sprite/images/wrong")]
    [InlineData("Sprite/diff/wrong")]
    public void Mistake_mark_is_a_red_cross_on_transparent_ground(string path)
    {
        var mark = Picture.Load(OddOneContent.Sprite(path));

        Assert.Equal(mark.Width, mark.Height);
        Assert.InRange(mark.Width, 64, 128);
        int last = mark.Width - 1, mid = mark.Width / 2;
        Assert.Equal(0, mark.Alpha(0, 0));
        Assert.Equal(0, mark.Alpha(last, last));
        // The arms meet in the middle; the middle of each edge lies between two arms.
        Assert.Equal(0, mark.Alpha(mid, 0));
        Assert.Equal(0, mark.Alpha(0, mid));
        Assert.Equal(255, mark.Alpha(mid, mid));
        // The centre was just found opaque, so laying it over white leaves its colour unchanged.
        var (r, g, b) = mark.OverWhite(mid, mid);
        Assert.True(r > 180 && g < 100 && b < 100, $"centre of {path} is ({r},{g},{b}), not red");
    }
}
