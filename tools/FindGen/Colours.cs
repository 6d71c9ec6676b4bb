/*
 * Turns a kind of object and a random generator into up to three colours, drawn from small lists
 * of shades held here or in Palette. The public method picks one toy colour, then runs the arm for
 * the kind, which returns fixed colours, picks from a list, or asks a helper for a second colour
 * that stands apart from another. The arrays are shared and this class never writes to them. The
 * state that does change is the caller's generator, so the number and order of picks are part of
 * the result.
 */
using SkiaSharp;
using static FindGen.Palette;

namespace FindGen;

/// <summary>The natural colours each kind of object starts with.</summary>
public static class Colours
{
    /// <summary>
    /// Each list limits a random pick to shades that suit the object: a sun comes out in one of
    /// three yellows, never in blue. Names without Hex, such as Brown and Red below, come from
    /// Palette through the static using.
    /// </summary>
    private static readonly SKColor[] Suns = { Hex("#FFD93D"), Hex("#FFCF33"), Hex("#FFE15A") };
    private static readonly SKColor[] Rays = { Hex("#FFB53B"), Hex("#FF9F1C"), Hex("#FFC857") };
    private static readonly SKColor[] Doors = { Brown, Red, Blue, Green, Purple };
    private static readonly SKColor[] BirdColours = { Blue, Red, Yellow, Teal, Pink, Orange };
    private static readonly SKColor[] DogColours = { Hex("#D9A066"), Hex("#C68642"), Hex("#F3E1C4"), Hex("#A87350") };
    private static readonly SKColor[] CatColours = { Hex("#FFA94D"), Hex("#B8BCC6"), Hex("#5A5560"), Hex("#F6EAD7") };
    private static readonly SKColor[] Bears = { Hex("#B9794A"), Hex("#D79B62"), Hex("#8E5B3A") };
    private static readonly SKColor[] Pots = { Hex("#D9703C"), Blue, Yellow, Pink };
    private static readonly SKColor[] Shells = { Hex("#FFB7C5"), Hex("#FFE0B8"), Hex("#FFC3A0"), Hex("#F8D3FF") };
    private static readonly SKColor[] Seas = { Orange, Pink, Yellow, Red, Purple };
    private static readonly SKColor[] Jellies = { Hex("#FF9ED2"), Hex("#C7A3FF"), Hex("#9BE7FF") };
    private static readonly SKColor[] Benches = { Brown, Red, Green, Blue };
    private static readonly SKColor[] Frames = { Hex("#E0A526"), Red, Blue, Purple, Teal };

    /// <summary>
    /// Drops the entries whose Gap to the given colour is under 90 and picks among the rest, which
    /// keeps a second colour from blending into the colour passed in.
    /// </summary>
    private static SKColor Other(Rng rng, SKColor[] from, SKColor not)
    {
        var choices = from.Where(c => Gap(c, not) >= 90).ToArray();
        // When no entry is far enough away, the whole list is used, so Pick gets an empty array
        // only if the caller passed one. The result may then lie close to the unwanted colour.
        return rng.Pick(choices.Length > 0 ? choices : from);
    }

