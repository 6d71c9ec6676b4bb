/*
 * Defines a set of UI pictures as data: each entry pairs a name, a pixel size, an optional set of
 * four slice borders and a description with a delegate that paints the picture. All builds the
 * table but paints nothing; a picture appears when a caller runs its delegate with a canvas and
 * the entry's width and height. Painting goes from back to front, so the order of calls inside a
 * method decides what stays visible. The round badges share Icon, which paints the disc and then
 * hands its centre and radius to a glyph method. Many coordinates are plain pixel numbers that fit
 * only the size listed in the table, so size and drawing must change together.
 */
using SkiaSharp;
using static TinyQuest.ArtGen.Draw;

namespace TinyQuest.ArtGen;

/// <summary>Every sprite of the shared UI set, in the order they are listed in the README.</summary>
internal static class Sprites
{
    // Bright, friendly palette.
    private static readonly SKColor Green = Hex("#5BCB4E");
    /// <summary>
    /// Bulb also derives its glint from this colour so that it blends with the icon_hint badge; a
    /// new badge colour must be changed in both places.
    /// </summary>
    private static readonly SKColor Orange = Hex("#FF9F2E");
    private static readonly SKColor Blue = Hex("#3FA9F5");
    private static readonly SKColor Pink = Hex("#FF7AB5");
    private static readonly SKColor Yellow = Hex("#FFD23C");
    /// <summary>
    /// HeartSprite writes the same value out as a literal for the empty heart's outline, so a
    /// change here does not reach it.
    /// </summary>
    private static readonly SKColor Gray = Hex("#B4BDC9");
    private static readonly SKColor Purple = Hex("#A07CF5");
    private static readonly SKColor Teal = Hex("#2EC4B6");
    /// <summary>
    /// Shared by the marks, the difference frame and the close badge, so a change here recolours
    /// all of them.
    /// </summary>
    private static readonly SKColor Red = Hex("#FF4D4F");
    private static readonly SKColor Gold = Hex("#FFC928");
    private static readonly SKColor Cream = Hex("#FFFAF0");
    /// <summary>
    /// Used for the eyes and the mouth outline of the logo's face.
    /// </summary>
    private static readonly SKColor Ink = Hex("#4A3B35");

    /// <summary>
    /// Each call builds a new list. The four-number array is given for the sliced entries and is
    /// null for pictures used whole. Lambdas adapt methods that need more than canvas, width and
    /// height, such as a colour or a full/empty flag.
    /// </summary>
    public static IReadOnlyList<Sprite> All() => new List<Sprite>
    {
        new("logo", 400, 300, null, "loading-stage emblem: smiling star over an open book, no text", Logo),

        Btn("btn_green", Green), Btn("btn_orange", Orange), Btn("btn_blue", Blue),
        Btn("btn_pink", Pink), Btn("btn_yellow", Yellow), Btn("btn_gray", Gray),

        new("panel", 160, 160, new[] { 48, 52, 48, 44 }, "dialog panel, cream with soft shadow (sliced)", Panel),
        new("panel_dim", 8, 8, null, "white square, tint black with alpha for a dim overlay", (c, w, h) => c.Clear(SKColors.White)),
        new("cell", 96, 96, new[] { 24, 28, 24, 24 }, "character cell tile (sliced)", (c, w, h) => Tile(c, w, h, Hex("#FFFDF6"), Hex("#EACFA6"))),
        new("tile", 96, 96, new[] { 24, 28, 24, 24 }, "draggable answer tile, warm yellow (sliced)", (c, w, h) => Tile(c, w, h, Hex("#FFE88A"), Hex("#E9B43A"))),
        new("cell_box", 96, 96, new[] { 24, 24, 24, 24 }, "blank box to drop a character into (sliced)", CellBox),
        new("rect_frame", 64, 64, new[] { 22, 22, 22, 22 }, "found-difference frame, red rounded outline (sliced)", RectFrame),
        new("ribbon", 320, 96, new[] { 76, 30, 76, 30 }, "title ribbon with folded tails (sliced horizontally)", Ribbon),
        new("bar_bg", 80, 40, new[] { 20, 16, 20, 16 }, "progress bar track (sliced)", BarBg),
        new("bar_fill", 80, 40, new[] { 20, 16, 20, 16 }, "progress bar fill, green (sliced)", BarFill),

        new("circle", 128, 128, null, "found mark: red-orange ring, empty inside", Circle),
        new("cross", 96, 96, null, "wrong mark: red X", Cross),
        new("check", 96, 96, null, "right mark: green tick", Check),
        new("hand", 128, 128, null, "friendly pointing hand of a first level's demonstration; fingertip at (49, 8)", Hand),
        new("heart_full", 80, 80, null, "life heart", (c, w, h) => HeartSprite(c, w, h, true)),
        new("heart_empty", 80, 80, null, "lost life heart", (c, w, h) => HeartSprite(c, w, h, false)),
        new("star", 64, 64, null, "gold star, also the particle of star effects", Star),
        new("star_small", 24, 24, null, "soft glowing sparkle", StarSmall),
        new("progress_slot_empty", 48, 48, null, "progress slot, not yet found", (c, w, h) => Slot(c, w, h, false)),
        new("progress_slot_full", 48, 48, null, "progress slot, found (gold with a star)", (c, w, h) => Slot(c, w, h, true)),

        new("icon_back", 88, 88, null, "round badge: arrow left", (c, w, h) => Icon(c, w, Blue, false, Back)),
        new("icon_home", 88, 88, null, "round badge: house", (c, w, h) => Icon(c, w, Green, false, Home)),
        new("icon_hint", 88, 88, null, "round badge: light bulb", (c, w, h) => Icon(c, w, Orange, false, Bulb)),
        new("icon_skip", 88, 88, null, "round badge: fast-forward", (c, w, h) => Icon(c, w, Green, false, Skip)),
        new("icon_settings", 88, 88, null, "round badge: gear", (c, w, h) => Icon(c, w, Purple, false, Gear)),
        new("icon_close", 88, 88, null, "round badge: X, closes a dialog", (c, w, h) => Icon(c, w, Red, false, Close)),
        new("icon_sound_on", 88, 88, null, "round badge: speaker with waves", (c, w, h) => Icon(c, w, Pink, false, SoundOn)),
        new("icon_sound_off", 88, 88, null, "round badge: grey speaker, struck out", (c, w, h) => Icon(c, w, Gray, true, SoundOff)),
        new("icon_music_on", 88, 88, null, "round badge: music notes", (c, w, h) => Icon(c, w, Teal, false, Music)),
        new("icon_music_off", 88, 88, null, "round badge: grey music notes, struck out", (c, w, h) => Icon(c, w, Gray, true, Music)),
        new("icon_video", 40, 40, null, "small play badge: this button shows a video", VideoBadge),
        new("icon_lock", 64, 64, null, "padlock for locked items", Lock),
        new("room_locked", 128, 128, null, "picture of a contest room not open yet: a big padlock on a soft disc", RoomLocked),
        new("spinner", 96, 96, null, "loading spinner ring segment; rotate it", Spinner),
        new("avatar_frame", 128, 128, null, "round frame around a head icon, empty inside", AvatarFrame),

        new("white", 4, 4, null, "white square for tinted rectangles", (c, w, h) => c.Clear(SKColors.White)),
        new("line", 4, 16, null, "white strip for drawn lines (soft top and bottom edge)", Line),
        new("bg_menu", 540, 960, null, "menu background: sky, sun, clouds, hills", BgMenu),
        new("bg_game", 540, 960, null, "game background: calm pastel with faint confetti", BgGame),
    };

