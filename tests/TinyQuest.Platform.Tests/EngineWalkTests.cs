/*
 * Runs tree changes from callbacks that fire while the engine is walking its nodes, scripts,
 * tweens, tasks or pointer handlers. A typical test builds small nodes under a lazily made canvas,
 * hangs the change on a Hook or Meddler callback, sets off the walk with SetActive, Clone or a
 * frame, and then reads the scripts' counters. The counters tell whether the running walk reached
 * a changed node, while NoErrors catches exceptions that the engine logged instead of throwing.
 * xUnit makes a new instance for each case, so the world and canvas are fresh, but
 * Meddler.WhenAwake is static and is cleared in Dispose.
 */
using TinyQuest.Platform.Headless;
using System.Collections;
using TinyQuest.Platform.Tweens;

namespace TinyQuest.Platform.Tests;

/// <summary>
/// Scripts change the tree (add, copy, destroy, activate, deactivate, reparent) from inside every engine walk:
/// nothing throws, no script error is logged, and each case shows which walk sees the change.
/// </summary>
public class EngineWalkTests : IDisposable
{
    readonly TestWorld w = new(step: 0.1f);
    /// <summary>
    /// The static callback would otherwise outlive this test and run for Meddlers that wake in
    /// later ones.
    /// </summary>
    public void Dispose() { Meddler.WhenAwake = null; w.Dispose(); }

    /// <summary>
    /// Made on first use, so the stage-loading test, which never touches it, runs without an extra
    /// canvas root.
    /// </summary>
    Node Canvas => canvas ??= w.Canvas();
    Node? canvas;

    static Node Child(Node parent, string name) { var n = new Node(name); n.SetParent(parent, false); return n; }

    /// <summary>A node with a script whose counters start at zero, so that its copy's count only its own steps.</summary>
    static Node Template(Node parent)
    {
        // Adding the script under an active parent wakes it at once, and cloning copies field
        // values. Without the reset below, a copy would start from the template's count and show 2
        // wakes instead of 1.
        var m = Child(parent, "tpl").AddComponent<Meddler>();
        m.Awakes = m.Enables = 0;
        return m.Node;
    }

    void NoErrors() => Assert.True(w.Engine.ErrorCount == 0, w.Engine.LastError);

    [Theory]
    [InlineData("add")]
    [InlineData("copy")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("reparent")]
    [InlineData("add script here")]
    public void Enable_walk_survives_OnEnable_changing_the_tree_and_does_not_visit_what_it_added(string change)
    {
        var box = Child(Canvas, "box");
        var first = Child(box, "first");
        var second = Child(box, "second");
        var later = second.AddComponent<Hook>();
        var hook = first.AddComponent<Hook>();
        // Switched off before the callback is set, so that OnEnabled runs only in the walk started
        // by SetActive(true) further down.
        box.SetActive(false);
        Meddler? added = null;
        hook.OnEnabled = () =>
        {
            switch (change)
            {
                case "add": added = Child(box, "new").AddComponent<Meddler>(); break;
                // The clone starts as a root without a parent and wakes there; moving it under box
                // then puts it in the path of the running walk, which must not enable it a second
                // time.
                case "copy": added = Template(first).Clone().GetComponent<Meddler>(); added!.Node.SetParent(box, false); break;
                // Destruction waits for the end of the frame, so second is still in the tree when
                // the walk gets there and is enabled once, as in the cases that leave it alone.
                case "destroy": w.Engine.Destroy(second); break;
                case "deactivate": second.SetActive(false); break;
                case "reparent": second.SetParent(Canvas, false); break;
                case "add script here": added = first.AddComponent<Meddler>(); break;
            }
        };
        // second was already enabled when its script was added, so only the difference from here
        // on belongs to the walk under test.
        int before = later.Enables;
        box.SetActive(true);
        NoErrors();
        if (added != null)
        {
            // Woken once as it was added under an active node; the walk that was running does not wake it again.
            Assert.Equal((1, 1), (added.Awakes, added.Enables));
            w.Game.Frame();
            Assert.Equal(1, added.Starts);
        }
        // A sibling switched off before the walk got there is not enabled; one moved under another active parent
        // before the walk got there is still enabled, once.
        Assert.Equal(change == "deactivate" ? 0 : 1, later.Enables - before);
    }

