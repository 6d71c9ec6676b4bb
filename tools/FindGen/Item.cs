/*
 * Describes the things a scene is made of. Each object is an immutable record with its kind,
 * placement, colours and drawing order, and a table gives each kind its unscaled extent and the
 * changes that suit it. WorldBounds joins the two by taking the kind's local box through the
 * object's scale, flip, rotation and position. The renderer applies the same transform when it
 * draws, so the two must be edited together. The table is filled once and then only read, so
 * parallel lookups need no lock.
 */
using SkiaSharp;

namespace FindGen;

/// <summary>
/// A new member also needs a row in the KindInfo table, or looking it up throws. The declaration
/// order shows in the tool's closing report, which sorts its counts by enum value.
/// </summary>
public enum Kind
{
    Sun, Cloud, Tree, Pine, Flower, Tulip, Butterfly, Bee, Ladybug, Bird,
    House, Barn, Cow, Pig, Sheep, Chicken, Duck, Fish, Crab, Starfish,
    Shell, Boat, Umbrella, BeachBall, Bucket, Palm, Bed, Lamp, Teddy, Blocks,
    Window, Rug, Clock, Shelf, ToyCar, PlantPot, Frame, Car, Bus, TrafficLight,
    StreetLamp, Dog, Cat, Balloon, Kite, Bench, Mushroom, Apple, Star, Snail,
    Bush, Rock, Haystack, Frog, Octopus, Turtle, Jellyfish, Seaweed, Chest, Ball,
    Slide,
}

