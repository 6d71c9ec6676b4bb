/*
 * Checks the script tables that the generator makes, as generated text and as running code. Most
 * tests share one assembly built from Samples: they fetch a table by type name through T, then
 * exercise its setters, collection makers and invokers on fresh instances. The copy test goes
 * through an engine and Node.Clone instead. The tests for refused scripts and for incremental runs
 * drive the generator on their own input, because they need build errors or a second run.
 */
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using TinyQuest.Platform;

namespace TinyQuest.ScriptGen.Tests;

/// <summary>
/// The expected lists of fields, methods and copy rules follow the order of declaration in Samples,
/// so adding, moving or renaming a member there means changing those lists too.
/// </summary>
public class ScriptTableTests
{
    // One script of every shape the engine meets: each kind of layout field, bindable and message methods, node
    // lists, a field a copy must share, a script derived from another, one a layout cannot create.
    const string Samples = """
        using System.Collections.Generic;
        using TinyQuest.Platform;

        namespace Samples;

        public enum Mood { Calm, Cross }

        public class Board : Behaviour
        {
            public int count;
            public Mood mood;
            [LayoutField] float speed;
            int secret;
            public readonly string fixedName = "";
            [LayoutField] public string Title { get; private set; } = "";
            public string Shown => "";
            public Node? target;
            public Node[] cells = new Node[0];
            public List<Node> more = new();
            public Label? caption;
            public List<Label> labels = new();
            public Dictionary<string, Node> byName = new();
            readonly List<Node> kept = new();
            public Node? Auto { get; set; }
            public string Note = "";

            [Bindable] public void Hit() => Note += "hit;";
            [Bindable] void Pick(int n) => Note += "pick " + n + ";";
            [Bindable] public static void Reset() { }
            public void OnVideoFinish(string arg) => Note += "video " + arg + ";";
            void Ping() => Note += "ping;";
            public void Helper(Node n) { }
            protected override void Update() { }

            public float Speed => speed;
            public int Secret => secret;
            public List<Node> Kept => kept;
        }

        public sealed class Tile : Board
        {
            public Node? extra;
        }

        public abstract class Piece : Behaviour { }

        public abstract class Round : Behaviour
        {
            public string Note = "";
            public abstract void OnVideoFinish(string arg);
            protected virtual void Again() => Note += "round again;";
        }

        public sealed class Quiz : Round
        {
            public override void OnVideoFinish(string arg) => Note += "quiz " + arg + ";";
            protected override void Again() => Note += "quiz again;";
        }

        public sealed class Plain : Behaviour { }

        public class NotAScript { public Node? n; }
        """;

    /// <summary>
    /// Built on first use and shared by the tests. Lazy also keeps an exception from this factory,
    /// so a mistake in Samples fails each test that reads Built with the same error.
    /// </summary>
    static readonly Lazy<(GeneratorRun Run, Assembly Asm)> Built = new(() =>
    {
        var run = GeneratorRun.Of(Samples);
        return (run, run.Load());
    });

    /// <summary>
    /// The name is looked up inside the Samples namespace: "Board" means Samples.Board.
    /// </summary>
    static ScriptTable T(string name) => ScriptTables.For(Built.Value.Asm.GetType("Samples." + name)!);

    [Fact]
    public void Each_script_gets_a_table_and_other_classes_none()
    {
        var (run, asm) = Built.Value;
        Assert.Empty(run.GeneratorErrors);
        // Sorted by name, so the order of registration does not matter. The abstract Piece and
        // Round have tables as well; NotAScript does not derive from Behaviour and is absent.
        Assert.Equal(new[] { "Board", "Piece", "Plain", "Quiz", "Round", "Tile" }, ScriptTables.Of(asm).Select(t => t.Type.Name).Order());
        Assert.NotNull(T("Board").Create);
        // An abstract script cannot be instantiated, so its table has no Create.
        Assert.Null(T("Piece").Create);
        // BaseType links a table to the next script up, Tile to Board, and ends at Behaviour.
        Assert.Equal(T("Board").Type, T("Tile").BaseType);
        Assert.Equal(typeof(Behaviour), T("Board").BaseType);
    }

