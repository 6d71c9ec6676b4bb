/*
 * Turns a JSON stage description into a live node tree, in two phases. Parse reads the text and
 * checks names, keys and nesting over the whole tree before any node exists. Instantiate then lets
 * Build create nodes and their built-in components depth first, recording each in a shared list of
 * Pending entries. Three passes over that list add scripts, set their fields and bind button
 * actions, in that order, because each pass looks up what earlier ones made. References resolve
 * through a path map built from the same list, and a LayoutException on the way discards the
 * partial tree.
 */
using System.Text.Json;

namespace TinyQuest.Platform;

/// <summary>A stage layout file is wrong: the message names the file and the node path.</summary>
public sealed class LayoutException(string message) : Exception(message);

/// <summary>
/// A stage layout: a JSON file with a node tree, components, scripts with their fields (values, or references to other
/// nodes by path from the root) and button actions bound to methods marked [Bindable].
/// </summary>
public sealed class StageLayout
{
    /// <summary>
    /// Matching is case-sensitive and covers only a node's own keys, not those inside "image",
    /// "label" and the like. "comment" is accepted but never read here, so authors can leave notes.
    /// A new node key must be added here as well as where it is read, or Validate rejects it.
    /// </summary>
    static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "anchor", "anchorMin", "anchorMax", "pivot", "pos", "z", "size", "scale", "rotation", "sortOrder",
        "persistent", "image", "label", "button", "events", "group", "audio", "particles", "scroll", "mask", "scripts", "children", "comment",
    };

    /// <summary>
    /// A view into the JsonDocument, readable only while that document is undisposed. Instantiate
    /// reads it again on each call.
    /// </summary>
    readonly JsonElement rootElement;
    readonly string file;
    JsonDocument? doc;

    StageLayout(JsonDocument doc, JsonElement root, string file) { this.doc = doc; rootElement = root; this.file = file; }

    public string File => file;

    /// <summary>
    /// The constructor is private, so this is the one way to get a layout, and Instantiate may rely
    /// on Validate having passed. The file argument only labels error messages; nothing is read
    /// from disk here.
    /// </summary>
    public static StageLayout Parse(string json, string file)
    {
        JsonDocument d;
        try { d = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new LayoutException($"{file}: line {e.LineNumber + 1}: {e.Message}"); }
        // The kind is tested first because TryGetProperty throws on anything but an object. Other
        // top-level keys beside "root" are ignored.
        if (d.RootElement.ValueKind != JsonValueKind.Object || !d.RootElement.TryGetProperty("root", out var root) || root.ValueKind != JsonValueKind.Object)
            throw new LayoutException($"{file}: the layout needs an object with a \"root\" node");
        var layout = new StageLayout(d, root, file);
        // Paths begin with the root's own name: a root "Stage" with a child "Menu" gives
        // "Stage/Menu". The fallback name serves only the error message when the root has none.
        layout.Validate(root, NameOf(root, "root"));
        return layout;
    }

    /// <summary>
    /// Tolerates a missing or non-string name, so that an error about a nameless node can still
    /// point somewhere.
    /// </summary>
    static string NameOf(JsonElement e, string fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : fallback;

    LayoutException Error(string path, string message) => new($"{file}: node '{path}': {message}");

    /// <summary>
    /// Checks a node before its children, so the first error reported is the outermost on its
    /// branch. The caller must pass an object. Component contents and values are left to Build and
    /// the wiring passes.
    /// </summary>
    void Validate(JsonElement e, string path)
    {
        // Build and the path map depend on this: they read "name" without checking again, and no
        // path can be empty.
        if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()))
            throw Error(path, "every node needs a \"name\"");
        // Stops misspelt keys from being dropped silently; "anchormin" fails here because only
        // "anchorMin" is known.
        foreach (var p in e.EnumerateObject())
            if (!NodeKeys.Contains(p.Name)) throw Error(path, $"unknown key \"{p.Name}\"");
        if (e.TryGetProperty("children", out var ch))
        {
            if (ch.ValueKind != JsonValueKind.Array) throw Error(path, "\"children\" must be an array");
            int i = 0;
            foreach (var c in ch.EnumerateArray())
            {
                // Must come before the recursion, whose first lookup would throw a bare
                // InvalidOperationException on a non-object.
                if (c.ValueKind != JsonValueKind.Object) throw Error(path, $"child {i} is not an object");
                // A nameless child is shown by its zero-based index, so the third child of "Stage"
                // without a name is reported as "Stage/#2".
                Validate(c, path + "/" + NameOf(c, $"#{i}"));
                i++;
            }
        }
    }

    /// <summary>
    /// Ties a built node to its JSON and its layout path, which the later passes need once the
    /// whole tree exists.
    /// </summary>
    sealed class Pending
    {
        public required Node Node;
        public required JsonElement Element;
        public required string Path;
    }

    /// <summary>Builds the tree; scripts are created but not yet woken.</summary>
    internal (Node Root, List<Behaviour> Scripts) Instantiate(Engine engine)
    {
        // Filled by Build, each parent before its children in document order. It is declared
        // outside the try so that the handler can reach the nodes made before a failure.
        var pending = new List<Pending>();
        var scripts = new List<Behaviour>();
        try
        {
            var root = Build(engine, rootElement, null, NameOf(rootElement, "root"), pending);
            var byPath = new Dictionary<string, Node>(StringComparer.Ordinal);
            // When two nodes share a path, the first in document order keeps it. The later one is
            // still wired itself, but references by path reach the first.
            foreach (var p in pending) byPath.TryAdd(p.Path, p.Node);
            // Scripts first, so that button bindings and references to components can find them.
            foreach (var p in pending) AtNode(p, () => AddScripts(engine, p, scripts));
            // Runs only after the script pass has finished for the whole tree, so a field may
            // refer to a script on a node that comes later in the file.
            foreach (var p in pending) AtNode(p, () => ResolveFields(engine, p, byPath));
            foreach (var p in pending) AtNode(p, () => BindButtons(p, byPath));
            return (root, scripts);
        }
        catch (LayoutException)
        {
            // Nothing of a half-built stage may stay: its root and any node it marked persistent are roots.
            foreach (var p in pending)
                if (p.Node.Parent == null && !p.Node.IsDestroyed) engine.Discard(p.Node);
            throw;
        }
    }

    /// <summary>One wiring step of a node: a value of the wrong JSON kind there (say an array where an object belongs) is a layout error naming the node.</summary>
    void AtNode(Pending p, Action step)
    {
        // A LayoutException is not in the filter and passes through unchanged, keeping its more
        // exact message and path.
        try { step(); }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or KeyNotFoundException or ArgumentException)
        { throw Error(p.Path, ex.Message); }
    }

    /// <summary>
    /// Creates one node, then recurses into its children. Nothing here looks up other nodes, since
    /// those later in the file do not exist yet.
    /// </summary>
    Node Build(Engine engine, JsonElement e, Node? parent, string path, List<Pending> pending)
    {
        var node = new Node(e.GetProperty("name").GetString()!, engine);
        if (parent != null) node.SetParent(parent, false);
        // Recorded before the steps that can fail, so that Instantiate's cleanup also finds a node
        // whose own rect or components were wrong.
        pending.Add(new Pending { Node = node, Element = e, Path = path });
        try { ApplyRect(node, e, path, parent == null); ApplyComponents(engine, node, e, path); }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or KeyNotFoundException or ArgumentException)
        { throw Error(path, ex.Message); }
        if (e.TryGetProperty("active", out var a)) node.SetActive(Bool(a, path, "active"));
        if (e.TryGetProperty("children", out var ch))
            foreach (var c in ch.EnumerateArray()) Build(engine, c, node, path + "/" + c.GetProperty("name").GetString(), pending);
        // Left until the children are built, so the subtree is complete when it is handed over.
        // The path recorded above stays the layout path, so references still find the node there.
        if (e.TryGetProperty("persistent", out var pers) && Bool(pers, path, "persistent")) engine.DontDestroyOnLoad(node);
        return node;
    }

    /// <summary>
    /// Strict, unlike Flag: "active": 1 is an error naming the node, not a silent false.
    /// </summary>
    bool Bool(JsonElement v, string path, string key) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(path, $"\"{key}\" must be true or false"),
    };

    /// <summary>
    /// Needs exactly two numbers. The length is tested before indexing, so [5] gives the readable
    /// message and [1, 2, 3] is refused too.
    /// </summary>
    Vec2 V2(JsonElement v, string path, string key)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
            throw Error(path, $"\"{key}\" must be [x, y]");
        return new Vec2(v[0].GetSingle(), v[1].GetSingle());
    }

    float F(JsonElement v, string path, string key) =>
        v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Error(path, $"\"{key}\" must be a number");

    /// <summary>
    /// Keys that are absent leave the node's existing values alone. The order matters where several
    /// keys write the same property.
    /// </summary>
    void ApplyRect(Node n, JsonElement e, string path, bool isRoot)
    {
        // The root starts with anchors from 0,0 to 1,1 and no size of its own; the keys below may
        // still override this.
        if (isRoot) { n.AnchorMin = Vec2.Zero; n.AnchorMax = Vec2.One; n.SizeDelta = Vec2.Zero; }
        // Sets both anchors at once and must run before the two specific keys, which then replace
        // one side: "anchor": [0.5, 0] with "anchorMax": [0.5, 1] ends as min 0.5,0 and max 0.5,1.
        if (e.TryGetProperty("anchor", out var an)) { var v = V2(an, path, "anchor"); n.AnchorMin = v; n.AnchorMax = v; }
        if (e.TryGetProperty("anchorMin", out var amin)) n.AnchorMin = V2(amin, path, "anchorMin");
        if (e.TryGetProperty("anchorMax", out var amax)) n.AnchorMax = V2(amax, path, "anchorMax");
        if (e.TryGetProperty("pivot", out var pv)) n.Pivot = V2(pv, path, "pivot");
        if (e.TryGetProperty("size", out var sz)) n.SizeDelta = V2(sz, path, "size");
        if (e.TryGetProperty("pos", out var pos)) n.AnchoredPosition = V2(pos, path, "pos");
        if (e.TryGetProperty("z", out var z)) n.PositionZ = F(z, path, "z");
        if (e.TryGetProperty("scale", out var sc)) { var s = V2(sc, path, "scale"); n.LocalScale = new Vec3(s.X, s.Y, 1); }
        if (e.TryGetProperty("rotation", out var rot)) n.LocalRotation = F(rot, path, "rotation");
        // The cast drops the fraction, so 2.7 becomes 2.
        if (e.TryGetProperty("sortOrder", out var so)) n.SortOrder = (int)F(so, path, "sortOrder");
    }

    // The parser that takes the type (the generic one is compiled on first use for each of the engine's enums).
    static T Enum<T>(string s, string what) where T : struct, System.Enum =>
        System.Enum.TryParse(typeof(T), s, true, out var v) ? (T)v! : throw new FormatException($"{what} '{s}' is not one of {string.Join(", ", System.Enum.GetNames(typeof(T)))}");

    /// <summary>
    /// Lenient: a missing key or a value of another kind gives the default, so "text": 5 yields an
    /// empty label. If o itself is not an object, TryGetProperty throws and the caller's handler
    /// reports the node.
    /// </summary>
    static string Str(JsonElement o, string key, string def = "") => o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : def;
    static float Num(JsonElement o, string key, float def) => o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : def;
    /// <summary>
    /// The default applies only when the key is absent. Any present value other than true counts as
    /// false, even where the default is true.
    /// </summary>
    static bool Flag(JsonElement o, string key, bool def) => o.TryGetProperty(key, out var v) ? v.ValueKind == JsonValueKind.True : def;

    /// <summary>
    /// The presence of a key adds the component, even with an empty object, and the values given
    /// here fill in what is left out. Exceptions raised by the helpers are turned into layout
    /// errors by Build.
    /// </summary>
    void ApplyComponents(Engine engine, Node n, JsonElement e, string path)
    {
        if (e.TryGetProperty("image", out var im))
        {
            var img = n.AddComponent<Image>();
            var sp = Str(im, "sprite");
            if (sp.Length > 0)
            {
                // A sprite that is named but cannot be loaded fails the whole stage instead of
                // leaving an empty image.
                img.Sprite = engine.Resources.LoadSprite(sp) ?? throw Error(path, $"sprite '{sp}' not found");
            }
            if (im.TryGetProperty("color", out var c)) img.Color = Color.Parse(c.GetString() ?? "");
            img.RaycastTarget = Flag(im, "raycast", true);
            // Names match without regard to case, so "simple" works. An unknown name raises a
            // FormatException listing the valid ones.
            img.Type = Enum<ImageType>(Str(im, "type", "Simple"), "image type");
            img.FillMethod = Enum<FillMethod>(Str(im, "fillMethod", "Horizontal"), "fill method");
            img.FillAmount = Num(im, "fill", 1);
            img.PreserveAspect = Flag(im, "preserveAspect", false);
            // Comes after the sprite is assigned, and after ApplyRect has already applied "size".
            if (Flag(im, "nativeSize", false)) img.SetNativeSize();
        }
        if (e.TryGetProperty("label", out var lb))
        {
            var l = n.AddComponent<Label>();
            l.Text = Str(lb, "text");
            l.FontSize = Num(lb, "size", 32);
            if (lb.TryGetProperty("color", out var c)) l.Color = Color.Parse(c.GetString() ?? "");
            l.Alignment = Enum<TextAlign>(Str(lb, "align", "MiddleCenter"), "alignment");
            // Labels ignore raycasts unless asked, the reverse of images, whose default is true.
            l.RaycastTarget = Flag(lb, "raycast", false);
            l.Wrap = Flag(lb, "wrap", true);
            l.LineSpacing = Num(lb, "lineSpacing", 1);
            if (lb.TryGetProperty("outline", out var ol)) l.Outline = Color.Parse(ol.GetString() ?? "");
            l.OutlineWidth = Num(lb, "outlineWidth", 2);
            if (lb.TryGetProperty("shadow", out var sh)) l.Shadow = Color.Parse(sh.GetString() ?? "");
            if (lb.TryGetProperty("shadowOffset", out var so)) l.ShadowOffset = V2(so, path, "label.shadowOffset");
        }
        if (e.TryGetProperty("button", out var bt))
        {
            var b = n.AddComponent<Button>();
            b.Interactable = Flag(bt, "interactable", true);
        }
        // Only the key's presence counts; its value is not looked at. "mask" below differs and
        // needs a literal true.
        if (e.TryGetProperty("events", out _)) n.AddComponent<PointerEvents>();
        if (e.TryGetProperty("group", out var g))
        {
            var ga = n.AddComponent<GroupAlpha>();
            ga.Alpha = Num(g, "alpha", 1);
            ga.BlocksRaycasts = Flag(g, "blocksRaycasts", true);
            ga.Interactable = Flag(g, "interactable", true);
        }
        if (e.TryGetProperty("mask", out var mk) && mk.ValueKind == JsonValueKind.True) n.AddComponent<Mask>();
        if (e.TryGetProperty("audio", out var au))
        {
            // Accepts one object or an array of them, and adds one AudioSource per entry. No clip
            // is assigned here.
            var list = au.ValueKind == JsonValueKind.Array ? au.EnumerateArray().ToList() : new List<JsonElement> { au };
            foreach (var a in list)
            {
                var s = n.AddComponent<AudioSource>();
                s.Loop = Flag(a, "loop", false);
                s.Volume = Num(a, "volume", 1);
                s.PlayOnAwake = Flag(a, "playOnAwake", false);
            }
        }
        if (e.TryGetProperty("particles", out var pa))
        {
            var p = n.AddComponent<ParticleEffect>();
            var sp = Str(pa, "sprite");
            if (sp.Length > 0) p.Sprite = engine.Resources.LoadSprite(sp) ?? throw Error(path, $"sprite '{sp}' not found");
            if (pa.TryGetProperty("color", out var c)) p.Color = Color.Parse(c.GetString() ?? "");
            p.Count = (int)Num(pa, "count", 12);
            p.Lifetime = Num(pa, "lifetime", 0.8f);
            p.SpeedMin = Num(pa, "speedMin", 150); p.SpeedMax = Num(pa, "speedMax", 300);
            p.SizeMin = Num(pa, "sizeMin", 20); p.SizeMax = Num(pa, "sizeMax", 40);
            p.Gravity = Num(pa, "gravity", -300);
            p.PlayOnAwake = Flag(pa, "playOnAwake", false);
            p.DestroyWhenDone = Flag(pa, "destroyWhenDone", true);
        }
        if (e.TryGetProperty("scroll", out var sc))
        {
            // The viewport and content references wait for ResolveFields, because they may name
            // children that are not built yet.
            var s = n.AddComponent<ScrollView>();
            s.Vertical = Flag(sc, "vertical", true);
            s.Horizontal = Flag(sc, "horizontal", false);
        }
    }

    /// <summary>
    /// Appends to the shared list in document order: a parent's scripts before its children's, and
    /// within a node in array order.
    /// </summary>
    void AddScripts(Engine engine, Pending p, List<Behaviour> scripts)
    {
        if (!p.Element.TryGetProperty("scripts", out var arr)) return;
        if (arr.ValueKind != JsonValueKind.Array) throw Error(p.Path, "\"scripts\" must be an array");
        foreach (var s in arr.EnumerateArray())
        {
            var typeName = Str(s, "type");
            var table = engine.ResolveScriptTable(typeName);
            if (table == null) throw Error(p.Path, $"unknown script \"{typeName}\"");
            // The one fallback covers both a table without a Create delegate and a delegate that
            // returns null.
            var b = table.Create?.Invoke() ?? throw Error(p.Path, $"script \"{typeName}\" has no public constructor without parameters");
            p.Node.AddComponent(b);
            scripts.Add(b);
        }
    }

    void ResolveFields(Engine engine, Pending p, Dictionary<string, Node> byPath)
    {
        if (p.Element.TryGetProperty("scroll", out var sc))
        {
            // Cannot be null: ApplyComponents added a ScrollView for this same "scroll" key.
            var sv = p.Node.GetComponent<ScrollView>()!;
            var vp = Str(sc, "viewport"); var ct = Str(sc, "content");
            sv.Viewport = vp.Length > 0 ? Ref(vp, p.Path, byPath) : null;
            sv.Content = ct.Length > 0 ? Ref(ct, p.Path, byPath) : null;
        }
        if (!p.Element.TryGetProperty("scripts", out var arr)) return;
        int i = 0;
        // The nth "scripts" entry is paired with the nth Behaviour on the node. This relies on
        // Components keeping the order in which AddScripts added them, with no other Behaviour
        // ahead of them.
        var behaviours = p.Node.Components.OfType<Behaviour>().ToList();
        foreach (var s in arr.EnumerateArray())
        {
            // The index advances before the continue below; otherwise an entry without "fields"
            // would shift every later script onto the wrong settings.
            var b = behaviours[i++];
            if (!s.TryGetProperty("fields", out var fields)) continue;
            foreach (var f in fields.EnumerateObject())
            {
                var member = ScriptTables.FindField(b.GetType(), f.Name)
                    ?? throw Error(p.Path, $"script {b.GetType().Name} has no layout field \"{f.Name}\"");
                object? value;
                // Plain value errors gain the field's name here. A LayoutException from a missing
                // node or sprite is not caught by the filter and keeps its own text.
                try { value = Convert(engine, f.Value, member.Type, p.Path, byPath, member); }
                catch (Exception e) when (IsValueError(e)) { throw Error(p.Path, $"field \"{f.Name}\": {e.Message}"); }
                member.Set(b, value);
            }
        }
    }

    // A value of the wrong JSON kind (InvalidOperationException) or an unknown enum name (ArgumentException).
    static bool IsValueError(Exception e) => e is FormatException or ArgumentException or InvalidOperationException;

    /// <summary>
    /// The path is always a full one from the root, matched case-sensitively, and never relative to
    /// the node that holds it. That node's path, from, is used only in the error.
    /// </summary>
    Node Ref(string path, string from, Dictionary<string, Node> byPath) =>
        byPath.TryGetValue(path, out var n) ? n : throw Error(from, $"reference to missing node '{path}'");

    /// <summary>
    /// Chooses the conversion by the target type, not by the JSON. The optional setter is needed
    /// only for collections, as it knows the element type and how to build the array or list.
    /// </summary>
    object? Convert(Engine engine, JsonElement v, Type t, string path, Dictionary<string, Node> byPath, LayoutSetter? collection = null)
    {
        // Handled before any type test, so JSON null yields null for every target type.
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (t == typeof(Node)) return Ref(RefPath(v), path, byPath);
        if (typeof(Component).IsAssignableFrom(t))
        {
            var n = Ref(RefPath(v), path, byPath);
            // Finds built-in components and scripts alike, since both were added before any field
            // is converted.
            return n.GetComponent(t) ?? throw Error(path, $"node '{n.Path}' has no {t.Name}");
        }
        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException("expected a string");
        // GetInt32 throws a FormatException for 1.5 or a number outside the int range, so neither
        // is rounded or wrapped.
        if (t == typeof(int)) return v.ValueKind == JsonValueKind.Number ? v.GetInt32() : throw new FormatException("expected an integer");
        if (t == typeof(float)) return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException("expected a number");
        if (t == typeof(double)) return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw new FormatException("expected a number");
        if (t == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new FormatException("expected true or false");
        if (t == typeof(Color)) return Color.Parse(v.GetString() ?? "");
        if (t == typeof(Sprite))
        {
            var sp = v.GetString() ?? "";
            return engine.Resources.LoadSprite(sp) ?? throw Error(path, $"sprite '{sp}' not found");
        }
        if (t.IsEnum) return System.Enum.Parse(t, v.GetString() ?? "", true);
        // Arrays and lists: the script's table says the element type and makes the collection.
        if (collection is { ElementType: { } et, MakeCollection: { } make })
        {
            if (v.ValueKind != JsonValueKind.Array) throw new FormatException("expected an array");
            var items = new List<object?>(v.GetArrayLength());
            // Elements are converted without a setter, so an array inside an array reaches the
            // final throw. For a collection of Node, ["Stage/A", "Stage/B"] becomes two looked-up
            // nodes, which are then passed to make.
            foreach (var x in v.EnumerateArray()) items.Add(Convert(engine, x, et, path, byPath));
            return make(items);
        }
        throw new FormatException($"fields of type {t.Name} cannot be set from a layout");
    }

    /// <summary>
    /// Takes {"node": "Stage/Menu"} or the bare string "Stage/Menu". A null "node" becomes an empty
    /// path, which Ref reports as missing because no node has one.
    /// </summary>
    static string RefPath(JsonElement v) =>
        v.ValueKind == JsonValueKind.Object && v.TryGetProperty("node", out var n) ? n.GetString() ?? "" :
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException("a node reference is {\"node\": \"path\"}");

    /// <summary>
    /// Resolves each action completely while the stage is built, so a wrong node, script or method
    /// name fails here and not at the first click.
    /// </summary>
    void BindButtons(Pending p, Dictionary<string, Node> byPath)
    {
        if (!p.Element.TryGetProperty("button", out var bt) || !bt.TryGetProperty("onClick", out var list)) return;
        var button = p.Node.GetComponent<Button>()!;
        foreach (var a in list.EnumerateArray())
        {
            // Without "node" the button's own path is used, so a script beside the button needs no
            // reference.
            var targetPath = Str(a, "node", p.Path);
            var target = Ref(targetPath, p.Path, byPath);
            var scriptName = Str(a, "script");
            var method = Str(a, "method");
            // Compares the plain class name, without namespace and case-sensitively; the first
            // match on the node wins.
            var script = target.Components.OfType<Behaviour>().FirstOrDefault(b => b.GetType().Name == scriptName)
                ?? throw Error(p.Path, $"button action: node '{targetPath}' has no script {scriptName}");
            var mi = ScriptTables.FindButtonMethod(script.GetType(), method);
            if (mi == null) throw Error(p.Path, $"button action: {scriptName} has no method {method}");
            // Kept apart from the unknown-method error so that the message tells a misspelt name
            // from a method that exists but may not be bound.
            if (!mi.Bindable || mi.Invoke == null) throw Error(p.Path, $"button action: {scriptName}.{method} is not bindable");
            object? arg = null;
            // An "arg" given to a method without a parameter is ignored.
            if (mi.Parameter != null)
            {
                if (!a.TryGetProperty("arg", out var av)) throw Error(p.Path, $"button action: {scriptName}.{method} needs an \"arg\"");
                // Uses the same conversion as fields, so an argument may be a number, an enum name
                // or a node reference. No setter is passed, so array arguments are refused.
                try { arg = Convert(Engine.Current, av, mi.Parameter, p.Path, byPath); }
                catch (Exception e) when (IsValueError(e)) { throw Error(p.Path, $"button action arg: {e.Message}"); }
            }
            // Actions are added in the order of the "onClick" array.
            button.AddBound(new BoundAction(target, script, mi, arg));
        }
    }
}
