/*
 * Supplies the immutable value types for positions, colours, rectangles and 2D transforms; each
 * operation returns a new value, so none of them shares state. Affine carries points between
 * coordinate spaces: Trs builds a transform, Mul chains two, and Inverse leads back.
 * ScrollView.ScrollBy, for instance, inverts its viewport's world matrix and uses ApplyVector to
 * turn a screen drag into content units.
 */
namespace TinyQuest.Platform;

/// <summary>A 2-component vector in rectangle units.</summary>
public readonly record struct Vec2(float X, float Y)
{
    public static readonly Vec2 Zero = new(0, 0);
    public static readonly Vec2 One = new(1, 1);
    public static readonly Vec2 Half = new(0.5f, 0.5f);
    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.X * s, a.Y * s);
    public float Length => MathF.Sqrt(X * X + Y * Y);
    public override string ToString() => $"({X:0.###}, {Y:0.###})";
}

/// <summary>A 3-component vector; z is kept for the depth component of positions and scales.</summary>
public readonly record struct Vec3(float X, float Y, float Z)
{
    public static readonly Vec3 Zero = new(0, 0, 0);
    public static readonly Vec3 One = new(1, 1, 1);
    public Vec3(float x, float y) : this(x, y, 0) { }
    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.X * s, a.Y * s, a.Z * s);
    public Vec2 XY => new(X, Y);
    public override string ToString() => $"({X:0.###}, {Y:0.###}, {Z:0.###})";
}

/// <summary>Colour with four channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the "#" optional), dividing by 255.</summary>
    public static Color Parse(string text)
    {
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"colour '{text}' is not #rrggbb or #rrggbbaa");
        // A pair such as "-1" makes Convert throw ArgumentException rather than FormatException,
        // so the catch below takes both and callers see only FormatException.
        int Hex(int i) => Convert.ToInt32(s.Substring(i, 2), 16);
        try
        {
            // Six digits mean opaque: "#ff8000" gives R 1, G 128/255 (about 0.502), B 0, A 1.
            return new Color(Hex(0) / 255f, Hex(2) / 255f, Hex(4) / 255f, s.Length == 8 ? Hex(6) / 255f : 1f);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            throw new FormatException($"colour '{text}' is not hexadecimal");
        }
    }

    public string ToHex()
    {
        // Rounds instead of truncating so that a parsed byte comes back unchanged; channels
        // outside 0..1 are clamped, so 1.2 is written as ff.
        static int Q(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return $"#{Q(R):x2}{Q(G):x2}{Q(B):x2}{Q(A):x2}";
    }
}

/// <summary>Axis-aligned rectangle: X, Y is the lower-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    /// <summary>
    /// The right and top edges are excluded, so a point on the border between two adjoining
    /// rectangles belongs to one only, and a zero-sized rectangle contains nothing.
    /// </summary>
    public bool Contains(Vec2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
    public bool Overlaps(Rect o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        // Without the floor at 0, disjoint inputs would give negative sizes: x spans 0..10 and
        // 20..25 yield X 20, width 0.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>2D affine transform: [A C Tx; B D Ty].</summary>
public readonly record struct Affine(float A, float B, float C, float D, float Tx, float Ty)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine Trs(float tx, float ty, float degrees, float sx, float sy)
    {
        float r = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        // Scales first, then rotates counter-clockwise (y up), then translates: with 90 degrees
        // and sx 2, (1, 0) lands on (tx, ty + 2).
        return new Affine(cos * sx, sin * sx, -sin * sy, cos * sy, tx, ty);
    }

    /// <summary>this ∘ o: applies o first, then this.</summary>
    public Affine Mul(in Affine o) => new(
        A * o.A + C * o.B, B * o.A + D * o.B,
        A * o.C + C * o.D, B * o.C + D * o.D,
        A * o.Tx + C * o.Ty + Tx, B * o.Tx + D * o.Ty + Ty);

    public Vec2 Apply(Vec2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);
    /// <summary>
    /// Leaves out Tx and Ty, since a delta or direction must not shift with the origin.
    /// </summary>
    public Vec2 ApplyVector(Vec2 v) => new(A * v.X + C * v.Y, B * v.X + D * v.Y);

    public float Determinant => A * D - B * C;

    public Affine Inverse()
    {
        float det = Determinant;
        // A collapsed transform, such as zero scale, has no inverse. Apply on this result gives
        // NaN, which fails every Rect.Contains comparison, while ApplyVector gives zero, so
        // ScrollBy adds no movement.
        if (MathF.Abs(det) < 1e-12f) return new Affine(0, 0, 0, 0, float.NaN, float.NaN);
        float ia = D / det, ib = -B / det, ic = -C / det, id = A / det;
        // The offset is undone in inverted units: scale 2 with Tx 10 gives ia 0.5 and a new Tx of
        // -5, so 10 maps back to 0.
        return new Affine(ia, ib, ic, id, -(ia * Tx + ic * Ty), -(ib * Tx + id * Ty));
    }

    public float RotationDegrees => MathF.Atan2(B, A) * 180f / MathF.PI;
    /// <summary>
    /// X is a length and never negative; mirroring shows in Y through the determinant's sign. Trs
    /// with sx -1, sy 1 and no rotation reads back as scale (1, -1) with a half-turn in
    /// RotationDegrees.
    /// </summary>
    public Vec2 Scale => new(MathF.Sqrt(A * A + B * B), Determinant / MathF.Max(1e-12f, MathF.Sqrt(A * A + B * B)));
}
