/*
 * Runs the toolkit helpers TavroFrame, MyUtils and TImage on a headless engine and checks the
 * exact numbers they produce. Each test that needs an engine builds a Bare, which resets the
 * statics, starts the engine and hangs a Probe on a stage node; that Probe is the script handed to
 * the toolkit calls. Nodes made with Bare.Child sit under the stage, and time passes only through
 * b.G, by Frame, Seconds, Tap or Drag, so a tween has to be queued before the clock is moved.
 * Disposing the Bare ends the engine and resets the statics again for the next test.
 */
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Game.Tests;

/// <summary>A bare engine on the shipped assets with a tiny stage, for toolkit behaviour that needs no game stage.</summary>
public sealed class Bare : IDisposable
{
    public readonly HeadlessGame G;
    public readonly Node Root;
    public readonly Probe Script;
    public readonly RecordingHost Host;

    /// <summary>
    /// Empty on purpose of its role here: toolkit calls take a script and work through its node, as
    /// scaleWorld does when it sets that node's LocalScale.
    /// </summary>
    public sealed class Probe : Behaviour { }

    public Bare(int w = 540, int h = 960, RecordingHost? host = null)
    {
        // The toolkit keeps state in statics such as Settings.SCALEX, AudioManager.instance and
        // TavroFrame.hashTracks, which outlive a test. The reset therefore comes before the engine
        // is built, and Dispose repeats it after the engine has gone.
        GameStatics.Reset();
        Host = host ?? GameHarness.DefaultHost();
        G = new HeadlessGame(new HeadlessOptions { AssetsRoot = GameHarness.Assets, Width = w, Height = h, Host = Host, ScriptAssemblies = new[] { typeof(Settings).Assembly } });
        Root = new Node("Canvas");
        Root.AnchorMin = Vec2.Zero; Root.AnchorMax = Vec2.One; Root.SizeDelta = Vec2.Zero;
        var stage = new Node("Stage");
        stage.SetParent(Root, false);
        Script = stage.AddComponent<Probe>();
    }

    /// <summary>
    /// The child goes under the stage node, not the canvas root, so a scale set on the stage
    /// applies to it as well. Pass image: false for a plain container; tests that read an Image,
    /// such as the alpha case, rely on the default.
    /// </summary>
    public Node Child(string name, float w = 100, float h = 100, bool image = true)
    {
        var n = new Node(name);
        n.SetParent(Script.Node, false);
        n.SizeDelta = new Vec2(w, h);
        if (image) n.AddComponent<Image>();
        return n;
    }

    public void Dispose() { G.Dispose(); GameStatics.Reset(); }
}

public class ScalingTests
{
    /// <summary>
    /// Each side gives a ratio of screen to design, and the smaller one serves both axes unless
    /// stretch is asked for. For 1280x720 on 2048x1536 the ratios are 1.6 and 2.1333: plain scaling
    /// gives 1.6 twice, stretching keeps both. On 2340x1080 the height decides, since 1080 / 720 =
    /// 1.5 is less than 2340 / 1280 = 1.83.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2340, 1080, false, 1.5f, 1.5f)]
    [InlineData(1280, 720, 2048, 1536, false, 1.6f, 1.6f)]
    [InlineData(1280, 720, 2048, 1536, true, 1.6f, 2.1333333f)]
    [InlineData(720, 1280, 540, 960, false, 0.75f, 0.75f)]
    public void ScaleWorld_fits_the_design_to_the_screen(int w, int h, int sw, int sh, bool stretch, float sx, float sy)
    {
        using var b = new Bare(sw, sh);
        b.Script.Node.SizeDelta = new Vec2(w, h);
        TavroFrame.scaleWorld(b.Script, stretch);
        Assert.Equal(sx, Settings.SCALEX, 4);
        Assert.Equal(sy, Settings.SCALEY, 4);
        Assert.Equal(sx, b.Script.Node.LocalScale.X, 4);
        Assert.Equal(sy, b.Script.Node.LocalScale.Y, 4);
    }

