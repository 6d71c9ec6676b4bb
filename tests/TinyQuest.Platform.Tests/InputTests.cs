/*
 * Feeds pointer and key input to a headless game and checks which node receives it. Most tests
 * place boxes around the canvas's middle, convert those offsets to screen points with Screen, and
 * send taps or drags through the game driver; others queue events straight into Engine.Input and
 * then run a frame, which is when scripts and handlers see them. Results come from click counters,
 * recorded events, scroll positions or the raycast itself. Draw order decides what is hit, and the
 * handler is then looked for from that node upwards.
 */
namespace TinyQuest.Platform.Tests;

/// <summary>Hit testing in draw order, bubbling to the nearest handler, clicks, drags, masks and scroll views.</summary>
public class InputTests
{
    /// <summary>
    /// Offsets from the middle match the anchored positions given to the boxes: a box at (-100, 0)
    /// is hit at Screen(-100, 0), which is (170, 480).
    /// </summary>
    static Vec2 Screen(float x, float y) => new(270 + x, 480 + y);   // the canvas's middle is the screen's

    /// <summary>
    /// An object and not an int, so that the listener and the test share one count; a returned
    /// number would stay at its value from before the tap.
    /// </summary>
    sealed class Counter { public int N; }

    static Counter ClickCounter(Node n)
    {
        var c = new Counter();
        n.GetOrAdd<Button>().AddListener(() => c.N++);
        return c;
    }

    [Fact]
    public void The_top_most_raycast_graphic_in_draw_order_wins()
    {
        using var w = new TestWorld();
        var canvas = w.Canvas();
        var a = TestWorld.Box(canvas, "a", 0, 0);
        var b = TestWorld.Box(canvas, "b", 20, 0);
        // Ten to the right of the middle, a point covered by both a and b, so that only draw order
        // can decide.
        var p = Screen(10, 0);
        Assert.Same(b, w.Engine.Events.Raycast(p));
        // Later siblings are drawn over earlier ones, so moving a to the end flips the result.
        a.SetAsLastSibling();
        Assert.Same(a, w.Engine.Events.Raycast(p));
        var child = TestWorld.Box(a, "child", 0, 0, 40, 40);
        Assert.Same(child, w.Engine.Events.Raycast(p));

        var overlay = w.Canvas("Overlay");
        overlay.SortOrder = 5;
        var cover = TestWorld.Box(overlay, "cover", 0, 0);
        // Made after the overlay and left at the default sort order: the overlay's 5 must count
        // for more than being created later.
        var later = w.Canvas("Later");
        TestWorld.Box(later, "under", 0, 0);
        Assert.Same(cover, w.Engine.Events.Raycast(p));
        Assert.Null(w.Engine.Events.Raycast(Screen(200, 300)));
    }

    [Theory]
    [InlineData("icon", 1)]          // a raycast child: the tap bubbles up to the button
    [InlineData("label", 1)]         // a label does not catch taps: the button's own image does
    [InlineData("glass", 1)]         // an image on top with raycast off
    [InlineData("ghost", 1)]         // a panel on top whose group does not block raycasts
    [InlineData("panel", 0)]         // a panel on top that catches taps and handles none blocks the button
    public void A_tap_reaches_the_nearest_handler_of_what_it_hits(string cover, int clicks)
    {
        using var w = new TestWorld();
        var canvas = w.Canvas();
        var button = TestWorld.Box(canvas, "button", 0, 0, 200, 100);
        var count = ClickCounter(button);
        switch (cover)
        {
            case "icon": TestWorld.Box(button, "icon", 0, 0, 50, 50); break;
            case "label": TestWorld.Box(button, "label", 0, 0, 200, 100, image: false).AddComponent<Label>().Text = "开始"; break;
            case "glass": TestWorld.Box(canvas, "glass", 0, 0).GetComponent<Image>()!.RaycastTarget = false; break;
            // Both the panel and the image inside it would catch the tap, so the group's setting
            // has to reach its descendants as well as its own node.
            case "ghost":
                var ghost = TestWorld.Box(canvas, "ghost", 0, 0);
                TestWorld.Box(ghost, "inside", 0, 0);
                ghost.AddComponent<GroupAlpha>().BlocksRaycasts = false;
                break;
            case "panel": TestWorld.Box(canvas, "panel", 0, 0); break;
        }
        // One tap on the middle serves all the cases, since each cover lies over the button there.
        w.Game.TapAt(Screen(0, 0));
        Assert.Equal(clicks, count.N);
    }

    [Fact]
    public void A_group_that_is_not_interactable_keeps_its_buttons_from_clicking()
    {
        using var w = new TestWorld();
        var group = TestWorld.Box(w.Canvas(), "group", 0, 0, 300, 300, image: false);
        // The button sits inside the group and has no setting of its own, so the missing click
        // comes from its parent.
        var count = ClickCounter(TestWorld.Box(group, "button", 0, 0));
        group.AddComponent<GroupAlpha>().Interactable = false;
        w.Game.TapAt(Screen(0, 0));
        Assert.Equal(0, count.N);
    }

