namespace TinyQuest.Platform.Tweens;

/// <summary>
/// A tween: plays by itself from the frame after it was made (unless put in a sequence that same frame),
/// stops silently when its node is destroyed, and is dropped when complete unless looped.
/// </summary>
public abstract class Tween
{
    float elapsed;
    int completedLoops;
    internal int CreatedFrame;
    internal bool InSequence;
    /// <summary>When this step starts in its sequence, in seconds from the sequence's start.</summary>
    internal float SequenceAt;
    Action? onComplete;

    protected Tween(Node? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0, duration);
        var e = Engine.CurrentOrNull;
        Ease = e?.Tweens.DefaultEase ?? Ease.OutQuad;
        if (e != null) e.Tweens.Add(this);
    }

    public Node? Target { get; }
    /// <summary>Length of one repetition.</summary>
    public virtual float Duration { get; protected set; }
    public Ease Ease { get; set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public bool Started { get; internal set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;
    public float Elapsed => elapsed;
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    public Tween SetEase(Ease e) { Ease = e; return this; }
    /// <summary>Repeats <paramref name="loops"/> times in all; −1 forever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    public Tween OnComplete(Action? a) { onComplete = a; return this; }
    public void Kill() => IsKilled = true;

    internal bool TargetGone => Target != null && Target.IsDestroyed;

    /// <summary>Moves the play head by <paramref name="dt"/>; returns true when this call completed the tween.</summary>
    internal bool Advance(float dt) => SetElapsed(elapsed + dt);

    internal bool SetElapsed(float t)
    {
        if (IsComplete || IsKilled) return false;
        if (t < elapsed) t = elapsed;
        elapsed = t;
        if (Duration <= 0)
        {
            GotoLocal(0);
            GotoLocal(Duration);
            return Finish();
        }
        int target = (int)MathF.Floor(t / Duration);
        if (Loops > 0 && target > Loops) target = Loops;
        while (completedLoops < target)
        {
            GotoLocal(Duration);
            completedLoops++;
            if (Loops > 0 && completedLoops >= Loops) return Finish();
            if (LoopType == LoopType.Restart) Rewind();
            else ContinueIncrementally();
        }
        GotoLocal(t - completedLoops * Duration);
        return false;
    }

    bool Finish()
    {
        IsComplete = true;
        var c = onComplete;
        if (c != null)
        {
            try { c(); }
            catch (Exception e) { (Engine.CurrentOrNull)?.ReportError("tween completion", e); }
        }
        return true;
    }

    /// <summary>Returns to the start of this tween (undoing relative changes), ready to play again.</summary>
    internal void Reset()
    {
        Rewind();
        elapsed = 0; completedLoops = 0; IsComplete = false;
    }

    /// <summary>Starts the repetitions again without undoing what they changed (incremental loops of a sequence).</summary>
    internal void ResetKeepingEffect()
    {
        ContinueIncrementally();
        elapsed = 0; completedLoops = 0; IsComplete = false;
    }

    /// <summary>Puts the tween's effect at a time inside one repetition.</summary>
    protected abstract void GotoLocal(float localTime);
    protected abstract void Rewind();
    protected virtual void ContinueIncrementally() => Rewind();

    protected float Fraction(float localTime) => Duration <= 0 ? 1 : Easing.Evaluate(Ease, localTime / Duration);
}

/// <summary>Changes a value by an amount; several running on one node add their changes together.</summary>
public sealed class RelativeTween : Tween
{
    readonly Action<Node, Vec3> apply;
    readonly Vec3 by;
    float applied;
    // Fractions of earlier incremental repetitions, still in effect until the tween is rewound.
    float carried;

    public RelativeTween(Node target, Vec3 by, float duration, Action<Node, Vec3> apply) : base(target, duration)
    {
        this.by = by; this.apply = apply;
    }

    protected override void GotoLocal(float localTime) => ApplyFraction(Fraction(localTime));

    void ApplyFraction(float f)
    {
        float d = f - applied;
        if (d == 0 || Target == null || Target.IsDestroyed) { applied = f; return; }
        apply(Target, by * d);
        applied = f;
    }

    protected override void Rewind()
    {
        ApplyFraction(0);
        if (carried != 0 && Target != null && !Target.IsDestroyed) apply(Target, by * -carried);
        carried = 0;
    }

    protected override void ContinueIncrementally() { carried += applied; applied = 0; }
}

/// <summary>Moves a value from where it is when the tween first plays to a given end.</summary>
public sealed class ToTween : Tween
{
    readonly Func<Node, float> get;
    readonly Action<Node, float> set;
    readonly float end;
    float start;
    bool captured;

    public ToTween(Node target, float end, float duration, Func<Node, float> get, Action<Node, float> set) : base(target, duration)
    {
        this.end = end; this.get = get; this.set = set;
    }

    protected override void GotoLocal(float localTime)
    {
        if (Target == null || Target.IsDestroyed) return;
        if (!captured) { start = get(Target); captured = true; }
        set(Target, start + (end - start) * Fraction(localTime));
    }

    protected override void Rewind()
    {
        if (captured && Target != null && !Target.IsDestroyed) set(Target, start);
    }
}

/// <summary>Runs an action when reached.</summary>
public sealed class CallbackTween : Tween
{
    readonly Action? action;
    bool fired;
    public CallbackTween(Action? action) : base(null, 0) { this.action = action; }

    protected override void GotoLocal(float localTime)
    {
        if (fired) return;
        fired = true;
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Engine.CurrentOrNull?.ReportError("tween callback", e); }
    }

    protected override void Rewind() => fired = false;
}

/// <summary>A pause of a given length.</summary>
public sealed class IntervalTween : Tween
{
    public IntervalTween(float duration) : base(null, duration) { Ease = Ease.Linear; }
    protected override void GotoLocal(float localTime) { }
    protected override void Rewind() { }
}