    [Fact]
    public void Init_creates_one_audio_manager_per_run()
    {
        using var b = new Bare();
        // The second call must find the manager the first one made; otherwise the scene would hold
        // two roots of that name. Other tests take Sources[1] as the one that plays click sounds,
        // so the count of two matters to them.
        TavroFrame.init(b.Script, false);
        TavroFrame.init(b.Script, false);
        Assert.Single(b.G.Engine.Scene.Roots, r => r.Name == "AudioManager");
        Assert.Equal(2, AudioManager.instance!.Sources.Count);
    }
}

public class PreferenceAndParserTests
{
    [Fact]
    public void Booleans_live_in_the_int_slot_and_only_1_is_true()
    {
        using var b = new Bare();
        // Stores 2 through the integer call and reads it back as a boolean: a "not zero" test
        // would say true, the toolkit says false. The same key then takes a boolean, which reads
        // back as the integer 1.
        TavroFrame.putInteger(b.Script, "k", 2);
        Assert.False(TavroFrame.getBoolean(b.Script, "k"));
        TavroFrame.putBoolean(b.Script, "k", true);
        Assert.Equal(1, TavroFrame.getInteger(b.Script, "k"));
        Assert.True(TavroFrame.getBoolean(b.Script, "absent", true));
        Assert.False(TavroFrame.getBoolean(b.Script, "absent"));
        Assert.Equal("", TavroFrame.getString(b.Script, "absent"));
        Assert.Equal(7, TavroFrame.getInteger(b.Script, "absent", 7));
    }

