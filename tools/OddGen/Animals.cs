/*
 * Paints cartoon animals onto an Art at fixed coordinates in its 160 box, coloured from the Body
 * and Accent of the Look passed in. Later shapes cover earlier ones, so parts that should be
 * tucked behind a head or body are painted before it. Where a method tests a.Is, a matching name
 * leaves out, recolours, swaps or adds a detail; with Diff null the plain picture appears. The
 * methods keep no state of their own, so callers set Diff and CheekColour on the Art before
 * calling.
 */
using SkiaSharp;
using static OddGen.Art;

namespace OddGen;

static partial class Kinds
{
    static readonly SKColor InnerPink = Hex("#FFB3C6");

    static void Cat(Art a, Look k)
    {
        // The ears go down before the head oval, which spans y 54 to 138 and hides their bases.
        // Painted later, their outlines would cut across the face.
        a.Poly(k.Body, Line, 34, 84, 40, 32, 72, 60);
        a.Poly(k.Body, Line, 126, 84, 120, 32, 88, 60);
        a.Poly(InnerPink, 0, 42, 66, 43, 39, 65, 58);
        if (!a.Is("innerEar")) a.Poly(InnerPink, 0, 118, 66, 117, 39, 95, 58);
        a.Oval(80, 96, 52, 42, k.Body);
        if (!a.Is("stripes"))
        {
            // The stripes start at y 56 to 58, just inside the top of the head at y 54, and are a
            // shade of the body so that they suit whatever Look is used.
            var st = Darker(k.Body, 0.45f);
            a.Segment(68, 58, 70, 70, st, 5);
            a.Segment(80, 56, 80, 70, st, 5);
            a.Segment(92, 58, 90, 70, st, 5);
        }
        a.Eye(62, 92, 6.5f);
        if (a.Is("eyeClosed")) a.ClosedEye(98, 92, 6.5f); else a.Eye(98, 92, 6.5f);
        a.Poly(C("#FF8FA3"), 2.5f, 73, 104, 87, 104, 80, 112);
        a.Stroke("M80,112 Q75,121 68,115 M80,112 Q85,121 92,115", Black, 3);
        a.Segment(50, 106, 22, 100, Ink, 3);
        a.Segment(50, 113, 22, 116, Ink, 3);
        // Only the right-hand pair depends on the feature; the left pair above is drawn either
        // way.
        if (!a.Is("whiskers"))
        {
            a.Segment(110, 106, 138, 100, Ink, 3);
            a.Segment(110, 113, 138, 116, Ink, 3);
        }
    }

    static void Dog(Art a, Look k)
    {
        a.Circle(80, 90, 44, k.Body);
        if (!a.Is("spot")) a.Oval(80, 60, 9, 7, k.Accent, 0);
        // The patch shares its centre with the right eye, (98, 84), so it has to be painted first
        // or it would hide the eye.
        if (!a.Is("patch")) a.Oval(98, 84, 14, 13, k.Accent, 0);
        // Positive degrees turn clockwise, so 15 swings the lower end of the left ear outward, and
        // -15 does the same on the right.
        a.Oval(36, 92, 14, 30, k.Accent, Line, 15);
        a.Oval(124, 92, 14, 30, k.Accent, Line, -15);
        a.Oval(80, 110, 23, 17, Lighter(k.Body, 0.6f), 0);
        a.Eye(62, 84, 6.5f);
        if (a.Is("eyeClosed")) a.ClosedEye(98, 84, 6.5f); else a.Eye(98, 84, 6.5f);
        // The tongue starts at y 114, where the mouth strokes meet, and is painted before them so
        // that the mouth line runs over it.
        if (!a.Is("tongue")) a.Shape("M77,114 L91,114 Q92,130 84,130 Q76,130 77,114 Z", C("#FF7A93"), 2.5f);
        a.Oval(80, 102, 9, 6.5f, Black, 0);
        a.Stroke("M80,108 L80,114 M68,112 Q74,120 80,114 Q86,120 92,112", Black, 3);
    }