    [Fact]
    public void The_table_lists_what_a_layout_may_set_a_button_or_message_may_call_and_a_copy_does()
    {
        var board = T("Board");
        // Public fields and properties with a public setter, and non-public ones marked [LayoutField]; "secret",
        // the read-only "Shown" and the private lists stay out.
        Assert.Equal(new[] { "count", "mood", "speed", "fixedName", "Title", "target", "cells", "more", "caption", "labels", "byName", "Auto", "Note" },
            board.Fields.Select(f => f.Name));
        // For a collection the table also gives the type of one item: Node for a Node[] field.
        Assert.Equal(typeof(Node), board.Fields.Single(f => f.Name == "cells").ElementType);

        // Name, bindable, callable: the engine's own steps are not listed; one taking a node is listed only to be refused.
        Assert.Equal(new[] { ("Hit", true, true), ("Pick", true, true), ("Reset", true, true), ("OnVideoFinish", false, true), ("Ping", false, true), ("Helper", false, false) },
            board.Methods.Select(m => (m.Name, m.Bindable, m.Invoke != null)));

        // Copy rules cover private state too: "kept" is listed here though a layout may not set
        // it. Single nodes and components, and arrays or lists of nodes, are remapped; a list of
        // labels and a dictionary are shared. Numbers, enums and strings need no rule.
        Assert.Equal(new[]
        {
            ("target", CopyRule.Remap), ("cells", CopyRule.Remap), ("more", CopyRule.Remap), ("caption", CopyRule.Remap),
            ("labels", CopyRule.Share), ("byName", CopyRule.Share), ("kept", CopyRule.Remap), ("Auto", CopyRule.Remap),
        }, board.Copies.Select(c => (c.Name, c.Rule)));
        // A table holds only what its own type declares, so the rules for the inherited fields
        // stay in Board's table.
        Assert.Equal(new[] { ("extra", CopyRule.Remap) }, T("Tile").Copies.Select(c => (c.Name, c.Rule)));
    }

    [Fact]
    public void The_generated_code_reads_as_plain_assignments_and_names_the_hidden_members_it_reaches()
    {
        var code = Built.Value.Run.Table("Board");
        // A null for a value type is written as its default; the case of "count" with null in
        // Settings runs this branch and reads back 0.
        Assert.Contains("new(\"count\", typeof(int), static (s, v) => ((Script)s).count = v is null ? default(int) : (int)v)", code);
        Assert.Contains("script.target = CopyMap.Node(script.target, map);", code);
        // "speed" and "Pick" are private, so the generated code reaches them through accessors
        // bound by the runtime, which is how it can do without reflection.
        Assert.Contains("[UnsafeAccessor(UnsafeAccessorKind.Field, Name = \"speed\")]", code);
        Assert.Contains("[UnsafeAccessor(UnsafeAccessorKind.Method, Name = \"Pick\")]", code);
        Assert.DoesNotContain("System.Reflection", code);
    }

