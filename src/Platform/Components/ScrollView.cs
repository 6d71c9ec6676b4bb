namespace TinyQuest.Platform;

/// <summary>Scrolls a content node inside a clipping viewport, by drag (with a little inertia) and by the mouse wheel.</summary>
public sealed class ScrollView : Component
{
    Vec2 velocity;
    public Node? Viewport { get; set; }
    public Node? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public float WheelStep { get; set; } = 60f;
    public float Deceleration { get; set; } = 0.135f;
    internal bool Dragging;

    Node View => Viewport ?? Node;

    internal override void OnAttached() => (Node.Engine ?? Engine.CurrentOrNull)?.RegisterScroll(this);

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public float NormalizedPosition
    {
        get
        {
            if (Content == null) return 0;
            var (min, max) = Range();
            float v = Vertical ? Content.AnchoredPosition.Y : -Content.AnchoredPosition.X;
            return max > min ? (v - min) / (max - min) : 0;
        }
    }

    (float min, float max) Range()
    {
        if (Content == null) return (0, 0);
        var vs = View.Size; var cs = Content.Size;
        return Vertical ? (0, MathF.Max(0, cs.Y - vs.Y)) : (0, MathF.Max(0, cs.X - vs.X));
    }

    /// <summary>Moves the content by a screen-space delta, clamped to the ends.</summary>
    public void ScrollBy(Vec2 screenDelta)
    {
        if (Content == null) return;
        var m = View.WorldMatrix.Inverse();
        var d = m.ApplyVector(screenDelta);
        var (min, max) = Range();
        var p = Content.AnchoredPosition;
        if (Vertical) p = new Vec2(p.X, Math.Clamp(p.Y + d.Y, min, max));
        if (Horizontal) p = new Vec2(Math.Clamp(p.X + d.X, -max, -min), p.Y);
        Content.AnchoredPosition = p;
    }

    public void Wheel(float clicks) => ScrollBy(new Vec2(0, -clicks * WheelStep * View.WorldMatrix.Scale.Y));

    internal void OnDrag(Vec2 delta, float dt)
    {
        ScrollBy(delta);
        if (dt > 0) velocity = delta * (1f / dt);
    }

    internal void OnRelease() { Dragging = false; }

    /// <summary>Stops any glide left from a flick (for content that is about to be replaced or moved).</summary>
    public void Stop() { velocity = Vec2.Zero; Dragging = false; }

    internal void Tick(float dt)
    {
        if (Dragging || Content == null) return;
        if (velocity.Length < 5f) { velocity = Vec2.Zero; return; }
        ScrollBy(velocity * dt);
        velocity *= MathF.Pow(Deceleration, dt);
    }

    protected internal override void OnCloned(Dictionary<Node, Node> map)
    {
        Viewport = Remap(Viewport, map); Content = Remap(Content, map);
    }
}
