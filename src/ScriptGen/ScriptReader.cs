using System.Collections.Immutable;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;

namespace TinyQuest.ScriptGen;

/// <summary>Reads one script type and writes its table as C#.</summary>
public static class ScriptReader
{
    const string Platform = "TinyQuest.Platform";
    const string BehaviourName = Platform + ".Behaviour";
    const string ComponentName = Platform + ".Component";
    const string NodeName = Platform + ".Node";
    const string BindableName = Platform + ".BindableAttribute";
    const string LayoutFieldName = Platform + ".LayoutFieldAttribute";

    static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat;

    public static string GeneratedNamespace(string assemblyName)
    {
        var sb = new StringBuilder("TinyQuest.Generated.");
        foreach (var c in assemblyName) sb.Append(char.IsLetterOrDigit(c) || c == '_' ? c : '_');
        if (assemblyName.Length == 0 || char.IsDigit(assemblyName[0])) sb.Insert("TinyQuest.Generated.".Length, '_');
        return sb.ToString();
    }

    static bool Is(ITypeSymbol? t, string fullName) => t != null && t.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString() == fullName;

    static bool DerivesFrom(ITypeSymbol t, string fullName)
    {
        for (var x = t.BaseType; x != null; x = x.BaseType)
            if (Is(x, fullName)) return true;
        return false;
    }

    static bool IsComponent(ITypeSymbol t) => t.TypeKind == TypeKind.Class && (Is(t, ComponentName) || DerivesFrom(t, ComponentName));

    static bool HasAttribute(ISymbol s, string fullName) => s.GetAttributes().Any(a => Is(a.AttributeClass, fullName));

    static bool IsBindable(IMethodSymbol m)
    {
        for (var x = m; x != null; x = x.OverriddenMethod)
            if (HasAttribute(x, BindableName)) return true;
        return false;
    }

    static bool OverridesEngineStep(IMethodSymbol m)
    {
        for (var x = m.OverriddenMethod; x != null; x = x.OverriddenMethod)
            if (Is(x.ContainingType, BehaviourName) || Is(x.ContainingType, ComponentName)) return true;
        return false;
    }

    /// <summary>Null when the class is no script.</summary>
    public static ScriptSource? Read(INamedTypeSymbol type, Compilation compilation, CancellationToken ct)
    {
        if (type.TypeKind != TypeKind.Class || !DerivesFrom(type, BehaviourName)) return null;
        var errors = ImmutableArray.CreateBuilder<DiagnosticInfo>();
        var hint = HintName(type);
        if (type.IsGenericType || ContainingTypes(type).Any(c => c.IsGenericType))
        {
            errors.Add(DiagnosticInfo.At("TQS002", type, $"script {type.Name} is generic; the engine cannot make a table for it"));
            return new ScriptSource(hint, "", "", errors.ToImmutable());
        }
        if (!compilation.IsSymbolAccessibleWithin(type, compilation.Assembly))
        {
            errors.Add(DiagnosticInfo.At("TQS001", type, $"script {type.Name} must be reachable from its assembly (internal or public, also its outer classes) so its table can name it"));
            return new ScriptSource(hint, "", "", errors.ToImmutable());
        }
        var w = new Writer(type, compilation, errors);
        ct.ThrowIfCancellationRequested();
        var source = w.Write(GeneratedNamespace(compilation.AssemblyName ?? ""), hint);
        return new ScriptSource(hint, "global::" + GeneratedNamespace(compilation.AssemblyName ?? "") + "." + hint + ".Table", source, errors.ToImmutable());
    }

    static IEnumerable<INamedTypeSymbol> ContainingTypes(INamedTypeSymbol t)
    {
        for (var c = t.ContainingType; c != null; c = c.ContainingType) yield return c;
    }

    static string HintName(INamedTypeSymbol t)
    {
        var parts = new List<string> { t.Name };
        foreach (var c in ContainingTypes(t)) parts.Insert(0, c.Name);
        return string.Join("_", parts) + "Table";
    }

