/*
 * Checks how work started on a component, as a delayed action or an iterator task, follows the
 * game's frames and the life of its node. Each test puts a Hook on a box in a fresh TestWorld,
 * starts the work and steps the headless game by hand, 0.1 s a frame. The engine's LiveTasks and
 * ErrorCount then show whether anything was left behind or logged.
 */
using System.Collections;

namespace TinyQuest.Platform.Tests;

public class TaskTests
{
    [Fact]
    public void A_delayed_action_runs_once_after_its_time()
    {
        using var w = new TestWorld();
        var hook = TestWorld.Box(w.Canvas(), "n", 0, 0).AddComponent<Hook>();
        int runs = 0;
        hook.Delay(1f, () => runs++);
        // 0.9 s stays short of the 1 s delay, and 0.3 s more reaches 1.2 s, past it by more than a
        // frame.
        w.Game.Seconds(0.9f);
        Assert.Equal(0, runs);
        w.Game.Seconds(0.3f);
        Assert.Equal(1, runs);
        w.Game.Seconds(2f);
        Assert.Equal(1, runs);
        Assert.Equal(0, w.Engine.LiveTasks);
    }

    [Theory]
    [InlineData("destroy node")]
    [InlineData("destroy parent")]
    [InlineData("deactivate node")]
    [InlineData("deactivate parent")]
    public void A_delayed_action_never_runs_when_its_node_goes_first(string what)
    {
        using var w = new TestWorld();
        var parent = TestWorld.Box(w.Canvas(), "parent", 0, 0);
        var node = TestWorld.Box(parent, "node", 0, 0);
        var hook = node.AddComponent<Hook>();
        int runs = 0;
        hook.Delay(1f, () => runs++);
        w.Game.Seconds(0.5f);
        // The case text picks both target and action: "destroy parent" destroys the parent, and
        // the hook on the child must lose its task too.
        var target = what.EndsWith("parent") ? parent : node;
        if (what.StartsWith("destroy")) w.Engine.Destroy(target);
        else target.SetActive(false);
        // This frame runs while the node is gone or inactive; without it, a deactivated node would
        // be back before the engine had run a frame.
        w.Game.Frame();
        if (what.StartsWith("deactivate")) target.SetActive(true);   // coming back does not revive the task
        w.Game.Seconds(2f);
        Assert.Equal(0, runs);
        Assert.Equal(0, w.Engine.LiveTasks);
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    [Fact]
    public void A_task_that_throws_is_logged_and_ends()
    {
        using var w = new TestWorld();
        var hook = TestWorld.Box(w.Canvas(), "n", 0, 0).AddComponent<Hook>();
        hook.Delay(0.2f, () => throw new InvalidOperationException("task broke"));
        w.Game.Seconds(0.5f);
        // The exception must not escape from Seconds; it shows up as exactly one counted error.
        Assert.Equal(1, w.Engine.ErrorCount);
        Assert.True(w.Engine.Log.Contains("task broke"));
        Assert.Equal(0, w.Engine.LiveTasks);
    }

    /// <summary>
    /// The part before the yield runs when the task starts, the part after it once the request is
    /// done, so Result and Text are read only then. Both entries carry the frame number.
    /// </summary>
    static IEnumerator Fetch(Engine engine, string url, List<string> trace)
    {
        trace.Add("start@" + engine.FrameCount);
        var r = engine.Web.Get(url);
        yield return r;
        trace.Add($"{r.Result}:{r.Text}@{engine.FrameCount}");
    }

    [Theory]
    [InlineData("file")]
    [InlineData("http")]
    public void A_task_waiting_on_a_web_request_resumes_when_it_is_done(string kind)
    {
        using var w = new TestWorld();
        using var server = new LocalHttpServer().Text("/hello.txt", "你好 http");
        var file = w.WriteStreaming("texts/hello.txt", "你好 file");
        var url = kind == "file" ? new Uri(file).AbsoluteUri : server.Url("/hello.txt");
        var hook = TestWorld.Box(w.Canvas(), "n", 0, 0).AddComponent<Hook>();
        var trace = new List<string>();

        hook.StartTask(Fetch(w.Engine, url, trace));
        w.Game.Frame();
        // Single also shows that even a quick file read has not resumed the task within this
        // frame.
        Assert.Equal("start@1", Assert.Single(trace));

        Assert.True(w.FramesUntil(() => trace.Count == 2), "the task did not resume");
        // The second entry has the form "Success:你好 file@7": outcome and text before the @, frame
        // after it.
        var parts = trace[1].Split('@');
        Assert.Equal($"Success:你好 {kind}", parts[0]);
        Assert.True(int.Parse(parts[1]) > 1, "resumed in the frame it started");
    }
}
