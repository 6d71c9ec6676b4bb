/*
 * Turns the current scene into indented JSON text, which WriteFile can save to disk. ToJson writes
 * the header values and calls Write for each root; Write recurses through the children and appends
 * their objects to the same flat "nodes" array. Nesting therefore shows only in a node's path and
 * in the order, parents before their children. The "screen" rectangle is in window pixels from the
 * top left, while "pos" and "size" are the node's own values.
 */
using System.Text;
using System.Text.Json;

namespace TinyQuest.Platform;

/// <summary>Writes the scene tree as JSON: stage, window size and every node with its placement, text, colour and sprite.</summary>
public static class TreeDump
{
    // Dump walk: runs no script code, so the tree cannot change under it; what it writes is the tree as it stands.
    public static string ToJson(Engine engine)
    {
        using var ms = new MemoryStream();
        // The writer's block ends before the stream is read: disposing it flushes the buffered
        // JSON, without which ToArray could return cut-off text.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("stage", engine.CurrentStage);
            var view = engine.View;
            w.WriteStartArray("window"); w.WriteNumberValue(view.WindowWidth); w.WriteNumberValue(view.WindowHeight); w.WriteEndArray();
            // The logical screen the stage is laid out in, and how it is shown: scale and top-left offset in window pixels.
            w.WriteStartArray("logical"); w.WriteNumberValue(engine.ScreenWidth); w.WriteNumberValue(engine.ScreenHeight); w.WriteEndArray();
            w.WriteStartArray("view"); w.WriteNumberValue(R(view.Scale)); w.WriteNumberValue(R(view.OffsetX)); w.WriteNumberValue(R(view.OffsetY)); w.WriteEndArray();
            w.WriteStartArray("nodes");
            foreach (var r in engine.Scene.SortedRoots()) Write(w, r, view);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public static void WriteFile(Engine engine, string path)
    {
        // Taking the full path first gives a bare file name a directory too; a root path has none,
        // hence the null check.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, ToJson(engine));
    }

    /// <summary>
    /// Rounds to two decimals: 12.3456 is written as 12.35, and a scale of 0.004 as 0.
    /// </summary>
    static float R(float v) => MathF.Round(v, 2);

    static void Write(Utf8JsonWriter w, Node n, in ScreenView view)
    {
        // A destroyed node drops out with its whole subtree, whereas inactive nodes are still
        // written, marked by "active" and "visible".
        if (n.IsDestroyed) return;
        w.WriteStartObject();
        w.WriteString("path", n.Path);
        w.WriteBoolean("active", n.ActiveSelf);
        w.WriteBoolean("visible", n.ActiveInHierarchy);
        var p = n.LocalPosition; var s = n.Size; var sc = n.LocalScale; var sr = view.EngineToWindowTopLeft(n.ScreenRect);
        w.WriteStartArray("pos"); w.WriteNumberValue(R(p.X)); w.WriteNumberValue(R(p.Y)); w.WriteEndArray();
        w.WriteStartArray("size"); w.WriteNumberValue(R(s.X)); w.WriteNumberValue(R(s.Y)); w.WriteEndArray();
        w.WriteStartArray("scale"); w.WriteNumberValue(R(sc.X)); w.WriteNumberValue(R(sc.Y)); w.WriteEndArray();
        w.WriteNumber("rotation", R(n.LocalRotation));
        w.WriteStartArray("screen");
        w.WriteNumberValue(R(sr.X)); w.WriteNumberValue(R(sr.Y)); w.WriteNumberValue(R(sr.Width)); w.WriteNumberValue(R(sr.Height));
        w.WriteEndArray();
        var label = n.GetComponent<Label>();
        var img = n.GetComponent<Image>();
        if (label != null) w.WriteString("text", label.Text); else w.WriteNull("text");
        // A label's colour wins over an image's on the same node; with neither, null is written.
        var color = label?.Color ?? img?.Color;
        if (color is Color c) w.WriteString("color", c.ToHex()); else w.WriteNull("color");
        if (img?.Sprite != null) w.WriteString("sprite", img.Sprite.Path); else w.WriteNull("sprite");
        bool ray = false;
        // One raycast target among the components is enough, even when the node is inactive.
        foreach (var comp in n.Components) if (comp is Graphic { RaycastTarget: true }) ray = true;
        w.WriteBoolean("raycast", ray);
        w.WriteNumber("sibling", n.SiblingIndex);
        w.WriteEndObject();
        foreach (var k in n.Children) Write(w, k, view);
    }
}