    // ---------------------------------------------------------------- buttons and panels

    private static Sprite Btn(string name, SKColor colour) =>
        new(name, 160, 96, new[] { 40, 44, 40, 40 }, "round-cornered button (sliced)", (c, w, h) => Button(c, w, h, colour));

    /// <summary>
    /// The dark shape is painted at full height and the face over it stops 8 pixels short, so a
    /// strip of the dark one stays visible as the lip. At 96 high the dark shape spans 2 to 94 and
    /// the face 2 to 86.
    /// </summary>
    private static void Button(SKCanvas c, int w, int h, SKColor col)
    {
        const float lip = 8, r = 30;
        var outer = new SKRect(2, 2, w - 2, h - 2);
        var face = new SKRect(2, 2, w - 2, h - 2 - lip);
        using (var p = Fill(Shade(col, -0.22f))) RoundRect(c, outer, r, p);
        using (var p = Vertical(face.Top, face.Bottom, Shade(col, 0.22f), col)) RoundRect(c, face, r, p);
        // Glossy highlight kept inside the top border so slicing leaves it intact.
        using (var p = Fill(SKColors.White.WithAlpha(80)))
            RoundRect(c, new SKRect(face.Left + 14, face.Top + 5, face.Right - 14, face.Top + 22), 9, p);
        // A stroke is centred on its path, so insetting by half its width of 2.5 puts its outer
        // edge exactly on the edge of the dark shape.
        using (var p = Stroke(Shade(col, -0.32f), 2.5f)) RoundRect(c, Inset(outer, 1.25f), r - 1, p);
    }

    /// <summary>
    /// The face is not centred: it leaves 12 pixels at the sides, 8 above and 16 below, because the
    /// shadow falls downwards and needs room there.
    /// </summary>
    private static void Panel(SKCanvas c, int w, int h)
    {
        var face = new SKRect(12, 8, w - 12, h - 16);
        // Painted before the face so that only the part sticking out shows. Moved down by 6, it
        // ends at 150 of 160, which leaves 10 pixels for the blur to fade before the canvas cuts
        // it off.
        using (var p = Blurred(SKColors.Black.WithAlpha(55), 5)) RoundRect(c, Offset(face, 0, 6), 32, p);
        using (var p = Fill(Cream)) RoundRect(c, face, 32, p);
        // The inset of 2 is half the stroke width, so the border stays within the cream face and
        // does not spill onto the shadow.
        using (var p = Stroke(Hex("#F6D7A7"), 4)) RoundRect(c, Inset(face, 2), 30, p);
        using (var p = Stroke(Hex("#FCEBD0"), 2)) RoundRect(c, Inset(face, 10), 23, p);
    }

    /// <summary>
    /// Paints both the character cell and the answer tile, which differ just in the two colours
    /// passed in. The top face ends 5 pixels above the edge-coloured shape, and that strip gives
    /// the tile its thickness.
    /// </summary>
    private static void Tile(SKCanvas c, int w, int h, SKColor face, SKColor edge)
    {
        var outer = new SKRect(3, 3, w - 3, h - 3);
        var top = new SKRect(3, 3, w - 3, h - 8);
        using (var p = Fill(edge)) RoundRect(c, outer, 18, p);
        using (var p = Vertical(top.Top, top.Bottom, Shade(face, 0.5f), face)) RoundRect(c, top, 18, p);
        using (var p = Stroke(edge, 2.5f)) RoundRect(c, Inset(outer, 1.25f), 17, p);
    }

    private static void CellBox(SKCanvas c, int w, int h)
    {
        // The inset of 4 is half the white stroke's width, so that stroke reaches the canvas edge
        // without being clipped.
        var r = new SKRect(4, 4, w - 4, h - 4);
        using (var p = Fill(Hex("#EAF5FF", 200))) RoundRect(c, r, 18, p);
        using (var p = Stroke(Hex("#FFFFFF"), 8)) RoundRect(c, r, 18, p);
        // Same path as the 8-pixel white stroke but 4 wide, so 2 pixels of white remain on each
        // side of the blue line.
        using (var p = Stroke(Hex("#6FB4F0"), 4)) RoundRect(c, r, 18, p);
    }

    private static void RectFrame(SKCanvas c, int w, int h)
    {
        // With an inset of 6 and a stroke of 10, the white reaches to 1 pixel from the canvas
        // edge. Nothing is filled, so the picture under the frame shows through.
        var r = new SKRect(6, 6, w - 6, h - 6);
        using (var p = Stroke(SKColors.White, 10)) RoundRect(c, r, 14, p);
        // Drawn over the white on the same path; the white left over, 2 pixels on each side, keeps
        // the red readable on any background.
        using (var p = Stroke(Red, 6)) RoundRect(c, r, 14, p);
    }

    /// <summary>
    /// Tails, folds and band are painted in that order, each hiding part of the one before.
    /// Horizontal positions on the right follow w, while the vertical ones are fixed for a height
    /// of 96. The tails and folds end 64 pixels in from each side, within the 76 listed as the
    /// slice border, so stretching the middle does not distort them.
    /// </summary>
    private static void Ribbon(SKCanvas c, int w, int h)
    {
        var band = Hex("#FF6F91");
        var back = Shade(band, -0.25f);
        var fold = Shade(band, -0.45f);
        // Tails behind the band, with a swallow-tail notch at each end.
        SKPoint[] left = { new(4, 30), new(64, 30), new(64, 86), new(4, 86), new(22, 58) };
        // Mirror image of the left tail: each x becomes w - x. A change to one tail must be
        // repeated in the other.
        SKPoint[] right = { new(w - 4, 30), new(w - 64, 30), new(w - 64, 86), new(w - 4, 86), new(w - 22, 58) };
        using (var p = Fill(back))
        {
            RoundedPolygon(c, left, 3, p);
            RoundedPolygon(c, right, 3, p);
        }
        // Small dark triangles under the band's lower corners, where the tail shows between y 72
        // and 86. They make the ribbon look bent backwards.
        using (var p = Fill(fold))
        {
            c.DrawPath(Polygon(new SKPoint[] { new(44, 72), new(64, 72), new(64, 86) }), p);
            c.DrawPath(Polygon(new SKPoint[] { new(w - 44, 72), new(w - 64, 72), new(w - 64, 86) }), p);
        }
        // Overlaps each tail by 20 pixels, from x 44 to 64, which hides the tails' inner ends.
        var face = new SKRect(44, 12, w - 44, 72);
        using (var p = Vertical(face.Top, face.Bottom, Shade(band, 0.2f), band)) RoundRect(c, face, 10, p);
        using (var p = Stroke(SKColors.White.WithAlpha(150), 2.5f, SKStrokeCap.Butt))
        {
            c.DrawLine(54, 19, w - 54, 19, p);
            c.DrawLine(54, 65, w - 54, 65, p);
        }
    }

