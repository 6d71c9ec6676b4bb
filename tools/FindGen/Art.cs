/*
 * Turns one item into vector shapes on the painter's canvas, choosing the drawing by the item's
 * kind. Draw is the way in: it picks one private method, which paints from back to front, so the
 * order of calls inside a method decides what hides what. Negative y is up. Things that stand on
 * the ground mostly have their base at y = 0, while things that fly, swim or hang are mostly built
 * around the origin. Sizes differ between drawings, from an apple of radius 21 to a traffic light
 * reaching y = -274. The item supplies the colours C1 to C3 and the variant number Var, and
 * nothing is kept between calls.
 */
using SkiaSharp;
using static FindGen.Palette;

namespace FindGen;

/// <summary>The drawings of every kind of object, in local units (about 100 units tall), anchored at (0, 0).</summary>
public static class Art
{
    /// <summary>
    /// Maps each handled kind to the method of the same name. A new kind needs a case here as well
    /// as a drawing, because a value without a case throws instead of leaving a silent gap in the
    /// picture.
    /// </summary>
    public static void Draw(Painter p, Item it)
    {
        switch (it.Kind)
        {
            case Kind.Sun: Sun(p, it); break;
            case Kind.Cloud: Cloud(p, it); break;
            case Kind.Tree: Tree(p, it); break;
            case Kind.Pine: Pine(p, it); break;
            case Kind.Flower: Flower(p, it); break;
            case Kind.Tulip: Tulip(p, it); break;
            case Kind.Butterfly: Butterfly(p, it); break;
            case Kind.Bee: Bee(p, it); break;
            case Kind.Ladybug: Ladybug(p, it); break;
            case Kind.Bird: Bird(p, it); break;
            case Kind.House: House(p, it); break;
            case Kind.Barn: Barn(p, it); break;
            case Kind.Cow: Cow(p, it); break;
            case Kind.Pig: Pig(p, it); break;
            case Kind.Sheep: Sheep(p, it); break;
            case Kind.Chicken: Chicken(p, it); break;
            case Kind.Duck: Duck(p, it); break;
            case Kind.Fish: Fish(p, it); break;
            case Kind.Crab: Crab(p, it); break;
            case Kind.Starfish: Starfish(p, it); break;
            case Kind.Shell: Shell(p, it); break;
            case Kind.Boat: Boat(p, it); break;
            case Kind.Umbrella: Umbrella(p, it); break;
            case Kind.BeachBall: BeachBall(p, it); break;
            case Kind.Bucket: Bucket(p, it); break;
            case Kind.Palm: Palm(p, it); break;
            case Kind.Bed: Bed(p, it); break;
            case Kind.Lamp: Lamp(p, it); break;
            case Kind.Teddy: Teddy(p, it); break;
            case Kind.Blocks: Blocks(p, it); break;
            case Kind.Window: Window(p, it); break;
            case Kind.Rug: Rug(p, it); break;
            case Kind.Clock: Clock(p, it); break;
            case Kind.Shelf: Shelf(p, it); break;
            case Kind.ToyCar: ToyCar(p, it); break;
            case Kind.PlantPot: PlantPot(p, it); break;
            case Kind.Frame: Frame(p, it); break;
            case Kind.Car: Car(p, it); break;
            case Kind.Bus: Bus(p, it); break;
            case Kind.TrafficLight: TrafficLight(p, it); break;
            case Kind.StreetLamp: StreetLamp(p, it); break;
            case Kind.Dog: Dog(p, it); break;
            case Kind.Cat: Cat(p, it); break;
            case Kind.Balloon: Balloon(p, it); break;
            case Kind.Kite: Kite(p, it); break;
            case Kind.Bench: Bench(p, it); break;
            case Kind.Mushroom: Mushroom(p, it); break;
            case Kind.Apple: Apple(p, it); break;
            case Kind.Star: Star(p, it); break;
            case Kind.Snail: Snail(p, it); break;
            case Kind.Bush: Bush(p, it); break;
            case Kind.Rock: Rock(p, it); break;
            case Kind.Haystack: Haystack(p, it); break;
            case Kind.Frog: Frog(p, it); break;
            case Kind.Octopus: Octopus(p, it); break;
            case Kind.Turtle: Turtle(p, it); break;
            case Kind.Jellyfish: Jellyfish(p, it); break;
            case Kind.Seaweed: Seaweed(p, it); break;
            case Kind.Chest: Chest(p, it); break;
            case Kind.Ball: Ball(p, it); break;
            case Kind.Slide: Slide(p, it); break;
            default: throw new ArgumentOutOfRangeException(nameof(it), it.Kind, null);
        }
    }

    /// <summary>
    /// These colours stay the same whatever the item's own colours are, and they are shared by
    /// several drawings, so changing one alters more than one kind. Hex, Darken, Lighten and the
    /// plain colour names come in through the static import of Palette.
    /// </summary>
    private static readonly SKColor Cheek = Hex("#FF9DB5");
    private static readonly SKColor Beak = Hex("#FF9A1F");
    private static readonly SKColor Trunk = Hex("#9A5B34");
    private static readonly SKColor Stem = Hex("#3FA34D");
    private static readonly SKColor Wheel = Hex("#3A3A44");

