/*
 * Runs the host bridge, message delivery and script error handling inside a TestWorld. A
 * RecordingHost is filled with answers before the world is built, then called through
 * PlayerClass.CurrentActivity, and the test compares the answers and the recorded calls. The other
 * tests make script code throw during a tap, an update or a message, then read ErrorCount and the
 * log to show that later work still ran. Messages are queued first and need one Game.Frame before
 * their effects can be checked.
 */
namespace TinyQuest.Platform.Tests;

/// <summary>The host bridge, host messages to named nodes, and script errors that must not stop the game.</summary>
public class HostBridgeTests
{
    [Fact]
    public void A_recording_host_answers_from_its_table_and_records_every_call()
    {
        var host = new RecordingHost().Answer("isSignIn", true).Answer("getChannel", "desktop").Answer("uEvent", null);
        using var w = new TestWorld(host: host);
        // The activity comes from a static member, so it is read after the world that was given
        // this host has been built.
        var activity = PlayerClass.CurrentActivity;
        Assert.True(activity.CallBool("isSignIn"));
        Assert.Equal("desktop", activity.CallString("getChannel"));
        // The mixed argument types show below that int, string and bool are recorded in order and
        // unconverted.
        activity.Call("uEvent", 3, "level", false);

        Assert.Equal(new[] { "isSignIn", "getChannel", "uEvent" }, host.Calls.Select(c => c.Method));
        Assert.Equal(new object?[] { 3, "level", false }, host.Calls[2].Args);
        Assert.Equal(1, host.Count("uEvent"));
    }

    [Fact]
    public void An_unknown_method_or_a_result_of_the_wrong_kind_throws()
    {
        var host = new RecordingHost().Answer("getChannel", "desktop").Answer("noChannel", null).Answer("number", 3);
        using (var w = new TestWorld(host: host))
        {
            var activity = PlayerClass.CurrentActivity;
            // A Java String may be null: that is an answer of the right kind, passed back as it is.
            Assert.Null(activity.CallString("noChannel"));
            Assert.Contains("returned 3, not a string", Assert.Throws<HostMethodException>(() => activity.CallString("number")).Message);
            // Drops the earlier records, so Calls[0] below has to be noSuchMethod: a call is
            // recorded even when it throws.
            host.Clear();
            var e = Assert.Throws<HostMethodException>(() => activity.Call("noSuchMethod"));
            Assert.Contains("noSuchMethod", e.Message);
            Assert.Equal("noSuchMethod", host.Calls[0].Method);
            Assert.Throws<HostMethodException>(() => activity.CallBool("getChannel"));
        }
        // The first world is disposed before this one starts. With no host passed in, isSignIn has
        // no bool answer and the call throws.
        using (new TestWorld())
            Assert.Throws<HostMethodException>(() => PlayerClass.CurrentActivity.CallBool("isSignIn"));
    }

    [Fact]
    public void A_throwing_click_action_is_logged_in_one_line_and_the_next_action_still_runs()
    {
        using var w = new TestWorld();
        w.WriteStage("S", """
            {"root":{"name":"Root","scripts":[{"type":"Clicks"}],"children":[
              {"name":"btn","image":{},"button":{"onClick":[{"node":"Root","script":"Clicks","method":"Boom"},{"node":"Root","script":"Clicks","method":"Hit"}]}}]}}
            """);
        Assert.True(w.Game.Boot("S"));
        var clicks = w.Engine.StageRoot!.GetComponent<Clicks>()!;
        var btn = w.Game.Get("Root/btn");
        var added = new List<string>();
        // Together with the two stage actions this makes four handlers in two groups, and in each
        // group the first one throws.
        btn.GetComponent<Button>()!.AddListener(() => throw new NullReferenceException("code action broke"));
        btn.GetComponent<Button>()!.AddListener(() => added.Add("second"));
        var lines = new List<string>();
        // Subscribed after the boot, so that the two lines expected below come from the tap and
        // not from loading the stage.
        w.Engine.Log.Written += lines.Add;

        w.Game.Tap(btn);

        Assert.Equal(new[] { "boom", "hit" }, clicks.Order);
        Assert.Equal(new[] { "second" }, added);
        Assert.Equal(2, w.Engine.ErrorCount);
        Assert.Equal(2, lines.Count);
        // In the verbatim string \n is a backslash and a letter: the line break in the exception's
        // message must arrive escaped.
        Assert.Contains(@"InvalidOperationException: first action broke\non two lines", lines[0]);
        Assert.Contains("Clicks.Boom", lines[0]);
        Assert.Contains("NullReferenceException: code action broke", lines[1]);
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
        // A second tap shows that a handler that threw does not disable the button: Hit has then
        // run once per tap.
        w.Game.Tap(btn);
        Assert.Equal(2, clicks.Hits);
    }

    [Fact]
    public void An_exception_in_Update_is_logged_and_the_other_scripts_keep_running()
    {
        using var w = new TestWorld();
        var canvas = w.Canvas();
        TestWorld.Box(canvas, "bad", 0, 0).AddComponent<Hook>().OnUpdate = () => throw new InvalidOperationException("update broke");
        var good = TestWorld.Box(canvas, "good", 0, 0).AddComponent<Hook>();
        w.Game.Frames(3);
        Assert.Equal(3, good.Updates);
        // One throw in each of three frames gives three errors, so the failing script is not
        // switched off after its first exception.
        Assert.Equal(3, w.Engine.ErrorCount);
        Assert.Contains("Hook.Update on 'Canvas/bad'", w.Engine.LastError);
    }

    [Fact]
    public void SendMessage_calls_the_named_nodes_script_method_with_one_string_on_the_next_frame()
    {
        using var w = new TestWorld();
        var canvas = w.Canvas();
        var inbox = TestWorld.Box(canvas, "AdManager", 0, 0).AddComponent<Inbox>();
        var hidden = TestWorld.Box(canvas, "Hidden", 0, 0);
        var hiddenInbox = hidden.AddComponent<Inbox>();
        // The node has a matching script but is inactive, so the lookup by name must pass over it.
        hidden.SetActive(false);

        w.Engine.SendMessage("AdManager", "OnVideoFinish", "hint");
        w.Engine.SendMessage("AdManager", "Ping", null);
        w.Engine.SendMessage("AdManager", "Explode", "x");
        w.Engine.SendMessage("AdManager", "NoSuchMethod", "x");
        w.Engine.SendMessage("Nobody", "OnVideoFinish", "x");
        w.Engine.SendMessage("Hidden", "OnVideoFinish", "x");
        Assert.Empty(inbox.Got);

        w.Game.Frame();

        Assert.Equal(new[] { "hint" }, inbox.Got);
        Assert.Equal(1, inbox.Pings);
        Assert.Empty(hiddenInbox.Got);
        // Of the six messages two are delivered, Explode throws and counts as an error, and the
        // three that find no receiver leave a log line without raising ErrorCount.
        Assert.Equal(1, w.Engine.ErrorCount);
        Assert.Contains("bad message x", w.Engine.LastError);
        Assert.True(w.Engine.Log.Contains("node 'AdManager' has no script with that method"));
        Assert.True(w.Engine.Log.Contains("no active node named 'Nobody'"));
        Assert.True(w.Engine.Log.Contains("no active node named 'Hidden'"));
    }
}
