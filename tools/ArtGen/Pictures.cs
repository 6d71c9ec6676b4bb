/*
 * Paints the button pictures and the two rest scenes as vector shapes on SkiaSharp canvases. All
 * lists them as Sprite records holding a painter callback, and nothing is drawn until Program.Main
 * renders each record. Button painters are wrapped by Pic, which lays down the sticker first,
 * while the rest scenes paint their own framed background. Within a painter the order of calls is
 * the depth order, so moving a call changes what covers what. Most coordinates are literal pixels
 * with y growing downwards, and the small helpers for characters, apples, people and landscapes
 * take a position and size so that they can be reused.
 */
using SkiaSharp;
using static TinyQuest.ArtGen.Draw;

namespace TinyQuest.ArtGen;

/// <summary>
/// The pictures on the menu and hub buttons, so that a child who cannot read yet finds the game by what it shows,
/// and the pictures of the rest screens. Each button picture is a white-rimmed sticker that reads on any button colour.
/// </summary>
internal static class Pictures
{
    /// <summary>
    /// Palette shared by the painters. Changing an entry recolours each picture that uses it, while
    /// colours written as Hex inside a painter stay as they are.
    /// </summary>
    private static readonly SKColor Green = Hex("#5BCB4E");
    private static readonly SKColor Orange = Hex("#FF9F2E");
    private static readonly SKColor Blue = Hex("#3FA9F5");
    private static readonly SKColor Pink = Hex("#FF7AB5");
    private static readonly SKColor Yellow = Hex("#FFD23C");
    private static readonly SKColor Purple = Hex("#A07CF5");
    private static readonly SKColor Teal = Hex("#2EC4B6");
    private static readonly SKColor Red = Hex("#FF4D4F");
    private static readonly SKColor Gold = Hex("#FFC928");
    private static readonly SKColor Cream = Hex("#FFFAF0");
    private static readonly SKColor Ink = Hex("#4A3B35");
    private static readonly SKColor Slate = Hex("#4E5D78");

    /// <summary>
    /// Side of a button picture in pixels. The sticker follows this value, but the painters use
    /// literal coordinates meant for 128, so changing it alone would leave the drawings off centre.
    /// </summary>
    private const int Size = 128;

    /// <summary>
    /// The first argument becomes the PNG file name and must be unique across Sprites.All as well,
    /// because Main throws on a duplicate. The description goes into the README table.
    /// </summary>
    public static IEnumerable<Sprite> All() => new[]
    {
        Pic("pic_cuozi", "button picture of 找错别字: a magnifier over a character", Cuozi),
        Pic("pic_find", "button picture of 找不同: two little pictures, one with a difference ringed", Find),
        Pic("pic_picture", "button picture of 看图找不同: a grid of apples with one star among them", PictureGrid),
        Pic("pic_word", "button picture of 找出不同字: a grid of characters with one different cell", WordGrid),
        Pic("pic_contest", "button picture of 识字大赛: a gold trophy", Trophy),
        Pic("pic_book", "button picture of 我的字本: a book with a character on its cover", BookPic),
        Pic("pic_parents", "button picture of 给家长: a grown-up's silhouette holding a child's hand", Parents),
        Pic("pic_review", "button picture of 今日复习: a calendar page with a tick", Review),
        Pic("pic_more", "button picture of 更多游戏: a game pad", GamePad),
        Pic("pic_user", "button picture of 用户协议: a signed sheet of paper", Agreement),
        Pic("pic_private", "button picture of 隐私政策: a shield with a padlock", Shield),
        Pic("pic_feed", "button picture of 意见反馈: a speech bubble with a heart", Feedback),
        Pic("pic_del", "button picture of 注销账号: a bin", Bin),
        Pic("pic_settings", "button picture of 设置: a gear", Settings),
        new("rest_far", 320, 240, null, "rest reminder: far hills, a tree and birds to look at", RestFar),
        new("rest_moon", 320, 240, null, "rest screen of the daily limit: a sleeping moon among stars", RestMoon),
    };

    /// <summary>
    /// The sticker has to come before the painter, since its opaque face would otherwise hide the
    /// picture. The canvas size passed to the callback is ignored, as button painters rely on the
    /// fixed square.
    /// </summary>
    private static Sprite Pic(string name, string use, Action<SKCanvas> paint) =>
        new(name, Size, Size, null, use, (c, w, h) => { Sticker(c); paint(c); });