    private static void BarBg(SKCanvas c, int w, int h)
    {
        // At 80 by 40 this is 38 pixels high, so the radius of 19 is half the height and the ends
        // become full half circles.
        var r = new SKRect(1, 1, w - 1, h - 1);
        using (var p = Fill(Hex("#DCE3EC"))) RoundRect(c, r, 19, p);
        // A darker strip near the top edge makes the track look hollow.
        using (var p = Fill(Hex("#C8D1DD"))) RoundRect(c, new SKRect(8, 4, w - 8, 13), 5, p);
        using (var p = Stroke(Hex("#FFFFFF"), 2)) RoundRect(c, r, 19, p);
    }

    private static void BarFill(SKCanvas c, int w, int h)
    {
        // One pixel smaller on each side than the track in BarBg. Its height is 36, so the radius
        // of 18 again gives half-circle ends.
        var r = new SKRect(2, 2, w - 2, h - 2);
        using (var p = Vertical(r.Top, r.Bottom, Shade(Green, 0.25f), Shade(Green, -0.1f))) RoundRect(c, r, 18, p);
        using (var p = Fill(SKColors.White.WithAlpha(90))) RoundRect(c, new SKRect(12, 6, w - 12, 13), 3, p);
    }

    // ---------------------------------------------------------------- marks and small pieces

    private static void Circle(SKCanvas c, int w, int h)
    {
        var centre = new SKPoint(w / 2f, h / 2f);
        // For a width of 128 the radius is 52. The white ring of 18 then covers 43 to 61 from the
        // centre and the coloured ring of 11 covers 46.5 to 57.5, leaving 3.5 pixels of white on
        // both sides.
        float r = w / 2f - 12;
        using (var p = Stroke(SKColors.White.WithAlpha(230), 18)) c.DrawCircle(centre, r, p);
        using var ring = Stroke(Red, 11);
        // Red stands at both ends of the sweep so that no seam shows where the gradient closes.
        // With null positions the colours are spread evenly, which puts the orange halfway round.
        ring.Shader = SKShader.CreateSweepGradient(centre, new[] { Red, Hex("#FF8A2A"), Red }, null);
        c.DrawCircle(centre, r, ring);
    }

    private static void Cross(SKCanvas c, int w, int h)
    {
        // Both ends come from w alone, so the sprite has to be square. The margin of 22 leaves
        // room for half of the 24-pixel stroke.
        float a = 22, b = w - 22;
        // Both white diagonals are finished before any red is drawn; otherwise the second white
        // line would cut through the first red one at the crossing.
        using (var p = Stroke(SKColors.White, 24)) { c.DrawLine(a, a, b, b, p); c.DrawLine(b, a, a, b, p); }
        using (var p = Stroke(Red, 15)) { c.DrawLine(a, a, b, b, p); c.DrawLine(b, a, a, b, p); }
    }

    /// <summary>
    /// All positions are fixed for 128 by 128. The index finger spans x 38 to 60, so its middle is
    /// 49, the x given for the fingertip in the table's description; moving the finger makes that
    /// text wrong.
    /// </summary>
    private static void Hand(SKCanvas c, int w, int h)
    {
        // Index finger up, three fingers folded, thumb aside, a blue cuff: outlines first, then every fill over them, so
        // only the outer edge of the whole hand keeps its line.
        var parts = new[]
        {
            new SKRoundRect(new SKRect(38, 6, 60, 80), 11),
            new SKRoundRect(new SKRect(30, 58, 104, 114), 22),
            new SKRoundRect(new SKRect(56, 50, 78, 84), 11),
            new SKRoundRect(new SKRect(73, 56, 94, 88), 10),
            new SKRoundRect(new SKRect(88, 64, 107, 92), 9),
            new SKRoundRect(new SKRect(12, 70, 46, 94), 12),
        };
        // Kept apart from the other parts because it has its own fill. That fill is painted after
        // the skin and covers the bottom of the palm, so the hand seems to come out of the sleeve.
        var cuff = new SKRoundRect(new SKRect(36, 104, 100, 124), 8);
        // Half of the 7-pixel stroke lies inside each shape and is covered by the fills, so 3.5
        // pixels of outline remain.
        using (var p = Stroke(Hex("#8A5A44"), 7))
        {
            foreach (var r in parts) c.DrawRoundRect(r, p);
            c.DrawRoundRect(cuff, p);
        }
        using (var p = Fill(Hex("#FFDDBE"))) foreach (var r in parts) c.DrawRoundRect(r, p);
        using (var p = Fill(Blue)) c.DrawRoundRect(cuff, p);
        // The fills wiped out the lines between the folded fingers, so two short strokes put the
        // divisions back.
        using (var p = Stroke(Hex("#C98F6E"), 3))
        {
            c.DrawLine(78, 62, 78, 80, p);
            c.DrawLine(93, 68, 93, 84, p);
        }
        using (var p = Fill(SKColors.White.WithAlpha(170))) c.DrawOval(new SKRect(43, 12, 51, 26), p);
    }

    private static void Check(SKCanvas c, int w, int h)
    {
        // One path for both strokes keeps the white rim and the green tick aligned and joins the
        // two legs in a proper corner. The points are fixed for 96 by 96.
        using var path = new SKPath();
        path.MoveTo(20, 50);
        path.LineTo(40, 70);
        path.LineTo(77, 27);
        using (var p = Stroke(SKColors.White, 24)) c.DrawPath(path, p);
        using (var p = Stroke(Green, 15)) c.DrawPath(path, p);
    }

    private static void HeartSprite(SKCanvas c, int w, int h, bool full)
    {
        // Full and empty hearts use the same outline, so swapping one for the other on screen does
        // not shift the shape.
        using var heart = Heart(new SKRect(5, 7, w - 5, h - 3));
        if (full)
        {
            using (var p = Vertical(7, h - 3, Hex("#FF7A93"), Hex("#F2385C"))) c.DrawPath(heart, p);
            using (var p = Stroke(Hex("#D42A4D"), 3)) c.DrawPath(heart, p);
            using (var p = Fill(SKColors.White.WithAlpha(170)))
            {
                c.Save();
                // The pivot (24, 24) is the middle of the oval, so the highlight tilts in place.
                // Save and Restore keep the tilt from affecting later drawing on this canvas.
                c.RotateDegrees(-30, 24, 24);
                c.DrawOval(new SKRect(16, 19, 32, 29), p);
                c.Restore();
            }
        }
        else
        {
            using (var p = Fill(Hex("#EEF1F5"))) c.DrawPath(heart, p);
            using (var p = Stroke(Hex("#B4BDC9"), 4)) c.DrawPath(heart, p);
        }
    }

