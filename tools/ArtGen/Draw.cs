/*
 * Supplies the colours, paints, paths and random numbers that the sprite painters are built from.
 * The paint and path factories hand over a new native object that the caller disposes, while
 * RoundedPolygon and RoundRect draw at once with a paint the caller keeps. Coordinates have y
 * pointing down, so an angle of -90 degrees is straight up.
 */
using SkiaSharp;

namespace TinyQuest.ArtGen;

/// <summary>Small drawing helpers shared by the sprite painters.</summary>
internal static class Draw
{
    public static SKColor Hex(string hex, byte alpha = 255)
    {
        // The alpha argument replaces whatever alpha the string carries; a malformed string makes
        // Parse throw.
        var c = SKColor.Parse(hex);
        return c.WithAlpha(alpha);
    }

    /// <summary>Mixes a colour towards white (amount &gt; 0) or black (amount &lt; 0).</summary>
    public static SKColor Shade(SKColor c, float amount)
    {
        float t = Math.Abs(amount);
        byte target = amount > 0 ? (byte)255 : (byte)0;
        // Moves a channel the share t of the way to the target: 91 with amount 0.5 gives 91 + 164
        // * 0.5 = 173, and 200 with -0.25 gives 150. Keep amount within -1 to 1, or the result
        // leaves the byte range.
        byte Mix(byte v) => (byte)Math.Round(v + (target - v) * t);
        return new SKColor(Mix(c.Red), Mix(c.Green), Mix(c.Blue), c.Alpha);
    }

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint Stroke(SKColor c, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = c,
        StrokeWidth = width,
        StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Vertical(float top, float bottom, SKColor a, SKColor b) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom),
            new[] { a, b }, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// With null stops the colours are spread evenly from centre to radius; beyond the radius the
    /// last colour continues.
    /// </summary>
    public static SKPaint Radial(SKPoint centre, float radius, SKColor[] colours, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(centre, radius, colours, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Blurred(SKColor c, float sigma) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Color = c,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    public static void RoundRect(SKCanvas c, SKRect r, float radius, SKPaint p) => c.DrawRoundRect(r, radius, radius, p);

    /// <summary>A polygon with its corners rounded by <paramref name="corner"/>.</summary>
    public static void RoundedPolygon(SKCanvas c, IReadOnlyList<SKPoint> pts, float corner, SKPaint p)
    {
        using var path = Polygon(pts);
        using var effect = SKPathEffect.CreateCorner(corner);
        // The paint belongs to the caller, who may draw with it again, and the effect is disposed
        // on return, so the old effect must be put back.
        var old = p.PathEffect;
        p.PathEffect = effect;
        c.DrawPath(path, p);
        p.PathEffect = old;
    }

    /// <summary>
    /// Needs at least one point, since pts[0] is read unconditionally. Close draws the last edge
    /// back to it.
    /// </summary>
    public static SKPath Polygon(IReadOnlyList<SKPoint> pts)
    {
        var path = new SKPath();
        path.MoveTo(pts[0]);
        for (int i = 1; i < pts.Count; i++) path.LineTo(pts[i]);
        path.Close();
        return path;
    }

    /// <summary>Points of a five-pointed star, first point straight up.</summary>
    public static SKPoint[] StarPoints(SKPoint centre, float outer, float inner, int points = 5, float rotationDeg = -90)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Even indexes are tips and odd ones notches. Five points give ten corners 36 degrees
            // apart: a tip at -90, a notch at -54, a tip at -18.
            float r = i % 2 == 0 ? outer : inner;
            double a = (rotationDeg + i * 180.0 / points) * Math.PI / 180.0;
            pts[i] = new SKPoint(centre.X + (float)(r * Math.Cos(a)), centre.Y + (float)(r * Math.Sin(a)));
        }
        return pts;
    }

    /// <summary>A plump heart inside the given box (y down).</summary>
    public static SKPath Heart(SKRect box)
    {
        // Maps fractions of the box to pixels, so the heart stretches with it: x = 0.5 in a box
        // from 5 to 75 is 40.
        SKPoint P(float x, float y) => new(box.Left + x * box.Width, box.Top + y * box.Height);
        var p = new SKPath();
        p.MoveTo(P(0.5f, 0.93f));
        p.CubicTo(P(0.34f, 0.80f), P(0.02f, 0.60f), P(0.02f, 0.33f));
        p.CubicTo(P(0.02f, 0.14f), P(0.15f, 0.04f), P(0.29f, 0.04f));
        p.CubicTo(P(0.39f, 0.04f), P(0.46f, 0.10f), P(0.5f, 0.20f));
        p.CubicTo(P(0.54f, 0.10f), P(0.61f, 0.04f), P(0.71f, 0.04f));
        p.CubicTo(P(0.85f, 0.04f), P(0.98f, 0.14f), P(0.98f, 0.33f));
        p.CubicTo(P(0.98f, 0.60f), P(0.66f, 0.80f), P(0.5f, 0.93f));
        p.Close();
        return p;
    }

    /// <summary>Small deterministic random source (xorshift), independent of the runtime's Random.</summary>
    public sealed class Rng(uint seed)
    {
        /// <summary>
        /// Xorshift can't leave the state 0, so a zero seed is swapped for a fixed non-zero one.
        /// </summary>
        private uint _s = seed == 0 ? 0x9E3779B9u : seed;

        public uint Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return _s;
        }

        /// <summary>
        /// Advances the state by one step. Rounding to float can make the fraction exactly 1, so
        /// max itself can come out.
        /// </summary>
        public float Float(float min, float max) => min + (max - min) * (Next() / (float)uint.MaxValue);
    }
}