    /// <summary>The white rounded square with a soft shadow that every button picture sits on.</summary>
    private static void Sticker(SKCanvas c)
    {
        // The face spans 6 to 122 across and 5 to 119 down. The wider bottom margin leaves room
        // for the shadow, whose shape is moved 4 down to end at 123.
        var face = new SKRect(6, 5, Size - 6, Size - 9);
        using (var p = Blurred(SKColors.Black.WithAlpha(50), 3)) RoundRect(c, new SKRect(face.Left, face.Top + 4, face.Right, face.Bottom + 4), 26, p);
        using (var p = Fill(SKColors.White)) RoundRect(c, face, 26, p);
        // Insetting by 6 leaves the white rim, and the smaller radius of 21 keeps the inner
        // corners roughly parallel to the outer ones. The gradient ends match the inset top and
        // bottom, 11 and 113.
        using (var p = Vertical(face.Top + 6, face.Bottom - 6, Hex("#FFFDF6"), Hex("#FFF1DA"))) RoundRect(c, Inset(face, 6), 21, p);
    }

    // ---------------------------------------------------------------- pieces

    /// <summary>Strokes that read as the character 字, in the box (x, y, s, s).</summary>
    private static void CharZi(SKCanvas c, float x, float y, float s, SKColor col, float width)
    {
        // The stroke width is in pixels and does not scale with s, so a caller that shrinks the
        // box must also pass a thinner width, as BookPic does with 34 and 4.5 against 60 and 7 in
        // Cuozi.
        using var p = Stroke(col, width);
        // Maps fractions of the box to canvas pixels. With x 20, y 17 and s 60, P(0.5, 0.04) gives
        // (50, 19.4).
        SKPoint P(float u, float v) => new(x + u * s, y + v * s);
        c.DrawLine(P(0.5f, 0.04f), P(0.56f, 0.15f), p);
        using (var roof = new SKPath())
        {
            // One open path for the left drop, the long bar and the right drop, so the corners are
            // joins and not separate line ends.
            roof.MoveTo(P(0.14f, 0.36f)); roof.LineTo(P(0.14f, 0.24f)); roof.LineTo(P(0.86f, 0.24f)); roof.LineTo(P(0.8f, 0.36f));
            c.DrawPath(roof, p);
        }
        using (var top = new SKPath())
        {
            top.MoveTo(P(0.28f, 0.46f)); top.LineTo(P(0.72f, 0.46f)); top.LineTo(P(0.52f, 0.6f));
            c.DrawPath(top, p);
        }
        using (var hook = new SKPath())
        {
            // Starts at 0.58, just above the 0.6 where the previous stroke ends, so the two
            // overlap without a gap.
            hook.MoveTo(P(0.52f, 0.58f)); hook.LineTo(P(0.52f, 0.93f)); hook.LineTo(P(0.4f, 0.86f));
            c.DrawPath(hook, p);
        }
        c.DrawLine(P(0.12f, 0.7f), P(0.88f, 0.7f), p);
    }

    /// <summary>A small square character: 口, or 日 with <paramref name="middle"/>.</summary>
    private static void Box(SKCanvas c, SKRect r, SKColor col, float width, bool middle)
    {
        // Square caps lengthen the middle bar by half the stroke width at both ends, which brings
        // it level with the outer edge of the frame, itself stroked half outside r.
        using var p = Stroke(col, width, SKStrokeCap.Square);
        c.DrawRect(r, p);
        if (middle) c.DrawLine(r.Left, r.MidY, r.Right, r.MidY, p);
    }

    /// <summary>
    /// Each measure is a multiple of r, so the apple scales as a whole. It reaches about 1.1 r to
    /// either side of cx, which for r = 9 is 9.9 pixels and fits the 26 pixel cell of PictureGrid.
    /// </summary>
    private static void Apple(SKCanvas c, float cx, float cy, float r)
    {
        using (var p = Fill(Hex("#F2444B"))) { c.DrawCircle(cx - r * 0.35f, cy + r * 0.1f, r * 0.75f, p); c.DrawCircle(cx + r * 0.35f, cy + r * 0.1f, r * 0.75f, p); }
        using (var p = Fill(SKColors.White.WithAlpha(150))) c.DrawCircle(cx - r * 0.45f, cy - r * 0.15f, r * 0.2f, p);
        // The stalk starts at 0.5 r above the centre, slightly inside the body where the two
        // circles meet, so no gap shows between them.
        using (var p = Stroke(Hex("#7A4A22"), r * 0.22f)) c.DrawLine(cx, cy - r * 0.5f, cx + r * 0.1f, cy - r * 0.95f, p);
        using (var p = Fill(Green)) c.DrawOval(new SKRect(cx + r * 0.12f, cy - r * 1.02f, cx + r * 0.72f, cy - r * 0.68f), p);
    }

    // ---------------------------------------------------------------- button pictures

