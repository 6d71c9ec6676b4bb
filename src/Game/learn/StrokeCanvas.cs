using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// The pictures in memory behind a 田字格 of strokes, each as large as the character's box: the grey outline of every
/// stroke, the red ink drawn so far, the outline of one stroke as a hint, and the child's own pen line. Each stroke's
/// coverage is kept with, for every pixel, how far along the stroke's median the pen is when it passes there, so that
/// ink is revealed as a brush moving from the stroke's start to its end, clipped to its outline. Nothing here
/// allocates once a character is loaded.
/// </summary>
public sealed class StrokeCanvas
{
    /// <summary>Pixels a side of the character's box, the size the card shows it at.</summary>
    public const int Box = 240;
    /// <summary>Box pixels per unit of the stroke data's 1024 box.</summary>
    public const float Scale = Box / CharStrokes.Unit;
    /// <summary>Half the width of the pen line, in box pixels.</summary>
    public const float PenRadius = 7;
    // The soft front of the brush, in box pixels along the median.
    const float BrushSoftness = 6;

    readonly PathRaster raster = new();
    readonly byte[] scratch = new byte[Box * Box * 4];
    byte[] coverage = new byte[Box * Box * 2];
    float[] along = new float[Box * Box * 2];
    StrokeArea[] areas = new StrokeArea[32];
    int hintStroke = -1;

    public Texture Outlines { get; }
    public Texture Ink { get; }
    public Texture Hint { get; }
    public Texture Pen { get; }
    public CharStrokes? Strokes { get; private set; }
    public int Count { get; private set; }

    /// <summary>Where a stroke lies in the box, where its pixels start in the shared arrays, and its median's length in box pixels.</summary>
    record struct StrokeArea(int X, int Y, int W, int H, int Offset, float Length);

    public StrokeCanvas(string name)
    {
        Outlines = Texture.FromPixels(Box, Box, name + "/outlines");
        Ink = Texture.FromPixels(Box, Box, name + "/ink");
        Hint = Texture.FromPixels(Box, Box, name + "/hint");
        Pen = Texture.FromPixels(Box, Box, name + "/pen");
    }

    /// <summary>A point of the stroke data's box (y up from the baseline) in box pixels (y down from the top).</summary>
    public static Vec2 ToBox(Vec2 p) => new(p.X * Scale, (CharStrokes.Baseline - p.Y) * Scale);

    /// <summary>A point in box pixels (y down) in the stroke data's box (y up from the baseline).</summary>
    public static Vec2 FromBox(Vec2 p) => new(p.X / Scale, CharStrokes.Baseline - p.Y / Scale);

