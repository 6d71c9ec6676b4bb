using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TinyQuest.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace TinyQuest.Desktop.Rendering;

/// <summary>A label's text broken into lines, in font pixels of one font size; kept in <see cref="Label.LayoutCache"/>.</summary>
public sealed class TextLayout
{
    public int Version;
    public float RectWidth;
    public float FontSize;
    public int PixelSize;
    public bool Wrap;
    public float LineSpacing;
    /// <summary>The text that was laid out (the label's text without carriage returns); lines are ranges of it.</summary>
    public string Text = "";
    public readonly ValueList<TextLine> Lines = new();
    public float LineHeight;
    public float TotalHeight;

    public bool Matches(Label l, float rectWidth, int pixelSize) =>
        Version == l.Version && RectWidth == rectWidth && PixelSize == pixelSize && FontSize == l.FontSize && Wrap == l.Wrap && LineSpacing == l.LineSpacing;
}

/// <summary>One line of a laid-out text: a range of <see cref="TextLayout.Text"/> and its width in font pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Draws labels with the bundled font and a system fallback for characters it lacks. Text is laid out inside the
/// label's rectangle: explicit line breaks, wrapping character by character at the rectangle's width (words of
/// Latin letters kept whole where possible), line spacing, nine alignments and an optional outline.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    // Closing punctuation never starts a line; it hangs at the end of the line before.
    const string NoLineStart = "，。！？、；：）》」』”’…—,.!?;:)]}%";
    // Outline copies around the glyphs: eight directions for a thin outline, sixteen once it is wide enough on screen
    // for gaps to show between eight copies.
    static readonly Vector2[] OutlineDirections8 = Ring(8);
    static readonly Vector2[] OutlineDirections16 = Ring(16);

    static Vector2[] Ring(int n)
    {
        var r = new Vector2[n];
        for (int i = 0; i < n; i++) r[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return r;
    }

    readonly FontSystem system;
    readonly Task<int> loading;
    FontSystem? fonts;
    bool loaded;
    TextureAtlas? atlas;
    readonly Dictionary<int, DynamicSpriteFont> bySize = new();
    readonly DebugLog log;

    /// <summary>
    /// Finds the fonts and starts reading the bundled one on a worker thread, so that the window and the first stage
    /// get ready meanwhile; the first text drawn waits for it. The system fallback font (often 15–20 MiB) is read only
    /// once a text needs a character the bundled font lacks (or at once, when there is no bundled font).
    /// </summary>
    public TextRenderer(string? bundledFont, DebugLog log)
    {
        this.log = log;
        var settings = new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048, PremultiplyAlpha = true, FontLoader = loader };
        system = new FontSystem(settings);
        if (bundledFont == null) log.Write("text: bundled font 'fonts/LXGWWenKai-Subset.ttf' not found");
        fallbackSearch = new(() => Task.Run(() =>
        {
            var found = FindFallbackFont();
            if (found != null) log.Write($"text: fallback font {found}");
            return found;
        }));
        loading = Task.Run(() => Load(bundledFont));
    }

    // The search through the system's font folders (a while on a machine with many fonts), started once there is a
    // window to draw in (see ShareAtlas) or when the fallback is needed, beside the reading of the bundled font, which
    // is all the first texts wait for.
    readonly Lazy<Task<string?>> fallbackSearch;

    long fontBytes;
    /// <summary>Bytes of the font files mapped so far (resident only where the reader has read them).</summary>
    public long FontBytes => Interlocked.Read(ref fontBytes);

    /// <summary>The system font found for characters the bundled font lacks, or null (waits for the search).</summary>
    public string? FallbackFont => fallbackSearch.Value.GetAwaiter().GetResult();

    int Load(string? bundledFont)
    {
        if (bundledFont != null)
        {
            if (TryAdd(bundledFont, out var font))
            {
                // Its character map only, read from the mapped file: a second reader of the font would hold a copy of it.
                try { bundled = FontCmap.Read(font!.Bytes); }
                catch (Exception e) { log.Write($"text: bundled font '{bundledFont}' unusable: {e.Message}"); } // as TryAdd
                return 1;
            }
            log.Write($"text: bundled font '{bundledFont}' not found");
        }
        fallbackTried = true;
        return FallbackFont is string fallback && TryAdd(fallback, out _) ? 1 : 0;
    }

    // The characters the bundled font has; null when there is no bundled font.
    HashSet<int>? bundled;
    bool fallbackTried;

    /// <summary>Adds the fallback font the first time a text has a character the bundled font lacks.</summary>
    void CoverFallback(string text)
    {
        if (fallbackTried || bundled == null) return;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c < 0x20 || char.IsWhiteSpace(c)) continue;
            int code = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) code = char.ConvertToUtf32(c, text[++i]);
            if (bundled.Contains(code)) continue;
            fallbackTried = true;
            if (FallbackFont != null && TryAdd(FallbackFont, out _)) log.Write($"text: fallback font {FallbackFont} read for U+{code:X4}");
            return;
        }
    }

    bool TryAdd(string path, out MappedFont? font)
    {
        font = null;
        try
        {
            // The font system hands whatever AddFont is given to its loader, which here takes it as the path to map.
            system.AddFont(Encoding.UTF8.GetBytes(path));
            font = loader.Opened!;
            lock (mapped) mapped.Add(font);
            Interlocked.Add(ref fontBytes, font.Length);
            return true;
        }
        catch (Exception e) // the font reader throws plain exceptions for files it cannot parse
        {
            log.Write($"text: font '{path}' unusable: {e.Message}");
            font?.Dispose();
            font = null;
            return false;
        }
    }

    readonly MappedFont.Loader loader = new();
    // The font files in use, mapped into memory until the renderer is disposed.
    readonly List<MappedFont> mapped = new();

    /// <summary>Waits for the fonts once; false when none could be read (labels are then not drawn).</summary>
    bool Ready()
    {
        if (loaded) return fonts != null;
        loaded = true;
        if (loading.GetAwaiter().GetResult() == 0)
        {
            log.Write("text: no font found; labels are not drawn");
            system.Dispose();
            return false;
        }
        fonts = system;
        atlas?.Attach(system);
        return true;
    }

    /// <summary>A CJK font of the system (a single font or a .ttc collection), or a common Latin one.</summary>
    public static string? FindFallbackFont()
    {
        var dirs = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts", "/System/Library/Fonts", "/Library/Fonts" };
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0) { dirs.Add(Path.Combine(home, ".local/share/fonts")); dirs.Add(Path.Combine(home, ".fonts")); }
        var win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (win.Length > 0) dirs.Add(win);
        string? best = null;
        int bestRank = int.MaxValue;
        var opts = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
        foreach (var dir in dirs.Distinct())
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir, "*.tt?", opts))
            {
                if (!f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)) continue;
                int r = Rank(Path.GetFileName(f));
                if (r < bestRank || (r == bestRank && string.CompareOrdinal(f, best) < 0)) { best = f; bestRank = r; }
            }
        }
        return bestRank == int.MaxValue ? null : best;
    }

    static int Rank(string name)
    {
        if (name.Contains("WenKai", StringComparison.OrdinalIgnoreCase) && name.Contains("Regular", StringComparison.OrdinalIgnoreCase)) return 0;
        if (name.StartsWith("DroidSansFallback", StringComparison.OrdinalIgnoreCase)) return 1;
        if (name.Contains("CJK", StringComparison.OrdinalIgnoreCase) || name.Contains("NotoSansSC", StringComparison.OrdinalIgnoreCase)) return 2;
        if (name.Equals("simhei.ttf", StringComparison.OrdinalIgnoreCase) || name.Equals("simkai.ttf", StringComparison.OrdinalIgnoreCase)) return 2;
        // The Chinese fonts of macOS and Windows, collections all.
        if (name.StartsWith("PingFang", StringComparison.OrdinalIgnoreCase) || name.StartsWith("Hiragino Sans GB", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("STHeiti", StringComparison.OrdinalIgnoreCase) || name.Equals("msyh.ttc", StringComparison.OrdinalIgnoreCase)
            || name.Equals("simsun.ttc", StringComparison.OrdinalIgnoreCase) || name.StartsWith("Songti", StringComparison.OrdinalIgnoreCase)) return 2;
        if (name.Contains("WenKai", StringComparison.OrdinalIgnoreCase)) return 3;
        if (name.Equals("DejaVuSans.ttf", StringComparison.OrdinalIgnoreCase)) return 4;
        return int.MaxValue;
    }

    public bool HasFont => Ready();

    /// <summary>Glyphs go into the shared atlas pages, next to the sprites, instead of pages of their own.</summary>
    public void ShareAtlas(TextureAtlas atlas)
    {
        _ = fallbackSearch.Value;
        this.atlas = atlas;
        // The font system starts over with the new page; the fonts of each size made before hold glyphs of the old ones.
        atlas.Repacked += bySize.Clear;
        if (loaded && fonts != null) atlas.Attach(fonts);
    }
    /// <summary>When set, every run of text drawn is also reported here.</summary>
    public IDrawRecorder? Recorder { get; set; }

    /// <summary>Sizes in font pixels snap to a few steps so that scale tweens reuse glyphs instead of rasterising every size.</summary>
    static int Bucket(float pixels)
    {
        if (pixels <= 40) return Math.Max(4, (int)MathF.Round(pixels));
        return Math.Min(160, (int)MathF.Round(pixels / 4) * 4);
    }

    DynamicSpriteFont Font(int size)
    {
        if (!bySize.TryGetValue(size, out var f)) bySize[size] = f = fonts!.GetFont(size);
        return f;
    }

    /// <summary>The lines a label's text breaks into at <paramref name="pixelSize"/> in a rectangle <paramref name="rectWidth"/> units wide, as drawn; null without a font.</summary>
    public TextLayout? LayOut(Label label, float rectWidth, int pixelSize)
    {
        if (!Ready()) return null;
        var layout = new TextLayout();
        Layout(layout, label, Font(pixelSize), rectWidth, pixelSize);
        return layout;
    }

    /// <summary>Draws one text item; <paramref name="screenHeight"/> flips the engine's y-up pixels to the window's y-down ones.</summary>
    public void Draw(SpriteBatch batch, in DrawItem item, int screenHeight)
    {
        var label = item.Label;
        if (label == null || label.FontSize <= 0 || item.Color.A <= 0.001f || !Ready()) return;
        var m = item.Matrix;
        float det = m.Determinant;
        float worldScale = MathF.Sqrt(MathF.Abs(det));
        float pixels = label.FontSize * worldScale;
        if (pixels < 1f) return;
        int size = Bucket(pixels);
        var font = Font(size);
        var rect = item.Local;
        var layout = label.LayoutCache as TextLayout;
        if (layout == null || !layout.Matches(label, rect.Width, size))
        {
            layout ??= new TextLayout();
            Layout(layout, label, font, rect.Width, size);
            label.LayoutCache = layout;
        }

        // Rectangle units per font pixel, and the screen scale of one font pixel along each axis.
        float unit = label.FontSize / size;
        float ax = MathF.Sqrt(m.A * m.A + m.B * m.B);
        if (ax < 1e-6f) return;
        float rotation = MathF.Atan2(-m.B, m.A);
        var scale = new Vector2(ax * unit, det / ax * unit);

        float lineH = layout.LineHeight * unit;
        float totalH = layout.TotalHeight * unit;
        float top = label.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => rect.YMax,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => rect.Y + totalH,
            _ => rect.Y + (rect.Height + totalH) / 2,
        };
        int column = (int)label.Alignment % 3;

        var color = Premultiply(item.Color);
        // The outline and the shadow fade with the text as drawn: a label faded by a tween of its own colour or by its
        // group (a "-5" that rises and fades must not leave its outline behind).
        float fade = Math.Clamp(item.Color.A, 0, 1);
        bool outline = label.Outline.A > 0.001f && label.OutlineWidth > 0;
        XnaColor outlineColor = outline ? Premultiply(label.Outline with { A = label.Outline.A * fade }) : default;
        bool shadow = label.Shadow.A > 0.001f && (label.ShadowOffset.X != 0 || label.ShadowOffset.Y != 0);
        XnaColor shadowColor = shadow ? Premultiply(label.Shadow with { A = label.Shadow.A * fade }) : default;
        var ring = outline && label.OutlineWidth * worldScale > 2f ? OutlineDirections16 : OutlineDirections8;

        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (line.Length == 0) continue;
            // The line as a range of the laid-out text: drawing it makes no string.
            var run = new StringSegment(layout.Text, line.Start, line.Length);
            float w = line.Width * unit;
            float x = column switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) / 2, _ => rect.XMax - w };
            float y = top - i * lineH;
            if (shadow)
            {
                // The shadow has the outlined shape: a copy of the outline (or of the text) moved by the offset.
                var sx = x + label.ShadowOffset.X;
                var sy = y + label.ShadowOffset.Y;
                if (outline) DrawRing(batch, font, layout, line, run, m, sx, sy, label.OutlineWidth, ring, shadowColor, rotation, scale, screenHeight);
                else DrawRun(batch, font, layout, line, run, m, sx, sy, shadowColor, rotation, scale, screenHeight);
            }
            if (outline) DrawRing(batch, font, layout, line, run, m, x, y, label.OutlineWidth, ring, outlineColor, rotation, scale, screenHeight);
            DrawRun(batch, font, layout, line, run, m, x, y, color, rotation, scale, screenHeight);
        }
    }

    void DrawRing(SpriteBatch batch, DynamicSpriteFont font, TextLayout layout, TextLine line, StringSegment run, in Affine m,
        float x, float y, float width, Vector2[] ring, XnaColor color, float rotation, Vector2 scale, int screenHeight)
    {
        foreach (var dir in ring)
            DrawRun(batch, font, layout, line, run, m, x + dir.X * width, y + dir.Y * width, color, rotation, scale, screenHeight);
    }

    /// <summary>Draws one line with its top left corner at (x, y) in rectangle units.</summary>
    void DrawRun(SpriteBatch batch, DynamicSpriteFont font, TextLayout layout, TextLine line, StringSegment run, in Affine m,
        float x, float y, XnaColor color, float rotation, Vector2 scale, int screenHeight)
    {
        var p = m.Apply(new Vec2(x, y));
        var pos = new Vector2(p.X, screenHeight - p.Y);
        font.DrawText(batch, run, pos, color, rotation, Vector2.Zero, scale);
        Recorder?.Text(font, layout.Text.Substring(line.Start, line.Length), pos, color, rotation, scale);
    }

    public static XnaColor Premultiply(Platform.Color c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new XnaColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    /// <summary>
    /// Breaks the text into lines in font pixels of <paramref name="size"/>. Lines are ranges of the text and widths are
    /// measured through one reused buffer, so laying out again (a label whose text changes) makes no garbage.
    /// </summary>
    void Layout(TextLayout layout, Label label, DynamicSpriteFont font, float rectWidth, int size)
    {
        layout.Version = label.Version;
        layout.RectWidth = rectWidth;
        layout.FontSize = label.FontSize;
        layout.PixelSize = size;
        layout.Wrap = label.Wrap;
        layout.LineSpacing = label.LineSpacing;
        layout.Lines.Clear();

        float maxWidth = label.Wrap && rectWidth > 0 ? rectWidth * size / label.FontSize : float.PositiveInfinity;
        var text = label.Text;
        if (text.Contains('\r')) text = text.Replace("\r", "");
        layout.Text = text;
        CoverFallback(text);
        // Paragraphs at every line feed.
        for (int start = 0; ;)
        {
            int end = text.IndexOf('\n', start);
            Wrap(layout, font, text, start, end < 0 ? text.Length : end, maxWidth);
            if (end < 0) break;
            start = end + 1;
        }

        layout.LineHeight = font.LineHeight * label.LineSpacing;
        int n = layout.Lines.Count;
        // The last line takes the font's own height, so a single line centres on its glyphs.
        layout.TotalHeight = n == 0 ? 0 : (n - 1) * layout.LineHeight + font.LineHeight;
    }

    /// <summary>Lays out the paragraph <c>text[from..to]</c>.</summary>
    void Wrap(TextLayout layout, DynamicSpriteFont font, string text, int from, int to, float maxWidth)
    {
        if (from == to || float.IsPositiveInfinity(maxWidth) || Width(font, text, from, to) <= maxWidth)
        {
            Add(layout, font, text, from, to);
            return;
        }
        int start = from;
        while (start < to)
        {
            int end = start + Step(text, start, to);
            while (end < to)
            {
                int next = end + Step(text, end, to);
                if (Width(font, text, start, next) > maxWidth) break;
                end = next;
            }
            if (end < to)
            {
                // Hang closing punctuation on this line rather than starting the next with it.
                while (end < to && NoLineStart.Contains(text[end])) end++;
                // Keep a Latin word (or an option, a file name) whole when the line has a space to break at.
                if (end < to && IsWordChar(text[end]) && IsWordChar(text[end - 1]))
                {
                    int space = text.LastIndexOf(' ', end - 1, end - start);
                    if (space > start) end = space + 1;
                }
            }
            int last = end;
            while (last > start && text[last - 1] == ' ') last--;
            Add(layout, font, text, start, last);
            start = end;
            while (start < to && text[start] == ' ') start++;
        }
    }

    static int Step(string s, int i, int to) => char.IsHighSurrogate(s[i]) && i + 1 < to ? 2 : 1;
    // A run of printable ASCII is one word: a command-line option (--data-dir), a file name (log.txt), a version (1.0.0).
    static bool IsWordChar(char c) => c > ' ' && c < 127;

    readonly StringBuilder measuring = new();

    float Width(DynamicSpriteFont font, string s, int from, int to)
    {
        if (to <= from) return 0;
        measuring.Clear().Append(s, from, to - from);
        return font.MeasureString(measuring).X;
    }

    void Add(TextLayout layout, DynamicSpriteFont font, string text, int from, int to) =>
        layout.Lines.Add(new TextLine(from, to - from, Width(font, text, from, to)));

    public void Dispose()
    {
        try { loading.Wait(); } catch (AggregateException) { }
        system.Dispose();
        lock (mapped) { foreach (var f in mapped) f.Dispose(); mapped.Clear(); }
    }
}
