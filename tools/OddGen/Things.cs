/*
 * Paints the toys, vehicles, buildings, sweets and smiling figures of the catalogue, one method
 * per kind. Each works in the coordinates of a 160 by 160 picture and paints from back to front,
 * so the order of calls decides what hides what. Where a.Is names a detail, the method leaves it
 * out, recolours it or adds it, and must paint everything else exactly as before, or the pair
 * would show a second difference. Where a shape is repeated, one copy is usually singled out by
 * its x or its loop index while the others stay.
 */
using SkiaSharp;
using static OddGen.Art;

namespace OddGen;

static partial class Kinds
{
    /// <summary>
    /// Used by the car, the bus and the house, so a new value here repaints all three.
    /// </summary>
    static readonly SKColor Glass = Hex("#BDE6FF");
    static readonly SKColor Tyre = Hex("#3D3D46");
    static readonly SKColor Hub = Hex("#D5D8DC");
    static readonly SKColor Lamp = Hex("#FFE066");

    static void Ball(Art a, Look k)
    {
        const float cx = 80, cy = 86, r = 48;
        // Six wedges of 60 degrees, clockwise from the top, with white between the coloured ones.
        // The star sits on the white wedge at the right (-30 to 30 degrees) and the white shine on
        // the body-coloured one at the left (150 to 210), where it shows up; reordering the fills
        // would lose that.
        SKColor[] fills = [k.Body, White, k.Accent, White, k.Body, White];
        for (int i = 0; i < 6; i++)
        {
            float start = -90 + i * 60;
            using var p = new SKPath();
            p.MoveTo(cx, cy);
            // With false as the last argument the arc joins on from the centre by a straight line,
            // which makes a closed wedge and not a bare arc.
            p.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), start, 60, false);
            p.Close();
            a.Shape(p, fills[i], 2.5f);
        }
        // The transparent fill leaves the wedges in view and puts one clean outline round the
        // ball.
        a.Circle(cx, cy, r, SKColors.Transparent);
        if (!a.Is("star")) a.Star(cx + 30, cy, 10, C("#FFD23F"), 2.5f);
        a.Circle(cx, cy, 9, a.Is("cap") ? Alt(k, White) : White);
        if (!a.Is("shine")) a.Oval(cx - 31, cy - 4, 6, 12, White, 0, 10);
    }

    static void Balloon(Art a, Look k)
    {
        // The string starts at y 118, and the knot painted later spans 114 to 122, so its end
        // stays hidden.
        a.Stroke("M80,118 Q68,130 82,140 Q94,148 80,156", Ink, 2.5f);
        a.Oval(80, 68, 40, 48, k.Body);
        a.Poly(Darker(k.Body, 0.15f), 2.5f, 73, 122, 87, 122, 80, 114);
        if (!a.Is("shine")) a.Oval(60, 48, 6.5f, 13, White, 0, 30);
        a.Heart(84, 74, 13, a.Is("heart") ? Alt(k, k.Accent) : k.Accent, 2.5f);
        if (!a.Is("bow"))
        {
            var bow = C("#FFD23F");
            a.Poly(bow, 2.5f, 80, 132, 66, 124, 66, 140);
            a.Poly(bow, 2.5f, 80, 132, 94, 124, 94, 140);
            a.Circle(80, 132, 4, bow, 2.5f);
        }
    }

    static void Block(Art a, Look k)
    {
        // Lighter top, darker side and plain front share the corner (106, 54), which is what makes
        // the block look solid. Move that point in all three calls together.
        a.Poly(Lighter(k.Body, 0.35f), Line, 30, 54, 58, 32, 134, 32, 106, 54);
        a.Poly(Darker(k.Body, 0.18f), Line, 106, 54, 134, 32, 134, 112, 106, 136);
        a.Poly(k.Body, Line, 30, 54, 106, 54, 106, 136, 30, 136);
        var em = a.Is("emblem") ? Alt(k, k.Accent) : k.Accent;
        a.Star(68, 96, 26, em, 3);
        if (!a.Is("sideDot")) a.Oval(120, 84, 6, 9, Lighter(k.Body, 0.5f), 2.5f);
    }

    static void Car(Art a, Look k)
    {
        a.Shape("M42,84 L56,56 Q58,50 64,50 L100,50 Q106,50 108,56 L122,84 Z", k.Body);
        a.RRect(22, 80, 116, 36, 12, k.Body);
        a.Shape("M84,56 L101,56 L112,80 L84,80 Z", Glass, 2.5f);
        // The changed window takes the body colour but keeps its outline, so the pane seems filled
        // in while the other one stays glass.
        a.Shape("M62,56 L78,56 L78,80 L51,80 Z", a.Is("window") ? k.Body : Glass, 2.5f);
        a.Segment(80, 84, 80, 110, Ink, 2.5f);
        a.RRect(84, 90, 10, 4, 2, Darker(k.Body, 0.3f), 0);
        if (!a.Is("headlight")) a.Circle(131, 94, 6, Lamp, 2.5f);
        a.Circle(28, 94, 4, C("#F25C54"), 2);
        foreach (var x in new float[] { 50, 110 })
        {
            a.Circle(x, 118, 16, Tyre);
            // Only the wheel at 110 changes; the one at 50 stays plain for comparison.
            a.Circle(x, 118, 8.5f, a.Is("hub") && x == 110 ? Alt(k, Hub) : Hub, 2.5f);
        }
    }

    static void Bus(Art a, Look k)
    {
        a.RRect(16, 46, 128, 72, 12, k.Body);
        // The stripe ends at y 103, just above 106, where the rounded lower corners begin, so its
        // square ends do not stick out of the body.
        a.RRect(16, 94, 128, 9, 0, k.Accent, 0);
        // The window at 52 is the middle one of the three, so the changed pane has a plain one on
        // either side.
        foreach (var x in new float[] { 26, 52, 78 })
            a.RRect(x, 56, 21, 24, 4, a.Is("window") && x == 52 ? C("#FFE9A8") : Glass, 2.5f);
        a.RRect(108, 56, 26, 30, 4, Glass, 2.5f);
        if (!a.Is("light")) a.Circle(136, 108, 5, Lamp, 2.5f);
        a.Segment(16, 46 + 72 - 4, 144, 46 + 72 - 4, Ink, 0);
        foreach (var x in new float[] { 46, 114 })
        {
            a.Circle(x, 120, 14, Tyre);
            a.Circle(x, 120, 7.5f, a.Is("hub") && x == 46 ? Alt(k, Hub) : Hub, 2.5f);
        }
    }

    static void Boat(Art a, Look k)
    {
        var sea = C("#6EC6FF");
        // One curve and seven mirrored ones, each 18 wide, make crest and trough alternate from 8
        // to 8 + 8 * 18 = 152. A different number of waves would no longer meet the right edge.
        a.Shape("M8,128 q9,-8 18,0 t18,0 t18,0 t18,0 t18,0 t18,0 t18,0 t18,0 L152,148 L8,148 Z", sea, 2.5f);
        a.Rod(80, 106, 80, 14, StemBrown, 4);
        a.Poly(a.Is("flag") ? Alt(k, C("#F25C54")) : C("#F25C54"), 2.5f, 82, 14, 110, 23, 82, 32);
        using (var sail = new SKPath())
        {
            sail.MoveTo(86, 34); sail.LineTo(86, 98); sail.LineTo(132, 98); sail.Close();
            a.Shape(sail, k.Accent);
            if (!a.Is("sailStripe"))
            {
                // The clip cuts the stripe to the slanted sail. It must be restored before the
                // outline is drawn again, because a clipped stroke would lose its outer half; the
                // redraw is needed as the stripe covers the inner half.
                a.Canvas.Save();
                a.Canvas.ClipPath(sail, antialias: true);
                a.RRect(80, 72, 60, 9, 0, k.Body, 0);
                a.Canvas.Restore();
                using var s = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Line, Color = Ink, StrokeJoin = SKStrokeJoin.Round };
                a.Canvas.DrawPath(sail, s);
            }
        }
        a.Poly(Lighter(k.Accent, 0.2f), Line, 74, 44, 74, 98, 38, 98);
        a.Shape("M24,104 L136,104 L120,132 L40,132 Z", k.Body);
        // Here x picks out the middle porthole, the only one that can be missing.
        foreach (var x in new float[] { 56, 80, 104 })
            if (!(a.Is("porthole") && x == 80)) a.Circle(x, 117, 6, White, 2.5f);
    }

    static void Rocket(Art a, Look k)
    {
        // Flames and fins come before the body, which reaches down to 108 and hides their inner
        // edges.
        a.Shape("M64,106 Q80,152 96,106 Z", C("#FF9F1C"));
        a.Shape("M71,106 Q80,136 89,106 Z", C("#FFE066"), 0);
        a.Shape("M60,78 L38,114 L62,106 Z", k.Accent);
        a.Shape("M100,78 L122,114 L98,106 Z", a.Is("fin") ? Alt(k, k.Accent) : k.Accent);
        a.Shape("M80,20 C102,36 106,66 102,108 L58,108 C54,66 58,36 80,20 Z", k.Body);
        a.Circle(80, 64, 15, Darker(k.Body, 0.15f));
        a.Circle(80, 64, 10, a.Is("window") ? C("#FFE066") : C("#8FD3FF"), 2.5f);
        a.Dot(77, 61, 3, White);
        if (!a.Is("star")) a.Star(128, 42, 11, C("#FFD23F"), 2.5f);
        a.Star(30, 60, 7, C("#FFD23F"), 2.5f);
    }

    static void Flower(Art a, Look k)
    {
        a.CurveRod("M80,92 Q74,122 80,150", C("#4CAF50"), 6);
        a.Leaf(78, 124, 30, 11, 200, LeafGreen);
        if (!a.Is("leaf")) a.Leaf(80, 134, 30, 11, -20, LeafGreen);
        for (int i = 0; i < 6; i++)
        {
            float deg = -90 + i * 60;
            double r = deg * Math.PI / 180;
            // Petal 0 points straight up and petal 1 to the upper right: at -30 degrees its centre
            // is about (103, 50). Turning each oval by deg + 90 points its long axis outwards.
            var fill = a.Is("petal") && i == 1 ? Alt(k, k.Body) : k.Body;
            a.Oval(80 + (float)Math.Cos(r) * 27, 64 + (float)Math.Sin(r) * 27, 13, 18, fill, Line, deg + 90);
        }
        // Yellow petals would swallow a yellow centre, so they get an orange one.
        var centre = k.Body == C("#FFD23F") ? C("#FF9F1C") : C("#FFD23F");
        a.Circle(80, 64, 18, centre);
        a.Face(80, 61, 0.7f);
    }

    static void House(Art a, Look k)
    {
        // Painted before the roof, whose slope covers the chimney's foot.
        if (!a.Is("chimney")) a.RRect(100, 32, 15, 30, 2, C("#C0604A"));
        a.RRect(34, 72, 92, 66, 3, k.Body);
        a.Poly(k.Accent, Line, 24, 78, 80, 28, 136, 78);
        a.RRect(68, 100, 24, 38, 4, a.Is("door") ? Alt(k, C("#B07A4F")) : C("#B07A4F"));
        a.Circle(86, 121, 3, C("#FFD23F"), 1.5f);
        foreach (var x in new float[] { 42, 96 })
        {
            a.RRect(x, 88, 22, 22, 3, Glass, 2.5f);
            // The window at 96 alone loses its bars; its glass and frame remain.
            if (!(a.Is("windowCross") && x == 96))
            {
                a.Segment(x + 11, 88, x + 11, 110, Ink, 2.5f);
                a.Segment(x, 99, x + 22, 99, Ink, 2.5f);
            }
        }
    }

    static void Cupcake(Art a, Look k)
    {
        a.Poly(k.Body, Line, 44, 98, 116, 98, 106, 144, 54, 144);
        var line = Darker(k.Body, 0.2f);
        foreach (var x in new float[] { 62, 74, 86, 98 }) a.Segment(x - 2, 102, x + (x - 80) * 0.1f, 140, line, 2.5f);
        if (!a.Is("heart")) a.Heart(80, 122, 9, White, 2.5f);
        a.Oval(80, 96, 42, 14, k.Accent);
        a.Oval(80, 80, 33, 14, k.Accent);
        a.Oval(80, 64, 21, 12, k.Accent);
        (float x, float y, float d, string c)[] sprinkles =
        [
            (60, 92, 30, "#F25C54"), (74, 98, -20, "#4D96FF"), (90, 94, 40, "#8BD346"), (104, 90, -35, "#FFD23F"),
            (64, 78, -40, "#9D6BDF"), (84, 76, 20, "#FF9F1C"), (98, 80, -10, "#2EC4B6"),
        ];
        foreach (var s in sprinkles)
        {
            // Drops the three sprinkles at 90, 104 and 98 and keeps the other four. Staying on one
            // side keeps the changed area compact, which matters as Program limits the box round
            // the changes to 15 % of the picture.
            if (a.Is("sprinkles") && s.x >= 90) continue;
            a.RRect(s.x - 5, s.y - 2.2f, 10, 4.4f, 2.2f, C(s.c), 0, s.d);
        }
        if (!a.Is("cherry"))
        {
            a.Stroke("M80,42 Q84,30 94,26", Ink, 3);
            a.Circle(80, 46, 10, C("#E63946"));
            a.Dot(76, 42, 2.5f, White);
        }
    }

    static void IceCream(Art a, Look k)
    {
        using (var cone = new SKPath())
        {
            cone.MoveTo(54, 84); cone.LineTo(106, 84); cone.LineTo(80, 150); cone.Close();
            a.Shape(cone, C("#F0B765"));
            a.Canvas.Save();
            a.Canvas.ClipPath(cone, antialias: true);
            var w = C("#C98B3A");
            // Nine lines each way, 14 apart and at 45 degrees, run well past the cone, and the
            // clip trims them to its shape. The outline is drawn again afterwards because the
            // lines cross its inner half.
            for (int i = -4; i <= 4; i++)
            {
                a.Segment(80 + i * 14 - 40, 84, 80 + i * 14 + 40, 164, w, 2.5f);
                a.Segment(80 + i * 14 + 40, 84, 80 + i * 14 - 40, 164, w, 2.5f);
            }
            a.Canvas.Restore();
            using var s = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Line, Color = Ink, StrokeJoin = SKStrokeJoin.Round };
            a.Canvas.DrawPath(cone, s);
        }
        // Goes down before the scoop, which hides the drip's flat top, so it seems to run out from
        // under the ice cream.
        if (!a.Is("drip")) a.Shape("M92,86 L104,86 L104,100 Q104,106 98,106 Q92,106 92,100 Z", k.Body, 2.5f);
        a.Shape("M46,88 Q40,48 80,42 Q120,48 114,88 Q106,96 97,88 Q88,97 80,89 Q72,97 63,88 Q54,96 46,88 Z", k.Body);
        if (!a.Is("cherry"))
        {
            a.Stroke("M80,34 Q83,22 92,18", Ink, 3);
            a.Circle(80, 38, 9.5f, C("#E63946"));
            a.Dot(76, 34, 2.5f, White);
        }
        (float x, float y, float d, string c)[] sprinkles =
        [
            (58, 72, 30, "#F25C54"), (70, 60, -30, "#4D96FF"), (62, 82, -10, "#FFD23F"),
            (94, 60, 30, "#8BD346"), (102, 74, -40, "#9D6BDF"), (90, 78, 15, "#FF9F1C"),
        ];
        foreach (var s in sprinkles)
        {
            if (a.Is("sprinkles") && s.x >= 90) continue;
            a.RRect(s.x - 5, s.y - 2.2f, 10, 4.4f, 2.2f, C(s.c), 0, s.d);
        }
    }

    static void Mushroom(Art a, Look k)
    {
        a.Shape("M60,94 Q54,138 64,144 L96,144 Q106,138 100,94 Z", C("#FFF1D6"));
        a.Shape("M22,100 Q22,40 80,34 Q138,40 138,100 Q80,114 22,100 Z", k.Body);
        (float x, float y, float r)[] spots = [(56, 62, 10), (86, 52, 9), (112, 72, 10), (38, 88, 7), (80, 82, 8)];
        foreach (var s in spots)
        {
            // The spot is found by its x, so 112 must stay unique in the list; a second spot there
            // would vanish with it.
            if (a.Is("spot") && s.x == 112) continue;
            a.Circle(s.x, s.y, s.r, White, 2.5f);
        }
        if (a.Is("extraSpot")) a.Circle(110, 96, 7, White, 2.5f);
        a.Face(80, 118, 0.9f);
    }

    static void Umbrella(Art a, Look k)
    {
        var handle = a.Is("handle") ? Alt(k, StemBrown) : StemBrown;
        a.Rod(80, 84, 80, 132, handle, 5);
        a.CurveRod("M80,132 Q80,144 70,144 Q62,144 62,136", handle, 5);
        using (var canopy = Svg("M18,84 Q22,30 80,26 Q138,30 142,84 Q126,72 111,84 Q96,72 80,84 Q64,72 49,84 Q34,72 18,84 Z"))
        {
            // Painted without an outline at first: the accent panels go over it under the clip,
            // then the ribs, and the last Shape call draws the edge on top. The panels overshoot
            // the canopy on purpose, so that the clip alone shapes their rims, and body and accent
            // alternate over four panels.
            a.Shape(canopy, k.Body, 0);
            a.Canvas.Save();
            a.Canvas.ClipPath(canopy, antialias: true);
            a.Poly(k.Accent, 0, 80, 22, 49, 90, 80, 90);
            a.Poly(k.Accent, 0, 80, 22, 111, 90, 160, 90, 160, 20);
            a.Canvas.Restore();
            a.Stroke("M80,26 Q58,40 49,84 M80,26 L80,84 M80,26 Q102,40 111,84", Ink, 2.5f);
            a.Shape(canopy, SKColors.Transparent);
        }
        a.Circle(80, 24, 5.5f, a.Is("tip") ? Alt(k, C("#FFD23F")) : C("#FFD23F"), 2.5f);
        var drop = C("#5DADE2");
        foreach (var (x, y) in new (float, float)[] { (28, 108), (132, 112), (120, 138) })
        {
            if (a.Is("drop") && x == 132) continue;
            // These numbers become text in the current culture, where a fraction may get a decimal
            // comma and spoil the path. The positions are whole numbers, which avoids that; keep
            // them so.
            a.Shape($"M{x},{y - 10} Q{x + 8},{y + 1} {x},{y + 7} Q{x - 8},{y + 1} {x},{y - 10} Z", drop, 2.2f);
        }
    }

    static void Sun(Art a, Look k)
    {
        for (int i = 0; i < 10; i++)
        {
            if (a.Is("ray") && i == 2) continue;
            // The angle t points along the ray and n at right angles to it, giving a base 20 wide
            // at radius 44 and a tip at 70. Ray 0 points up; ray 2, the one that can be missing,
            // lies at -18 degrees with its tip near (147, 58).
            double t = (i * 36 - 90) * Math.PI / 180, n = t + Math.PI / 2;
            float bx = 80 + (float)Math.Cos(t) * 44, by = 80 + (float)Math.Sin(t) * 44;
            float tx = 80 + (float)Math.Cos(t) * 70, ty = 80 + (float)Math.Sin(t) * 70;
            float ox = (float)Math.Cos(n) * 10, oy = (float)Math.Sin(n) * 10;
            a.Poly(k.Accent, 2.5f, bx - ox, by - oy, tx, ty, bx + ox, by + oy);
        }
        a.Circle(80, 80, 44, k.Body);
        // Of this kind's features only ray is tested here; the cheeks, eye and mouth are left to
        // a.Face.
        a.Face(80, 78, 1.2f);
    }

    static void StarFace(Art a, Look k)
    {
        a.Star(80, 88, 62, k.Body, Line, 0.52f);
        a.Face(80, 92, 1.05f);
        // Only the larger sparkle at the right can go; the small one at the left stays.
        if (!a.Is("sparkle")) a.Star(136, 28, 11, k.Accent, 2.5f);
        a.Star(22, 30, 7, k.Accent, 2.5f);
    }

    static void Kid(Art a, Look k)
    {
        // The hair is a larger disc behind the face. As the face sits 8 lower, 17 units of hair
        // show above it and only 1 below; the fringe then covers the forehead without an outline.
        a.Circle(80, 86, 52, k.Accent);
        a.Circle(80, 94, 43, k.Body);
        a.Shape("M36,88 Q38,46 80,42 Q122,46 124,88 Q116,70 100,64 Q88,74 72,62 Q52,66 36,88 Z", k.Accent, 0);
        a.Face(80, 100, 1.1f);
        foreach (var x in new float[] { 34, 126 })
        {
            // Both halves and the knot use this one colour, so the bow at 126 changes as a whole
            // while the one at 34 keeps its pink.
            var bow = a.Is("bow") && x == 126 ? Alt(k, C("#FF7EB6")) : C("#FF7EB6");
            a.Poly(bow, 2.5f, x, 44, x - 14, 34, x - 14, 54);
            a.Poly(bow, 2.5f, x, 44, x + 14, 34, x + 14, 54);
            a.Circle(x, 44, 5, bow, 2.5f);
        }
    }
}
