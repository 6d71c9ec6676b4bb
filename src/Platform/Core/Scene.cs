namespace TinyQuest.Platform;

/// <summary>The roots of the scene: the current stage's root, nodes made without a parent, and surviving nodes.</summary>
public sealed class Scene
{
    readonly List<Node> roots = new();
    readonly List<Node> sorted = new();
    bool sortedDirty = true;

    public IReadOnlyList<Node> Roots => roots;

    internal void AddRoot(Node n) { if (!roots.Contains(n)) { roots.Add(n); sortedDirty = true; } }
    internal void RemoveRoot(Node n) { if (roots.Remove(n)) sortedDirty = true; }

    /// <summary>Roots in draw order: by sort order, then by when they joined.</summary>
    public List<Node> SortedRoots()
    {
        bool orderChanged = false;
        if (!sortedDirty)
            for (int i = 1; i < sorted.Count; i++)
                if (sorted[i - 1].SortOrder > sorted[i].SortOrder) { orderChanged = true; break; }
        if (sortedDirty || orderChanged)
        {
            sorted.Clear();
            sorted.AddRange(roots);
            // Insertion sort keeps equal sort orders in joining order without allocating.
            for (int i = 1; i < sorted.Count; i++)
            {
                var x = sorted[i]; int j = i - 1;
                while (j >= 0 && sorted[j].SortOrder > x.SortOrder) { sorted[j + 1] = sorted[j]; j--; }
                sorted[j + 1] = x;
            }
            sortedDirty = false;
        }
        return sorted;
    }

    /// <summary>The first active node with this name, searching every root depth first.</summary>
    public Node? FindActiveByName(string name)
    {
        foreach (var r in SortedRoots())
        {
            var f = FindActive(r, name);
            if (f != null) return f;
        }
        return null;
    }

    static Node? FindActive(Node n, string name)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return null;
        if (n.Name == name) return n;
        foreach (var c in n.Children)
        {
            var f = FindActive(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Finds a node by a full path whose first segment is a root's name.</summary>
    public Node? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != rootName || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var f = r.Find(path[(slash + 1)..]);
            if (f != null) return f;
        }
        return null;
    }

    public int CountNodes()
    {
        int c = 0;
        foreach (var r in roots) c += Count(r);
        return c;
    }

    static int Count(Node n)
    {
        int c = 1;
        foreach (var k in n.Children) c += Count(k);
        return c;
    }
}
