/*
 * Supplies a table of head icons, where an entry pairs a name and a disc colour with an action
 * that paints the head onto an Art. The first eight entries go through Kinds.DrawKind with fixed
 * colours, and the rest point to methods here. Those methods paint from back to front, largely
 * mirrored about x 80, and keep no state. They test no features and use only primitives that
 * ignore Diff and CheekColour, so neither setting alters them.
 */
using SkiaSharp;
using static OddGen.Art;

namespace OddGen;

// Round head icons for contest opponents: one cheerful animal face each, drawn in the 160 box and fitted into a disc.
static class Heads
{
    static SKColor C(string hex) => Hex(hex);

    /// <summary>
    /// Building the table draws nothing; painting starts when a caller passes an Art to Draw. Disc
    /// stays a hex string here and is not parsed. A new head needs an action taking an Art, plus
    /// one entry.
    /// </summary>
    public static readonly (string Name, string Disc, Action<Art> Draw)[] All =
    [
        ("cat", "#FFE7C2", a => Kinds.DrawKind(a, "cat", "#F7A34B", "#F25C54")),
        ("dog", "#DDEEFF", a => Kinds.DrawKind(a, "dog", "#F3D2A2", "#8B5A3C")),
        ("bear", "#DFF5E1", a => Kinds.DrawKind(a, "bear", "#C8935E", "#FF7EB6")),
        ("pig", "#FFF3C4", a => Kinds.DrawKind(a, "pig", "#FFB6C8", "#F25C54")),
        ("rabbit", "#EDE4FF", a => Kinds.DrawKind(a, "rabbit", "#FFFFFF", "#F25C54")),
        ("chick", "#DDEEFF", a => Kinds.DrawKind(a, "chick", "#FFD93D", "#F25C54")),
        ("frog", "#FBE3F0", a => Kinds.DrawKind(a, "frog", "#7DCB5A", "#F25C54")),
        ("owl", "#FFF3C4", a => Kinds.DrawKind(a, "owl", "#B07A4F", "#F25C54")),
        ("panda", "#DFF5E1", Panda),
        ("fox", "#DDEEFF", Fox),
        ("lion", "#DFF5E1", Lion),
        ("tiger", "#EDE4FF", Tiger),
        ("monkey", "#FFF3C4", Monkey),
        ("koala", "#FBE3F0", Koala),
        ("mouse", "#FFE7C2", Mouse),
        ("penguin", "#DDEEFF", Penguin),
        ("cow", "#DFF5E1", Cow),
        ("sheep", "#EDE4FF", Sheep),
        ("elephant", "#FFF3C4", Elephant),
        ("raccoon", "#FBE3F0", Raccoon),
    ];

    /// <summary>
    /// The distance dx is measured from the centre line at x 80, so 34 puts the cheeks at x 46 and
    /// 114. The colour is the fixed Cheek, not the Art's CheekColour.
    /// </summary>
    static void Cheeks(Art a, float y, float dx = 30)
    {
        a.Oval(80 - dx, y, 7, 4.5f, Cheek, 0);
        a.Oval(80 + dx, y, 7, 4.5f, Cheek, 0);
    }

    static void Panda(Art a)
    {
        a.Circle(44, 52, 17, Black);
        a.Circle(116, 52, 17, Black);
        a.Circle(80, 92, 47, White);
        // Turning the left patch clockwise and the right one anticlockwise makes their lower ends
        // droop outward.
        a.Oval(62, 88, 12, 16, Black, 0, 30);
        a.Oval(98, 88, 12, 16, Black, 0, -30);
        // Art.Eye begins with a Black dot, which would vanish on the Black patches, so the eyes
        // are a white disc with a small pupil. The pupils sit 1 inward and 1 down.
        a.Circle(63, 87, 5.5f, White, 0);
        a.Circle(97, 87, 5.5f, White, 0);
        a.Dot(64, 88, 3, Black);
        a.Dot(96, 88, 3, Black);
        a.Oval(80, 106, 8, 5.5f, Black, 0);
        a.Stroke("M80,111 L80,116 M71,114 Q76,121 80,116 Q84,121 89,114", Black, 3);
        Cheeks(a, 110, 34);
    }

    static void Fox(Art a)
    {
        var fox = C("#FF8C42");
        a.Poly(fox, Line, 34, 74, 40, 24, 72, 54);
        a.Poly(fox, Line, 126, 74, 120, 24, 88, 54);
        a.Poly(C("#5B3A2E"), 0, 44, 64, 45, 38, 62, 54);
        a.Poly(C("#5B3A2E"), 0, 116, 64, 115, 38, 98, 54);
        a.Shape("M28,76 Q30,50 80,50 Q130,50 132,76 Q128,104 80,136 Q32,104 28,76 Z", fox);
        // The white lower face shares the chin point (80, 136) with the head shape and has no
        // outline of its own, so it reads as a marking. It must come before the nose and cheeks,
        // which lie partly on it.
        a.Shape("M34,86 Q60,90 80,106 Q100,90 126,86 Q120,110 80,136 Q40,110 34,86 Z", White, 0);
        a.Eye(62, 82, 6.5f);
        a.Eye(98, 82, 6.5f);
        a.Oval(80, 118, 8, 6, Black, 0);
        a.Stroke("M80,124 L80,128", Black, 3);
        Cheeks(a, 100, 34);
    }

