/*
 * Covers the node tree itself: sibling order, lookup by path, cloning, destruction, reparenting,
 * stage switches and activity. Each test builds its own TestWorld, adds boxes under a canvas and
 * changes the tree through Node or Engine calls. Order matters in several of them, because Destroy
 * only marks a node and the removal comes at the end of the frame, so a frame has to run before
 * the result can be read. Hook scripts count or report the life-cycle calls, which shows what a
 * change did to scripts as well as to nodes.
 */
namespace TinyQuest.Platform.Tests;

public class NodeTreeTests
{
    /// <summary>
    /// Reparenting goes through matrix arithmetic in floats, so results are compared within 0.01
    /// and not exactly.
    /// </summary>
    static void Near(float expected, float actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    static string Names(Node parent) => string.Join(",", parent.Children.Select(c => c.Name));

    [Theory]
    [InlineData("a", 10, "b,c,a")]
    [InlineData("a", 3, "b,c,a")]
    [InlineData("a", 1, "b,a,c")]
    [InlineData("c", 0, "c,a,b")]
    [InlineData("c", -5, "c,a,b")]
    public void Sibling_index_moves_a_node_and_past_the_end_puts_it_last(string who, int index, string order)
    {
        using var w = new TestWorld();
        var p = w.Canvas();
        foreach (var name in new[] { "a", "b", "c" }) TestWorld.Box(p, name, 0, 0);
        // The index is the place after the move and is held within the list: with three children,
        // 10 and 3 both end at 2, and -5 ends at 0.
        p.Find(who)!.SiblingIndex = index;
        Assert.Equal(order, Names(p));
        p.Find("a")!.SetAsLastSibling();
        // Also holds when a is last already, where the call must leave it in place.
        Assert.Equal("a", p.GetChild(2)!.Name);
    }

    [Theory]
    [InlineData("a/b/c", "c")]
    [InlineData("a/b", "b")]
    [InlineData("a/hidden/deep", "deep")]
    [InlineData("a/x", null)]
    [InlineData("a/b/c/d", null)]
    [InlineData("b", null)]
    public void Find_follows_a_path_of_child_names_including_inactive_nodes(string path, string? found)
    {
        using var w = new TestWorld();
        var root = w.Canvas();
        var a = TestWorld.Box(root, "a", 0, 0);
        TestWorld.Box(TestWorld.Box(a, "b", 0, 0), "c", 0, 0);
        var hidden = TestWorld.Box(a, "hidden", 0, 0);
        TestWorld.Box(hidden, "deep", 0, 0);
        // Hides the parent of "deep", so the lookup has to pass through an inactive node and
        // return one that is inactive in the hierarchy.
        hidden.SetActive(false);
        // Each part of the path names a direct child of the node before it. "b" alone gives null
        // because b is a child of a, not of the canvas.
        Assert.Equal(found, root.Find(path)?.Name);
    }

    [Fact]
    public void Need_reports_a_missing_node_or_component_once_and_hands_back_a_detached_stand_in()
    {
        using var w = new TestWorld();
        var root = w.Canvas();
        TestWorld.Box(TestWorld.Box(root, "a", 0, 0), "b", 0, 0);

        Assert.Same(root.Find("a/b"), root.Need("a/b", "Caller"));
        var hole = root.Need("a/x", "Caller");
        Assert.True(hole.IsStandIn);
        Assert.Equal("x", hole.Name);
        Assert.Null(hole.Parent);
        Assert.DoesNotContain(hole, w.Engine.Scene.Roots);
        // A lookup under a stand-in is a consequence of the first miss, not a second one.
        Assert.True(hole.Need("deeper/still", "Caller").IsStandIn);
        var label = root.Need<Label>("a/b", "Caller");
        Assert.True(label.Node.IsStandIn);
        label.Text = "harmless";

        var errors = w.Game.Log.Lines.Where(l => l.StartsWith("ERROR")).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains("has no node \"Canvas/a/x\" (looked up by Caller)", errors[0]);
        Assert.Contains("has no Label on \"Canvas/a/b\" (looked up by Caller)", errors[1]);
        Assert.Equal(2, w.Engine.ErrorCount);
    }

    [Fact]
    public void Clone_copies_children_and_scripts_and_remaps_references_inside_the_copy()
    {
        using var w = new TestWorld();
        var canvas = w.Canvas();
        var tpl = TestWorld.Box(canvas, "tpl", 30, 40);
        var icon = TestWorld.Box(tpl, "icon", 10, 0);
        var label = icon.AddComponent<Label>();
        label.Text = "字";
        var holder = tpl.AddComponent<RefHolder>();
        holder.target = icon; holder.label = label; holder.outside = canvas;
        // Mixes a node inside the template with one outside it, so that each element must be
        // judged by itself: icon becomes the copy's icon and canvas stays.
        holder.nodes = new[] { icon, canvas };
        // Refers to the template's own root, which must turn into the copy's root.
        holder.list = new List<Node> { tpl };

        var copy = tpl.Clone();

        Assert.Null(copy.Parent);
        // The copy is not put beside its source: it has no parent until the caller sets one, and
        // is a scene root meanwhile.
        Assert.Contains(copy, w.Engine.Scene.Roots);
        Assert.Equal(new Vec2(30, 40), copy.AnchoredPosition);
        var icon2 = copy.Find("icon")!;
        Assert.NotSame(icon, icon2);
        Assert.Equal("字", icon2.GetComponent<Label>()!.Text);
        var h2 = copy.GetComponent<RefHolder>()!;
        Assert.NotSame(holder, h2);
        Assert.Same(icon2, h2.target);
        Assert.Same(icon2.GetComponent<Label>(), h2.label);
        Assert.Same(canvas, h2.outside);
        Assert.Equal(new[] { icon2, canvas }, h2.nodes);
        Assert.Equal(new[] { copy }, h2.list);
        Assert.Equal(holder.Awakes + 1, h2.Awakes);   // field values are copied, then the copy wakes once
        // The original is untouched.
        Assert.Same(icon, holder.target);
        // A remap that wrote into a shared array would have changed the source's elements too.
        Assert.Equal(new[] { icon, canvas }, holder.nodes);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var w = new TestWorld();
        var canvas = w.Canvas();
        var parent = TestWorld.Box(canvas, "parent", 0, 0);
        var doomed = TestWorld.Box(parent, "doomed", 0, 0);
        var inner = TestWorld.Box(doomed, "inner", 0, 0);
        var order = new List<string>();
        doomed.AddComponent<Hook>().OnDestroyed = () => order.Add("doomed");
        inner.AddComponent<Hook>().OnDestroyed = () => order.Add("inner");
        var killer = canvas.AddComponent<Hook>();
        // Placed below the canvas that holds killer, so it updates after it and looks at the
        // doomed node in the same frame, once destruction has been asked for.
        var watcher = TestWorld.Box(canvas, "watcher", 0, 0, image: false).AddComponent<Hook>();
        bool seenLaterInFrame = false;
        // Lets the scripts start before the callbacks are set, so the next frame is the one that
        // destroys and watches.
        w.Game.Frame();
        // Asks twice on purpose: the order list below has one entry for each node, so the second
        // request adds no second OnDestroy.
        killer.OnUpdate = () => { w.Engine.Destroy(doomed); w.Engine.Destroy(doomed); killer.OnUpdate = null; };
        watcher.OnUpdate = () => seenLaterInFrame |= parent.Find("doomed") != null && !doomed.IsDestroyed;

        w.Game.Frame();

        Assert.True(seenLaterInFrame);
        Assert.True(doomed.IsDestroyed);
        Assert.True(inner.IsDestroyed);
        Assert.Equal(0, parent.ChildCount);
        // Children are told before their parent, so a parent's OnDestroy runs when its children's
        // has already run.
        Assert.Equal(new[] { "inner", "doomed" }, order);
    }

    [Fact]
    public void The_end_of_the_run_destroys_the_stage_then_the_surviving_nodes_in_the_order_they_were_made_and_never_throws()
    {
        // Prefs have to go to a real file here, since the test reads them back from disk after the
        // engine has ended.
        using var w = new TestWorld(persistPrefs: true);
        var canvas = w.Canvas();
        var order = new List<string>();
        TestWorld.Box(canvas, "on_stage", 0, 0).AddComponent<Hook>().OnDestroyed = () => order.Add("on_stage");
        foreach (var name in new[] { "first", "second" })
        {
            var n = new Node(name, w.Engine);
            // Takes the node out of the stage's lifetime, so it is destroyed in the second step,
            // after everything on the stage.
            w.Engine.DontDestroyOnLoad(n);
            n.AddComponent<Hook>().OnDestroyed = () => { order.Add(name); w.Engine.Prefs.SetInt(name, 1); };
        }
        // Throws during the stage's destruction, ahead of the surviving nodes. Their entries in
        // the order list prove that the engine logs the error and carries on.
        TestWorld.Box(canvas, "faulty", 0, 0).AddComponent<Hook>().OnDestroyed = () => throw new InvalidOperationException("boom");
        w.Game.Frame();

        w.Engine.Dispose();
        // A second call must do nothing; if it destroyed again, names would appear twice in the
        // list.
        w.Engine.Dispose();

        Assert.Equal(new[] { "on_stage", "first", "second" }, order);
        Assert.Contains(w.Engine.Log.Lines, l => l.Contains("OnDestroy", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
        // What their end-of-life code stored was saved after it ran.
        var saved = File.ReadAllText(w.PrefsPath);
        Assert.Contains("\"first\": 1", saved);
        Assert.Contains("\"second\": 1", saved);
    }

    [Fact]
    public void Destroying_every_child_in_a_loop_removes_them_all()
    {
        using var w = new TestWorld();
        var p = w.Canvas();
        for (int i = 0; i < 3; i++) TestWorld.Box(p, "c" + i, 0, 0);
        // Walks the live child list while destroying. This works because removal waits for the end
        // of the frame; removing at once would change the list under the loop and could skip
        // children.
        foreach (var c in p.Children) w.Engine.Destroy(c);
        w.Game.Frame();
        Assert.Equal(0, p.ChildCount);
    }

    [Fact]
    public void SetParent_keeps_the_place_on_screen_or_the_local_values()
    {
        using var w = new TestWorld();
        var canvas = w.Canvas();
        var parent = TestWorld.Box(canvas, "parent", 100, 50);
        // Scale and rotation both differ from the default, so that a conversion which only shifted
        // the position would fail.
        parent.LocalScale = new Vec3(2, 2, 1);
        parent.LocalRotation = 90;

        var keepWorld = TestWorld.Box(canvas, "world", -50, 20);
        keepWorld.LocalRotation = 10;
        var before = keepWorld.WorldPosition;
        keepWorld.SetParent(parent, worldPositionStays: true);
        Assert.Same(parent, keepWorld.Parent);
        Near(before.X, keepWorld.WorldPosition.X); Near(before.Y, keepWorld.WorldPosition.Y);
        // The node keeps its 10 degrees on screen under a parent turned by 90, so its local angle
        // becomes 10 - 90 = -80. In the same way its scale of 1 under a parent scaled by 2 becomes
        // 0.5.
        Near(-80, keepWorld.LocalRotation);
        Near(0.5f, keepWorld.LocalScale.X);

        var keepLocal = TestWorld.Box(canvas, "local", -50, 20);
        keepLocal.LocalRotation = 10;
        keepLocal.SetParent(parent, worldPositionStays: false);
        Assert.Equal(new Vec2(-50, 20), keepLocal.AnchoredPosition);
        Assert.Equal(10, keepLocal.LocalRotation);
        Assert.Equal(Vec3.One, keepLocal.LocalScale);
        // With the local values kept, the place on screen is whatever the parent's matrix makes of
        // them, so the node may jump when it is moved.
        var expected = parent.WorldMatrix.Apply(keepLocal.LocalPosition.XY);
        Near(expected.X, keepLocal.WorldPosition.X); Near(expected.Y, keepLocal.WorldPosition.Y);

        // keepLocal is a child of parent by now, so this would close a loop in the tree; it is
        // refused with an exception.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(keepLocal));
    }

    [Fact]
    public void Persistent_nodes_survive_a_stage_switch()
    {
        using var w = new TestWorld();
        w.WriteStage("A", "{'root':{'name':'A','children':[{'name':'keep','persistent':true,'scripts':[{'type':'Hook'}]},{'name':'gone','scripts':[{'type':'Hook'}]}]}}".Replace('\'', '"'));
        w.WriteStage("B", "{'root':{'name':'B'}}".Replace('\'', '"'));
        Assert.True(w.Game.Boot("A"));
        // Found at the top level and not as "A/keep": a node marked persistent has left the
        // stage's root by the time Boot returns.
        var keep = w.Game.Get("keep");
        var gone = w.Game.Get("A/gone");
        // Fetched before the switch, because the counter is read after its node has been
        // destroyed.
        var goneHook = gone.GetComponent<Hook>()!;
        var made = new Node("made", w.Engine);
        var madeHook = made.AddComponent<Hook>();
        w.Engine.DontDestroyOnLoad(made);

        Assert.True(w.Engine.LoadStageNow("B"));

        Assert.False(keep.IsDestroyed);
        Assert.Null(keep.Parent);
        Assert.Equal(0, keep.GetComponent<Hook>()!.Destroys);
        Assert.False(made.IsDestroyed);
        Assert.Equal(0, madeHook.Destroys);
        Assert.True(gone.IsDestroyed);
        Assert.Equal(1, goneHook.Destroys);
        Assert.Equal("B", w.Engine.StageRoot!.Name);
        // Survivors keep their places at the front and the new stage's root comes after them.
        Assert.Equal(new[] { "keep", "made", "B" }, w.Engine.Scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Active_in_hierarchy_follows_the_parents_and_drives_the_scripts()
    {
        using var w = new TestWorld();
        var parent = TestWorld.Box(w.Canvas(), "parent", 0, 0);
        var child = TestWorld.Box(parent, "child", 0, 0);
        var hook = child.AddComponent<Hook>();
        w.Game.Frames(2);
        Assert.Equal(2, hook.Updates);

        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true, so its script is disabled purely through the parent.
        Assert.Equal(1, hook.Disables);
        w.Game.Frames(3);
        Assert.Equal(2, hook.Updates);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        // One enable came when the script was added and one from the parent's return. The three
        // frames in between added no updates, so the next frame takes the count from 2 to 3.
        Assert.Equal(2, hook.Enables);
        w.Game.Frame();
        Assert.Equal(3, hook.Updates);

        // A script added under an inactive parent wakes when the parent is activated.
        parent.SetActive(false);
        var late = TestWorld.Box(parent, "late", 0, 0).AddComponent<Hook>();
        Assert.Equal(0, late.Awakes);
        parent.SetActive(true);
        Assert.Equal(1, late.Awakes);
        w.Game.Frame();
        // Waking happens inside SetActive, but Start waits for the next frame.
        Assert.Equal(1, late.Starts);
    }
}