    sealed class Writer(INamedTypeSymbol type, Compilation compilation, ImmutableArray<DiagnosticInfo>.Builder errors)
    {
        readonly List<string> accessors = new();
        readonly HashSet<string> accessorNames = new();

        bool Reachable(ISymbol s) => compilation.IsSymbolAccessibleWithin(s, compilation.Assembly);

        string Name(ITypeSymbol t) => t.ToDisplayString(TypeFormat);

        bool CheckType(ITypeSymbol t, ISymbol member)
        {
            if (Reachable(t)) return true;
            errors.Add(DiagnosticInfo.At("TQS003", member, $"{type.Name}.{member.Name}: its type {t.ToDisplayString()} must be reachable from the assembly for the script table"));
            return false;
        }

        // A cast of the boxed value: null gives a value type's default, as setting a field by reflection did.
        static string Unbox(ITypeSymbol t, string name, string v) =>
            t.IsValueType ? $"{v} is null ? default({name}) : ({name}){v}" : $"({name}){v}!";

        string Accessor(string kind, string memberName, string signature)
        {
            var id = "Access_" + new string(memberName.Select(c => char.IsLetterOrDigit(c) || c == '_' ? c : '_').ToArray());
            var unique = id;
            for (int i = 2; !accessorNames.Add(unique); i++) unique = id + "_" + i;
            accessors.Add($"    [UnsafeAccessor(UnsafeAccessorKind.{kind}, Name = \"{memberName}\")]\n    static extern {signature.Replace("$", unique)};");
            return unique;
        }

        public string Write(string ns, string className)
        {
            var fields = new List<string>();
            var methods = new List<string>();
            var copies = new List<string>();
            var remaps = new List<string>();

            foreach (var m in type.GetMembers())
            {
                switch (m)
                {
                    case IFieldSymbol f when !f.IsStatic && !f.IsConst:
                        if (!f.IsImplicitlyDeclared && (f.DeclaredAccessibility == Accessibility.Public || HasAttribute(f, LayoutFieldName)))
                            Setter(f, f.Type, fields);
                        Copy(f, copies, remaps);
                        break;
                    case IPropertySymbol p when !p.IsStatic && !p.IsIndexer && p.SetMethod != null
                                                && (p.SetMethod.DeclaredAccessibility == Accessibility.Public || HasAttribute(p, LayoutFieldName)):
                        Setter(p, p.Type, fields);
                        break;
                    // The engine's own steps (Awake, Update …) are the engine's to call, not a button's or a message's.
                    case IMethodSymbol me when me.MethodKind == MethodKind.Ordinary && !me.IsGenericMethod && me.Parameters.Length <= 1
                                               && me.Parameters.All(x => x.RefKind == RefKind.None) && !OverridesEngineStep(me):
                        Method(me, methods);
                        break;
                }
            }

            var sb = new StringBuilder();
            sb.AppendLine("// <auto-generated/> by the script generator, from the declarations of " + type.Name + ".");
            sb.AppendLine("// What the engine may do with this script: create it, set the fields a stage layout names, call the");
            sb.AppendLine("// methods a button or a host message names, and remap or share its node and component fields in a copy.");
            sb.AppendLine("#nullable enable");
            sb.AppendLine("#pragma warning disable CS0612, CS0618, CS8600, CS8601, CS8602, CS8603, CS8604, CS8605, CS8619, CS8625");
            sb.AppendLine();
            sb.AppendLine("using System.Runtime.CompilerServices;");
            sb.AppendLine("using TinyQuest.Platform;");
            sb.AppendLine($"using Script = {Name(type)};");
            sb.AppendLine();
            sb.AppendLine("namespace " + ns + ";");
            sb.AppendLine();
            sb.AppendLine($"internal static class {className}");
            sb.AppendLine("{");
            sb.AppendLine("    public static readonly ScriptTable Table = new(");
            sb.AppendLine("        type: typeof(Script),");
            sb.AppendLine($"        baseType: typeof({Name(type.BaseType!)}),");
            bool creatable = !type.IsAbstract && type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public);
            sb.AppendLine(creatable ? "        create: static () => new Script()," : "        create: null, // a layout cannot create it");
            List("fields", "LayoutSetter", "the fields and properties a stage layout may set (public, or marked [LayoutField])", fields, sb);
            List("methods", "ScriptMethod", "methods with at most one parameter: a button calls the bindable ones, a host message an instance one taking a string or nothing", methods, sb);
            List("copies", "CopiedField", "what a copy does with each field holding nodes or components", copies, sb);
            if (remaps.Count == 0) sb.AppendLine("        remap: null);");
            else
            {
                sb.AppendLine("        remap: static (s, map) =>");
                sb.AppendLine("        {");
                sb.AppendLine("            var script = (Script)s;");
                foreach (var r in remaps) sb.AppendLine("            " + r);
                sb.AppendLine("        });");
            }
            if (accessors.Count > 0)
            {
                sb.AppendLine();
                sb.AppendLine("    // Members the table reaches though the script does not show them to other classes.");
                foreach (var a in accessors) sb.AppendLine(a);
            }
            sb.AppendLine("}");
            return sb.ToString();
        }

