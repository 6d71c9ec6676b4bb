using SkiaSharp;
using TinyQuest.Tools;

namespace OddGen;

static class Png
{
    public static byte[] Render(int size, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        using var image = surface.Snapshot();
        using var pixmap = image.PeekPixels() ?? throw new InvalidOperationException("no pixels");
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9)) ?? throw new InvalidOperationException("png encoding failed");
        return data.ToArray();
    }

    static int W(int c, int a) => (c * a + 255 * (255 - a)) / 255;

    public static long Write(string path, byte[] png)
    {
        File.WriteAllBytes(path, png);
        return png.Length;
    }

    // Whether the change shows in normal colour vision and in both red-green colour-blind views: at least 0.3 % of
    // the picture moves visibly in each, and neither colour-blind view loses more than two thirds of it.
    public static bool FairToEveryEye(byte[] a, byte[] b, int area)
    {
        using var x = SKBitmap.Decode(a);
        using var y = SKBitmap.Decode(b);
        var counts = new int[3];
        for (int j = 0; j < x.Height; j++)
            for (int i = 0; i < x.Width; i++)
            {
                SKColor p = x.GetPixel(i, j), q = y.GetPixel(i, j);
                ColourVision.Count(counts, (byte)W(p.Red, p.Alpha), (byte)W(p.Green, p.Alpha), (byte)W(p.Blue, p.Alpha),
                    (byte)W(q.Red, q.Alpha), (byte)W(q.Green, q.Alpha), (byte)W(q.Blue, q.Alpha));
            }
        return ColourVision.Fair(counts, (int)Math.Ceiling(area * 0.003));
    }

    // How many pixels clearly differ between two pictures, and the box they fall in, as a share of the picture.
    public static (int Count, double Box) Changed(byte[] a, byte[] b)
    {
        // Compared over white, as in the content tests, so transparent pixels count by what shows.
        using var x = SKBitmap.Decode(a);
        using var y = SKBitmap.Decode(b);
        int count = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int j = 0; j < x.Height; j++)
            for (int i = 0; i < x.Width; i++)
            {
                SKColor p = x.GetPixel(i, j), q = y.GetPixel(i, j);
                int d = Math.Max(Math.Abs(W(p.Red, p.Alpha) - W(q.Red, q.Alpha)),
                    Math.Max(Math.Abs(W(p.Green, p.Alpha) - W(q.Green, q.Alpha)), Math.Abs(W(p.Blue, p.Alpha) - W(q.Blue, q.Alpha))));
                if (d < 48) continue;
                count++;
                minX = Math.Min(minX, i); maxX = Math.Max(maxX, i);
                minY = Math.Min(minY, j); maxY = Math.Max(maxY, j);
            }
        return (count, count == 0 ? 0 : (maxX - minX + 1.0) * (maxY - minY + 1.0));
    }
}

static class Likeness
{
    // Mean colours over a 16 x 16 grid, laid over white: a coarse look used to keep the originals apart.
    public static double[] Signature(byte[] png)
    {
        using var bmp = SKBitmap.Decode(png);
        const int n = 16;
        var sig = new double[n * n * 3];
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
            {
                var c = bmp.GetPixel(x, y);
                int cell = (y * n / bmp.Height * n + x * n / bmp.Width) * 3;
                sig[cell] += (c.Red * c.Alpha + 255 * (255 - c.Alpha)) / 255;
                sig[cell + 1] += (c.Green * c.Alpha + 255 * (255 - c.Alpha)) / 255;
                sig[cell + 2] += (c.Blue * c.Alpha + 255 * (255 - c.Alpha)) / 255;
            }
        double per = (double)bmp.Width * bmp.Height / (n * n);
        for (int i = 0; i < sig.Length; i++) sig[i] /= per;
        return sig;
    }

    public static double Distance(double[] a, double[] b)
    {
        double sum = 0;
        for (int i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
        return sum / a.Length;
    }
}