    private static void Cuozi(SKCanvas c)
    {
        var cell = new SKRect(14, 14, 86, 86);
        using (var p = Fill(Hex("#E9B43A"))) RoundRect(c, cell, 12, p);
        // Ends 5 pixels higher than the darker shape beneath, which leaves a strip along the
        // bottom that reads as the thickness of the tile.
        using (var p = Fill(Hex("#FFE88A"))) RoundRect(c, new SKRect(cell.Left, cell.Top, cell.Right, cell.Bottom - 5), 12, p);
        CharZi(c, 20, 17, 60, Ink, 7);
        // The magnifier over the character's corner, its lens a little blue.
        var o = new SKPoint(82, 78);
        // The handle goes first so that the lens rim covers its inner end: that end lies about
        // 22.6 from the centre, within the rim's band of 16.5 to 23.5.
        using (var p = Stroke(Hex("#8A5A2B"), 12)) c.DrawLine(o.X + 16, o.Y + 16, o.X + 30, o.Y + 30, p);
        using (var p = Fill(Hex("#BFE3FF", 120))) c.DrawCircle(o, 20, p);
        using (var p = Stroke(Slate, 7)) c.DrawCircle(o, 20, p);
        // Skia measures angles clockwise from three o'clock, so 200 plus a sweep of 60 puts this
        // glint at the upper left of the lens.
        using (var p = Stroke(SKColors.White.WithAlpha(220), 3.5f)) c.DrawArc(new SKRect(o.X - 13, o.Y - 13, o.X + 13, o.Y + 13), 200, 60, false, p);
    }

    /// <summary>
    /// Positions are taken from the inset rectangle, so two panels of equal size show the same
    /// scene wherever they stand, and the sun flag is the one difference between them.
    /// </summary>
    private static void LittlePicture(SKCanvas c, SKRect r, bool sun)
    {
        using (var p = Fill(Slate)) RoundRect(c, r, 8, p);
        var inner = Inset(r, 4);
        using (var p = Vertical(inner.Top, inner.Bottom, Hex("#9ED8FF"), Hex("#E3F5FF"))) RoundRect(c, inner, 5, p);
        using (var hill = new SKPath())
        {
            hill.MoveTo(inner.Left, inner.Bottom - 14);
            hill.QuadTo(inner.MidX, inner.Bottom - 34, inner.Right, inner.Bottom - 12);
            hill.LineTo(inner.Right, inner.Bottom);
            hill.LineTo(inner.Left, inner.Bottom);
            hill.Close();
            // The hill runs into the square bottom corners, so it is clipped to the rounded panel.
            // The restore ends the clip before the tree and sun are drawn.
            c.Save();
            c.ClipRoundRect(new SKRoundRect(inner, 5), antialias: true);
            using (var p = Fill(Green)) c.DrawPath(hill, p);
            c.Restore();
        }
        // The trunk spans 34 to 22 above the panel's bottom. The hill's curve is 23.5 high at the
        // middle, so the foot sinks 1.5 pixels into it.
        using (var p = Fill(Hex("#7A4A22"))) c.DrawRect(inner.MidX - 2, inner.Bottom - 34, 4, 12, p);
        using (var p = Fill(Hex("#2F9E44"))) c.DrawCircle(inner.MidX, inner.Bottom - 36, 8, p);
        if (sun) using (var p = Fill(Yellow)) c.DrawCircle(inner.Left + 11, inner.Top + 11, 7, p);
    }

    /// <summary>
    /// Both panels are 50 by 66 with a gap of 4 between them. They must stay equal in size, or the
    /// sun would no longer be the single difference.
    /// </summary>
    private static void Find(SKCanvas c)
    {
        LittlePicture(c, new SKRect(12, 30, 62, 96), sun: true);
        LittlePicture(c, new SKRect(66, 30, 116, 96), sun: false);
        // The difference found: a red ring where the sun is missing.
        using (var p = Stroke(SKColors.White, 7)) c.DrawCircle(81, 45, 10, p);
        // The centre is where the second panel's sun would be: 66 + 4 + 11 = 81 and 30 + 4 + 11 =
        // 45. It must follow any move of the panel or of the sun. Red at width 4 over white at 7
        // leaves a 1.5 pixel halo on both sides.
        using (var p = Stroke(Red, 4)) c.DrawCircle(81, 45, 10, p);
    }

