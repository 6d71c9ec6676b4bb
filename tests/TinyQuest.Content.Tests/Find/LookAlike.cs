using SkiaSharp;
using TinyQuest.Content.Tests.Vision;

namespace TinyQuest.Content.Tests.Find;

/// <summary>
/// How alike two pictures look at a glance: each is reduced to a grid of 20 x 20 cells (the mean colour of each
/// cell, whatever the picture's size), and the distance is the mean CIE76 colour distance of the cells. Small things
/// moved or recoloured barely change it; another backdrop, another sky or another arrangement of the big things does.
/// </summary>
internal static class LookAlike
{
    public const int Cells = 20;

    /// <summary>
    /// Two levels are at least this far apart. A picture and its own twin, ten differences apart, stay below it: a
    /// level closer than that to another would look like the same picture with a few things changed.
    /// </summary>
    public const double Floor = 9.5;

    public static (double L, double A, double B)[] Thumbnail(SKBitmap bitmap)
    {
        using var copy = bitmap.Copy(SKColorType.Rgba8888);
        var px = copy.GetPixelSpan();
        int w = bitmap.Width, h = bitmap.Height, stride = copy.RowBytes;
        var cells = new (double, double, double)[Cells * Cells];
        for (int cy = 0; cy < Cells; cy++)
            for (int cx = 0; cx < Cells; cx++)
            {
                int x0 = cx * w / Cells, x1 = (cx + 1) * w / Cells, y0 = cy * h / Cells, y1 = (cy + 1) * h / Cells;
                long r = 0, g = 0, b = 0, n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        int o = y * stride + x * 4;
                        r += px[o]; g += px[o + 1]; b += px[o + 2]; n++;
                    }
                cells[cy * Cells + cx] = ColourView.Lab((int)(r / n), (int)(g / n), (int)(b / n), ColourView.Normal);
            }
        return cells;
    }

    public static double Distance((double L, double A, double B)[] a, (double L, double A, double B)[] b)
    {
        double sum = 0;
        for (int i = 0; i < a.Length; i++)
        {
            double dl = a[i].L - b[i].L, da = a[i].A - b[i].A, db = a[i].B - b[i].B;
            sum += Math.Sqrt(dl * dl + da * da + db * db);
        }
        return sum / a.Length;
    }
}
