using System.Reflection;

namespace TinyQuest.Platform;

/// <summary>
/// A field or property a stage layout may set on a script: a public one, or one marked [LayoutField]. For an array or
/// a <c>List&lt;T&gt;</c> the table also says the element type and how to make the collection from converted items.
/// </summary>
public sealed class LayoutSetter(string name, Type type, Action<Behaviour, object?> set,
    Type? elementType = null, Func<IReadOnlyList<object?>, object>? makeCollection = null)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public Action<Behaviour, object?> Set { get; } = set;
    public Type? ElementType { get; } = elementType;
    public Func<IReadOnlyList<object?>, object>? MakeCollection { get; } = makeCollection;
}

/// <summary>
/// A method of a script with at most one parameter. A button may call it when it is [Bindable]; a host message may
/// call an instance one taking a string or nothing. Static and private ones are seen only on their own type. <see cref="Invoke"/> is null where neither may (it is listed only
/// so a layout naming it is told it is not bindable).
/// </summary>
public sealed class ScriptMethod(string name, Type? parameter, bool bindable, bool isStatic, bool isPrivate, Action<Behaviour, object?>? invoke)
{
    public string Name { get; } = name;
    /// <summary>The type of the one parameter, or null for none.</summary>
    public Type? Parameter { get; } = parameter;
    public bool Bindable { get; } = bindable;
    public bool IsStatic { get; } = isStatic;
    /// <summary>Private methods are seen only on the script's own type, not from a script derived from it.</summary>
    public bool IsPrivate { get; } = isPrivate;
    public Action<Behaviour, object?>? Invoke { get; } = invoke;
}

/// <summary>What a copy of a script does with a field holding nodes, components or a list of them.</summary>
public enum CopyRule
{
    /// <summary>A reference into the copied tree points at the copy's counterpart; a node array or node list is a new one.</summary>
    Remap,
    /// <summary>The copy holds the very same object as the original.</summary>
    Share,
}

public sealed record CopiedField(string Name, Type Type, CopyRule Rule);

/// <summary>
/// Everything the engine may do with one script type, written at build time by the script generator: how to create
/// it, the fields a layout may set, the methods buttons and host messages may call, and what a copy does with each
/// field that refers to nodes or components. Each table covers the members its type declares; <see cref="BaseType"/>
/// leads to the next one.
/// </summary>
public sealed class ScriptTable(Type type, Type baseType, Func<Behaviour>? create, LayoutSetter[] fields,
    ScriptMethod[] methods, CopiedField[] copies, Action<Behaviour, Dictionary<Node, Node>>? remap)
{
    public Type Type { get; } = type;
    public Type BaseType { get; } = baseType;
    /// <summary>Null for an abstract script or one without a public parameterless constructor.</summary>
    public Func<Behaviour>? Create { get; } = create;
    public IReadOnlyList<LayoutSetter> Fields { get; } = fields;
    public IReadOnlyList<ScriptMethod> Methods { get; } = methods;
    public IReadOnlyList<CopiedField> Copies { get; } = copies;
    /// <summary>Applies the <see cref="CopyRule.Remap"/> fields to a fresh copy; null when there are none.</summary>
    public Action<Behaviour, Dictionary<Node, Node>>? Remap { get; } = remap;
}

/// <summary>
/// The tables of every script type, registered by each assembly as it loads (the generator adds the registration to
/// every project that references it). Lookups walk from a type to its bases, as member lookup in C# does.
/// </summary>
public static class ScriptTables
{
    static readonly object gate = new();
    static readonly Dictionary<Type, ScriptTable> byType = new();
    static readonly Dictionary<Assembly, ScriptTable[]> byAssembly = new();

    /// <summary>Called by the generated registration of an assembly.</summary>
    public static void Register(Assembly assembly, ScriptTable[] tables)
    {
        lock (gate)
        {
            byAssembly[assembly] = tables;
            foreach (var t in tables) byType[t.Type] = t;
        }
    }