    private static void Star(SKCanvas c, int w, int h)
    {
        // At 64 pixels the centre is (32, 34.5), the outer radius 29 and the inner about 15.6.
        // Fill and outline share these points, so the border follows the shape exactly.
        var pts = StarPoints(new SKPoint(w / 2f, h / 2f + 2.5f), w / 2f - 3, w / 4.1f);
        using (var p = Vertical(2, h - 2, Hex("#FFE766"), Gold)) RoundedPolygon(c, pts, 5, p);
        using (var p = Stroke(Hex("#F29A00"), 3)) RoundedPolygon(c, pts, 5, p);
        using (var p = Fill(SKColors.White.WithAlpha(150))) c.DrawOval(new SKRect(22, 20, 30, 27), p);
    }

    private static void StarSmall(SKCanvas c, int w, int h)
    {
        var centre = new SKPoint(w / 2f, h / 2f);
        // The last stop has alpha 0 and falls on the circle's own radius, so the glow fades out
        // completely and leaves no visible rim.
        using (var p = Radial(centre, w / 2f, new[] { Hex("#FFFFFF", 235), Hex("#FFF3A0", 150), Hex("#FFE066", 0) }, new[] { 0f, 0.35f, 1f }))
            c.DrawCircle(centre, w / 2f, p);
        // Four thin rays: at 24 pixels the tips reach 11 from the centre while the notches come in
        // to 2.2.
        var ray = StarPoints(centre, w / 2f - 1, 2.2f, 4);
        using (var p = Fill(SKColors.White.WithAlpha(240))) c.DrawPath(Polygon(ray), p);
    }

    private static void Slot(SKCanvas c, int w, int h, bool full)
    {
        var centre = new SKPoint(w / 2f, h / 2f);
        // At 48 pixels this gives 21. Both states use it, so an empty slot and a full one take up
        // nearly the same disc.
        float r = w / 2f - 3;
        if (!full)
        {
            using (var p = Fill(Hex("#E6EBF1"))) c.DrawCircle(centre, r, p);
            using (var p = Fill(Hex("#D3DAE4"))) c.DrawOval(new SKRect(8, 6, w - 8, 20), p);
            using (var p = Stroke(Hex("#FFFFFF"), 3)) c.DrawCircle(centre, r, p);
            return;
        }
        using (var p = Vertical(3, h - 3, Hex("#FFE066"), Hex("#FFB81C"))) c.DrawCircle(centre, r, p);
        using (var p = Stroke(Hex("#F09A00"), 3)) c.DrawCircle(centre, r - 0.5f, p);
        // The star's radii are fractions of the disc: about 13 for the tips and 5.9 for the
        // notches, which keeps it well inside the gold rim.
        var pts = StarPoints(new SKPoint(centre.X, centre.Y + 1.5f), r * 0.62f, r * 0.28f);
        using (var p = Fill(SKColors.White)) RoundedPolygon(c, pts, 2, p);
    }

    private static void VideoBadge(SKCanvas c, int w, int h)
    {
        var r = new SKRect(2, 5, w - 2, h - 5);
        using (var p = Fill(SKColors.White)) RoundRect(c, r, 9, p);
        // Painted over the white shape and inset by 2.5, so the white shows around it as a rim of
        // that width.
        using (var p = Vertical(r.Top, r.Bottom, Hex("#FF7A6B"), Hex("#F0433A"))) RoundRect(c, Inset(r, 2.5f), 7, p);
        var tri = new SKPoint[] { new(16, 13), new(28, 20), new(16, 27) };
        using (var p = Fill(SKColors.White)) RoundedPolygon(c, tri, 2, p);
    }

    /// <summary>
    /// Ignores w and h: the numbers assume a box of 64 by 64. RoomLocked reuses this method by
    /// scaling the canvas, so changes here alter both sprites.
    /// </summary>
    private static void Lock(SKCanvas c, int w, int h)
    {
        var body = Hex("#FFC233");
        // Angles run clockwise from the right, so 180 plus 180 draws the upper half of the oval.
        // Its ends lie at y 23, the oval's middle, where the straight legs take over.
        using (var p = Stroke(Hex("#9AA3B0"), 7)) c.DrawArc(new SKRect(19, 8, 45, 38), 180, 180, false, p);
        // The legs run down to y 32, past the body's top at 28. The body is painted later and
        // hides their ends.
        using (var p = Stroke(Hex("#9AA3B0"), 7, SKStrokeCap.Butt)) { c.DrawLine(19, 23, 19, 32, p); c.DrawLine(45, 23, 45, 32, p); }
        var rect = new SKRect(10, 28, 54, 60);
        using (var p = Vertical(rect.Top, rect.Bottom, Shade(body, 0.2f), body)) RoundRect(c, rect, 8, p);
        using (var p = Stroke(Hex("#E09A00"), 3)) RoundRect(c, rect, 8, p);
        using (var p = Fill(Hex("#8A5A00"))) { c.DrawCircle(32, 41, 4.5f, p); RoundRect(c, new SKRect(30, 42, 34, 52), 2, p); }
    }

    private static void RoomLocked(SKCanvas c, int w, int h)
    {
        var centre = new SKPoint(w / 2f, h / 2f);
        using (var p = Fill(Hex("#E6EBF2"))) c.DrawCircle(centre, w / 2f - 4, p);
        using (var p = Stroke(Hex("#C3CCD8"), 5)) c.DrawCircle(centre, w / 2f - 6.5f, p);
        // The padlock of icon_lock, half as large again, in the middle of the disc.
        c.Save();
        // The padlock's 64-pixel box becomes 96 after scaling, so 48 centres it sideways; 50
        // instead of 48 lifts it by 2 pixels. The move comes before the scale, otherwise these
        // distances would be multiplied by 1.5 as well.
        c.Translate(centre.X - 48, centre.Y - 50);
        c.Scale(1.5f);
        Lock(c, 64, 64);
        c.Restore();
    }

    private static void Spinner(SKCanvas c, int w, int h)
    {
        var centre = new SKPoint(w / 2f, h / 2f);
        float r = w / 2f - 10;
        var oval = new SKRect(centre.X - r, centre.Y - r, centre.X + r, centre.Y + r);
        // A faint full ring stays visible under the coloured arc, so the track can be seen where
        // the arc is missing.
        using (var p = Stroke(Hex("#FFFFFF", 110), 13)) c.DrawCircle(centre, r, p);
        using var arc = Stroke(Blue, 13);
        // Sweep from a faded tail to a solid head; the arc covers 270 degrees from the top.
        var shader = SKShader.CreateSweepGradient(centre, new[] { Blue.WithAlpha(0), Blue.WithAlpha(0), Blue }, new[] { 0f, 0.05f, 0.75f });
        // A sweep gradient starts at the right-hand side; turning it back by 90 degrees puts its
        // start at the top, where the arc begins.
        arc.Shader = shader.WithLocalMatrix(SKMatrix.CreateRotationDegrees(-90, centre.X, centre.Y));
        // Starts 6 degrees after the top, clear of the seam where solid blue jumps back to
        // transparent. It ends at -84 + 264 = 180 degrees, which is 270 from the top and so
        // matches the 0.75 stop where the blue becomes solid.
        c.DrawArc(oval, -90 + 6, 264, false, arc);
    }

