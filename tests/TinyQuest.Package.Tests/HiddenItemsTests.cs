/*
 * Builds small scenes in a headless engine, turns them into a draw list with SceneDrawer.Build and
 * asks SceneRenderer.FirstSeen at which item drawing may begin. Each case lays a different cover
 * over the same two items and puts one small box on top. Only an unmasked, unturned, fully opaque
 * plain quad that reaches all edges of the 540 x 960 screen may hide what came before it. The
 * engine and its temporary assets folder belong to one test case: the constructor makes them and
 * Dispose removes them.
 */
using Microsoft.Xna.Framework;
using TinyQuest.Desktop.Rendering;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Package.Tests;

/// <summary>
/// What a full-window layer hides is not drawn: the items before the last plain opaque quad over the whole screen
/// (the host's splash over the starting game) are skipped, and nothing else is.
/// </summary>
public sealed class HiddenItemsTests : IDisposable
{
    readonly string assets = Directory.CreateTempSubdirectory("tq-hidden-").FullName;
    readonly HeadlessGame game;

    public HiddenItemsTests()
    {
        Directory.CreateDirectory(Path.Combine(assets, "stages"));
        game = new HeadlessGame(new HeadlessOptions { AssetsRoot = assets });
    }

    public void Dispose()
    {
        // The game goes first, because the folder deleted next is its assets root.
        game.Dispose();
        Directory.Delete(assets, true);
    }

    /// <summary>
    /// Without a sprite the box is a plain coloured quad, the only kind that can hide other items;
    /// with one it counts as a picture, however opaque its colour is.
    /// </summary>
    Node Box(Node parent, string name, float w, float h, Platform.Color colour, Sprite? sprite = null)
    {
        var n = new Node(name, game.Engine) { SizeDelta = new Vec2(w, h) };
        n.SetParent(parent, false);
        var image = n.AddComponent<Image>();
        image.Color = colour;
        image.Sprite = sprite;
        return n;
    }

    [Theory]
    [InlineData("opaque", 2)]
    [InlineData("larger than the screen", 2)]
    [InlineData("see-through", 0)]
    [InlineData("all but opaque", 0)]
    [InlineData("the upper half", 0)]
    [InlineData("the lower half", 0)]
    [InlineData("narrower than the screen", 0)]
    [InlineData("turned", 0)]
    [InlineData("a picture", 0)]
    [InlineData("inside a mask", 0)]
    public void Items_under_a_full_window_opaque_quad_are_skipped(string cover, int firstSeen)
    {
        var canvas = new Node("Canvas", game.Engine) { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = Vec2.Zero };
        var picture = new Sprite(new Texture(540, 960, "/nonexistent/bg.png", null, "bg"), "bg");
        Box(canvas, "background", 540, 960, Platform.Color.White, picture);
        Box(canvas, "logo", 400, 300, Platform.Color.White, picture);
        var parent = canvas;
        if (cover == "inside a mask")
        {
            // The mask's own window has alpha 0, so it cannot be the cover itself; only the layer
            // inside it is in question.
            parent = Box(canvas, "window", 540, 960, new Platform.Color(1, 1, 1, 0));
            parent.AddComponent<Mask>();
        }
        bool half = cover.EndsWith(" half");
        // Each case spoils one condition and leaves the others intact: 500 is 40 short of the
        // width, and alpha 0.99 is just under opaque. A half layer is 480 high and moved by 240, a
        // quarter of the screen, so that it fills one half exactly.
        var layer = Box(parent, "layer", cover == "narrower than the screen" ? 500 : cover == "larger than the screen" ? 700 : 540, half ? 480 : 960,
            new Platform.Color(1, 0.98f, 0.9f, cover switch { "see-through" => 0.9f, "all but opaque" => 0.99f, _ => 1 }), cover == "a picture" ? picture : null);
        if (cover == "turned") layer.LocalRotation = 10;
        if (half) layer.LocalPosition = new Vec3(0, cover == "the upper half" ? 240 : -240, 0);
        Box(canvas, "on top", 100, 100, Platform.Color.White);

        var list = new DrawList();
        SceneDrawer.Build(game.Engine, list);
        // The result is an index into the list: background is 0, logo 1 and the layer 2. So 2
        // means that the first two are skipped, and 0 that everything is drawn.
        int first = SceneRenderer.FirstSeen(list, new Rectangle(0, 0, 540, 960), 960);
        Assert.Equal(firstSeen, first);
        // Whatever covers the screen, the items after it are all drawn, the last one too.
        Assert.True(first < list.Count - 1);
    }
}
