using SkiaSharp;
using TinyQuest.Tools;

namespace FindGen;

/// <summary>
/// Declaration order matters: TryMake falls back through the kinds in this order when the wanted
/// one yields nothing. A new member also needs its own case in ApplyAll unless it simply swaps one
/// item for another.
/// </summary>
public enum ChangeKind { Colour, Added, Removed, Resized, Turned }

/// <summary>One difference between a picture and its twin.</summary>
public sealed record Change(ChangeKind Kind, int TargetId, Item? NewItem, string Note)
{
    /// <summary>
    /// Works on a copy of the list, so the scene can be rendered again for the next candidate.
    /// Changes are applied in the order given, and NewItem must be set for every kind except
    /// Removed.
    /// </summary>
    public static List<Item> ApplyAll(IEnumerable<Item> items, IEnumerable<Change> changes)
    {
        var list = items.ToList();
        foreach (var c in changes)
        {
            switch (c.Kind)
            {
                // TargetId plays no part here; Candidates sets it to the negated id of the new
                // item.
                case ChangeKind.Added:
                    list.Add(c.NewItem!);
                    break;
                case ChangeKind.Removed:
                    list.RemoveAll(i => i.Id == c.TargetId);
                    break;
                default:
                    // The new item takes over the old index and so keeps its place in the list.
                    // The target must exist: FindIndex would otherwise return -1 and the
                    // assignment would throw, whereas a removal without a match does nothing.
                    int at = list.FindIndex(i => i.Id == c.TargetId);
                    list[at] = c.NewItem!;
                    break;
            }
        }
        return list;
    }
}

/// <summary>Where and how strongly two rendered pictures differ.</summary>
public readonly record struct DiffStats(PixelRect Any, PixelRect Strong, int StrongCount);

/// <summary>
/// Compares pictures byte by byte. Both must have four bytes per pixel and the same size and row
/// layout, because offsets are worked out from the first picture only.
/// </summary>
public static class Pixels
{
    /// <summary>Largest per-channel gap of a pixel between two same-sized RGBA pictures.</summary>
    public static int[] Gaps(SKBitmap a, SKBitmap b)
    {
        var pa = a.GetPixelSpan();
        var pb = b.GetPixelSpan();
        int w = a.Width, h = a.Height, stride = a.RowBytes;
        var gaps = new int[w * h];
        for (int y = 0; y < h; y++)
        {
            // Rows are found by stride because RowBytes may include padding; the result array has
            // none and is indexed by width.
            int row = y * stride;
            for (int x = 0; x < w; x++)
            {
                int o = row + x * 4;
                // The fourth byte, alpha, is ignored. Going from (200, 100, 50) to (190, 160, 50)
                // gives 10, 60 and 0, so 60 is stored.
                int d = Math.Max(Math.Abs(pa[o] - pb[o]), Math.Max(Math.Abs(pa[o + 1] - pb[o + 1]), Math.Abs(pa[o + 2] - pb[o + 2])));
                gaps[y * w + x] = d;
            }
        }
        return gaps;
    }

    /// <summary>
    /// One pass grows two boxes: one around pixels that differ at all, one around those with a gap
    /// of at least strong, which are also counted.
    /// </summary>
    public static DiffStats Compare(SKBitmap a, SKBitmap b, int strong)
    {
        var gaps = Gaps(a, b);
        int w = a.Width, h = a.Height;
        // The boxes start inverted, low edges at the far border and high edges at -1, so the first
        // matching pixel sets all four. Without a match a box stays inverted.
        int al = w, at = h, ar = -1, ab = -1, sl = w, st = h, sr = -1, sb = -1, count = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int d = gaps[y * w + x];
                if (d == 0) continue;
                al = Math.Min(al, x); ar = Math.Max(ar, x); at = Math.Min(at, y); ab = Math.Max(ab, y);
                if (d < strong) continue;
                count++;
                sl = Math.Min(sl, x); sr = Math.Max(sr, x); st = Math.Min(st, y); sb = Math.Max(sb, y);
            }
        // Adding one makes right and bottom exclusive: a single changed pixel at (5, 7) gives 5,
        // 7, 6, 8.
        return new DiffStats(new PixelRect(al, at, ar + 1, ab + 1), new PixelRect(sl, st, sr + 1, sb + 1), count);
    }
}

