using Tw = TinyQuest.Platform.Tweens.Tweens;

namespace TinyQuest.Platform.Tests;

/// <summary>
/// The rest rule, frame by frame at 60 frames a second as the window runs it: a frame that would look like the last
/// one drawn is not drawn, and anything that changes what shows, or may, draws in the frame it happens.
/// </summary>
public sealed class RestTests : IDisposable
{
    readonly TestWorld w = new(step: 1f / 60);
    readonly RestRule rule = new();
    readonly DrawList list = new();
    readonly Node canvas, box;

    public RestTests()
    {
        canvas = w.Canvas();
        box = TestWorld.Box(canvas, "box", 0, 0);
        TestWorld.Box(canvas, "title", 0, 300, 400, 80, image: false).AddComponent<Label>().Text = "开始";
        Assert.Equal(1, Frames(1)); // the first frame draws
    }

    public void Dispose() => w.Dispose();

    /// <summary>Runs frames as the window does and says which of them were drawn (1-based).</summary>
    List<int> Drawn(int frames)
    {
        var drawn = new List<int>();
        for (int i = 1; i <= frames; i++)
        {
            w.Game.Frame();
            SceneDrawer.Build(w.Engine, list);
            if (rule.MustDraw(w.Engine, list)) drawn.Add(i);
        }
        return drawn;
    }

    int Frames(int frames) => Drawn(frames).Count;

    [Fact]
    public void A_still_screen_draws_no_frame_for_a_second_and_its_scripts_still_run()
    {
        var script = canvas.AddComponent<Hook>();
        Assert.Empty(Drawn(60));
        Assert.True(script.Updates >= 59, "the scripts stopped while the screen rested");
    }

    [Theory]
    [InlineData("press")]
    [InlineData("move")]
    [InlineData("key")]
    public void An_input_wakes_it_in_the_next_frame_and_it_rests_again_after(string input)
    {
        Assert.Empty(Drawn(30));
        var at = new Vec2(10, 10); // on no button: nothing on the screen changes
        switch (input)
        {
            case "press": w.Engine.Input.PointerDown(at); break;
            case "move": w.Engine.Input.PointerMove(at); break;
            default: w.Engine.Input.KeyDown(Key.Space); break;
        }
        Assert.Equal(new[] { 1 }, Drawn(30));
    }

    [Fact]
    public void A_tween_keeps_it_drawing_every_frame_it_moves_something()
    {
        Tw.MoveBy(box, 100, 0, 0.5f);
        var drawn = Drawn(60);
        Assert.Equal(Enumerable.Range(1, drawn.Count), drawn);
        Assert.InRange(drawn.Count, 30, 32);
        Assert.Equal(100f, box.LocalPosition.X, 2);
        // An endless one (a swaying logo) draws at the full rate.
        var sway = Tw.RotateBy(box, 10, 1).SetLoops(-1);
        Assert.Equal(120, Frames(120));
        // A tween of the depth scale, the scripts' timer, moves nothing drawn.
        sway.Kill();
        Frames(1);
        Tw.ScaleZTo(box, 0.5f, 1);
        Assert.Empty(Drawn(30));
    }

    internal sealed class Countdown : Behaviour
    {
        public Label? Label;
        float left = 10;
        protected override void Update()
        {
            left -= Engine.DeltaTime;
            Label!.Text = MathF.Ceiling(left).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    [Fact]
    public void A_countdown_label_draws_once_a_second()
    {
        var label = TestWorld.Box(canvas, "time", 0, -300, 200, 80, image: false).AddComponent<Label>();
        canvas.AddComponent<Countdown>().Label = label;
        Frames(2); // it starts and writes "10"
        var drawn = Drawn(180);
        Assert.Equal(3, drawn.Count);
        Assert.All(drawn.Zip(drawn.Skip(1)), p => Assert.InRange(p.Second - p.First, 59, 61));
        Assert.Equal("7", label.Text);
    }

    [Theory]
    [InlineData("colour")]
    [InlineData("picture drawn in memory")]
    [InlineData("text style")]
    [InlineData("task due")]
    [InlineData("hidden")]
    public void A_change_made_while_it_rests_draws_in_that_frame(string change)
    {
        var title = canvas.Find("title")!.GetComponent<Label>()!;
        var picture = Texture.FromPixels(4, 4, "canvas");
        box.GetComponent<Image>()!.Sprite = new Sprite(picture, "canvas");
        Frames(1);
        Assert.Empty(Drawn(10));
        switch (change)
        {
            case "colour": box.GetComponent<Image>()!.Color = new Color(1, 0, 0); break;
            case "picture drawn in memory": picture.Pixels![0] = 255; picture.MarkChanged(1); break;
            case "text style": title.FontSize = 40; break;
            case "task due": canvas.AddComponent<Hook>().Delay(0.5f, () => { }); break;
            default: box.SetActive(false); break;
        }
        int frame = Assert.Single(Drawn(60));
        if (change == "task due") Assert.InRange(frame, 30, 32);
        else Assert.Equal(1, frame);
    }
}
