/*
 * Draws scenes and single objects into RGBA bitmaps of a picture set's size, and converts between
 * bitmaps and encoded pictures. Render paints the backdrop and then the objects from back to
 * front. Footprint draws one object alone with the same transform and scans for the pixels it
 * touched. Both transforms must stay alike, or footprints no longer match the picture. Returned
 * bitmaps belong to the caller, who disposes them.
 */
using SkiaSharp;

namespace FindGen;

public static class Renderer
{
    /// <summary>
    /// The items are passed apart from the scene, so a changed list can be drawn over the same
    /// backdrop.
    /// </summary>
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
            // Each canvas call acts before the earlier ones on a point, so the object is scaled,
            // then turned, then moved, all on top of the set's scale. Save and Restore keep this
            // from reaching the next object.
            canvas.Translate(it.X, it.Y);
            if (it.Rot != 0) canvas.RotateDegrees(it.Rot);
            canvas.Scale(it.Flip ? -it.S : it.S, it.S);
            // Cancels the object's scale: at S 0.5 the width is 7 local units, which is drawn as
            // 3.5 scene units.
            painter.Lw = 3.5f / it.S;
            Art.Draw(painter, it);
            canvas.Restore();
        }
        canvas.Flush();
        return bmp;
    }

    /// <summary>The pixels one object covers when drawn on its own (its whole drawing, hidden parts included).</summary>
    public static PixelRect Footprint(Item item, PictureSet set)
    {
        using var bmp = new SKBitmap(new SKImageInfo(set.Width, set.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            // Starts fully transparent, so any alpha found later comes from the object.
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(set.DrawScale);
            var painter = new Painter(canvas);
            canvas.Translate(item.X, item.Y);
            if (item.Rot != 0) canvas.RotateDegrees(item.Rot);
            canvas.Scale(item.Flip ? -item.S : item.S, item.S);
            painter.Lw = 3.5f / item.S;
            Art.Draw(painter, item);
            canvas.Flush();
        }
        var px = bmp.GetPixelSpan();
        // The bounds start inside out. If nothing is drawn, the result is (w, h, 0, 0), which
        // PixelRect reports as empty.
        int w = bmp.Width, h = bmp.Height, stride = bmp.RowBytes, l = w, t = h, r = -1, b = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Alpha is the fourth byte of an RGBA pixel. Even a faint smoothed edge counts as
                // covered.
                if (px[y * stride + x * 4 + 3] == 0) continue;
                l = Math.Min(l, x); r = Math.Max(r, x); t = Math.Min(t, y); b = Math.Max(b, y);
            }
        // Right and bottom are exclusive in PixelRect, hence one past the last covered pixel.
        return new PixelRect(l, t, r + 1, b + 1);
    }

    /// <summary>Decodes an encoded picture into RGBA bytes (red first), whatever the platform's native order.</summary>
    public static SKBitmap DecodeRgba(byte[] data)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(data)) ?? throw new InvalidOperationException("cannot decode picture");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        return SKBitmap.Decode(codec, info) ?? throw new InvalidOperationException("cannot decode picture");
    }

    public static byte[] EncodeJpeg(SKBitmap bmp, int quality)
    {
        using var pixmap = bmp.PeekPixels();
        // 4:4:4 keeps colour at full resolution, so colour blocks are 8 pixels wide like the
        // brightness ones; JpegBlock relies on this.
        var options = new SKJpegEncoderOptions(quality, SKJpegEncoderDownsample.Downsample444, SKJpegEncoderAlphaOption.Ignore);
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("JPEG encoding failed");
        return data.ToArray();
    }

    /// <summary>Block size of the JPEG encoding above: changes never spread past the blocks they touch.</summary>
    public const int JpegBlock = 8;
}