    [Fact]
    public void Colour_parsers_differ_in_divisor_and_prefix()
    {
        var c = MyUtils.getColor("#71f5e7");
        Assert.Equal(c, MyUtils.getColor("71f5e7"));
        // getColor divides by 256, so 0x71 = 113 gives 113 / 256 = 0.44140625, and even ff would
        // stay just below 1. The values are exact in binary, hence no tolerance.
        Assert.Equal(0.44140625f, c.R); Assert.Equal(0.95703125f, c.G); Assert.Equal(0.90234375f, c.B); Assert.Equal(1f, c.A);
        Assert.Throws<FormatException>(() => MyUtils.getColor("#71f5e7a"));
        Assert.Throws<FormatException>(() => MyUtils.getColor("#12"));
        // valueOf divides by 255 instead, so ff is exactly 1 and the optional fourth pair 80 gives
        // 128 / 255. With six digits the alpha is 1.
        var v = TavroFrame.valueOf(Color.White, "ff000080");
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), v);
        Assert.Equal(new Color(0, 1, 0, 1), TavroFrame.valueOf(Color.White, "00ff00"));
        Assert.Throws<FormatException>(() => TavroFrame.valueOf(Color.White, "zz0000"));
        Assert.Equal(10, Settings.COLORS.Length);
        Assert.Equal("#f3bbec", Settings.COLORS[9]);
    }

    [Fact]
    public void Geometry_edges()
    {
        using var b = new Bare();
        var r = b.Child("r", 100, 50);
        // The 100x50 rectangle is centred on the origin, spanning -50 to 50 and -25 to 25. Its
        // left and bottom edges count as inside, its right and top edges as outside, so a point on
        // an edge shared by two neighbours belongs to one of them.
        Assert.True(MyUtils.isPointInRect(r, -50, 0));
        Assert.False(MyUtils.isPointInRect(r, 50, 0));
        Assert.False(MyUtils.isPointInRect(r, 0, 25));
        Assert.True(MyUtils.isPointInRect(r, 0, -25));
        var a = b.Child("a", 10, 10); var c = b.Child("c", 10, 10);
        // Two tiles 10 wide with centres 10 apart only touch, which is no overlap; at 9.5 they
        // share half a unit, which is.
        c.LocalPosition = new Vec3(10, 0, 0);
        Assert.False(MyUtils.isOverlaps(a, c));
        c.LocalPosition = new Vec3(9.5f, 0, 0);
        Assert.True(MyUtils.isOverlaps(a, c));
        // The z values differ by 10 but are ignored: the distance is that of the 3-4-5 triangle in
        // x and y.
        Assert.Equal(5f, MyUtils.getDistance(new Vec3(0, 0, 5), new Vec3(3, 4, -5)));
    }

    [Fact]
    public void Shuffles_and_list_helpers()
    {
        using var b = new Bare();
        Assert.Equal(new[] { 0 }, MyUtils.getShulffleArray(1));
        Assert.Empty(MyUtils.getShulffleArray(0));
        var list = new List<int> { 5 };
        Assert.Equal(5, TavroFrame.pop(list));
        Assert.Empty(list);
        // On an empty list first, peek and pop give the type's default instead of throwing: 0 for
        // int, and random gives null for string. A caller with an int list can't tell that 0 from
        // a stored one.
        Assert.Equal(0, TavroFrame.first(list));
        Assert.Equal(0, TavroFrame.peek(list));
        Assert.Equal(0, TavroFrame.pop(list));
        Assert.Null(TavroFrame.random(new List<string>()));
        int firsts = 0;
        // About 1000 of 2000 fair picks are expected, with a standard deviation near 22, so the
        // band of 150 either way is wide enough not to fail by chance while still catching a pick
        // that leans to one end.
        for (int i = 0; i < 2000; i++) if (TavroFrame.random(new List<int> { 1, 2 }) == 1) firsts++;
        Assert.InRange(firsts, 850, 1150);
    }

    // Five items have 120 orders. Over 6000 shuffles every order comes up (the rarest order of the games' forward
    // shuffle has a chance of 16 in 3125, so about 31 times) and none takes more than 3 % (its commonest, 47 in 3125,
    // about 90 times; a uniform shuffle's 50). A shuffle that does nothing, or only ever rotates or swaps a pair, fails.
    [Theory]
    [InlineData("MyUtils.getShulffleArray")]
    [InlineData("MyUtils.Shuffle")]
    [InlineData("TavroFrame.shuffle")]
    public void A_shuffle_reaches_every_order_and_favours_none(string shuffle)
    {
        using var b = new Bare();
        const int Draws = 6000;
        var seen = new Dictionary<string, int>();
        for (int d = 0; d < Draws; d++)
        {
            // getShulffleArray makes its own list of 0 to 4; the other two shuffle in place, so
            // they need a fresh ordered list for each draw. Reusing one list would let even a
            // plain rotation wander through several orders.
            IList<int> items = shuffle == "MyUtils.getShulffleArray" ? MyUtils.getShulffleArray(5) : new List<int> { 0, 1, 2, 3, 4 };
            if (shuffle == "MyUtils.Shuffle") MyUtils.Shuffle(items);
            else if (shuffle == "TavroFrame.shuffle") TavroFrame.shuffle(items);
            // Sorting must give 0 to 4 back, which catches a shuffle that drops or doubles an
            // item. As the items are single digits, joining them below gives a distinct key for
            // each order.
            Assert.Equal(new[] { 0, 1, 2, 3, 4 }, items.Order());
            var key = string.Concat(items);
            seen[key] = seen.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(120, seen.Count);
        Assert.True(seen.Values.Max() <= Draws * 3 / 100, $"order {seen.MaxBy(p => p.Value).Key} came up {seen.Values.Max()} times in {Draws}");
    }

    [Fact]
    public void MoveBy_now_and_clearChildren()
    {
        using var b = new Bare();
        var n = b.Child("n");
        n.LocalPosition = new Vec3(10, 20, 3);
        // Takes effect at the call, without a frame. The move works in x and y only and leaves z
        // at 0, so the 3 set above is lost.
        TavroFrame.moveBy(n, 5, 0);
        Assert.Equal(new Vec3(15, 20, 0), n.LocalPosition);
        for (int i = 0; i < 3; i++) b.Child("k" + i).SetParent(n, false);
        TavroFrame.clearChildren(n);
        // The count is read only after a frame, so the test does not require the children to be
        // gone as soon as clearChildren returns.
        b.G.Frame();
        Assert.Equal(0, n.ChildCount);
    }
}