/// <summary>A finished level: both pictures and the ten rectangles.</summary>
public sealed record Level(int Record, string Theme, PictureSet Set, byte[] Picture, byte[] Twin, List<PixelRect> Rects, List<Change> Changes)
{
    /// <summary>The attempt whose seed drew this level.</summary>
    public int Attempt { get; init; }

    public List<LevelPoint> Points() => Rects.Select((r, i) => Set.ToPoint(i + 1, r)).ToList();
}

/// <summary>Chooses ten fair differences for a scene and checks them on the encoded pictures.</summary>
public static class LevelMaker
{
    public const int Differences = 10;
    /// <summary>A pixel counts as clearly changed when a channel moves by at least this much.</summary>
    public const int StrongGap = 80;
    /// <summary>Smallest extent, in pixels of the set, of a difference's clearly changed area.</summary>
    public const int MinExtent = 40;
    /// <summary>
    /// Counted per difference before JPEG. It is 40 percent of the 1600 pixels in the smallest
    /// allowed 40 by 40 area, so a thin outline of that size fails.
    /// </summary>
    public const int MinStrongPixels = 640;
    /// <summary>Gap a pixel must show after JPEG round trip to count as a visible difference.</summary>
    public const int VisibleGap = 40;
    /// <summary>
    /// Applied per rectangle after the JPEG round trip, together with VisibleGap. The property of
    /// the same name on PictureSet is a separate limit, passed to ColourVision.Fair.
    /// </summary>
    public const int MinVisiblePixels = 400;
    /// <summary>Free pixels between a changed object and the edge of its rectangle, wherever the picture has room.</summary>
    public const int Margin = 12;
    /// <summary>
    /// Guard is added outside the block-aligned edges in RectFor; RectGap is the spacing Judge
    /// demands between two rectangles.
    /// </summary>
    private const int Guard = 2, RectGap = 4;

    /// <summary>
    /// The length of this array sets how many differences a level gets. The entries are wishes,
    /// since TryMake may fill a slot with another kind, and it shuffles a copy.
    /// </summary>
    private static readonly ChangeKind[] Plan =
    {
        ChangeKind.Colour, ChangeKind.Colour, ChangeKind.Colour, ChangeKind.Added, ChangeKind.Added,
        ChangeKind.Removed, ChangeKind.Removed, ChangeKind.Resized, ChangeKind.Resized, ChangeKind.Turned,
    };

    /// <summary>Makes the record's level from the first attempt at or after <paramref name="firstAttempt"/> that passes.</summary>
    public static Level Make(int record, ulong seed, int quality, int firstAttempt = 0)
    {
        var set = PictureSet.ForRecord(record);
        string theme = Themes.Names[record % Themes.Names.Length];
        for (int attempt = firstAttempt; attempt < firstAttempt + 400; attempt++)
        {
            var rng = new Rng(Rng.Mix(seed, (ulong)(record * 1000 + attempt)));
            var scene = Themes.Build(theme, rng, Themes.LookOf(record));
            var level = TryMake(record, theme, set, scene, rng, quality);
            if (level is not null) return level with { Attempt = attempt };
        }
        throw new InvalidOperationException($"could not make level {record}");
    }

