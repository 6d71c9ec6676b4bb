using System.Buffers.Binary;
using SkiaSharp;

namespace TinyQuest.IconGen;

/// <summary>
/// Makes the program's icon from the game's logo (assets/Resources/Sprite/ui/logo.png, drawn by ArtGen): the logo on
/// a rounded tile, written as a 256 px PNG (Linux), a Windows .ico and a macOS .icns into packaging/icons/.
/// Deterministic: the same logo gives the same bytes.
/// </summary>
internal static class Program
{
    const string Logo = "assets/Resources/Sprite/ui/logo.png";
    const string OutDir = "packaging/icons";
    static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };
    // icns entry types holding PNG data, with their pixel sizes.
    static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    public static int Main(string[] args)
    {
        if (args.Length != 1 || !File.Exists(Path.Combine(args[0], "TinyQuest.sln")))
        {
            Console.Error.WriteLine("usage: dotnet run --project tools/IconGen -- <repo-root>");
            return 2;
        }
        string root = Path.GetFullPath(args[0]);
        using var logo = SKBitmap.Decode(Path.Combine(root, Logo))
            ?? throw new InvalidOperationException($"cannot read {Logo} (make it with tools/ArtGen)");
        string outDir = Path.Combine(root, OutDir);
        Directory.CreateDirectory(outDir);

        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size) => pngs.TryGetValue(size, out var b) ? b : pngs[size] = Render(logo, size);

        Write(Path.Combine(outDir, "tinyquest-256.png"), Png(256));
        Write(Path.Combine(outDir, "TinyQuest.ico"), Ico(IcoSizes.Select(s => (s, Png(s)))));
        Write(Path.Combine(outDir, "TinyQuest.icns"), Icns(IcnsEntries.Select(e => (e.Type, Png(e.Size)))));
        return 0;
    }

    static void Write(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        Console.WriteLine($"{Path.GetFileName(path),-20} {bytes.Length,8} bytes");
    }

    /// <summary>The icon at one size: a sky-blue rounded tile with a soft top light, the logo filling most of it.</summary>
    static byte[] Render(SKBitmap logo, int size)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(SKColors.Transparent);
            float s = size;
            // macOS and Windows icons leave a small margin round the tile; tiny sizes use all of it.
            float margin = size >= 64 ? s * 0.06f : 0;
            var tile = new SKRect(margin, margin, s - margin, s - margin);
            float radius = tile.Width * 0.22f;
            using (var fill = new SKPaint { IsAntialias = true })
            {
                fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, tile.Top), new SKPoint(0, tile.Bottom),
                    new[] { new SKColor(0xFF, 0xF8, 0xE1), new SKColor(0xBF, 0xE6, 0xFF) }, SKShaderTileMode.Clamp);
                c.DrawRoundRect(tile, radius, radius, fill);
            }
            using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1, s / 64f), Color = new SKColor(0x3F, 0x8F, 0xD8) })
            {
                var r = tile;
                r.Inflate(-edge.StrokeWidth / 2, -edge.StrokeWidth / 2);
                c.DrawRoundRect(r, radius, radius, edge);
            }
            // The logo, kept in proportion, centred in the tile.
            float inner = tile.Width * (size >= 64 ? 0.9f : 0.98f);
            float k = Math.Min(inner / logo.Width, inner / logo.Height);
            float w = logo.Width * k, h = logo.Height * k;
            var dest = SKRect.Create(tile.MidX - w / 2, tile.MidY - h / 2 + tile.Height * 0.02f, w, h);
            using var image = SKImage.FromBitmap(logo);
            using var paint = new SKPaint { IsAntialias = true };
            c.DrawImage(image, dest, new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A Windows icon file whose images are PNG data (read by Windows Vista and later, and by the compilers' icon option).</summary>
    static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        return ms.ToArray();
    }

    /// <summary>A macOS icon file: big-endian type and length records, each holding one PNG.</summary>
    static byte[] Icns(IEnumerable<(string Type, byte[] Png)> entries)
    {
        var list = entries.ToList();
        int total = 8 + list.Sum(e => 8 + e.Png.Length);
        var result = new byte[total];
        "icns"u8.CopyTo(result);
        BinaryPrimitives.WriteInt32BigEndian(result.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in list)
        {
            for (int i = 0; i < 4; i++) result[at + i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(result.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(result, at + 8);
            at += 8 + png.Length;
        }
        return result;
    }
}