    [Fact]
    public void Disable_walk_survives_OnDisable_reparenting_and_re_activating()
    {
        var box = Child(Canvas, "box");
        var a = Child(box, "a").AddComponent<Hook>();
        var b = Child(box, "b").AddComponent<Hook>();
        var c = Child(box, "c").AddComponent<Hook>();
        // b leaves for an active parent before the walk reaches it. It therefore never becomes
        // inactive and its count stays 0, while c, further along, is still disabled.
        a.OnDisabled = () => b.Node.SetParent(Canvas, false);
        box.SetActive(false);
        NoErrors();
        Assert.Equal((1, 0, 1), (a.Disables, b.Disables, c.Disables));
        // A script that turns its subtree back on from OnDisable: the walk stops, the turn-on walk enables what it reaches.
        box.SetActive(true);
        a.OnDisabled = () => box.SetActive(true);
        box.SetActive(false);
        NoErrors();
        Assert.True(box.ActiveSelf);
        // Enables one ahead of disables means c ended up enabled, whether or not the interrupted
        // walk had reached it.
        Assert.Equal(c.Enables, c.Disables + 1);
    }

    [Fact]
    public void Start_walk_starts_a_script_added_by_a_Start_in_the_same_frame()
    {
        var m = Child(Canvas, "m").AddComponent<Meddler>();
        Meddler? made = null;
        // The new script appears while the start walk is running and is still started in that
        // frame. One added from Update waits for the next frame, as the following test shows.
        m.OnStarted = () => made = Child(Canvas, "made").AddComponent<Meddler>();
        w.Game.Frame();
        NoErrors();
        Assert.Equal(1, made!.Starts);
    }

    [Theory]
    [InlineData("add")]
    [InlineData("copy")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("reparent")]
    public void Update_walk_survives_an_Update_changing_the_tree_and_a_script_it_added_starts_next_frame(string change)
    {
        var hook = Child(Canvas, "u").AddComponent<Hook>();
        var other = Child(Canvas, "other").AddComponent<Hook>();
        // Gets both scripts through their start before the callback is set, so the next frame
        // measures the update walk alone.
        w.Game.Frame();
        Meddler? added = null;
        hook.OnUpdate = () =>
        {
            // Cleared first so that the change happens once; the extra frame below would otherwise
            // add a second script and replace the one held in added.
            hook.OnUpdate = null;
            switch (change)
            {
                case "add": added = Child(Canvas, "new").AddComponent<Meddler>(); break;
                case "copy": added = Template(Canvas).Clone().GetComponent<Meddler>(); break;
                case "destroy": w.Engine.Destroy(other.Node); break;
                case "deactivate": other.Node.SetActive(false); break;
                case "reparent": other.Node.SetParent(hook.Node, false); break;
            }
        };
        int updates = other.Updates;
        w.Game.Frame();
        NoErrors();
        // A script later in the walk that was deactivated first does not update; destruction waits for the frame's end.
        Assert.Equal(change == "deactivate" ? 0 : 1, other.Updates - updates);
        if (added != null)
        {
            // The script was added after this frame's start walk, so its Start is still due and
            // runs in the next frame.
            Assert.Equal(0, added.Starts);
            w.Game.Frame();
            Assert.Equal(1, added.Starts);
        }
    }

    [Fact]
    public void Copying_a_node_survives_an_Awake_that_adds_to_the_copy()
    {
        var tpl = Child(Canvas, "tpl");
        Child(tpl, "kid").AddComponent<Meddler>().Awakes = 0;
        // Set after the template's own kid has woken, so it fires only for the copy's. It adds a
        // sibling and a second script to the very nodes being woken.
        Meddler.WhenAwake = m => { Child(m.Node.Parent!, "grown"); m.Node.AddComponent<Hook>(); };
        var copy = tpl.Clone();
        NoErrors();
        Assert.NotNull(copy.Find("grown"));
        Assert.Equal(1, copy.Find("kid")!.GetComponent<Meddler>()!.Awakes);
        Assert.NotNull(copy.Find("kid")!.GetComponent<Hook>());
    }

    [Fact]
    public void Tween_walk_survives_a_callback_that_destroys_and_adds_and_a_tween_it_makes_plays_next_frame()
    {
        var target = Child(Canvas, "t");
        RelativeTween? late = null;
        var s = Tweens.Tweens.Sequence(target);
        s.AppendCallback(() =>
        {
            // Destroys the node the running sequence belongs to, from inside that sequence's own
            // callback.
            w.Engine.Destroy(target);
            var n = Child(Canvas, "made");
            late = Tweens.Tweens.MoveBy(n, 10, 0, 0.1f);
        });
        w.Game.Frame();
        NoErrors();
        // Zero elapsed time shows that the walk which created the tween did not also advance it.
        Assert.Equal(0, late!.Elapsed);
        w.Game.Frame();
        Assert.True(late.Elapsed > 0);
    }

