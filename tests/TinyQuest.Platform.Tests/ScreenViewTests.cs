using System.Text.Json;

namespace TinyQuest.Platform.Tests;

/// <summary>The logical screen shown scaled and centred in a window of any size: fit, point mapping, drawing and the tree dump.</summary>
public class ScreenViewTests
{
    [Theory]
    // window, expected scale and top-left offset of the 540 x 960 screen in it
    [InlineData(540, 960, 1.0, 0, 0)]
    [InlineData(900, 600, 0.625, 281, 0)]     // landscape: bars left and right
    [InlineData(1080, 1920, 2.0, 0, 0)]       // full screen on a tall display
    [InlineData(1000, 960, 1.0, 230, 0)]
    [InlineData(540, 1200, 1.0, 0, 120)]      // taller than the screen: bars above and below
    public void The_screen_fits_the_window_whole_and_centred(int w, int h, double scale, float ox, float oy)
    {
        var v = ScreenView.Fit(540, 960, w, h);
        Assert.Equal(scale, v.Scale, 4);
        Assert.Equal((ox, oy), (v.OffsetX, v.OffsetY));
        Assert.True(v.OffsetX + 540 * v.Scale <= w + 0.01 && v.OffsetY + 960 * v.Scale <= h + 0.01);
    }

    [Fact]
    public void Window_points_map_back_into_the_screen_and_the_bars_are_off_it()
    {
        var v = ScreenView.Fit(540, 960, 900, 600);
        Assert.Equal(new Vec2(0, 960), v.WindowToEngine(281, 0));                 // top-left corner of the screen
        Assert.Equal(new Vec2(270, 480), v.WindowToEngine(281 + 168.75f, 300));   // its middle
        Assert.True(v.OnScreen(300, 300));
        Assert.False(v.OnScreen(100, 300));   // left bar
        Assert.False(v.OnScreen(700, 300));   // right bar
        // And back: the engine's point lands where the window shows it.
        var p = v.EngineToWindow.Apply(new Vec2(270, 480));
        Assert.Equal(449.75f, p.X, 2);
        Assert.Equal(300f, 600 - p.Y, 2);
    }

    [Fact]
    public void Drawn_through_a_view_a_label_is_laid_out_at_the_size_it_is_shown()
    {
        using var w = new TestWorld();
        var canvas = w.Canvas();
        var box = TestWorld.Box(canvas, "title", 0, 0, 200, 60, image: false);
        box.AddComponent<Label>().Text = "字";
        var list = new DrawList();
        SceneDrawer.Build(w.Engine, list, ScreenView.Fit(540, 960, 1080, 1920).EngineToWindow);
        var text = Enumerable.Range(0, list.Count).Select(i => list[i]).Single(i => i.Kind == DrawKind.Text);
        // Twice the logical size in each direction: the renderer picks the font size from this scale.
        Assert.Equal(4f, text.Matrix.Determinant, 3);
        Assert.Equal(new Vec2(540, 960), text.Matrix.Apply(Vec2.Zero));
    }

    [Fact]
    public void The_tree_dump_gives_window_pixels_after_the_scale_and_the_offset()
    {
        using var w = new TestWorld();
        var canvas = w.Canvas();
        TestWorld.Box(canvas, "btn", 0, 0, 200, 100);
        w.Engine.View = ScreenView.Fit(540, 960, 900, 600);
        using var d = JsonDocument.Parse(TreeDump.ToJson(w.Engine));
        Assert.Equal(new[] { 900, 600 }, d.RootElement.GetProperty("window").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(new[] { 540, 960 }, d.RootElement.GetProperty("logical").EnumerateArray().Select(e => e.GetInt32()));
        var btn = d.RootElement.GetProperty("nodes").EnumerateArray().Single(n => n.GetProperty("path").GetString() == "Canvas/btn");
        var r = btn.GetProperty("screen").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        // 200 x 100 in the screen's middle, at 0.625 and 281 pixels from the left edge.
        Assert.Equal(new[] { 281 + 170 * 0.625, 430 * 0.625, 125, 62.5 }, r.Select(x => Math.Round(x, 2)));
    }
}
