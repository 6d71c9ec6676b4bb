/*
 * Checks the layers that the desktop host draws over the game: splash, banner, video, pages and
 * questions. A test opens a layer through Call, taps screen points and reads HostWorld.GameTaps,
 * the count of presses that reached a full-screen game button, so zero means that the layer caught
 * the tap. The splash covers everything at first, so tests that need the game within reach call
 * Ready to remove it.
 */
using TinyQuest.Platform;

namespace TinyQuest.Host.Tests;

public class LayerTests
{
    [Fact]
    public void The_splash_covers_the_game_until_it_is_removed()
    {
        using var w = new HostWorld();
        Assert.True(w.Host.SplashShown);
        Assert.True(w.Node("Host/Splash").ActiveInHierarchy);
        // The default screen is 540 by 960, so this is its middle.
        w.Game.TapAt(new Vec2(270, 480));
        Assert.Equal(0, w.GameTaps);

        w.Call("removeSplashView");
        w.Game.Frame();
        Assert.False(w.Host.SplashShown);
        Assert.False(w.Node("Host/Splash").ActiveInHierarchy);
        w.Game.TapAt(new Vec2(270, 480));
        Assert.Equal(1, w.GameTaps);
    }

    [Fact]
    public void The_host_layers_survive_stage_switches_and_draw_on_top()
    {
        using var w = new HostWorld();
        // Boot has already loaded this stage once; loading it again replaces the game's nodes,
        // which the host's root must outlive.
        Assert.True(w.Engine.LoadStageNow("Test"));
        w.Game.Frame();
        var root = w.Node("Host");
        Assert.True(root.Persistent);
        Assert.Same(root, w.Engine.Scene.SortedRoots()[^1]);
    }

    /// <summary>
    /// The height is 90 scaled by screen height / 960: 1920 gives 180 and 540 gives 50.625. The
    /// last row shows that a wide window does not make the strip taller, though it still spans the
    /// full width.
    /// </summary>
    [Theory]
    [InlineData(true, 540, 960, 90)]
    [InlineData(false, 540, 960, 90)]
    [InlineData(true, 1080, 1920, 180)]
    [InlineData(false, 960, 540, 50.625)]
    public void The_banner_is_a_strip_at_the_chosen_edge(bool bottom, int width, int height, double stripHeight)
    {
        using var w = new HostWorld(width: width, height: height);
        w.Ready();
        w.Call("setBannerBottom", bottom);
        w.Call("showBanner");
        w.Game.Frame();
        Assert.True(w.Host.BannerShown);
        Assert.Equal(bottom, w.Host.BannerAtBottom);
        var r = w.Node("Host/Banner").ScreenRect;
        Assert.Equal(stripHeight, r.Height, 0.01);
        Assert.Equal(width, r.Width, 0.01);
        Assert.Equal(0, r.X, 0.01);
        // Screen Y grows upwards, so 0 is the bottom edge and a strip at the top ends at the
        // screen height.
        if (bottom) Assert.Equal(0, r.Y, 0.01);
        else Assert.Equal(height, r.YMax, 0.01);
        Assert.False(string.IsNullOrEmpty(w.Game.Text("Host/Banner/content/text")));

        w.Call("hideBanner");
        Assert.False(w.Host.BannerShown);
        Assert.False(w.Node("Host/Banner").ActiveInHierarchy);
    }

    [Fact]
    public void The_banner_only_blocks_taps_on_itself()
    {
        using var w = new HostWorld();
        w.Ready();
        w.Call("showBanner");
        w.Game.Frame();
        w.Game.Tap(w.Node("Host/Banner"));
        Assert.Equal(0, w.GameTaps);
        // Mid-screen lies outside a strip of 90 at either edge, so this tap must get through.
        w.Game.TapAt(new Vec2(270, 480));
        Assert.Equal(1, w.GameTaps);
    }

    /// <summary>
    /// The deletion entry opens two layers, the page and then a question over it. It needs the
    /// frame between them so that the button is there to tap.
    /// </summary>
    public static TheoryData<string, Action<HostWorld>> Layers => new()
    {
        { "video", w => w.Call("playVideo", "hint") },
        { "privacy page", w => w.Call("showPrivacy", 1) },
        { "account deletion question", w => { w.Call("showPrivacy", 2); w.Game.Frame(); w.Tap("Host/Privacy/Frame/panel/btn_delete"); } },
        { "exit question", w => w.Call("esc") },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_keeps_taps_from_the_game_until_it_closes(string layer, Action<HostWorld> open)
    {
        using var w = new HostWorld();
        w.Ready();
        open(w);
        w.Game.Frame();
        // Two points lie 5 pixels inside opposite corners, so a layer that covers less than the
        // whole screen would be caught.
        foreach (var p in new[] { new Vec2(5, 5), new Vec2(270, 480), new Vec2(535, 955) }) w.Game.TapAt(p);
        Assert.True(0 == w.GameTaps, $"the {layer} let a tap through");

        // Escape closes whatever is on top; once all are gone the game gets its taps again.
        for (int i = 0; i < 3; i++) w.Game.Press(Key.Escape);
        // This world has no BackKeyForwarder, so presses left over after the last layer has closed
        // do not call "esc" and open the exit question again.
        w.Game.TapAt(new Vec2(270, 480));
        Assert.Equal(1, w.GameTaps);
    }

    [Fact]
    public void Missing_sprites_fall_back_to_plain_colours_and_shipped_ones_are_sliced()
    {
        // HostWorld's Resources folder is empty, so the host finds no sprite and must still draw a
        // visible panel.
        using var bare = new HostWorld();
        var plain = bare.Node("Host/Exit/Frame/panel").GetComponent<Image>()!;
        Assert.Null(plain.Sprite);
        Assert.True(plain.Color.A > 0);

        using var shipped = new HostWorld();
        shipped.Engine.Resources.Overrides["Sprite/ui/panel"] = new Sprite(new Texture(160, 160), "Sprite/ui/panel", null, new float[] { 48, 52, 48, 44 });
        // The world's own host was built before the override was set, so a second one is made on
        // the same engine. Its panel is looked up from host.Root to avoid finding the first host's
        // nodes.
        using var host = new DesktopHost(shipped.Engine, new HostSettings());
        var panel = host.Root.Find("Exit/Frame/panel")!.GetComponent<Image>()!;
        Assert.Equal("Sprite/ui/panel", panel.Sprite?.Path);
        Assert.Equal(ImageType.Sliced, panel.Type);
    }
}
