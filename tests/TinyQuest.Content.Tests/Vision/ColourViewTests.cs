/*
 * Pins the behaviour that the picture tests rely on in ColourView: which colour changes count as
 * visible in a view, that neutral colours stay neutral, and when a change is called unfair. The
 * colour pairs are judged by the same VisibleDeltaE threshold that ColourView.Count uses.
 */
namespace TinyQuest.Content.Tests.Vision;

public class ColourViewTests
{
    /// <summary>
    /// Skips the leading # and reads two digits for each channel: "#22C1B0" gives (34, 193, 176).
    /// </summary>
    private static (int, int, int) Rgb(string hex) =>
        (Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));

    [Theory]
    // A teal ball turned pink and green seaweed turned red: plain to normal eyes, gone for deuteranopia.
    [InlineData("#22C1B0", "#FF7EB6", true, false)]
    [InlineData("#4CBF5A", "#F2504B", true, false)]
    // Blue and yellow stay apart for every eye; so does a change in lightness.
    [InlineData("#3D8BFF", "#FFD93D", true, true)]
    [InlineData("#F2504B", "#6E1A16", true, true)]
    [InlineData("#808080", "#808080", false, false)]
    public void Red_green_pairs_fade_for_colour_blind_eyes_and_blue_yellow_or_light_dark_pairs_do_not(
        string a, string b, bool normalSees, bool deuteranopeSees)
    {
        Assert.Equal(normalSees, ColourView.DeltaE(Rgb(a), Rgb(b), ColourView.Normal) >= ColourView.VisibleDeltaE);
        Assert.Equal(deuteranopeSees, ColourView.DeltaE(Rgb(a), Rgb(b), ColourView.Deuteranopia) >= ColourView.VisibleDeltaE);
    }

    [Fact]
    public void Simulation_keeps_grey_grey_and_white_white()
    {
        // Normal vision uses the identity matrix, so only the two simulated views are of interest.
        foreach (int view in new[] { ColourView.Deuteranopia, ColourView.Protanopia })
        {
            Assert.InRange(ColourView.DeltaE((255, 255, 255), (255, 255, 255), view), 0, 0);
            var white = ColourView.Lab(255, 255, 255, view);
            Assert.InRange(white.L, 99, 100.5);
            var grey = ColourView.Lab(128, 128, 128, view);
            // A and B are the colour axes and are near zero for grey, so a tint would show as a
            // larger sum.
            Assert.InRange(Math.Abs(grey.A) + Math.Abs(grey.B), 0, 2);
        }
    }

    [Theory]
    [InlineData(new[] { 900, 800, 700 }, 600, null)]
    [InlineData(new[] { 900, 500, 700 }, 600, "deuteranopia")]
    [InlineData(new[] { 3000, 2000, 900 }, 600, "protanopia keeps 900 of 3000")]
    [InlineData(new[] { 0, 0, 0 }, 1, "normal vision")]
    public void Fairness_needs_enough_visible_pixels_in_each_view_and_a_third_of_what_normal_eyes_see(int[] counts, int min, string? why)
    {
        // In the third case 900 passes the minimum of 600, but 900 * 3 = 2700 is below 3000, so
        // the one-third rule rejects it. The second case fails earlier, on the minimum.
        string? found = ColourView.Unfair(counts, min);
        if (why == null) Assert.Null(found);
        else Assert.Contains(why, found);
    }
}
