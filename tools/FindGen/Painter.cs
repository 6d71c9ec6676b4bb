/*
 * Wraps a Skia canvas with the simple shapes that object drawings are built from. Circle, Ellipse,
 * Rect and Poly make a temporary path and pass it to Fill, which paints the area and then strokes
 * a darker edge over it. The static path helpers instead return a path that the caller combines,
 * draws and disposes. Coordinates are in the canvas's current local space, so Lw has to be set
 * again whenever the scale changes.
 */
using SkiaSharp;

namespace FindGen;

/// <summary>Drawing helpers for the cartoon style: flat fills with a darker outline of the same hue.</summary>
public sealed class Painter
{
    /// <summary>
    /// Borrowed: the painter does not dispose it, so whoever created the canvas must keep it alive
    /// while drawing and dispose it afterwards.
    /// </summary>
    public SKCanvas Canvas { get; }

    /// <summary>Outline width in the current local units (set per object so outlines look the same everywhere).</summary>
    public float Lw { get; set; } = 3.5f;

    public Painter(SKCanvas canvas) => Canvas = canvas;

    private static SKPaint FillPaint(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    /// <summary>
    /// Round caps reach half the width past each end of a line, and round joins keep sharp corners
    /// from growing spikes.
    /// </summary>
    private SKPaint StrokePaint(SKColor c, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        Color = c,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// The stroke is centred on the path, so it comes second to cover the edge of the fill, and
    /// half of Lw lies outside the shape: a circle of radius 10 with Lw 3.5 reaches 11.75. The path
    /// stays the caller's to dispose.
    /// </summary>
    public void Fill(SKPath path, SKColor c, bool outline = true)
    {
        using (var f = FillPaint(c)) Canvas.DrawPath(path, f);
        if (outline)
        {
            using var s = StrokePaint(Palette.Darken(c), Lw);
            Canvas.DrawPath(path, s);
        }
    }

    /// <summary>Only the outline of a path, in the darker shade of <paramref name="c"/>.</summary>
    public void Outline(SKPath path, SKColor c)
    {
        using var s = StrokePaint(Palette.Darken(c), Lw);
        Canvas.DrawPath(path, s);
    }

    /// <summary>
    /// Unlike Fill, takes the edge colour exactly as given instead of darkening the fill colour.
    /// </summary>
    public void FillOutlined(SKPath path, SKColor c, SKColor outlineColour)
    {
        using (var f = FillPaint(c)) Canvas.DrawPath(path, f);
        using var s = StrokePaint(outlineColour, Lw);
        Canvas.DrawPath(path, s);
    }

    public void Circle(float x, float y, float r, SKColor c, bool outline = true)
    {
        using var p = new SKPath();
        p.AddCircle(x, y, r);
        Fill(p, c, outline);
    }

    public void Ellipse(float cx, float cy, float rx, float ry, SKColor c, bool outline = true, float rotation = 0)
    {
        using var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        // Degrees about the ellipse's own centre, so turning it does not move it.
        if (rotation != 0) p.Transform(SKMatrix.CreateRotationDegrees(rotation, cx, cy));
        Fill(p, c, outline);
    }

    public void Rect(float l, float t, float r, float b, SKColor c, float radius = 0, bool outline = true)
    {
        using var p = new SKPath();
        if (radius > 0) p.AddRoundRect(new SKRect(l, t, r, b), radius, radius);
        else p.AddRect(new SKRect(l, t, r, b));
        Fill(p, c, outline);
    }

    public void Poly(SKColor c, bool outline, params float[] xy)
    {
        using var p = PolyPath(xy);
        Fill(p, c, outline);
    }

    /// <summary>
    /// Takes x and y alternately and closes the shape itself, so the first point need not be
    /// repeated. Needs at least one pair and an even count; a missing last y throws an index error.
    /// </summary>
    public static SKPath PolyPath(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    public void Line(float x1, float y1, float x2, float y2, SKColor c, float width)
    {
        using var s = StrokePaint(c, width);
        Canvas.DrawLine(x1, y1, x2, y2, s);
    }

    public void Stroke(SKPath path, SKColor c, float width)
    {
        using var s = StrokePaint(c, width);
        Canvas.DrawPath(path, s);
    }

    /// <summary>A line drawn as a thick outlined stroke (legs, stems, poles).</summary>
    public void Bar(float x1, float y1, float x2, float y2, SKColor c, float width)
    {
        // The wide dark line goes first and the coloured one on top leaves Lw showing on each
        // side: width 10 with Lw 3.5 gives 17 under 10. The round caps carry that edge around both
        // ends.
        Line(x1, y1, x2, y2, Palette.Darken(c), width + Lw * 2);
        Line(x1, y1, x2, y2, c, width);
    }

    /// <summary>A downward smile from (x - w/2, y) to (x + w/2, y).</summary>
    public void Smile(float x, float y, float w, SKColor c, float width = 0)
    {
        using var p = new SKPath();
        p.MoveTo(x - w / 2, y);
        // A quadratic curve gets only halfway to its control point, so a smile of width 20 has its
        // control point 11 below the ends but dips just 5.5.
        p.QuadTo(x, y + w * 0.55f, x + w / 2, y);
        Stroke(p, c, width > 0 ? width : Lw * 1.1f);
    }

    /// <summary>A friendly eye: white, dark pupil, small shine.</summary>
    public void Eye(float x, float y, float r, float lookX = 0.15f)
    {
        Circle(x, y, r, Palette.White, outline: true);
        // lookX is a share of the radius, positive towards the local right, which a flipped object
        // mirrors. The pupil stays inside the white up to about 0.4 either way.
        Circle(x + r * lookX, y + r * 0.05f, r * 0.58f, Palette.Black, outline: false);
        Circle(x + r * lookX + r * 0.22f, y - r * 0.2f, r * 0.2f, Palette.White, outline: false);
    }

    /// <summary>A simple dark dot eye with a shine.</summary>
    public void DotEye(float x, float y, float r)
    {
        Circle(x, y, r, Palette.Black, outline: false);
        Circle(x + r * 0.35f, y - r * 0.35f, r * 0.35f, Palette.White, outline: false);
    }

    public void Dot(float x, float y, float r, SKColor c) => Circle(x, y, r, c, outline: false);

    /// <summary>
    /// Takes ownership of the parts and disposes them all, so callers must not use them again.
    /// Needs at least one part; the result starts as a copy of the first, which lets the original
    /// be disposed too.
    /// </summary>
    public static SKPath Union(params SKPath[] parts)
    {
        var acc = new SKPath(parts[0]);
        for (int i = 1; i < parts.Length; i++)
        {
            // Op returns null when it cannot combine the paths. The shape so far is then kept
            // without that part, and the reference check stops it from being disposed while still
            // in use.
            var next = acc.Op(parts[i], SKPathOp.Union) ?? acc;
            if (!ReferenceEquals(next, acc)) acc.Dispose();
            acc = next;
        }
        foreach (var p in parts) p.Dispose();
        return acc;
    }

    public static SKPath CirclePath(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath OvalPath(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RectPath(float l, float t, float r, float b, float radius = 0)
    {
        var p = new SKPath();
        if (radius > 0) p.AddRoundRect(new SKRect(l, t, r, b), radius, radius);
        else p.AddRect(new SKRect(l, t, r, b));
        return p;
    }

    /// <summary>Five-pointed star centred at (cx, cy).</summary>
    public static SKPath StarPath(float cx, float cy, float outer, float inner, int points = 5)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Starts at -90 degrees, which is straight up with y downwards, and goes clockwise in
            // steps of 180 / points, 36 degrees for five. Even steps land on the outer radius and
            // odd ones on the inner.
            double a = -Math.PI / 2 + i * Math.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            float x = cx + (float)(Math.Cos(a) * r), y = cy + (float)(Math.Sin(a) * r);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }
}