        static void List(string param, string itemType, string comment, List<string> items, StringBuilder sb)
        {
            sb.AppendLine("        // " + char.ToUpperInvariant(comment[0]) + comment.Substring(1) + ".");
            if (items.Count == 0) { sb.AppendLine($"        {param}: global::System.Array.Empty<{itemType}>(),"); return; }
            sb.AppendLine($"        {param}: new {itemType}[]");
            sb.AppendLine("        {");
            foreach (var i in items) sb.AppendLine("            " + i + ",");
            sb.AppendLine("        },");
        }

        void Setter(ISymbol member, ITypeSymbol t, List<string> fields)
        {
            if (!CheckType(t, member)) return;
            var tn = Name(t);
            string assign;
            bool direct = member switch
            {
                IFieldSymbol f => !f.IsReadOnly && Reachable(f),
                IPropertySymbol p => p.SetMethod is { IsInitOnly: false } sm && Reachable(sm),
                _ => false,
            };
            var value = Unbox(t, tn, "v");
            if (direct) assign = $"((Script)s).{Escape(member.Name)} = {value}";
            else if (member is IFieldSymbol)
                assign = $"{Accessor("Field", member.Name, $"ref {tn} $(Script script)")}((Script)s) = {value}";
            else
                assign = $"{Accessor("Method", "set_" + member.Name, $"void $(Script script, {tn} value)")}((Script)s, {value})";
            var extra = "";
            if (t is IArrayTypeSymbol { Rank: 1 } at && CheckType(at.ElementType, member))
            {
                var en = Name(at.ElementType);
                extra = $", typeof({en}), static items => {{ var a = {NewArray(at.ElementType, "items.Count")}; for (int i = 0; i < a.Length; i++) a[i] = {Unbox(at.ElementType, en, "items[i]")}; return a; }}";
            }
            else if (t is INamedTypeSymbol { IsGenericType: true } nt && nt.OriginalDefinition.ToDisplayString() == "System.Collections.Generic.List<T>")
            {
                var e = nt.TypeArguments[0];
                var en = Name(e);
                extra = $", typeof({en}), static items => {{ var l = new {tn}(items.Count); foreach (var x in items) l.Add({Unbox(e, en, "x")}); return l; }}";
            }
            fields.Add($"new(\"{member.Name}\", typeof({tn}), static (s, v) => {assign}{extra})");
        }

