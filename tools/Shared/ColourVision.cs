namespace TinyQuest.Tools;

/// <summary>
/// How a picture looks to a child with normal colour vision and to one with red-green colour blindness
/// (deuteranopia and protanopia, simulated with the Machado, Oliveira and Fernandes 2009 matrices at full severity,
/// applied in linear RGB), and how far apart two colours look (CIE76 colour distance in CIELAB, D65).
/// </summary>
public static class ColourVision
{
    public enum View { Normal, Deuteranopia, Protanopia }

    public static readonly View[] All = { View.Normal, View.Deuteranopia, View.Protanopia };

    /// <summary>A pixel counts as visibly changed when its colour moves by at least this distance in a view.</summary>
    public const double MinDeltaE = 20;

    private static readonly double[][] Matrices =
    {
        new[] { 1.0, 0, 0, 0, 1, 0, 0, 0, 1 },
        new[] { 0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881 },
        new[] { 0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[] Linear = Enumerable.Range(0, 256).Select(i =>
    {
        double c = i / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }).ToArray();

    private static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;

    /// <summary>CIELAB of an sRGB colour as seen in a view.</summary>
    public static (double L, double A, double B) Lab(byte r8, byte g8, byte b8, View view)
    {
        double r = Linear[r8], g = Linear[g8], b = Linear[b8];
        var m = Matrices[(int)view];
        double R = Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0, 1);
        double G = Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0, 1);
        double B = Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0, 1);
        double x = 0.4124564 * R + 0.3575761 * G + 0.1804375 * B;
        double y = 0.2126729 * R + 0.7151522 * G + 0.0721750 * B;
        double z = 0.0193339 * R + 0.1191920 * G + 0.9503041 * B;
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>Colour distance between two sRGB colours as seen in a view.</summary>
    public static double DeltaE(byte r1, byte g1, byte b1, byte r2, byte g2, byte b2, View view)
    {
        var p = Lab(r1, g1, b1, view);
        var q = Lab(r2, g2, b2, view);
        return Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
    }

    /// <summary>Counts, per view (normal, deuteranopia, protanopia), how far one pixel pair moved: adds one where visible.</summary>
    public static void Count(int[] counts, byte r1, byte g1, byte b1, byte r2, byte g2, byte b2)
    {
        if (r1 == r2 && g1 == g2 && b1 == b2) return;
        foreach (var v in All)
            if (DeltaE(r1, g1, b1, r2, g2, b2, v) >= MinDeltaE) counts[(int)v]++;
    }

    /// <summary>
    /// The fairness rule for one difference: in each of the three views at least <paramref name="minPixels"/>
    /// pixels change visibly, and a colour-blind view keeps at least a third of what normal vision sees.
    /// </summary>
    public static bool Fair(int[] counts, int minPixels) =>
        counts.All(c => c >= minPixels) && counts[1] * 3 >= counts[0] && counts[2] * 3 >= counts[0];
}
