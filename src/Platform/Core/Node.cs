namespace TinyQuest.Platform;

/// <summary>
/// A node of the scene tree. Every node is a rectangle (anchors, pivot, size) placed in its parent's rectangle;
/// y grows upward and angles are degrees about the axis facing the viewer.
/// </summary>
public sealed class Node
{
    static int nextId;

    readonly List<Node> children = new();
    readonly List<Component> components = new();
    bool activeSelf = true;

    public Node(string name = "Node") : this(name, Engine.CurrentOrNull) { }

    public Node(string name, Engine? engine)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref nextId);
        Engine = engine;
        engine?.Scene.AddRoot(this);
    }

    public string Name { get; set; }
    /// <summary>Identity unique among all nodes of the run.</summary>
    public int InstanceId { get; }
    public Engine? Engine { get; internal set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    /// <summary>Survives stage switches (only meaningful on a root).</summary>
    public bool Persistent { get; internal set; }
    /// <summary>Draw and hit-test order among roots: higher is on top.</summary>
    public int SortOrder { get; set; }

    // ---- rectangle ----
    public Vec2 AnchorMin { get; set; } = Vec2.Half;
    public Vec2 AnchorMax { get; set; } = Vec2.Half;
    public Vec2 Pivot { get; set; } = Vec2.Half;
    public Vec2 AnchoredPosition { get; set; }
    public float PositionZ { get; set; }
    public Vec2 SizeDelta { get; set; } = new(100, 100);
    public Vec3 LocalScale { get; set; } = Vec3.One;
    /// <summary>Rotation about the view axis, degrees.</summary>
    public float LocalRotation { get; set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (!n.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now) Engine?.OnActiveChanged(this, now);
    }

    // ---- hierarchy ----
    public int SiblingIndex
    {
        get => Parent?.children.IndexOf(this) ?? 0;
        set
        {
            if (Parent == null) return;
            var list = Parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Reparents. With <paramref name="worldPositionStays"/> the node keeps its place on screen.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == this || parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot make '{Path}' a child of its own descendant '{parent!.Path}'");
        bool wasActive = ActiveInHierarchy;
        Affine world = worldPositionStays ? WorldMatrix : default;
        if (Parent != null) Parent.children.Remove(this);
        else Engine?.Scene.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            if (Engine == null && parent.Engine != null) AdoptEngine(parent.Engine);
        }
        else Engine?.Scene.AddRoot(this);
        if (worldPositionStays) SetWorldMatrix(world);
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Engine?.OnActiveChanged(this, nowActive);
    }

    void AdoptEngine(Engine e)
    {
        Engine = e;
        foreach (var c in children) c.AdoptEngine(e);
    }

    /// <summary>Finds a descendant by a path of child names separated by "/" (inactive nodes included).</summary>
    public Node? Find(string path)
    {
        Node? cur = this;
        int start = 0;
        while (cur != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            if (end > start)
            {
                var seg = path.AsSpan(start, end - start);
                Node? next = null;
                foreach (var c in cur.children)
                    if (!c.IsDestroyed && seg.SequenceEqual(c.Name)) { next = c; break; }
                cur = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return cur;
    }

    /// <summary>True for the detached node that <see cref="Need"/> hands back in place of one the layout lacks.</summary>
    public bool IsStandIn { get; private set; }

    /// <summary>
    /// A lookup a script relies on. A node the layout lacks is a content error: one line naming the stage file, the
    /// path and the script (<paramref name="by"/>: the script, or the helper's name) is written here, and a detached, empty stand-in comes back so the script goes on without it.
    /// </summary>
    public Node Need(string path, object? by)
    {
        var found = Find(path);
        if (found != null) return found;
        // A stand-in's own lookups miss by design; the first miss was already reported.
        if (!IsStandIn) (Engine ?? Engine.CurrentOrNull)?.ReportMissingNode(this, path, by);
        int slash = path.LastIndexOf('/');
        return new Node(slash < 0 ? path : path[(slash + 1)..], null) { IsStandIn = true };
    }

    /// <summary>A component a script relies on, at <paramref name="path"/>; missing, it is reported as <see cref="Need"/> does and a stand-in's is returned.</summary>
    public T Need<T>(string path, object? by) where T : Component, new()
    {
        var n = Need(path, by);
        if (n.GetComponent<T>() is { } c) return c;
        if (!n.IsStandIn) (Engine ?? Engine.CurrentOrNull)?.ReportMissingNode(this, path, by, typeof(T).Name);
        return new Node(n.Name, null) { IsStandIn = true }.AddComponent<T>();
    }

    /// <summary>Finds the first descendant (depth first) with this name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name && !c.IsDestroyed) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public Node? GetChild(int index) => index >= 0 && index < children.Count ? children[index] : null;
    public int ChildCount => children.Count;

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public Node Root
    {
        get { var n = this; while (n.Parent != null) n = n.Parent; return n; }
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c.Node != null) throw new InvalidOperationException("component already attached");
        c.Node = this;
        components.Add(c);
        c.OnAttached();
        if (c is Behaviour b) Engine?.OnBehaviourAdded(b);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Removed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.Removed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Removed) into.Add(t);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T GetOrAdd<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    internal void RemoveComponentNow(Component c) => components.Remove(c);

    // ---- rectangle maths ----
    public Vec2 ParentSize => Parent?.Size ?? (Engine != null ? new Vec2(Engine.ScreenWidth, Engine.ScreenHeight) : Vec2.Zero);
    Vec2 ParentPivot => Parent?.Pivot ?? Vec2.Zero;

    /// <summary>The actual size, from the anchors and the size offset.</summary>
    public Vec2 Size
    {
        get
        {
            var ps = ParentSize;
            return new Vec2(SizeDelta.X + ps.X * (AnchorMax.X - AnchorMin.X), SizeDelta.Y + ps.Y * (AnchorMax.Y - AnchorMin.Y));
        }
    }

    /// <summary>The rectangle in the node's own space (relative to its pivot).</summary>
    public Rect LocalRect
    {
        get { var s = Size; return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y); }
    }

    Vec2 AnchorReference
    {
        get
        {
            var ps = ParentSize; var pp = ParentPivot;
            float rx = AnchorMin.X + (AnchorMax.X - AnchorMin.X) * Pivot.X;
            float ry = AnchorMin.Y + (AnchorMax.Y - AnchorMin.Y) * Pivot.Y;
            return new Vec2(-pp.X * ps.X + ps.X * rx, -pp.Y * ps.Y + ps.Y * ry);
        }
    }

    /// <summary>Position of the pivot in the parent's space.</summary>
    public Vec3 LocalPosition
    {
        get { var r = AnchorReference; return new Vec3(r.X + AnchoredPosition.X, r.Y + AnchoredPosition.Y, PositionZ); }
        set { var r = AnchorReference; AnchoredPosition = new Vec2(value.X - r.X, value.Y - r.Y); PositionZ = value.Z; }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var ps = ParentSize;
        if (axis == 0) SizeDelta = new Vec2(size - ps.X * (AnchorMax.X - AnchorMin.X), SizeDelta.Y);
        else SizeDelta = new Vec2(SizeDelta.X, size - ps.Y * (AnchorMax.Y - AnchorMin.Y));
    }

    public Affine LocalMatrix
    {
        get { var p = LocalPosition; return Affine.Trs(p.X, p.Y, LocalRotation, LocalScale.X, LocalScale.Y); }
    }

    /// <summary>Maps the node's own space to screen pixels (origin bottom-left, y up).</summary>
    public Affine WorldMatrix => Parent == null ? LocalMatrix : Parent.WorldMatrix.Mul(LocalMatrix);

    public Vec2 WorldPosition => WorldMatrix.Apply(Vec2.Zero);

    void SetWorldMatrix(Affine world)
    {
        var parentWorld = Parent?.WorldMatrix ?? Affine.Identity;
        var local = parentWorld.Inverse().Mul(world);
        var s = local.Scale;
        LocalRotation = local.RotationDegrees;
        LocalScale = new Vec3(s.X, s.Y, LocalScale.Z);
        LocalPosition = new Vec3(local.Tx, local.Ty, PositionZ);
    }

    /// <summary>Converts a screen point (pixels, origin bottom-left) into a point of this node's rectangle space.</summary>
    public Vec2 ScreenToLocal(Vec2 screen) => WorldMatrix.Inverse().Apply(screen);

    /// <summary>The rectangle's bounding box on screen (pixels, origin bottom-left).</summary>
    public Rect ScreenRect
    {
        get
        {
            var m = WorldMatrix; var r = LocalRect;
            var a = m.Apply(new Vec2(r.X, r.Y)); var b = m.Apply(new Vec2(r.XMax, r.Y));
            var c = m.Apply(new Vec2(r.X, r.YMax)); var d = m.Apply(new Vec2(r.XMax, r.YMax));
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    public bool ContainsScreenPoint(Vec2 screen)
    {
        var p = ScreenToLocal(screen);
        return !float.IsNaN(p.X) && LocalRect.Contains(p);
    }

    // ---- copy ----
    /// <summary>Copies the node with all children and components; the copy has no parent.</summary>
    public Node Clone()
    {
        var map = new Dictionary<Node, Node>();
        var copy = CloneTree(this, map, Engine);
        foreach (var (src, dst) in map)
            for (int i = 0; i < src.components.Count; i++)
            {
                if (src.components[i].Removed) continue;
                var cc = src.components[i].CloneInternal(dst, map);
                dst.components.Add(cc);
                cc.OnAttached();
            }
        foreach (var dst in map.Values)
            foreach (var c in dst.components) c.OnCloned(map);
        Engine?.Scene.AddRoot(copy);
        if (Engine != null)
        {
            // The copy's scripts are listed before any wakes, so an Awake that changes the copied tree does not upset the walk.
            var scripts = new List<Behaviour>();
            foreach (var dst in map.Values)
                foreach (var c in dst.components)
                    if (c is Behaviour b) scripts.Add(b);
            foreach (var b in scripts) Engine.OnBehaviourAdded(b);
        }
        return copy;
    }

    static Node CloneTree(Node src, Dictionary<Node, Node> map, Engine? engine)
    {
        var n = new Node(src.Name, null)
        {
            activeSelf = src.activeSelf, AnchorMin = src.AnchorMin, AnchorMax = src.AnchorMax, Pivot = src.Pivot,
            AnchoredPosition = src.AnchoredPosition, PositionZ = src.PositionZ, SizeDelta = src.SizeDelta,
            LocalScale = src.LocalScale, LocalRotation = src.LocalRotation, SortOrder = src.SortOrder, Engine = engine,
        };
        map[src] = n;
        foreach (var c in src.children)
        {
            if (c.IsDestroyed) continue;
            var cc = CloneTree(c, map, engine);
            cc.Parent = n;
            n.children.Add(cc);
        }
        return n;
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) { Parent.children.Remove(this); Parent = null; }
        else Engine?.Scene.RemoveRoot(this);
    }

    internal void MarkPersistent() => Persistent = true;

    public override string ToString() => Path;
}