    /// <summary>
    /// Makes one attempt. Null means that the scene could not fill a slot or that the finished pair
    /// failed a check, and sends Make on to the next attempt.
    /// </summary>
    private static Level? TryMake(int record, string theme, PictureSet set, Scene scene, Rng rng, int quality)
    {
        using var picture = Renderer.Render(scene, scene.Items, set);
        var pools = Candidates(scene, rng);
        var plan = Plan.ToList();
        rng.Shuffle(plan);
        var chosen = new List<(Change Change, PixelRect Rect)>();
        var usedIds = new HashSet<int>();
        foreach (var want in plan)
        {
            var order = new List<ChangeKind> { want };
            // The wanted kind comes first, then the others, so a scene with nothing left to turn
            // can still fill the slot.
            order.AddRange(Enum.GetValues<ChangeKind>().Where(k => k != want));
            bool done = false;
            foreach (var kind in order)
            {
                var pool = pools[kind];
                while (pool.Count > 0 && !done)
                {
                    var c = pool[^1];
                    // A candidate leaves its pool before it is tested, so a rejected one is not
                    // tried again in a later slot and the loop is sure to end.
                    pool.RemoveAt(pool.Count - 1);
                    // These tests come before Judge because Judge renders a whole picture. The id
                    // check limits an object to one change.
                    if (usedIds.Contains(c.TargetId) || Crowds(scene, c) || Repeats(scene, c, chosen.Select(x => x.Change))) continue;
                    var rect = Judge(scene, picture, set, c, chosen.Select(x => x.Rect));
                    if (rect is null) continue;
                    chosen.Add((c, rect.Value));
                    usedIds.Add(c.TargetId);
                    // Children of a changed object are reserved as well, so no later slot changes
                    // something attached to it. Additions carry negative ids and skip this.
                    if (c.TargetId >= 0)
                        foreach (var child in scene.Items.Where(i => i.Parent == c.TargetId)) usedIds.Add(child.Id);
                    done = true;
                }
                if (done) break;
            }
            if (!done) return null;
        }

        var changes = chosen.Select(x => x.Change).ToList();
        var rects = chosen.Select(x => x.Rect).ToList();
        // Judge saw each change alone; this twin holds all of them, so effects they have on each
        // other show up in the checks below.
        using var twin = Renderer.Render(scene, Change.ApplyAll(scene.Items, changes), set);
        if (!Covered(picture, twin, rects, 1, 0) || !AllVisible(picture, twin, rects, StrongGap, MinStrongPixels)) return null;

        var jpeg = Renderer.EncodeJpeg(picture, quality);
        var jpegTwin = Renderer.EncodeJpeg(twin, quality);
        using var a = Renderer.DecodeRgba(jpeg);
        using var b = Renderer.DecodeRgba(jpegTwin);
        // JPEG spreads a change over its whole block, which is why RectFor rounds outwards to
        // blocks. A leak throws instead of returning null, so Make tries no further seed.
        if (!Covered(a, b, rects, 1, 0))
            throw new InvalidOperationException($"level {record}: JPEG changes leak outside the rectangles");
        // The remaining checks use the decoded pictures, because lossy coding can weaken a
        // difference that passed as rendered.
        if (!AllVisible(a, b, rects, VisibleGap, MinVisiblePixels)) return null;
        if (!MarginHolds(a, b, rects, set)) return null;
        if (rects.Any(r => !ColourVision.Fair(Visible(a, b, r), set.MinVisiblePixels))) return null;
        return new Level(record, theme, set, jpeg, jpegTwin, rects, changes);
    }

    /// <summary>True when every pixel that changed by at least <paramref name="gap"/> lies in a rectangle.</summary>
    public static bool Covered(SKBitmap a, SKBitmap b, List<PixelRect> rects, int gap, int allowed)
    {
        var gaps = Pixels.Gaps(a, b);
        int w = a.Width, outside = 0;
        for (int i = 0; i < gaps.Length; i++)
        {
            if (gaps[i] < gap) continue;
            int x = i % w, y = i / w;
            if (!rects.Any(r => r.Contains(x, y))) outside++;
        }
        // Up to allowed stray pixels are tolerated; TryMake passes 0, so one is enough to fail.
        return outside <= allowed;
    }

