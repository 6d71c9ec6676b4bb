using SkiaSharp;

namespace TinyQuest.Content.Tests.OddOne;

/// <summary>Finds the packaged resources of the odd-one-out games and the word contest.</summary>
internal static class OddOneContent
{
    private static readonly Lazy<string> RootPath = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TinyQuest.sln")))
                return dir.FullName;
        throw new InvalidOperationException("TinyQuest.sln not found above " + AppContext.BaseDirectory);
    });

    public static string Resources => Path.Combine(RootPath.Value, "assets", "Resources");

    /// <summary>The file of a sprite looked up by path without extension, such as "Sprite/diff/orgi_5".</summary>
    public static string Sprite(string path) => Path.Combine(Resources, path + ".png");

    /// <summary>The file of a text resource such as "data".</summary>
    public static string Text(string name) => Path.Combine(Resources, name + ".txt");
}

/// <summary>A decoded picture as unpremultiplied RGBA bytes.</summary>
internal sealed class Picture
{
    private readonly byte[] rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string file)
    {
        Assert.True(File.Exists(file), "missing picture " + file);
        using var codec = SKCodec.Create(file);
        Assert.True(codec != null, "not a picture: " + file);
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = SKBitmap.Decode(codec, info);
        Assert.True(bitmap != null, "cannot decode " + file);
        return new Picture(info.Width, info.Height, bitmap.GetPixelSpan().ToArray());
    }

    public int Alpha(int x, int y) => rgba[(y * Width + x) * 4 + 3];

    /// <summary>The colour of a pixel laid over white, as the player sees it on a light cell.</summary>
    public (int R, int G, int B) OverWhite(int x, int y)
    {
        int i = (y * Width + x) * 4, a = rgba[i + 3];
        int Mix(int c) => (c * a + 255 * (255 - a)) / 255;
        return (Mix(rgba[i]), Mix(rgba[i + 1]), Mix(rgba[i + 2]));
    }

    /// <summary>Mean colours over a 16 x 16 grid of blocks: a coarse look of the picture.</summary>
    public double[] Signature()
    {
        const int n = 16;
        var sig = new double[n * n * 3];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = OverWhite(x, y);
                int cell = (y * n / Height * n + x * n / Width) * 3;
                sig[cell] += r;
                sig[cell + 1] += g;
                sig[cell + 2] += b;
            }
        double perBlock = (double)Width * Height / (n * n);
        for (int i = 0; i < sig.Length; i++) sig[i] /= perBlock;
        return sig;
    }

    public static double Distance(double[] a, double[] b)
    {
        double sum = 0;
        for (int i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
        return sum / a.Length;
    }
}