public class DialogAndWrapperTests
{
    /// <summary>
    /// Builds the layout the dialog helpers look for: an inactive root with a child "bg", which is
    /// the part that gets scaled, holding "yes" and "no". No Button is added here; the convention
    /// dialog test finds one on them after showConventionDialog has run.
    /// </summary>
    static Node Dialog(Bare b)
    {
        var d = b.Child("dialog", 720, 1280, image: false);
        d.SetActive(false);
        var bg = new Node("bg"); bg.SetParent(d, false); bg.AddComponent<Image>();
        foreach (var name in new[] { "yes", "no" }) { var k = new Node(name); k.SetParent(bg, false); k.AddComponent<Image>(); }
        return d;
    }

    [Fact]
    public void Dialog_pops_in_to_scale_one_and_out_to_inactive_even_when_closed_early()
    {
        using var b = new Bare();
        var d = Dialog(b);
        MyUtils.showDialog(d);
        Assert.True(d.ActiveSelf);
        // The pop-in overshoots: the background is near 1.2 at 0.2 s and back at 1 by 0.4 s.
        // Closing takes time too, so the dialog is still active 0.2 s after closeDialog and
        // inactive at 0.4 s.
        b.G.Seconds(0.2f);
        Assert.InRange(d.Find("bg")!.LocalScale.X, 1.15f, 1.21f);
        b.G.Seconds(0.2f);
        Assert.Equal(1f, d.Find("bg")!.LocalScale.X, 3);
        MyUtils.closeDialog(d);
        b.G.Seconds(0.2f);
        Assert.True(d.ActiveSelf);
        b.G.Seconds(0.2f);
        Assert.False(d.ActiveSelf);

        // Closes one frame into the opening animation. The closing has to win over the tween still
        // under way, or the dialog would stay on screen.
        MyUtils.showDialog(d);
        b.G.Frame();
        MyUtils.closeDialog(d);
        b.G.Seconds(0.5f);
        Assert.False(d.ActiveSelf);
    }

    [Theory]
    [InlineData("no", false, true)]   // no always closes
    [InlineData("yes", false, false)] // yes closes only when asked
    [InlineData("yes", true, true)]
    public void Convention_dialog_buttons_run_their_action_before_the_click_and_close_as_asked(string button, bool closeDialogYes, bool closes)
    {
        using var b = new Bare();
        TavroFrame.init(b.Script, false);
        var fx = AudioManager.instance!.Sources[1];
        var d = Dialog(b);
        var seen = new List<string>();
        // Each action records the sound count at the moment it runs. An entry "yes:0" with a count
        // of 1 afterwards shows that the action came before the click sound.
        MyUtils.showConventionDialog(d, () => seen.Add("yes:" + fx.OneShotCount), () => seen.Add("no:" + fx.OneShotCount), closeDialogYes);
        b.G.Seconds(0.4f);
        var press = d.Find("bg/" + button)!.GetComponent<Button>()!;
        press.Click();
        Assert.Equal(new[] { button + ":0" }, seen);
        Assert.Equal(1, fx.OneShotCount);
        b.G.Seconds(0.4f);
        Assert.Equal(!closes, d.ActiveSelf);

        // Shown again with other actions, the earlier ones are gone.
        MyUtils.showConventionDialog(d, null, null, false);
        // The same Button object is pressed again, now with null actions. Nothing is added to the
        // list, yet the sound count goes to 2, so the click sound does not depend on there being
        // an action.
        press.Click();
        Assert.Single(seen);
        Assert.Equal(2, fx.OneShotCount);
    }

