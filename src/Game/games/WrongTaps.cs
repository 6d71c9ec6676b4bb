using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// One intention, one penalty. A small child's single press often reaches the game as two or three taps (a bouncing
/// finger, a palm that lands twice), and each used to cost a heart or 5 seconds: one press read as three could end a
/// round at once. So a wrong tap on a target that was tapped wrongly less than <see cref="WINDOW"/> seconds before, or
/// whose wrong mark is still shown, is the same mistake: it costs nothing more and plays no second error sound. A tap
/// on a different wrong target is a new mistake. Every game's wrong-tap judging asks here before it punishes.
/// </summary>
public sealed class WrongTaps
{
    /// <summary>Seconds after a mistake during which another tap on the same target is still the same mistake.</summary>
    public const float WINDOW = 1f;

    struct Mistake
    {
        public object? Target;
        public Vec2 At;
        public float Radius;
        public float Time;
        public Node? Mark;
    }

    readonly List<Mistake> recent = new();

    /// <summary>Whether a wrong tap on <paramref name="target"/> (a cell, a box, a pair) repeats a mistake still fresh.</summary>
    public bool repeats(object target)
    {
        forgetOld();
        foreach (var m in recent)
            if (m.Target != null && m.Target.Equals(target)) return true;
        return false;
    }

    /// <summary>
    /// Whether a wrong tap at a point (in one board's units) repeats a fresh mistake made within its radius of it: for
    /// boards without cells, where the same spot is the same target.
    /// </summary>
    public bool repeatsNear(Vec2 at)
    {
        forgetOld();
        foreach (var m in recent)
            if (m.Target == null && MyUtils.getDistance(m.At.X, m.At.Y, at.X, at.Y) <= m.Radius) return true;
        return false;
    }

    /// <summary>Remembers a mistake that was counted, with the mark that shows it (while it shows, repeats are free).</summary>
    public void note(object target, Node? mark) =>
        recent.Add(new Mistake { Target = target, Time = now(), Mark = mark });

    /// <summary>Remembers a counted mistake at a point; taps within <paramref name="radius"/> of it are the same target.</summary>
    public void noteAt(Vec2 at, float radius, Node? mark) =>
        recent.Add(new Mistake { At = at, Radius = radius, Time = now(), Mark = mark });

    /// <summary>Forgets every mistake, as when a new task fills the board.</summary>
    public void clear() => recent.Clear();

    void forgetOld()
    {
        float t = now();
        recent.RemoveAll(m => t - m.Time >= WINDOW && !shown(m.Mark));
    }

    static bool shown(Node? mark) => mark != null && !mark.IsDestroyed && mark.ActiveInHierarchy;

    static float now() => Engine.Current.Time;
}