    static void Lion(Art a)
    {
        var mane = C("#D9822B");
        for (int i = 0; i < 12; i++)
        {
            double t = i * Math.PI / 6;
            // Twelve tufts sit 30 degrees apart on a circle of radius 46. Neighbouring centres are
            // about 24 apart and the tufts 36 across, so they overlap into a ring reaching 64 from
            // the centre.
            a.Circle(80 + (float)Math.Cos(t) * 46, 88 + (float)Math.Sin(t) * 46, 18, mane);
        }
        // This disc without an outline hides the inner arcs of the tufts, leaving only the
        // scalloped outer edge. The ears and face then go on top.
        a.Circle(80, 88, 46, mane, 0);
        a.Circle(56, 58, 10, C("#FFC94D"));
        a.Circle(104, 58, 10, C("#FFC94D"));
        a.Circle(80, 90, 38, C("#FFC94D"));
        a.Oval(80, 106, 18, 13, C("#FFE6A8"), 0);
        a.Eye(66, 84, 6);
        a.Eye(94, 84, 6);
        a.Poly(C("#8B4A2B"), 2, 73, 99, 87, 99, 80, 107);
        a.Stroke("M80,107 L80,111 M72,110 Q76,116 80,111 Q84,116 88,110", Black, 3);
        Cheeks(a, 104, 26);
    }

    static void Tiger(Art a)
    {
        var orange = C("#FF9F1C");
        a.Circle(42, 54, 15, orange);
        a.Circle(118, 54, 15, orange);
        a.Circle(42, 54, 7, C("#FFE3C2"), 0);
        a.Circle(118, 54, 7, C("#FFE3C2"), 0);
        a.Circle(80, 92, 47, orange);
        var s = C("#3A2A24");
        // One path holds all seven stripes, with an M starting each. The side stripes begin at x
        // 34 and 126, about where the head circle ends at that height, so a change to the head's
        // radius means moving them too.
        a.Stroke("M70,48 L72,60 M80,46 L80,62 M90,48 L88,60 M34,84 L48,88 M34,98 L46,98 M126,84 L112,88 M126,98 L114,98", s, 4.5f);
        a.Oval(80, 110, 24, 17, White, 0);
        a.Eye(62, 84, 6.5f);
        a.Eye(98, 84, 6.5f);
        a.Poly(C("#FF7A93"), 2, 73, 100, 87, 100, 80, 108);
        a.Stroke("M80,108 L80,112 M71,112 Q76,119 80,112 Q84,119 89,112", Black, 3);
    }

    static void Monkey(Art a)
    {
        var brown = C("#A0673F");
        var skin = C("#F6D2A8");
        a.Circle(34, 90, 16, brown);
        a.Circle(126, 90, 16, brown);
        a.Circle(34, 90, 8, skin, 0);
        a.Circle(126, 90, 8, skin, 0);
        a.Circle(80, 88, 44, brown);
        // The two eye discs and the muzzle oval have no outline, so in one colour they merge into
        // a single face mask.
        a.Circle(66, 84, 16, skin, 0);
        a.Circle(94, 84, 16, skin, 0);
        a.Oval(80, 106, 27, 19, skin, 0);
        a.Eye(66, 84, 6);
        a.Eye(94, 84, 6);
        a.Dot(76, 100, 2.5f, Black);
        a.Dot(84, 100, 2.5f, Black);
        a.Smile(80, 108, 20);
    }

    static void Koala(Art a)
    {
        var grey = C("#A9AFBC");
        // The ears, inner parts included, come before the head circle, which covers their lower
        // inner sides.
        a.Circle(38, 62, 24, grey);
        a.Circle(122, 62, 24, grey);
        a.Circle(38, 62, 13, C("#F4D7E0"), 0);
        a.Circle(122, 62, 13, C("#F4D7E0"), 0);
        a.Circle(80, 94, 45, grey);
        a.Oval(80, 100, 11, 15, C("#4A4450"), 0);
        a.Eye(60, 88, 6);
        a.Eye(100, 88, 6);
        a.Smile(80, 120, 14);
        Cheeks(a, 110, 32);
    }

    static void Mouse(Art a)
    {
        var grey = C("#C9C3CF");
        a.Circle(40, 52, 24, grey);
        a.Circle(120, 52, 24, grey);
        a.Circle(40, 52, 14, C("#FFB3C6"), 0);
        a.Circle(120, 52, 14, C("#FFB3C6"), 0);
        a.Oval(80, 96, 42, 38, grey);
        a.Eye(64, 90, 6);
        a.Eye(96, 90, 6);
        a.Circle(80, 106, 6, C("#FF7A93"), 2);
        // The whiskers start inside the face at x 56 and 104 and run out past its edge, so they
        // have to follow the head oval.
        a.Stroke("M56,106 L32,100 M56,112 L32,116 M104,106 L128,100 M104,112 L128,116", Ink, 3);
        a.Smile(80, 114, 12);
    }

