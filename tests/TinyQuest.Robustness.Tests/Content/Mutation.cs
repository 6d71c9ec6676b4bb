using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace TinyQuest.Robustness.Tests.Content;

public enum TextEditKind { Delete, Insert, Replace, DuplicateLine, DeleteLine, SwapLines, Truncate }

/// <summary>One edit of a text at a relative place (0..1): what a careless hand or a broken save does to a content file.</summary>
public readonly record struct TextEdit(TextEditKind Kind, double At, int Length, int Token)
{
    public override string ToString() => $"{Kind}@{At:0.000}x{Length}:{Mutation.Show(Mutation.Tokens[Token])}";
}

public enum JsonEditKind { Replace, Remove, Empty, Duplicate, Rename }

/// <summary>One edit of a JSON document's tree: the value at a relative place (0..1) in document order.</summary>
public readonly record struct JsonEdit(JsonEditKind Kind, double At, int Value)
{
    public override string ToString() => $"{Kind}@{At:0.000}:{Mutation.JsonValues[Value]}";
}

/// <summary>A content file spoiled by some text edits, some JSON tree edits, and maybe stray bytes that are not UTF-8.</summary>
public sealed record Mutant(TextEdit[] Text, JsonEdit[] Json, bool BadBytes)
{
    public override string ToString() =>
        $"text [{string.Join(", ", Text)}] json [{string.Join(", ", Json)}]{(BadBytes ? " + bytes that are not UTF-8" : "")}";

    /// <summary>
    /// The spoiled text, as a reader gets it from the file: JSON edits apply only when the original is JSON, and a
    /// character cut in half comes back from the file as the replacement character.
    /// </summary>
    public string Apply(string original)
    {
        var s = Json.Length > 0 ? Mutation.ApplyJson(original, Json) : original;
        s = Mutation.ApplyText(s, Text);
        return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));
    }

    public byte[] ApplyBytes(string original)
    {
        var bytes = Encoding.UTF8.GetBytes(Apply(original));
        if (!BadBytes) return bytes;
        // A cut in the middle of a character and a lone continuation byte; in an empty file the two would make a
        // whole character (E5 80 80), so a line break keeps them apart there.
        if (bytes.Length == 0) return new byte[] { 0xE5, 0x80, (byte)'\n', 0x80 };
        int at = bytes.Length / 3;
        return bytes[..at].Concat(new byte[] { 0xE5, 0x80 }).Concat(bytes[at..]).Concat(new byte[] { 0x80 }).ToArray();
    }
}

/// <summary>Generators of spoiled content, shrinking to the fewest and smallest edits.</summary>
public static class Mutation
{
    /// <summary>Pieces that mean something to one of the readers, and some that mean nothing at all.</summary>
    public static readonly string[] Tokens =
    {
        "n", "b", "\n", "\r\n", ",", "草", "已", "\U0001F600", "\uD800", "\uFEFF", "\0", " ", "\t", "nn", "bn", "nb", ",,",
        "-1", "0", "99999999999", "{", "}", "[", "]", "\"", ":", "null", "true", "1e999", "-", ".", "\\", "/", "#",
        new string('字', 300), new string('n', 40), new string(',', 50),
    };

    public static readonly string[] JsonValues =
    {
        "null", "0", "-1", "-7", "3000000000", "1.5", "1e39", "\"\"", "\"x\"", "\"#zzzzzz\"", "[]", "{}", "true", "[null]", "[{}]",
        "{\"name\":\"\"}", "\"" + new string('字', 200) + "\"",
    };

    public static readonly Gen<TextEdit> TextEditGen =
        Gen.Select(Gen.Enum<TextEditKind>(), Gen.Double.Unit, Gen.Int[1, 40], Gen.Int[0, Tokens.Length - 1])
           .Select(t => new TextEdit(t.Item1, t.Item2, t.Item3, t.Item4));

    public static readonly Gen<JsonEdit> JsonEditGen =
        Gen.Select(Gen.Enum<JsonEditKind>(), Gen.Double.Unit, Gen.Int[0, JsonValues.Length - 1])
           .Select(t => new JsonEdit(t.Item1, t.Item2, t.Item3));