    [Fact]
    public void Click_replaces_the_code_action_and_adds_the_sound_after_it()
    {
        using var b = new Bare();
        TavroFrame.init(b.Script, false);
        var n = b.Child("btn");
        var order = new List<string>();
        var t = new TImage(n).click(() => order.Add("a"));
        // Registering again replaces the action, so one tap adds only "b". Passing false leaves
        // the sound out, and a null action with true plays the sound alone. The count therefore
        // goes 1, 1, 2 over the three taps.
        t.click(() => order.Add("b"));
        var fx = AudioManager.instance!.Sources[1];
        b.G.Tap(n);
        Assert.Equal(new[] { "b" }, order);
        Assert.Equal(1, fx.OneShotCount);
        Assert.Equal("click", fx.LastOneShot!.Name);
        t.click(() => order.Add("c"), false);
        b.G.Tap(n);
        Assert.Equal(1, fx.OneShotCount);
        t.click(null, true);
        b.G.Tap(n);
        Assert.Equal(new[] { "b", "c" }, order);
        Assert.Equal(2, fx.OneShotCount);
    }

    [Fact]
    public void Drag_keeps_the_grab_offset_and_callbacks_see_the_moved_node()
    {
        using var b = new Bare();
        var n = b.Child("tile");
        var seen = new List<Vec3>();
        var t = new TImage(n).addTriggleEvent(() => seen.Add(n.LocalPosition), () => seen.Add(n.LocalPosition), () => seen.Add(n.LocalPosition));
        var centre = HeadlessGame.Centre(n);
        // The grab is 10 units right of the centre. A node that jumped to the pointer would end at
        // x = 110; keeping the offset it ends at 100, the distance the finger moved.
        var grab = centre + new Vec2(10, 0);
        b.G.Drag(grab, grab + new Vec2(100, 50), steps: 5);
        Assert.Equal(new Vec3(0, 0, 0), seen[0]);
        var end = n.LocalPosition;
        Assert.Equal(100f, end.X, 2);
        Assert.Equal(50f, end.Y, 2);
        Assert.Equal(end, seen[^1]);
        // the finger stays 10 units right of the centre
        Assert.Equal(grab.X + 100 - 10, HeadlessGame.Centre(n).X, 2);
        // a second registration replaces the first
        int downs = 0;
        // Three callbacks make three entries. Had the second registration been added to the first
        // there would be six; null callbacks still take their places.
        t.addTriggleEvent(() => downs++, null, null);
        Assert.Equal(3, n.GetComponent<PointerEvents>()!.Entries.Count);
    }

    [Fact]
    public void Sequence_move_to_uses_the_position_at_the_call_and_logo_sway_adds_to_bob()
    {
        using var b = new Bare();
        var n = b.Child("n");
        // aMoveTo works out its step when it is called, while the node is still at 0, so the step
        // is a move by nothing. After the first move the node stays at 100 instead of returning to
        // 0.
        new TImage(n).aMoveBy(100, 0, 1).aMoveTo(0, 0, 1);
        b.G.Seconds(2.2f);
        Assert.Equal(100f, n.LocalPosition.X, 2);

        var logo = b.Child("logo");
        // Two wrappers drive one node at once: a 3-second sway in x, looped, and a bob of -50 in
        // y. Both add to the position, so neither wipes out the other's axis. Just past 0.75 s the
        // sway is at least halfway to -100 and the bob has ended.
        new TImage(logo).aMoveBy(-100, 0, 1.5f).aMoveBy(100, 0, 1.5f).loop();
        var v = new TImage(logo).iMoveBy(0, 0, -50, 0.75f);
        b.G.Seconds(0.75f + 1f / 60);
        Assert.InRange(logo.LocalPosition.X, -100f, -50f);
        Assert.Equal(-50f, logo.LocalPosition.Y, 1);
        b.G.Seconds(3f);
        Assert.InRange(logo.LocalPosition.X, -100f, 0f);
    }