    static void Bear(Art a, Look k)
    {
        a.Circle(44, 54, 17, k.Body);
        a.Circle(116, 54, 17, k.Body);
        // The inner ear lies halfway between the body colour and a fixed tint, so it shifts with
        // the Look.
        var inner = Mix(k.Body, C("#FFB3A0"), 0.5f);
        a.Circle(44, 54, 9, inner, 0);
        if (!a.Is("innerEar")) a.Circle(116, 54, 9, inner, 0);
        a.Circle(80, 94, 47, k.Body);
        // A little bow on the right ear.
        var bow = a.Is("bow") ? Alt(k, k.Accent) : k.Accent;
        // The two triangles meet at (118, 38), and the knot circle follows to cover the joint. All
        // three shapes share one colour, so the "bow" feature recolours the bow as a whole.
        a.Poly(bow, 2.5f, 118, 38, 104, 28, 104, 48);
        a.Poly(bow, 2.5f, 118, 38, 132, 28, 132, 48);
        a.Circle(118, 38, 5, bow, 2.5f);
        a.Oval(80, 112, 21, 16, Lighter(k.Body, 0.55f), 0);
        a.Oval(80, 104, 9, 6.5f, Black, 0);
        a.Stroke("M80,110 L80,116 M70,114 Q75,121 80,116 Q85,121 90,114", Black, 3);
        a.Eye(62, 88, 6.5f);
        if (a.Is("eyeClosed")) a.ClosedEye(98, 88, 6.5f); else a.Eye(98, 88, 6.5f);
        if (!a.Is("cheeks"))
        {
            a.Oval(50, 106, 7, 4.5f, a.CheekColour, 0);
            a.Oval(110, 106, 7, 4.5f, a.CheekColour, 0);
        }
    }

    static void Pig(Art a, Look k)
    {
        a.Poly(k.Body, Line, 40, 68, 46, 34, 72, 54);
        a.Poly(k.Body, Line, 120, 68, 114, 34, 88, 54);
        a.Oval(80, 96, 50, 42, k.Body);
        // Each relative curve ends 12 to the right of its start, so the two loops run from x 68 to
        // 92. A quadratic curve rises half as far as its control point, here 7.5 above y 58, which
        // lifts the loops to y 50.5, just clear of the head's top at 54.
        if (!a.Is("tuft")) a.Stroke("M68,58 q6,-15 12,0 q6,-15 12,0", Ink, 4.5f);
        var snout = Darker(k.Body, 0.12f);
        a.Oval(80, 108, 19, 13, snout);
        var hole = Darker(k.Body, 0.55f);
        a.Oval(73, 108, 4.5f, 7, hole, 0);
        if (!a.Is("nostril")) a.Oval(87, 108, 4.5f, 7, hole, 0);
        a.Eye(60, 86, 6.5f);
        if (a.Is("eyeClosed")) a.ClosedEye(100, 86, 6.5f); else a.Eye(100, 86, 6.5f);
        if (!a.Is("cheeks"))
        {
            // The pig has its own fixed cheek colour, so setting Art.CheekColour changes nothing
            // here.
            var ch = C("#F0607A");
            a.Oval(46, 104, 7, 4.5f, ch, 0);
            a.Oval(114, 104, 7, 4.5f, ch, 0);
        }
    }

    static void Rabbit(Art a, Look k)
    {
        a.Oval(62, 46, 12, 32, k.Body, Line, -8);
        a.Oval(98, 46, 12, 32, k.Body, Line, 8);
        // The inner ovals repeat the outward tilt of the outer ones. Their lower ends reach about
        // y 70 and vanish behind the head circle, whose top is at y 62.
        a.Oval(62, 48, 6, 22, InnerPink, 0, -8);
        if (!a.Is("innerEar")) a.Oval(98, 48, 6, 22, InnerPink, 0, 8);
        a.Circle(80, 102, 40, k.Body);
        a.Eye(65, 98, 6);
        if (a.Is("eyeClosed")) a.ClosedEye(95, 98, 6); else a.Eye(95, 98, 6);
        if (!a.Is("teeth"))
        {
            // The teeth are one rounded box split by a line. They precede the nose and mouth so
            // that the mouth strokes lie over them.
            a.RRect(74, 112, 12, 10, 2, White, 2.2f);
            a.Segment(80, 112, 80, 122, Ink, 2);
        }
        a.Oval(80, 107, 5, 3.8f, C("#FF7A93"), 0);
        a.Stroke("M80,110 Q75,117 69,112 M80,110 Q85,117 91,112", Black, 3);
        if (!a.Is("cheeks"))
        {
            a.Oval(54, 112, 7, 4.5f, a.CheekColour, 0);
            a.Oval(106, 112, 7, 4.5f, a.CheekColour, 0);
        }
    }