    private static void AvatarFrame(SKCanvas c, int w, int h)
    {
        var centre = new SKPoint(w / 2f, h / 2f);
        // At 128 pixels this is 56. The amber ring then covers 49 to 63 from the centre, and the
        // thin lines at r + 7 and r - 7 trace its two edges, the outer one just touching the
        // canvas border.
        float r = w / 2f - 8;
        using (var p = Stroke(Hex("#FFB02E"), 14)) c.DrawCircle(centre, r, p);
        using (var p = Stroke(SKColors.White, 6)) c.DrawCircle(centre, r, p);
        using (var p = Stroke(Hex("#E08A00"), 2)) { c.DrawCircle(centre, r + 7, p); c.DrawCircle(centre, r - 7, p); }
    }

    private static void Line(SKCanvas c, int w, int h)
    {
        c.Clear(SKColors.White);
        // Src replaces the pixels instead of blending. With normal blending, half-clear white over
        // solid white would stay solid and the first and last rows would not be soft.
        using var p = new SKPaint { Color = SKColors.White.WithAlpha(120), BlendMode = SKBlendMode.Src };
        c.DrawRect(0, 0, w, 1, p);
        c.DrawRect(0, h - 1, w, 1, p);
    }

    // ---------------------------------------------------------------- round icon badges

    /// <summary>A sticker-like round badge (white rim, darker lip, glossy face) with a white glyph.</summary>
    private static void Icon(SKCanvas c, int size, SKColor col, bool struck, Action<SKCanvas, SKPoint, float> glyph)
    {
        float s = size;
        // The face sits 2 pixels above the middle to make room for the lip and shadow below. For
        // size 88 the centre is (44, 42) and the radius 37.
        var centre = new SKPoint(s / 2f, s / 2f - 2);
        float r = s / 2f - 7;
        using (var p = Blurred(SKColors.Black.WithAlpha(45), 2)) c.DrawCircle(s / 2f, s / 2f + 2, s / 2f - 3, p);
        using (var p = Fill(SKColors.White)) c.DrawCircle(s / 2f, s / 2f, s / 2f - 2.5f, p);
        // Same radius as the face but 4 pixels lower, so just a crescent at the bottom stays
        // visible as the lip.
        using (var p = Fill(Shade(col, -0.25f))) c.DrawCircle(centre.X, centre.Y + 4, r, p);
        using (var p = Vertical(centre.Y - r, centre.Y + r, Shade(col, 0.25f), col)) c.DrawCircle(centre, r, p);
        using (var p = Fill(SKColors.White.WithAlpha(70))) c.DrawOval(new SKRect(centre.X - r * 0.6f, centre.Y - r * 0.88f, centre.X + r * 0.6f, centre.Y - r * 0.45f), p);
        // Drawn after the gloss so that the glyph stays pure white. It receives the centre and
        // radius of the face, not of the whole badge, and glyph methods place themselves by
        // fractions of that radius.
        glyph(c, centre, r);
        if (struck)
        {
            // The strike comes after the glyph. Its wider dark line goes first and leaves 2.5
            // pixels on each side of the white one; without it the white strike would merge with
            // the white glyph.
            using (var p = Stroke(Shade(col, -0.35f), 11)) c.DrawLine(centre.X - r * 0.62f, centre.Y - r * 0.62f, centre.X + r * 0.62f, centre.Y + r * 0.62f, p);
            using (var p = Stroke(SKColors.White, 6)) c.DrawLine(centre.X - r * 0.62f, centre.Y - r * 0.62f, centre.X + r * 0.62f, centre.Y + r * 0.62f, p);
        }
    }

    /// <summary>
    /// Positions scale with r, but the stroke width of 9 is in pixels, so the arrow looks thinner
    /// on a larger badge.
    /// </summary>
    private static void Back(SKCanvas c, SKPoint o, float r)
    {
        using var p = Stroke(SKColors.White, 9);
        c.DrawLine(o.X + r * 0.45f, o.Y, o.X - r * 0.42f, o.Y, p);
        using var head = new SKPath();
        head.MoveTo(o.X - r * 0.02f, o.Y - r * 0.42f);
        head.LineTo(o.X - r * 0.45f, o.Y);
        head.LineTo(o.X - r * 0.02f, o.Y + r * 0.42f);
        c.DrawPath(head, p);
    }

    private static void Home(SKCanvas c, SKPoint o, float r)
    {
        using var p = Fill(SKColors.White);
        var roof = new SKPoint[] { new(o.X, o.Y - r * 0.58f), new(o.X + r * 0.6f, o.Y - r * 0.02f), new(o.X - r * 0.6f, o.Y - r * 0.02f) };
        RoundedPolygon(c, roof, 3, p);
        RoundRect(c, new SKRect(o.X - r * 0.42f, o.Y - r * 0.1f, o.X + r * 0.42f, o.Y + r * 0.5f), 3, p);
        // The door is painted on, not cut out, in a shade of the green that All gives to
        // icon_home. On a badge of another colour it would stand out as a green patch.
        using var door = Fill(Shade(Green, -0.1f));
        RoundRect(c, new SKRect(o.X - r * 0.12f, o.Y + r * 0.12f, o.X + r * 0.12f, o.Y + r * 0.5f), 2, door);
    }

    private static void Bulb(SKCanvas c, SKPoint o, float r)
    {
        using var p = Fill(SKColors.White);
        c.DrawCircle(o.X, o.Y - r * 0.15f, r * 0.4f, p);
        // The neck starts at 0.1 r, above the globe's lowest point at 0.25 r, so the two white
        // shapes merge without a gap.
        var neck = new SKPoint[] { new(o.X - r * 0.26f, o.Y + r * 0.1f), new(o.X + r * 0.26f, o.Y + r * 0.1f), new(o.X + r * 0.19f, o.Y + r * 0.36f), new(o.X - r * 0.19f, o.Y + r * 0.36f) };
        c.DrawPath(Polygon(neck), p);
        RoundRect(c, new SKRect(o.X - r * 0.2f, o.Y + r * 0.41f, o.X + r * 0.2f, o.Y + r * 0.52f), 2, p);
        RoundRect(c, new SKRect(o.X - r * 0.13f, o.Y + r * 0.56f, o.X + r * 0.13f, o.Y + r * 0.66f), 2, p);
        using var glint = Stroke(Shade(Orange, 0.35f), 3);
        c.DrawArc(new SKRect(o.X - r * 0.27f, o.Y - r * 0.42f, o.X + r * 0.13f, o.Y - r * 0.02f), 190, 70, false, glint);
        using var rays = Stroke(SKColors.White, 3.5f);
        // Angles in degrees with y pointing down, so negative values lie above the globe. The set
        // is symmetrical around -90. Each ray runs from 0.55 r to 0.72 r, clear of the globe's
        // radius of 0.4 r.
        foreach (float deg in new[] { -150f, -115f, -65f, -30f })
        {
            double a = deg * Math.PI / 180;
            var centre = new SKPoint(o.X, o.Y - r * 0.15f);
            c.DrawLine(centre.X + (float)Math.Cos(a) * r * 0.55f, centre.Y + (float)Math.Sin(a) * r * 0.55f,
                centre.X + (float)Math.Cos(a) * r * 0.72f, centre.Y + (float)Math.Sin(a) * r * 0.72f, rays);
        }
    }

