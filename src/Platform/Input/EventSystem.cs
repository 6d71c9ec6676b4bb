namespace TinyQuest.Platform;

/// <summary>
/// Delivers pointer input: a press goes to the top-most graphic that receives taps (in draw order) and bubbles to the
/// nearest ancestor that handles it; a click fires on release over the same handler; a move past a few pixels starts a drag.
/// </summary>
public sealed class EventSystem
{
    readonly Engine engine;
    readonly PointerEvent ev = new();
    Node? pressHandler, dragHandler;
    Vec2 pressPos, lastPos;
    bool pressed, dragging, clickCancelled;

    internal EventSystem(Engine engine) { this.engine = engine; }

    public float DragThreshold { get; set; } = 8f;
    /// <summary>The node hit by the last press (for tests and the monkey).</summary>
    public Node? LastPressTarget { get; private set; }
    /// <summary>Presses delivered since the engine started, wherever they landed: a script can tell that a touch came.</summary>
    public int PressCount { get; private set; }
    public bool IsDragging => dragging;

    internal void Process(InputState.PointerInput[] events, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputState.PointerKind.Down: Down(e.Position); break;
                case InputState.PointerKind.Move: Move(e.Position); break;
                case InputState.PointerKind.Up: Up(e.Position); break;
                case InputState.PointerKind.Wheel: WheelAt(e.Position, e.Wheel); break;
            }
        }
    }

    /// <summary>
    /// Delta is measured from lastPos, so call this before lastPos is moved on.
    /// </summary>
    void Fill(Vec2 pos)
    {
        ev.Delta = pos - lastPos;
        ev.Position = pos; ev.PressPosition = pressPos; ev.Dragging = dragging; ev.PointerId = 0;
    }

    void Down(Vec2 pos)
    {
        if (pressed) Up(lastPos);
        pressed = true; dragging = false; clickCancelled = false;
        pressPos = lastPos = pos;
        var hit = Raycast(pos);
        LastPressTarget = hit;
        PressCount++;
        pressHandler = FindHandler(hit, static n => IsClickable(n) || HasEntry(n, PointerEventType.Down));
        dragHandler = FindHandler(hit, static n => HasEntry(n, PointerEventType.Drag) || n.GetComponent<ScrollView>() != null);
        Fill(pos);
        if (pressHandler?.GetComponent<PointerEvents>() is { } pe) pe.Fire(PointerEventType.Down, ev);
    }

    void Move(Vec2 pos)
    {
        if (!pressed) { lastPos = pos; return; }
        // Distance is taken from the press point, not the last move. With threshold 8, a press at
        // x=100 moved to 105 stays a press; moving on to 108 starts the drag, whose first delta is
        // 3.
        if (!dragging && (pos - pressPos).Length >= DragThreshold && dragHandler != null && Alive(dragHandler))
        {
            dragging = true;
            // When one node handles both, the click survives the drag and can still fire on
            // release.
            if (dragHandler != pressHandler) clickCancelled = true;
            if (dragHandler.GetComponent<ScrollView>() is { } sv0) sv0.Dragging = true;
            Fill(pos);
            dragHandler.GetComponent<PointerEvents>()?.Fire(PointerEventType.BeginDrag, ev);
        }
        if (dragging && dragHandler != null && Alive(dragHandler))
        {
            Fill(pos);
            // A scroll view takes the movement itself, so Drag entries on the same node are not
            // fired.
            if (dragHandler.GetComponent<ScrollView>() is { } sv) sv.OnDrag(pos - lastPos, engine.DeltaTime);
            else dragHandler.GetComponent<PointerEvents>()?.Fire(PointerEventType.Drag, ev);
        }
        lastPos = pos;
    }

    void Up(Vec2 pos)
    {
        if (!pressed) return;
        // A release at a new position counts as a move first, so it can still start a drag and
        // cancel the click.
        if (pos != lastPos) Move(pos);
        pressed = false;
        Fill(pos);
        var ph = pressHandler;
        if (ph != null && Alive(ph))
        {
            ph.GetComponent<PointerEvents>()?.Fire(PointerEventType.Up, ev);
            if (!clickCancelled && Alive(ph))
            {
                // Must use the same test as Down, or the search could stop at another ancestor and
                // never match the pressed node.
                var over = FindHandler(Raycast(pos), static n => IsClickable(n) || HasEntry(n, PointerEventType.Down));
                if (over == ph)
                {
                    var pe = ph.GetComponent<PointerEvents>();
                    if (pe != null && pe.Handles(PointerEventType.Click)) pe.Fire(PointerEventType.Click, ev);
                    // Disabled buttons or groups block only the button's click; the Click entry
                    // above fires regardless.
                    if (ph.GetComponent<Button>() is { Interactable: true } b && Interactable(ph)) b.Click();
                }
            }
        }
        if (dragging && dragHandler != null && Alive(dragHandler))
        {
            dragHandler.GetComponent<PointerEvents>()?.Fire(PointerEventType.EndDrag, ev);
            dragHandler.GetComponent<ScrollView>()?.OnRelease();
        }
        dragging = false;
        pressHandler = dragHandler = null;
    }

    void WheelAt(Vec2 pos, float clicks)
    {
        var sv = FindHandler(Raycast(pos), static n => n.GetComponent<ScrollView>() != null);
        sv?.GetComponent<ScrollView>()!.Wheel(clicks);
    }

    static bool Alive(Node n) => !n.IsDestroyed && n.ActiveInHierarchy;
    /// <summary>
    /// Ignores Interactable, so a disabled button still absorbs the press instead of passing it to
    /// an ancestor.
    /// </summary>
    static bool IsClickable(Node n) => n.GetComponent<Button>() != null || HasEntry(n, PointerEventType.Click);
    static bool HasEntry(Node n, PointerEventType t) => n.GetComponent<PointerEvents>() is { } pe && pe.Handles(t);

    static bool Interactable(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p.GetComponent<GroupAlpha>() is { Interactable: false }) return false;
        return true;
    }

    static Node? FindHandler(Node? from, Func<Node, bool> pred)
    {
        for (var n = from; n != null; n = n.Parent)
            if (pred(n)) return n;
        return null;
    }

    /// <summary>The top-most node under a screen point whose graphic receives taps, or null.</summary>
    public Node? Raycast(Vec2 screen)
    {
        Node? best = null;
        var roots = engine.Scene.SortedRoots();
        foreach (var r in roots) Visit(r, screen, ref best);
        return best;
    }

    // Hit-test walk: runs no script code, so the tree cannot change under it; handlers run after it, on the node it found.
    static void Visit(Node n, Vec2 screen, ref Node? best)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        if (n.GetComponent<GroupAlpha>() is { BlocksRaycasts: false }) return;
        bool inside = n.ContainsScreenPoint(screen);
        // Outside a mask the whole subtree is skipped; without one, children beyond their parent's
        // rectangle can still be hit.
        if (n.GetComponent<Mask>() != null && !inside) return;
        // Index loops: foreach over the read-only lists would box an enumerator for every node on every press.
        var comps = n.Components;
        // Later hits overwrite earlier ones, so children beat parents and later siblings beat
        // earlier ones.
        if (inside)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { RaycastTarget: true }) { best = n; break; }
        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], screen, ref best);
    }
}
