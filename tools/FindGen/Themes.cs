/*
 * Builds a scene for a theme name, a seeded generator and a look, all in the shared 950 x 1000
 * drawing space. Each theme method first draws its layout numbers and colours, then captures them
 * in a Backdrop callback that takes no random numbers, so it paints the same ground each time it
 * is called. It then places objects through Scene, where every placement avoids the blocked
 * regions and the objects already there, so the order of calls decides who gets the room. Last it
 * lists the extras a difference may add. Because all choices come from one random stream, adding,
 * dropping or moving a draw changes everything drawn after it for the same seed.
 */
using SkiaSharp;
using static FindGen.Palette;

namespace FindGen;

/// <summary>Builds the cheerful scenes: garden, farm, beach, sea, bedroom, street and park.</summary>
public static class Themes
{
    /// <summary>
    /// Every name needs a case in Build. LookOf divides by the length of this array, so adding a
    /// theme also shifts which look the later records get.
    /// </summary>
    public static readonly string[] Names = { "garden", "farm", "beach", "street", "bedroom", "park", "undersea" };

    /// <summary>
    /// The light a scene is drawn in. The first 120 records are drawn by day; the records after them take the
    /// evening and autumn looks in turn, so that a new level never looks like an old one at a glance (the same
    /// random draws in every look, so the day records stay byte for byte what they were).
    /// </summary>
    public enum Look { Day, Evening, Autumn }

    /// <summary>Records drawn before the evening and autumn looks existed.</summary>
    public const int DayRecords = 120;

    /// <summary>
    /// Integer division gives whole runs of seven records one look: 120 to 125 divide to 17, which
    /// is odd, so autumn; 126 to 132 give 18, so evening; 133 starts autumn again.
    /// </summary>
    public static Look LookOf(int record) => record < DayRecords ? Look.Day : (record / Names.Length) % 2 == 0 ? Look.Evening : Look.Autumn;

    /// <summary>
    /// The look only selects colours; positions, counts and kinds come from the generator.
    /// </summary>
    public static Scene Build(string theme, Rng rng, Look look = Look.Day) => theme switch
    {
        "garden" => Garden(rng, look),
        "farm" => Farm(rng, look),
        "beach" => Beach(rng, look),
        "undersea" => Undersea(rng, look),
        "bedroom" => Bedroom(rng, look),
        "street" => Street(rng, look),
        "park" => Park(rng, look),
        _ => throw new ArgumentException("unknown theme " + theme),
    };

    /// <summary>
    /// Scene units, not pixels; PictureSet.DrawScale turns them into the pixels of either set.
    /// </summary>
    private const float W = Scene.Width, H = Scene.Height;

    /// <summary>
    /// Pick takes one draw and reduces it by the table's length, so adding or removing an entry
    /// changes which sky a seed leads to. The tables for the other looks have five entries as well,
    /// so a draw lands on the same index in each.
    /// </summary>
    private static readonly (SKColor Top, SKColor Bottom)[] Skies =
    {
        (Hex("#6EC6FF"), Hex("#D8F1FF")),
        (Hex("#7FD1F7"), Hex("#FFF4D6")),
        (Hex("#8CB8FF"), Hex("#FFE1F0")),
        (Hex("#5FC2E8"), Hex("#E0FFF4")),
        (Hex("#9AD0FF"), Hex("#FFFBE0")),
    };

    /// <summary>
    /// Far is used at the horizon and for the hills, Near at the bottom edge. The three grass
    /// tables have four entries each, for the same reason as the skies.
    /// </summary>
    private static readonly (SKColor Near, SKColor Far)[] Grass =
    {
        (Hex("#7CD36B"), Hex("#A6E58C")),
        (Hex("#6CC66A"), Hex("#9EE07E")),
        (Hex("#8BD860"), Hex("#C2EE8A")),
        (Hex("#5FBF73"), Hex("#98DE9A")),
    };

    private static readonly (SKColor Top, SKColor Bottom)[] EveningSkies =
    {
        (Hex("#F59E7A"), Hex("#FFE3C2")),
        (Hex("#C39BE8"), Hex("#FFD9E8")),
        (Hex("#F7B267"), Hex("#FFF0C9")),
        (Hex("#8E9BE8"), Hex("#FFD6C2")),
        (Hex("#E88FB0"), Hex("#FFE9C7")),
    };

    private static readonly (SKColor Top, SKColor Bottom)[] AutumnSkies =
    {
        (Hex("#9FC9E8"), Hex("#F4EEDD")),
        (Hex("#B4C8DC"), Hex("#FBEBD2")),
        (Hex("#8FBBDD"), Hex("#FFF2DC")),
        (Hex("#A9B9E0"), Hex("#F7E6D8")),
        (Hex("#95C4D8"), Hex("#F2F0DA")),
    };

    private static readonly (SKColor Near, SKColor Far)[] AutumnGrass =
    {
        (Hex("#C9B458"), Hex("#E3D38A")),
        (Hex("#B8C24E"), Hex("#DCE08A")),
        (Hex("#D3A94F"), Hex("#EBCB85")),
        (Hex("#A9B85A"), Hex("#D6D792")),
    };

    private static readonly (SKColor Near, SKColor Far)[] EveningGrass =
    {
        (Hex("#4FA86A"), Hex("#86C48A")),
        (Hex("#5E9E5A"), Hex("#93C27E")),
        (Hex("#47997A"), Hex("#7FBF98")),
        (Hex("#6A9F4E"), Hex("#A2C67A")),
    };

    /// <summary>
    /// A look without a case of its own falls back to the day colours, here and in GrassOf.
    /// </summary>
    private static (SKColor Top, SKColor Bottom)[] SkiesOf(Look look) => look switch
    {
        Look.Evening => EveningSkies,
        Look.Autumn => AutumnSkies,
        _ => Skies,
    };

