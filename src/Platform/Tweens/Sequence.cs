namespace TinyQuest.Platform.Tweens;

/// <summary>
/// Steps played in order (append) or at given times (insert). Steps are accepted only before the sequence starts
/// playing, i.e. in the frame it was made.
/// </summary>
public sealed class Sequence : Tween
{
    // Each step knows its start (SequenceAt): a list of (time, step) pairs would be compiled at run time on first use.
    readonly List<Tween> items = new();
    float length;
    float lastLocal;

    public Sequence(Node? target = null) : base(target, 0) { Ease = Ease.Linear; }

    public override float Duration { get => length; protected set { } }
    public int StepCount => items.Count;
    /// <summary>Steps refused because they came after the sequence had started.</summary>
    public int RefusedSteps { get; private set; }

    bool Accepting(Tween step)
    {
        if (!Started && !IsComplete && !IsKilled && !step.Started && !step.InSequence) return true;
        RefusedSteps++;
        step.Kill();
        return false;
    }

    public Sequence Append(Tween step) => Insert(length, step);

    public Sequence Insert(float at, Tween step)
    {
        if (!Accepting(step)) return this;
        step.InSequence = true;
        step.SequenceAt = at;
        // Kept in start order (stable for equal times): a long frame that passes several steps plays them in time order.
        int i = items.Count;
        while (i > 0 && items[i - 1].SequenceAt > at) i--;
        items.Insert(i, step);
        float end = at + (float.IsInfinity(step.FullDuration) ? step.Duration : step.FullDuration);
        if (end > length) length = end;
        return this;
    }

    public Sequence AppendCallback(Action? a) => Append(new CallbackTween(a));
    public Sequence InsertCallback(float at, Action? a) => Insert(at, new CallbackTween(a));
    public Sequence AppendInterval(float seconds) => Append(new IntervalTween(seconds));

    protected override void GotoLocal(float t)
    {
        if (t < lastLocal) t = lastLocal;
        // Steps in start order so that a frame crossing a boundary ends one step before the next begins.
        for (int pass = 0; pass < items.Count; pass++)
        {
            var step = items[pass];
            float at = step.SequenceAt;
            if (t < at) continue;
            if (step.IsKilled) continue;
            if (step.Target != null && step.Target.IsDestroyed) continue;
            float full = float.IsInfinity(step.FullDuration) ? step.Duration : step.FullDuration;
            float local = MathF.Min(t - at, full);
            if (local < 0) continue;
            step.Started = true;
            step.SetElapsed(local);
        }
        lastLocal = t;
    }

    protected override void Rewind()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var step = items[i];
            if (step.Target != null && step.Target.IsDestroyed) continue;
            step.Reset();
        }
        lastLocal = 0;
    }

    protected override void ContinueIncrementally()
    {
        foreach (var step in items) step.ResetKeepingEffect();
        lastLocal = 0;
    }
}
