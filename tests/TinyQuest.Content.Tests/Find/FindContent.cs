using System.Text.Json;
using SkiaSharp;
using TinyQuest.Content.Tests.Vision;

namespace TinyQuest.Content.Tests.Find;

/// <summary>One difference of a spot-the-difference level, as the level file stores it.</summary>
internal readonly record struct FindPoint(int Id, int X, int Y, int W, int H);

internal sealed record FindLevel(int Record, int Id, IReadOnlyList<FindPoint> Points);

/// <summary>A rectangle in picture pixels, measured from the top-left corner.</summary>
internal readonly record struct PixelBox(float Left, float Top, float Right, float Bottom)
{
    public float Width => Right - Left;
    public float Height => Bottom - Top;

    /// <summary>Whether the centre of pixel (x, y) falls inside.</summary>
    public bool HasPixel(int x, int y) => x + 0.5f >= Left && x + 0.5f <= Right && y + 0.5f >= Top && y + 0.5f <= Bottom;

    public bool Overlaps(PixelBox o) => Left < o.Right && o.Left < Right && Top < o.Bottom && o.Top < Bottom;

    public override string ToString() => $"({Left:0.#},{Top:0.#})-({Right:0.#},{Bottom:0.#})";
}

/// <summary>
/// The spot-the-difference content as the game reads it: the level file "data2", the picture pairs under
/// StreamingAssets/lev and lev2, and the way a point becomes a hit rectangle on a 560 x 565 picture node.
/// </summary>
internal static class FindContent
{
    public const float NodeWidth = 560f, NodeHeight = 565f;