    /// <summary>
    /// The eyes have no "eyeClosed" branch, so a Diff of that name leaves the chick unchanged. The
    /// details it responds to are the tuft, the right wing, the beak and the cheeks.
    /// </summary>
    static void Chick(Art a, Look k)
    {
        if (!a.Is("tuft"))
        {
            a.Oval(72, 50, 4.5f, 11, k.Body, Line, -25);
            a.Oval(80, 47, 4.5f, 12, k.Body, Line);
            a.Oval(88, 50, 4.5f, 11, k.Body, Line, 25);
        }
        var orange = C("#FF8C1A");
        // The legs start at y 134, inside the body circle that ends at y 140, so the body painted
        // next hides their upper ends.
        a.Rod(68, 134, 66, 146, orange, 4);
        a.Rod(92, 134, 94, 146, orange, 4);
        a.Circle(80, 96, 44, k.Body);
        var wing = Darker(k.Body, 0.1f);
        a.Oval(40, 104, 10, 17, wing, Line, 20);
        if (!a.Is("wing")) a.Oval(120, 104, 10, 17, wing, Line, -20);
        a.Eye(64, 88, 6.5f);
        a.Eye(96, 88, 6.5f);
        if (a.Is("beakOpen"))
        {
            // The open beak is two triangles, the lower one starting at y 104, just under the
            // upper tip at 103.
            a.Poly(orange, 2.5f, 71, 96, 89, 96, 80, 103);
            a.Poly(orange, 2.5f, 73, 104, 87, 104, 80, 113);
        }
        else a.Poly(orange, 2.5f, 71, 97, 89, 97, 80, 110);
        if (!a.Is("cheeks"))
        {
            a.Oval(53, 102, 7, 4.5f, a.CheekColour, 0);
            a.Oval(107, 102, 7, 4.5f, a.CheekColour, 0);
        }
    }