    private static void Skip(SKCanvas c, SKPoint o, float r)
    {
        using var p = Fill(SKColors.White);
        float hgt = r * 0.42f, wid = r * 0.42f;
        for (int i = 0; i < 2; i++)
        {
            // In units of wid, the triangles start at -1.02 and -0.04 and are 1.05 long. The first
            // tip at 0.03 therefore just touches the second triangle, and the pair spans -1.02 to
            // 1.01, which is nearly centred.
            float x = o.X - wid * 1.02f + i * wid * 0.98f;
            var tri = new SKPoint[] { new(x, o.Y - hgt), new(x + wid * 1.05f, o.Y), new(x, o.Y + hgt) };
            RoundedPolygon(c, tri, 3, p);
        }
    }

    private static void Gear(SKCanvas c, SKPoint o, float r)
    {
        var pts = new List<SKPoint>();
        const int teeth = 8;
        float outer = r * 0.62f, inner = r * 0.46f;
        for (int i = 0; i < teeth; i++)
        {
            // Each tooth takes 45 degrees: the tip runs from -12 to 12 and the valley from 12.5 to
            // 32.5, before the next tip starts at 33. The 22.5 used for the valley is half of that
            // step, so it has to change along with the tooth count.
            double a0 = (i * 360.0 / teeth - 12) * Math.PI / 180, a1 = (i * 360.0 / teeth + 12) * Math.PI / 180;
            double b0 = (i * 360.0 / teeth + 22.5 - 10) * Math.PI / 180, b1 = (i * 360.0 / teeth + 22.5 + 10) * Math.PI / 180;
            // Points are added in rising angle, tip first and then valley. Another order would
            // make the outline cross itself.
            pts.Add(new SKPoint(o.X + outer * (float)Math.Cos(a0), o.Y + outer * (float)Math.Sin(a0)));
            pts.Add(new SKPoint(o.X + outer * (float)Math.Cos(a1), o.Y + outer * (float)Math.Sin(a1)));
            pts.Add(new SKPoint(o.X + inner * (float)Math.Cos(b0), o.Y + inner * (float)Math.Sin(b0)));
            pts.Add(new SKPoint(o.X + inner * (float)Math.Cos(b1), o.Y + inner * (float)Math.Sin(b1)));
        }
        using (var p = Fill(SKColors.White)) RoundedPolygon(c, pts, 2, p);
        // The hub is painted in a tone of the badge's purple to look like a hole, so it depends on
        // the colour All passes for icon_settings.
        using (var p = Fill(Shade(Purple, 0.1f))) c.DrawCircle(o, r * 0.2f, p);
    }

    private static void Close(SKCanvas c, SKPoint o, float r)
    {
        using var p = Stroke(SKColors.White, 9);
        float d = r * 0.36f;
        c.DrawLine(o.X - d, o.Y - d, o.X + d, o.Y + d, p);
        c.DrawLine(o.X + d, o.Y - d, o.X - d, o.Y + d, p);
    }

    private static void Speaker(SKCanvas c, SKPoint o, float r)
    {
        using var p = Fill(SKColors.White);
        // Moved left by 0.22 r to leave space for the waves. SoundOff uses the same position, so
        // the speaker does not jump when the sound is switched.
        float x = o.X - r * 0.22f;
        RoundRect(c, new SKRect(x - r * 0.36f, o.Y - r * 0.17f, x - r * 0.08f, o.Y + r * 0.17f), 3, p);
        // The cone begins at -0.12 r, slightly inside the box that ends at -0.08 r, and this
        // overlap hides the joint.
        var cone = new SKPoint[] { new(x - r * 0.12f, o.Y - r * 0.17f), new(x + r * 0.2f, o.Y - r * 0.45f), new(x + r * 0.2f, o.Y + r * 0.45f), new(x - r * 0.12f, o.Y + r * 0.17f) };
        RoundedPolygon(c, cone, 3, p);
    }

    private static void SoundOn(SKCanvas c, SKPoint o, float r)
    {
        Speaker(c, o, r);
        using var p = Stroke(SKColors.White, 5);
        // This is where the cone's wide end lies (-0.22 r + 0.2 r), so the waves are centred on
        // the speaker's mouth. Both arcs run from -50 to 50 degrees, which faces them to the
        // right.
        float x = o.X - r * 0.02f;
        c.DrawArc(new SKRect(x - r * 0.25f, o.Y - r * 0.25f, x + r * 0.25f, o.Y + r * 0.25f), -50, 100, false, p);
        c.DrawArc(new SKRect(x - r * 0.5f, o.Y - r * 0.5f, x + r * 0.5f, o.Y + r * 0.5f), -50, 100, false, p);
    }

    /// <summary>
    /// Draws no waves and no strike; the line across comes from the struck flag that All passes to
    /// Icon.
    /// </summary>
    private static void SoundOff(SKCanvas c, SKPoint o, float r) => Speaker(c, o, r);

    private static void Music(SKCanvas c, SKPoint o, float r)
    {
        using var p = Fill(SKColors.White);
        float lx = o.X - r * 0.28f, rx = o.X + r * 0.3f, top = o.Y - r * 0.5f, bottom = o.Y + r * 0.32f;
        foreach (float x in new[] { lx, rx })
        {
            // Saved and restored for each note head; otherwise the second head would be turned on
            // top of the first one's rotation.
            c.Save();
            c.RotateDegrees(-20, x - r * 0.1f, bottom + 1);
            c.DrawOval(new SKRect(x - r * 0.33f, bottom - r * 0.15f, x + r * 0.05f, bottom + r * 0.17f), p);
            c.Restore();
        }
        using var stem = Stroke(SKColors.White, 5, SKStrokeCap.Butt);
        // The left stem stops 0.12 r lower than the right one because the beam slants upwards to
        // the right.
        c.DrawLine(lx, bottom - 1, lx, top + r * 0.12f, stem);
        c.DrawLine(rx, bottom - 1, rx, top, stem);
        // The beam extends 2.5 pixels beyond each stem, half the stem width, so its ends line up
        // with the stems' outer sides.
        var beam = new SKPoint[] { new(lx - 2.5f, top + r * 0.1f), new(rx + 2.5f, top - r * 0.02f), new(rx + 2.5f, top + r * 0.22f), new(lx - 2.5f, top + r * 0.34f) };
        RoundedPolygon(c, beam, 2, p);
    }

    // ---------------------------------------------------------------- logo

