/*
 * Checks how a JSON stage layout becomes a running stage, and what happens when it cannot. Each
 * test writes layouts into a TestWorld and loads them by Boot, LoadStageNow or LoadStage, then
 * looks at the built nodes or at the failure message and the log. The rule behind the failing
 * cases is that a load is all or nothing: the stage that was running stays, with the same objects.
 * The successful cases follow values from the layout into labels, script fields and button clicks.
 */
namespace TinyQuest.Platform.Tests;

public class StageLayoutTests
{
    /// <summary>Layouts are written with single quotes to keep the cases readable.</summary>
    static string J(string s) => s.Replace('\'', '"');

    /// <summary>
    /// The root carries a Hook so that a test can see from its Destroys count whether this stage
    /// was torn down.
    /// </summary>
    const string Good = "{'root':{'name':'Good','scripts':[{'type':'Hook'}],'children':[{'name':'panel','image':{}}]}}";

    /// <summary>
    /// Each row gives a layout, the path of the node to blame and a piece of the message. A child
    /// without a name is called by its index, as in "Root/panel/#0". A bad reference is blamed on
    /// the node that holds it, not on its target: the missing 'Root/ghost' is reported at
    /// Root/panel, and a wrong click binding at the button.
    /// </summary>
    public static TheoryData<string, string, string> BrokenLayouts => new()
    {
        { "{'root':{'name':'Root','children':[{'name':'panel','colour':'#fff'}]}}", "Root/panel", "unknown key \"colour\"" },
        { "{'root':{'name':'Root','children':[{'name':'panel','children':[{'pos':[0,0]}]}]}}", "Root/panel/#0", "needs a \"name\"" },
        { "{'root':{'name':'Root','children':[{'name':'panel','pos':[1,'x']}]}}", "Root/panel", "\"pos\" must be [x, y]" },
        { "{'root':{'name':'Root','children':[{'name':'a','children':[{'name':'b','size':[1,2,3]}]}]}}", "Root/a/b", "\"size\" must be [x, y]" },
        { "{'root':{'name':'Root','children':[{'name':'panel','scripts':[{'type':'NoSuchScript'}]}]}}", "Root/panel", "unknown script \"NoSuchScript\"" },
        { "{'root':{'name':'Root','children':[{'name':'panel','scripts':[{'type':'FieldProbe','fields':{'target':{'node':'Root/ghost'}}}]}]}}",
          "Root/panel", "reference to missing node 'Root/ghost'" },
        { "{'root':{'name':'Root','children':[{'name':'panel','scripts':[{'type':'FieldProbe','fields':{'secret':1}}]}]}}",
          "Root/panel", "no layout field \"secret\"" },
        { "{'root':{'name':'Root','children':[{'name':'panel','scripts':[{'type':'FieldProbe','fields':{'ease':'Sideways'}}]}]}}",
          "Root/panel", "field \"ease\"" },
        { "{'root':{'name':'Root','children':[{'name':'panel','scripts':[{'type':'FieldProbe','fields':{'tint':5}}]}]}}",
          "Root/panel", "field \"tint\"" },
        { "{'root':{'name':'Root','scripts':[{'type':'Clicks'}],'children':[{'name':'btn','image':{},'button':{'onClick':[{'node':'Root','script':'Clicks','method':'NotBindable'}]}}]}}",
          "Root/btn", "Clicks.NotBindable is not bindable" },
        { "{'root':{'name':'Root','scripts':[{'type':'Clicks'}],'children':[{'name':'btn','image':{},'button':{'onClick':[{'node':'Root','script':'Clicks','method':'Vanish'}]}}]}}",
          "Root/btn", "Clicks has no method Vanish" },
        { "{'root':{'name':'Root','children':[{'name':'btn','button':{'onClick':[{'node':'Root','script':'Clicks','method':'Hit'}]}}]}}",
          "Root/btn", "node 'Root' has no script Clicks" },
        { "{'root':{'name':'Root','children':[{'name':'caption','label':{'text':'好','shadow':'#00000080','shadowOffset':[0]}}]}}",
          "Root/caption", "\"label.shadowOffset\" must be [x, y]" },
    };

    [Fact]
    public void A_label_takes_its_outline_and_shadow_from_the_layout()
    {
        using var w = new TestWorld();
        w.WriteStage("S", J("""
            {'root':{'name':'Root','children':[
              {'name':'plain','label':{'text':'字'}},
              {'name':'button_label','label':{'text':'下一关','outline':'#285b23ff','outlineWidth':3,'shadow':'#285b2399','shadowOffset':[1,-4]}}
            ]}}
            """));
        Assert.True(w.Game.Boot("S"));
        var plain = w.Game.Get("Root/plain").GetComponent<Label>()!;
        // Without the keys, outline and shadow have alpha 0 and so do not show.
        Assert.Equal(0, plain.Outline.A);
        Assert.Equal(0, plain.Shadow.A);
        var l = w.Game.Get("Root/button_label").GetComponent<Label>()!;
        Assert.Equal(Color.Parse("#285b23ff"), l.Outline);
        Assert.Equal(3, l.OutlineWidth);
        Assert.Equal(Color.Parse("#285b2399"), l.Shadow);
        Assert.Equal(new Vec2(1, -4), l.ShadowOffset);
    }

