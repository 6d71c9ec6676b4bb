/*
 * Wraps an SKCanvas with the drawing steps that pictures are built from, plus a shared palette and
 * colour mixing. Filled shapes end up in Shape, which fills a path and then strokes its ink
 * outline; open lines get their paint from StrokePaint. Eyes, mouths and faces are composed from
 * these. Calls paint at once over what is already there, so callers must work from back to front.
 * Diff and CheekColour are the mutable state, and must be set before the calls that read them.
 */
using SkiaSharp;

namespace OddGen;

// Cartoon drawing primitives: flat fills with a soft dark outline, all in a 160 x 160 box.
sealed class Art(SKCanvas canvas)
{
    public static readonly SKColor Ink = Hex("#4A3630");
    public static readonly SKColor White = Hex("#FFFFFF");
    public static readonly SKColor Black = Hex("#2B2220");
    public static readonly SKColor Cheek = Hex("#FF7A93");
    public static readonly SKColor LeafGreen = Hex("#5DBB4C");
    public static readonly SKColor StemBrown = Hex("#8B5A3C");
    public const float Line = 3.5f;

    public SKCanvas Canvas { get; } = canvas;

    // The detail that the picture of the pair leaves out or changes; null for the original picture.
    public string? Diff { get; set; }

    /// <summary>
    /// The match is exact and case-sensitive. A name that no drawing tests leaves the picture
    /// unchanged without any error, so the names used for Diff must be spelled as in the drawing
    /// code.
    /// </summary>
    public bool Is(string feature) => Diff == feature;

    // Cheek colour for the face being drawn; a deeper pink keeps cheeks visible on pink bodies.
    public SKColor CheekColour { get; set; } = Cheek;

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Moves each channel from a towards b by t, expected between 0 and 1, and cuts off the
    /// fraction. Darkening White by 0.3 gives red 255 + (43 - 255) * 0.3 = 191.4, stored as 191.
    /// Alpha is not mixed: the result is opaque.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t));

    public static SKColor Lighter(SKColor c, float t = 0.45f) => Mix(c, White, t);
    public static SKColor Darker(SKColor c, float t = 0.3f) => Mix(c, Black, t);

    /// <summary>
    /// Turns unreadable path data into an exception that shows the text, instead of passing a null
    /// path on. The caller owns the returned path and must dispose it.
    /// </summary>
    public static SKPath Svg(string data) => SKPath.ParseSvgPathData(data) ?? throw new ArgumentException("bad path: " + data);