    internal sealed class StageJumper : Behaviour
    {
        public static bool Jumped;
        protected override void Start() => StartTask(Jump());
        IEnumerator Jump()
        {
            // Gives up one turn first, so that the load runs when the task walk resumes the task
            // and not inside Start.
            yield return null;
            Jumped = Engine.LoadStageNow("B");
        }
    }

    [Fact]
    public void Task_walk_survives_a_task_that_loads_a_stage_at_once()
    {
        w.Engine.RegisterScripts(typeof(StageJumper).Assembly);
        w.WriteStage("A", """{"root": {"name": "A", "scripts": [{"type": "StageJumper"}], "children": [{"name": "x", "scripts": [{"type": "Hook"}]}]}}""");
        w.WriteStage("B", """{"root": {"name": "B"}}""");
        // The flag is static, so a value left by an earlier run in the same process has to be
        // cleared before booting.
        StageJumper.Jumped = false;
        w.Game.Boot("A");
        var hook = w.Game.Get("A/x").GetComponent<Hook>()!;
        // An endless task on a node of stage A. It can only leave the live count because the stage
        // switch ends it, which is what the final zero checks.
        hook.StartTask(Forever());
        w.Game.Frames(3);
        NoErrors();
        Assert.True(StageJumper.Jumped);
        Assert.Equal("B", w.Engine.CurrentStage);
        Assert.Equal(0, w.Engine.LiveTasks);
    }

    static IEnumerator Forever() { while (true) yield return null; }

    [Fact]
    public void Destroy_walk_survives_OnDestroy_adding_and_destroying_and_destroys_the_named_node_in_the_same_pass()
    {
        var a = Child(Canvas, "a").AddComponent<Hook>();
        var b = Child(Canvas, "b");
        // The dying script adds to its own node and names another node for destruction; b must go
        // in the pass that is already running, not one frame later.
        a.OnDestroyed = () => { a.Node.AddComponent<Hook>(); Child(a.Node, "late"); w.Engine.Destroy(b); };
        w.Engine.Destroy(a.Node);
        w.Game.Frame();
        NoErrors();
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Pointer_handlers_may_change_the_tree_and_the_next_press_hit_test_sees_the_change()
    {
        var canvas = Canvas;
        var first = TestWorld.Box(canvas, "first", 0, 0);
        var down = first.AddComponent<PointerEvents>();
        Node? second = null;
        int firstClicks = 0, secondClicks = 0;
        // On press, the pressed node hides itself and puts a new button in its place.
        down.Entries.Add(new PointerEntry(PointerEventType.Down, _ =>
        {
            first.SetActive(false);
            second = TestWorld.Box(canvas, "second", 0, 0);
            second.AddComponent<Button>().AddListener(() => { secondClicks++; w.Engine.Destroy(second); TestWorld.Box(canvas, "third", 0, 0); });
        }));
        first.AddComponent<Button>().AddListener(() => firstClicks++);
        // Taken while first is still shown; the same point is reused for all three taps because
        // each new box is put in the same place.
        var centre = HeadlessGame.Centre(first);
        w.Game.TapAt(centre);
        NoErrors();
        // The release of that press went to nobody: its node had gone; the next press finds the new button.
        Assert.Equal((0, 0), (firstClicks, secondClicks));
        w.Game.TapAt(centre);
        // This tap lands on "third", which has no button, so the count stays at 1. A second click
        // would mean the destroyed button still took input.
        w.Game.TapAt(centre);
        NoErrors();
        Assert.Equal(1, secondClicks);
        Assert.NotNull(canvas.Find("third"));
    }

    [Fact]
    public void Draw_list_and_dump_show_a_node_added_during_this_frames_update()
    {
        var hook = Child(Canvas, "u").AddComponent<Hook>();
        w.Game.Frame();
        // Counted after a settled frame, so the one extra entry at the end can only come from the
        // image added during Update.
        int before = w.Game.Draw().Count;
        hook.OnUpdate = () => { hook.OnUpdate = null; Child(Canvas, "drawn").AddComponent<Image>(); };
        w.Game.Frame();
        Assert.Contains("\"Canvas/drawn\"", w.Game.DumpTree());
        Assert.Equal(before + 1, w.Game.Draw().Count);
    }
}