    [Theory]
    [MemberData(nameof(BrokenLayouts))]
    public void A_layout_error_names_the_file_and_the_node_and_the_current_stage_stays(string layout, string nodePath, string problem)
    {
        using var w = new TestWorld();
        w.WriteStage("Good", J(Good));
        var file = w.WriteStage("Bad", J(layout));
        Assert.True(w.Game.Boot("Good"));
        var goodRoot = w.Engine.StageRoot!;
        var goodHook = goodRoot.GetComponent<Hook>()!;
        string? failure = null;
        // Attached after the good stage has booted, so a message caught here can only come from
        // the load of "Bad".
        w.Engine.StageFailed += (_, msg) => failure = msg;

        // A broken layout gives false, not an exception, and StageFailed has already been raised
        // when the call returns.
        Assert.False(w.Engine.LoadStageNow("Bad"));

        Assert.NotNull(failure);
        Assert.Contains(file, failure);
        Assert.Contains($"node '{nodePath}'", failure);
        Assert.Contains(problem, failure);
        Assert.True(w.Engine.Log.Contains(problem));
        Assert.Equal("Good", w.Engine.CurrentStage);
        // The same root object, not an equal one built again. Together with the untouched Hook and
        // the single scene root, this shows that the old stage was never taken down and that no
        // half-built "Root" was left behind.
        Assert.Same(goodRoot, w.Engine.StageRoot);
        Assert.False(goodRoot.IsDestroyed);
        Assert.Equal(0, goodHook.Destroys);
        Assert.Equal(new[] { "Good" }, w.Engine.Scene.Roots.Select(r => r.Name));
        // Neither the refused load nor the two frames after it may raise the error count.
        w.Game.Frames(2);
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    [Fact]
    public void A_json_syntax_error_names_the_file_and_line()
    {
        using var w = new TestWorld();
        // Both braces are left open, so there is no tree to take a node path from; the message
        // leads with the file and a line number instead.
        var file = w.WriteStage("Bad", "{\n\"root\": {\"name\": \"Root\"\n");
        string? failure = null;
        w.Engine.StageFailed += (_, msg) => failure = msg;
        Assert.False(w.Engine.LoadStageNow("Bad"));
        Assert.StartsWith(file + ": line ", failure);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stage_that_does_not_exist_is_logged_and_the_current_stage_stays(bool atEndOfFrame)
    {
        using var w = new TestWorld();
        w.WriteStage("Good", J(Good));
        Assert.True(w.Game.Boot("Good"));
        var root = w.Engine.StageRoot!;
        // LoadStage is only a request, so a frame must run before its outcome can be checked;
        // LoadStageNow answers in its return value. Both must log the same two messages.
        if (atEndOfFrame) { w.Engine.LoadStage("Nowhere"); w.Game.Frame(); }
        else Assert.False(w.Engine.LoadStageNow("Nowhere"));
        Assert.True(w.Engine.Log.Contains("stage 'Nowhere' not found"));
        Assert.True(w.Engine.Log.Contains("staying on 'Good'"));
        Assert.Equal("Good", w.Engine.CurrentStage);
        Assert.False(root.IsDestroyed);
    }

    [Fact]
    public void A_layout_sets_script_fields_and_node_references_before_the_script_wakes()
    {
        using var w = new TestWorld();
        // References come in two spellings, an object with "node" and a bare path string, and both
        // work inside lists too. The click bindings name no node, so they look for Clicks on the
        // button itself.
        w.WriteStage("S", J("""
            {'root':{'name':'Root','children':[
              {'name':'title','label':{'text':'标题'}},
              {'name':'grid','children':[{'name':'c0'},{'name':'c1'}]},
              {'name':'probe','scripts':[{'type':'FieldProbe','fields':{
                 'count':3,'speed':1.5,'title':'你好','flag':true,'tint':'#ff000080','ease':'OutQuad',
                 'target':{'node':'Root/grid'},'label':'Root/title','cells':[{'node':'Root/grid/c0'},{'node':'Root/grid/c1'}],
                 'more':['Root/grid/c1'],'hidden':9}}]},
              {'name':'btn','image':{},'scripts':[{'type':'Clicks'}],
               'button':{'onClick':[{'script':'Clicks','method':'Pick','arg':4},{'script':'Clicks','method':'Hit'}]}}
            ]}}
            """));
        Assert.True(w.Game.Boot("S"));
        var p = w.Game.Get("Root/probe").GetComponent<FieldProbe>()!;
        Assert.Equal(3, p.count);
        Assert.Equal(1.5f, p.speed);
        Assert.Equal("你好", p.title);
        Assert.True(p.flag);
        // The last two hex digits are alpha: 80 is 128, so 128 / 255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(Tweens.Ease.OutQuad, p.ease);
        Assert.Same(w.Game.Get("Root/grid"), p.target);
        // The path names a node, but the field receives the Label on it, whereas "target" above
        // receives the node itself.
        Assert.Same(w.Game.Get("Root/title").GetComponent<Label>(), p.label);
        Assert.Equal(new[] { w.Game.Get("Root/grid/c0"), w.Game.Get("Root/grid/c1") }, p.cells);
        Assert.Equal(new[] { w.Game.Get("Root/grid/c1") }, p.more);
        Assert.Equal(9, p.Hidden);
        // The probe notes during its own wake-up whether the target was there; checking the field
        // now could not tell early from late.
        Assert.True(p.TargetSetBeforeAwake);

        var btn = w.Game.Get("Root/btn");
        w.Game.Tap(btn);
        var clicks = btn.GetComponent<Clicks>()!;
        Assert.Equal(4, clicks.Picked);
        // One tap runs both bindings in the order of the layout, and "arg" reaches Pick as 4.
        Assert.Equal(new[] { "pick", "hit" }, clicks.Order);
    }
}