    /// <summary>
    /// The outline is centred on the path, so half its width falls outside the shape and half
    /// covers the fill. Zero has to skip the stroke, because Skia draws a zero-width stroke as a
    /// hairline. The path stays the caller's to dispose, which lets it be reused for clipping.
    /// </summary>
    public void Shape(SKPath path, SKColor fill, float stroke = Line)
    {
        using var f = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = fill };
        Canvas.DrawPath(path, f);
        if (stroke > 0)
        {
            using var s = StrokePaint(Ink, stroke);
            Canvas.DrawPath(path, s);
        }
    }

    public void Shape(string svg, SKColor fill, float stroke = Line)
    {
        using var p = Svg(svg);
        Shape(p, fill, stroke);
    }

    public void Circle(float x, float y, float r, SKColor fill, float stroke = Line)
    {
        using var p = new SKPath();
        p.AddCircle(x, y, r);
        Shape(p, fill, stroke);
    }

    public void Oval(float cx, float cy, float rx, float ry, SKColor fill, float stroke = Line, float deg = 0)
    {
        using var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        // The rotation is about the oval's own centre, so cx and cy hold whatever the angle;
        // positive degrees turn clockwise because y points down.
        if (deg != 0) p.Transform(SKMatrix.CreateRotationDegrees(deg, cx, cy));
        Shape(p, fill, stroke);
    }

    public void RRect(float x, float y, float w, float h, float r, SKColor fill, float stroke = Line, float deg = 0)
    {
        using var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        if (deg != 0) p.Transform(SKMatrix.CreateRotationDegrees(deg, x + w / 2, y + h / 2));
        Shape(p, fill, stroke);
    }

    /// <summary>
    /// The points are a flat list of x, y pairs, so it needs an even count of at least two; an odd
    /// or empty list runs past the array. The stroke has no default because a left-out width would
    /// be taken from the first coordinate.
    /// </summary>
    public void Poly(SKColor fill, float stroke, params float[] xy)
    {
        using var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        Shape(p, fill, stroke);
    }

    public void Stroke(string svg, SKColor color, float width)
    {
        using var p = Svg(svg);
        using var s = StrokePaint(color, width);
        Canvas.DrawPath(p, s);
    }

    public void Segment(float x1, float y1, float x2, float y2, SKColor color, float width)
    {
        using var s = StrokePaint(color, width);
        Canvas.DrawLine(x1, y1, x2, y2, s);
    }

    // A line drawn as a coloured core inside an ink edge, like a stem or a string.
    public void Rod(float x1, float y1, float x2, float y2, SKColor color, float width)
    {
        // The ink line must come first, as the wider one: a width of 5 gives 5 + 7 - 1 = 11, which
        // leaves 3 of ink on either side of the core.
        Segment(x1, y1, x2, y2, Ink, width + Line * 2 - 1);
        Segment(x1, y1, x2, y2, color, width);
    }

    public void CurveRod(string svg, SKColor color, float width)
    {
        Stroke(svg, Ink, width + Line * 2 - 1);
        Stroke(svg, color, width);
    }

    public void Dot(float x, float y, float r, SKColor color) => Circle(x, y, r, color, 0);

    // A pointed leaf from its base, length along the angle (degrees, 0 = right, clockwise).
    public void Leaf(float x, float y, float len, float width, float deg, SKColor color)
    {
        // The leaf is built at the origin along the x axis. Its curves bulge half as far as their
        // control points, so the blade is about width across in total, not twice that.
        using var p = Svg($"M0,0 Q{len * 0.45f},{-width} {len},0 Q{len * 0.55f},{width} 0,0 Z");
        // The rotation is applied first and the move second, so the leaf turns about its base. The
        // other order would swing the base away from (x, y). The vein below reuses the same matrix
        // to stay aligned.
        var m = SKMatrix.CreateRotationDegrees(deg).PostConcat(SKMatrix.CreateTranslation(x, y));
        p.Transform(m);
        Shape(p, color);
        using var vein = new SKPath();
        vein.MoveTo(len * 0.12f, 0);
        vein.LineTo(len * 0.75f, 0);
        vein.Transform(m);
        using var s = StrokePaint(Darker(color, 0.25f), 2f);
        Canvas.DrawPath(vein, s);
    }

    public void Star(float cx, float cy, float r, SKColor fill, float stroke = Line, float inner = 0.48f, float deg = 0)
    {
        using var p = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Ten corners at 36 degree steps alternate between r and r * inner; taking off 90 puts
            // the first outer point at the top when deg is 0.
            double a = (deg - 90 + i * 36) * Math.PI / 180;
            float rr = i % 2 == 0 ? r : r * inner;
            float x = cx + (float)(Math.Cos(a) * rr), y = cy + (float)(Math.Sin(a) * rr);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        Shape(p, fill, stroke);
    }

    public void Heart(float cx, float cy, float s, SKColor fill, float stroke = Line)
    {
        // Two mirrored curves run from the bottom tip at cy + 0.9s up to the notch at cy - 0.45s
        // and back.
        Shape($"M{cx},{cy + s * 0.9f} C{cx - s * 1.3f},{cy} {cx - s * 0.9f},{cy - s * 1.1f} {cx},{cy - s * 0.45f} " +
              $"C{cx + s * 0.9f},{cy - s * 1.1f} {cx + s * 1.3f},{cy} {cx},{cy + s * 0.9f} Z", fill, stroke);
    }

    // A shiny round eye: dark dot with a white glint.
    public void Eye(float x, float y, float r = 6)
    {
        Dot(x, y, r, Black);
        Dot(x + r * 0.35f, y - r * 0.35f, r * 0.38f, White);
    }

    // A happy closed eye, drawn as an upward arch.
    public void ClosedEye(float x, float y, float r = 6)
    {
        // The arch peaks halfway between its ends and its control point: for r = 6 the ends are
        // 1.8 below y, the control point 7.8 above, and the peak 3 above.
        Stroke($"M{x - r * 1.2f},{y + r * 0.3f} Q{x},{y - r * 1.3f} {x + r * 1.2f},{y + r * 0.3f}", Black, 3.2f);
    }

    public void BigEye(float x, float y, float r, float pupil)
    {
        Circle(x, y, r, White);
        Eye(x, y + r * 0.1f, pupil);
    }

    public void Smile(float x, float y, float w)
    {
        Stroke($"M{x - w / 2},{y} Q{x},{y + w * 0.55f} {x + w / 2},{y}", Black, 3.2f);
    }

    public void OpenMouth(float x, float y, float w)
    {
        Shape($"M{x - w / 2},{y - 1} Q{x},{y + w * 0.95f} {x + w / 2},{y - 1} Z", Hex("#C0392B"), 2.5f);
        Oval(x, y + w * 0.32f, w * 0.22f, w * 0.12f, Hex("#FF8FA3"), 0);
    }

    // Two eyes, a mouth and pink cheeks; the face details of a pair are "eyeClosed", "cheeks" and "mouthOpen".
    public void Face(float cx, float cy, float s = 1f)
    {
        // The offsets and sizes of the features scale with s, but the line widths of the mouth and
        // closed eye do not. At s = 1 the eyes sit 14 from cx and the cheeks 22.
        float dx = 14 * s, r = 5.5f * s;
        Eye(cx - dx, cy, r);
        if (Is("eyeClosed")) ClosedEye(cx + dx, cy, r); else Eye(cx + dx, cy, r);
        if (!Is("cheeks"))
        {
            Oval(cx - dx - 8 * s, cy + 10 * s, 6.5f * s, 4.2f * s, CheekColour, 0);
            Oval(cx + dx + 8 * s, cy + 10 * s, 6.5f * s, 4.2f * s, CheekColour, 0);
        }
        if (Is("mouthOpen")) OpenMouth(cx, cy + 9 * s, 15 * s); else Smile(cx, cy + 9 * s, 14 * s);
    }

    /// <summary>
    /// These names must match the strings tested in Face.
    /// </summary>
    public static readonly string[] FaceFeatures = ["eyeClosed", "cheeks", "mouthOpen"];

    SKPaint StrokePaint(SKColor c, float w) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };
}