    static Behaviour NewBoard() => T("Board").Create!();
    /// <summary>
    /// Tries a field first and then a property. Names are case-sensitive, so "Speed" misses the
    /// field "speed" and reads the property. A field that holds null also falls through to the
    /// property lookup, which throws if there is none of that name.
    /// </summary>
    static object? Get(object o, string name) =>
        o.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)?.GetValue(o)
        ?? o.GetType().GetProperty(name)!.GetValue(o);

    /// <summary>
    /// Each row gives the field to set, the value, the member to read back and the value expected
    /// there. The rows include a private field, a property with a private setter and a readonly
    /// field.
    /// </summary>
    public static TheoryData<string, object?, string, object?> Settings => new()
    {
        { "count", 7, "count", 7 },
        { "speed", 2.5f, "Speed", 2.5f },
        { "Title", "题目", "Title", "题目" },
        { "fixedName", "定", "fixedName", "定" },
        { "count", null, "count", 0 },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setter_writes_the_member_public_or_not(string field, object? value, string readBack, object? expected)
    {
        var b = NewBoard();
        ScriptTables.FindField(b.GetType(), field)!.Set(b, value);
        Assert.Equal(expected, Get(b, readBack));
    }

    [Fact]
    public void A_collection_field_is_made_from_its_items()
    {
        var cells = T("Board").Fields.Single(f => f.Name == "cells");
        var more = T("Board").Fields.Single(f => f.Name == "more");
        // No engine is needed, since the node is only compared by reference.
        var n = new Node("n", null);
        // The cast is part of the check: items arrive as object[], and a result that was not
        // really a Node[] would throw here.
        Assert.Equal(new[] { n, n }, (Node[])cells.MakeCollection!(new object?[] { n, n }));
        Assert.Equal(new List<Node> { n }, (List<Node>)more.MakeCollection!(new object?[] { n }));
    }

    [Fact]
    public void Lookups_walk_to_the_base_script_as_member_lookup_does()
    {
        var tile = T("Tile").Type;
        // Tile's own table lacks "speed"; the lookup finds it one step up, in Board's.
        Assert.NotNull(ScriptTables.FindField(tile, "speed"));
        Assert.NotNull(ScriptTables.FindField(tile, "extra"));
        // No table lists "secret", so the walk up the base scripts ends with null.
        Assert.Null(ScriptTables.FindField(tile, "secret"));
        Assert.NotNull(ScriptTables.FindButtonMethod(tile, "Hit"));
        // Private and static methods belong to their own type only.
        Assert.Null(ScriptTables.FindButtonMethod(tile, "Pick"));
        // Reset is public and bindable, but static, so it is not found from the derived type.
        Assert.Null(ScriptTables.FindButtonMethod(tile, "Reset"));
        Assert.Null(ScriptTables.FindMessageMethod(tile, "Ping"));
        Assert.NotNull(ScriptTables.FindMessageMethod(tile, "OnVideoFinish"));
    }

    [Fact]
    public void Invokers_call_public_and_private_methods_with_their_argument()
    {
        var b = NewBoard();
        // A method without a parameter is invoked with null as its argument.
        ScriptTables.FindButtonMethod(b.GetType(), "Hit")!.Invoke!(b, null);
        ScriptTables.FindButtonMethod(b.GetType(), "Pick")!.Invoke!(b, 3);
        ScriptTables.FindMessageMethod(b.GetType(), "OnVideoFinish")!.Invoke!(b, "skip");
        ScriptTables.FindMessageMethod(b.GetType(), "Ping")!.Invoke!(b, null);
        // Each method appends to Note, so this one string proves which methods ran, in what order
        // and with what argument.
        Assert.Equal("hit;pick 3;video skip;ping;", Get(b, "Note"));

        // An overridden method is the override's, as a virtual call is.
        var q = T("Quiz").Create!();
        ScriptTables.FindMessageMethod(q.GetType(), "OnVideoFinish")!.Invoke!(q, "time");
        ScriptTables.FindMessageMethod(q.GetType(), "Again")!.Invoke!(q, null);
        // Round's own Again would have added "round again;", so its absence shows that the
        // override ran alone.
        Assert.Equal("quiz time;quiz again;", Get(q, "Note"));
    }

    [Fact]
    public void A_copy_remaps_what_lies_inside_the_copied_tree_and_shares_the_rest()
    {
        using var engine = new Engine(new EngineOptions { AssetsRoot = Path.GetTempPath(), LogToConsole = false });
        var outside = new Node("outside", engine);
        var tpl = new Node("tpl", engine);
        var icon = new Node("icon", engine);
        icon.SetParent(tpl, false);
        var label = icon.AddComponent<Label>();
        // The sample types exist only in the assembly loaded at run time, so their members are
        // reached through dynamic.
        var b = (dynamic)T("Tile").Create!();
        tpl.AddComponent((Behaviour)b);
        // The values mix nodes inside the copied tree (icon, and its root tpl) with one outside
        // it, so a single array has to show both outcomes.
        b.target = icon; b.extra = icon; b.cells = new[] { icon, outside }; b.more = new List<Node> { tpl };
        b.caption = label; b.Auto = icon; b.Kept.Add(icon);
        var labels = new List<Label> { label };
        b.labels = labels;

        var copy = tpl.Clone();
        var icon2 = copy.Find("icon")!;
        var c = (dynamic)copy.Components.OfType<Behaviour>().Single();
        Assert.Same(icon2, c.target);
        // "target" is in Board's table and "extra" in Tile's, so both tables must be applied to
        // the one copied script.
        Assert.Same(icon2, c.extra);
        // The node inside the tree becomes its counterpart, while the outside node stays the same
        // object, at the same index.
        Assert.Equal(new[] { icon2, outside }, (Node[])c.cells);
        Assert.Equal(new[] { copy }, (List<Node>)c.more);
        Assert.Same(icon2.GetComponent<Label>(), c.caption);
        Assert.Same(icon2, c.Auto);
        Assert.Equal(new[] { icon2 }, (List<Node>)c.Kept);
        // The very same list object, which therefore still holds the label of the original tree.
        Assert.Same(labels, c.labels);
        // The original keeps its own.
        Assert.Same(icon, b.target);
        // Had the copy shared this list and remapped it in place, the original would now hold
        // icon2.
        Assert.Equal(new[] { icon }, (List<Node>)b.Kept);
    }

    /// <summary>
    /// Each row gives a source, the diagnostic id and part of its message. Hidden and Secret are
    /// private nested classes, which generated code outside their containers cannot name; Holder
    /// has no single closed type to register.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "public static class Outer { sealed class Hidden : Behaviour { } }", "TQS001", "script Hidden must be reachable" },
        { "public class Holder<T> : Behaviour { }", "TQS002", "script Holder is generic" },
        { "public sealed class Odd : Behaviour { sealed class Secret { } [Bindable] void Take(Secret s) { } }", "TQS003", "Odd.Take" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_script_the_table_cannot_name_is_a_build_error_at_the_script(string body, string id, string message)
    {
        var run = GeneratorRun.Of("using TinyQuest.Platform;\nnamespace Samples;\n" + body);
        var d = Assert.Single(run.GeneratorErrors);
        Assert.Equal(id, d.Id);
        Assert.Contains(message, d.GetMessage());
        // At the script's line of the file, where the build prints it.
        Assert.Equal(("Sample0.cs", 2), (d.Location.GetLineSpan().Path, d.Location.GetLineSpan().StartLinePosition.Line));
    }

    [Fact]
    public void An_edit_that_changes_no_script_leaves_the_generated_files_as_they_were()
    {
        var first = GeneratorRun.Of(Samples, "namespace Other; public class Util { public int X; }");
        // The last tree is the Util source. Its replacement differs only by the field Y, and the
        // tree with the scripts is kept as the same object.
        var edited = first.Input.ReplaceSyntaxTree(first.Input.SyntaxTrees.Last(),
            CSharpSyntaxTree.ParseText("namespace Other; public class Util { public int X, Y; }", new CSharpParseOptions(LanguageVersion.Latest), path: "Sample1.cs"));
        // The driver of the first run has to be reused: a new one has no cache and would report
        // each output as new.
        var second = first.Driver.RunGenerators(edited).GetRunResult().Results.Single();
        var outputs = second.TrackedOutputSteps.SelectMany(s => s.Value).SelectMany(s => s.Outputs).ToList();
        // Assert.All passes on an empty list, so without this check a run that tracked no outputs
        // would look like success.
        Assert.NotEmpty(outputs);
        // Cached means that the step did not have to run again; Unchanged means that it ran and
        // gave an equal result.
        Assert.All(outputs, o => Assert.Contains(o.Reason, new[] { IncrementalStepRunReason.Cached, IncrementalStepRunReason.Unchanged }));
    }
}
