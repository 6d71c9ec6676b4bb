/*
 * Checks what one finished run of the Demo stage left behind: its screenshot, its tree dump, its
 * log and its data folder. The run comes from the shared WindowSession through the Run property,
 * so these tests start no game of their own and just read files. Run checks the exit code first,
 * then the tests look up nodes by path with Node and turn their "screen" numbers into whole pixels
 * with ScreenRect. The pixel tests rely on the tree dump and the screenshot describing the same
 * frame size, 540x960.
 */
using System.Text.Json;
using TinyQuest.Window.Tests.Support;

namespace TinyQuest.Window.Tests;

/// <summary>The window opens on the demo stage, draws it and writes its screenshot and tree dump at exit.</summary>
[Collection("window")]
public sealed class DemoStageTests(WindowSession session)
{
    /// <summary>
    /// Repeats the exit code check on each access, so a failed demo run shows up in each test as
    /// that failure with its result text, not as a missing file or a wrong pixel.
    /// </summary>
    DemoRun Run
    {
        get
        {
            var run = session.Demo;
            Assert.True(run.Result.ExitCode == 0, $"the demo run failed: {run.Result}");
            return run;
        }
    }

    /// <summary>
    /// FirstOrDefault on a struct gives a default JsonElement, not null, when no path matches. Its
    /// ValueKind is Undefined, so the Object pattern fails and the exception names the missing
    /// path.
    /// </summary>
    static JsonElement Node(JsonDocument tree, string path) =>
        tree.RootElement.GetProperty("nodes").EnumerateArray().FirstOrDefault(n => n.GetProperty("path").GetString() == path) is { ValueKind: JsonValueKind.Object } n
            ? n : throw new Xunit.Sdk.XunitException($"no node '{path}' in the tree dump");

    /// <summary>
    /// The order is left, top, width, height in window pixels, with y counted downwards from the
    /// top edge. Fractions are rounded so that the numbers can index screenshot pixels.
    /// </summary>
    static int[] ScreenRect(JsonElement node) => node.GetProperty("screen").EnumerateArray().Select(v => (int)Math.Round(v.GetDouble())).ToArray();

    [Fact]
    public void Screenshot_is_the_drawn_window_not_a_blank_frame()
    {
        var png = Png.Read(Run.ScreenshotPath);
        Assert.Equal((540, 960), (png.Width, png.Height));
        var histogram = png.Histogram();
        Assert.True(histogram.Count > 1000, $"only {histogram.Count} colours: the frame looks blank");
        int commonest = histogram.Values.Max();
        // Half of 540 x 960 = 518400 pixels is 259200. A frame cleared to one colour would go over
        // that even if a few other pixels were drawn.
        Assert.True(commonest < png.Width * png.Height / 2, $"one colour covers {commonest} of {png.Width * png.Height} pixels");
    }

    [Theory]
    [InlineData("Canvas/panel/title", 0xff, 0x7a, 0x3d)]
    [InlineData("Canvas/panel/counter", 0x3a, 0x4a, 0x6b)]
    [InlineData("Canvas/story", 0x5a, 0x6b, 0x8c)]
    public void Chinese_labels_draw_glyph_pixels_in_their_colour_inside_their_rectangle(string path, int r, int g, int b)
    {
        var run = Run;
        using var tree = run.Tree();
        var rect = ScreenRect(Node(tree, path));
        var png = Png.Read(run.ScreenshotPath);
        // Example with the title, 440 x 90: the area is 39600, so the ink must lie between 396 and
        // 23760 pixels.
        int area = rect[2] * rect[3];
        int ink = png.CountNear(rect[0], rect[1], rect[2], rect[3], (r, g, b), 40);
        // Glyph strokes cover part of the box: none means no text, nearly all means a filled block, not letters.
        Assert.InRange(ink, area / 100, area * 6 / 10);
        // The same colour is (nearly) absent from an equal box of the window that holds no such label.
        int elsewhere = png.CountNear(0, png.Height - rect[3], rect[2], rect[3], (r, g, b), 40);
        // The comparison box has the label's size but sits in the bottom left corner of the
        // window. With 396 pixels of ink at most 38 may turn up there, which shows that the colour
        // belongs to the label and not to the background.
        Assert.True(elsewhere < ink / 10, $"{elsewhere} pixels of the label colour outside the label, {ink} inside");
    }

    [Fact]
    public void Tree_dump_lists_every_node_with_its_placement()
    {
        using var tree = Run.Tree();
        var root = tree.RootElement;
        Assert.Equal("Demo", root.GetProperty("stage").GetString());
        Assert.Equal(new[] { 540, 960 }, root.GetProperty("window").EnumerateArray().Select(v => v.GetInt32()));
        var nodes = root.GetProperty("nodes").EnumerateArray().ToList();
        Assert.NotEmpty(nodes);
        foreach (var n in nodes)
        {
            var path = n.GetProperty("path").GetString()!;
            foreach (var key in new[] { "active", "visible", "raycast" })
                Assert.True(n.GetProperty(key).ValueKind is JsonValueKind.True or JsonValueKind.False, $"{path}: \"{key}\" is not a boolean");
            // "screen" holds four numbers, a corner and a size, where the other placement values
            // are x and y pairs.
            foreach (var (key, len) in new[] { ("pos", 2), ("size", 2), ("scale", 2), ("screen", 4) })
                Assert.True(n.GetProperty(key).GetArrayLength() == len, $"{path}: \"{key}\" is not {len} numbers");
            Assert.Equal(JsonValueKind.Number, n.GetProperty("rotation").ValueKind);
            Assert.Equal(JsonValueKind.Number, n.GetProperty("sibling").ValueKind);
            foreach (var key in new[] { "text", "color", "sprite" })
                Assert.True(n.GetProperty(key).ValueKind is JsonValueKind.String or JsonValueKind.Null, $"{path}: \"{key}\"");
        }

        // In numbers: the title's centre is at y = 480 - 270 - 60 = 150 and x = 270. A box of
        // 440x90 around it starts at 270 - 220 = 50 and 150 - 45 = 105.
        var title = Node(tree, "Canvas/panel/title");
        Assert.Equal("你好，小朋友！", title.GetProperty("text").GetString());
        // The first six digits are the same red, green and blue that the glyph test looks for in
        // the screenshot, so dump and drawing are held to one colour.
        Assert.Equal("#ff7a3dff", title.GetProperty("color").GetString());
        // The panel sits 270 above the centre of a 540x960 window, the title 60 above the panel's centre.
        Assert.Equal(new[] { 50, 105, 440, 90 }, ScreenRect(title));
        Assert.Equal("Sprite/ui/bg_game", Node(tree, "Canvas/bg").GetProperty("sprite").GetString());
        Assert.Equal("点了 0 次", Node(tree, "Canvas/panel/counter").GetProperty("text").GetString());
        // Nodes that survived the boot's stage switches are listed too.
        Assert.Contains(nodes, n => !n.GetProperty("path").GetString()!.StartsWith("Canvas", StringComparison.Ordinal));
    }

    [Fact]
    public void Runs_silently_when_there_is_no_sound_device()
    {
        var run = Run;
        // The log lines must match word for word; changing these messages in the game breaks this
        // test.
        Assert.Contains("audio: no audio device, playing silently", run.Log);
        Assert.Contains("demo: ready (540x960)", run.Log);
        Assert.Contains("0 script errors", run.Log);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "prefs.json")), "preferences were not saved at exit");
    }
}