    /// <summary>
    /// Positions a kind does not use hold default, which for SKColor is fully transparent black, so
    /// the caller must know how many colours count. Cloud fills one, Cow two and House three.
    /// </summary>
    public static (SKColor, SKColor, SKColor) For(Kind kind, Rng rng)
    {
        // Drawn before the switch, so a kind uses up this pick even when its arm ignores toy:
        // Cloud costs one pick, House four. Moving it into the arms that need it would shift later
        // draws from the same generator and change what a seed produces.
        SKColor toy = rng.Pick(Toys);
        // Only the matching arm runs, and its tuple is evaluated left to right, so picks happen in
        // the order written. Rug derives its second colour from toy without another pick. A kind
        // with no arm of its own gets toy alone.
        return kind switch
        {
            Kind.Sun => (rng.Pick(Suns), rng.Pick(Rays), default),
            Kind.Cloud => (White, default, default),
            Kind.Tree => (rng.Pick(Greens), Hex("#9A5B34"), default),
            Kind.Pine => (rng.Pick(new[] { Hex("#2F9E4F"), Hex("#3FAE55"), Hex("#269156") }), default, default),
            Kind.Flower => (rng.Pick(Petals), rng.Pick(new[] { Yellow, Orange, White }), default),
            Kind.Tulip => (rng.Pick(new[] { Red, Pink, Purple, Yellow, Orange }), default, default),
            Kind.Butterfly => (toy, Other(rng, new[] { Yellow, White, Pink, Blue }, toy), default),
            Kind.Bee => (Hex("#FFD23F"), default, default),
            Kind.Ladybug => (Red, default, default),
            Kind.Bird => (rng.Pick(BirdColours), Other(rng, BirdColours, Blue), default),
            Kind.House => (rng.Pick(Walls), rng.Pick(Roofs), rng.Pick(Doors)),
            Kind.Barn => (Hex("#D9453B"), Hex("#8C3A2B"), default),
            Kind.Cow => (White, rng.Pick(new[] { Black, DarkBrown }), default),
            Kind.Pig => (Hex("#FFB3C7"), default, default),
            Kind.Sheep => (Hex("#FFFDF5"), Hex("#4A4A58"), default),
            Kind.Chicken => (rng.Pick(new[] { White, Hex("#FFE7A0") }), Red, default),
            Kind.Duck => (Hex("#FFE14D"), default, default),
            Kind.Fish => (toy, Other(rng, new[] { White, Yellow, Blue }, toy), default),
            Kind.Crab => (rng.Pick(new[] { Red, Orange }), default, default),
            Kind.Starfish => (rng.Pick(Seas), default, default),
            Kind.Shell => (rng.Pick(Shells), default, default),
            Kind.Boat => (toy, rng.Pick(new[] { White, Yellow, Cream }), default),
            Kind.Umbrella => (toy, Other(rng, new[] { White, Yellow }, toy), default),
            Kind.BeachBall => (Red, Blue, default),
            Kind.Bucket => (toy, default, default),
            Kind.Palm => (rng.Pick(Greens), default, default),
            Kind.Bed => (rng.Pick(new[] { Brown, White, Blue, Pink }), toy, default),
            Kind.Lamp => (toy, default, default),
            Kind.Teddy => (rng.Pick(Bears), rng.Pick(new[] { Red, Blue, Purple }), default),
            Kind.Blocks => Three(rng),
            Kind.Window => (toy, default, default),
            Kind.Rug => (toy, Lighten(toy, 0.55f), default),
            Kind.Clock => (toy, default, default),
            Kind.Shelf => (Brown, toy, default),
            Kind.ToyCar => (toy, default, default),
            Kind.PlantPot => (rng.Pick(Pots), default, default),
            Kind.Frame => (rng.Pick(Frames), default, default),
            Kind.Car => (toy, default, default),
            Kind.Bus => (rng.Pick(new[] { Hex("#FFC52E"), Red, Blue }), default, default),
            Kind.TrafficLight => (Hex("#3C4250"), default, default),
            Kind.StreetLamp => (rng.Pick(new[] { Hex("#3E7C5A"), Hex("#4A5568") }), default, default),
            Kind.Dog => (rng.Pick(DogColours), Hex("#6E4126"), default),
            Kind.Cat => (rng.Pick(CatColours), default, default),
            Kind.Balloon => (toy, default, default),
            Kind.Kite => (toy, Other(rng, Toys, toy), default),
            Kind.Bench => (rng.Pick(Benches), default, default),
            Kind.Mushroom => (rng.Pick(new[] { Red, Orange }), default, default),
            Kind.Apple => (Hex("#E83A3A"), default, default),
            Kind.Star => (Yellow, default, default),
            Kind.Snail => (rng.Pick(new[] { Orange, Pink, Purple, Teal }), default, default),
            Kind.Bush => (rng.Pick(Greens), rng.Pick(new[] { Red, Pink, White }), default),
            Kind.Rock => (Hex("#A3AAB5"), default, default),
            Kind.Haystack => (Hex("#F2C94C"), default, default),
            Kind.Frog => (Hex("#6CCB3F"), default, default),
            Kind.Octopus => (rng.Pick(new[] { Purple, Pink, Orange }), default, default),
            Kind.Turtle => (Hex("#3FAE55"), Hex("#A8E05F"), default),
            Kind.Jellyfish => (rng.Pick(Jellies), default, default),
            Kind.Seaweed => (rng.Pick(Greens), default, default),
            Kind.Chest => (Hex("#A0603A"), Hex("#F2C230"), default),
            Kind.Ball => (toy, Other(rng, new[] { White, Yellow, Blue }, toy), default),
            Kind.Slide => (toy, default, default),
            _ => (toy, default, default),
        };
    }

    /// <summary>
    /// Takes three different positions of Toys, where three separate picks could land on the same
    /// entry twice. Toys needs at least three entries, or the indexing below throws.
    /// </summary>
    private static (SKColor, SKColor, SKColor) Three(Rng rng)
    {
        // ToList makes a copy, so the shuffle leaves the shared Toys in its own order for later
        // picks.
        var list = Toys.ToList();
        rng.Shuffle(list);
        return (list[0], list[1], list[2]);
    }
}