    private static void PictureGrid(SKCanvas c)
    {
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                // Centres fall at 34, 64 and 94 across and at 33, 62 and 91 down. With cells 26
                // wide that leaves gaps of 4 and 3 pixels.
                float cx = 34 + col * 30, cy = 33 + row * 29;
                var cell = new SKRect(cx - 13, cy - 13, cx + 13, cy + 13);
                using (var p = Fill(Hex("#FFFFFF"))) RoundRect(c, cell, 5, p);
                using (var p = Stroke(Hex("#EACFA6"), 2)) RoundRect(c, cell, 5, p);
                // Picks the right-hand cell of the middle row, centred at (94, 62), for the star
                // in place of an apple.
                if (row == 1 && col == 2)
                {
                    var pts = StarPoints(new SKPoint(cx, cy + 1), 11, 5);
                    using (var p = Fill(Gold)) RoundedPolygon(c, pts, 1.5f, p);
                    using (var p = Stroke(Hex("#E08A00"), 1.5f)) RoundedPolygon(c, pts, 1.5f, p);
                }
                else Apple(c, cx, cy + 2, 9);
            }
    }

    private static void WordGrid(SKCanvas c)
    {
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                // Same cell positions as in PictureGrid, written out again here, so a change of
                // spacing has to be made in both to keep the two buttons alike.
                float cx = 34 + col * 30, cy = 33 + row * 29;
                var cell = new SKRect(cx - 13, cy - 13, cx + 13, cy + 13);
                // One flag drives the fill, the border, the ink and the extra middle stroke, so
                // the bottom left cell differs in both character and colour.
                bool odd = row == 2 && col == 0;
                using (var p = Fill(odd ? Hex("#FFD8A8") : SKColors.White)) RoundRect(c, cell, 5, p);
                using (var p = Stroke(odd ? Orange : Hex("#EACFA6"), odd ? 3 : 2)) RoundRect(c, cell, 5, p);
                Box(c, new SKRect(cx - 7, cy - 8, cx + 7, cy + 8), odd ? Hex("#C2410C") : Ink, 3, middle: odd);
            }
    }

    private static void Trophy(SKCanvas c)
    {
        // Not the same as the field Gold: this local is a deeper shade for the cup and stem, while
        // the plate on the base uses the field.
        var gold = Hex("#FFB81C");
        using (var p = Stroke(Hex("#E08A00"), 7))
        {
            // From 90 degrees a clockwise half turn runs through the left side, and from -90
            // through the right, giving outward handles. They are drawn before the cup so that it
            // overlaps their upper ends.
            c.DrawArc(new SKRect(22, 30, 50, 62), 90, 180, false, p);
            c.DrawArc(new SKRect(78, 30, 106, 62), -90, 180, false, p);
        }
        using var cup = new SKPath();
        cup.MoveTo(34, 24);
        cup.LineTo(94, 24);
        // The two curves mirror each other about x = 64, where matching x values add up to 128.
        // Edit them as a pair to keep the cup symmetrical.
        cup.CubicTo(94, 60, 82, 74, 64, 76);
        cup.CubicTo(46, 74, 34, 60, 34, 24);
        cup.Close();
        using (var p = Vertical(24, 76, Hex("#FFE766"), gold)) c.DrawPath(cup, p);
        using (var p = Stroke(Hex("#E08A00"), 3)) c.DrawPath(cup, p);
        // The stem starts 2 pixels above the cup's lowest point at 76 and ends at 86, where the
        // base begins, so the three parts join without gaps.
        using (var p = Fill(gold)) c.DrawRect(58, 74, 12, 12, p);
        using (var p = Fill(Hex("#A0522D"))) RoundRect(c, new SKRect(40, 86, 88, 104), 5, p);
        using (var p = Fill(Gold)) RoundRect(c, new SKRect(50, 91, 78, 99), 2, p);
        var star = StarPoints(new SKPoint(64, 46), 14, 6.5f);
        using (var p = Fill(SKColors.White)) RoundedPolygon(c, star, 2, p);
        using (var p = Fill(SKColors.White.WithAlpha(140))) c.DrawOval(new SKRect(40, 28, 48, 46), p);
    }

    private static void BookPic(SKCanvas c)
    {
        var cover = new SKRect(28, 16, 100, 104);
        // The page block is the cover's shape moved 6 right and 4 down, drawn first so that just
        // its right and bottom edges show.
        using (var p = Fill(Hex("#FFF1D6"))) RoundRect(c, new SKRect(cover.Left + 6, cover.Top + 4, cover.Right + 6, cover.Bottom + 4), 8, p);
        // Page lines at x = 102, 103.5 and 105, inside the strip of pages visible between the
        // cover's edge at 100 and 106.
        using (var p = Stroke(Hex("#E2C79A"), 2)) for (int i = 0; i < 3; i++) c.DrawLine(cover.Right + 2 + i * 1.5f, cover.Top + 10, cover.Right + 2 + i * 1.5f, cover.Bottom, p);
        using (var p = Vertical(cover.Top, cover.Bottom, Shade(Blue, 0.15f), Shade(Blue, -0.1f))) RoundRect(c, cover, 8, p);
        using (var p = Fill(Shade(Blue, -0.3f))) RoundRect(c, new SKRect(cover.Left, cover.Top, cover.Left + 12, cover.Bottom), 6, p);
        var label = new SKRect(46, 32, 90, 76);
        using (var p = Fill(Cream)) RoundRect(c, label, 7, p);
        // The character's box is 34 wide in a label of 44, which leaves 5 pixels on the left and
        // right.
        CharZi(c, label.Left + 5, label.Top + 4, 34, Ink, 4.5f);
        // The bookmark comes last because it has to lie over the cover and the label. It begins at
        // 8, above the cover's top edge at 16.
        using (var p = Fill(Pink)) RoundRect(c, new SKRect(78, 8, 88, 34), 2, p);
    }

    /// <summary>
    /// Head and body are multiples of scale measured from top: the head ends at 26, the body runs
    /// from 30 to 80, and the gap between them sets the head apart. The figure is therefore 80 ×
    /// scale tall.
    /// </summary>
    private static void Person(SKCanvas c, float cx, float top, float scale, SKColor col)
    {
        using var p = Fill(col);
        c.DrawCircle(cx, top + 13 * scale, 13 * scale, p);
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(cx - 20 * scale, top + 30 * scale, cx + 20 * scale, top + 80 * scale), 16 * scale, 16 * scale);
        c.DrawPath(body, p);
    }

    private static void Parents(SKCanvas c)
    {
        // The grown-up's hand in the child's.
        using (var p = Stroke(Slate, 6)) c.DrawLine(64, 78, 84, 80, p);
        // The tops and scales are chosen together so that both figures stand on one line: 14 + 80
        // × 1.1 = 102 and 52 + 80 × 0.62 = 101.6. They also cover the ends of the arm drawn before
        // them.
        Person(c, 50, 14, 1.1f, Slate);
        Person(c, 92, 52, 0.62f, Hex("#8A9BB8"));
    }

    private static void Review(SKCanvas c)
    {
        var page = new SKRect(22, 24, 106, 104);
        using (var p = Fill(Hex("#DDE3EA"))) RoundRect(c, Offset(page, 0, 3), 10, p);
        using (var p = Fill(SKColors.White)) RoundRect(c, page, 10, p);
        using (var p = Stroke(Hex("#C9D2DE"), 2.5f)) RoundRect(c, page, 10, p);
        // The header is a plain rectangle, so it is clipped to the page to get the rounded top
        // corners. Save and restore keep the clip away from the rings, which stick out above the
        // page.
        using (var p = Fill(Red)) { c.Save(); c.ClipRoundRect(new SKRoundRect(page, 10), antialias: true); c.DrawRect(page.Left, page.Top, page.Width, 22, p); c.Restore(); }
        using (var p = Stroke(Slate, 5)) { c.DrawLine(44, 16, 44, 30, p); c.DrawLine(84, 16, 84, 30, p); }
        // Four columns by three rows of day dots. The first row is at 58, below the red header
        // that ends at 46.
        using (var p = Fill(Hex("#DDE3EA")))
            for (int row = 0; row < 3; row++)
                for (int col = 0; col < 4; col++) c.DrawCircle(36 + col * 19, 58 + row * 15, 3, p);
        using var tick = new SKPath();
        tick.MoveTo(40, 70);
        tick.LineTo(58, 88);
        tick.LineTo(92, 50);
        // The wide white pass must precede the green one: 15 against 9 leaves a 3 pixel border
        // that separates the tick from the dots beneath.
        using (var p = Stroke(SKColors.White, 15)) c.DrawPath(tick, p);
        using (var p = Stroke(Hex("#37B24D"), 9)) c.DrawPath(tick, p);
    }

    private static void GamePad(SKCanvas c)
    {
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(16, 38, 112, 92), 26, 26);
        // The shadow reuses the body path under a shift of 4 down. Without the restore, the body
        // and the buttons would be shifted too.
        using (var p = Fill(Shade(Purple, -0.25f))) { c.Save(); c.Translate(0, 4); c.DrawPath(body, p); c.Restore(); }
        using (var p = Vertical(38, 92, Shade(Purple, 0.2f), Purple)) c.DrawPath(body, p);
        using (var p = Fill(SKColors.White))
        {
            // Two crossed bars, both centred on (44, 65), form the direction pad.
            RoundRect(c, new SKRect(31, 60, 57, 70), 3, p);
            RoundRect(c, new SKRect(39, 52, 49, 78), 3, p);
        }
        // The four buttons sit around (88, 66), 12 away horizontally and 10 vertically.
        using (var p = Fill(Yellow)) c.DrawCircle(88, 56, 6, p);
        using (var p = Fill(Green)) c.DrawCircle(100, 66, 6, p);
        using (var p = Fill(Pink)) c.DrawCircle(76, 66, 6, p);
        using (var p = Fill(Teal)) c.DrawCircle(88, 76, 6, p);
    }

    private static void Agreement(SKCanvas c)
    {
        var sheet = new SKRect(30, 16, 98, 106);
        using (var p = Fill(Hex("#DDE3EA"))) RoundRect(c, Offset(sheet, 3, 3), 8, p);
        using (var p = Fill(SKColors.White)) RoundRect(c, sheet, 8, p);
        using (var p = Stroke(Hex("#C9D2DE"), 2.5f)) RoundRect(c, sheet, 8, p);
        // Text lines are 13 apart, at 32, 45, 58 and 71. The last one stops at 70 instead of 86,
        // like the end of a paragraph, and leaves the space below for the signature.
        using (var p = Stroke(Hex("#A9D4F7"), 5))
            for (int i = 0; i < 4; i++) c.DrawLine(42, 32 + i * 13, i == 3 ? 70 : 86, 32 + i * 13, p);
        using (var p = Stroke(Blue, 3.5f))
        {
            using var sign = new SKPath();
            sign.MoveTo(44, 92); sign.CubicTo(50, 80, 54, 98, 60, 88); sign.CubicTo(64, 82, 68, 96, 74, 90);
            c.DrawPath(sign, p);
        }
        using (var p = Fill(Green)) c.DrawCircle(86, 90, 10, p);
        using (var p = Stroke(SKColors.White, 3.5f)) { using var t = new SKPath(); t.MoveTo(81, 90); t.LineTo(85, 94); t.LineTo(92, 86); c.DrawPath(t, p); }
    }

    private static void Shield(SKCanvas c)
    {
        using var shield = new SKPath();
        // The outline runs clockwise from the top point and is symmetrical about x = 64: a control
        // point at 104 on the right has its partner at 24 on the left.
        shield.MoveTo(64, 14);
        shield.CubicTo(80, 24, 92, 26, 104, 26);
        shield.CubicTo(104, 70, 90, 94, 64, 110);
        shield.CubicTo(38, 94, 24, 70, 24, 26);
        shield.CubicTo(36, 26, 48, 24, 64, 14);
        shield.Close();
        using (var p = Vertical(14, 110, Shade(Teal, 0.15f), Shade(Teal, -0.15f))) c.DrawPath(shield, p);
        using (var p = Stroke(Shade(Teal, -0.35f), 3)) c.DrawPath(shield, p);
        using (var p = Stroke(SKColors.White, 6)) c.DrawArc(new SKRect(52, 38, 76, 66), 180, 180, false, p);
        // The shackle's legs begin 1 pixel above the arc's ends at 52 and run 2 pixels into the
        // lock body at 58. Flat caps keep them from bulging beyond these ends.
        using (var p = Stroke(SKColors.White, 6, SKStrokeCap.Butt)) { c.DrawLine(52, 51, 52, 60, p); c.DrawLine(76, 51, 76, 60, p); }
        using (var p = Fill(SKColors.White)) RoundRect(c, new SKRect(46, 58, 82, 88), 6, p);
        // The keyhole is a circle and a slot that overlap, in the same dark teal as the shield's
        // outline so that it looks cut through.
        using (var p = Fill(Shade(Teal, -0.35f))) { c.DrawCircle(64, 70, 4.5f, p); RoundRect(c, new SKRect(62, 71, 66, 81), 2, p); }
    }

    private static void Feedback(SKCanvas c)
    {
        using var bubble = new SKPath();
        bubble.AddRoundRect(new SKRect(16, 20, 112, 86), 24, 24);
        // The tail's upper corners lie inside the bubble, above its bottom edge at 86, and both
        // are filled with one paint, so no seam shows.
        using var tail = Polygon(new SKPoint[] { new(34, 80), new(56, 84), new(28, 106) });
        using (var p = Fill(Orange)) { c.DrawPath(bubble, p); c.DrawPath(tail, p); }
        // The heart's box is centred on (64, 53), the middle of the bubble without its tail.
        using var heart = Heart(new SKRect(46, 32, 82, 74));
        using (var p = Fill(SKColors.White)) c.DrawPath(heart, p);
    }

    private static void Bin(SKCanvas c)
    {
        var grey = Hex("#8A96A8");
        using (var p = Fill(grey)) RoundRect(c, new SKRect(28, 26, 100, 38), 5, p);
        using (var p = Fill(grey)) RoundRect(c, new SKRect(52, 16, 76, 28), 5, p);
        // The can starts 4 pixels below the lid, so the sticker shows through as a dividing line,
        // and narrows from 60 wide at the top to 48 at the bottom.
        using var can = Polygon(new SKPoint[] { new(34, 42), new(94, 42), new(88, 106), new(40, 106) });
        using (var p = Vertical(42, 106, Shade(grey, 0.3f), grey)) c.DrawPath(can, p);
        // The ribs lean inwards with the can's sides: the left one goes from x = 50 to 51.5, the
        // middle one stays at 64, and the right one goes from 78 to 76.5.
        using (var p = Stroke(SKColors.White, 5)) for (int i = 0; i < 3; i++) c.DrawLine(50 + i * 14, 54, 50 + i * 14 - (i - 1) * 1.5f, 96, p);
    }

    private static void Settings(SKCanvas c)
    {
        var o = new SKPoint(64, 60);
        var pts = new List<SKPoint>();
        const int teeth = 8;
        float outer = 42, inner = 32;
        for (int i = 0; i < teeth; i++)
        {
            // Teeth are 45 degrees apart. For i = 0 the tip spans -12 to 12 and the valley 12.5 to
            // 32.5, and the next tip starts at 33. The half widths 12 and 10 must add up to less
            // than 22.5, or the outline would double back on itself.
            double a0 = (i * 360.0 / teeth - 12) * Math.PI / 180, a1 = (i * 360.0 / teeth + 12) * Math.PI / 180;
            double b0 = (i * 360.0 / teeth + 22.5 - 10) * Math.PI / 180, b1 = (i * 360.0 / teeth + 22.5 + 10) * Math.PI / 180;
            pts.Add(new SKPoint(o.X + outer * (float)Math.Cos(a0), o.Y + outer * (float)Math.Sin(a0)));
            pts.Add(new SKPoint(o.X + outer * (float)Math.Cos(a1), o.Y + outer * (float)Math.Sin(a1)));
            pts.Add(new SKPoint(o.X + inner * (float)Math.Cos(b0), o.Y + inner * (float)Math.Sin(b0)));
            pts.Add(new SKPoint(o.X + inner * (float)Math.Cos(b1), o.Y + inner * (float)Math.Sin(b1)));
        }
        using (var p = Vertical(o.Y - outer, o.Y + outer, Shade(Purple, 0.15f), Shade(Purple, -0.1f))) RoundedPolygon(c, pts, 3, p);
        // The hole is painted in cream over the gear, not cut out of it.
        using (var p = Fill(Cream)) c.DrawCircle(o, 14, p);
    }

    // ---------------------------------------------------------------- rest screens

    private static void RestFar(SKCanvas c, int w, int h)
    {
        // The frame follows w and h, but the landscape inside uses literal coordinates for 320 by
        // 240, so another size would need the shapes redrawn.
        var frame = new SKRect(4, 4, w - 4, h - 4);
        c.Save();
        // Hills and mountains run out to the canvas edges, so this clip stays on for the whole
        // scene to give it rounded corners.
        c.ClipRoundRect(new SKRoundRect(frame, 28), antialias: true);
        using (var p = Vertical(0, h, Hex("#8FD3FF"), Hex("#E6F7FF"))) c.DrawRect(frame, p);
        using (var p = Fill(Hex("#FFE15A"))) c.DrawCircle(w - 62, 54, 24, p);
        // Far mountains, pale with the distance, then nearer green hills.
        using (var far = Polygon(new SKPoint[] { new(0, 150), new(70, 86), new(120, 128), new(190, 70), new(260, 124), new(320, 96), new(320, 240), new(0, 240) }))
        using (var p = Fill(Hex("#B7C8E8"))) c.DrawPath(far, p);
        using (var snow = Fill(SKColors.White))
        {
            // Each snow cap starts at a peak of the mountain polygon, here (190, 70) and below
            // (70, 86), and its other points stay just inside the slopes. Moving a peak means
            // moving its cap.
            c.DrawPath(Polygon(new SKPoint[] { new(190, 70), new(204, 84), new(194, 82), new(184, 88), new(178, 81) }), snow);
            c.DrawPath(Polygon(new SKPoint[] { new(70, 86), new(82, 97), new(72, 95), new(62, 99) }), snow);
        }
        using (var hill = new SKPath())
        {
            // Two curves joined at (200, 168) form the ridge. The path then goes round the bottom
            // corners so that it can be filled down to the edge.
            hill.MoveTo(0, 176); hill.QuadTo(110, 136, 200, 168); hill.QuadTo(270, 190, 320, 160); hill.LineTo(320, 240); hill.LineTo(0, 240); hill.Close();
            using var p = Vertical(140, 240, Hex("#9BE07F"), Hex("#5BCB4E"));
            c.DrawPath(hill, p);
        }
        // A tree far off on the hill.
        using (var p = Fill(Hex("#7A4A22"))) c.DrawRect(236, 148, 6, 18, p);
        using (var p = Fill(Hex("#2F9E44"))) { c.DrawCircle(239, 140, 14, p); c.DrawCircle(229, 148, 9, p); c.DrawCircle(249, 148, 9, p); }
        using (var p = Stroke(Slate, 3))
            foreach (var (x, y, s) in new[] { (96f, 50f, 1f), (122f, 40f, 0.8f), (146f, 58f, 0.65f) })
            {
                using var bird = new SKPath();
                // Two arched wings meet at (x, y), each 10 × s wide. The shrinking s makes the
                // later birds look farther off, though the line width stays at 3.
                bird.MoveTo(x - 10 * s, y); bird.QuadTo(x - 5 * s, y - 7 * s, x, y); bird.QuadTo(x + 5 * s, y - 7 * s, x + 10 * s, y);
                c.DrawPath(bird, p);
            }
        // The clip must end before the border is drawn: that stroke is centred on the frame, and
        // its outer 3 pixels would be cut away.
        c.Restore();
        using (var p = Stroke(SKColors.White, 6)) RoundRect(c, frame, 28, p);
    }

    private static void RestMoon(SKCanvas c, int w, int h)
    {
        var frame = new SKRect(4, 4, w - 4, h - 4);
        using (var p = Vertical(frame.Top, frame.Bottom, Hex("#2B3A67"), Hex("#4C5C96"))) RoundRect(c, frame, 28, p);
        // The seed is a constant, so the star pattern does not depend on the time of the run. Each
        // star takes three numbers in the order x, y, radius, so adding or reordering a draw
        // changes the stars after it.
        var rng = new Rng(2027);
        using (var p = Fill(SKColors.White.WithAlpha(210)))
            for (int i = 0; i < 22; i++) c.DrawCircle(rng.Float(20, w - 20), rng.Float(18, h - 20), rng.Float(1.5f, 3.2f), p);
        foreach (var (x, y, r) in new[] { (60f, 60f, 12f), (262f, 176f, 10f), (250f, 52f, 8f) })
            using (var p = Fill(Gold)) RoundedPolygon(c, StarPoints(new SKPoint(x, y), r, r * 0.45f), 1.5f, p);
        // A crescent moon with closed, smiling eyes.
        var moon = new SKPoint(150, 126);
        using (var crescent = new SKPath())
        {
            crescent.AddCircle(moon.X, moon.Y, 70);
            using var bite = new SKPath();
            bite.AddCircle(moon.X + 40, moon.Y - 26, 62);
            // Cutting a circle of radius 62, shifted right and up, out of one of 70 leaves a
            // crescent that is thickest at the lower left. If the path operation yields null, the
            // full disc is drawn instead.
            using var shape = crescent.Op(bite, SKPathOp.Difference) ?? crescent;
            // The glow goes under the moon, so just its soft edge shows around the shape.
            using (var p = Blurred(Hex("#FFE9A0", 120), 8)) c.DrawPath(shape, p);
            // The gradient runs from 56 to 196, the top and bottom of the full disc: 126 less and
            // plus the radius of 70.
            using (var p = Vertical(56, 196, Hex("#FFF3B0"), Hex("#FFD23C"))) c.DrawPath(shape, p);
        }
        using (var p = Stroke(Ink, 4))
        {
            // Sweeping 140 degrees from 20 follows the lower side of the oval, which gives a
            // closed lid curving downwards. Both eyes must stay on the crescent, clear of the
            // cut-out part.
            c.DrawArc(new SKRect(100, 118, 118, 132), 20, 140, false, p);
            c.DrawArc(new SKRect(114, 146, 136, 162), 20, 140, false, p);
        }
        using (var p = Fill(Hex("#FF8FA8", 170))) c.DrawOval(new SKRect(94, 142, 110, 152), p);
        using (var p = Stroke(SKColors.White, 5))
            foreach (var (x, y, s) in new[] { (200f, 70f, 16f), (226f, 44f, 11f) })
            {
                using var z = new SKPath();
                // Top bar, diagonal and bottom bar of a letter z in one stroke: for s = 16 it goes
                // (200, 70), (216, 70), (200, 86), (216, 86).
                z.MoveTo(x, y); z.LineTo(x + s, y); z.LineTo(x, y + s); z.LineTo(x + s, y + s);
                c.DrawPath(z, p);
            }
    }

    /// <summary>
    /// Shrinks the rectangle by d on all four sides. It keeps a positive size while d is under half
    /// the shorter side, and this is not checked.
    /// </summary>
    private static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    /// <summary>
    /// Returns a moved copy of the same size and leaves the caller's rectangle as it was, so the
    /// page can be drawn in place after its shadow.
    /// </summary>
    private static SKRect Offset(SKRect r, float dx, float dy) => new(r.Left + dx, r.Top + dy, r.Right + dx, r.Bottom + dy);
}