    // An inserted step starts at its own time, in parallel with the rest; the step appended after it starts when it ends.
    [Theory]
    [InlineData("iMoveBy")]
    [InlineData("iRotateBy")]
    [InlineData("aAlpha(at)")]
    public void A_step_inserted_at_half_a_second_starts_then_and_the_next_appended_step_at_one_and_a_half(string insert)
    {
        using var b = new Bare();
        var n = b.Child("n");
        var t = new TImage(n);
        var image = n.GetComponent<Image>()!;
        // Reads the progress of whichever step was inserted, growing from 0 to 100, or to 90 for
        // the rotation. Fading is turned round, as alpha falls from 1 to 0, so one set of checks
        // serves the three cases.
        Func<float> inserted;
        switch (insert)
        {
            case "iMoveBy": t.iMoveBy(0.5f, 100, 0, 1); inserted = () => n.LocalPosition.X; break;
            case "iRotateBy": t.iRotateBy(0.5f, 90, 1); inserted = () => n.LocalRotation; break;
            default: t.aAlpha(0.5f, 0, 1); inserted = () => 100 * (1 - image.Color.A); break;
        }
        t.aMoveBy(0, 100, 1);

        b.G.Seconds(0.4f);
        Assert.Equal(0f, inserted(), 2);
        b.G.Seconds(1f);                 // 1.4 s: the inserted step is nearly done, the appended one not begun
        Assert.InRange(inserted(), 1f, 99.9f);
        Assert.Equal(0f, n.LocalPosition.Y, 2);
        b.G.Seconds(1.2f);               // 2.6 s: both have ended
        Assert.Equal(insert == "iRotateBy" ? 90f : 100f, inserted(), 1);
        Assert.Equal(100f, n.LocalPosition.Y, 1);
    }
}

public class TrackTests
{
    [Fact]
    public void Show_creates_a_second_track_and_setTrack_grows_the_list()
    {
        using var b = new Bare();
        var n = b.Child("n");
        n.SetActive(false);
        // show does not activate the node at once: it moves to track 1 and queues the change
        // there, to be played on the next frame. The list then holds two sequences, tracks 0 and
        // 1.
        TavroFrame.show(n);
        Assert.Equal(1, TavroFrame.hashTracks[n.InstanceId]);
        Assert.Equal(2, TavroFrame.hashSequences[n.InstanceId].Count);
        Assert.False(n.ActiveSelf);
        b.G.Frame();
        Assert.True(n.ActiveSelf);
        // Track numbers count from 0, so choosing track 3 pads the list to four. Going back to
        // track 1 only changes the current track and keeps the list's length.
        TavroFrame.setTrack(n, 3);
        Assert.Equal(4, TavroFrame.hashSequences[n.InstanceId].Count);
        TavroFrame.setTrack(n, 1);
        Assert.Equal(4, TavroFrame.hashSequences[n.InstanceId].Count);
        TavroFrame.setStage(b.Script, "Menu");
        Assert.Empty(TavroFrame.hashTracks);
    }

    [Fact]
    public void A_started_track_takes_no_more_steps_a_new_track_does_and_a_stage_switch_starts_again_at_track_0()
    {
        using var b = new Bare();
        var n = b.Child("n");
        TavroFrame.addMoveBy(n, 10, 0, 1);
        // One frame is enough to start track 0 and close it to further steps. Were the next move
        // accepted, y would end at 110 instead of the 10 that track 1 adds.
        b.G.Frame();
        TavroFrame.addMoveBy(n, 0, 100, 1); // track 0 is playing: refused
        TavroFrame.nextTrack(n);
        TavroFrame.addMoveBy(n, 0, 10, 1);  // track 1 plays alongside
        b.G.Seconds(2);
        Assert.Equal(10f, n.LocalPosition.X, 2);
        Assert.Equal(10f, n.LocalPosition.Y, 2);

        // Leaves a high track number behind before the stage switch. If it survived, hide would
        // queue on track 5 with six sequences; it queues on track 0 with one.
        TavroFrame.setTrack(n, 5);
        TavroFrame.setStage(b.Script, "Menu");
        TavroFrame.hide(n);
        Assert.Equal(0, TavroFrame.hashTracks[n.InstanceId]);
        Assert.Single(TavroFrame.hashSequences[n.InstanceId]);
    }

