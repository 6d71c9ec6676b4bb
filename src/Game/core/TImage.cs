/*
 * Wraps a node so that it can be built, styled, animated and dragged in one chain of calls.
 * Setters return the wrapper, and those that need an image go through Img, which throws when there
 * is none. The tween builders such as moveBy return a separate tween, while the methods prefixed a
 * or i add such a tween to one Sequence, created at the first use and kept in seq. For dragging,
 * addTriggleEvent and Follow share lastX and lastY, the pointer's last position.
 */
using TinyQuest.Platform;
using TinyQuest.Platform.Tweens;

namespace TinyQuest.Game;

/// <summary>A chainable wrapper around one image (or text) node: one-line buttons, its own tween sequence, dragging.</summary>
public sealed class TImage
{
    static readonly Action clickSound = MyUtils.playBtnClick;

    public Node obj;
    public Image? img;
    public Label? txt;
    public Sequence? seq;
    public bool isTxt;
    public float lastX, lastY;

    public TImage(string path) : this(Engine.Current.Resources.LoadSprite(path)) { }

    /// <summary>
    /// A null sprite is accepted: the node is then named "TImage", still gets an Image, and keeps
    /// its default size.
    /// </summary>
    public TImage(Sprite? sprite)
    {
        obj = new Node(sprite?.Path ?? "TImage");
        img = obj.AddComponent<Image>();
        img.Sprite = sprite;
        if (sprite != null) obj.SizeDelta = new Vec2(sprite.Width, sprite.Height);
    }

    /// <summary>Wraps an existing node; without an image, its text label is driven instead.</summary>
    public TImage(Node node)
    {
        // An image wins over a label when the node has both. With neither, img and txt stay null:
        // pos and visible still work, but members that use Img throw.
        obj = node;
        img = node.GetComponent<Image>();
        if (img == null)
        {
            txt = node.GetComponent<Label>();
            isTxt = txt != null;
        }
    }

    public Node node => obj;

    // ---- setters ----
    public TImage addTo(Node? parentObj)
    {
        if (parentObj != null) obj.SetParent(parentObj, false);
        return this;
    }

    public TImage pos(float x, float y) { obj.LocalPosition = new Vec3(x, y, 0); return this; }
    public TImage scale(float x, float y) { obj.LocalScale = new Vec3(x, y, 0); return this; }
    public TImage name(string name) { obj.Name = name; return this; }
    public TImage touchable(bool value) { Img.RaycastTarget = value; return this; }
    public TImage color(Color color) { Img.Color = color; return this; }
    public TImage visible(bool value) { obj.SetActive(value); return this; }
    /// <summary>
    /// Img is read only for its check, so a node without an image throws here, after SizeDelta has
    /// been assigned.
    /// </summary>
    public TImage size(float width, float height) { obj.SizeDelta = new Vec2(width, height); _ = Img; return this; }
    public TImage type(ImageType type) { Img.Type = type; return this; }

    Image Img => img ?? throw new InvalidOperationException($"'{obj.Path}' has no image");

    public TImage click(Action? action) => click(action, true);

    /// <summary>
    /// Clears the button's listeners first, so repeated calls do not stack actions. A null action
    /// leaves just the sound, or nothing when withSound is false.
    /// </summary>
    public TImage click(Action? action, bool withSound)
    {
        var button = obj.GetOrAdd<Button>();
        button.RemoveAllListeners();
        if (action != null) button.AddListener(action);
        if (withSound) button.AddListener(clickSound);
        return this;
    }

    // ---- tween builders (default easing out-quad) ----
    public Tween moveBy(float x, float y, float time) => Tweens.MoveBy(obj, x, y, time);
    public Tween rotateBy(float angle, float time) => Tweens.RotateBy(obj, angle, time);
    /// <summary>
    /// Linear easing replaces the default so that the turn does not slow down at the end of each
    /// loop.
    /// </summary>
    public Tween rotateBy(float angle, float time, int loop) =>
        Tweens.RotateBy(obj, angle, time).SetEase(Ease.Linear).SetLoops(loop, LoopType.Incremental);
    public Tween scaleBy(float x, float y, float time) => Tweens.ScaleBy(obj, x, y, time);

    public Tween alpha(float a, float time)
    {
        Graphic g = isTxt ? txt! : Img;
        return Tweens.FadeGraphic(g, a, time);
    }