/// <summary>One drawable object of a scene, placed by its anchor (base centre for standing things, centre for floating ones).</summary>
public sealed record Item
{
    /// <summary>
    /// Breaks ties between objects of equal Z when a picture is drawn, so the result does not
    /// depend on the order of the list. Parent refers to this number.
    /// </summary>
    public int Id { get; init; }
    public Kind Kind { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    /// <summary>
    /// Must be above zero: the renderer divides the outline width by it.
    /// </summary>
    public float S { get; init; } = 1f;
    /// <summary>
    /// Degrees, clockwise on the y-down canvas, turning about the anchor and not about the middle
    /// of the box.
    /// </summary>
    public float Rot { get; init; }
    /// <summary>
    /// Mirrors left to right about the anchor, so a lopsided box changes sides: a cow reaching from
    /// -80 to 98 then reaches from -98 to 80.
    /// </summary>
    public bool Flip { get; init; }
    public SKColor C1 { get; init; }
    public SKColor C2 { get; init; }
    public SKColor C3 { get; init; }
    public int Var { get; init; }
    /// <summary>Drawing order; larger is drawn later (in front).</summary>
    public float Z { get; init; }
    /// <summary>Id of the object this one sits on (an apple on a tree), or -1.</summary>
    public int Parent { get; init; } = -1;
    /// <summary>False for fixtures that a difference must not take away (windows of a room).</summary>
    public bool Removable { get; init; } = true;

    /// <summary>Bounding box in scene units.</summary>
    public SKRect WorldBounds()
    {
        var local = KindInfo.Of(Kind).Bounds;
        // PreConcat applies its argument first, so a point is scaled and flipped, then rotated,
        // then moved. A flipped cow at (200, 300) with S 0.5 gets x from 200 - 49 = 151 to 200 +
        // 40 = 240 and y from 300 - 64 = 236 to 301. In another order the rotation or scale would
        // also act on the position.
        var m = SKMatrix.CreateTranslation(X, Y)
            .PreConcat(SKMatrix.CreateRotationDegrees(Rot))
            .PreConcat(SKMatrix.CreateScale(Flip ? -S : S, S));
        // Gives the upright box around the mapped corners, with left below right even after a
        // flip. For a turned object it can be larger than the drawing; a frame of 120 x 100 turned
        // by 90 degrees gives 100 x 120.
        return m.MapRect(local);
    }
}

/// <summary>What a kind of object looks like to the generator: its extent and which changes suit it.</summary>
public sealed record KindInfo(SKRect Bounds, bool CanFlip, bool CanRotate, int ColourSlots)
{
    /// <summary>
    /// Boxes are measured from the anchor with y growing downwards, so standing kinds have a large
    /// negative top and a bottom of 2, while a centred kind such as the sun spans -100 to 100 both
    /// ways. The two flags are CanFlip and then CanRotate; both are bool, so swapping them would
    /// still compile. The last number is ColourSlots.
    /// </summary>
    private static readonly Dictionary<Kind, KindInfo> Table = new()
    {
        [Kind.Sun] = new(new SKRect(-100, -100, 100, 100), false, false, 2),
        [Kind.Cloud] = new(new SKRect(-96, -62, 96, 44), false, false, 1),
        [Kind.Tree] = new(new SKRect(-92, -214, 92, 2), false, false, 2),
        [Kind.Pine] = new(new SKRect(-84, -204, 84, 2), false, false, 1),
        [Kind.Flower] = new(new SKRect(-36, -118, 36, 2), false, false, 2),
        [Kind.Tulip] = new(new SKRect(-30, -112, 30, 2), false, false, 1),
        [Kind.Butterfly] = new(new SKRect(-62, -48, 62, 42), false, true, 2),
        [Kind.Bee] = new(new SKRect(-50, -52, 40, 28), true, false, 1),
        [Kind.Ladybug] = new(new SKRect(-34, -44, 34, 34), false, true, 1),
        [Kind.Bird] = new(new SKRect(-48, -32, 44, 30), true, false, 2),
        [Kind.House] = new(new SKRect(-104, -230, 104, 2), true, false, 3),
        [Kind.Barn] = new(new SKRect(-104, -220, 104, 2), false, false, 2),
        [Kind.Cow] = new(new SKRect(-80, -128, 98, 2), true, false, 2),
        [Kind.Pig] = new(new SKRect(-80, -104, 98, 2), true, false, 1),
        [Kind.Sheep] = new(new SKRect(-74, -108, 90, 2), true, false, 2),
        [Kind.Chicken] = new(new SKRect(-50, -104, 52, 2), true, false, 2),
        [Kind.Duck] = new(new SKRect(-48, -88, 68, 2), true, false, 1),
        [Kind.Fish] = new(new SKRect(-66, -36, 48, 34), true, false, 2),
        [Kind.Crab] = new(new SKRect(-66, -52, 66, 38), false, true, 1),
        [Kind.Starfish] = new(new SKRect(-48, -48, 48, 42), false, false, 1),
        [Kind.Shell] = new(new SKRect(-38, -40, 38, 26), false, true, 1),
        [Kind.Boat] = new(new SKRect(-72, -156, 88, 2), true, false, 2),
        [Kind.Umbrella] = new(new SKRect(-84, -192, 84, 2), false, true, 2),
        [Kind.BeachBall] = new(new SKRect(-35, -35, 35, 35), false, false, 2),
        [Kind.Bucket] = new(new SKRect(-36, -84, 36, 2), false, false, 1),
        [Kind.Palm] = new(new SKRect(-96, -236, 116, 2), true, false, 1),
        [Kind.Bed] = new(new SKRect(-114, -134, 110, 2), true, false, 2),
        [Kind.Lamp] = new(new SKRect(-42, -150, 42, 2), false, false, 1),
        [Kind.Teddy] = new(new SKRect(-52, -134, 52, 2), false, false, 2),
        [Kind.Blocks] = new(new SKRect(-54, -86, 40, 2), true, false, 3),
        [Kind.Window] = new(new SKRect(-118, -128, 118, 128), false, false, 1),
        [Kind.Rug] = new(new SKRect(-154, -44, 154, 44), false, false, 2),
        [Kind.Clock] = new(new SKRect(-46, -46, 46, 46), false, false, 1),
        [Kind.Shelf] = new(new SKRect(-94, -82, 94, 10), true, false, 2),
        [Kind.ToyCar] = new(new SKRect(-68, -64, 58, 2), true, false, 1),
        [Kind.PlantPot] = new(new SKRect(-48, -124, 48, 2), false, false, 1),
        [Kind.Frame] = new(new SKRect(-60, -50, 60, 50), false, true, 1),
        [Kind.Car] = new(new SKRect(-90, -96, 90, 2), true, false, 1),
        [Kind.Bus] = new(new SKRect(-144, -126, 144, 2), true, false, 1),
        [Kind.TrafficLight] = new(new SKRect(-26, -276, 26, 2), false, false, 1),
        [Kind.StreetLamp] = new(new SKRect(-14, -246, 60, 2), true, false, 1),
        [Kind.Dog] = new(new SKRect(-66, -108, 86, 2), true, false, 2),
        [Kind.Cat] = new(new SKRect(-44, -134, 66, 2), true, false, 1),
        [Kind.Balloon] = new(new SKRect(-34, -82, 34, 64), false, true, 1),
        [Kind.Kite] = new(new SKRect(-46, -66, 46, 148), false, true, 2),
        [Kind.Bench] = new(new SKRect(-84, -96, 84, 2), false, false, 1),
        [Kind.Mushroom] = new(new SKRect(-44, -76, 44, 2), false, false, 1),
        [Kind.Apple] = new(new SKRect(-24, -34, 24, 24), false, false, 1),
        [Kind.Star] = new(new SKRect(-42, -42, 42, 36), false, false, 1),
        [Kind.Snail] = new(new SKRect(-56, -76, 70, 2), true, false, 1),
        [Kind.Bush] = new(new SKRect(-78, -84, 78, 2), false, false, 2),
        [Kind.Rock] = new(new SKRect(-48, -50, 48, 2), false, false, 1),
        [Kind.Haystack] = new(new SKRect(-68, -104, 68, 2), false, false, 1),
        [Kind.Frog] = new(new SKRect(-50, -76, 50, 2), false, false, 1),
        [Kind.Octopus] = new(new SKRect(-64, -66, 64, 64), false, true, 1),
        [Kind.Turtle] = new(new SKRect(-66, -66, 76, 2), true, false, 2),
        [Kind.Jellyfish] = new(new SKRect(-44, -44, 44, 66), false, true, 1),
        [Kind.Seaweed] = new(new SKRect(-40, -176, 40, 2), false, false, 1),
        [Kind.Chest] = new(new SKRect(-58, -86, 58, 2), false, false, 2),
        [Kind.Ball] = new(new SKRect(-34, -66, 34, 2), false, false, 2),
        [Kind.Slide] = new(new SKRect(-74, -176, 116, 2), true, false, 1),
    };

    /// <summary>
    /// Throws KeyNotFoundException for a kind without a row; each member of the enum has one now.
    /// </summary>
    public static KindInfo Of(Kind k) => Table[k];
}