    /// <summary>Edits of a plain text file: one to six text edits, sometimes stray bytes.</summary>
    public static readonly Gen<Mutant> PlainText =
        Gen.Select(TextEditGen.Array[1, 6], Gen.Int[0, 9]).Select(t => new Mutant(t.Item1, Array.Empty<JsonEdit>(), t.Item2 == 0));

    /// <summary>Edits of a JSON file: mostly tree edits that keep it JSON (deeper readers get to see them), else text edits too.</summary>
    public static readonly Gen<Mutant> JsonText =
        Gen.Select(JsonEditGen.Array[1, 4], TextEditGen.Array[0, 3], Gen.Int[0, 2])
           .Select(t => new Mutant(t.Item3 == 0 ? t.Item2 : Array.Empty<TextEdit>(), t.Item1, false));

    public static string Show(string s) => s.Length > 12 ? $"{JsonSerializer.Serialize(s[..3])}…({s.Length})" : JsonSerializer.Serialize(s);

    public static string ApplyText(string text, IEnumerable<TextEdit> edits)
    {
        foreach (var e in edits) text = ApplyText(text, e);
        return text;
    }

    static string ApplyText(string text, TextEdit e)
    {
        int at = Math.Clamp((int)(e.At * text.Length), 0, text.Length);
        var token = Tokens[e.Token];
        switch (e.Kind)
        {
            case TextEditKind.Delete: return text.Remove(at, Math.Min(e.Length, text.Length - at));
            case TextEditKind.Insert: return text.Insert(at, token);
            case TextEditKind.Replace: return text.Remove(at, Math.Min(token.Length, text.Length - at)).Insert(at, token);
            case TextEditKind.Truncate: return text[..at];
        }
        var lines = text.Split('\n').ToList();
        int i = Math.Clamp((int)(e.At * lines.Count), 0, lines.Count - 1);
        switch (e.Kind)
        {
            case TextEditKind.DuplicateLine: lines.Insert(i, lines[i]); break;
            case TextEditKind.DeleteLine: lines.RemoveAt(i); break;
            case TextEditKind.SwapLines:
                int j = Math.Min(lines.Count - 1, i + 1 + e.Length % 5);
                (lines[i], lines[j]) = (lines[j], lines[i]);
                break;
        }
        return string.Join('\n', lines);
    }

    /// <summary>Applies tree edits; a text that is not JSON (any more) is left as it is.</summary>
    public static string ApplyJson(string json, IEnumerable<JsonEdit> edits)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return json; }
        foreach (var e in edits) root = ApplyJson(root, e);
        return root?.ToJsonString() ?? "null";
    }

    /// <summary>A place in the tree: the value, and where it sits (no parent for the root).</summary>
    readonly record struct Slot(JsonNode? Value, JsonNode? Parent, string? Key, int Index);

    static JsonNode? ApplyJson(JsonNode? root, JsonEdit e)
    {
        var all = new List<Slot>();
        Walk(new Slot(root, null, null, -1), all);
        var (target, parent, key, index) = all[Math.Clamp((int)(e.At * all.Count), 0, all.Count - 1)];
        JsonNode? Value() => JsonNode.Parse(JsonValues[e.Value]);
        switch (e.Kind)
        {
            case JsonEditKind.Replace when parent == null: return Value();
            case JsonEditKind.Replace when parent is JsonObject o: o[key!] = Value(); break;
            case JsonEditKind.Replace when parent is JsonArray a: a[index] = Value(); break;
            case JsonEditKind.Remove when parent is JsonObject o: o.Remove(key!); break;
            case JsonEditKind.Remove when parent is JsonArray a: a.RemoveAt(index); break;
            case JsonEditKind.Empty when target is JsonArray a: a.Clear(); break;
            case JsonEditKind.Empty when target is JsonObject o: o.Clear(); break;
            case JsonEditKind.Duplicate when parent is JsonArray a: a.Insert(index, target?.DeepClone()); break;
            case JsonEditKind.Rename when parent is JsonObject o:
                o.Remove(key!);
                o[key + "_"] = target;
                break;
        }
        return root;
    }

    static void Walk(Slot slot, List<Slot> into)
    {
        into.Add(slot);
        if (slot.Value is JsonObject o) foreach (var (k, v) in o.ToList()) Walk(new Slot(v, o, k, -1), into);
        else if (slot.Value is JsonArray a) { var items = a.ToList(); for (int i = 0; i < items.Count; i++) Walk(new Slot(items[i], a, null, i), into); }
    }
}