    private static readonly Lazy<string> RootPath = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TinyQuest.sln")))
                return dir.FullName;
        throw new InvalidOperationException("TinyQuest.sln not found above " + AppContext.BaseDirectory);
    });

    public static string Root => RootPath.Value;
    public static string LevelFilePath => Path.Combine(Root, "assets", "Resources", "data2.json");
    public static string StreamingAssets => Path.Combine(Root, "assets", "StreamingAssets");

    private static readonly Lazy<IReadOnlyList<FindLevel>> LevelList = new(() => Parse(File.ReadAllText(LevelFilePath)));

    public static IReadOnlyList<FindLevel> Levels => LevelList.Value;

    /// <summary>Picture set 2 holds the records from 100 on.</summary>
    public static bool IsSecondSet(int record) => record > 99;

    public static (int Width, int Height) PictureSize(int record) => IsSecondSet(record) ? (665, 700) : (950, 1000);

    public static string PicturePath(int record, bool changed) =>
        Path.Combine(StreamingAssets, "lev" + (IsSecondSet(record) ? "2" : ""), $"lev_{record % 100 + 1}{(changed ? "_d" : "")}.jpg");

    /// <summary>Reads the level file, insisting on exactly the keys the game maps and on whole numbers.</summary>
    public static IReadOnlyList<FindLevel> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        OnlyKeys(root, "root", "images");
        var images = root.GetProperty("images");
        OnlyKeys(images, "images", "image");
        var list = new List<FindLevel>();
        int record = 0;
        foreach (var level in images.GetProperty("image").EnumerateArray())
        {
            string where = $"level record {record}";
            OnlyKeys(level, where, "id", "point");
            var points = new List<FindPoint>();
            foreach (var p in level.GetProperty("point").EnumerateArray())
            {
                OnlyKeys(p, where + " point", "id", "x", "y", "w", "h");
                points.Add(new FindPoint(Int(p, "id"), Int(p, "x"), Int(p, "y"), Int(p, "w"), Int(p, "h")));
            }
            list.Add(new FindLevel(record, Int(level, "id"), points));
            record++;
        }
        return list;
    }

    private static void OnlyKeys(JsonElement e, string where, params string[] keys)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not an object");
        var found = e.EnumerateObject().Select(p => p.Name).ToList();
        if (!found.OrderBy(k => k, StringComparer.Ordinal).SequenceEqual(keys.OrderBy(k => k, StringComparer.Ordinal)))
            throw new FormatException($"{where} has keys [{string.Join(",", found)}], expected [{string.Join(",", keys)}]");
    }

    private static int Int(JsonElement e, string key)
    {
        var v = e.GetProperty(key);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw new FormatException($"\"{key}\" is not a whole number: {v}");
        return n;
    }

    /// <summary>
    /// The hit rectangle the game lays over a point, in picture-node units from the bottom-left corner, by the game's
    /// own mapping: size and centre by the set's factors, then widened to 40 keeping the right edge, heightened to 40
    /// keeping the top.
    /// </summary>
    public static (float Cx, float Cy, float W, float H) HitRect(FindPoint p, bool secondSet) =>
        TinyQuest.Game.FindGameScript.mapRect(p.X, p.Y, p.W, p.H, secondSet, NodeHeight);

    /// <summary>The hit rectangle drawn back onto the picture, which the node shows stretched to its own size.</summary>
    public static PixelBox HitBox(FindPoint p, int record)
    {
        var (cx, cy, w, h) = HitRect(p, IsSecondSet(record));
        var (pw, ph) = PictureSize(record);
        float sx = pw / NodeWidth, sy = ph / NodeHeight;
        return new PixelBox((cx - w / 2) * sx, (NodeHeight - (cy + h / 2)) * sy, (cx + w / 2) * sx, (NodeHeight - (cy - h / 2)) * sy);
    }

    public static SKBitmap Decode(string path) =>
        SKBitmap.Decode(path) ?? throw new InvalidOperationException("cannot decode " + path);

    /// <summary>The picture as RGBA bytes, red first, four a pixel, row after row.</summary>
    public static byte[] Rgba(SKBitmap bitmap)
    {
        using var copy = bitmap.Copy(SKColorType.Rgba8888);
        var span = copy.GetPixelSpan();
        int w = bitmap.Width, stride = copy.RowBytes;
        var bytes = new byte[w * bitmap.Height * 4];
        for (int y = 0; y < bitmap.Height; y++) span.Slice(y * stride, w * 4).CopyTo(bytes.AsSpan(y * w * 4));
        return bytes;
    }

    /// <summary>Largest per-channel gap of every pixel between two same-sized pictures.</summary>
    public static int[] Gaps(SKBitmap a, SKBitmap b)
    {
        using var ca = a.Copy(SKColorType.Rgba8888);
        using var cb = b.Copy(SKColorType.Rgba8888);
        var pa = ca.GetPixelSpan();
        var pb = cb.GetPixelSpan();
        int w = a.Width, h = a.Height, stride = ca.RowBytes;
        var gaps = new int[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = y * stride + x * 4;
                gaps[y * w + x] = Math.Max(Math.Abs(pa[o] - pb[o]), Math.Max(Math.Abs(pa[o + 1] - pb[o + 1]), Math.Abs(pa[o + 2] - pb[o + 2])));
            }
        return gaps;
    }
}

/// <summary>Finds the places where two pictures differ and matches them against the hit rectangles.</summary>
internal static class DifferenceCheck
{
    /// <summary>A channel must move by more than this for a pixel to count as changed; JPEG noise stays below it.</summary>
    public const int Threshold = 40;

    /// <summary>
    /// A channel moving by more than this counts as any change at all. Both pictures of a pair go through the same
    /// encoder, so blocks a difference does not touch decode alike; this only allows for rounding.
    /// </summary>
    public const int NoiseTolerance = 4;