    private static (SKColor Near, SKColor Far)[] GrassOf(Look look) => look switch
    {
        Look.Evening => EveningGrass,
        Look.Autumn => AutumnGrass,
        _ => Grass,
    };

    /// <summary>
    /// Fills the full width between two heights, with a at the top and b at the bottom. The shader
    /// spans the same heights as the rectangle, so the whole blend shows.
    /// </summary>
    private static void Gradient(Painter p, float top, float bottom, SKColor a, SKColor b)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), new[] { a, b }, SKShaderTileMode.Clamp),
        };
        p.Canvas.DrawRect(new SKRect(0, top, W, bottom), paint);
    }

    /// <summary>
    /// Fills a path without an outline, for shapes that should melt into the backdrop.
    /// </summary>
    private static void Flat(Painter p, SKPath path, SKColor c)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = c };
        p.Canvas.DrawPath(path, paint);
    }

    private static void Hills(Painter p, float horizon, IReadOnlyList<(float X, float Rx, float Ry)> hills, SKColor c)
    {
        foreach (var (x, rx, ry) in hills)
        {
            // The centre lies below the horizon, so only the upper part shows once the ground is
            // painted over it: with ry = 100 the centre is 45 below and the top 55 above. Hills
            // therefore have to be painted before the ground.
            using var path = Painter.OvalPath(x, horizon + ry * 0.45f, rx, ry);
            p.FillOutlined(path, c, Darken(c, 0.85f));
        }
    }

    /// <summary>
    /// ToList makes the draws happen now, three per hill. A lazy sequence would draw again each
    /// time the backdrop is painted, giving other hills and upsetting the random stream.
    /// </summary>
    private static List<(float, float, float)> RandomHills(Rng rng, int n) =>
        Enumerable.Range(0, n).Select(_ => (rng.Range(0, W), rng.Range(260, 420), rng.Range(90, 160))).ToList();

    private static void Fence(Painter p, float top, float bottom, SKColor c)
    {
        p.Lw = 3f;
        // The two rails go first so that the pickets cover them. For a fence 70 high they lie 21
        // to 29.4 and 47.6 to 56 below its top.
        p.Rect(0, top + (bottom - top) * 0.3f, W, top + (bottom - top) * 0.42f, c, 0);
        p.Rect(0, top + (bottom - top) * 0.68f, W, top + (bottom - top) * 0.8f, c, 0);
        // Pickets are 26 wide and start every 42, leaving gaps of 16. The last starts at 934 and
        // runs off the right edge, so the fence does not stop short.
        for (float x = 10; x < W; x += 42)
            p.Poly(c, true, x, bottom, x, top + 12, x + 13, top, x + 26, top + 12, x + 26, bottom);
    }

    /// <summary>
    /// Anchors stay at least 120 above the horizon: a horizon of 500 gives heights 70 to 380. The
    /// Max keeps the zone from turning upside down when the horizon is above 240.
    /// </summary>
    private static Zone Sky(float horizon) => new(80, 70, W - 80, Math.Max(120, horizon - 120), Layer.Air);

    private static void SkyThings(Scene s, Rng rng, float horizon, bool sun = true)
    {
        var sky = Sky(horizon);
        // The sun goes first, while the sky is still empty, and keeps to its upper part. Place
        // returns null if no try fits, so even a single object can be missing from a picture.
        if (sun) s.Place(rng, Kind.Sun, sky with { T = 105, B = Math.Min(230, sky.B) }, 0.75f, 0.95f, 14);
        // The two counts are a range of attempts, not a promise: a cloud that finds no room is
        // skipped.
        s.PlaceSome(rng, Kind.Cloud, sky, 0.8f, 1.2f, 2, 3, 14);
        s.PlaceSome(rng, Kind.Bird, sky, 0.9f, 1.15f, 0, 2, 14);
        // Extras are only candidates for later; nothing is added to the picture here.
        s.Extras.Add(new Extra(Kind.Cloud, sky, 0.8f, 1.1f));
        s.Extras.Add(new Extra(Kind.Bird, sky, 0.9f, 1.15f));
    }

    private static Scene Garden(Rng rng, Look look)
    {
        float horizon = rng.Range(500, 580);
        var sky = rng.Pick(SkiesOf(look));
        var grass = rng.Pick(GrassOf(look));
        var hills = RandomHills(rng, rng.Between(1, 3));
        bool fence = rng.Chance(0.6);
        // Drawn even when there is no fence, so the draws that follow do not depend on that
        // choice.
        var fenceColour = rng.Pick(new[] { White, Hex("#F6E2B8"), Hex("#D79B62") });
        var s = new Scene
        {
            Theme = "garden",
            Backdrop = p =>
            {
                // The sky reaches 5 units below the horizon and the ground is painted over that
                // strip, so no seam shows between them.
                Gradient(p, 0, horizon + 5, sky.Top, sky.Bottom);
                Hills(p, horizon, hills, grass.Far);
                Gradient(p, horizon, H, grass.Far, grass.Near);
                if (fence) Fence(p, horizon - 30, horizon + 40, fenceColour);
            },
        };
        SkyThings(s, rng, horizon);
        var back = new Zone(110, horizon + 60, W - 110, horizon + 120, Layer.Ground);
        // Large things are placed before small ones, as they would hardly find room in a full
        // meadow.
        if (rng.Chance(0.55)) s.Place(rng, Kind.House, back, 0.9f, 1.05f, 12);
        int trees = rng.Between(1, 2);
        for (int i = 0; i < trees; i++)
        {
            var t = s.Place(rng, rng.Chance(0.7) ? Kind.Tree : Kind.Pine, back with { B = horizon + 190 }, 0.95f, 1.15f, 12);
            // Only the round tree gets apples, since CrownOf describes its crown. The pattern also
            // fails on null, which covers a tree that found no place.
            if (t is { Kind: Kind.Tree }) s.HangFruit(rng, t, rng.Between(2, 4));
        }
        // With Perspective, Propose multiplies the size by 0.8 at the top of the zone up to 1.15
        // at its bottom, so nearer things are bigger. For a horizon of 540 the zone runs from 690
        // to 980, and the factor halfway, at 835, is 0.975.
        var ground = new Zone(70, horizon + 150, W - 70, H - 20, Layer.Ground, Perspective: true);
        // Shortening the zone also shortens the size ramp: a bush reaches the full 1.15 at horizon
        // + 260, not at the bottom of the picture.
        s.PlaceSome(rng, Kind.Bush, ground with { B = horizon + 260 }, 0.8f, 1f, 0, 1);
        s.PlaceSome(rng, Kind.Flower, ground, 0.95f, 1.2f, 3, 5);
        s.PlaceSome(rng, Kind.Tulip, ground, 0.95f, 1.2f, 2, 3);
        s.PlaceSome(rng, Kind.Mushroom, ground, 0.9f, 1.1f, 0, 2);
        s.PlaceSome(rng, Kind.Snail, ground, 0.9f, 1.1f, 0, 1);
        s.PlaceSome(rng, Kind.Rock, ground, 0.8f, 1f, 0, 1);
        // Begins above the horizon and reaches far down the meadow, so insects may hover over the
        // grass wherever no object is in the way.
        var air = new Zone(80, horizon - 60, W - 80, H - 120, Layer.Air);
        s.PlaceSome(rng, Kind.Butterfly, air, 0.85f, 1.05f, 1, 2);
        s.PlaceSome(rng, Kind.Bee, air, 0.95f, 1.1f, 0, 1);
        s.PlaceSome(rng, Kind.Ladybug, ground, 0.95f, 1.1f, 0, 1);
        // Each extra brings its own zone and size range, so an added object follows the same
        // placing rules as the rest. It may be a kind the scene lacks: no ball is placed above.
        s.Extras.AddRange(new[]
        {
            new Extra(Kind.Flower, ground, 0.95f, 1.2f), new Extra(Kind.Tulip, ground, 0.95f, 1.2f),
            new Extra(Kind.Mushroom, ground, 0.9f, 1.1f), new Extra(Kind.Butterfly, air, 0.85f, 1.05f),
            new Extra(Kind.Ladybug, ground, 1f, 1.15f), new Extra(Kind.Snail, ground, 0.9f, 1.1f),
            new Extra(Kind.Bee, air, 0.95f, 1.1f), new Extra(Kind.Ball, ground, 0.9f, 1.1f),
        });
        return s;
    }

    private static Scene Farm(Rng rng, Look look)
    {
        float horizon = rng.Range(470, 550);
        var sky = rng.Pick(SkiesOf(look));
        var grass = rng.Pick(GrassOf(look));
        var hills = RandomHills(rng, rng.Between(2, 3));
        // These limits keep the whole pond in the picture: at the widest radius of 160 it spans at
        // least 60 and at most 890 across, and its lowest point is 940.
        float pondX = rng.Range(220, W - 220), pondY = rng.Range(horizon + 290, H - 130);
        float pondRx = rng.Range(130, 160), pondRy = rng.Range(55, 70);
        var s = new Scene
        {
            Theme = "farm",
            Backdrop = p =>
            {
                Gradient(p, 0, horizon + 5, sky.Top, sky.Bottom);
                Hills(p, horizon, hills, grass.Far);
                Gradient(p, horizon, H, grass.Far, grass.Near);
                Fence(p, horizon - 20, horizon + 40, Hex("#D79B62"));
                using var pond = Painter.OvalPath(pondX, pondY, pondRx, pondRy);
                p.Lw = 4;
                p.FillOutlined(pond, Hex("#6CC7F5"), Hex("#4A9FD0"));
                p.Ellipse(pondX - pondRx * 0.3f, pondY - pondRy * 0.3f, pondRx * 0.35f, pondRy * 0.15f, Hex("#A9E2FF"), false);
            },
        };
        // Must come before the first placement, since Propose reads the list at each try. The
        // block is the pond's bounding box plus 10 on every side, so the grass at its corners
        // stays empty too.
        s.Blocked.Add(new SKRect(pondX - pondRx - 10, pondY - pondRy - 10, pondX + pondRx + 10, pondY + pondRy + 10));
        // The inner part of the pond, where InPond lifts the block. With radii 150 and 60, anchors
        // lie within 82.5 to either side of the centre, and from 6 above it to 27 below.
        var pondZone = new Zone(pondX - pondRx * 0.55f, pondY - pondRy * 0.1f, pondX + pondRx * 0.55f, pondY + pondRy * 0.45f, Layer.Ground) { InPond = true };
        SkyThings(s, rng, horizon);
        var back = new Zone(130, horizon + 60, W - 130, horizon + 110, Layer.Ground);
        s.Place(rng, Kind.Barn, back, 0.9f, 1.05f, 12);
        s.PlaceSome(rng, Kind.Haystack, back with { B = horizon + 170 }, 0.8f, 1f, 0, 1);
        s.PlaceSome(rng, Kind.Tree, back with { B = horizon + 170 }, 0.9f, 1.05f, 0, 1);
        // ToList takes a copy, because HangFruit adds apples to Items and changing a list while it
        // is being enumerated throws.
        foreach (var t in s.Items.Where(i => i.Kind == Kind.Tree).ToList()) s.HangFruit(rng, t, rng.Between(2, 3));
        var ground = new Zone(90, horizon + 170, W - 90, H - 20, Layer.Ground, Perspective: true);
        // Repeats set the most of each animal: one cow, and two each of pigs, sheep and chickens.
        // The shuffle decides which are left out when fewer than seven are taken.
        var animals = new List<Kind> { Kind.Cow, Kind.Pig, Kind.Sheep, Kind.Chicken, Kind.Chicken, Kind.Sheep, Kind.Pig };
        rng.Shuffle(animals);
        foreach (var a in animals.Take(rng.Between(5, 7))) s.Place(rng, a, ground, 0.9f, 1.1f);
        // The last argument lowers the clearance from the usual 10 to 6, which helps two ducks
        // share the small zone.
        s.PlaceSome(rng, Kind.Duck, pondZone, 0.9f, 1.05f, 1, 2, 6);
        s.PlaceSome(rng, Kind.Flower, ground, 0.9f, 1.1f, 2, 4);
        s.PlaceSome(rng, Kind.Bush, ground, 0.8f, 0.95f, 0, 1);
        s.PlaceSome(rng, Kind.Mushroom, ground, 0.9f, 1.05f, 0, 1);
        s.PlaceSome(rng, Kind.Butterfly, new Zone(80, horizon - 40, W - 80, H - 120, Layer.Air), 0.85f, 1f, 0, 1);
        s.Extras.AddRange(new[]
        {
            new Extra(Kind.Chicken, ground, 0.95f, 1.1f), new Extra(Kind.Flower, ground, 0.95f, 1.15f),
            new Extra(Kind.Duck, pondZone, 0.9f, 1.05f), new Extra(Kind.Pig, ground, 0.9f, 1.05f),
            new Extra(Kind.Mushroom, ground, 0.9f, 1.1f), new Extra(Kind.Butterfly, new Zone(80, horizon - 40, W - 80, H - 120, Layer.Air), 0.85f, 1f),
        });
        return s;
    }

    private static Scene Beach(Rng rng, Look look)
    {
        // The ranges keep the sea at least 200 high: 630 - 430.
        float seaTop = rng.Range(370, 430), sandTop = rng.Range(630, 690);
        var sky = rng.Pick(SkiesOf(look));
        // Chosen by look alone, without a draw, while the sand below takes one draw from three
        // colours in every look.
        var sea = look switch
        {
            Look.Evening => (Top: Hex("#4A78C9"), Bottom: Hex("#E9A9B4")),
            Look.Autumn => (Top: Hex("#1E9C9A"), Bottom: Hex("#8FE3D2")),
            _ => (Top: Hex("#3AA7E6"), Bottom: Hex("#7FD8F0")),
        };
        var sand = rng.Pick(look == Look.Day ? new[] { Hex("#FFE3A3"), Hex("#FBD98C"), Hex("#FFEBB8") }
            : new[] { Hex("#F3C99B"), Hex("#EBD3B0"), Hex("#F7DDB8") });
        // Fixed now by ToList, like the hills. A wave is 80 wide and starts at 830 at most, so it
        // ends inside the right edge.
        var waves = Enumerable.Range(0, 6).Select(_ => (rng.Range(40, W - 120), rng.Range(seaTop + 40, sandTop - 30))).ToList();
        var s = new Scene
        {
            Theme = "beach",
            Backdrop = p =>
            {
                Gradient(p, 0, seaTop + 5, sky.Top, sky.Bottom);
                // Runs 10 below the sand line so that water, not bare canvas, lies behind the low
                // points of the shore curve.
                Gradient(p, seaTop, sandTop + 10, sea.Top, sea.Bottom);
                foreach (var (x, y) in waves)
                {
                    using var w = new SKPath();
                    w.MoveTo(x, y);
                    w.QuadTo(x + 20, y - 14, x + 40, y);
                    w.QuadTo(x + 60, y - 14, x + 80, y);
                    p.Stroke(w, WithAlpha(White, 200), 5);
                }
                using var shore = new SKPath();
                shore.MoveTo(0, sandTop);
                // Eleven arcs of 95 reach 1045, past the right edge. Each control point is 18
                // above the line, so an arc rises 9 at its middle.
                for (int i = 0; i <= 10; i++) shore.QuadTo(i * 95 + 47, sandTop - 18, i * 95 + 95, sandTop);
                shore.LineTo(W, H);
                shore.LineTo(0, H);
                shore.Close();
                Flat(p, shore, White);
                // The same path is drawn twice, first in white and then in sand 10 lower, which
                // leaves a strip of foam along the water. The order matters: white drawn second
                // would hide the sand.
                shore.Transform(SKMatrix.CreateTranslation(0, 10));
                using var sandPaint = new SKPaint { IsAntialias = true, Color = sand };
                p.Canvas.DrawPath(shore, sandPaint);
            },
        };
        // Passing seaTop + 20 as the horizon puts the lowest sky anchor 100 above the sea.
        SkyThings(s, rng, seaTop + 20);
        // Boats use the ground layer, so those lower on the water are drawn later, as on land.
        var water = new Zone(110, seaTop + 110, W - 110, sandTop - 10, Layer.Ground);
        s.PlaceSome(rng, Kind.Boat, water, 0.8f, 1f, 1, 2, 16);
        var beach = new Zone(80, sandTop + 70, W - 80, H - 20, Layer.Ground, Perspective: true);
        if (rng.Chance(0.7)) s.Place(rng, Kind.Palm, new Zone(110, sandTop + 150, W - 110, sandTop + 200, Layer.Ground), 0.95f, 1.05f);
        // Between still takes a draw when both counts are 1, so replacing this with a plain Place
        // call would shift every later draw.
        s.PlaceSome(rng, Kind.Umbrella, beach with { T = sandTop + 160 }, 0.9f, 1.05f, 1, 1);
        s.PlaceSome(rng, Kind.BeachBall, beach, 1f, 1.2f, 1, 1);
        s.PlaceSome(rng, Kind.Bucket, beach, 0.95f, 1.15f, 0, 1);
        s.PlaceSome(rng, Kind.Crab, beach, 0.9f, 1.05f, 1, 2);
        s.PlaceSome(rng, Kind.Starfish, beach, 0.9f, 1.1f, 1, 2);
        s.PlaceSome(rng, Kind.Shell, beach, 1f, 1.2f, 1, 2);
        s.Extras.AddRange(new[]
        {
            new Extra(Kind.Starfish, beach, 0.9f, 1.1f), new Extra(Kind.Shell, beach, 1f, 1.2f),
            new Extra(Kind.Crab, beach, 0.9f, 1.05f), new Extra(Kind.BeachBall, beach, 1f, 1.2f),
            new Extra(Kind.Bucket, beach, 0.95f, 1.15f), new Extra(Kind.Boat, water, 0.8f, 0.95f),
        });
        return s;
    }

    private static Scene Undersea(Rng rng, Look look)
    {
        float floor = rng.Range(800, 860);
        // Item1 is the colour at the surface and Item2 the one at the bottom. Each look offers
        // three pairs, so a draw picks the same index in all of them.
        var water = rng.Pick(look switch
        {
            Look.Evening => new[] { (Hex("#9AA8F5"), Hex("#3A3E9E")), (Hex("#B09AF0"), Hex("#4B3A96")), (Hex("#8DB4F2"), Hex("#2F4A9A")) },
            Look.Autumn => new[] { (Hex("#6EE6C4"), Hex("#1B8F7E")), (Hex("#8DE8B0"), Hex("#23906A")), (Hex("#62D9D0"), Hex("#18807F")) },
            _ => new[] { (Hex("#5FD3F3"), Hex("#1F7FC9")), (Hex("#6FE0E8"), Hex("#2A8CC4")), (Hex("#7BD7FF"), Hex("#3566C9")) },
        });
        var sand = rng.Pick(look == Look.Day ? new[] { Hex("#F7DC9C"), Hex("#FFE6B0"), Hex("#F2D08A") }
            : new[] { Hex("#EFD2B0"), Hex("#E6C9A0"), Hex("#F5E0C2") });
        var rays = Enumerable.Range(0, 3).Select(_ => rng.Range(80, W - 160)).ToList();
        // Position and radius, 6 to 14, are fixed here; the lowest centre stays 60 above the sea
        // bed.
        var bubbles = Enumerable.Range(0, 8).Select(_ => (rng.Range(30, W - 30), rng.Range(40, floor - 60), rng.Range(6, 14))).ToList();
        var s = new Scene
        {
            Theme = "undersea",
            Backdrop = p =>
            {
                Gradient(p, 0, H, water.Item1, water.Item2);
                foreach (var x in rays)
                {
                    // A slanting beam that widens from 80 at the surface to 140 at the bed. Its
                    // lower end may pass the right edge, where the canvas cuts it off.
                    using var ray = Painter.PolyPath(x, 0, x + 80, 0, x + 200, floor, x + 60, floor);
                    Flat(p, ray, WithAlpha(White, 28));
                }
                using var bed = new SKPath();
                bed.MoveTo(0, floor);
                // Five arcs of 190 span the width exactly; a change to either number must keep the
                // product at 950 or more.
                for (int i = 0; i < 5; i++) bed.QuadTo(i * 190 + 95, floor - 30, i * 190 + 190, floor);
                bed.LineTo(W, H);
                bed.LineTo(0, H);
                bed.Close();
                p.Lw = 3;
                p.FillOutlined(bed, sand, Darken(sand, 0.85f));
                foreach (var (x, y, r) in bubbles)
                {
                    using var b = Painter.CirclePath(x, y, r);
                    p.Lw = 2.5f;
                    p.FillOutlined(b, WithAlpha(White, 60), WithAlpha(White, 200));
                }
            },
        };
        var bottom = new Zone(80, floor + 40, W - 80, H - 20, Layer.Ground, Perspective: true);
        // Kept to a 40 unit strip at the back of the bed and placed first, with a clearance of
        // only 6 so that plants can stand close together.
        s.PlaceSome(rng, Kind.Seaweed, bottom with { B = floor + 80 }, 0.9f, 1.1f, 2, 3, 6);
        s.PlaceSome(rng, Kind.Chest, bottom, 0.9f, 1.05f, 0, 1);
        s.PlaceSome(rng, Kind.Rock, bottom, 0.9f, 1.1f, 0, 1);
        s.PlaceSome(rng, Kind.Crab, bottom, 0.85f, 1f, 0, 1);
        s.PlaceSome(rng, Kind.Starfish, bottom, 0.85f, 1f, 1, 2);
        s.PlaceSome(rng, Kind.Shell, bottom, 0.95f, 1.1f, 0, 1);
        // Ends 120 above the bed, which leaves a band between the swimmers' anchors and the things
        // on the sand.
        var sea = new Zone(90, 90, W - 90, floor - 120, Layer.Air);
        // The single large animals go before the five to seven fish, which would otherwise take up
        // the open water.
        s.PlaceSome(rng, Kind.Octopus, sea, 0.95f, 1.1f, 0, 1, 14);
        s.PlaceSome(rng, Kind.Turtle, sea, 0.95f, 1.1f, 0, 1, 14);
        s.PlaceSome(rng, Kind.Jellyfish, sea, 0.9f, 1.1f, 1, 2, 14);
        s.PlaceSome(rng, Kind.Fish, sea, 0.9f, 1.25f, 5, 7, 14);
        s.Extras.AddRange(new[]
        {
            new Extra(Kind.Fish, sea, 0.9f, 1.2f), new Extra(Kind.Jellyfish, sea, 0.9f, 1.1f),
            new Extra(Kind.Starfish, bottom, 0.85f, 1f), new Extra(Kind.Shell, bottom, 0.95f, 1.1f),
            new Extra(Kind.Crab, bottom, 0.85f, 1f), new Extra(Kind.Octopus, sea, 0.9f, 1f),
        });
        return s;
    }

    private static Scene Bedroom(Rng rng, Look look)
    {
        float floor = rng.Range(600, 660);
        // White is left out by day because the skirting board is white and the stripes are a
        // lighter wall colour, so neither would show on it. That leaves six walls, as many as the
        // other looks have.
        var wall = rng.Pick(look == Look.Day ? Walls.Where(c => c != White).ToArray()
            : new[] { Hex("#BFEDE0"), Hex("#FFD0C2"), Hex("#CDE7B0"), Hex("#BFD9F5"), Hex("#F5E1A4"), Hex("#F2C6E6") });
        var wood = rng.Pick(look == Look.Day
            ? new[] { (Hex("#E2A970"), Hex("#C98B52")), (Hex("#EBC08C"), Hex("#D3A46B")), (Hex("#D9A77A"), Hex("#BD8458")) }
            : new[] { (Hex("#B9C6D6"), Hex("#97A6BA")), (Hex("#A8CFC0"), Hex("#86B3A2")), (Hex("#D6B4C8"), Hex("#BA93AA")) });
        bool stripes = rng.Chance(0.5);
        var s = new Scene
        {
            Theme = "bedroom",
            Backdrop = p =>
            {
                using (var paint = new SKPaint { Color = wall }) p.Canvas.DrawRect(new SKRect(0, 0, W, floor), paint);
                // Stripes 36 wide repeat every 80, so 44 of plain wall shows between them.
                if (stripes)
                    for (float x = 0; x < W; x += 80)
                        using (var st = new SKPaint { Color = Lighten(wall, 0.35f) }) p.Canvas.DrawRect(new SKRect(x, 0, x + 36, floor), st);
                Gradient(p, floor, H, wood.Item1, wood.Item2);
                for (float y = floor + 60; y < H; y += 70) p.Line(0, y, W, y, Darken(wood.Item2, 0.85f), 3);
                // Painted after wall and floor because it covers the line where they meet, from 18
                // above it to 4 below.
                using (var sk = new SKPaint { Color = White }) p.Canvas.DrawRect(new SKRect(0, floor - 18, W, floor + 4), sk);
                p.Line(0, floor + 4, W, floor + 4, Darken(wood.Item2, 0.8f), 3);
            },
        };
        var wallZone = new Zone(90, 90, W - 90, floor - 90, Layer.Back);
        // Goes up before the other wall things, within a narrow band of heights, so that they
        // arrange themselves around it.
        var window = s.Place(rng, Kind.Window, new Zone(190, 230, W - 190, 300, Layer.Back), 0.95f, 1.05f, 14);
        // The with expression makes a changed copy, so it has to be stored back. Index ^1 is the
        // window only because Place has just appended it; another placement in between would
        // overwrite the wrong item.
        if (window is not null) s.Items[^1] = window with { Removable = false };
        s.PlaceSome(rng, Kind.Frame, wallZone, 0.9f, 1.1f, 1, 2, 14);
        s.PlaceSome(rng, Kind.Clock, wallZone, 1f, 1.15f, 0, 1, 14);
        s.PlaceSome(rng, Kind.Shelf, wallZone, 1f, 1.1f, 0, 1, 14);
        s.PlaceSome(rng, Kind.Star, wallZone, 0.9f, 1.1f, 1, 2, 14);
        var floorZone = new Zone(100, floor + 90, W - 100, H - 20, Layer.Ground, Perspective: true);
        s.Place(rng, Kind.Bed, new Zone(150, floor + 110, W - 150, floor + 150, Layer.Ground), 1.05f, 1.15f);
        // A rug is tested only against the picture's edges, and Free ignores rugs, so it may slide
        // under the bed and toys may stand on it. The Flat layer keeps it below them.
        s.PlaceSome(rng, Kind.Rug, new Zone(200, floor + 230, W - 200, H - 70, Layer.Flat), 0.9f, 1f, 0, 1);
        s.PlaceSome(rng, Kind.Lamp, floorZone with { B = floor + 160 }, 0.95f, 1.05f, 0, 1);
        s.PlaceSome(rng, Kind.Teddy, floorZone, 0.95f, 1.1f, 1, 1);
        s.PlaceSome(rng, Kind.Blocks, floorZone, 1f, 1.15f, 0, 1);
        s.PlaceSome(rng, Kind.Ball, floorZone, 1f, 1.15f, 1, 1);
        s.PlaceSome(rng, Kind.ToyCar, floorZone, 1f, 1.15f, 0, 1);
        s.PlaceSome(rng, Kind.PlantPot, floorZone, 0.95f, 1.05f, 0, 1);
        // The Air layer sorts above Back, so the balloon is drawn in front of the wall things.
        s.PlaceSome(rng, Kind.Balloon, new Zone(100, 100, W - 100, floor - 40, Layer.Air), 0.95f, 1.1f, 0, 1, 14);
        s.Extras.AddRange(new[]
        {
            new Extra(Kind.Ball, floorZone, 1f, 1.15f), new Extra(Kind.Blocks, floorZone, 1f, 1.15f),
            new Extra(Kind.ToyCar, floorZone, 1f, 1.15f), new Extra(Kind.Star, wallZone, 0.95f, 1.1f),
            new Extra(Kind.Frame, wallZone, 0.9f, 1.05f), new Extra(Kind.Balloon, new Zone(100, 100, W - 100, floor - 40, Layer.Air), 0.95f, 1.1f),
            new Extra(Kind.Teddy, floorZone, 0.95f, 1.05f), new Extra(Kind.Clock, wallZone, 1f, 1.1f),
        });
        return s;
    }

    private static Scene Street(Rng rng, Look look)
    {
        float baseY = rng.Range(560, 600);
        // The pavement behind the road is 70 deep and the road 190: with baseY = 580 the road runs
        // from 650 to 840.
        float roadTop = baseY + 70, roadBottom = roadTop + 190;
        var sky = rng.Pick(SkiesOf(look));
        // Verge and paving follow from the look and take no draw.
        var verge = look == Look.Autumn ? Hex("#D2C060") : look == Look.Evening ? Hex("#7FBF8A") : Hex("#9EDC7E");
        var paving = look == Look.Day ? Hex("#E3DDD3") : look == Look.Evening ? Hex("#E6D2D8") : Hex("#EADBC4");
        var s = new Scene
        {
            Theme = "street",
            Backdrop = p =>
            {
                // Ends at baseY, and the verge is then painted over its last 40 units.
                Gradient(p, 0, baseY, sky.Top, sky.Bottom);
                using (var g = new SKPaint { Color = verge }) p.Canvas.DrawRect(new SKRect(0, baseY - 40, W, baseY), g);
                using (var pave = new SKPaint { Color = paving }) p.Canvas.DrawRect(new SKRect(0, baseY, W, roadTop), pave);
                using (var road = new SKPaint { Color = Hex("#6E7480") }) p.Canvas.DrawRect(new SKRect(0, roadTop, W, roadBottom), road);
                using (var pave = new SKPaint { Color = paving }) p.Canvas.DrawRect(new SKRect(0, roadBottom, W, H), pave);
                p.Line(0, roadTop, W, roadTop, Hex("#B9B2A6"), 6);
                p.Line(0, roadBottom, W, roadBottom, Hex("#B9B2A6"), 6);
                // Dashes 60 long repeat every 120 along the middle of the road.
                for (float x = 20; x < W; x += 120) p.Rect(x, (roadTop + roadBottom) / 2 - 5, x + 60, (roadTop + roadBottom) / 2 + 5, White, 3, false);
            },
        };
        // A horizon 170 above the base line ends the sky zone 290 above it, which leaves height
        // for the buildings.
        SkyThings(s, rng, baseY - 170);
        // Three plots 325 apart. Anchors move by at most 40 either way, so neighbours stay at
        // least 245 apart.
        float[] slots = { 150, 475, 800 };
        foreach (var x in slots)
        {
            // The kind is settled before placing: a house that finds no room leaves its plot empty
            // rather than giving way to a tree.
            if (rng.Chance(0.8))
                s.Place(rng, Kind.House, new Zone(x - 40, baseY, x + 40, baseY + 6, Layer.Ground), 0.85f, 1f, 6);
            else
            {
                var t = s.Place(rng, Kind.Tree, new Zone(x - 40, baseY, x + 40, baseY + 6, Layer.Ground), 0.95f, 1.1f, 6);
                if (t is not null) s.HangFruit(rng, t, rng.Between(1, 3));
            }
        }
        // Small pines with a clearance of 4 can slip into the gaps left between the plots.
        s.PlaceSome(rng, Kind.Pine, new Zone(40, baseY + 10, W - 40, baseY + 30, Layer.Ground), 0.7f, 0.8f, 0, 2, 4);
        // The lanes are thin strips so that traffic lines up: with the road from 650 to 840,
        // anchors lie at 735 to 740 here and at 828 to 832 in the near lane.
        var lane1 = new Zone(120, roadTop + 85, W - 120, roadTop + 90, Layer.Ground);
        var lane2 = new Zone(120, roadBottom - 12, W - 120, roadBottom - 8, Layer.Ground);
        // The bus goes before the car sharing its lane; the car is dropped if too little road is
        // left.
        if (rng.Chance(0.4)) s.Place(rng, Kind.Bus, lane1, 0.85f, 0.95f, 12);
        s.PlaceSome(rng, Kind.Car, lane1, 0.85f, 0.95f, 0, 1, 12);
        s.PlaceSome(rng, Kind.Car, lane2, 0.9f, 1f, 1, 2, 12);
        var walk = new Zone(80, roadBottom + 80, W - 80, H - 15, Layer.Ground);
        // Narrows the zone to anchors from 970 to 985, at the front edge of the pavement.
        s.PlaceSome(rng, Kind.StreetLamp, walk with { T = H - 30 }, 0.85f, 0.9f, 0, 1);
        s.PlaceSome(rng, Kind.TrafficLight, walk with { T = H - 30 }, 0.8f, 0.85f, 0, 1);
        s.PlaceSome(rng, Kind.Dog, walk, 0.9f, 1f, 0, 1);
        s.PlaceSome(rng, Kind.Cat, walk, 0.85f, 0.95f, 0, 1);
        s.PlaceSome(rng, Kind.PlantPot, walk, 0.8f, 0.9f, 0, 2);
        s.PlaceSome(rng, Kind.Flower, walk, 0.8f, 0.95f, 0, 2);
        var air = new Zone(80, 80, W - 80, baseY - 260, Layer.Air);
        s.PlaceSome(rng, Kind.Balloon, air, 0.95f, 1.1f, 0, 2, 14);
        // Car is listed twice, once for each lane, since the lanes differ in height and size
        // range.
        s.Extras.AddRange(new[]
        {
            new Extra(Kind.Car, lane2, 0.9f, 1f), new Extra(Kind.Car, lane1, 0.85f, 0.95f),
            new Extra(Kind.Balloon, air, 0.95f, 1.1f), new Extra(Kind.Dog, walk, 0.9f, 1f),
            new Extra(Kind.Cat, walk, 0.85f, 0.95f), new Extra(Kind.Flower, walk, 0.85f, 0.95f),
            new Extra(Kind.Ball, walk, 0.85f, 0.95f),
        });
        return s;
    }

    private static Scene Park(Rng rng, Look look)
    {
        float horizon = rng.Range(480, 560);
        var sky = rng.Pick(SkiesOf(look));
        var grass = rng.Pick(GrassOf(look));
        var hills = RandomHills(rng, rng.Between(1, 2));
        float pathX = rng.Range(250, W - 250);
        // Puts the pond on one side of the path. Either branch takes one draw, so the side does
        // not shift later draws.
        float pondX = rng.Chance(0.5) ? rng.Range(190, pathX - 200) : rng.Range(pathX + 200, W - 190);
        // Keeps the pond, 140 to each side, at least 50 from the picture's edges. It matters when
        // the path is far to one side: for pathX = 250 the left range runs from 190 back to 50,
        // and all of it becomes 190.
        pondX = Math.Clamp(pondX, 190, W - 190);
        float pondY = rng.Range(horizon + 200, horizon + 300);
        float pondRx = 140, pondRy = 55;
        // Decided after the position is drawn, so a park without a pond has used the same draws up
        // to here.
        bool pond = rng.Chance(0.6);
        var s = new Scene
        {
            Theme = "park",
            Backdrop = p =>
            {
                Gradient(p, 0, horizon + 5, sky.Top, sky.Bottom);
                Hills(p, horizon, hills, grass.Far);
                Gradient(p, horizon, H, grass.Far, grass.Near);
                using var path = new SKPath();
                // The path starts 40 wide at the horizon and ends 240 wide at the bottom, which
                // makes it seem to come nearer. The second curve runs back up the other side.
                path.MoveTo(pathX - 20, horizon);
                path.CubicTo(pathX - 120, horizon + 200, pathX + 150, H - 250, pathX - 40, H);
                path.LineTo(pathX + 200, H);
                path.CubicTo(pathX + 260, H - 250, pathX + 20, horizon + 200, pathX + 20, horizon);
                path.Close();
                p.Lw = 3;
                p.FillOutlined(path, Hex("#F3DFB0"), Hex("#D9BF86"));
                if (pond)
                {
                    using var water = Painter.OvalPath(pondX, pondY, pondRx, pondRy);
                    p.Lw = 4;
                    p.FillOutlined(water, Hex("#6CC7F5"), Hex("#4A9FD0"));
                    p.Ellipse(pondX + 30, pondY - 15, 40, 8, Hex("#A9E2FF"), false);
                }
            },
        };
        var pathBox = new SKRect(pathX - 90, horizon + 120, pathX + 200, H);
        // Blocked only when the pond is painted; otherwise its place is ordinary grass.
        if (pond) s.Blocked.Add(new SKRect(pondX - pondRx - 10, pondY - pondRy - 10, pondX + pondRx + 10, pondY + pondRy + 10));
        var pondZone = new Zone(pondX - pondRx * 0.55f, pondY - pondRy * 0.1f, pondX + pondRx * 0.55f, pondY + pondRy * 0.4f, Layer.Ground) { InPond = true };
        SkyThings(s, rng, horizon);
        var sky2 = Sky(horizon);
        s.PlaceSome(rng, Kind.Kite, sky2 with { B = horizon - 160 }, 0.9f, 1.05f, 0, 1, 14);
        s.PlaceSome(rng, Kind.Balloon, sky2, 0.95f, 1.1f, 0, 2, 14);
        var back = new Zone(90, horizon + 60, W - 90, horizon + 130, Layer.Ground);
        s.PlaceSome(rng, Kind.Tree, back, 0.95f, 1.1f, 1, 2, 12);
        foreach (var t in s.Items.Where(i => i.Kind == Kind.Tree).ToList()) s.HangFruit(rng, t, rng.Between(0, 3));
        s.PlaceSome(rng, Kind.Pine, back, 0.9f, 1f, 0, 1, 12);
        var ground = new Zone(80, horizon + 150, W - 80, H - 20, Layer.Ground, Perspective: true);
        // Added only now, so that the sky things, trees and pines above were not kept off the
        // path, while everything on the ground is.
        s.Blocked.Add(pathBox);
        s.PlaceSome(rng, Kind.Bench, ground, 0.9f, 1f, 1, 1);
        s.PlaceSome(rng, Kind.Slide, ground, 0.9f, 1f, 0, 1);
        s.PlaceSome(rng, Kind.Bush, ground, 0.8f, 0.95f, 0, 1);
        s.PlaceSome(rng, Kind.Dog, ground, 0.9f, 1.05f, 0, 1);
        s.PlaceSome(rng, Kind.Flower, ground, 0.95f, 1.15f, 2, 4);
        s.PlaceSome(rng, Kind.Ball, ground, 0.95f, 1.1f, 0, 1);
        // The duck zone is worked out in any case but must only be used with a pond, since InPond
        // ignores blocked regions and would set ducks on the grass. The frog stays on the ground
        // outside the water.
        if (pond)
        {
            s.PlaceSome(rng, Kind.Duck, pondZone, 0.9f, 1f, 1, 2, 6);
            s.PlaceSome(rng, Kind.Frog, ground, 0.9f, 1f, 0, 1);
        }
        // Lifted for the butterflies, which may fly over the path. The pond stays blocked for
        // them.
        s.Blocked.Remove(pathBox);
        var air = new Zone(80, horizon - 40, W - 80, H - 120, Layer.Air);
        s.PlaceSome(rng, Kind.Butterfly, air, 0.85f, 1f, 0, 2);
        // Put back before the scene is returned, so that extras proposed later keep off the path,
        // butterflies included.
        s.Blocked.Add(pathBox);
        s.Extras.AddRange(new[]
        {
            new Extra(Kind.Flower, ground, 0.95f, 1.15f), new Extra(Kind.Butterfly, air, 0.85f, 1f),
            new Extra(Kind.Balloon, sky2, 0.95f, 1.1f), new Extra(Kind.Ball, ground, 0.95f, 1.1f),
            new Extra(Kind.Mushroom, ground, 0.9f, 1.05f), new Extra(Kind.Bush, ground, 0.8f, 0.9f),
        });
        // Offered only with a pond, for the same reason as the ducks above.
        if (pond) s.Extras.Add(new Extra(Kind.Duck, pondZone, 0.9f, 1f));
        return s;
    }
}