    static void Fish(Art a, Look k)
    {
        // The tail reaches in to x 112 and the body out to 122, so the body oval painted later
        // covers the joint. The two fins are tucked under it in the same way.
        a.Poly(k.Body, Line, 112, 88, 144, 62, 144, 114);
        a.Shape("M52,68 Q74,26 104,68 Z", a.Is("fin") ? Alt(k, k.Accent) : k.Accent);
        a.Shape("M66,114 Q76,132 92,114 Z", k.Accent);
        using (var body = new SKPath())
        {
            body.AddOval(new SKRect(26, 56, 122, 120));
            a.Shape(body, k.Body);
            // The stripes run from y 50 to 126 while the body spans 56 to 120, so the clip trims
            // them to its curve. Without Restore the clip would stay on the canvas and cut away
            // the bubbles, which lie outside the body.
            a.Canvas.Save();
            a.Canvas.ClipPath(body, antialias: true);
            a.RRect(72, 50, 11, 76, 0, k.Accent, 0);
            if (!a.Is("stripe")) a.RRect(94, 50, 11, 76, 0, k.Accent, 0);
            a.Canvas.Restore();
            // The clip lets the stripes reach the path itself, so they cover the inner half of the
            // outline that came with the fill, 1.75 of its 3.5 width. Stroking the same path again
            // makes the outline whole.
            using var s = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Line, Color = Ink };
            a.Canvas.DrawPath(body, s);
        }
        a.BigEye(48, 82, 10, 5.5f);
        a.Stroke("M34,100 Q40,106 46,101", Black, 3);
        var bubble = C("#DFF4FF");
        if (!a.Is("bubble")) a.Circle(34, 42, 8.5f, bubble, 2.5f);
        a.Circle(22, 22, 6, bubble, 2.5f);
    }

    static void Ladybug(Art a, Look k)
    {
        a.CurveRod("M72,34 Q66,22 58,16", Black, 2.5f);
        a.Circle(58, 16, 5, Black, 0);
        if (!a.Is("antenna"))
        {
            a.CurveRod("M88,34 Q94,22 102,16", Black, 2.5f);
            a.Circle(102, 16, 5, Black, 0);
        }
        // The head precedes the body circle, which starts at y 51, so only its upper part shows.
        // The eyes, at y 44, stay clear of that edge.
        a.Circle(80, 50, 21, Black, 0);
        a.Circle(80, 98, 47, k.Body);
        a.Segment(80, 54, 80, 144, Ink, Line);
        (float x, float y)[] spots = [(60, 78), (100, 78), (56, 110), (104, 110), (66, 134)];
        foreach (var s in spots)
        {
            // Exact float comparison works because both sides are the same literals. If this spot
            // moves in the list, the pair here must move with it, or the feature removes nothing.
            if (a.Is("spot") && s == (104f, 110f)) continue;
            a.Circle(s.x, s.y, 9.5f, Black, 0);
        }
        // The extra spot fills the right side of the bottom row, where the list has only (66,
        // 134).
        if (a.Is("extraSpot")) a.Circle(96, 134, 9.5f, Black, 0);
        a.Circle(71, 44, 5, White, 0);
        a.Circle(89, 44, 5, White, 0);
        a.Dot(72, 45, 2.5f, Black);
        a.Dot(90, 45, 2.5f, Black);
    }

    static void Owl(Art a, Look k)
    {
        a.Poly(k.Body, Line, 42, 56, 46, 24, 68, 46);
        if (!a.Is("tuft")) a.Poly(k.Body, Line, 118, 56, 114, 24, 92, 46);
        a.Oval(80, 92, 46, 52, k.Body);
        var wing = Darker(k.Body, 0.15f);
        a.Oval(38, 104, 9, 22, wing, Line, 12);
        a.Oval(122, 104, 9, 22, wing, Line, -12);
        a.Oval(80, 116, 27, 26, Lighter(k.Body, 0.55f), 0);
        if (!a.Is("belly"))
        {
            var m = Darker(k.Body, 0.1f);
            a.Stroke("M66,108 l6,6 l6,-6 M82,108 l6,6 l6,-6 M74,122 l6,6 l6,-6", m, 3);
        }
        a.BigEye(62, 76, 15, 7);
        if (a.Is("eyeClosed"))
        {
            // The lid has the same radius and outline as the open eye, so it keeps the size of the
            // left eye; the arch sits 2 below its centre.
            a.Circle(98, 76, 15, Lighter(k.Body, 0.3f));
            a.ClosedEye(98, 78, 7);
        }
        else a.BigEye(98, 76, 15, 7);
        a.Poly(a.Is("beak") ? Alt(k, C("#FF9F1C")) : C("#FF9F1C"), 2.5f, 71, 89, 89, 89, 80, 106);
    }

    static void Frog(Art a, Look k)
    {
        // The bumps are painted before the body so that it covers their lower parts, while the
        // whites and pupils wait until after it. Otherwise the body would cover part of the eyes.
        a.Circle(54, 56, 18, k.Body);
        a.Circle(106, 56, 18, k.Body);
        if (!a.Is("crown"))
            a.Poly(C("#FFD23F"), 2.5f, 68, 50, 68, 34, 74, 42, 80, 30, 86, 42, 92, 34, 92, 50);
        a.Oval(80, 94, 56, 40, k.Body);
        a.Circle(54, 56, 12, White);
        a.Eye(54, 57, 6.5f);
        if (a.Is("eyeClosed"))
        {
            // At x 106 the body's upper outline passes at about y 58.6, which is 94 - 40 * sqrt(1
            // - (26 / 56)^2). This disc in the body colour, without an outline, wipes that line
            // from the bump before the closed eye goes on.
            a.Circle(106, 56, 12, k.Body, 0);
            a.ClosedEye(106, 58, 7);
        }
        else
        {
            a.Circle(106, 56, 12, White);
            a.Eye(106, 57, 6.5f);
        }
        if (!a.Is("spots"))
        {
            var d = Darker(k.Body, 0.42f);
            a.Dot(70, 76, 4, d);
            a.Dot(82, 72, 5, d);
            a.Dot(92, 79, 3.5f, d);
        }
        a.Stroke("M50,100 Q80,124 110,100", Black, 3.5f);
        if (!a.Is("cheeks"))
        {
            a.Oval(40, 104, 8, 5, a.CheekColour, 0);
            a.Oval(120, 104, 8, 5, a.CheekColour, 0);
        }
    }

    static void Snail(Art a, Look k)
    {
        a.CurveRod("M38,94 Q30,80 28,64", k.Body, 4);
        a.Circle(28, 62, 5.5f, k.Body, 2.5f);
        if (!a.Is("antenna"))
        {
            a.CurveRod("M48,94 Q52,80 54,64", k.Body, 4);
            a.Circle(54, 62, 5.5f, k.Body, 2.5f);
        }
        a.Shape("M22,122 Q20,92 42,90 Q58,90 58,112 L132,118 Q140,128 126,130 L34,130 Q22,130 22,122 Z", k.Body);
        a.Circle(94, 84, 36, k.Accent);
        using (var spiral = new SKPath())
        {
            // The spiral is a polyline of 121 points. The angle t grows from 0 to 4.2 pi, or 2.1
            // turns at 6.3 degrees a step, and the radius from 3 to about 30.7. Half the stroke
            // width brings that to 32.5, inside the shell's radius of 36, so raising either factor
            // can push it over the outline.
            for (int i = 0; i <= 120; i++)
            {
                double t = i / 120.0 * 4.2 * Math.PI;
                float r = (float)(3 + t * 2.1);
                float x = 94 + (float)(Math.Cos(t) * r), y = 84 + (float)(Math.Sin(t) * r);
                if (i == 0) spiral.MoveTo(x, y); else spiral.LineTo(x, y);
            }
            using var s = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f, Color = Darker(k.Accent, 0.35f), StrokeCap = SKStrokeCap.Round };
            a.Canvas.DrawPath(spiral, s);
        }
        if (!a.Is("shine")) a.Oval(80, 62, 6, 11, White, 0, -40);
        a.Eye(34, 106, 4.5f);
        a.Eye(48, 106, 4.5f);
        a.Smile(41, 114, 10);
        if (!a.Is("flower"))
        {
            var g = C("#4CAF50");
            a.Rod(140, 132, 140, 112, g, 3);
            foreach (var deg in new[] { 0, 72, 144, 216, 288 })
            {
                // Here r is an angle in radians, not a radius. Taking off 90 puts the first petal
                // straight above the centre, at (140, 97), and the others follow clockwise. The
                // centre circle comes after the loop to cover the place where they meet.
                double r = (deg - 90) * Math.PI / 180;
                a.Circle(140 + (float)Math.Cos(r) * 7, 104 + (float)Math.Sin(r) * 7, 5.5f, C("#FF7EB6"), 2);
            }
            a.Circle(140, 104, 4, C("#FFD23F"), 2);
        }
    }

    static void Butterfly(Art a, Look k)
    {
        a.CurveRod("M77,40 Q70,26 62,18", Ink, 1.5f);
        a.Circle(62, 18, 4.5f, Ink, 0);
        if (!a.Is("antenna"))
        {
            a.CurveRod("M83,40 Q90,26 98,18", Ink, 1.5f);
            a.Circle(98, 18, 4.5f, Ink, 0);
        }
        // The wings come before the body strip, which hides their inner ends. The colours cross
        // over: upper wings use Body with spots made from Accent, lower wings the reverse.
        a.Oval(50, 66, 30, 24, k.Body, Line, -25);
        a.Oval(110, 66, 30, 24, k.Body, Line, 25);
        a.Oval(56, 108, 21, 18, k.Accent, Line, 25);
        a.Oval(104, 108, 21, 18, k.Accent, Line, -25);
        var spot = Lighter(k.Accent, 0.55f);
        a.Circle(48, 64, 10, spot, 2.5f);
        if (!a.Is("wingSpot")) a.Circle(112, 64, 10, spot, 2.5f);
        var low = Lighter(k.Body, 0.5f);
        a.Circle(56, 110, 7, low, 2.5f);
        // This recolours the lower right spot, whereas "wingSpot" removes the upper right one.
        a.Circle(104, 110, 7, a.Is("spotColour") ? Alt(k, low) : low, 2.5f);
        a.RRect(74, 44, 12, 78, 6, C("#5B4A44"));
        a.Circle(80, 42, 9, C("#5B4A44"));
    }
}