    /// <summary>The tables an assembly declares; its registration is run first if it has not yet been.</summary>
    public static IReadOnlyList<ScriptTable> Of(Assembly assembly)
    {
        lock (gate) if (byAssembly.TryGetValue(assembly, out var t)) return t;
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        lock (gate) return byAssembly.GetValueOrDefault(assembly) ?? Array.Empty<ScriptTable>();
    }

    public static ScriptTable? Find(Type t)
    {
        lock (gate) return byType.GetValueOrDefault(t);
    }

    /// <summary>The table of a script type; a type without one was built without the generator, a build fault.</summary>
    public static ScriptTable For(Type t)
    {
        if (Find(t) is { } table) return table;
        Of(t.Assembly);
        return Find(t) ?? throw new InvalidOperationException(
            $"script {t.FullName} has no generated script table: its project must reference the script generator");
    }

    /// <summary>The tables from a script's own type down to the one just above <see cref="Behaviour"/>.</summary>
    public static IEnumerable<ScriptTable> Chain(Type t)
    {
        for (var x = t; x != typeof(Behaviour) && x != typeof(object); )
        {
            var table = For(x);
            yield return table;
            x = table.BaseType;
        }
    }

    /// <summary>The layout-settable member of that name, the most derived one first.</summary>
    public static LayoutSetter? FindField(Type t, string name)
    {
        foreach (var table in Chain(t))
            foreach (var f in table.Fields)
                if (f.Name == name) return f;
        return null;
    }

    /// <summary>
    /// The method a button names: of that name with at most one parameter, a bindable one first; else the last
    /// non-bindable one of the name (so the layout can be told it is not bindable).
    /// </summary>
    public static ScriptMethod? FindButtonMethod(Type t, string name)
    {
        ScriptMethod? found = null;
        bool own = true;
        foreach (var table in Chain(t))
        {
            foreach (var m in table.Methods)
            {
                if (m.Name != name || ((m.IsPrivate || m.IsStatic) && !own)) continue;
                if (m.Bindable) return m;
                found = m;
            }
            own = false;
        }
        return found;
    }

    /// <summary>The instance method a host message names: one taking a string first, else one taking nothing.</summary>
    public static ScriptMethod? FindMessageMethod(Type t, string name)
    {
        ScriptMethod? none = null;
        bool own = true;
        foreach (var table in Chain(t))
        {
            foreach (var m in table.Methods)
            {
                if (m.Name != name || m.IsStatic || m.Invoke == null || (m.IsPrivate && !own)) continue;
                if (m.Parameter == typeof(string)) return m;
                if (m.Parameter == null) none ??= m;
            }
            own = false;
        }
        return none;
    }
}

/// <summary>The remapping helpers generated copy code calls: what is inside the copied tree becomes its copy.</summary>
public static class CopyMap
{
    public static Node? Node(Node? n, Dictionary<Node, Node> map) => n != null && map.TryGetValue(n, out var m) ? m : n;

    /// <summary>A new array whose nodes are remapped; null stays null.</summary>
    public static Node[]? Nodes(Node[]? a, Dictionary<Node, Node> map)
    {
        if (a == null) return null;
        var na = new Node[a.Length];
        for (int i = 0; i < a.Length; i++) na[i] = Node(a[i], map)!;
        return na;
    }

    /// <summary>A new list whose nodes are remapped; null stays null.</summary>
    public static List<Node>? Nodes(List<Node>? list, Dictionary<Node, Node> map)
    {
        if (list == null) return null;
        var nl = new List<Node>(list.Count);
        foreach (var x in list) nl.Add(Node(x, map)!);
        return nl;
    }

    /// <summary>A component on a copied node becomes the component at the same place on the copy.</summary>
    public static T? Component<T>(T? c, Dictionary<Node, Node> map) where T : Component
    {
        if (c == null || c.Node == null || !map.TryGetValue(c.Node, out var mn)) return c;
        var comps = c.Node.Components;
        int idx = -1;
        for (int i = 0; i < comps.Count; i++) if (comps[i] == c) { idx = i; break; }
        return idx >= 0 && idx < mn.Components.Count && mn.Components[idx] is T copy ? copy : c;
    }
}