    /// <summary>Fills the outlines of <paramref name="strokes"/> and clears the ink, the hint and the pen.</summary>
    public void Load(CharStrokes strokes)
    {
        // The last character's hint goes first, while its areas are still known.
        ShowHint(-1);
        Strokes = strokes;
        Count = strokes.Count;
        if (areas.Length < Count) areas = new StrokeArea[Math.Max(Count, areas.Length * 2)];
        Array.Clear(Outlines.Pixels!);
        int offset = 0;
        for (int i = 0; i < Count; i++)
        {
            var s = strokes.Strokes[i];
            var b = s.Path.Bounds;
            int left = Math.Max(0, (int)MathF.Floor(b.X * Scale) - 1), right = Math.Min(Box, (int)MathF.Ceiling(b.XMax * Scale) + 1);
            int top = Math.Max(0, (int)MathF.Floor((CharStrokes.Baseline - b.YMax) * Scale) - 1);
            int bottom = Math.Min(Box, (int)MathF.Ceiling((CharStrokes.Baseline - b.Y) * Scale) + 1);
            int w = Math.Max(0, right - left), h = Math.Max(0, bottom - top);
            if (coverage.Length < offset + w * h)
            {
                int size = Math.Max(offset + w * h, coverage.Length * 2);
                Array.Resize(ref coverage, size);
                Array.Resize(ref along, size);
            }
            ClearRect(scratch, left, top, w, h);
            raster.Fill(s.Path, Scale, -Scale, 0, CharStrokes.Baseline * Scale, scratch, Box, left, top, w, h);
            float length = MedianLength(s.Median);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    byte a = scratch[((top + y) * Box + left + x) * 4 + 3];
                    int k = offset + y * w + x;
                    coverage[k] = a;
                    along[k] = a == 0 ? 0 : Along(s.Median, new Vec2(left + x + 0.5f, top + y + 0.5f));
                }
            Stamp(Outlines.Pixels!, left, top, w, h, offset, float.MaxValue);
            areas[i] = new StrokeArea(left, top, w, h, offset, length);
            offset += w * h;
        }
        Outlines.MarkChanged();
        ClearInk();
        ClearPen();
    }

    public void ClearInk()
    {
        Array.Clear(Ink.Pixels!);
        Ink.MarkChanged();
    }

    /// <summary>Reveals stroke <paramref name="i"/> in ink up to <paramref name="fraction"/> of its median (ink only grows).</summary>
    public void Reveal(int i, float fraction)
    {
        var a = areas[i];
        float upTo = fraction >= 1 ? float.MaxValue : fraction * (a.Length + 2 * BrushSoftness) - BrushSoftness;
        Stamp(Ink.Pixels!, a.X, a.Y, a.W, a.H, a.Offset, upTo);
        Ink.MarkChanged(a.Y + a.H);
    }

    /// <summary>Shows stroke <paramref name="i"/>'s outline alone in the hint picture (none for −1).</summary>
    public void ShowHint(int i)
    {
        // The picture starts empty and only ever holds the one stroke shown.
        if (hintStroke == i) return;
        var px = Hint.Pixels!;
        if (hintStroke >= 0) { var old = areas[hintStroke]; ClearRect(px, old.X, old.Y, old.W, old.H); }
        hintStroke = i;
        if (i >= 0) { var a = areas[i]; Stamp(px, a.X, a.Y, a.W, a.H, a.Offset, float.MaxValue); }
        Hint.MarkChanged();
    }

    public void ClearPen()
    {
        Array.Clear(Pen.Pixels!);
        Pen.MarkChanged();
    }

    /// <summary>Draws the pen line from <paramref name="from"/> to <paramref name="to"/> (box pixels, y down) as a round brush.</summary>
    public void PenLine(Vec2 from, Vec2 to)
    {
        var px = Pen.Pixels!;
        float r = PenRadius;
        int x0 = Math.Max(0, (int)(MathF.Min(from.X, to.X) - r - 1)), x1 = Math.Min(Box - 1, (int)(MathF.Max(from.X, to.X) + r + 1));
        int y0 = Math.Max(0, (int)(MathF.Min(from.Y, to.Y) - r - 1)), y1 = Math.Min(Box - 1, (int)(MathF.Max(from.Y, to.Y) + r + 1));
        var d = to - from;
        float len2 = d.X * d.X + d.Y * d.Y;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vec2(x + 0.5f, y + 0.5f) - from;
                float t = len2 > 0 ? Math.Clamp((p.X * d.X + p.Y * d.Y) / len2, 0, 1) : 0;
                float dx = p.X - d.X * t, dy = p.Y - d.Y * t;
                float cover = Math.Clamp(r + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                if (cover <= 0) continue;
                int o = (y * Box + x) * 4;
                byte v = (byte)(cover * 255);
                if (v <= px[o + 3]) continue;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = v;
            }
        Pen.MarkChanged(y1 + 1);
    }

    // Copies a stroke's coverage into a picture where the pen has passed (along ≤ upTo), the brush's front soft.
    void Stamp(byte[] px, int x0, int y0, int w, int h, int offset, float upTo)
    {
        for (int y = 0; y < h; y++)
        {
            int row = ((y0 + y) * Box + x0) * 4, k = offset + y * w;
            for (int x = 0; x < w; x++, k++, row += 4)
            {
                byte c = coverage[k];
                if (c == 0) continue;
                float ahead = upTo - along[k];
                if (ahead <= 0) continue;
                byte v = ahead >= BrushSoftness ? c : (byte)(c * ahead / BrushSoftness);
                if (v <= px[row + 3]) continue;
                px[row] = px[row + 1] = px[row + 2] = 255;
                px[row + 3] = v;
            }
        }
    }

    static void ClearRect(byte[] px, int x, int y, int w, int h)
    {
        for (int r = 0; r < h; r++) Array.Clear(px, ((y + r) * Box + x) * 4, w * 4);
    }

    static float MedianLength(Vec2[] median)
    {
        float sum = 0;
        for (int i = 1; i < median.Length; i++) sum += (ToBox(median[i]) - ToBox(median[i - 1])).Length;
        return sum;
    }

    // How far along the median (box pixels from its start) the point of it nearest to p lies.
    static float Along(Vec2[] median, Vec2 p)
    {
        float best = float.MaxValue, at = 0, walked = 0;
        for (int i = 1; i < median.Length; i++)
        {
            var a = ToBox(median[i - 1]);
            var ab = ToBox(median[i]) - a;
            float len2 = ab.X * ab.X + ab.Y * ab.Y, len = MathF.Sqrt(len2);
            var ap = p - a;
            float t = len2 > 0 ? Math.Clamp((ap.X * ab.X + ap.Y * ab.Y) / len2, 0, 1) : 0;
            float dx = ap.X - ab.X * t, dy = ap.Y - ab.Y * t, dist = dx * dx + dy * dy;
            if (dist < best) { best = dist; at = walked + t * len; }
            walked += len;
        }
        return at;
    }
}