    private static void Logo(SKCanvas c, int w, int h)
    {
        // The fixed seed keeps the dot sizes repeatable. One number is drawn per spot in array
        // order, so inserting a spot changes the size of those after it.
        var rng = new Rng(20240601);

        // Confetti dots and sparkles around the emblem.
        SKColor[] dots = { Pink, Blue, Green, Orange, Purple, Teal };
        var spots = new (float X, float Y)[] { (40, 120), (70, 40), (120, 16), (290, 20), (350, 56), (372, 140), (28, 200), (380, 214), (150, 60), (258, 62) };
        for (int i = 0; i < spots.Length; i++)
        {
            // Colours repeat after six, so the last four of the ten spots reuse the first four
            // colours.
            using var p = Fill(dots[i % dots.Length].WithAlpha(220));
            c.DrawCircle(spots[i].X, spots[i].Y, rng.Float(5, 9), p);
        }
        // These three colours are literals equal to Yellow, Pink and Blue, so they do not follow a
        // change of the palette.
        Sparkle(c, new SKPoint(62, 82), 20, Hex("#FFD23C"));
        Sparkle(c, new SKPoint(340, 100), 24, Hex("#FF7AB5"));
        Sparkle(c, new SKPoint(320, 18), 12, Hex("#3FA9F5"));

        // The star character.
        var centre = new SKPoint(200, 124);
        var pts = StarPoints(centre, 108, 55);
        // The glow is a star 8 pixels larger at the tips and 7 at the notches, blurred and painted
        // first, so just its soft edge shows around the character.
        using (var p = Blurred(Hex("#FFE27A", 140), 10)) RoundedPolygon(c, StarPoints(centre, 116, 62), 18, p);
        using (var p = Vertical(16, 230, Hex("#FFEB70"), Hex("#FFB81C"))) RoundedPolygon(c, pts, 18, p);
        using (var p = Stroke(Hex("#F29A00"), 6)) RoundedPolygon(c, pts, 18, p);
        using (var p = Fill(SKColors.White.WithAlpha(140)))
        {
            c.Save();
            c.RotateDegrees(25, 190, 60);
            c.DrawOval(new SKRect(184, 50, 196, 70), p);
            c.Restore();
        }
        Face(c, new SKPoint(200, 126));

        // Open book in front of the star's lower points.
        Book(c);
    }

    /// <summary>
    /// Every feature is an offset from o, so the face can be moved as a whole; its size is fixed.
    /// </summary>
    private static void Face(SKCanvas c, SKPoint o)
    {
        using (var p = Fill(Ink))
        {
            c.DrawOval(new SKRect(o.X - 36, o.Y - 24, o.X - 20, o.Y + 0), p);
            c.DrawOval(new SKRect(o.X + 20, o.Y - 24, o.X + 36, o.Y + 0), p);
        }
        using (var p = Fill(SKColors.White))
        {
            // Each glint sits 3 pixels right of its eye's middle (-28 + 3 and 28 + 3). They are
            // not mirrored, so the light seems to come from one side.
            c.DrawCircle(o.X - 25, o.Y - 17, 4, p);
            c.DrawCircle(o.X + 31, o.Y - 17, 4, p);
        }
        using (var p = Fill(Hex("#FF8FA8", 190)))
        {
            c.DrawOval(new SKRect(o.X - 58, o.Y + 2, o.X - 36, o.Y + 16), p);
            c.DrawOval(new SKRect(o.X + 36, o.Y + 2, o.X + 58, o.Y + 16), p);
        }
        using var mouth = new SKPath();
        mouth.MoveTo(o.X - 18, o.Y + 8);
        // The lower lip's curve passes through o.Y + 21 in the middle and the returning upper one
        // through o.Y + 12, so the smile is 9 pixels open there.
        mouth.QuadTo(o.X, o.Y + 34, o.X + 18, o.Y + 8);
        mouth.QuadTo(o.X, o.Y + 16, o.X - 18, o.Y + 8);
        mouth.Close();
        using (var p = Fill(Hex("#C2413B"))) c.DrawPath(mouth, p);
        using (var p = Stroke(Ink, 4)) c.DrawPath(mouth, p);
    }

    /// <summary>
    /// Positions are absolute in the 400 by 300 logo, with the spine on its vertical middle line.
    /// Shadow, cover, pages and spine line are painted in that order.
    /// </summary>
    private static void Book(SKCanvas c)
    {
        const float spine = 200;
        var cover = Blue;
        using var coverPath = new SKPath();
        // The outline is symmetrical around x 200: 48 pairs with 352 and 130 with 270. Move such
        // points in pairs to keep both halves equal.
        coverPath.MoveTo(spine, 200);
        coverPath.QuadTo(130, 170, 48, 186);
        coverPath.LineTo(48, 276);
        coverPath.QuadTo(130, 262, spine, 292);
        coverPath.QuadTo(270, 262, 352, 276);
        coverPath.LineTo(352, 186);
        coverPath.QuadTo(270, 170, spine, 200);
        coverPath.Close();
        using (var p = Blurred(SKColors.Black.WithAlpha(40), 4)) { c.Save(); c.Translate(0, 4); c.DrawPath(coverPath, p); c.Restore(); }
        using (var p = Fill(cover)) c.DrawPath(coverPath, p);
        using (var p = Stroke(Shade(cover, -0.3f), 5)) c.DrawPath(coverPath, p);

        foreach (int side in new[] { -1, 1 })
        {
            // Side is -1 for the left page and 1 for the right one, which mirrors every offset.
            // The edges fall at 60 and 340, so 12 pixels of blue cover stay visible outside each
            // page.
            float edge = spine + side * 140;
            using var page = new SKPath();
            page.MoveTo(spine, 196);
            page.QuadTo(spine + side * 70, 162, edge, 176);
            page.LineTo(edge, 262);
            page.QuadTo(spine + side * 70, 250, spine, 280);
            page.Close();
            using (var p = Vertical(160, 280, Hex("#FFFFFF"), Hex("#FFF1D6"))) c.DrawPath(page, p);
            using (var p = Stroke(Hex("#E2C79A"), 3.5f)) c.DrawPath(page, p);

            // Text lines on the page.
            using var line = Stroke(Hex("#A9D4F7"), 5);
            for (int i = 0; i < 4; i++)
            {
                float dy = 20 + i * 17;
                // The fourth line is shorter, like the end of a paragraph. On the right page the
                // lines run from x 222 to 316, the last one just to 278.
                float x0 = spine + side * 22, x1 = spine + side * (i == 3 ? 78 : 116);
                using var l = new SKPath();
                l.MoveTo(x0, 196 + dy - 8);
                // Bends each line along the page's curve: the first starts at y 208 near the spine
                // and rises to 201 at the outer end.
                l.QuadTo((x0 + x1) / 2, 180 + dy - 2, x1, 181 + dy);
                c.DrawPath(l, line);
            }
        }
        // Drawn last so that it covers the seam where the two page outlines meet.
        using (var p = Stroke(Shade(cover, -0.3f), 4)) c.DrawLine(spine, 198, spine, 282, p);
    }

    private static void Sparkle(SKCanvas c, SKPoint o, float r, SKColor col)
    {
        using var p = Fill(col);
        RoundedPolygon(c, StarPoints(o, r, r * 0.28f, 4), 2, p);
    }

    // ---------------------------------------------------------------- backgrounds

