namespace TinyQuest.Platform;

/// <summary>
/// The rest rule: a frame is drawn only when it would not look like the last frame drawn. It looks the same when the
/// engine says nothing stirred in it (<see cref="Engine.Stirred"/>: no particles running, no input, no sound ending,
/// no delayed task coming due, no stage loaded) and its draw list holds the same items as the last one drawn: the same
/// pictures (and, for pictures drawn in memory, the same revision), places, colours, texts and text styles, and clips.
/// So a still screen draws nothing, a countdown label that changes once a second draws once a second, and a tween or a
/// looping animation draws every frame it moves something.
/// </summary>
/// <remarks>What the draw list cannot see (a window uncovered or resized, a picture still arriving) is the window's to add.</remarks>
public sealed class RestRule
{
    /// <summary>What an item's draw depends on beyond the item itself: the text's version and style, the picture's revision.</summary>
    /// <remarks>Compared field by field: a record struct's equality goes through a framework generic over these types.</remarks>
    struct Look
    {
        int version, revision;
        float fontSize, lineSpacing, outlineWidth;
        TextAlign alignment;
        bool wrap;
        Color outline, shadow;
        Vec2 shadowOffset;

        public static Look Of(in DrawItem item)
        {
            var k = new Look { revision = item.Texture is { Pixels: not null } t ? t.Revision : 0 };
            if (item.Label is Label l)
            {
                k.version = l.Version; k.fontSize = l.FontSize; k.lineSpacing = l.LineSpacing; k.outlineWidth = l.OutlineWidth;
                k.alignment = l.Alignment; k.wrap = l.Wrap; k.outline = l.Outline; k.shadow = l.Shadow; k.shadowOffset = l.ShadowOffset;
            }
            return k;
        }

        public readonly bool SameAs(in Look o) =>
            version == o.version && revision == o.revision && fontSize == o.fontSize && lineSpacing == o.lineSpacing
            && outlineWidth == o.outlineWidth && alignment == o.alignment && wrap == o.wrap && outline == o.outline
            && shadow == o.shadow && shadowOffset == o.shadowOffset;
    }

    DrawItem[] items = new DrawItem[256];
    Look[] looks = new Look[256];
    // Items of the last frame drawn (-1: none to compare with), and how many of the arrays hold references.
    int count = -1, held;

    /// <summary>Frames drawn and frames left undrawn since the rule was made.</summary>
    public long Drawn { get; private set; }
    public long Rested { get; private set; }

    /// <summary>
    /// Whether the frame just run, whose draw list this is, must be drawn; the list is remembered when it must.
    /// </summary>
    public bool MustDraw(Engine engine, DrawList list)
    {
        if (!engine.Stirred && Same(list))
        {
            Rested++;
            return false;
        }
        Remember(list);
        Drawn++;
        return true;
    }

    /// <summary>The next frame is drawn whatever it holds: the window lost what it showed (resized, uncovered).</summary>
    public void Forget() => count = -1;

    bool Same(DrawList list)
    {
        if (list.Count != count) return false;
        for (int i = 0; i < count; i++)
        {
            ref readonly var a = ref list[i];
            ref readonly var b = ref items[i];
            if (a.Kind != b.Kind || !ReferenceEquals(a.Texture, b.Texture) || !ReferenceEquals(a.Label, b.Label)
                || a.Matrix != b.Matrix || a.Local != b.Local || a.Color != b.Color || a.Source != b.Source || a.Clip != b.Clip)
                return false;
            if ((a.Label != null || a.Texture is { Pixels: not null }) && !Look.Of(a).SameAs(looks[i])) return false;
        }
        return true;
    }

    void Remember(DrawList list)
    {
        int n = list.Count;
        if (items.Length < n)
        {
            int size = Math.Max(n, items.Length * 2);
            items = new DrawItem[size];
            looks = new Look[size];
        }
        // Items no longer in the list let go of their pictures and labels.
        if (held > n) Array.Clear(items, n, held - n);
        for (int i = 0; i < n; i++)
        {
            items[i] = list[i];
            looks[i] = Look.Of(items[i]);
        }
        count = held = n;
    }
}
