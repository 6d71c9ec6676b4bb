using TinyQuest.Platform;
using TinyQuest.Platform.Tweens;

namespace TinyQuest.Game;

/// <summary>
/// The friendly hand of a mode's first level, for a child who cannot read the instructions yet: it shows the first
/// move once (a tap on a cell, or a drag from one thing to another), then rests pointing at where to begin, and goes
/// away at the child's first touch. It takes no taps itself. A mode whose hand has been seen (a touch came while it
/// showed) does not show it again; that is remembered in the preferences store.
/// </summary>
public sealed class HandDemo : Behaviour
{
    public const string SPRITE = "Sprite/ui/hand";
    public const string NODE_NAME = "hand_demo";
    public const string KEY_PREFIX = "hand_demo_";
    /// <summary>The hand's size in the units of the layer it is shown on.</summary>
    public const float SIZE = 128;
    /// <summary>Where the fingertip is in the picture (from its bottom-left corner, in fractions): the point that touches.</summary>
    static readonly Vec2 FINGERTIP = new(49f / 128f, 1f - 8f / 128f);

    public string mode = "";
    int pressesAtStart;
    Node? ghost;

    public static string key(string mode) => KEY_PREFIX + mode;

    /// <summary>Whether the hand of this mode has already been seen.</summary>
    public static bool seen(string mode) => Engine.Current.Prefs.GetInt(key(mode), 0) == 1;

    /// <summary>Shows a tap on <paramref name="at"/>; none when this mode's hand was seen.</summary>
    public static HandDemo? tap(Node layer, string mode, Node at)
    {
        if (seen(mode)) return null;
        var demo = make(layer, mode, at);
        var hand = demo.Node;
        var end = hand.LocalPosition;
        hand.LocalPosition = end + new Vec3(50, -70, 0);
        var s = Tweens.Sequence(hand);
        s.Append(Tweens.FadeGraphic(hand.GetComponent<Image>()!, 1, 0.3f));
        s.Append(Tweens.MoveBy(hand, -50, 70, 0.6f));
        press(s, hand);
        return demo;
    }

    /// <summary>
    /// Shows a drag from <paramref name="from"/> to <paramref name="to"/>, carrying a look-alike of
    /// <paramref name="carried"/> when given; then the hand goes back and rests on <paramref name="from"/>.
    /// </summary>
    public static HandDemo? drag(Node layer, string mode, Node from, Node to, Node? carried = null)
    {
        if (seen(mode)) return null;
        var demo = make(layer, mode, from);
        var hand = demo.Node;
        var start = hand.LocalPosition;
        var move = pointIn(layer, to) - new Vec2(start.X, start.Y);
        var s = Tweens.Sequence(hand);
        s.Append(Tweens.FadeGraphic(hand.GetComponent<Image>()!, 1, 0.3f));
        s.Append(Tweens.ScaleTo(hand, 0.85f, 0.15f).SetEase(Ease.Linear));
        s.Append(Tweens.MoveBy(hand, move.X, move.Y, 1f));
        s.Append(Tweens.ScaleTo(hand, 1f, 0.15f).SetEase(Ease.Linear));
        s.AppendInterval(0.4f);
        s.Append(Tweens.MoveBy(hand, -move.X, -move.Y, 0.6f));

        if (carried != null)
        {
            // A faint copy of what is dragged travels under the finger, so the hand is seen to move it.
            var g = MyUtils.addToNode(carried, layer);
            g.Name = NODE_NAME + "_carried";
            noTaps(g);
            g.LocalScale = carried.LocalScale;
            var centre = layer.ScreenToLocal(carried.WorldPosition);
            g.LocalPosition = new Vec3(centre.X, centre.Y, 0);
            g.SiblingIndex = hand.SiblingIndex;
            var group = g.GetOrAdd<GroupAlpha>();
            group.Alpha = 0;
            group.BlocksRaycasts = false;
            var gs = Tweens.Sequence(g);
            gs.Append(Tweens.FadeGroup(g, 0.75f, 0.3f));
            gs.AppendInterval(0.15f);
            gs.Append(Tweens.MoveBy(g, move.X, move.Y, 1f));
            gs.AppendInterval(0.15f);
            gs.Append(Tweens.FadeGroup(g, 0, 0.4f));
            gs.OnComplete(() => g.Engine?.Destroy(g));
            demo.ghost = g;
        }
        return demo;
    }

    static HandDemo make(Node layer, string mode, Node at)
    {
        var e = layer.Engine ?? Engine.Current;
        var hand = new Node(NODE_NAME, e);
        var img = hand.AddComponent<Image>();
        img.Sprite = e.Resources.LoadSprite(SPRITE);
        img.RaycastTarget = false;
        img.Color = new Color(1, 1, 1, 0);
        hand.SizeDelta = new Vec2(SIZE, SIZE);
        hand.Pivot = FINGERTIP;
        hand.SetParent(layer, false);
        hand.SetAsLastSibling();
        var p = pointIn(layer, at);
        hand.LocalPosition = new Vec3(p.X, p.Y, 0);
        var demo = hand.AddComponent<HandDemo>();
        demo.mode = mode;
        demo.pressesAtStart = e.Events.PressCount;
        return demo;
    }

    /// <summary>A look-alike takes no taps and answers no pointer: every picture and text of it lets taps through.</summary>
    static void noTaps(Node n)
    {
        foreach (var c in n.Components)
        {
            if (c is Graphic g) g.RaycastTarget = false;
            if (c is PointerEvents pe) pe.Entries = new List<PointerEntry>();
        }
        foreach (var child in n.Children) noTaps(child);
    }

    /// <summary>One press of the finger: down, a moment, up.</summary>
    static void press(Sequence s, Node hand)
    {
        s.Append(Tweens.ScaleTo(hand, 0.85f, 0.15f).SetEase(Ease.Linear));
        s.AppendInterval(0.15f);
        s.Append(Tweens.ScaleTo(hand, 1f, 0.15f).SetEase(Ease.Linear));
    }

    /// <summary>
    /// Where the finger touches a node, in the space of <paramref name="layer"/>: low in the middle of its rectangle, so
    /// that the hand resting there leaves what the node shows in sight above the fingertip.
    /// </summary>
    static Vec2 pointIn(Node layer, Node n)
    {
        var r = n.LocalRect;
        return layer.ScreenToLocal(n.WorldMatrix.Apply(new Vec2(r.X + r.Width / 2, r.Y + r.Height * 0.15f)));
    }

    protected override void Update()
    {
        if (Engine.Events.PressCount == pressesAtStart) return;
        Engine.Prefs.SetInt(key(mode), 1);
        Engine.Prefs.Save();
        if (ghost != null && !ghost.IsDestroyed) Engine.Destroy(ghost);
        Engine.Destroy(Node);
    }
}
