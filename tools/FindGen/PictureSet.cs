using SkiaSharp;

namespace FindGen;

/// <summary>A rectangle of whole pixels, right and bottom exclusive, measured from the top-left corner.</summary>
public readonly record struct PixelRect(int L, int T, int R, int B)
{
    public int W => R - L;
    public int H => B - T;
    public bool IsEmpty => R <= L || B <= T;
    public bool Contains(int x, int y) => x >= L && x < R && y >= T && y < B;
    public bool Intersects(PixelRect o, int gap = 0) =>
        L < o.R + gap && o.L < R + gap && T < o.B + gap && o.T < B + gap;

    /// <summary>The smallest rectangle holding both; an empty one adds nothing.</summary>
    public PixelRect Union(PixelRect o) => IsEmpty ? o : o.IsEmpty ? this
        : new PixelRect(Math.Min(L, o.L), Math.Min(T, o.T), Math.Max(R, o.R), Math.Max(B, o.B));
}

/// <summary>One difference as the level file stores it.</summary>
public readonly record struct LevelPoint(int Id, int X, int Y, int W, int H);

/// <summary>
/// The two picture sets of the game. Both are shown in a 560 x 565 picture node; set 1 is drawn at 950 x 1000
/// pixels and stores centres measured from the top, set 2 is drawn at 665 x 700 and stores the left edge and the
/// bottom edge measured up from the bottom.
/// </summary>
public sealed record PictureSet(int Number, string Folder, int Width, int Height, float Kx, float Ky)
{
    public const float NodeWidth = 560f, NodeHeight = 565f, MinNodeSize = 40f;

    /// <summary>Smallest hit rectangle the tool draws, in node units: about 7 mm on a phone, a child's fingertip.</summary>
    public const float TargetNodeSize = 80f;

    public static readonly PictureSet One = new(1, "lev", 950, 1000, 56f / 95f, 0.565f);
    public static readonly PictureSet Two = new(2, "lev2", 665, 700, 16f / 19f, 0.807f);

    /// <summary>Records 0-99 use set 1, records 100 and on use set 2.</summary>
    public static PictureSet ForRecord(int record) => record > 99 ? Two : One;

    /// <summary>File name of a record's picture: lev_1.jpg ... lev_100.jpg in each set's folder.</summary>
    public static string FileName(int record, bool changed) => $"lev_{record % 100 + 1}{(changed ? "_d" : "")}.jpg";

    /// <summary>Scale from the shared 950 x 1000 drawing space to this set's pixels.</summary>
    public float DrawScale => Width / Scene.Width;

    /// <summary>Smallest rectangle, in pixels, that the game shows at least 80 node units wide and high.</summary>
    public int MinRectWidth => EvenCeil(TargetNodeSize / Kx);
    public int MinRectHeight => EvenCeil(TargetNodeSize / Ky);

    /// <summary>
    /// Pixels of a difference that must change visibly in every colour view: the same area of the picture node
    /// (about 200 square units) in both sets.
    /// </summary>
    public int MinVisiblePixels => Number == 1 ? 600 : 300;

    private static int EvenCeil(float v)
    {
        int n = (int)Math.Ceiling(v - 1e-4);
        return n % 2 == 0 ? n : n + 1;
    }

    public LevelPoint ToPoint(int id, PixelRect r) => Number == 1
        ? new LevelPoint(id, (r.L + r.R) / 2, (r.T + r.B) / 2, r.W, r.H)
        : new LevelPoint(id, r.L, Height - r.B, r.W, r.H);

    /// <summary>
    /// Where the game puts the hit rectangle of a point, turned back into this set's pixels
    /// (left, top, right, bottom from the top-left corner).
    /// </summary>
    public SKRect HitRectPixels(LevelPoint p)
    {
        float w = p.W * Kx, h = p.H * Ky, cx, cy;
        if (Number == 1)
        {
            cx = p.X * Kx;
            cy = NodeHeight - p.Y * Ky;
        }
        else
        {
            cx = p.X * Kx + w / 2;
            cy = p.Y * Ky + h / 2;
        }
        if (w < MinNodeSize) { cx -= (MinNodeSize - w) / 2; w = MinNodeSize; }
        if (h < MinNodeSize) { cy -= (MinNodeSize - h) / 2; h = MinNodeSize; }
        float sx = Width / NodeWidth, sy = Height / NodeHeight;
        return new SKRect((cx - w / 2) * sx, (NodeHeight - (cy + h / 2)) * sy, (cx + w / 2) * sx, (NodeHeight - (cy - h / 2)) * sy);
    }
}