    static void Penguin(Art a)
    {
        a.Circle(80, 90, 48, C("#34495E"));
        // Three white shapes without outlines merge into one face patch. The dark circle under
        // them keeps its outline because they stay within it.
        a.Circle(66, 94, 23, White, 0);
        a.Circle(94, 94, 23, White, 0);
        a.Oval(80, 112, 32, 20, White, 0);
        a.Eye(66, 90, 6);
        a.Eye(94, 90, 6);
        a.Poly(C("#FF9F1C"), 2.5f, 72, 102, 88, 102, 80, 112);
        Cheeks(a, 106, 28);
    }

    static void Cow(Art a)
    {
        a.Oval(30, 74, 16, 9, White, Line, -20);
        a.Oval(130, 74, 16, 9, White, Line, 20);
        a.Poly(C("#F4E3B5"), 2.5f, 52, 52, 46, 34, 60, 46);
        a.Poly(C("#F4E3B5"), 2.5f, 108, 52, 114, 34, 100, 46);
        a.Oval(80, 88, 42, 44, White);
        // The patch goes on before the eyes and muzzle, so that neither is covered by it.
        a.Oval(100, 66, 14, 12, Black, 0, 20);
        // The muzzle reaches y 134, 2 below the head oval, so its own outline forms the chin;
        // painted before the head it would lose its upper part.
        a.Oval(80, 116, 30, 18, C("#FFB3C6"));
        a.Oval(70, 116, 4, 6, C("#C0607A"), 0);
        a.Oval(90, 116, 4, 6, C("#C0607A"), 0);
        a.Eye(64, 86, 6);
        a.Eye(96, 86, 6);
    }

    static void Sheep(Art a)
    {
        var wool = C("#FFF8E7");
        for (int i = 0; i < 10; i++)
        {
            double t = i * Math.PI / 5;
            // Ten wool tufts sit 36 degrees apart on a circle of radius 40. The disc after the
            // loop covers their inner outlines, as in Lion.
            a.Circle(80 + (float)Math.Cos(t) * 40, 86 + (float)Math.Sin(t) * 40, 18, wool);
        }
        a.Circle(80, 86, 42, wool, 0);
        a.Oval(38, 92, 14, 8, C("#8D7B6A"), Line, 20);
        a.Oval(122, 92, 14, 8, C("#8D7B6A"), Line, -20);
        a.Oval(80, 98, 28, 32, C("#F3D9C2"));
        // The forelock has to follow the face oval: the face starts at y 66 and these discs reach
        // down to y 74, hiding the middle of its upper outline.
        a.Circle(68, 62, 12, wool, 0);
        a.Circle(80, 58, 13, wool, 0);
        a.Circle(92, 62, 12, wool, 0);
        a.Eye(69, 94, 5.5f);
        a.Eye(91, 94, 5.5f);
        a.Smile(80, 112, 12);
        Cheeks(a, 106, 20);
    }

    static void Elephant(Art a)
    {
        var grey = C("#9FB4C7");
        a.Oval(34, 88, 24, 32, grey);
        a.Oval(126, 88, 24, 32, grey);
        a.Oval(34, 88, 14, 22, C("#F4C6D4"), 0);
        a.Oval(126, 88, 14, 22, C("#F4C6D4"), 0);
        a.Circle(80, 84, 40, grey);
        // The trunk begins on the face at y 100, below the eyes, and runs past the head's lower
        // edge at y 124. Painting it after the head keeps its whole outline visible.
        a.Shape("M70,100 Q68,130 84,140 Q96,144 96,134 Q84,130 88,100 Z", grey);
        a.Eye(64, 80, 6);
        a.Eye(96, 80, 6);
        Cheeks(a, 96, 30);
    }

    static void Raccoon(Art a)
    {
        var grey = C("#9E9AA6");
        a.Poly(grey, Line, 38, 66, 44, 30, 70, 52);
        a.Poly(grey, Line, 122, 66, 116, 30, 90, 52);
        a.Oval(80, 92, 50, 42, grey);
        a.Shape("M32,88 Q50,70 80,84 Q110,70 128,88 Q110,104 80,94 Q50,104 32,88 Z", C("#3A3440"), 0);
        // The dark eyes would be lost on the dark mask, so white discs go between the two; the
        // eyes sit 1 lower than the discs.
        a.Circle(62, 87, 7, White, 0);
        a.Circle(98, 87, 7, White, 0);
        a.Eye(62, 88, 4.5f);
        a.Eye(98, 88, 4.5f);
        a.Oval(80, 114, 20, 14, White, 0);
        a.Oval(80, 108, 7, 5, Black, 0);
        a.Smile(80, 116, 12);
    }
}
