/*
 * Generates every level in memory, spaces out the look-alikes, and only then touches the disk.
 * Main checks the arguments and the repository root, lets LevelMaker build the records in
 * parallel, and passes the array to KeepApart, which replaces entries in place. After that it
 * empties both picture folders, writes each pair and the JSON level file, and draws preview sheets
 * if asked. Bad usage returns 2 and success 0, while exceptions from parsing or generation are not
 * caught here.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace FindGen;

/// <summary>
/// Writes the spot-the-difference content: picture pairs under assets/StreamingAssets/lev and lev2, and the level
/// file assets/Resources/data2.json. Usage: FindGen &lt;repo-root&gt; [--levels N] [--seed S] [--quality Q] [--preview DIR]
/// </summary>
public static class Program
{
    public const int DefaultLevels = 200;
    public const ulong DefaultSeed = 20261223;
    public const int DefaultQuality = 80;

    public static int Main(string[] args)
    {
        if (args.Length < 1 || args[0].StartsWith("--"))
        {
            Console.Error.WriteLine("usage: FindGen <repo-root> [--levels N] [--seed S] [--quality Q] [--preview DIR]");
            return 2;
        }
        // The root must come first: an option in its place was already turned away with the usage
        // text.
        string root = Path.GetFullPath(args[0]);
        int levels = DefaultLevels, quality = DefaultQuality;
        ulong seed = DefaultSeed;
        string? preview = null;
        for (int i = 1; i < args.Length; i++)
        {
            // Moves the loop's own index on, so the value is not read again as an option. With
            // nothing left, i has not moved and the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--levels": levels = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = ulong.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--quality": quality = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--preview": preview = Path.GetFullPath(Next()); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        // Picture numbers repeat after record 199 (both sets hold lev_1 .. lev_100), so 200 is the most there can be.
        if (levels < 1 || levels > 200) { Console.Error.WriteLine("--levels must be 1..200"); return 2; }
        // Tested before any work, because the steps below delete pictures under this root.
        if (!File.Exists(Path.Combine(root, "TinyQuest.sln"))) { Console.Error.WriteLine($"{root} is not the repository root"); return 2; }

        var clock = Stopwatch.StartNew();
        var made = new Level[levels];
        // Each iteration writes only its own slot, so the array needs no lock, and index and
        // record number stay equal.
        Parallel.For(0, levels, r => made[r] = LevelMaker.Make(r, seed, quality));
        int redrawn = KeepApart(made, seed, quality);

        string streaming = Path.Combine(root, "assets", "StreamingAssets");
        foreach (var set in new[] { PictureSet.One, PictureSet.Two })
        {
            string dir = Path.Combine(streaming, set.Folder);
            Directory.CreateDirectory(dir);
            // Both folders are emptied even when no record falls in set 2, so a shorter run leaves
            // no pictures from a longer one. This comes after generation: an exception there
            // leaves the old pictures in place.
            foreach (var old in Directory.GetFiles(dir, "lev_*.jpg")) File.Delete(old);
        }
        long bytes = 0;
        foreach (var level in made)
        {
            string dir = Path.Combine(streaming, level.Set.Folder);
            File.WriteAllBytes(Path.Combine(dir, PictureSet.FileName(level.Record, false)), level.Picture);
            File.WriteAllBytes(Path.Combine(dir, PictureSet.FileName(level.Record, true)), level.Twin);
            bytes += level.Picture.Length + level.Twin.Length;
        }
        string resources = Path.Combine(root, "assets", "Resources");
        Directory.CreateDirectory(resources);
        // UTF8Encoding(false) writes no byte order mark ahead of the JSON.
        File.WriteAllText(Path.Combine(resources, "data2.json"), LevelFile(made), new UTF8Encoding(false));

        if (preview is not null) WritePreviews(preview, made);

        var kinds = made.SelectMany(l => l.Changes).GroupBy(c => c.Kind).OrderBy(g => g.Key)
            .Select(g => $"{g.Key.ToString().ToLowerInvariant()} {g.Count()}");
        Console.WriteLine($"{levels} levels ({Math.Min(levels, 100)} in lev, {Math.Max(0, levels - 100)} in lev2), " +
                          $"pictures {bytes / 1048576.0:0.00} MB, differences: {string.Join(", ", kinds)}, " +
                          $"{redrawn} new levels redrawn to keep apart, {clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    /// <summary>
    /// Redraws, in record order, every record from <see cref="Themes.DayRecords"/> on whose top picture comes within
    /// <see cref="LookAlike.NewFloor"/> of an earlier record's, from the next attempt's seed. The day records stay
    /// as they were. Returns how many redraws it took.
    /// </summary>
    private static int KeepApart(Level[] made, ulong seed, int quality)
    {
        // One thumbnail per record, index for index with made; whoever replaces a level must
        // replace its thumbnail too.
        var thumbs = new (double, double, double)[made.Length][];
        Parallel.For(0, made.Length, r => thumbs[r] = LookAlike.Thumbnail(made[r].Picture));
        int redrawn = 0;
        // Runs one record at a time, since each is measured against earlier ones that are already
        // final. With 120 levels or fewer the loop body never runs.
        for (int r = Themes.DayRecords; r < made.Length; r++)
        {
            while (Enumerable.Range(0, r).Any(o => LookAlike.Distance(thumbs[r], thumbs[o]) < LookAlike.NewFloor))
            {
                // Ends the search with an error once attempt 500 is still too close; otherwise a
                // crowded set could loop forever.
                if (made[r].Attempt >= 500) throw new InvalidOperationException($"record {r} stays too like an earlier level");
                made[r] = LevelMaker.Make(r, seed, quality, made[r].Attempt + 1);
                // Without a fresh thumbnail the loop condition would go on judging the discarded
                // picture.
                thumbs[r] = LookAlike.Thumbnail(made[r].Picture);
                redrawn++;
            }
        }
        return redrawn;
    }

    /// <summary>The level file: {"images":{"image":[{"id":..,"point":[{"id","x","y","w","h"},..]},..]}}, one level a line.</summary>
    public static string LevelFile(IReadOnlyList<Level> levels)
    {
        var sb = new StringBuilder();
        sb.Append("{\"images\":{\"image\":[\n");
        for (int i = 0; i < levels.Count; i++)
        {
            // Ids count from 1 across both sets: record 100 gets id 101, although its picture is
            // lev_1.jpg in the second folder.
            sb.Append("{\"id\":").Append(levels[i].Record + 1).Append(",\"point\":[");
            var points = levels[i].Points();
            for (int j = 0; j < points.Count; j++)
            {
                var p = points[j];
                if (j > 0) sb.Append(',');
                sb.Append(CultureInfo.InvariantCulture, $"{{\"id\":{p.Id},\"x\":{p.X},\"y\":{p.Y},\"w\":{p.W},\"h\":{p.H}}}");
            }
            // JSON allows no comma after the last element, so the final level gets only a line
            // break.
            sb.Append("]}").Append(i + 1 < levels.Count ? ",\n" : "\n");
        }
        sb.Append("]}}\n");
        return sb.ToString();
    }

    /// <summary>Side-by-side PNGs of each decoded pair with the hit rectangles outlined, for looking over the content.</summary>
    private static void WritePreviews(string dir, IReadOnlyList<Level> levels)
    {
        Directory.CreateDirectory(dir);
        Parallel.ForEach(levels, level =>
        {
            using var a = SKBitmap.Decode(level.Picture);
            using var b = SKBitmap.Decode(level.Twin);
            using var sheet = new SKBitmap(a.Width * 2 + 20, a.Height);
            // The inner block disposes the canvas before the sheet is encoded below.
            using (var canvas = new SKCanvas(sheet))
            {
                canvas.Clear(SKColors.Black);
                canvas.DrawBitmap(a, 0, 0);
                canvas.DrawBitmap(b, a.Width + 20, 0);
                using var pen = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = SKColors.Magenta };
                // Rectangles are in one picture's pixels, so they move right by its width plus the
                // 20 pixel gap and frame the twin only: in set 1, L = 100 is drawn at 1070.
                foreach (var r in level.Rects)
                    canvas.DrawRect(new SKRect(a.Width + 20 + r.L, r.T, a.Width + 20 + r.R, r.B), pen);
            }
            using var data = sheet.Encode(SKEncodedImageFormat.Png, 90);
            string name = $"record_{level.Record:000}_{level.Theme}";
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), data.ToArray());
            // Pairs change and rectangle by position, so both lists must keep the same order; Zip
            // stops at the shorter one.
            File.WriteAllLines(Path.Combine(dir, name + ".txt"),
                level.Changes.Zip(level.Rects, (c, r) => $"{c.Note} at ({r.L},{r.T})-({r.R},{r.B})"));
        });
    }
}
