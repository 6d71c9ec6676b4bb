using SkiaSharp;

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

    public static long Write(string path, byte[] png)
    {
        File.WriteAllBytes(path, png);
        return png.Length;
    }

    // How many pixels clearly differ between two pictures, and the box they fall in, as a share of the picture.
    public static string Changed(byte[] a, byte[] b)
    {
        using var x = SKBitmap.Decode(a);
        using var y = SKBitmap.Decode(b);
        int count = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int j = 0; j < x.Height; j++)
            for (int i = 0; i < x.Width; i++)
            {
                SKColor p = x.GetPixel(i, j), q = y.GetPixel(i, j);
                int d = Math.Max(Math.Max(Math.Abs(p.Red - q.Red), Math.Abs(p.Green - q.Green)),
                    Math.Max(Math.Abs(p.Blue - q.Blue), Math.Abs(p.Alpha - q.Alpha)));
                if (d < 48) continue;
                count++;
                minX = Math.Min(minX, i); maxX = Math.Max(maxX, i);
                minY = Math.Min(minY, j); maxY = Math.Max(maxY, j);
            }
        double area = x.Width * x.Height;
        double box = count == 0 ? 0 : (maxX - minX + 1) * (maxY - minY + 1) / area;
        return $"pixels {count,5} ({count / area:P2}) box {box:P1}";
    }
}
