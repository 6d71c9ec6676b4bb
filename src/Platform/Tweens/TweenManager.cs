namespace TinyQuest.Platform.Tweens;

/// <summary>Plays every free-standing tween once per frame.</summary>
public sealed class TweenManager
{
    readonly Engine engine;
    readonly List<Tween> active = new();

    internal TweenManager(Engine engine) { this.engine = engine; }

    public Ease DefaultEase { get; set; } = Ease.OutQuad;
    public int Count => active.Count;

    internal void Add(Tween t)
    {
        t.CreatedFrame = engine.FrameCount;
        active.Add(t);
    }

    internal void Update(float dt)
    {
        int n = active.Count, w = 0;
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            bool keep = true;
            if (t.InSequence || t.IsKilled || t.IsComplete || t.TargetGone) keep = false;
            else if (t.CreatedFrame != engine.FrameCount)
            {
                t.Started = true;
                if (t.Advance(dt)) keep = false;
                if (t.IsKilled || t.TargetGone) keep = false;
            }
            if (keep) active[w++] = t;
        }
        // Tweens made by callbacks during this update were appended after n.
        for (int i = n; i < active.Count; i++) active[w++] = active[i];
        active.RemoveRange(w, active.Count - w);
    }

    /// <summary>Stops every tween on a node.</summary>
    public int KillAll(Node target)
    {
        int k = 0;
        foreach (var t in active) if (t.Target == target && t.IsActive) { t.Kill(); k++; }
        return k;
    }

    public void Clear() { foreach (var t in active) t.Kill(); active.Clear(); }
}

/// <summary>Builders for the usual node tweens.</summary>
public static class Tweens
{
    public static RelativeTween MoveBy(Node n, float x, float y, float duration) =>
        new(n, new Vec3(x, y, 0), duration, static (node, d) => { var p = node.LocalPosition; node.LocalPosition = new Vec3(p.X + d.X, p.Y + d.Y, p.Z); });

    public static RelativeTween RotateBy(Node n, float degrees, float duration) =>
        new(n, new Vec3(degrees, 0, 0), duration, static (node, d) => node.LocalRotation += d.X);

    public static RelativeTween ScaleBy(Node n, float x, float y, float duration) =>
        new(n, new Vec3(x, y, 0), duration, static (node, d) => { var s = node.LocalScale; node.LocalScale = new Vec3(s.X + d.X, s.Y + d.Y, s.Z); });

    public static ToTween ScaleTo(Node n, float s, float duration) =>
        new(n, s, duration, static node => node.LocalScale.X, static (node, v) => node.LocalScale = new Vec3(v, v, node.LocalScale.Z));

    /// <summary>Tween of the depth scale: no visible effect on the flat layout, used as a timed wait.</summary>
    public static ToTween ScaleZTo(Node n, float z, float duration) =>
        new(n, z, duration, static node => node.LocalScale.Z, static (node, v) => { var s = node.LocalScale; node.LocalScale = new Vec3(s.X, s.Y, v); });

    /// <summary>Fades the node's group alpha (adding the component if missing).</summary>
    public static ToTween FadeGroup(Node n, float alpha, float duration)
    {
        n.GetOrAdd<GroupAlpha>();
        return new(n, alpha, duration, static node => node.GetOrAdd<GroupAlpha>().Alpha, static (node, v) => node.GetOrAdd<GroupAlpha>().Alpha = v);
    }

    /// <summary>Fades a graphic's colour alpha; the colour is captured now and written back whole on every update.</summary>
    public static ToTween FadeGraphic(Graphic g, float alpha, float duration)
    {
        var captured = g.Color;
        return new(g.Node, alpha, duration, _ => g.Color.A, (_, v) => g.Color = captured.WithAlpha(v));
    }

    public static CallbackTween Callback(Action? a) => new(a);
    public static IntervalTween Interval(float seconds) => new(seconds);
    public static Sequence Sequence(Node? target = null) => new(target);
}
