namespace TinyQuest.Content.Tests.Vision;

/// <summary>
/// What a picture looks like to normal eyes and to red-green colour-blind eyes: deuteranopia and protanopia after
/// Machado, Oliveira and Fernandes (2009) at full severity, applied to linear RGB; colour distance is CIE76 in
/// CIELAB (D65 white).
/// </summary>
internal static class ColourView
{
    public const int Normal = 0, Deuteranopia = 1, Protanopia = 2;

    public static readonly string[] Names = { "normal vision", "deuteranopia", "protanopia" };

    /// <summary>A change counts where a pixel's colour moves by at least this far: clearly seen, not a shade.</summary>
    public const double VisibleDeltaE = 20;

    private static readonly double[][] Simulation =
    {
        new[] { 1.0, 0, 0, 0, 1, 0, 0, 0, 1 },
        new[] { 0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881 },
        new[] { 0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[] ToLinear = Enumerable.Range(0, 256)
        .Select(i => i / 255.0 <= 0.04045 ? i / 255.0 / 12.92 : Math.Pow((i / 255.0 + 0.055) / 1.055, 2.4)).ToArray();

    public static (double L, double A, double B) Lab(int r8, int g8, int b8, int view)
    {
        double r = ToLinear[r8], g = ToLinear[g8], b = ToLinear[b8];
        var m = Simulation[view];
        double R = Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0, 1);
        double G = Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0, 1);
        double B = Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0, 1);
        double x = (0.4124564 * R + 0.3575761 * G + 0.1804375 * B) / 0.95047;
        double y = 0.2126729 * R + 0.7151522 * G + 0.0721750 * B;
        double z = (0.0193339 * R + 0.1191920 * G + 0.9503041 * B) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    public static double DeltaE((int R, int G, int B) p, (int R, int G, int B) q, int view)
    {
        var a = Lab(p.R, p.G, p.B, view);
        var b = Lab(q.R, q.G, q.B, view);
        return Math.Sqrt((a.L - b.L) * (a.L - b.L) + (a.A - b.A) * (a.A - b.A) + (a.B - b.B) * (a.B - b.B));
    }

    /// <summary>Adds one to the count of every view in which the pixel visibly changed.</summary>
    public static void Count(int[] counts, (int R, int G, int B) p, (int R, int G, int B) q)
    {
        if (p == q) return;
        for (int v = 0; v < 3; v++)
            if (DeltaE(p, q, v) >= VisibleDeltaE) counts[v]++;
    }

    /// <summary>
    /// Why a change is unfair, or null when it is fair: each view must show at least <paramref name="minPixels"/>
    /// visibly changed pixels, and a colour-blind view must keep at least a third of what normal eyes see.
    /// </summary>
    public static string? Unfair(int[] counts, int minPixels)
    {
        for (int v = 0; v < 3; v++)
            if (counts[v] < minPixels) return $"{counts[v]} visibly changed pixels in {Names[v]}, fewer than {minPixels}";
        for (int v = 1; v < 3; v++)
            if (counts[v] * 3 < counts[Normal]) return $"{Names[v]} keeps {counts[v]} of {counts[Normal]} visibly changed pixels";
        return null;
    }
}
