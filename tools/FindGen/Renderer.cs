using SkiaSharp;

namespace FindGen;

public static class Renderer
{
    public static SKBitmap Render(Scene scene, IEnumerable<Item> items, PictureSet set)
    {
        var bmp = new SKBitmap(new SKImageInfo(set.Width, set.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.White);
        canvas.Scale(set.DrawScale);
        var painter = new Painter(canvas);
        scene.Backdrop(painter);
        foreach (var it in items.OrderBy(i => i.Z).ThenBy(i => i.Id))
        {
            canvas.Save();
            canvas.Translate(it.X, it.Y);
            if (it.Rot != 0) canvas.RotateDegrees(it.Rot);
            canvas.Scale(it.Flip ? -it.S : it.S, it.S);
            painter.Lw = 3.5f / it.S;
            Art.Draw(painter, it);
            canvas.Restore();
        }
        canvas.Flush();
        return bmp;
    }

    public static byte[] EncodeJpeg(SKBitmap bmp, int quality)
    {
        using var pixmap = bmp.PeekPixels();
        var options = new SKJpegEncoderOptions(quality, SKJpegEncoderDownsample.Downsample444, SKJpegEncoderAlphaOption.Ignore);
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("JPEG encoding failed");
        return data.ToArray();
    }

    /// <summary>Block size of the JPEG encoding above: changes never spread past the blocks they touch.</summary>
    public const int JpegBlock = 8;
}