    /// <summary>
    /// True when every pixel that visibly changed (a channel moves by more than <see cref="VisibleGap"/>) lies at
    /// least <see cref="Margin"/> pixels inside the hit rectangle the game draws for it, except on a side where that
    /// rectangle reaches the edge of the picture.
    /// </summary>
    private static bool MarginHolds(SKBitmap a, SKBitmap b, List<PixelRect> rects, PictureSet set)
    {
        var gaps = Pixels.Gaps(a, b);
        var boxes = rects.Select((r, i) => set.HitRectPixels(set.ToPoint(i + 1, r))).ToList();
        int w = a.Width, h = a.Height;
        const float slack = 0.25f;
        for (int i = 0; i < gaps.Length; i++)
        {
            // A gap of exactly VisibleGap is skipped here, while AllVisible counts it.
            if (gaps[i] <= VisibleGap) continue;
            int x = i % w, y = i / w;
            // A single box must meet all the conditions for the pixel. With Left at 100 and a
            // needed distance of 11.75, x must be at least 112; with Right at 200, x may be at
            // most 187, which leaves twelve free pixels on either side. A side at the picture edge
            // is exempt.
            bool ok = boxes.Any(bx =>
                x + 0.5f >= bx.Left && x + 0.5f <= bx.Right && y + 0.5f >= bx.Top && y + 0.5f <= bx.Bottom &&
                (bx.Left <= 0.5f || x - bx.Left >= Margin - slack) &&
                (bx.Top <= 0.5f || y - bx.Top >= Margin - slack) &&
                (bx.Right >= w - 0.5f || bx.Right - (x + 1) >= Margin - slack) &&
                (bx.Bottom >= h - 0.5f || bx.Bottom - (y + 1) >= Margin - slack));
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Pixels inside <paramref name="r"/> whose colour visibly moves between two same-sized RGBA pictures, per view
    /// (normal, deuteranopia, protanopia).
    /// </summary>
    public static int[] Visible(SKBitmap a, SKBitmap b, PixelRect r)
    {
        var pa = a.GetPixelSpan();
        var pb = b.GetPixelSpan();
        int stride = a.RowBytes;
        var counts = new int[3];
        // Clamped to the picture, so a rectangle that sticks out is counted only where pixels
        // exist.
        for (int y = Math.Max(0, r.T); y < Math.Min(a.Height, r.B); y++)
            for (int x = Math.Max(0, r.L); x < Math.Min(a.Width, r.R); x++)
            {
                int o = y * stride + x * 4;
                ColourVision.Count(counts, pa[o], pa[o + 1], pa[o + 2], pb[o], pb[o + 1], pb[o + 2]);
            }
        return counts;
    }

    /// <summary>
    /// Each rectangle must reach minPixels by itself; a strong one cannot make up for a weak one.
    /// Rectangles must lie inside the picture, because the index is not clamped and a column past
    /// the right edge would read from the next row.
    /// </summary>
    private static bool AllVisible(SKBitmap a, SKBitmap b, List<PixelRect> rects, int gap, int minPixels)
    {
        var gaps = Pixels.Gaps(a, b);
        int w = a.Width;
        foreach (var r in rects)
        {
            int n = 0;
            for (int y = r.T; y < r.B; y++)
                for (int x = r.L; x < r.R; x++)
                    if (gaps[y * w + x] >= gap) n++;
            if (n < minPixels) return false;
        }
        return true;
    }

    /// <summary>True when the level already makes the same change to the same kind of object (two recoloured clouds).</summary>
    private static bool Repeats(Scene scene, Change c, IEnumerable<Change> chosen)
    {
        // A removal has no new item, so its kind is looked up in the scene.
        Kind KindOf(Change x) => x.NewItem?.Kind ?? scene.Items.First(i => i.Id == x.TargetId).Kind;
        return chosen.Any(o => o.Kind == c.Kind && KindOf(o) == KindOf(c));
    }

    /// <summary>True when a grown or turned object would now run into a neighbour.</summary>
    private static bool Crowds(Scene scene, Change c)
    {
        // Other kinds of change skip this test; only a resize or turn gives an existing object a
        // new outline.
        if (c.Kind is not (ChangeKind.Resized or ChangeKind.Turned)) return false;
        var box = c.NewItem!.WorldBounds();
        // Asks for four units of free space around the changed object. Rugs are left out of the
        // test below, so an object may stand on one.
        box.Inflate(4, 4);
        return scene.Items.Any(o => o.Id != c.TargetId && o.Parent != c.TargetId && o.Kind != Kind.Rug && o.WorldBounds().IntersectsWith(box));
    }

    /// <summary>Renders one candidate; returns its rectangle when it is a clear, fair difference clear of the others.</summary>
    private static PixelRect? Judge(Scene scene, SKBitmap picture, PictureSet set, Change c, IEnumerable<PixelRect> taken)
    {
        using var twin = Renderer.Render(scene, Change.ApplyAll(scene.Items, new[] { c }), set);
        var d = Pixels.Compare(picture, twin, StrongGap);
        if (d.Strong.IsEmpty || d.Strong.W < MinExtent || d.Strong.H < MinExtent || d.StrongCount < MinStrongPixels) return null;
        // The rectangle holds the whole object (before and after the change), not only the pixels that changed.
        var area = d.Any.Union(ObjectBox(scene, c, set));
        // Measured before RectFor adds its margin, so the final rectangle may be larger than this.
        // In a picture 1000 pixels wide, an area wider than 320 is rejected.
        if (area.W > set.Width * 0.32 || area.H > set.Height * 0.32) return null;
        var rect = RectFor(area, set);
        if (taken.Any(t => t.Intersects(rect, RectGap))) return null;
        // Fair to every child: the change must stay visible to red-green colour-blind eyes too.
        if (!ColourVision.Fair(Visible(picture, twin, rect), set.MinVisiblePixels)) return null;
        // Converts the rectangle to a level point and back, to confirm that the hit area still
        // covers it; a quarter pixel is allowed for rounding. A failure throws and ends Make.
        var hit = set.HitRectPixels(set.ToPoint(0, rect));
        if (hit.Left > rect.L + 0.25f || hit.Top > rect.T + 0.25f || hit.Right < rect.R - 0.25f || hit.Bottom < rect.B - 0.25f)
            throw new InvalidOperationException("hit rectangle does not cover the difference");
        return rect;
    }

    /// <summary>The pixels of the object a change touches, as drawn before and after it.</summary>
    private static PixelRect ObjectBox(Scene scene, Change c, PictureSet set)
    {
        // Starts empty and grows by union, which relies on Union ignoring an empty rectangle;
        // otherwise each box would stretch to the top left corner. An addition has no earlier
        // footprint and a removal no later one.
        var box = new PixelRect(0, 0, 0, 0);
        if (c.Kind != ChangeKind.Added) box = box.Union(Renderer.Footprint(scene.Items.First(i => i.Id == c.TargetId), set));
        if (c.NewItem is not null) box = box.Union(Renderer.Footprint(c.NewItem, set));
        return box;
    }

    /// <summary>
    /// The changed object grown by <see cref="Margin"/> and out to whole JPEG blocks (plus a guard for chroma
    /// smoothing), no smaller than 80 node units, kept inside the picture.
    /// </summary>
    public static PixelRect RectFor(PixelRect any, PictureSet set)
    {
        const int b = Renderer.JpegBlock;
        // Margin goes on first, then the rounding, then Guard. With a block of 16, a left edge of
        // 100 becomes 88, then 80, then 78.
        int l = FloorTo(any.L - Margin, b) - Guard, t = FloorTo(any.T - Margin, b) - Guard;
        int r = CeilTo(any.R + Margin, b) + Guard, bt = CeilTo(any.B + Margin, b) + Guard;
        (l, r) = Fit(l, r, set.MinRectWidth, set.Width);
        (t, bt) = Fit(t, bt, set.MinRectHeight, set.Height);
        return new PixelRect(l, t, r, bt);
    }

    /// <summary>
    /// Floors as a double because integer division rounds towards zero: near the left border -5
    /// must become -16 for a block of 16, not 0.
    /// </summary>
    private static int FloorTo(int v, int b) => (int)Math.Floor(v / (double)b) * b;
    private static int CeilTo(int v, int b) => (int)Math.Ceiling(v / (double)b) * b;

    /// <summary>
    /// Widens a span to min, shifts it back inside 0 to size, then makes its length even. For min
    /// 80, the span 100 to 151 lacks 29 and becomes 86 to 166.
    /// </summary>
    private static (int, int) Fit(int lo, int hi, int min, int size)
    {
        if (hi - lo < min)
        {
            int grow = min - (hi - lo);
            lo -= grow / 2;
            hi += grow - grow / 2;
        }
        // The part cut off on one side is added to the other, so -6 to 90 becomes 0 to 96 if the
        // picture is large enough.
        if (lo < 0) { hi = Math.Min(size, hi - lo); lo = 0; }
        if (hi > size) { lo = Math.Max(0, lo - (hi - size)); hi = size; }
        if ((hi - lo) % 2 == 1)
        {
            if (hi < size) hi++;
            else lo--;
        }
        return (lo, hi);
    }

    /// <summary>
    /// Lists the possible changes without checking how they look; TryMake and Judge do that. Every
    /// kind gets a pool, even an empty one, so the lookup by kind cannot fail.
    /// </summary>
    private static Dictionary<ChangeKind, List<Change>> Candidates(Scene scene, Rng rng)
    {
        var pools = Enum.GetValues<ChangeKind>().ToDictionary(k => k, _ => new List<Change>());
        var parents = scene.Items.Where(i => i.Parent >= 0).Select(i => i.Parent).ToHashSet();
        foreach (var it in scene.Items)
        {
            var info = KindInfo.Of(it.Kind);
            bool hasChildren = parents.Contains(it.Id);
            for (int slot = 1; slot <= info.ColourSlots; slot++)
            {
                var old = slot switch { 1 => it.C1, 2 => it.C2, _ => it.C3 };
                var col = Palette.Contrasting(rng, old, it.Kind);
                var changed = slot switch { 1 => it with { C1 = col }, 2 => it with { C2 = col }, _ => it with { C3 = col } };
                pools[ChangeKind.Colour].Add(new Change(ChangeKind.Colour, it.Id, changed, $"{it.Kind} colour {slot}"));
            }
            // An object with children is not removed, resized or turned, since its children would
            // stay as they were.
            if (it.Removable && !hasChildren)
                pools[ChangeKind.Removed].Add(new Change(ChangeKind.Removed, it.Id, null, $"{it.Kind} removed"));
            if (!hasChildren && it.Kind is not (Kind.Window or Kind.Rug))
            {
                var size = it.WorldBounds();
                // Objects over 170 units shrink, so one of 200 ends at 140. Smaller ones usually
                // grow, and one of 100 ends at 145 or 65.
                float f = Math.Max(size.Width, size.Height) > 170 ? 0.7f : rng.Chance(0.65) ? 1.45f : 0.65f;
                pools[ChangeKind.Resized].Add(new Change(ChangeKind.Resized, it.Id, it with { S = it.S * f }, $"{it.Kind} resized x{f}"));
                if (info.CanFlip)
                    pools[ChangeKind.Turned].Add(new Change(ChangeKind.Turned, it.Id, it with { Flip = !it.Flip }, $"{it.Kind} flipped"));
                else if (info.CanRotate)
                {
                    float a = rng.Range(28, 38) * (rng.Chance(0.5) ? 1 : -1);
                    pools[ChangeKind.Turned].Add(new Change(ChangeKind.Turned, it.Id, it with { Rot = it.Rot + a }, $"{it.Kind} turned {a:0}"));
                }
            }
        }
        // New ids start here and must not meet an id already in the scene.
        int nextId = 10000;
        var trees = scene.Items.Where(i => i.Kind == Kind.Tree).ToList();
        for (int k = 0; k < 16 && scene.Extras.Count > 0; k++)
        {
            Item? add;
            if (trees.Count > 0 && rng.Chance(0.2))
            {
                var tree = rng.Pick(trees);
                // Trees smaller than 0.9 count as 0.9, so fruit on a tree of scale 0.5 still gets
                // 0.99 to 1.17.
                add = scene.ProposeFruit(rng, tree, rng.Range(1.1f, 1.3f) * Math.Max(tree.S, 0.9f));
            }
            else
            {
                var e = rng.Pick(scene.Extras);
                add = scene.Propose(rng, e.Kind, e.Zone, e.SMin, e.SMax, 18);
            }
            // A failed proposal uses up one of the 16 tries, so the pool may end up smaller or
            // empty.
            if (add is null) continue;
            add = add with { Id = nextId++ };
            pools[ChangeKind.Added].Add(new Change(ChangeKind.Added, -add.Id, add, $"{add.Kind} added"));
        }
        // TryMake takes candidates from the end of each pool, so without this shuffle the last
        // items of the scene would always be tried first.
        foreach (var pool in pools.Values) rng.Shuffle(pool);
        return pools;
    }
}
