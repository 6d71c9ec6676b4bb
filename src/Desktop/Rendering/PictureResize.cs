namespace TinyQuest.Desktop.Rendering;

/// <summary>
/// Makes a large picture smaller, for pictures shown smaller than their files: each new pixel is the average of the
/// source area it covers (partly covered pixels by the part covered), so detail is kept as well as the new size can
/// hold it, without the shimmer of the GPU's filter skipping pixels. Works on premultiplied RGBA, which averages
/// correctly at transparent edges.
/// </summary>
public static class PictureResize
{
    /// <summary>The pixels of a <paramref name="width"/> x <paramref name="height"/> picture at <paramref name="toWidth"/> x <paramref name="toHeight"/> (no larger).</summary>
    public static byte[] Down(byte[] rgba, int width, int height, int toWidth, int toHeight)
    {
        if (toWidth <= 0 || toHeight <= 0 || toWidth > width || toHeight > height)
            throw new ArgumentOutOfRangeException(nameof(toWidth), $"{toWidth}x{toHeight} is not a smaller size of {width}x{height}");
        if (rgba.Length < width * height * 4) throw new ArgumentException("fewer pixels than the size says", nameof(rgba));
        var (columns, columnWeights) = Weights(width, toWidth);
        var (rows, rowWeights) = Weights(height, toHeight);
        var result = new byte[toWidth * toHeight * 4];
        var row = new float[toWidth * 4];
        var sum = new float[toWidth * 4];
        for (int y = 0; y < toHeight; y++)
        {
            Array.Clear(sum);
            var wy = rowWeights[y];
            for (int j = 0; j < wy.Length; j++)
            {
                Across(rgba, (rows[y] + j) * width * 4, row, columns, columnWeights);
                float k = wy[j];
                for (int i = 0; i < sum.Length; i++) sum[i] += row[i] * k;
            }
            int at = y * toWidth * 4;
            for (int i = 0; i < sum.Length; i++) result[at + i] = (byte)Math.Min(255, (int)(sum[i] + 0.5f));
        }
        return result;
    }

    /// <summary>One source row averaged into the new columns.</summary>
    static void Across(byte[] rgba, int start, float[] row, int[] columns, float[][] weights)
    {
        for (int x = 0; x < columns.Length; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            var w = weights[x];
            int p = start + columns[x] * 4;
            for (int i = 0; i < w.Length; i++, p += 4)
            {
                float k = w[i];
                r += rgba[p] * k; g += rgba[p + 1] * k; b += rgba[p + 2] * k; a += rgba[p + 3] * k;
            }
            int o = x * 4;
            row[o] = r; row[o + 1] = g; row[o + 2] = b; row[o + 3] = a;
        }
    }

    /// <summary>For each of <paramref name="to"/> new pixels: its first source pixel and the share each source pixel from there has in it.</summary>
    static (int[] First, float[][] Weights) Weights(int from, int to)
    {
        double ratio = (double)from / to;
        var first = new int[to];
        var weights = new float[to][];
        for (int x = 0; x < to; x++)
        {
            double a = x * ratio, b = Math.Min(from, (x + 1) * ratio);
            int i0 = (int)Math.Floor(a), i1 = Math.Min(from, (int)Math.Ceiling(b - 1e-9));
            first[x] = i0;
            var w = new float[Math.Max(1, i1 - i0)];
            for (int i = i0; i < i0 + w.Length; i++) w[i - i0] = (float)((Math.Min(b, i + 1) - Math.Max(a, i)) / ratio);
            weights[x] = w;
        }
        return (first, weights);
    }
}