    [Theory]
    [InlineData("a", "a", 1, 0)]
    [InlineData("a", "b", 0, 0)]
    [InlineData("a", "none", 0, 0)]
    [InlineData("a", "b,a", 1, 0)]   // wandered over b and came back before release
    public void A_click_fires_only_when_released_over_the_handler_that_was_pressed(string press, string path, int aClicks, int bClicks)
    {
        using var w = new TestWorld();
        var canvas = w.Canvas();
        var spots = new Dictionary<string, Vec2> { ["a"] = Screen(-100, 0), ["b"] = Screen(100, 0), ["none"] = Screen(0, 300) };
        var a = ClickCounter(TestWorld.Box(canvas, "a", -100, 0));
        var b = ClickCounter(TestWorld.Box(canvas, "b", 100, 0));
        w.Game.PointerDown(spots[press]);
        // The path lists the points visited after the press, and its last entry is also the
        // release point. For "b,a" the pointer goes down on a, moves to b, back to a and is
        // released there, which still clicks a.
        var stops = path.Split(',');
        foreach (var s in stops) w.Game.PointerMove(spots[s]);
        w.Game.PointerUp(spots[stops[^1]]);
        Assert.Equal(aClicks, a.N);
        // In the second case the release is over b, yet b does not click because the press began
        // on a.
        Assert.Equal(bClicks, b.N);
    }