        void Method(IMethodSymbol m, List<string> methods)
        {
            var p = m.Parameters.Length == 1 ? m.Parameters[0] : null;
            bool bindable = IsBindable(m);
            bool messageable = !m.IsStatic && (p == null || p.Type.SpecialType == SpecialType.System_String);
            var ptype = p == null ? "null" : Reachable(p.Type) ? $"typeof({Name(p.Type)})" : "typeof(object)";
            string invoke = "null";
            // An abstract method is reached through the override, which a derived script's table lists first.
            if ((bindable || messageable) && !m.IsAbstract && (p == null || CheckType(p.Type, m)) && (m.ReturnsVoid || Reachable(m) || CheckType(m.ReturnType, m)))
            {
                var arg = p == null ? "" : Unbox(p.Type, Name(p.Type), "a");
                if (Reachable(m))
                    invoke = m.IsStatic ? $"static (s, a) => Script.{Escape(m.Name)}({arg})" : $"static (s, a) => ((Script)s).{Escape(m.Name)}({arg})";
                else
                {
                    var ret = m.ReturnsVoid ? "void" : Name(m.ReturnType);
                    var ps = p == null ? "" : ", " + Name(p.Type) + " arg";
                    var name = Accessor(m.IsStatic ? "StaticMethod" : "Method", m.Name, $"{ret} $(Script script{ps})");
                    invoke = $"static (s, a) => {name}((Script)s{(p == null ? "" : ", " + arg)})";
                }
            }
            methods.Add($"new(\"{m.Name}\", {ptype}, bindable: {Bool(bindable)}, isStatic: {Bool(m.IsStatic)}, isPrivate: {Bool(m.DeclaredAccessibility == Accessibility.Private)}, {invoke})");
        }

        // new T[n], also where T is itself an array (new string[n][]).
        string NewArray(ITypeSymbol element, string count)
        {
            var suffix = "";
            while (element is IArrayTypeSymbol inner) { suffix += "[" + new string(',', inner.Rank - 1) + "]"; element = inner.ElementType; }
            return $"new {Name(element)}[{count}]{suffix}";
        }

        static string Bool(bool b) => b ? "true" : "false";

        enum Kind { None, Node, NodeArray, NodeList, Component, Holds }

        static Kind Classify(ITypeSymbol t)
        {
            if (Is(t, NodeName)) return Kind.Node;
            if (t is IArrayTypeSymbol { Rank: 1 } a && Is(a.ElementType, NodeName)) return Kind.NodeArray;
            if (t is INamedTypeSymbol { IsGenericType: true } g && g.OriginalDefinition.ToDisplayString() == "System.Collections.Generic.List<T>" && Is(g.TypeArguments[0], NodeName))
                return Kind.NodeList;
            if (IsComponent(t)) return Kind.Component;
            return Holds(t) ? Kind.Holds : Kind.None;
        }

        static bool Holds(ITypeSymbol t) => t switch
        {
            IArrayTypeSymbol a => Is(a.ElementType, NodeName) || IsComponent(a.ElementType) || Holds(a.ElementType),
            INamedTypeSymbol n when n.IsGenericType => n.TypeArguments.Any(x => Is(x, NodeName) || IsComponent(x) || Holds(x)),
            _ => false,
        };

        void Copy(IFieldSymbol f, List<string> copies, List<string> remaps)
        {
            var kind = Classify(f.Type);
            if (kind == Kind.None) return;
            var shown = f.AssociatedSymbol?.Name ?? f.Name;
            var tn = Name(f.Type);
            if (kind == Kind.Holds || !Reachable(f.Type))
            {
                copies.Add($"new(\"{shown}\", typeof({(Reachable(f.Type) ? tn : "object")}), CopyRule.Share)");
                return;
            }
            copies.Add($"new(\"{shown}\", typeof({tn}), CopyRule.Remap)");
            string target;
            if (!f.IsReadOnly && !f.IsImplicitlyDeclared && Reachable(f)) target = "script." + Escape(f.Name);
            else target = Accessor("Field", f.Name, $"ref {tn} $(Script script)") + "(script)";
            var call = kind switch
            {
                Kind.Node => "CopyMap.Node",
                Kind.NodeArray or Kind.NodeList => "CopyMap.Nodes",
                _ => "CopyMap.Component",
            };
            remaps.Add($"{target} = {call}({target}, map);");
        }

        static string Escape(string name) =>
            Microsoft.CodeAnalysis.CSharp.SyntaxFacts.GetKeywordKind(name) != Microsoft.CodeAnalysis.CSharp.SyntaxKind.None ? "@" + name : name;
    }
}
