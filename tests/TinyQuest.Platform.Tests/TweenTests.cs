/*
 * Checks tweens and sequences by the positions they give a node after a known stretch of game
 * time. Setup supplies a world and a node at the origin; a test then makes its tweens, steps the
 * game and compares, mostly with linear easing so that the expected value is simply the elapsed
 * share of the distance. Time moves in fixed steps, 0.1 s unless a test asks for another. The
 * alias Tw is needed because the class Tweens has the same name as the namespace it lives in.
 */
using TinyQuest.Platform.Tweens;
using Tw = TinyQuest.Platform.Tweens.Tweens;

namespace TinyQuest.Platform.Tests;

public class TweenTests
{
    /// <summary>
    /// The default tolerance absorbs the rounding of many added float steps; durations and easing
    /// values, which don't build up over frames, are held to tighter ones.
    /// </summary>
    static void Near(float expected, float actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The caller owns the world and must dispose it, which the tests do with a using on the
    /// returned value.
    /// </summary>
    static (TestWorld W, Node N) Setup(float step = 0.1f)
    {
        var w = new TestWorld(step);
        return (w, TestWorld.Box(w.Canvas(), "n", 0, 0));
    }

    [Fact]
    public void Relative_tweens_on_one_node_add_up()
    {
        var (w, n) = Setup();
        using var _ = w;
        // The two X moves overlap: at 0.5 s they give 50 - 20 = 30, at 1 s 100 - 40 = 60. The Y
        // move takes 0.5 s, so it is complete at the first check and must hold its 50 afterwards.
        Tw.MoveBy(n, 100, 0, 1).SetEase(Ease.Linear);
        Tw.MoveBy(n, 0, 50, 0.5f).SetEase(Ease.Linear);
        Tw.MoveBy(n, -40, 0, 1).SetEase(Ease.Linear);
        Tw.RotateBy(n, 90, 1).SetEase(Ease.Linear);

        w.Game.Seconds(0.5f);
        Near(30, n.LocalPosition.X); Near(50, n.LocalPosition.Y); Near(45, n.LocalRotation);
        w.Game.Seconds(0.5f);
        Near(60, n.LocalPosition.X); Near(50, n.LocalPosition.Y); Near(90, n.LocalRotation);
        // One more frame leaves room for finished tweens to be dropped before the live ones are
        // counted.
        w.Game.Frame();
        Assert.Equal(0, w.Engine.LiveTweens);
    }

    [Fact]
    public void Default_easing_is_out_quad()
    {
        var (w, n) = Setup();
        using var _ = w;
        Tw.MoveBy(n, 100, 0, 1);
        w.Game.Seconds(0.5f);
        // Out-quad at half time is 1 - (1 - 0.5)² = 0.75, hence 75 of 100; linear easing would
        // give 50.
        Near(75, n.LocalPosition.X);
    }

    [Fact]
    public void Insert_plays_at_its_time_and_append_starts_when_the_rest_has_ended()
    {
        var (w, n) = Setup();
        using var _ = w;
        var seq = Tw.Sequence();
        // The inserted move runs from 0.5 to 1.5 s. Append starts at the latest end so far, so the
        // second move runs from 1.5 to 2.5 s, which is the whole duration.
        seq.Insert(0.5f, Tw.MoveBy(n, 100, 0, 1).SetEase(Ease.Linear));
        seq.Append(Tw.MoveBy(n, 0, 100, 1).SetEase(Ease.Linear));
        Near(2.5f, seq.Duration, 1e-5f);

        var expected = new (float T, float X, float Y)[] { (0.5f, 0, 0), (1.0f, 50, 0), (1.5f, 100, 0), (2.0f, 100, 50), (2.5f, 100, 100) };
        float now = 0;
        foreach (var (t, x, y) in expected)
        {
            // The table holds absolute times, so the game advances only by the difference from the
            // last one.
            w.Game.Seconds(t - now); now = t;
            Near(x, n.LocalPosition.X); Near(y, n.LocalPosition.Y);
        }
        w.Game.Frame();
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void An_interval_delays_the_next_step()
    {
        var (w, n) = Setup();
        using var _ = w;
        var seq = Tw.Sequence();
        // The steps lie end to end: move 0 to 1 s, pause 1 to 3 s, move 3 to 4 s.
        seq.Append(Tw.MoveBy(n, 100, 0, 1).SetEase(Ease.Linear)).AppendInterval(2).Append(Tw.MoveBy(n, 0, 100, 1).SetEase(Ease.Linear));
        Near(4, seq.Duration, 1e-5f);
        // 2.9 s is still inside the pause, so Y has not moved; 0.6 s more makes 3.5 s, halfway
        // through the second move.
        w.Game.Seconds(2.9f);
        Near(100, n.LocalPosition.X); Near(0, n.LocalPosition.Y);
        w.Game.Seconds(0.6f);
        Near(50, n.LocalPosition.Y);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(1f)]   // one long frame passes every step at once
    public void Callbacks_run_in_time_order_then_completion(float step)
    {
        var (w, _) = Setup(step);
        using var __ = w;
        var order = new List<string>();
        var seq = Tw.Sequence();
        // "b" is added last but is due at 0.25 s, before "c" at 0.5 s, so the order of adding
        // differs from the order of time. With a step of 1 s they fall due in the same frame and
        // must still run by time, with completion at the end.
        seq.AppendCallback(() => order.Add("a"))
           .AppendInterval(0.5f)
           .AppendCallback(() => order.Add("c"))
           .InsertCallback(0.25f, () => order.Add("b"))
           .OnComplete(() => order.Add("done"));
        w.Game.Seconds(1);
        Assert.Equal(new[] { "a", "b", "c", "done" }, order);
    }

    /// <summary>
    /// Each loop moves 10 in 1 s. At 1.5 s the second loop is half done: Restart begins again from
    /// 0 and gives 5, Incremental builds on the first loop and gives 15. After three loops the node
    /// rests at 10 or 30 and the tween is inactive; a count of -1 never ends, so 10.5 s gives 5 or
    /// 105.
    /// </summary>
    [Theory]
    [InlineData(false, 3, LoopType.Restart, 1.5f, 5f, true)]
    [InlineData(false, 3, LoopType.Restart, 3.5f, 10f, false)]
    [InlineData(false, 3, LoopType.Incremental, 1.5f, 15f, true)]
    [InlineData(false, 3, LoopType.Incremental, 3.5f, 30f, false)]
    [InlineData(false, -1, LoopType.Restart, 10.5f, 5f, true)]
    [InlineData(false, -1, LoopType.Incremental, 10.5f, 105f, true)]
    [InlineData(true, 3, LoopType.Restart, 1.5f, 5f, true)]
    [InlineData(true, 3, LoopType.Restart, 3.5f, 10f, false)]
    [InlineData(true, 3, LoopType.Incremental, 3.5f, 30f, false)]
    [InlineData(true, -1, LoopType.Restart, 10.5f, 5f, true)]
    [InlineData(true, -1, LoopType.Incremental, 10.5f, 105f, true)]
    public void Loops_repeat_n_times_or_forever(bool inSequence, int loops, LoopType type, float seconds, float x, bool active)
    {
        var (w, n) = Setup();
        using var _ = w;
        var move = Tw.MoveBy(n, 10, 0, 1).SetEase(Ease.Linear);
        // The loops are set on the outer object, so a bare move and a sequence around it must
        // behave alike.
        var looped = inSequence ? Tw.Sequence().Append(move) : move;
        looped.SetLoops(loops, type);
        w.Game.Seconds(seconds);
        Near(x, n.LocalPosition.X);
        Assert.Equal(active, looped.IsActive);
    }

    [Fact]
    public void A_looped_sequence_of_two_steps_restarts_from_its_beginning()
    {
        var (w, n) = Setup();
        using var _ = w;
        var calls = 0;
        Tw.Sequence().Append(Tw.MoveBy(n, -100, 0, 1.5f).SetEase(Ease.Linear)).Append(Tw.MoveBy(n, 100, 0, 1.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++).SetLoops(-1);
        // One round takes 3 s, so this is four full rounds, each with one callback, plus 0.6 s of
        // the fifth: 0.6 / 1.5 of -100 is -40.
        w.Game.Seconds(3 * 4 + 0.6f);
        Near(-40, n.LocalPosition.X);
        Assert.Equal(4, calls);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InBack, -0.0877f)]
    [InlineData(Ease.OutBack, 1.0877f)]
    public void Easing_curves_start_at_0_end_at_1_and_pass_their_middle(Ease ease, float mid)
    {
        // The ends are compared exactly, and input outside 0 to 1 is held to them. In between a
        // curve may leave that range, as InBack does with -0.0877 at the middle.
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
        Near(mid, Easing.Evaluate(ease, 0.5f), 1e-4f);
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Fact]
    public void Tweens_of_a_destroyed_node_stop_silently()
    {
        var (w, n) = Setup();
        using var _ = w;
        bool completed = false, called = false;
        Tw.MoveBy(n, 100, 0, 1).OnComplete(() => completed = true);
        Tw.ScaleTo(n, 3, 1);
        Tw.Sequence(n).Append(Tw.RotateBy(n, 90, 1)).AppendCallback(() => called = true);
        // The node goes at half time, and the 1.5 s that follow would carry each of these tweens
        // past its end, so a survivor would complete, call back or log an error.
        w.Game.Seconds(0.5f);
        w.Engine.Destroy(n);
        w.Game.Frame();
        w.Game.Seconds(1.5f);
        Assert.False(completed);
        Assert.False(called);
        Assert.Equal(0, w.Engine.LiveTweens);
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    [Fact]
    public void Steps_appended_after_a_sequence_started_are_refused()
    {
        var (w, n) = Setup();
        using var _ = w;
        var seq = Tw.Sequence().Append(Tw.MoveBy(n, 10, 0, 1).SetEase(Ease.Linear));
        // This frame starts the sequence, and from then on it takes no more steps.
        w.Game.Frame();
        var late = Tw.MoveBy(n, 0, 100, 0.5f);
        seq.Append(late).AppendCallback(() => throw new InvalidOperationException("must not run"));
        // The move and the callback each count as refused. The refused move is killed as well;
        // otherwise it could play on its own and shift Y.
        Assert.Equal(2, seq.RefusedSteps);
        Assert.Equal(1, seq.StepCount);
        Assert.True(late.IsKilled);
        w.Game.Seconds(2);
        Near(10, n.LocalPosition.X); Near(0, n.LocalPosition.Y);
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    [Fact]
    public void A_tween_starts_playing_the_frame_after_it_was_made()
    {
        var (w, n) = Setup();
        using var _ = w;
        var hook = n.AddComponent<Hook>();
        Tween? made = null;
        // The update runs every frame, but ??= makes the tween only the first time.
        hook.OnUpdate = () => made ??= Tw.MoveBy(n, 100, 0, 1).SetEase(Ease.Linear);
        w.Game.Frame();
        Assert.NotNull(made);
        // Made during this frame's update, the tween waits; the next frame plays one step of 0.1
        // s, which is 10 of 100.
        Near(0, n.LocalPosition.X);
        Assert.False(made!.Started);
        w.Game.Frame();
        Near(10, n.LocalPosition.X);

        // Made between frames: plays in the next frame.
        Tw.MoveBy(n, 0, 100, 1).SetEase(Ease.Linear);
        Near(0, n.LocalPosition.Y);
        w.Game.Frame();
        Near(10, n.LocalPosition.Y);
    }
}