    [Theory]
    [InlineData(3, 1)]     // below the drag threshold: still a tap
    [InlineData(40, 0)]    // a drag: the scroll view takes it and the button under the finger does not click
    public void A_drag_inside_a_scroll_view_cancels_the_click_of_the_button_under_it(float distance, int clicks)
    {
        using var w = new TestWorld();
        var view = TestWorld.Box(w.Canvas(), "view", 0, 0, 200, 200);
        view.AddComponent<Mask>();
        // The content is 600 tall in a view of 200, which leaves 400 to scroll; content that
        // fitted would have nowhere to go.
        var content = TestWorld.Box(view, "content", 0, 0, 200, 600, image: false);
        var sv = view.AddComponent<ScrollView>();
        sv.Content = content;
        // The button lies inside the content under the drag's start, so the press lands on it
        // first and the scroll view above it has to take the gesture over.
        var count = ClickCounter(TestWorld.Box(content, "item", 0, 0, 200, 80));

        w.Game.Drag(Screen(0, 0), Screen(0, distance), steps: 8);

        Assert.Equal(clicks, count.N);
        if (clicks == 0) Assert.True(content.AnchoredPosition.Y > 0, "the content did not scroll");
        else Assert.Equal(0, content.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flung_scroll_view_glides_on_after_release_and_comes_to_rest(bool copied)
    {
        using var w = new TestWorld();
        var view = TestWorld.Box(w.Canvas(), "view", 0, 0, 200, 200);
        view.AddComponent<Mask>();
        // Much taller than the view, with 1800 to spare, so that the glide has room to go on after
        // a drag of 120.
        TestWorld.Box(view, "content", 0, 0, 200, 2000, image: false);
        var sv = view.AddComponent<ScrollView>();
        sv.Content = view.Find("content");
        if (copied)
        {
            var copy = view.Clone();
            // The copy's scroll view must move its own content, not the source's: its Content
            // reference has to be remapped by Clone for the drag below to have an effect.
            copy.SetParent(w.Canvas(), false);
            w.Engine.Destroy(view);
            // Destruction happens at the end of the frame, so one must pass before the drag or the
            // old view would still be there.
            w.Game.Frame();
            view = copy;
        }
        var content = view.Find("content")!;

        // From -60 to 60 stays inside the view, which reaches from -100 to 100, and four steps
        // make it quick enough to leave speed at the release.
        w.Game.Drag(Screen(0, -60), Screen(0, 60), steps: 4);
        float released = content.AnchoredPosition.Y;
        Assert.True(released > 0, "the drag did not scroll");
        w.Game.Frames(10);
        float gliding = content.AnchoredPosition.Y;
        Assert.True(gliding > released, "the content stopped at the release");
        w.Game.Seconds(5);
        float rest = content.AnchoredPosition.Y;
        w.Game.Frames(30);
        // Exact equality over 30 more frames: the glide has to end fully, not creep on by ever
        // smaller amounts.
        Assert.Equal(rest, content.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(true, 20, true)]
    [InlineData(true, 70, false)]    // outside the mask though inside the child
    [InlineData(false, 70, true)]
    public void A_mask_clips_hits_on_its_children(bool masked, float x, bool hit)
    {
        using var w = new TestWorld();
        // Without an image the holder catches nothing itself, so a tap the mask cuts off has no
        // press target at all.
        var holder = TestWorld.Box(w.Canvas(), "holder", 0, 0, 100, 100, image: false);
        if (masked) holder.AddComponent<Mask>();
        var child = TestWorld.Box(holder, "child", 30, 0, 100, 100);   // spans x -20..80 of the holder's -50..50
        var count = ClickCounter(child);
        w.Game.TapAt(Screen(x, 0));
        Assert.Equal(hit ? 1 : 0, count.N);
        Assert.Equal(hit ? child : null, w.Engine.Events.LastPressTarget);
    }

    [Theory]
    [InlineData(4, false)]   // a frame for each event
    [InlineData(20, true)]   // more events in one frame than the queue first makes room for
    public void Pointer_events_get_down_drag_and_up_with_positions(int steps, bool oneFrame)
    {
        using var w = new TestWorld();
        var n = TestWorld.Box(w.Canvas(), "drag", 0, 0, 500, 200);
        var got = new List<(PointerEventType Type, Vec2 Pos, Vec2 Delta, Vec2 Press)>();
        var pe = n.AddComponent<PointerEvents>();
        // The three event types write to one list, so the final comparison checks their order
        // among each other as well as their values.
        foreach (var t in new[] { PointerEventType.Down, PointerEventType.Drag, PointerEventType.Up })
            pe.Entries.Add(new PointerEntry(t, e => got.Add((t, e.Position, e.Delta, e.PressPosition))));

        const float d = 10;
        var end = Screen(d * steps, 0);
        if (oneFrame)
        {
            var input = w.Engine.Input;
            input.PointerDown(Screen(0, 0));
            // Queues the moves without a frame between them. Each must still arrive as its own
            // Drag event, not merged into one: 20 moves give 22 events with the Down and the Up.
            for (int i = 1; i <= steps; i++) input.PointerMove(Screen(d * i, 0));
            input.PointerUp(end);
            w.Game.Frame();
        }
        else w.Game.Drag(Screen(0, 0), end, steps);

        var start = Screen(0, 0);
        // Down and Up carry no movement, and each Drag carries the 10 since the previous event.
        // With 4 steps the drags are at 10, 20, 30 and 40 from the start, and the Up is at 40.
        var expected = new List<(PointerEventType, Vec2, Vec2, Vec2)> { (PointerEventType.Down, start, Vec2.Zero, start) };
        for (int i = 1; i <= steps; i++) expected.Add((PointerEventType.Drag, Screen(d * i, 0), new Vec2(d, 0), start));
        expected.Add((PointerEventType.Up, end, Vec2.Zero, start));
        Assert.Equal(expected, got);
    }

    internal sealed class KeyRecorder : Behaviour
    {
        public readonly List<string> Frames = new();
        protected override void Update()
        {
            var i = Engine.Input;
            // One text per frame, with d for pressed in this frame, h for held and u for released
            // in this frame. "Space:dh" is the frame of the press, "Space:h" a later one.
            Frames.Add(string.Join(" ", new[] { Key.Space, Key.Backspace }.Select(k =>
                $"{k}:{(i.GetKeyDown(k) ? "d" : "")}{(i.GetKey(k) ? "h" : "")}{(i.GetKeyUp(k) ? "u" : "")}")));
        }
    }

    [Fact]
    public void Keys_are_pressed_held_and_released_frame_by_frame()
    {
        using var w = new TestWorld();
        var rec = w.Canvas().AddComponent<KeyRecorder>();
        // Records the first expected row, before any key is touched; the six calls below give the
        // other six.
        w.Game.Frame();
        var input = w.Engine.Input;
        // Queues the events before the frame runs, so that the script's Update in that frame sees
        // their result.
        void Frame(Action queue) { queue(); w.Game.Frame(); }

        Frame(() => input.KeyDown(Key.Space));
        Frame(() => { });
        Frame(() => { input.KeyDown(Key.Space); input.KeyDown(Key.Backspace); }); // a repeat of a held key is no new press
        Frame(() => input.KeyUp(Key.Space));
        // Release, press and release within one frame leave the key up, but both edges are
        // reported: "du" without an h.
        Frame(() => { input.KeyUp(Key.Backspace); input.KeyDown(Key.Backspace); input.KeyUp(Key.Backspace); });
        Frame(() => input.KeyUp(Key.Space)); // released already

        Assert.Equal(new[]
        {
            "Space: Backspace:",
            "Space:dh Backspace:",
            "Space:h Backspace:",
            "Space:h Backspace:dh",
            "Space:u Backspace:h",
            "Space: Backspace:du",
            "Space: Backspace:",
        }, rec.Frames);
    }
}