    [Fact]
    public void Queued_moves_play_one_after_another_with_delays_between()
    {
        using var b = new Bare();
        var n = b.Child("n");
        // Timeline: the x move runs from 0 to 1 s, the delay from 1 to 3 s, the y move from 3 to 4
        // s. The checks fall at 0.5 s (half of x), 2 s (waiting) and 3.5 s (half of y).
        TavroFrame.addMoveBy(n, 10, 0, 1);
        TavroFrame.addDelay(n, 2);
        TavroFrame.addMoveBy(n, 0, 10, 1);
        b.G.Seconds(0.5f);
        Assert.Equal(5f, n.LocalPosition.X, 1);
        b.G.Seconds(1.5f);
        Assert.Equal(10f, n.LocalPosition.X, 2);
        Assert.Equal(0f, n.LocalPosition.Y, 2);
        b.G.Seconds(1.5f);
        Assert.Equal(5f, n.LocalPosition.Y, 1);
    }

    // Two quarter turns per 2-second cycle, looped: every cycle starts again from the node's first rotation.
    [Theory]
    [InlineData("wrapper", 67.5f)]             // two out-quad steps
    [InlineData("wrapper, repeated step", 45f)] // one linear step turning twice, each turn continuing the last
    [InlineData("track", 45f)]                 // two linear steps on the node's track
    public void A_looped_chain_of_quarter_turns_restarts_each_cycle_from_the_beginning(string chain, float halfway)
    {
        using var b = new Bare();
        var n = b.Child("n");
        switch (chain)
        {
            // The wrapper's steps ease out, so halfway in time is 1 - 0.5 x 0.5 = 0.75 of the way,
            // or 67.5 degrees. The linear steps are at 45.
            case "wrapper": new TImage(n).aRotateBy(90, 1).aRotateBy(90, 1).loop(); break;
            case "wrapper, repeated step": new TImage(n).aRotateBy(90, 1, 2).loop(); break;
            default: TavroFrame.addRotateBy(n, 90, 1); TavroFrame.addRotateBy(n, 90, 1); TavroFrame.setLoops(n, -1); break;
        }
        float now = 0;
        foreach (var t in new[] { 0.5f, 2.5f, 6.5f }) // halfway through the first step of cycles 1, 2 and 4
        {
            // Seconds takes a span and the list holds moments, so the difference is played: 0.5,
            // then 2, then 4 seconds.
            b.G.Seconds(t - now); now = t;
            Assert.Equal(halfway, n.LocalRotation, 0.5f);
        }
    }

    [Fact]
    public void A_track_looped_three_times_plays_its_steps_three_times_and_stops_at_the_end()
    {
        using var b = new Bare();
        var n = b.Child("n");
        TavroFrame.addRotateBy(n, 90, 1);
        TavroFrame.addRotateBy(n, 90, 1);
        TavroFrame.setLoops(n, 3);
        b.G.Seconds(4.5f);               // halfway through the first step of the third cycle
        Assert.Equal(45f, n.LocalRotation, 0.5f);
        // Three cycles of 2 s end at 6 s, at two quarter turns. A fourth cycle would show 135
        // degrees at 7.5 s.
        b.G.Seconds(3f);                 // 7.5 s: past the end of the third cycle, no fourth
        Assert.Equal(180f, n.LocalRotation, 0.5f);
    }

    [Fact]
    public void Alpha_adds_a_group_component_and_fades_linearly()
    {
        using var b = new Bare();
        var n = b.Child("n");
        TavroFrame.alpha(n, 0, 1);
        // The component is there right after the call, before a frame has run, so a caller may
        // read it at once. The fade itself needs frames.
        Assert.NotNull(n.GetComponent<GroupAlpha>());
        b.G.Frame();
        b.G.Seconds(0.5f);
        Assert.Equal(0.5f, n.GetComponent<GroupAlpha>()!.Alpha, 1);
    }
}