    // ---- the wrapper's sequence ----
    Sequence Seq => seq ??= Tweens.Sequence(obj);

    public TImage aMoveBy(float x, float y, float time) { Seq.Append(moveBy(x, y, time)); return this; }

    /// <summary>
    /// The offset is worked out when this is called, not when the step plays: a node now at x = 30
    /// with target 100 gets a move by 70.
    /// </summary>
    public TImage aMoveTo(float x, float y, float time)
    {
        var p = obj.LocalPosition;
        Seq.Append(moveBy(x - p.X, y - p.Y, time));
        return this;
    }

    public TImage aRotateBy(float angle, float time) { Seq.Append(rotateBy(angle, time)); return this; }
    public TImage aRotateBy(float angle, float time, int loop) { Seq.Append(rotateBy(angle, time, loop)); return this; }
    public TImage aScaleBy(float x, float y, float time) { Seq.Append(scaleBy(x, y, time)); return this; }
    public TImage aAlpha(float a, float time) { Seq.Append(alpha(a, time)); return this; }
    public TImage iMoveBy(float atTime, float x, float y, float time) { Seq.Insert(atTime, moveBy(x, y, time)); return this; }
    public TImage iRotateBy(float atTime, float angle, float time) { Seq.Insert(atTime, rotateBy(angle, time)); return this; }
    /// <summary>
    /// Despite the prefix, this overload inserts at atTime; the number of arguments decides.
    /// aScaleBy with three values appends, with four it inserts, and aAlpha does the same with two
    /// and three.
    /// </summary>
    public TImage aScaleBy(float atTime, float x, float y, float time) { Seq.Insert(atTime, scaleBy(x, y, time)); return this; }
    public TImage aAlpha(float atTime, float a, float time) { Seq.Insert(atTime, alpha(a, time)); return this; }
    public TImage loop() { Seq.SetLoops(-1, LoopType.Restart); return this; }
    public TImage append(Tween tween) { Seq.Append(tween); return this; }
    public TImage insert(float atPosition, Tween tween) { Seq.Insert(atPosition, tween); return this; }
    public TImage appendCallback(Action? callback) { Seq.AppendCallback(callback); return this; }

    // ---- dragging ----
    public TImage addTriggleEvent(Action? pointDown, Action? pointerDrag, Action? pointerUp)
    {
        var pe = obj.GetOrAdd<PointerEvents>();
        // The whole list is replaced, so a second call drops the handlers of the first, along with
        // other entries on the node.
        pe.Entries = new List<PointerEntry>
        {
            new(PointerEventType.Down, e =>
            {
                var p = Point(e);
                pointDown?.Invoke();
                lastX = p.X; lastY = p.Y;
            }),
            new(PointerEventType.Drag, e => Follow(e, pointerDrag)),
            new(PointerEventType.Up, e => Follow(e, pointerUp)),
        };
        return this;
    }

    /// <summary>
    /// Moves the node by the pointer's travel since the last event: from (10, 5) to (14, 3) it
    /// shifts by +4 and -2, so the grab point stays under the pointer. The callback runs after the
    /// move but before lastX and lastY are updated, so it still sees the previous pointer position.
    /// </summary>
    void Follow(PointerEvent e, Action? after)
    {
        var p = Point(e);
        var lp = obj.LocalPosition;
        obj.LocalPosition = new Vec3(lp.X + p.X - lastX, lp.Y + p.Y - lastY, 0);
        after?.Invoke();
        lastX = p.X; lastY = p.Y;
    }

    /// <summary>
    /// Measured in the parent's space, the one LocalPosition uses. The node's own space would shift
    /// with each drag step and distort the difference.
    /// </summary>
    Vec2 Point(PointerEvent e) => obj.Parent != null ? obj.Parent.ScreenToLocal(e.Position) : e.Position;

    public TImage setDrag() => this;
    public void remove() => Engine.Current.Destroy(obj);
    public Image? getImage() => img;
    /// <summary>
    /// Null until a first step has been appended or inserted, or loop has been called.
    /// </summary>
    public Sequence? getSeq() => seq;
    public float getWidth() { _ = Img; return obj.SizeDelta.X; }
    public float getHeight() { _ = Img; return obj.SizeDelta.Y; }
}
