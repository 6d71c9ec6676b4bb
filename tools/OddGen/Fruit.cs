/*
 * Paints fruit in the 160 box, with the main fill taken from the Look's Body. Stems, leaves and
 * seeds have fixed colours, while some highlights are derived from the fill. Through a.Is, a
 * feature can leave out, add or recolour a detail, and since Diff holds a single name only one
 * feature applies at a time. Apple, Pear and Orange call Art.Face when the Look's Face is set, so
 * the face features show only then.
 */
using SkiaSharp;
using static OddGen.Art;

namespace OddGen;

static partial class Kinds
{
    static void Apple(Art a, Look k)
    {
        a.Shape("M80,58 C60,44 28,56 30,92 C32,124 58,142 80,134 C102,142 128,124 130,92 C132,56 100,44 80,58 Z", k.Body);
        a.Rod(80, 58, 85, 34, StemBrown, 5);
        if (!a.Is("leaf")) a.Leaf(84, 44, 30, 10, -25, LeafGreen);
        // The angle 205 is 180 + 25, the mirror of the -25 used on the right, so the second leaf
        // points up and to the left.
        if (a.Is("leaf2")) a.Leaf(79, 46, 26, 9, 205, LeafGreen);
        if (!a.Is("shine")) a.Oval(52, 80, 6.5f, 13, White, 0, 20);
        if (k.Face) a.Face(82, 98);
    }

    static void Pear(Art a, Look k)
    {
        a.Shape("M80,40 C95,40 99,58 101,72 C104,88 124,98 122,120 C120,138 100,144 80,144 " +
                "C60,144 40,138 38,120 C36,98 56,88 59,72 C61,58 65,40 80,40 Z", k.Body);
        a.Rod(80, 42, 76, 24, StemBrown, 5);
        if (!a.Is("leaf")) a.Leaf(79, 30, 30, 10, -20, a.Is("leafColour") ? C("#FF8C1A") : LeafGreen);
        if (!a.Is("shine")) a.Oval(58, 104, 6.5f, 13, White, 0, 15);
        if (k.Face) a.Face(82, 110);
    }

    static void Cherries(Art a, Look k)
    {
        var stem = C("#6A9A3A");
        // Both stems meet at (84, 36) and end inside the fruit circles, which are painted
        // afterwards and hide the lower ends.
        a.CurveRod("M56,92 Q62,60 84,36", stem, 4);
        a.CurveRod("M106,88 Q98,58 84,36", stem, 4);
        a.Circle(56, 112, 25, k.Body);
        a.Circle(106, 108, 25, k.Body);
        a.Oval(46, 102, 4.5f, 9, White, 0, 25);
        if (!a.Is("shine")) a.Oval(96, 98, 4.5f, 9, White, 0, 25);
        if (!a.Is("leaf")) a.Leaf(84, 38, 32, 11, -15, LeafGreen);
        if (a.Is("leaf2")) a.Leaf(84, 38, 28, 10, 195, LeafGreen);
    }

    static void Strawberry(Art a, Look k)
    {
        a.Shape("M80,142 C52,124 30,96 36,72 C42,52 64,52 80,58 C96,52 118,52 124,72 C130,96 108,124 80,142 Z", k.Body);
        var seed = C("#FFF1A8");
        (float x, float y)[] seeds =
        [
            (58, 80), (80, 78), (102, 80), (48, 98), (69, 96), (91, 96), (112, 98),
            (58, 112), (80, 112), (102, 112), (69, 127), (91, 127),
        ];
        (float x, float y)[] patch = [(91, 96), (112, 98), (102, 112)];
        foreach (var s in seeds)
        {
            // Contains compares the pairs exactly, so the entries in patch must repeat values from
            // seeds; any other pair would remove nothing.
            if (a.Is("seeds") && patch.Contains(s)) continue;
            a.Oval(s.x, s.y, 3.2f, 5, seed, 0);
        }
        var green = C("#4CAF50");
        if (!a.Is("stem")) a.Rod(80, 58, 84, 36, green, 6);
        // Angles run clockwise from the right, so 90 hangs straight down and 155 points left and
        // slightly down. The crown follows the stem to cover its base.
        float[] crown = [155, 120, 90, 60, 25];
        foreach (var deg in crown)
        {
            if (a.Is("crownLeaf") && deg == 155) continue;
            a.Leaf(80, 58, 26, 9, deg, green);
        }
    }

    static void Watermelon(Art a, Look k)
    {
        const float cx = 80, cy = 50;
        // The sweep flag 0 takes the arc through the bottom, giving the lower half of the disc.
        // The radii 64, 57 and 51 leave a rind 7 wide and a pale band 6 wide.
        a.Shape($"M{cx - 64},{cy} A64,64 0 0,0 {cx + 64},{cy} Z", C("#3FA34D"));
        a.Shape($"M{cx - 57},{cy} A57,57 0 0,0 {cx + 57},{cy} Z", C("#DFF5C4"), 0);
        a.Shape($"M{cx - 51},{cy} A51,51 0 0,0 {cx + 51},{cy} Z", k.Body, 2.5f);
        (float x, float y)[] seeds = [(48, 60), (80, 60), (112, 60), (62, 78), (98, 78), (80, 93)];
        (float x, float y)[] gone = [(98, 78), (112, 60)];
        foreach (var s in seeds)
        {
            if (a.Is("seeds") && gone.Contains(s)) continue;
            // Seeds left of x 80 turn anticlockwise and those right of it clockwise, so their
            // lower ends lean towards the middle; those on the centre line stay upright.
            a.Oval(s.x, s.y, 5, 8, Black, 0, s.x < 80 ? -20 : s.x > 80 ? 20 : 0);
        }
        if (a.Is("extraSeed")) a.Oval(80, 76, 5, 8, Black, 0);
    }

    static void Orange(Art a, Look k)
    {
        a.Circle(80, 94, 47, k.Body);
        var dots = Lighter(k.Body, 0.35f);
        foreach (var (x, y) in new (float, float)[] { (104, 118), (112, 100), (96, 132), (62, 126) }) a.Dot(x, y, 2.2f, dots);
        a.Rod(80, 50, 80, 42, StemBrown, 5);
        if (!a.Is("leaf")) a.Leaf(81, 46, 30, 10, -30, LeafGreen);
        if (a.Is("leaf2")) a.Leaf(79, 46, 26, 9, 210, LeafGreen);
        if (!a.Is("shine")) a.Oval(58, 76, 6.5f, 12, White, 0, 35);
        if (k.Face) a.Face(82, 98);
    }

    static void Grapes(Art a, Look k)
    {
        a.Rod(80, 52, 84, 34, StemBrown, 5);
        (float x, float y)[] bunch =
        [
            (56, 62), (80, 60), (104, 62),
            (44, 84), (68, 84), (92, 84), (116, 84),
            (56, 106), (80, 106), (104, 106),
            (68, 127), (92, 127),
        ];
        // Neighbours are about 24 to 25 apart but 27 across, so they overlap and the list order
        // decides which lies on top.
        foreach (var g in bunch)
        {
            if (a.Is("missing") && g == (92f, 127f)) continue;
            var fill = a.Is("grape") && g == (104f, 106f) ? k.Accent : k.Body;
            a.Circle(g.x, g.y, 13.5f, fill);
            // The glint is mixed from this grape's own fill, so it follows when the "grape"
            // feature switches to Accent.
            a.Dot(g.x - 4.5f, g.y - 4.5f, 3, Lighter(fill, 0.6f));
        }
        if (!a.Is("leaf")) a.Leaf(84, 40, 32, 11, -20, LeafGreen);
    }
}