    /// <summary>
    /// Twelve rays stand 30 degrees apart around a disc of radius 62. The face colour is derived
    /// from C1 so that the smile stays darker than the disc.
    /// </summary>
    private static void Sun(Painter p, Item it)
    {
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6;
            float Px(double ang, float r) => (float)(Math.Cos(ang) * r);
            float Py(double ang, float r) => (float)(Math.Sin(ang) * r);
            // A ray is a triangle with its base corners at radius 64, 0.16 radians (about 9
            // degrees) to either side, and its tip at radius 98. The middle of the base lies at 64
            // * cos(0.16), about 63.2, just outside the disc. For i = 3 the angle is a quarter
            // turn and the tip is at (0, 98), straight below the centre.
            p.Poly(it.C2, true, Px(a - 0.16, 64), Py(a - 0.16, 64), Px(a, 98), Py(a, 98), Px(a + 0.16, 64), Py(a + 0.16, 64));
        }
        p.Circle(0, 0, 62, it.C1);
        p.DotEye(-21, -12, 7);
        p.DotEye(21, -12, 7);
        p.Dot(-36, 12, 9, WithAlpha(Cheek, 200));
        p.Dot(36, 12, 9, WithAlpha(Cheek, 200));
        p.Smile(0, 14, 42, Darken(it.C1, 0.45f), 5);
    }

    private static void Cloud(Painter p, Item it)
    {
        // The puffs are merged into one path before painting, so the outline follows only the
        // outer edge. Drawn one by one, the circles would show their borders inside the cloud. The
        // rectangle fills the hollows between the puffs and gives a flat underside at y = 40.
        using var path = Painter.Union(
            Painter.CirclePath(-58, 8, 32), Painter.CirclePath(-22, -14, 42),
            Painter.CirclePath(22, -24, 38), Painter.CirclePath(58, 6, 32),
            Painter.RectPath(-58, 0, 58, 40, 20));
        p.FillOutlined(path, it.C1, Hex("#A9C6E8"));
        // Odd variants get a face. The C# remainder keeps the sign of the left operand, so Var = 3
        // gives 1 and a face, while Var = -3 gives -1 and none.
        if (it.Var % 2 == 1)
        {
            p.DotEye(-14, 4, 5);
            p.DotEye(14, 4, 5);
            p.Smile(0, 16, 20, Hex("#7A94B8"), 4);
        }
    }

    /// <summary>
    /// The trunk runs up to y = -100, but the crown is painted afterwards and reaches down to -54,
    /// so only the lower 54 units stay in view and no gap opens between them. The crown is a union
    /// for the same reason as the cloud.
    /// </summary>
    private static void Tree(Painter p, Item it)
    {
        using (var trunk = Painter.PolyPath(-16, 0, -11, -100, 11, -100, 16, 0)) p.Fill(trunk, it.C2);
        using var crown = Painter.Union(
            Painter.CirclePath(0, -150, 62), Painter.CirclePath(-48, -118, 42),
            Painter.CirclePath(48, -118, 42), Painter.CirclePath(0, -100, 46));
        p.Fill(crown, it.C1);
        p.Dot(-22, -170, 16, WithAlpha(Lighten(it.C1, 0.35f), 220));
    }

    /// <summary>
    /// The three tiers are painted from the bottom up, and each upper tier overlaps the tip of the
    /// one below: the second has its base at y = -72, below the first tip at -106, and the third
    /// has its base at -116, below the second tip at -152. Reversing the order would put the lower
    /// tips on top.
    /// </summary>
    private static void Pine(Painter p, Item it)
    {
        p.Rect(-11, -34, 11, 0, Trunk);
        p.Poly(it.C1, true, 0, -106, -82, -30, 82, -30);
        p.Poly(it.C1, true, 0, -152, -68, -72, 68, -72);
        p.Poly(it.C1, true, 0, -202, -54, -116, 54, -116);
    }

    private static void Flower(Painter p, Item it)
    {
        p.Bar(0, 0, 0, -74, Stem, 6);
        p.Ellipse(14, -34, 14, 7, Stem, true, -30);
        for (int i = 0; i < 6; i++)
        {
            // Six petals sit 60 degrees apart, and Var turns the whole ring by 0.3 radians (about
            // 17 degrees) per step, so neighbouring flowers need not look alike. Petal centres are
            // 18 units from the middle and so also 18 from each other, which makes circles of
            // radius 15 overlap.
            double a = i * Math.PI / 3 + it.Var * 0.3;
            p.Circle((float)Math.Cos(a) * 18, -84 + (float)Math.Sin(a) * 18, 15, it.C1);
        }
        // The heart goes last because it covers the inner edges of the petals and the stem's end
        // at y = -74; its own lower edge is at -71.
        p.Circle(0, -84, 13, it.C2);
    }

    private static void Tulip(Painter p, Item it)
    {
        p.Bar(0, 0, 0, -68, Stem, 6);
        p.Ellipse(-13, -26, 16, 6, Stem, true, 40);
        p.Ellipse(13, -36, 16, 6, Stem, true, -40);
        // The three points along the top are straight lines, and two curves form the rounded
        // bottom and lead back to the starting point. The lowest point is y = -62, so the cup
        // covers the stem's end at -68.
        using var cup = new SKPath();
        cup.MoveTo(-24, -100);
        cup.LineTo(-12, -88);
        cup.LineTo(0, -104);
        cup.LineTo(12, -88);
        cup.LineTo(24, -100);
        cup.CubicTo(28, -70, 14, -62, 0, -62);
        cup.CubicTo(-14, -62, -28, -70, -24, -100);
        cup.Close();
        p.Fill(cup, it.C1);
    }

    /// <summary>
    /// Left and right wings mirror each other, so both the x value and the rotation change sign;
    /// changing one side alone breaks the symmetry. The body comes after the wings to cover their
    /// inner edges.
    /// </summary>
    private static void Butterfly(Painter p, Item it)
    {
        p.Ellipse(-30, -14, 30, 24, it.C1, true, -25);
        p.Ellipse(30, -14, 30, 24, it.C1, true, 25);
        p.Ellipse(-22, 20, 18, 16, it.C1, true, 20);
        p.Ellipse(22, 20, 18, 16, it.C1, true, -20);
        p.Circle(-32, -16, 9, it.C2, false);
        p.Circle(32, -16, 9, it.C2, false);
        p.Circle(-22, 21, 6, it.C2, false);
        p.Circle(22, 21, 6, it.C2, false);
        p.Rect(-6, -30, 6, 32, Black, 6);
        p.Line(-3, -28, -14, -44, Black, 3);
        p.Line(3, -28, 14, -44, Black, 3);
        p.Dot(-14, -44, 4, Black);
        p.Dot(14, -44, 4, Black);
    }

    /// <summary>
    /// Wings and sting are painted first, so the body overlaps their roots. The bee faces right,
    /// with a single eye and the smile near x = 24.
    /// </summary>
    private static void Bee(Painter p, Item it)
    {
        p.Ellipse(-8, -30, 14, 20, WithAlpha(Hex("#DDF3FF"), 230), true, -20);
        p.Ellipse(10, -32, 14, 20, WithAlpha(Hex("#DDF3FF"), 230), true, 20);
        p.Poly(Black, false, -34, -5, -48, 2, -34, 8);
        using var body = Painter.OvalPath(0, 0, 36, 26);
        p.Fill(body, it.C1);
        // The stripes are plain rectangles reaching y = -30 and 30, past the body's half-height of
        // 26, and the clip trims them to the oval. Save and Restore must stay paired: without
        // Restore the clip would also cut the eye and whatever is painted later on this canvas.
        p.Canvas.Save();
        p.Canvas.ClipPath(body, antialias: true);
        p.Rect(-16, -30, -6, 30, Black, 0, false);
        p.Rect(4, -30, 14, 30, Black, 0, false);
        p.Canvas.Restore();
        // The outline comes after the stripes, which would otherwise cover its inner part, and
        // after Restore, since the clip would cut off its outer half. The body path must therefore
        // stay alive until this point.
        p.Outline(body, it.C1);
        p.Eye(23, -6, 8);
        p.Smile(24, 9, 12, Black, 3);
    }

    /// <summary>
    /// The head is painted first, and the body, whose top is at y = -32, hides the lower part of
    /// it. The line down the middle stops at 30, inside the body's radius of 32.
    /// </summary>
    private static void Ladybug(Painter p, Item it)
    {
        p.Circle(0, -28, 15, Black);
        p.Dot(-6, -32, 4, White);
        p.Dot(6, -32, 4, White);
        using var body = Painter.CirclePath(0, 0, 32);
        p.Fill(body, it.C1);
        p.Line(0, -30, 0, 30, Black, 3);
        p.Dot(-14, -10, 7, Black);
        p.Dot(14, -10, 7, Black);
        p.Dot(-15, 12, 6, Black);
        p.Dot(15, 12, 6, Black);
    }

    /// <summary>
    /// The tail goes behind the round body, then the lighter belly, then the wing over both. The
    /// beak at x = 25 to 44 makes the bird face right.
    /// </summary>
    private static void Bird(Painter p, Item it)
    {
        p.Poly(it.C1, true, -20, -4, -46, -18, -42, 10);
        p.Circle(0, 0, 28, it.C1);
        p.Ellipse(4, 10, 16, 11, Lighten(it.C1, 0.5f), false);
        p.Ellipse(-8, 2, 16, 10, it.C2, true, -20);
        p.Poly(Beak, true, 25, -8, 44, -1, 25, 6);
        p.DotEye(11, -9, 5);
    }

    private static void House(Painter p, Item it)
    {
        // The chimney must come before the roof. It runs down to y = -160, while the roof's slope
        // passes it at about -191 on its left side and -171 on its right, so the roof hides the
        // lower end and the chimney seems to rise from behind.
        p.Rect(42, -218, 64, -160, Hex("#B5533C"));
        p.Rect(-82, -142, 82, 0, it.C1);
        // The eaves are at y = -136, 6 units below the top of the wall at -142, so the roof covers
        // the joint.
        p.Poly(it.C2, true, -104, -136, 0, -228, 104, -136);
        p.Circle(0, -168, 16, SkyGlass);
        p.Rect(14, -80, 56, 0, it.C3, 6);
        p.Dot(46, -40, 4, Yellow);
        p.Rect(-64, -116, -16, -68, SkyGlass);
        p.Line(-40, -116, -40, -68, White, 4);
        p.Line(-64, -92, -16, -92, White, 4);
        p.Rect(-70, -66, -10, -58, Hex("#FFFFFF"), 3);
        // Odd variants get three flowers on the sill. They come after the sill because their dots
        // reach down to y = -64 and overlap its top edge at -66.
        if (it.Var % 2 == 1)
        {
            p.Dot(-54, -70, 6, Red);
            p.Dot(-40, -70, 6, Yellow);
            p.Dot(-26, -70, 6, Pink);
        }
    }

    private static void Barn(Painter p, Item it)
    {
        p.Rect(-90, -132, 90, 0, it.C1);
        p.Poly(it.C2, true, -104, -128, -78, -186, 0, -218, 78, -186, 104, -128);
        p.Rect(-20, -184, 20, -146, Hex("#4A2A1A"));
        p.Rect(-42, -92, 42, 0, White);
        // The door is a white rectangle with a C1 panel inset by 6 units, which leaves a white
        // frame. The diagonals and the middle line then run between the edges of this panel, so
        // their ends must move with it.
        p.Rect(-36, -86, 36, 0, it.C1, 0, false);
        p.Line(-36, -86, 36, 0, White, 6);
        p.Line(36, -86, -36, 0, White, 6);
        p.Line(0, -86, 0, 0, White, 5);
    }

    /// <summary>
    /// Draws one leg, 14 units wide, around each x in xs, from y = top down to the ground at 0,
    /// with a black foot over the lowest 8 units. Cow, Pig, Sheep and Dog call it before painting
    /// the body, which hides the upper ends; top therefore has to lie above the body's lower edge.
    /// An empty xs draws nothing.
    /// </summary>
    private static void Legs(Painter p, SKColor c, float top, params float[] xs)
    {
        foreach (var x in xs)
        {
            p.Rect(x - 7, top, x + 7, 0, c, 4);
            p.Rect(x - 7, -8, x + 7, 0, Black, 3, false);
        }
    }

    private static void Cow(Painter p, Item it)
    {
        p.Line(-62, -76, -76, -40, Black, 4);
        p.Dot(-76, -38, 6, Black);
        // The first -44 is the top of the legs, and the remaining four numbers are their x
        // positions. The body's lower edge is at y = -36, so 8 units of each leg disappear behind
        // it.
        Legs(p, it.C1, -44, -44, -24, 22, 40);
        using var body = Painter.RectPath(-64, -96, 52, -36, 28);
        p.Fill(body, it.C1);
        // The patches are clipped to the body because some run past it: the one centred at y = -92
        // reaches -100, while the back is at -96. The outline is drawn after Restore to lie over
        // the patches in full.
        p.Canvas.Save();
        p.Canvas.ClipPath(body, antialias: true);
        p.Ellipse(-34, -80, 18, 13, it.C2, false);
        p.Ellipse(12, -56, 20, 14, it.C2, false);
        p.Ellipse(-8, -92, 12, 8, it.C2, false);
        p.Canvas.Restore();
        p.Outline(body, it.C1);
        // These two ellipses precede the head, so only their outer parts show beside it. The head
        // itself comes after the body and overlaps its right end, between x = 42 and 52.
        p.Ellipse(48, -120, 10, 5, Cream, true, -30);
        p.Ellipse(82, -120, 10, 5, Cream, true, 30);
        p.Rect(42, -124, 88, -70, it.C1, 20);
        p.Ellipse(66, -72, 24, 14, Hex("#FFB4C4"));
        p.Dot(58, -72, 3, Darken(Hex("#FFB4C4"), 0.6f));
        p.Dot(74, -72, 3, Darken(Hex("#FFB4C4"), 0.6f));
        p.DotEye(56, -100, 5);
        p.DotEye(76, -100, 5);
    }

    private static void Pig(Painter p, Item it)
    {
        // The tail is an open curve that is only stroked. It is painted first, so the body covers
        // its root at x = -58, inside the body's half-width of 62.
        using (var tail = new SKPath())
        {
            tail.MoveTo(-58, -58);
            tail.CubicTo(-80, -70, -86, -46, -72, -48);
            tail.CubicTo(-62, -50, -70, -66, -78, -60);
            p.Stroke(tail, Darken(it.C1, 0.8f), 4);
        }
        Legs(p, it.C1, -30, -36, -18, 22, 38);
        p.Ellipse(0, -56, 62, 40, it.C1);
        // Both ears come before the head, whose top is at y = -98, so it covers their bases and
        // leaves the tips at -104 in view.
        p.Poly(it.C1, true, 40, -86, 48, -104, 62, -88);
        p.Poly(it.C1, true, 70, -88, 84, -104, 88, -84);
        p.Circle(62, -68, 30, it.C1);
        p.Ellipse(84, -62, 12, 11, Darken(it.C1, 0.85f));
        p.Dot(80, -62, 3, Darken(it.C1, 0.45f));
        p.Dot(88, -62, 3, Darken(it.C1, 0.45f));
        p.DotEye(62, -80, 5);
        p.Dot(56, -58, 6, WithAlpha(Cheek, 200));
    }

    /// <summary>
    /// C1 colours the wool and C2 the face, the ear and the legs. The wool is merged into one path
    /// to keep borders out of its inside, and it gets a fixed outline colour instead of one taken
    /// from C1. The tuft is painted last so that it lies over the forehead.
    /// </summary>
    private static void Sheep(Painter p, Item it)
    {
        Legs(p, it.C2, -34, -36, -18, 22, 38);
        using var wool = Painter.Union(
            Painter.CirclePath(-40, -64, 26), Painter.CirclePath(-14, -80, 28), Painter.CirclePath(16, -80, 28),
            Painter.CirclePath(40, -62, 26), Painter.CirclePath(14, -44, 26), Painter.CirclePath(-18, -44, 26));
        p.FillOutlined(wool, it.C1, Hex("#A9A9B8"));
        p.Ellipse(52, -78, 10, 6, it.C2, true, -30);
        p.Ellipse(62, -70, 22, 26, it.C2);
        p.Eye(56, -76, 6);
        p.Eye(72, -76, 6);
        p.Circle(62, -98, 12, it.C1, false);
    }

    /// <summary>
    /// The legs are simple lines with their upper ends at y = -16, behind the body that follows.
    /// The two circles of the comb come after the head and overlap its top edge at -92.
    /// </summary>
    private static void Chicken(Painter p, Item it)
    {
        p.Line(-8, -16, -10, 0, Beak, 4);
        p.Line(10, -16, 12, 0, Beak, 4);
        p.Poly(it.C1, true, -30, -50, -48, -78, -40, -44);
        p.Ellipse(0, -42, 34, 28, it.C1);
        p.Circle(24, -72, 20, it.C1);
        p.Circle(20, -94, 7, it.C2);
        p.Circle(30, -94, 7, it.C2);
        p.Ellipse(40, -60, 5, 8, it.C2);
        p.Poly(Beak, true, 42, -76, 54, -70, 42, -64);
        p.DotEye(30, -76, 4);
        p.Ellipse(-6, -42, 16, 10, Darken(it.C1, 0.9f), true, -15);
    }

    /// <summary>
    /// There are no legs: the body is centred at y = -26 with a half-height of 26, so its underside
    /// rests exactly on the ground line.
    /// </summary>
    private static void Duck(Painter p, Item it)
    {
        p.Ellipse(-2, -26, 44, 26, it.C1);
        p.Poly(it.C1, true, -36, -30, -50, -46, -32, -44);
        p.Ellipse(-6, -30, 20, 11, Darken(it.C1, 0.9f), true, -10);
        p.Circle(30, -62, 21, it.C1);
        p.Ellipse(54, -58, 15, 6, Beak);
        p.DotEye(34, -68, 4);
    }

    /// <summary>
    /// Tail and back fin are painted before the body, which covers their inner ends. The stripes
    /// reach 30 units up and down against the body's 28, so the clip gives them curved ends.
    /// </summary>
    private static void Fish(Painter p, Item it)
    {
        p.Poly(it.C1, true, -38, 0, -64, -24, -64, 24);
        p.Poly(it.C1, true, -10, -22, 8, -34, 14, -20);
        using var body = Painter.OvalPath(0, 0, 44, 28);
        p.Fill(body, it.C1);
        p.Canvas.Save();
        p.Canvas.ClipPath(body, antialias: true);
        p.Rect(-20, -30, -10, 30, it.C2, 0, false);
        p.Rect(2, -30, 12, 30, it.C2, 0, false);
        p.Canvas.Restore();
        p.Outline(body, it.C1);
        p.Eye(24, -6, 8);
        p.Smile(30, 10, 10, Darken(it.C1, 0.4f), 3);
    }

    private static void Crab(Painter p, Item it)
    {
        var dark = Darken(it.C1, 0.7f);
        // Three legs on each side fan out: they start at y = 6, 14 and 22 and end at 18, 28 and
        // 38, so the spacing grows from 8 to 10 units towards the feet.
        for (int i = 0; i < 3; i++)
        {
            p.Line(-28, 6 + i * 8, -54, 18 + i * 10, dark, 5);
            p.Line(28, 6 + i * 8, 54, 18 + i * 10, dark, 5);
        }
        p.Line(-26, -10, -46, -28, dark, 6);
        p.Line(26, -10, 46, -28, dark, 6);
        p.Circle(-48, -34, 15, it.C1);
        p.Circle(48, -34, 15, it.C1);
        p.Poly(Hex("#87CEEB"), false, -48, -34, -40, -52, -56, -52);
        // The eye stalks come before the body, which hides their lower ends, while the eyes come
        // after it so that nothing covers them.
        p.Line(-12, -16, -14, -36, dark, 4);
        p.Line(12, -16, 14, -36, dark, 4);
        p.Ellipse(0, 4, 40, 26, it.C1);
        p.Eye(-14, -38, 8);
        p.Eye(14, -38, 8);
        p.Smile(0, 10, 18, Darken(it.C1, 0.4f), 3);
    }

    private static void Starfish(Painter p, Item it)
    {
        using var star = Painter.StarPath(0, 0, 46, 22);
        p.Fill(star, it.C1);
        p.Dot(0, -24, 3, Lighten(it.C1, 0.5f));
        p.Dot(-20, -6, 3, Lighten(it.C1, 0.5f));
        p.Dot(20, -6, 3, Lighten(it.C1, 0.5f));
        p.DotEye(-8, 0, 4);
        p.DotEye(8, 0, 4);
        p.Smile(0, 8, 10, Darken(it.C1, 0.4f), 3);
    }

    private static void Shell(Painter p, Item it)
    {
        using var fan = new SKPath();
        fan.MoveTo(-8, 22);
        fan.LineTo(-36, -8);
        fan.CubicTo(-36, -44, 36, -44, 36, -8);
        fan.LineTo(8, 22);
        fan.Close();
        p.Fill(fan, it.C1);
        var dark = Darken(it.C1, 0.7f);
        // Five ribs spread from (0, 18) to x = -28, -14, 0, 14 and 28. The term Math.Abs(i) * 6
        // lowers the outer ends, giving y = -18, -24, -30, -24 and -18, so the ribs follow the
        // fan's rounded top, whose highest point is -35.
        for (int i = -2; i <= 2; i++) p.Line(0, 18, i * 14, -30 + Math.Abs(i) * 6, dark, 3);
        // The hinge is painted last to cover the point where the ribs meet.
        p.Rect(-12, 16, 12, 26, it.C1, 4);
    }

    private static void Boat(Painter p, Item it)
    {
        // One big sail and a pointed bow, so a mirrored boat is easy to see.
        p.Bar(-20, -30, -20, -150, DarkBrown, 5);
        p.Poly(Red, true, -17, -152, 6, -144, -17, -136);
        p.Poly(it.C2, true, -12, -140, -12, -42, 62, -42);
        // The hull comes after the mast and starts at y = -34, so it hides the mast's foot at -30.
        // The bow reaches x = 86, while the stern ends at -70.
        p.Poly(it.C1, true, -70, -34, 86, -34, 46, 0, -62, 0);
        p.Dot(-36, -17, 6, White);
        p.Dot(-8, -17, 6, White);
        p.Dot(20, -17, 6, White);
    }

    private static void Umbrella(Painter p, Item it)
    {
        p.Bar(0, 0, 0, -160, Hex("#F4F4F4"), 6);
        using var canopy = new SKPath();
        canopy.MoveTo(-82, -144);
        canopy.CubicTo(-80, -200, 80, -200, 82, -144);
        // Four scallops, 41 units wide, close the lower edge from right to left. The loop counts
        // down because the curve above ends at x = 82: i = 3 goes from 82 to 41, and i = 0 from
        // -41 to -82. Counting up would make the path jump across the canopy. The control point at
        // y = -156 arches each scallop to -150.
        for (int i = 3; i >= 0; i--)
        {
            float x0 = -82 + (i + 1) * 41, x1 = -82 + i * 41;
            canopy.QuadTo((x0 + x1) / 2, -156, x1, -144);
        }
        canopy.Close();
        p.Fill(canopy, it.C1);
        p.Canvas.Save();
        p.Canvas.ClipPath(canopy, antialias: true);
        // The C2 panels meet at the canopy's top, (0, -186), and run down to y = -140, past the
        // edge at -144, so the clip shapes their ends. Along the edge they fill -82 to -41 and 0
        // to 41, leaving the other two panels in C1.
        p.Poly(it.C2, false, 0, -186, -41, -140, -82, -140, -82, -186);
        p.Poly(it.C2, false, 0, -186, 41, -140, 0, -140);
        p.Canvas.Restore();
        p.Outline(canopy, it.C1);
        p.Circle(0, -190, 6, it.C2);
    }

    private static void BeachBall(Painter p, Item it)
    {
        using var ball = Painter.CirclePath(0, 0, 33);
        p.Fill(ball, White);
        p.Canvas.Save();
        p.Canvas.ClipPath(ball, antialias: true);
        // One colour for each of the six wedges in the loop below; the two counts must match.
        // White at every second place keeps the coloured wedges apart.
        var cols = new[] { it.C1, White, it.C2, White, Yellow, White };
        for (int i = 0; i < 6; i++)
        {
            double a0 = i * Math.PI / 3, a1 = (i + 1) * Math.PI / 3;
            // A wedge is a flat triangle with its outer corners at radius 40. The middle of its
            // outer side is then 40 * cos(30°), about 34.6, from the centre, still beyond the
            // ball's radius of 33, so the clipped wedges fill the ball without gaps at the rim.
            // Corners at radius 33 would leave slivers.
            p.Poly(cols[i], false, 0, 0, (float)Math.Cos(a0) * 40, (float)Math.Sin(a0) * 40, (float)Math.Cos(a1) * 40, (float)Math.Sin(a1) * 40);
        }
        p.Canvas.Restore();
        p.Outline(ball, White);
        p.Circle(0, 0, 7, White);
    }

    /// <summary>
    /// The handle is painted first, and the rim last. The rim spans y = -68 to -56, so it covers
    /// both ends of the handle and the top edge of the pail at -62.
    /// </summary>
    private static void Bucket(Painter p, Item it)
    {
        using var handle = new SKPath();
        handle.MoveTo(-28, -62);
        handle.CubicTo(-28, -96, 28, -96, 28, -62);
        p.Stroke(handle, Darken(it.C1, 0.6f), 4);
        p.Poly(it.C1, true, -30, -62, 30, -62, 22, 0, -22, 0);
        p.Rect(-34, -68, 34, -56, Lighten(it.C1, 0.3f), 4);
    }

    private static void Palm(Painter p, Item it)
    {
        using (var trunk = new SKPath())
        {
            trunk.MoveTo(-14, 0);
            trunk.CubicTo(-14, -90, 10, -160, 30, -200);
            trunk.LineTo(44, -194);
            trunk.CubicTo(28, -150, 12, -90, 14, 0);
            trunk.Close();
            p.Fill(trunk, Hex("#C48A4E"));
        }
        // Five bark lines climb 36 units at a time. Their left ends shift by 5 and their right
        // ends by 6 per step to follow the trunk's lean: the first runs from (-12, -30) to (14,
        // -34), the last from (8, -174) to (38, -178).
        for (int i = 0; i < 5; i++) p.Line(-12 + i * 5, -30 - i * 36, 14 + i * 6, -34 - i * 36, Hex("#9A6634"), 3);
        // The point at the top of the trunk from which the leaves grow. It must move together with
        // the trunk's upper end, which lies between (30, -200) and (44, -194).
        float cx = 37, cy = -200;
        // Degrees turn clockwise on screen because y points down, so -90 would be straight up. The
        // four negative angles give rising leaves, and 30 and 150 give drooping ones to the right
        // and left.
        float[] angles = { -160, -120, -60, -20, 30, 150 };
        foreach (var a in angles)
        {
            using var leaf = new SKPath();
            leaf.AddOval(new SKRect(0, -14, 78, 14));
            // PreConcat makes the rotation act first and the translation second. The oval starts
            // at x = 0, so it turns around its own base and is then carried to the crown. The
            // other way round, the leaves would swing about the drawing's origin. An angle of 0
            // would put the tip at (115, -200).
            leaf.Transform(SKMatrix.CreateTranslation(cx, cy).PreConcat(SKMatrix.CreateRotationDegrees(a)));
            p.Fill(leaf, it.C1);
        }
        p.Circle(30, -190, 10, Hex("#7A4A22"));
        p.Circle(46, -188, 10, Hex("#7A4A22"));
    }

    /// <summary>
    /// The tall headboard is on the left and the lower footboard on the right. The pillow comes
    /// before the blanket, which covers its right end, and the side rail comes last to cover the
    /// blanket's lower hem between y = -30 and -26.
    /// </summary>
    private static void Bed(Painter p, Item it)
    {
        p.Rect(-112, -132, -90, 0, it.C1, 8);
        p.Rect(94, -84, 108, 0, it.C1, 6);
        p.Rect(-92, -64, 100, -30, Hex("#F5F0FF"), 8);
        p.Ellipse(-64, -76, 24, 14, White);
        p.Rect(-40, -74, 102, -26, it.C2, 12);
        p.Line(-40, -52, 100, -52, Lighten(it.C2, 0.4f), 5);
        p.Rect(-92, -30, 100, -18, it.C1, 4);
    }

    private static void Lamp(Painter p, Item it)
    {
        p.Ellipse(0, -8, 30, 8, Hex("#8C7A6B"));
        p.Bar(0, -10, 0, -100, Hex("#8C7A6B"), 5);
        // The shade is painted after the pole and ends at y = -96, so it hides the pole's top at
        // -100.
        p.Poly(it.C1, true, -26, -148, 26, -148, 40, -96, -40, -96);
    }

    /// <summary>
    /// Limbs and ears are mirrored around x = 0. Feet come before the body, and ears before the
    /// head, so the larger shapes cover their inner edges; the arms lie in front of the body.
    /// </summary>
    private static void Teddy(Painter p, Item it)
    {
        var light = Lighten(it.C1, 0.45f);
        p.Circle(-28, -16, 16, it.C1);
        p.Circle(28, -16, 16, it.C1);
        p.Ellipse(0, -44, 34, 36, it.C1);
        p.Ellipse(0, -40, 18, 20, light, false);
        p.Circle(-36, -60, 13, it.C1);
        p.Circle(36, -60, 13, it.C1);
        p.Circle(-26, -120, 13, it.C1);
        p.Circle(26, -120, 13, it.C1);
        p.Circle(0, -98, 30, it.C1);
        p.Ellipse(0, -88, 14, 10, light, false);
        p.Dot(0, -92, 5, Black);
        p.DotEye(-11, -104, 4);
        p.DotEye(11, -104, 4);
        // The bow is two triangles whose tips meet at (0, -70), where the chin overlaps the body.
        // The small circle must follow them to cover the meeting point.
        p.Poly(it.C2, true, 0, -70, -22, -80, -22, -60);
        p.Poly(it.C2, true, 0, -70, 22, -80, 22, -60);
        p.Circle(0, -70, 5, it.C2);
    }

    private static void Blocks(Painter p, Item it)
    {
        p.Rect(-52, -40, -12, 0, it.C1, 4);
        p.Rect(-6, -40, 34, 0, it.C2, 4);
        // The third block rests across the gap between the lower two. Its white triangle, like the
        // circle and the star on the others, is placed by absolute numbers, so moving a block
        // means moving its sign too.
        p.Rect(-30, -82, 10, -42, it.C3, 4);
        p.Circle(-32, -20, 9, White, false);
        using (var s = Painter.StarPath(14, -20, 11, 5)) p.Fill(s, White, false);
        p.Poly(White, false, -10, -72, 0, -52, -20, -52);
    }

    private static void Window(Painter p, Item it)
    {
        p.Rect(-92, -112, 92, 112, White, 6);
        using var glass = Painter.RectPath(-82, -102, 82, 102);
        // The sky needs a gradient, so it is painted straight onto the canvas with its own paint.
        // The gradient's end points match the top and bottom of the glass, at y = -102 and 102.
        using (var sky = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, -102), new SKPoint(0, 102), new[] { Hex("#8FD3FF"), Hex("#DDF3FF") }, SKShaderTileMode.Clamp) })
            p.Canvas.DrawPath(glass, sky);
        p.Canvas.Save();
        // The clip keeps the view inside the pane. Both hills are centred below the glass, at y =
        // 110 and 120, so only their tops, from 60 and 74 downwards, can show.
        p.Canvas.ClipPath(glass);
        p.Circle(40, -60, 22, Yellow);
        p.Ellipse(-60, 110, 90, 50, Hex("#7ED06A"));
        p.Ellipse(50, 120, 90, 46, Hex("#5CBF58"));
        p.Canvas.Restore();
        // Bars, rod and curtains are painted after the clip is lifted. The curtains reach beyond
        // the frame, down to y = 124, and would be cut off by it.
        p.Line(0, -102, 0, 102, White, 8);
        p.Line(-82, 0, 82, 0, White, 8);
        p.Rect(-118, -126, 118, -112, Hex("#C08A5A"), 6);
        // The two curtains are mirror images, with the x values negated and the rest equal, so a
        // change to one belongs in the other as well. The inner edge curves towards the side of
        // the window.
        using (var left = new SKPath())
        {
            left.MoveTo(-114, -112);
            left.LineTo(-60, -112);
            left.QuadTo(-80, 0, -70, 124);
            left.LineTo(-114, 124);
            left.Close();
            p.Fill(left, it.C1);
        }
        using (var right = new SKPath())
        {
            right.MoveTo(114, -112);
            right.LineTo(60, -112);
            right.QuadTo(80, 0, 70, 124);
            right.LineTo(114, 124);
            right.Close();
            p.Fill(right, it.C1);
        }
    }

    private static void Rug(Painter p, Item it)
    {
        p.Ellipse(0, 0, 152, 42, it.C1);
        // Smaller ellipses in alternating colours are laid over the full rug, which leaves rings
        // of C1 and C2. Painting the large one later would hide the others.
        p.Ellipse(0, 0, 118, 30, it.C2, false);
        p.Ellipse(0, 0, 84, 20, it.C1, false);
    }

    private static void Clock(Painter p, Item it)
    {
        p.Circle(0, 0, 44, it.C1);
        p.Circle(0, 0, 34, White);
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6;
            // Twelve marks sit 30 degrees apart at radius 28, inside the white face of radius 34.
            // Those with i divisible by 3 fall at the quarters and are larger; i = 0 is on the
            // right, at three o'clock.
            p.Dot((float)Math.Cos(a) * 28, (float)Math.Sin(a) * 28, i % 3 == 0 ? 3.5f : 2f, Black);
        }
        // Var chooses the hour. Angle 0 points right, so a quarter turn is taken off to make hour
        // 0 point up: Var = 3 gives 0, which is three o'clock, and Var = 15 gives the same. The
        // long hand below is fixed at twelve, so the clock shows a full hour.
        double h = (it.Var % 12) * Math.PI / 6 - Math.PI / 2;
        p.Line(0, 0, (float)Math.Cos(h) * 16, (float)Math.Sin(h) * 16, Black, 5);
        p.Line(0, 0, 0, -24, Black, 3.5f);
        p.Dot(0, 0, 4, Red);
    }

    /// <summary>
    /// Five books stand beside a plant. Colours, widths and heights are parallel arrays that the
    /// loop reads by one index, so they must keep the same length of at least five.
    /// </summary>
    private static void Shelf(Painter p, Item it)
    {
        var books = new[] { it.C2, Yellow, Teal, Pink, it.C2 };
        float x = -80;
        float[] widths = { 22, 18, 24, 18, 22 };
        float[] heights = { 70, 58, 76, 62, 52 };
        for (int i = 0; i < 5; i++)
        {
            p.Rect(x, -heights[i] - 6, x + widths[i], -6, books[i], 3);
            // The next book starts 3 units after this one. The widths add up to 104 and there are
            // four gaps between the books, so the last one ends at -80 + 104 + 12 = 36, just where
            // the plant's circle begins (58 - 22). Wider books would run behind the plant.
            x += widths[i] + 3;
        }
        p.Circle(58, -30, 22, Green);
        p.Rect(44, -14, 72, -6, Hex("#D9703C"), 3);
        // The board is painted last. Its top at y = -8 covers the lowest 2 units of the books and
        // of the pot, so they appear to stand on it.
        p.Rect(-92, -8, 92, 8, it.C1, 3);
    }

    /// <summary>
    /// The spoiler is on the left and the yellow lamp on the right, so the toy faces right. The
    /// wheels have radius 12 around y = -12 and touch the ground line.
    /// </summary>
    private static void ToyCar(Painter p, Item it)
    {
        p.Poly(Lighten(it.C1, 0.2f), true, -50, -36, -42, -62, -6, -62, 8, -36);
        p.Rect(-38, -56, -8, -40, SkyGlass, 3);
        p.Rect(-56, -40, 56, -14, it.C1, 10);
        p.Poly(it.C1, true, -58, -40, -66, -58, -50, -58, -46, -40);
        p.Circle(50, -28, 7, Yellow);
        p.Circle(-32, -12, 12, Wheel);
        p.Circle(32, -12, 12, Wheel);
        p.Dot(-32, -12, 5, Grey);
        p.Dot(32, -12, 5, Grey);
    }

    /// <summary>
    /// The leaves come first, and the rim, from y = -60 to -46, then hides the lower ends of the
    /// two slanted ones.
    /// </summary>
    private static void PlantPot(Painter p, Item it)
    {
        p.Ellipse(-20, -86, 12, 34, Green, true, -25);
        p.Ellipse(20, -86, 12, 34, Green, true, 25);
        p.Ellipse(0, -92, 12, 32, Hex("#5CC95E"));
        p.Poly(it.C1, true, -36, -54, 36, -54, 26, 0, -26, 0);
        p.Rect(-42, -60, 42, -46, Lighten(it.C1, 0.2f), 4);
    }

    /// <summary>
    /// The picture is inset 12 units from the frame. As in Window, the hills are centred below its
    /// lower edge and clipped, so that only their tops are seen; without the clip they would spill
    /// over the frame.
    /// </summary>
    private static void Frame(Painter p, Item it)
    {
        p.Rect(-58, -48, 58, 48, it.C1, 4);
        using var pic = Painter.RectPath(-46, -36, 46, 36);
        p.Fill(pic, Hex("#CDEBFF"), false);
        p.Canvas.Save();
        p.Canvas.ClipPath(pic);
        p.Ellipse(-20, 44, 46, 30, Hex("#6CCB5F"), false);
        p.Ellipse(26, 46, 40, 32, Hex("#4DB356"), false);
        p.Circle(22, -14, 11, Orange, false);
        p.Canvas.Restore();
    }

    private static void Car(Painter p, Item it)
    {
        // Cabin at the back and a long bonnet in front, so a mirrored car is easy to see.
        p.Poly(it.C1, true, -84, -56, -70, -94, 6, -94, 34, -56);
        p.Poly(SkyGlass, true, -72, -58, -62, -86, -28, -86, -28, -58);
        p.Poly(SkyGlass, true, -20, -58, -20, -86, 2, -86, 24, -58);
        // The lower body is painted after the cabin and windows. It starts at y = -62, above the
        // cabin's base at -56 and the windows' at -58, so it covers those edges in one straight
        // line.
        p.Rect(-88, -62, 88, -20, it.C1, 16);
        p.Rect(78, -54, 90, -40, Yellow, 4);
        p.Rect(-90, -52, -82, -42, Red, 2);
        p.Circle(-52, -18, 18, Wheel);
        p.Circle(54, -18, 18, Wheel);
        p.Dot(-52, -18, 7, Grey);
        p.Dot(54, -18, 7, Grey);
    }

    private static void Bus(Painter p, Item it)
    {
        p.Rect(-142, -124, 142, -24, it.C1, 18);
        // Four passenger windows, 38 units wide, repeat every 52 units: the first covers x = -128
        // to -90 and the last 28 to 66. That leaves 16 units before the front window at 82, so a
        // fifth would overlap it.
        for (int i = 0; i < 4; i++) p.Rect(-128 + i * 52, -108, -90 + i * 52, -74, SkyGlass, 5);
        p.Rect(82, -108, 134, -60, SkyGlass, 6);
        p.Rect(84, -56, 110, -28, Darken(it.C1, 0.85f), 3);
        // The stripe stops at x = 80, just short of the door at 84.
        p.Line(-142, -62, 80, -62, Darken(it.C1, 0.75f), 5);
        p.Rect(132, -46, 144, -34, Yellow, 3);
        p.Circle(-92, -22, 22, Wheel);
        p.Circle(70, -22, 22, Wheel);
        p.Dot(-92, -22, 8, Grey);
        p.Dot(70, -22, 8, Grey);
    }

    private static void TrafficLight(Painter p, Item it)
    {
        p.Bar(0, 0, 0, -170, Hex("#6B7380"), 8);
        // C1 colours only the housing; the three lamps keep fixed colours and are painted alike,
        // with none picked out as lit. The housing comes after the post and hides its top at y =
        // -170.
        p.Rect(-24, -274, 24, -162, it.C1, 10);
        p.Circle(0, -250, 13, Hex("#FF4B4B"));
        p.Circle(0, -218, 13, Hex("#FFC93D"));
        p.Circle(0, -186, 13, Hex("#39D05C"));
    }

    private static void StreetLamp(Painter p, Item it)
    {
        using (var pole = new SKPath())
        {
            pole.MoveTo(0, 0);
            pole.LineTo(0, -220);
            pole.QuadTo(0, -240, 24, -240);
            pole.LineTo(40, -240);
            // The same curve is stroked twice, dark and 12 units wide, then C1 and 6 wide, which
            // leaves a dark border of 3 units on both sides. The wide stroke must come first. The
            // tails of Dog and Cat and the arms of Octopus get their borders in the same way.
            p.Stroke(pole, Darken(it.C1, 0.6f), 12);
            p.Stroke(pole, it.C1, 6);
        }
        p.Poly(it.C1, true, 28, -242, 56, -242, 50, -222, 34, -222);
        p.Ellipse(42, -216, 9, 6, Hex("#FFF3A0"));
        p.Rect(-12, -12, 12, 0, it.C1, 3);
    }

    private static void Dog(Painter p, Item it)
    {
        p.Line(-40, -54, -60, -88, Darken(it.C1, 0.6f), 10);
        p.Line(-40, -54, -60, -88, it.C1, 6);
        Legs(p, it.C1, -36, -30, -14, 20, 34);
        p.Ellipse(0, -50, 46, 24, it.C1);
        // The collar comes after the body but before the head, which overlaps it from x = 26 on.
        // The ear follows the head to hang in front of it.
        p.Rect(30, -66, 44, -48, Red, 3);
        p.Circle(52, -78, 26, it.C1);
        p.Ellipse(72, -70, 14, 11, Lighten(it.C1, 0.4f));
        p.Dot(82, -74, 5, Black);
        p.Ellipse(38, -72, 10, 22, it.C2, true, 15);
        p.DotEye(58, -86, 4.5f);
        p.Ellipse(72, -58, 5, 7, Hex("#FF7E9A"), false);
    }

    private static void Cat(Painter p, Item it)
    {
        using (var tail = new SKPath())
        {
            // The tail starts inside the body's outline and is painted before it, so its root is
            // hidden and it seems to come from behind the cat.
            tail.MoveTo(24, -14);
            tail.CubicTo(70, -10, 60, -60, 48, -76);
            p.Stroke(tail, Darken(it.C1, 0.6f), 14);
            p.Stroke(tail, it.C1, 9);
        }
        p.Ellipse(0, -40, 32, 40, it.C1);
        p.Ellipse(0, -34, 16, 24, Lighten(it.C1, 0.45f), false);
        p.Poly(it.C1, true, -26, -108, -24, -134, -6, -118);
        p.Poly(it.C1, true, 26, -108, 24, -134, 6, -118);
        p.Circle(0, -98, 28, it.C1);
        p.Eye(-11, -102, 6, 0);
        p.Eye(11, -102, 6, 0);
        p.Poly(Hex("#FF8FA8"), false, -4, -92, 4, -92, 0, -87);
        var w = Darken(it.C1, 0.45f);
        p.Line(-8, -88, -30, -92, w, 2);
        p.Line(-8, -86, -30, -82, w, 2);
        p.Line(8, -88, 30, -92, w, 2);
        p.Line(8, -86, 30, -82, w, 2);
        // The front paws come last to lie over the body's lower edge.
        p.Ellipse(-12, -4, 10, 6, it.C1);
        p.Ellipse(12, -4, 10, 6, it.C1);
    }

    /// <summary>
    /// The origin is at the knot, not in the middle: the balloon rises to y = -80 and the string
    /// hangs down to 62. The knot's tip at -8 is hidden by the balloon, whose lower edge is at -4.
    /// </summary>
    private static void Balloon(Painter p, Item it)
    {
        using (var s = new SKPath())
        {
            s.MoveTo(0, -2);
            s.CubicTo(-10, 20, 10, 40, 0, 62);
            p.Stroke(s, Hex("#7A7A8A"), 2.5f);
        }
        p.Poly(Darken(it.C1, 0.85f), true, -6, 0, 6, 0, 0, -8);
        p.Ellipse(0, -42, 32, 38, it.C1);
        p.Ellipse(-12, -58, 6, 10, WithAlpha(White, 170), false, 20);
    }

    private static void Kite(Painter p, Item it)
    {
        using (var tail = new SKPath())
        {
            tail.MoveTo(0, 60);
            tail.CubicTo(-30, 86, 30, 110, 4, 142);
            p.Stroke(tail, Hex("#6D6D7A"), 2.5f);
        }
        // The upper bow is two triangles pointing at each other around y = 97; the lower one is a
        // single triangle.
        p.Poly(it.C2, true, -8, 90, -8, 104, 4, 97);
        p.Poly(it.C2, true, 8, 90, 8, 104, -4, 97);
        p.Poly(it.C2, true, -4, 122, -4, 136, 8, 129);
        // Four triangles share the corner (0, 0), and the colours are crossed: C1 at upper left
        // and lower right, C2 in the other two. They come after the tail, so they cover its start
        // at y = 60.
        p.Poly(it.C1, true, 0, -64, -44, -12, 0, 0);
        p.Poly(it.C2, true, 0, -64, 44, -12, 0, 0);
        p.Poly(it.C2, true, -44, -12, 0, 62, 0, 0);
        p.Poly(it.C1, true, 44, -12, 0, 62, 0, 0);
    }

    /// <summary>
    /// The lower legs and the thinner back posts meet at y = -44. The seat spans -50 to -38 and is
    /// painted later, so it hides the joint.
    /// </summary>
    private static void Bench(Painter p, Item it)
    {
        var legs = Hex("#55606E");
        p.Bar(-64, 0, -64, -44, legs, 7);
        p.Bar(64, 0, 64, -44, legs, 7);
        p.Bar(-64, -44, -64, -92, legs, 5);
        p.Bar(64, -44, 64, -92, legs, 5);
        p.Rect(-82, -94, 82, -80, it.C1, 4);
        p.Rect(-82, -74, 82, -60, it.C1, 4);
        p.Rect(-84, -50, 84, -38, it.C1, 4);
    }

    private static void Mushroom(Painter p, Item it)
    {
        p.Rect(-15, -44, 15, 0, Cream, 8);
        using var cap = new SKPath();
        cap.MoveTo(-42, -38);
        cap.CubicTo(-42, -84, 42, -84, 42, -38);
        // Closing the path draws the cap's flat underside at y = -38. The stem starts at -44, so
        // the cap covers its top.
        cap.Close();
        p.Fill(cap, it.C1);
        p.Dot(-18, -56, 7, White);
        p.Dot(12, -64, 6, White);
        p.Dot(24, -46, 5, White);
    }

    /// <summary>
    /// The stalk starts at y = -18, inside the fruit, whose top is at -21; painting the fruit
    /// afterwards hides that end.
    /// </summary>
    private static void Apple(Painter p, Item it)
    {
        p.Line(0, -18, 2, -30, DarkBrown, 4);
        p.Ellipse(10, -26, 10, 5, Green, true, -25);
        p.Circle(0, 0, 21, it.C1);
        p.Ellipse(-8, -8, 5, 7, WithAlpha(White, 160), false, 25);
    }

    private static void Star(Painter p, Item it)
    {
        using var star = Painter.StarPath(0, 0, 42, 19);
        p.Fill(star, it.C1);
        p.DotEye(-7, 0, 3);
        p.DotEye(7, 0, 3);
    }

    private static void Snail(Painter p, Item it)
    {
        using (var foot = new SKPath())
        {
            foot.MoveTo(-52, 0);
            foot.LineTo(50, 0);
            foot.QuadTo(66, 0, 62, -24);
            foot.LineTo(52, -52);
            foot.LineTo(40, -48);
            foot.LineTo(42, -16);
            foot.LineTo(-52, -12);
            foot.Close();
            p.Fill(foot, Hex("#FFD8A8"));
        }
        p.Line(50, -48, 44, -70, Hex("#C49A6C"), 3);
        p.Line(56, -48, 64, -70, Hex("#C49A6C"), 3);
        p.Dot(44, -72, 4, Black);
        p.Dot(64, -72, 4, Black);
        // The shell overlaps the foot's upper edge by 6 units, from y = -12 to -6, so the snail
        // carries it without a gap.
        p.Circle(-4, -40, 34, it.C1);
        using var spiral = new SKPath();
        spiral.MoveTo(-4, -40);
        // Forty short lines approximate a spiral whose radius grows by 0.72 per step of 0.42
        // radians. It ends at radius 28.8, inside the shell's 34, after 16.8 radians, or about 2.7
        // turns. More steps or a larger growth would push it over the shell's edge.
        for (int i = 1; i <= 40; i++)
        {
            double a = i * 0.42;
            float r = i * 0.72f;
            spiral.LineTo(-4 + (float)Math.Cos(a) * r, -40 + (float)Math.Sin(a) * r);
        }
        p.Stroke(spiral, Darken(it.C1, 0.6f), 4);
        p.DotEye(54, -38, 3.5f);
    }

    /// <summary>
    /// The rectangle in the union fills the spaces between the round parts and gives a flat base on
    /// the ground line. The C2 dots have fixed places that lie inside the merged shape.
    /// </summary>
    private static void Bush(Painter p, Item it)
    {
        using var bush = Painter.Union(
            Painter.CirclePath(-44, -34, 34), Painter.CirclePath(0, -52, 40), Painter.CirclePath(44, -34, 34),
            Painter.RectPath(-76, -34, 76, 0, 12));
        p.Fill(bush, it.C1);
        p.Dot(-40, -40, 7, it.C2);
        p.Dot(-8, -62, 7, it.C2);
        p.Dot(24, -36, 7, it.C2);
        p.Dot(50, -20, 7, it.C2);
        p.Dot(-20, -18, 7, it.C2);
    }

    /// <summary>
    /// Two curves form the hump, and closing the path gives the straight base from x = 46 back to
    /// -46 at y = 0. Haystack is built in the same way.
    /// </summary>
    private static void Rock(Painter p, Item it)
    {
        using var rock = new SKPath();
        rock.MoveTo(-46, 0);
        rock.CubicTo(-50, -30, -24, -50, 0, -48);
        rock.CubicTo(30, -50, 50, -26, 46, 0);
        rock.Close();
        p.Fill(rock, it.C1);
        p.Ellipse(-14, -30, 10, 6, Lighten(it.C1, 0.35f), false, -20);
    }

    private static void Haystack(Painter p, Item it)
    {
        using var hay = new SKPath();
        hay.MoveTo(-66, 0);
        hay.CubicTo(-70, -70, -30, -102, 0, -102);
        hay.CubicTo(30, -102, 70, -70, 66, 0);
        hay.Close();
        p.Fill(hay, it.C1);
        var line = Darken(it.C1, 0.75f);
        p.Line(-40, -20, -30, -60, line, 3);
        p.Line(-10, -30, 0, -80, line, 3);
        p.Line(20, -18, 30, -62, line, 3);
        p.Line(44, -40, 48, -20, line, 3);
    }

    /// <summary>
    /// Each eye sits on a bump in the body's colour, so the bumps must come after the body and
    /// before the eyes. The feet are behind the body and reach 2 units below the ground line.
    /// </summary>
    private static void Frog(Painter p, Item it)
    {
        p.Ellipse(-30, -8, 20, 10, it.C1);
        p.Ellipse(30, -8, 20, 10, it.C1);
        p.Ellipse(0, -34, 42, 32, it.C1);
        p.Circle(-20, -62, 14, it.C1);
        p.Circle(20, -62, 14, it.C1);
        p.Eye(-20, -63, 9, 0);
        p.Eye(20, -63, 9, 0);
        p.Smile(0, -36, 40, Darken(it.C1, 0.45f), 4);
        p.Dot(-26, -30, 6, WithAlpha(Cheek, 180));
        p.Dot(26, -30, 6, WithAlpha(Cheek, 180));
    }

    private static void Octopus(Painter p, Item it)
    {
        for (int i = 0; i < 6; i++)
        {
            // Six arms start at x = -40, -24, -8, 8, 24 and 40. The first three end 12 units
            // further left and the others 12 units further right, so the set spreads evenly to
            // both sides.
            float x = -40 + i * 16;
            using var t = new SKPath();
            t.MoveTo(x, 0);
            t.CubicTo(x - 14, 24, x + 14, 40, x + (i < 3 ? -12 : 12), 58);
            p.Stroke(t, Darken(it.C1, 0.6f), 15);
            p.Stroke(t, it.C1, 10);
        }
        // The head is painted after the arms and reaches down to y = 8, so it covers their
        // starting points at 0.
        using var head = new SKPath();
        head.MoveTo(-48, 8);
        head.CubicTo(-60, -80, 60, -80, 48, 8);
        head.Close();
        p.Fill(head, it.C1);
        p.Eye(-16, -18, 10);
        p.Eye(16, -18, 10);
        p.Smile(0, -2, 20, Darken(it.C1, 0.45f), 4);
    }

    /// <summary>
    /// Feet and head are painted before the shell, which hides their inner parts. Closing the shell
    /// gives its straight lower edge at y = -10, and the C2 plates lie on top of it. The head at x
    /// = 58 makes the turtle face right.
    /// </summary>
    private static void Turtle(Painter p, Item it)
    {
        p.Ellipse(-34, -8, 14, 9, Hex("#9BD770"));
        p.Ellipse(30, -8, 14, 9, Hex("#9BD770"));
        p.Circle(58, -30, 16, Hex("#9BD770"));
        p.DotEye(64, -34, 4);
        using var shell = new SKPath();
        shell.MoveTo(-58, -10);
        shell.CubicTo(-58, -80, 50, -80, 50, -10);
        shell.Close();
        p.Fill(shell, it.C1);
        p.Poly(it.C2, true, -12, -44, 8, -44, 16, -28, -4, -16, -22, -28);
        p.Poly(it.C2, true, -40, -30, -30, -44, -28, -20);
        p.Poly(it.C2, true, 30, -44, 36, -22, 24, -22);
    }

    private static void Jellyfish(Painter p, Item it)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = -24 + i * 16;
            using var t = new SKPath();
            t.MoveTo(x, 6);
            t.CubicTo(x - 10, 24, x + 10, 40, x, 62);
            p.Stroke(t, Darken(it.C1, 0.8f), 5);
        }
        using var bell = new SKPath();
        bell.MoveTo(-42, 8);
        bell.CubicTo(-44, -58, 44, -58, 42, 8);
        // This curve bends the bell's lower edge upwards, to y = 4 in the middle against 8 at the
        // sides. The bell is painted after the threads, so it lies in front of their upper ends.
        bell.QuadTo(0, 0, -42, 8);
        bell.Close();
        p.Fill(bell, it.C1);
        p.DotEye(-12, -10, 4);
        p.DotEye(12, -10, 4);
        p.Smile(0, -2, 12, Darken(it.C1, 0.45f), 3);
    }

    private static void Seaweed(Painter p, Item it)
    {
        for (int i = 0; i < 3; i++)
        {
            // Three blades stand 20 units apart, the middle one the tallest: the heights are 120,
            // 170 and 140. A blade is 16 units wide at the ground and narrows to a point at (x,
            // -h), and its bends scale with h.
            float x = -20 + i * 20, h = 120 + (i == 1 ? 50 : i * 10);
            using var w = new SKPath();
            w.MoveTo(x - 8, 0);
            w.CubicTo(x - 30, -h * 0.35f, x + 20, -h * 0.65f, x, -h);
            w.CubicTo(x + 30, -h * 0.65f, x - 12, -h * 0.35f, x + 8, 0);
            w.Close();
            p.Fill(w, it.C1);
        }
    }

    private static void Chest(Painter p, Item it)
    {
        p.Rect(-54, -50, 54, 0, it.C1, 6);
        using var lid = new SKPath();
        lid.MoveTo(-54, -50);
        lid.CubicTo(-54, -92, 54, -92, 54, -50);
        lid.Close();
        p.Fill(lid, Lighten(it.C1, 0.15f));
        // This band covers the seam between the box and the lid at y = -50, so it has to follow
        // both. The lock plate then lies over the band.
        p.Rect(-58, -56, 58, -46, it.C2, 3);
        p.Rect(-8, -60, 8, -34, it.C2, 3);
        p.Rect(-40, -50, -30, 0, it.C2, 0, false);
        p.Rect(30, -50, 40, 0, it.C2, 0, false);
    }

    /// <summary>
    /// The centre is 32 units above the origin and the radius is 32, so this ball rests on the
    /// ground line, while BeachBall is centred on the origin. The stripe is 80 units wide and is
    /// clipped to the ball, and the outline then goes over its ends.
    /// </summary>
    private static void Ball(Painter p, Item it)
    {
        using var ball = Painter.CirclePath(0, -32, 32);
        p.Fill(ball, it.C1);
        p.Canvas.Save();
        p.Canvas.ClipPath(ball, antialias: true);
        p.Rect(-40, -42, 40, -22, it.C2, 0, false);
        p.Canvas.Restore();
        p.Outline(ball, it.C1);
        p.Ellipse(-12, -46, 6, 9, WithAlpha(White, 170), false, 30);
    }

    private static void Slide(Painter p, Item it)
    {
        var metal = Hex("#8A96A8");
        p.Bar(-60, 0, -60, -160, metal, 6);
        p.Bar(-20, 0, -20, -160, metal, 6);
        // Five rungs, 30 units apart, go from y = -24 up to -144, between the two posts at x = -60
        // and -20.
        for (int i = 0; i < 5; i++) p.Line(-60, -24 - i * 30, -20, -24 - i * 30, metal, 5);
        using var chute = new SKPath();
        chute.MoveTo(-20, -160);
        chute.LineTo(-20, -140);
        chute.CubicTo(30, -120, 60, -10, 110, -8);
        chute.LineTo(114, 0);
        chute.LineTo(92, 0);
        chute.CubicTo(50, -20, 20, -110, -20, -120);
        // The dark stroke comes first, so the fill covers its inner half and the outer half
        // remains as a border. The path is left open at x = -20: a fill joins its ends by itself,
        // but the stroke leaves no line there.
        p.Stroke(chute, Darken(it.C1, 0.6f), 4);
        p.Fill(chute, it.C1);
        // The red bar is painted last to cover the tops of both posts and the upper end of the
        // chute at y = -160.
        p.Rect(-66, -170, -14, -156, Red, 4);
    }
}
