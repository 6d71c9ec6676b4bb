using System.Collections;

namespace TinyQuest.Platform;

/// <summary>Something attached to a node.</summary>
public abstract class Component
{
    public Node Node { get; internal set; } = null!;
    internal bool Removed;

    protected Engine Engine => Node.Engine ?? Engine.Current;

    internal virtual void OnAttached() { }

    internal Component CloneInternal(Node owner, Dictionary<Node, Node> map)
    {
        var c = (Component)MemberwiseClone();
        c.Node = owner;
        c.Removed = false;
        c.ResetForClone();
        return c;
    }

    /// <summary>Called on a fresh memberwise copy before references are remapped.</summary>
    protected internal virtual void ResetForClone() { }

    /// <summary>Called on every copy once the whole copied tree exists; node references inside it are remapped.</summary>
    protected internal virtual void OnCloned(Dictionary<Node, Node> map) { }

    protected static Node? Remap(Node? n, Dictionary<Node, Node> map) => n != null && map.TryGetValue(n, out var m) ? m : n;
}

/// <summary>Marks a method that a stage layout may bind to a button.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BindableAttribute : Attribute { }

/// <summary>Marks a non-public field that a stage layout may set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LayoutFieldAttribute : Attribute { }

/// <summary>
/// A script attached to a node. Life cycle: Awake at creation (when its node is active), Start before its first
/// frame tick, Update every frame while its node is active in the hierarchy, OnDestroy when its node is destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Awoken, Started;
    /// <summary>Whether the script was last told OnEnable (true) or OnDisable (false).</summary>
    internal bool EnableNotified;
    internal List<TaskRoutine>? Tasks;
    public bool Enabled { get; set; } = true;

    public bool IsActiveAndEnabled => Enabled && !Node.IsDestroyed && Node.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Whether it keeps its frame ticks while the game is suspended (the host's own layers do; game scripts do not).</summary>
    protected internal virtual bool RunsWhileSuspended => false;

    protected internal override void ResetForClone()
    {
        Awoken = false; Started = false; EnableNotified = false; Tasks = null;
        // Copies remap every node, node-array, node-list and component field that points inside the copied tree (the generated tables' Remap rules).
    }

    /// <summary>Applies the copy rules of the script's generated tables: see <see cref="ScriptTable.Copies"/>.</summary>
    protected internal override void OnCloned(Dictionary<Node, Node> map)
    {
        foreach (var table in ScriptTables.Chain(GetType())) table.Remap?.Invoke(this, map);
    }

    /// <summary>Starts a delayed task owned by this script; it ends, without running further, when the node is destroyed or deactivated.</summary>
    public TaskRoutine StartTask(IEnumerator routine)
    {
        var t = new TaskRoutine(this, routine);
        (Tasks ??= new()).Add(t);
        Engine.Tasks.Add(t);
        return t;
    }

    public void StopAllTasks()
    {
        if (Tasks == null) return;
        foreach (var t in Tasks) t.Finished = true;
        Tasks.Clear();
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time, unless the node dies first.</summary>
    public TaskRoutine Delay(float seconds, Action action) => StartTask(DelayRoutine(seconds, action));

    static IEnumerator DelayRoutine(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }

    protected static T Log<T>(T value) { Engine.Current.Log.Write(value?.ToString() ?? "null"); return value; }
}
