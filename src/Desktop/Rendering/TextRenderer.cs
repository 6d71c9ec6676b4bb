using FontStashSharp;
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
    public readonly List<string> Lines = new();
    public readonly List<float> Widths = new();
    public float LineHeight;
    public float TotalHeight;

    public bool Matches(Label l, float rectWidth, int pixelSize) =>
        Version == l.Version && RectWidth == rectWidth && PixelSize == pixelSize && FontSize == l.FontSize && Wrap == l.Wrap && LineSpacing == l.LineSpacing;
}

/// <summary>
/// Draws labels with the bundled font and a system fallback for characters it lacks. Text is laid out inside the
/// label's rectangle: explicit line breaks, wrapping character by character at the rectangle's width (words of
/// Latin letters kept whole where possible), line spacing, nine alignments and an optional outline.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    // Closing punctuation never starts a line; it hangs at the end of the line before.
    const string NoLineStart = "，。！？、；：）》」』”’…—,.!?;:)]}%";
    static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    readonly FontSystem? fonts;
    readonly Dictionary<int, DynamicSpriteFont> bySize = new();
    readonly DebugLog log;

    public TextRenderer(string? bundledFont, DebugLog log)
    {
        this.log = log;
        var settings = new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048, PremultiplyAlpha = true };
        var system = new FontSystem(settings);
        int added = 0;
        if (bundledFont != null && TryAdd(system, bundledFont)) added++;
        else log.Write($"text: bundled font '{bundledFont ?? "fonts/LXGWWenKai-Subset.ttf"}' not found");
        var fallback = FindFallbackFont();
        if (fallback != null && TryAdd(system, fallback)) { added++; FallbackFont = fallback; }
        if (added == 0)
        {
            log.Write("text: no font found; labels are not drawn");
            system.Dispose();
            return;
        }
        fonts = system;
    }

    /// <summary>The system font used for characters the bundled font lacks, or null.</summary>
    public string? FallbackFont { get; }

    bool TryAdd(FontSystem system, string path)
    {
        try { system.AddFont(File.ReadAllBytes(path)); return true; }
        catch (Exception e) // the font reader throws plain exceptions for files it cannot parse
        {
            log.Write($"text: font '{path}' unusable: {e.Message}");
            return false;
        }
    }

    /// <summary>A CJK font of the system, or a common Latin one; .ttc collections are skipped (the reader takes single fonts).</summary>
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
            foreach (var f in Directory.EnumerateFiles(dir, "*.ttf", opts))
            {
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
        if (name.Contains("WenKai", StringComparison.OrdinalIgnoreCase)) return 3;
        if (name.Equals("DejaVuSans.ttf", StringComparison.OrdinalIgnoreCase)) return 4;
        return int.MaxValue;
    }

    public bool HasFont => fonts != null;

    /// <summary>Glyphs go into the shared atlas pages, next to the sprites, instead of pages of their own.</summary>
    public void ShareAtlas(TextureAtlas atlas)
    {
        if (fonts != null) atlas.Attach(fonts);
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

    /// <summary>Draws one text item; <paramref name="screenHeight"/> flips the engine's y-up pixels to the window's y-down ones.</summary>
    public void Draw(SpriteBatch batch, in DrawItem item, int screenHeight)
    {
        var label = item.Label;
        if (fonts == null || label == null || label.FontSize <= 0 || item.Color.A <= 0.001f) return;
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
        bool outline = label.Outline.A > 0.001f && label.OutlineWidth > 0;
        XnaColor outlineColor = default;
        if (outline)
        {
            float fade = label.Color.A > 0 ? item.Color.A / label.Color.A : 0;
            outlineColor = Premultiply(label.Outline with { A = label.Outline.A * fade });
        }

        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (line.Length == 0) continue;
            float w = layout.Widths[i] * unit;
            float x = column switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) / 2, _ => rect.XMax - w };
            float y = top - i * lineH;
            var p = m.Apply(new Vec2(x, y));
            var pos = new Vector2(p.X, screenHeight - p.Y);
            if (outline)
            {
                float d = label.OutlineWidth;
                foreach (var dir in OutlineDirections)
                {
                    var o = m.ApplyVector(new Vec2(dir.X * d, dir.Y * d));
                    var at = new Vector2(pos.X + o.X, pos.Y - o.Y);
                    font.DrawText(batch, line, at, outlineColor, rotation, Vector2.Zero, scale);
                    Recorder?.Text(font, line, at, outlineColor, rotation, scale);
                }
            }
            font.DrawText(batch, line, pos, color, rotation, Vector2.Zero, scale);
            Recorder?.Text(font, line, pos, color, rotation, scale);
        }
    }

    public static XnaColor Premultiply(Platform.Color c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new XnaColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    /// <summary>Breaks the text into lines in font pixels of <paramref name="size"/>.</summary>
    static void Layout(TextLayout layout, Label label, DynamicSpriteFont font, float rectWidth, int size)
    {
        layout.Version = label.Version;
        layout.RectWidth = rectWidth;
        layout.FontSize = label.FontSize;
        layout.PixelSize = size;
        layout.Wrap = label.Wrap;
        layout.LineSpacing = label.LineSpacing;
        layout.Lines.Clear();
        layout.Widths.Clear();

        float maxWidth = label.Wrap && rectWidth > 0 ? rectWidth * size / label.FontSize : float.PositiveInfinity;
        // Paragraphs at every line feed; a text of one line (most labels) is laid out without making any string.
        var text = label.Text;
        if (text.Contains('\r')) text = text.Replace("\r", "");
        for (int start = 0; ;)
        {
            int end = text.IndexOf('\n', start);
            Wrap(layout, font, end < 0 ? (start == 0 ? text : text[start..]) : text[start..end], maxWidth);
            if (end < 0) break;
            start = end + 1;
        }

        layout.LineHeight = font.LineHeight * label.LineSpacing;
        int n = layout.Lines.Count;
        // The last line takes the font's own height, so a single line centres on its glyphs.
        layout.TotalHeight = n == 0 ? 0 : (n - 1) * layout.LineHeight + font.LineHeight;
    }

    static void Wrap(TextLayout layout, DynamicSpriteFont font, string paragraph, float maxWidth)
    {
        if (paragraph.Length == 0 || float.IsPositiveInfinity(maxWidth) || Width(font, paragraph) <= maxWidth)
        {
            Add(layout, font, paragraph);
            return;
        }
        int start = 0;
        while (start < paragraph.Length)
        {
            int end = start + Step(paragraph, start);
            while (end < paragraph.Length)
            {
                int next = end + Step(paragraph, end);
                if (Width(font, paragraph[start..next]) > maxWidth) break;
                end = next;
            }
            if (end < paragraph.Length)
            {
                // Hang closing punctuation on this line rather than starting the next with it.
                while (end < paragraph.Length && NoLineStart.Contains(paragraph[end])) end++;
                // Keep a Latin word whole when the line has a space to break at.
                if (end < paragraph.Length && IsWordChar(paragraph[end]) && IsWordChar(paragraph[end - 1]))
                {
                    int space = paragraph.LastIndexOf(' ', end - 1, end - start);
                    if (space > start) end = space + 1;
                }
            }
            Add(layout, font, paragraph[start..end].TrimEnd(' '));
            start = end;
            while (start < paragraph.Length && paragraph[start] == ' ') start++;
        }
    }

    static int Step(string s, int i) => char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? 2 : 1;
    static bool IsWordChar(char c) => c < 128 && char.IsLetterOrDigit(c);
    static float Width(DynamicSpriteFont font, string s) => s.Length == 0 ? 0 : font.MeasureString(s).X;

    static void Add(TextLayout layout, DynamicSpriteFont font, string line)
    {
        layout.Lines.Add(line);
        layout.Widths.Add(Width(font, line));
    }

    public void Dispose() => fonts?.Dispose();
}
