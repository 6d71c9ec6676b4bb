using SkiaSharp;
using TinyQuest.Tools;

namespace FindGen;

/// <summary>
/// How alike two pictures look at a glance: each is cut into 20 x 20 cells (whatever its size), a cell becomes
/// its mean colour in CIELAB, and the distance is the mean CIE76 distance of the cells. Moving or recolouring one
/// small thing barely changes it (a picture and its own twin, ten differences apart, stay below 8.5); another sky,
/// another ground or another arrangement of the big things raises it.
/// </summary>
public static class LookAlike
{
    public const int Cells = 20;

    /// <summary>Every two levels are at least this far apart; above the distance of any picture from its twin.</summary>
    public const double Floor = 9.5;

    /// <summary>What a new record keeps from every other: the floor with room to spare.</summary>
    public const double NewFloor = 12;

    public static (double L, double A, double B)[] Thumbnail(byte[] jpeg)
    {
        using var bitmap = SKBitmap.Decode(jpeg) ?? throw new InvalidOperationException("cannot decode a picture");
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
                cells[cy * Cells + cx] = ColourVision.Lab((byte)(r / n), (byte)(g / n), (byte)(b / n), ColourVision.View.Normal);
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
