using SkiaSharp;

namespace FindGen;

/// <summary>How an object placed in a zone is ordered for drawing.</summary>
public enum Layer
{
    /// <summary>On the wall or far away: drawn behind everything that stands on the ground.</summary>
    Back,
    /// <summary>In the sky or the water: ordered by height, above the back layer.</summary>
    Air,
    /// <summary>Lying flat on the floor: below standing things.</summary>
    Flat,
    /// <summary>Standing on the ground: nearer (lower on the picture) is drawn later.</summary>
    Ground,
}

/// <summary>A region where an object's anchor may be placed.</summary>
public sealed record Zone(float L, float T, float R, float B, Layer Layer, bool Perspective = false)
{
    /// <summary>True for water drawn in the backdrop: objects here may sit on a blocked region.</summary>
    public bool InPond { get; init; }
}

/// <summary>Something a difference may add to the picture.</summary>
public sealed record Extra(Kind Kind, Zone Zone, float SMin, float SMax);

/// <summary>One picture before differences: a fixed backdrop and the objects on it.</summary>
public sealed class Scene
{
    public const float Width = 950, Height = 1000;

    public required string Theme { get; init; }
    public required Action<Painter> Backdrop { get; init; }
    public List<Item> Items { get; } = new();
    public List<Extra> Extras { get; } = new();
    /// <summary>Regions where nothing may be placed (a pond drawn in the backdrop, for example).</summary>
    public List<SKRect> Blocked { get; } = new();
    /// <summary>Regions of the backdrop where water birds sit.</summary>
    public List<Zone> Ponds { get; } = new();
    public int NextId { get; set; } = 1;

    public static float ZFor(Layer layer, float y) => layer switch
    {
        Layer.Back => 10 + y / 10000f,
        Layer.Air => 30 + y / 10000f,
        Layer.Flat => 60 + y / 10000f,
        _ => 100 + y,
    };

    public bool Free(SKRect bounds, float pad, bool inPond = false)
    {
        var box = bounds;
        box.Inflate(pad, pad);
        if (box.Left < 4 || box.Top < 4 || box.Right > Width - 4 || box.Bottom > Height - 4) return false;
        if (!inPond)
            foreach (var b in Blocked)
                if (b.IntersectsWith(box)) return false;
        foreach (var it in Items)
        {
            if (it.Kind == Kind.Rug) continue;
            if (it.WorldBounds().IntersectsWith(box)) return false;
        }
        return true;
    }

    /// <summary>Tries to put a new object of the given kind somewhere free in the zone; returns it without adding it.</summary>
    public Item? Propose(Rng rng, Kind kind, Zone zone, float sMin, float sMax, float pad = 10, int tries = 60)
    {
        var info = KindInfo.Of(kind);
        for (int t = 0; t < tries; t++)
        {
            float x = rng.Range(zone.L, zone.R), y = rng.Range(zone.T, zone.B);
            float s = rng.Range(sMin, sMax);
            if (zone.Perspective && zone.B > zone.T) s *= 0.8f + 0.35f * (y - zone.T) / (zone.B - zone.T);
            var (c1, c2, c3) = Colours.For(kind, rng);
            var item = new Item
            {
                Id = NextId, Kind = kind, X = x, Y = y, S = s,
                Flip = info.CanFlip && rng.Chance(0.5), C1 = c1, C2 = c2, C3 = c3,
                Var = rng.Int(12), Z = ZFor(zone.Layer, y),
            };
            if (kind == Kind.Rug ? Inside(item.WorldBounds()) : Free(item.WorldBounds(), pad, zone.InPond)) return item;
        }
        return null;
    }

    private static bool Inside(SKRect b) => b.Left >= 4 && b.Top >= 4 && b.Right <= Width - 4 && b.Bottom <= Height - 4;

    public Item? Place(Rng rng, Kind kind, Zone zone, float sMin, float sMax, float pad = 10)
    {
        var item = Propose(rng, kind, zone, sMin, sMax, pad);
        if (item is null) return null;
        Items.Add(item);
        NextId++;
        return item;
    }

    public void PlaceSome(Rng rng, Kind kind, Zone zone, float sMin, float sMax, int min, int max, float pad = 10)
    {
        int n = rng.Between(min, max);
        for (int i = 0; i < n; i++) Place(rng, kind, zone, sMin, sMax, pad);
    }

    /// <summary>Region of a tree crown where fruit hangs, in scene units.</summary>
    public static SKRect CrownOf(Item tree)
    {
        var m = SKMatrix.CreateTranslation(tree.X, tree.Y).PreConcat(SKMatrix.CreateScale(tree.S, tree.S));
        return m.MapRect(new SKRect(-70, -190, 70, -95));
    }

    /// <summary>Proposes an apple hanging on one of the round trees, clear of the others.</summary>
    public Item? ProposeFruit(Rng rng, Item tree, float s, int tries = 40)
    {
        var crown = CrownOf(tree);
        for (int t = 0; t < tries; t++)
        {
            float x = rng.Range(crown.Left, crown.Right), y = rng.Range(crown.Top, crown.Bottom);
            var (c1, _, _) = Colours.For(Kind.Apple, rng);
            var apple = new Item { Id = NextId, Kind = Kind.Apple, X = x, Y = y, S = s, C1 = c1, Z = tree.Z + 0.5f, Parent = tree.Id };
            var box = apple.WorldBounds();
            box.Inflate(6, 6);
            if (Items.Any(o => o.Parent == tree.Id && o.WorldBounds().IntersectsWith(box))) continue;
            return apple;
        }
        return null;
    }

    public void HangFruit(Rng rng, Item tree, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var a = ProposeFruit(rng, tree, rng.Range(1.05f, 1.25f) * Math.Max(tree.S, 0.9f));
            if (a is null) continue;
            Items.Add(a);
            NextId++;
        }
    }
}
