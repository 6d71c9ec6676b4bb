using System.Globalization;

namespace TinyQuest.Platform;

/// <summary>
/// A filled outline made of closed polygons: SVG path data (absolute M, L, Q, C, Z) with the curves cut into short
/// lines. <see cref="PathRaster"/> turns it into anti-aliased alpha pixels.
/// </summary>
public sealed class VectorPath
{
    // Points of all contours one after another; Starts[i] is where contour i begins.
    readonly List<Vec2> points = new();
    readonly List<int> starts = new();

    public IReadOnlyList<Vec2> Points => points;
    public IReadOnlyList<int> Starts => starts;
    public int ContourCount => starts.Count;

    public Rect Bounds
    {
        get
        {
            if (points.Count == 0) return default;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in points) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Contour i's points, from its start to the next contour's.</summary>
    public (int From, int To) Contour(int i) => (starts[i], i + 1 < starts.Count ? starts[i + 1] : points.Count);

    const int QuadSteps = 8, CubicSteps = 12;

    /// <summary>Reads absolute SVG path data; <paramref name="what"/> names the outline in an error.</summary>
    public static VectorPath ParseSvg(string data, string what = "path")
    {
        var path = new VectorPath();
        int i = 0;
        char cmd = ' ';
        Vec2 current = default, start = default;
        bool open = false;
        while (true)
        {
            SkipSpace(data, ref i);
            if (i >= data.Length) break;
            char c = data[i];
            if (char.IsLetter(c)) { cmd = c; i++; }
            else if (cmd is ' ' or 'Z') throw new FormatException($"{what}: a number at {i} without a command");
            switch (cmd)
            {
                case 'M':
                    current = start = Point(data, ref i, what);
                    path.starts.Add(path.points.Count);
                    path.points.Add(current);
                    open = true;
                    cmd = 'L'; // further pairs after a move are lines
                    break;
                case 'L':
                    Need(open, what, i);
                    current = Point(data, ref i, what);
                    path.points.Add(current);
                    break;
                case 'Q':
                {
                    Need(open, what, i);
                    var c1 = Point(data, ref i, what); var end = Point(data, ref i, what);
                    for (int s = 1; s <= QuadSteps; s++)
                    {
                        float t = s / (float)QuadSteps, u = 1 - t;
                        path.points.Add(new Vec2(u * u * current.X + 2 * u * t * c1.X + t * t * end.X, u * u * current.Y + 2 * u * t * c1.Y + t * t * end.Y));
                    }
                    current = end;
                    break;
                }
                case 'C':
                {
                    Need(open, what, i);
                    var c1 = Point(data, ref i, what); var c2 = Point(data, ref i, what); var end = Point(data, ref i, what);
                    for (int s = 1; s <= CubicSteps; s++)
                    {
                        float t = s / (float)CubicSteps, u = 1 - t;
                        float a = u * u * u, b = 3 * u * u * t, d = 3 * u * t * t, e = t * t * t;
                        path.points.Add(new Vec2(a * current.X + b * c1.X + d * c2.X + e * end.X, a * current.Y + b * c1.Y + d * c2.Y + e * end.Y));
                    }
                    current = end;
                    break;
                }
                case 'Z':
                    current = start;
                    open = false;
                    break;
                default:
                    throw new FormatException($"{what}: command '{cmd}' at {i - 1} is not one of M L Q C Z");
            }
        }
        if (path.points.Count == 0) throw new FormatException($"{what}: no outline");
        return path;
    }

    static void Need(bool open, string what, int at)
    {
        if (!open) throw new FormatException($"{what}: a segment at {at} before any move (M)");
    }

    static void SkipSpace(string s, ref int i)
    {
        while (i < s.Length && (s[i] == ' ' || s[i] == ',' || s[i] == '\n' || s[i] == '\t' || s[i] == '\r')) i++;
    }

    static Vec2 Point(string s, ref int i, string what) => new(Number(s, ref i, what), Number(s, ref i, what));

    static float Number(string s, ref int i, string what)
    {
        SkipSpace(s, ref i);
        int from = i;
        if (i < s.Length && (s[i] == '-' || s[i] == '+')) i++;
        while (i < s.Length && (char.IsAsciiDigit(s[i]) || s[i] == '.')) i++;
        if (i == from || !float.TryParse(s.AsSpan(from, i - from), NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"{what}: a number is missing at {from}");
        return v;
    }
}

/// <summary>
/// Fills outlines into an RGBA pixel buffer as white with coverage in alpha (non-zero winding, four sub-rows a
/// pixel row and exact horizontal coverage), so that a tinted image shows them in any colour.
/// </summary>
public sealed class PathRaster
{
    float[] coverage = new float[256];
    float[] crossX = new float[64];
    int[] crossW = new int[64];

    /// <summary>
    /// Fills <paramref name="path"/>, mapped by x' = x·sx + ox, y' = y·sy + oy into pixels (y down), into the
    /// rectangle (x, y, w, h) of <paramref name="pixels"/>, a buffer <paramref name="stride"/> pixels wide. Pixels
    /// outside the rectangle stay as they are.
    /// </summary>
    public void Fill(VectorPath path, float sx, float sy, float ox, float oy, byte[] pixels, int stride, int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        if (coverage.Length < w + 1) coverage = new float[Math.Max(w + 1, coverage.Length * 2)];
        var pts = path.Points;
        const int Sub = 4;
        for (int row = 0; row < h; row++)
        {
            Array.Clear(coverage, 0, w + 1);
            bool any = false;
            for (int s = 0; s < Sub; s++)
            {
                float scan = y + row + (s + 0.5f) / Sub; // pixel space
                int n = 0;
                for (int c = 0; c < path.ContourCount; c++)
                {
                    var (from, to) = path.Contour(c);
                    for (int k = from; k < to; k++)
                    {
                        var a = pts[k]; var b = pts[k + 1 < to ? k + 1 : from];
                        float ay = a.Y * sy + oy, by = b.Y * sy + oy;
                        if (ay == by) continue;
                        bool down = ay < by;
                        float lo = down ? ay : by, hi = down ? by : ay;
                        if (scan < lo || scan >= hi) continue;
                        float ax = a.X * sx + ox, bx = b.X * sx + ox;
                        float t = (scan - ay) / (by - ay);
                        if (n == crossX.Length) { Array.Resize(ref crossX, n * 2); Array.Resize(ref crossW, n * 2); }
                        crossX[n] = ax + (bx - ax) * t - x;
                        crossW[n] = down ? 1 : -1;
                        n++;
                    }
                }
                if (n < 2) continue;
                Array.Sort(crossX, crossW, 0, n);
                int winding = 0;
                for (int k = 0; k < n - 1; k++)
                {
                    winding += crossW[k];
                    if (winding == 0) continue;
                    Span(crossX[k], crossX[k + 1], w, 1f / Sub);
                    any = true;
                }
            }
            if (!any) continue;
            int rowStart = ((y + row) * stride + x) * 4;
            for (int px = 0; px < w; px++)
            {
                float a = coverage[px];
                if (a <= 0) continue;
                int o = rowStart + px * 4;
                int v = Math.Min(255, (int)(MathF.Min(1, a) * 255 + 0.5f));
                if (v <= pixels[o + 3]) continue;
                pixels[o] = 255; pixels[o + 1] = 255; pixels[o + 2] = 255; pixels[o + 3] = (byte)v;
            }
        }
    }

    // Adds `weight` times the part of each pixel that [x0, x1) covers.
    void Span(float x0, float x1, int w, float weight)
    {
        if (x1 <= 0 || x0 >= w) return;
        x0 = MathF.Max(0, x0); x1 = MathF.Min(w, x1);
        int i0 = (int)x0, i1 = (int)x1;
        if (i0 == i1) { coverage[i0] += (x1 - x0) * weight; return; }
        coverage[i0] += (i0 + 1 - x0) * weight;
        for (int i = i0 + 1; i < i1; i++) coverage[i] += weight;
        if (i1 < w) coverage[i1] += (x1 - i1) * weight;
    }
}