    private static void BgMenu(SKCanvas c, int w, int h)
    {
        using (var p = Vertical(0, h, Hex("#7CCBFF"), Hex("#DDF4FF"))) c.DrawRect(0, 0, w, h, p);

        // Sun with a soft glow.
        var sun = new SKPoint(w - 92, 120);
        // The gradient's radius equals that of the circle, so the glow has reached alpha 0 at the
        // circle's edge.
        using (var p = Radial(sun, 150, new[] { Hex("#FFF6B0", 200), Hex("#FFF6B0", 0) })) c.DrawCircle(sun, 150, p);
        using (var p = Fill(Hex("#FFE15A"))) c.DrawCircle(sun, 58, p);
        using (var p = Fill(Hex("#FFEE8F"))) c.DrawCircle(sun.X - 12, sun.Y - 12, 36, p);

        // Faint rainbow.
        SKColor[] bands = { Hex("#FF8A8A"), Hex("#FFC46B"), Hex("#FFF07A"), Hex("#8FE08A"), Hex("#7CC4FF"), Hex("#B59BFF") };
        for (int i = 0; i < bands.Length; i++)
        {
            using var p = Stroke(bands[i].WithAlpha(70), 14, SKStrokeCap.Butt);
            // The step of 14 equals the stroke width, so the bands touch without overlapping. As
            // they are translucent, an overlap would show as a darker line.
            float rr = 330 - i * 14;
            c.DrawArc(new SKRect(-120 - rr, 760 - rr, -120 + rr, 760 + rr), -90, 90, false, p);
        }

        Cloud(c, new SKPoint(110, 250), 1.0f);
        Cloud(c, new SKPoint(400, 380), 0.8f);
        Cloud(c, new SKPoint(160, 540), 0.65f);
        Cloud(c, new SKPoint(430, 640), 0.55f);

        // The paler, higher hill goes first because the second one stands in front of it and
        // covers its lower part.
        Hill(c, w, h, 760, 200, Hex("#A6E38A"), 0.35f);
        Hill(c, w, h, 830, 170, Hex("#7ED36B"), 0.7f);

        var rng = new Rng(7);
        SKColor[] flowers = { Hex("#FFFFFF"), Hex("#FF9CC2"), Hex("#FFE066") };
        for (int i = 0; i < 26; i++)
        {
            // The margins keep whole flowers on the canvas, since petals reach 8.5 pixels from the
            // middle. Starting at y 880 places them on the front hill, whose ridge drops no lower
            // than about 861 at the listed size. The height must stay above 892 for this range to
            // make sense.
            float x = rng.Float(10, w - 10), y = rng.Float(880, h - 12);
            using var p = Fill(flowers[i % flowers.Length].WithAlpha(230));
            for (int k = 0; k < 5; k++)
            {
                // Five petals spaced 72 degrees apart on a circle of radius 5; the centre dot is
                // painted afterwards to cover where they meet.
                double a = k * Math.PI * 2 / 5;
                c.DrawCircle(x + 5 * (float)Math.Cos(a), y + 5 * (float)Math.Sin(a), 3.5f, p);
            }
            using var mid = Fill(Hex("#FFB02E"));
            c.DrawCircle(x, y, 2.8f, mid);
        }
    }

    private static void BgGame(SKCanvas c, int w, int h)
    {
        using (var p = Vertical(0, h, Hex("#FFF5D9"), Hex("#FFE6EF"))) c.DrawRect(0, 0, w, h, p);
        // A soft white light centred a little above the middle. Its radius of 0.9 w lets it fade
        // gradually across the screen.
        using (var p = Radial(new SKPoint(w / 2f, h * 0.42f), w * 0.9f, new[] { Hex("#FFFFFF", 120), Hex("#FFFFFF", 0) }))
            c.DrawRect(0, 0, w, h, p);

        var rng = new Rng(42);
        SKColor[] confetti = { Pink, Blue, Green, Orange, Purple, Yellow };
        for (int i = 0; i < 46; i++)
        {
            // Each piece uses three random numbers, and the strips use a fourth for their angle.
            // Changing the shapes or the order of these reads therefore moves every later piece.
            float x = rng.Float(0, w), y = rng.Float(0, h), s = rng.Float(5, 11);
            using var p = Fill(confetti[i % confetti.Length].WithAlpha(52));
            // Shape repeats every three pieces and colour every six, so each colour keeps one
            // shape: pink and orange are circles, blue and purple stars, green and yellow strips.
            switch (i % 3)
            {
                case 0: c.DrawCircle(x, y, s, p); break;
                case 1: RoundedPolygon(c, StarPoints(new SKPoint(x, y), s * 1.4f, s * 0.65f), 2, p); break;
                default:
                    c.Save();
                    // Turns around the strip's own middle, so it stays at the position drawn for
                    // it.
                    c.RotateDegrees(rng.Float(0, 180), x, y);
                    RoundRect(c, new SKRect(x - s, y - s * 0.45f, x + s, y + s * 0.45f), 3, p);
                    c.Restore();
                    break;
            }
        }
    }

    /// <summary>
    /// Every distance is multiplied by k, so shape and shadow scale together around o. At k = 1 the
    /// cloud reaches from 94 pixels left of o to 96 right of it.
    /// </summary>
    private static void Cloud(SKCanvas c, SKPoint o, float k)
    {
        using var path = new SKPath();
        path.AddCircle(o.X - 60 * k, o.Y + 8 * k, 34 * k);
        path.AddCircle(o.X - 18 * k, o.Y - 18 * k, 46 * k);
        path.AddCircle(o.X + 34 * k, o.Y - 4 * k, 38 * k);
        path.AddCircle(o.X + 70 * k, o.Y + 14 * k, 26 * k);
        path.AddRoundRect(new SKRect(o.X - 90 * k, o.Y + 4 * k, o.X + 94 * k, o.Y + 40 * k), 18 * k, 18 * k);
        // Merges the overlapping circles and the bar into a single outline; if Simplify returns
        // null, the unmerged path is used instead.
        using var simple = path.Simplify() ?? path;
        using (var p = Fill(Hex("#BFE3F7", 150))) { c.Save(); c.Translate(0, 6 * k); c.DrawPath(simple, p); c.Restore(); }
        using (var p = Fill(Hex("#FFFFFF", 240))) c.DrawPath(simple, p);
    }

    /// <summary>
    /// Smaller y is higher up, so subtracting from top raises the ground. Phase affects just the
    /// heights at the two sides; the first menu hill, with phase 0.35, starts at about y 803 and
    /// ends at about 765.
    /// </summary>
    private static void Hill(SKCanvas c, int w, int h, float top, float amp, SKColor col, float phase)
    {
        using var path = new SKPath();
        path.MoveTo(0, top + amp * 0.25f * (float)Math.Sin(phase * 6));
        path.CubicTo(w * 0.3f, top - amp * 0.35f, w * 0.55f, top + amp * 0.35f, w, top - amp * 0.15f * (float)Math.Cos(phase * 5));
        // Runs down to both bottom corners so that the fill covers everything below the ridge.
        path.LineTo(w, h);
        path.LineTo(0, h);
        path.Close();
        using (var p = Vertical(top - amp * 0.4f, h, Shade(col, 0.15f), Shade(col, -0.08f))) c.DrawPath(path, p);
    }

    // ---------------------------------------------------------------- geometry

    private static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    /// <summary>
    /// Moves a rectangle without changing its size; a positive dy moves it down. Panel uses it to
    /// place its shadow.
    /// </summary>
    private static SKRect Offset(SKRect r, float dx, float dy) => new(r.Left + dx, r.Top + dy, r.Right + dx, r.Bottom + dy);
}