    /// <summary>
    /// Bounding boxes (x0, y0, x1, y1, exclusive ends) of the connected regions of changed pixels that have
    /// at least one pixel outside every box.
    /// </summary>
    public static List<(int X0, int Y0, int X1, int Y1)> Uncovered(int[] gaps, int width, IReadOnlyList<PixelBox> boxes, int threshold = Threshold)
    {
        int height = gaps.Length / width;
        var seen = new bool[gaps.Length];
        var regions = new List<(int, int, int, int)>();
        for (int i = 0; i < gaps.Length; i++)
        {
            if (seen[i] || gaps[i] <= threshold) continue;
            int x0 = width, y0 = height, x1 = 0, y1 = 0;
            bool outside = false;
            var stack = new Stack<int>();
            stack.Push(i);
            seen[i] = true;
            while (stack.Count > 0)
            {
                int j = stack.Pop(), x = j % width, y = j / width;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x + 1); y1 = Math.Max(y1, y + 1);
                if (!boxes.Any(b => b.HasPixel(x, y))) outside = true;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                        int k = ny * width + nx;
                        if (seen[k] || gaps[k] <= threshold) continue;
                        seen[k] = true;
                        stack.Push(k);
                    }
            }
            if (outside) regions.Add((x0, y0, x1, y1));
        }
        return regions;
    }

    /// <summary>Free pixels a rectangle keeps around its changed object, on every side not at the picture's edge.</summary>
    public const int Margin = 12;

    /// <summary>
    /// Changed pixels that lie inside boxes but closer than <see cref="Margin"/> to a side of each box that holds
    /// them; a side lying on the edge of the picture needs no margin. At most <paramref name="limit"/> are listed.
    /// </summary>
    public static List<(int X, int Y)> TooClose(int[] gaps, int width, IReadOnlyList<PixelBox> boxes, int limit = 5)
    {
        int height = gaps.Length / width;
        const float slack = 0.25f; // the game's factors map a whole pixel to within a fraction of one
        bool Holds(PixelBox b, int x, int y) =>
            b.HasPixel(x, y) &&
            (b.Left <= 0.5f || x - b.Left >= Margin - slack) &&
            (b.Top <= 0.5f || y - b.Top >= Margin - slack) &&
            (b.Right >= width - 0.5f || b.Right - (x + 1) >= Margin - slack) &&
            (b.Bottom >= height - 0.5f || b.Bottom - (y + 1) >= Margin - slack);
        var close = new List<(int, int)>();
        for (int i = 0; i < gaps.Length && close.Count < limit; i++)
        {
            if (gaps[i] <= Threshold) continue;
            int x = i % width, y = i / width;
            if (boxes.Any(b => b.HasPixel(x, y)) && !boxes.Any(b => Holds(b, x, y))) close.Add((x, y));
        }
        return close;
    }

    /// <summary>Visibly changed pixels inside a box, per colour view (normal, deuteranopia, protanopia).</summary>
    public static int[] VisibleInEveryView(byte[] top, byte[] bottom, int width, PixelBox box)
    {
        int height = top.Length / 4 / width;
        var counts = new int[3];
        for (int y = Math.Max(0, (int)box.Top); y < Math.Min(height, (int)Math.Ceiling(box.Bottom)); y++)
            for (int x = Math.Max(0, (int)box.Left); x < Math.Min(width, (int)Math.Ceiling(box.Right)); x++)
            {
                if (!box.HasPixel(x, y)) continue;
                int o = (y * width + x) * 4;
                ColourView.Count(counts, (top[o], top[o + 1], top[o + 2]), (bottom[o], bottom[o + 1], bottom[o + 2]));
            }
        return counts;
    }

    /// <summary>How many changed pixels a box holds, and the extent of them.</summary>
    public static (int Count, int Width, int Height) Inside(int[] gaps, int width, PixelBox box)
    {
        int height = gaps.Length / width;
        int n = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = Math.Max(0, (int)box.Top); y < Math.Min(height, (int)Math.Ceiling(box.Bottom)); y++)
            for (int x = Math.Max(0, (int)box.Left); x < Math.Min(width, (int)Math.Ceiling(box.Right)); x++)
            {
                if (gaps[y * width + x] <= Threshold || !box.HasPixel(x, y)) continue;
                n++;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        return n == 0 ? (0, 0, 0) : (n, x1 - x0 + 1, y1 - y0 + 1);
    }
}
