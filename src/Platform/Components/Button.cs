namespace TinyQuest.Platform;

/// <summary>A click action bound in a stage layout: a bindable method of a script on a node, with one optional argument.</summary>
public sealed class BoundAction
{
    public BoundAction(Node target, Behaviour script, ScriptMethod method, object? argument)
    {
        Target = target; Script = script; Method = method; Argument = argument;
    }
    public Node Target { get; internal set; }
    public Behaviour Script { get; internal set; }
    /// <summary>The method, from the script's generated table.</summary>
    public ScriptMethod Method { get; }
    public object? Argument { get; }

    public void Invoke() => Method.Invoke!(Script, Argument);
}

/// <summary>Runs its click actions when a press is released over it: layout-bound actions first, then code-added ones.</summary>
public sealed class Button : Component
{
    List<BoundAction> bound = new();
    List<Action> added = new();
    public bool Interactable { get; set; } = true;

    public IReadOnlyList<BoundAction> BoundActions => bound;
    public int AddedCount => added.Count;

    public void AddBound(BoundAction a) => bound.Add(a);
    public void AddListener(Action a) => added.Add(a);
    public void RemoveListener(Action a) => added.Remove(a);
    /// <summary>Removes every action added by code; the layout's stay.</summary>
    public void RemoveAllListeners() => added.Clear();

    /// <summary>Runs every action; one that throws is logged and the next one still runs.</summary>
    public void Click()
    {
        var engine = Node.Engine ?? Engine.Current;
        if (bound.Count > 0)
            foreach (var a in bound.ToArray())
            {
                try { a.Invoke(); }
                catch (Exception e) { engine.ReportError($"click '{Node.Path}' → {a.Script.GetType().Name}.{a.Method.Name}", e); }
            }
        if (added.Count == 0) return;
        var snapshot = added.Count == 1 ? null : added.ToArray();
        if (snapshot == null)
        {
            var only = added[0];
            try { only(); } catch (Exception e) { engine.ReportError($"click '{Node.Path}'", e); }
            return;
        }
        foreach (var a in snapshot)
        {
            try { a(); } catch (Exception e) { engine.ReportError($"click '{Node.Path}'", e); }
        }
    }

    protected internal override void ResetForClone()
    {
        bound = new List<BoundAction>(bound);
        added = new List<Action>(added);
    }

    protected internal override void OnCloned(Dictionary<Node, Node> map)
    {
        for (int i = 0; i < bound.Count; i++)
        {
            var b = bound[i];
            if (map.TryGetValue(b.Target, out var nt))
            {
                var idx = -1;
                for (int k = 0; k < b.Target.Components.Count; k++) if (b.Target.Components[k] == b.Script) idx = k;
                if (idx >= 0 && nt.Components[idx] is Behaviour nb)
                    bound[i] = new BoundAction(nt, nb, b.Method, b.Argument);
            }
        }
    }
}

public enum PointerEventType { Down, Up, Drag, Click, BeginDrag, EndDrag }

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEvent
{
    public Vec2 Position { get; internal set; }
    public Vec2 PressPosition { get; internal set; }
    public Vec2 Delta { get; internal set; }
    public int PointerId { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The camera used for the event; the flat UI has none, conversions use screen space.</summary>
    public object? Camera => null;
}

public sealed class PointerEntry(PointerEventType type, Action<PointerEvent> callback)
{
    public PointerEventType Type { get; } = type;
    public Action<PointerEvent> Callback { get; } = callback;
}

/// <summary>Receives pointer-down, drag and up events through a replaceable list of entries.</summary>
public sealed class PointerEvents : Component
{
    public List<PointerEntry> Entries { get; set; } = new();

    public bool Handles(PointerEventType t)
    {
        foreach (var e in Entries) if (e.Type == t) return true;
        return false;
    }

    internal void Fire(PointerEventType t, PointerEvent ev)
    {
        var engine = Node.Engine ?? Engine.Current;
        var list = Entries;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Type != t) continue;
            try { list[i].Callback(ev); }
            catch (Exception e) { engine.ReportError($"pointer {t} on '{Node.Path}'", e); }
            if (list != Entries) break;
        }
    }

    protected internal override void ResetForClone() { Entries = new List<PointerEntry>(Entries); }
}
