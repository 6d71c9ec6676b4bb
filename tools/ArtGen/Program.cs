/*
 * Renders the sprites from Sprites and Pictures to PNG files in a repository's asset folder and
 * keeps that folder and the README table in step with the list. Main validates and writes the
 * sprites one by one, collecting their names, then deletes leftovers, copies aliases and rewrites
 * the table. The clean-up needs the complete set of names and the copies need the finished files,
 * so these steps must keep their order. A failed check throws and ends the run, leaving files
 * already written in place.
 */
using System.Text;
using SkiaSharp;

namespace TinyQuest.ArtGen;

/// <summary>One generated sprite: its resource name, pixel size, optional 9-slice border and painter.</summary>
internal sealed record Sprite(string Name, int Width, int Height, int[]? Border, string Use, Action<SKCanvas, int, int> Paint);

internal static class Program
{
    /// <summary>
    /// Main deletes PNG files here that match no generated sprite, so a hand-made PNG must not be
    /// kept in this folder.
    /// </summary>
    private const string OutDir = "assets/Resources/Sprite/ui";
    private const string Readme = "tools/ArtGen/README.md";
    private const string TableBegin = "<!-- sprite-table:begin -->";
    private const string TableEnd = "<!-- sprite-table:end -->";

    /// <summary>The spot-the-difference game's filled progress slot is "Sprite/diff/progress1".</summary>
    private static readonly (string From, string To)[] Aliases =
    {
        ("progress_slot_full", "assets/Resources/Sprite/diff/progress1.png"),
    };

    public static int Main(string[] args)
    {
        // Requiring the solution file keeps a mistyped path from having files written and deleted
        // in some other directory.
        if (args.Length != 1 || !File.Exists(Path.Combine(args[0], "TinyQuest.sln")))
        {
            Console.Error.WriteLine("usage: dotnet run --project tools/ArtGen -- <repo-root>");
            return 2;
        }

        string root = Path.GetFullPath(args[0]);
        string outDir = Path.Combine(root, OutDir);
        Directory.CreateDirectory(outDir);

        // Made into a list because it is walked twice, once to write the files and once for the
        // table.
        var sprites = Sprites.All().Concat(Pictures.All()).ToList();
        var names = new HashSet<string>();
        foreach (var s in sprites)
        {
            if (!names.Add(s.Name)) throw new InvalidOperationException("duplicate sprite " + s.Name);
            // The order is left, bottom, right, top. Opposite borders must leave at least one
            // pixel between them: 32 and 32 on a width of 64 is rejected. The length test comes
            // first so that the indexing cannot run out of range.
            if (s.Border is { } b && (b.Length != 4 || b[0] + b[2] >= s.Width || b[1] + b[3] >= s.Height || b.Any(v => v < 0)))
                throw new InvalidOperationException("bad border for " + s.Name);

            string png = Path.Combine(outDir, s.Name + ".png");
            File.WriteAllBytes(png, Render(s));
            string meta = png + ".meta.json";
            if (s.Border is { } border)
                File.WriteAllText(meta, $"{{\"border\":[{border[0]},{border[1]},{border[2]},{border[3]}]}}\n");
            else if (File.Exists(meta))
                File.Delete(meta);
            Console.WriteLine($"{s.Name,-22} {s.Width}x{s.Height} {new FileInfo(png).Length,8} bytes");
        }

        // Remove pictures of sprites that are no longer generated.
        foreach (var f in Directory.GetFiles(outDir))
        {
            string file = Path.GetFileName(f);
            // Both "a.png" and "a.png.meta.json" give the stem "a". Other files get an empty stem
            // and are kept.
            string stem = file.EndsWith(".png.meta.json") ? file[..^".png.meta.json".Length]
                : file.EndsWith(".png") ? file[..^4] : "";
            if (stem.Length > 0 && !names.Contains(stem)) File.Delete(f);
        }

        // Sprites a game looks up under a name of its own.
        foreach (var (from, to) in Aliases)
        {
            // The source must be a generated sprite, since the clean-up has removed other PNG
            // files and the copy would then throw.
            string dest = Path.Combine(root, to);
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(Path.Combine(outDir, from + ".png"), dest, overwrite: true);
            Console.WriteLine($"{from,-22} -> {to}");
        }

        WriteTable(Path.Combine(root, Readme), sprites);
        return 0;
    }

    private static byte[] Render(Sprite s)
    {
        var info = new SKImageInfo(s.Width, s.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        // The canvas is disposed before the pixels are read for encoding.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            s.Paint(canvas, s.Width, s.Height);
        }
        using var pixmap = bitmap.PeekPixels();
        // PNG is lossless, so the highest compression level costs time but not quality.
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed for " + s.Name);
        return data.ToArray();
    }

    /// <summary>Rewrites the sprite table of the README between its two markers.</summary>
    private static void WriteTable(string readme, IReadOnlyList<Sprite> sprites)
    {
        var sb = new StringBuilder();
        sb.Append(TableBegin).Append('\n');
        sb.Append("| sprite | size (px) | border L,B,R,T | use |\n");
        sb.Append("|---|---|---|---|\n");
        foreach (var s in sprites)
        {
            string border = s.Border is { } b ? string.Join(",", b) : "-";
            sb.Append($"| {s.Name} | {s.Width}x{s.Height} | {border} | {s.Use} |\n");
        }
        sb.Append(TableEnd);

        string text = File.Exists(readme) ? File.ReadAllText(readme) : TableBegin + "\n" + TableEnd + "\n";
        int a = text.IndexOf(TableBegin, StringComparison.Ordinal);
        int e = text.IndexOf(TableEnd, StringComparison.Ordinal);
        // With a known to be zero or more, e < a also catches a missing end marker, where e is -1.
        if (a < 0 || e < a) throw new InvalidOperationException("README lacks the sprite table markers");
        // Text outside the markers is kept, and the markers are written back, so the next run can
        // find them again.
        text = text[..a] + sb + text[(e + TableEnd.Length)..];
        File.WriteAllText(readme, text);
    }
}
