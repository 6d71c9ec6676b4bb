using TinyQuest.Game.Tests.Cuozi;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Game.Tests.Learn;

/// <summary>
/// The card's 田字格 played as a child would: strokes drawn along the pen with their names, then 写一写 written by
/// drags through the real hit test, judged, hinted and recorded in the book.
/// </summary>
public class TracePadTests
{
    const string Card = CuoziFixture.Stage + "/learn_card";
    const string Level = "颜色n春天的花五颜六色。", Fault = "颜色n春天的花五颜六包。";

    static (CuoziFixture F, LearnCard Card) OpenCard()
    {
        var f = new CuoziFixture(new[] { Level, Fault }).Boot();
        var cells = f.Cells();
        var shown = Fault.Replace("n", "");
        var right = Level.Replace("n", "");
        for (int i = 0; i < cells.Count; i++)
            if (shown[i] != right[i]) f.Game.Tap(cells[i]);
        f.Game.Tap(CuoziFixture.Stage + "/dialogs/dialog_success/bg/" + LearnButton.Name);
        f.Game.Frame();
        var card = f.Game.Get(Card).GetComponent<LearnCard>()!;
        Assert.Equal("色", card.CharText);
        return (f, card);
    }

    /// <summary>A point of the stroke data's box on screen, through the pad's own transform.</summary>
    static Vec2 Screen(TracePad pad, Vec2 unit)
    {
        var box = StrokeCanvas.ToBox(unit);
        return pad.BoxNode.WorldMatrix.Apply(new Vec2(box.X - StrokeCanvas.Box / 2f, StrokeCanvas.Box / 2f - box.Y));
    }

    /// <summary>Presses at the path's first point, moves through the others in small steps and lifts at the last.</summary>
    static void DragAlong(HeadlessGame game, TracePad pad, IReadOnlyList<Vec2> path)
    {
        game.PointerDown(Screen(pad, path[0]));
        for (int i = 1; i < path.Count; i++)
            for (int s = 1; s <= 4; s++)
            {
                var a = path[i - 1]; var b = path[i];
                game.PointerMove(Screen(pad, a + (b - a) * (s / 4f)));
            }
        game.PointerUp(Screen(pad, path[^1]));
    }

    static byte InkAt(TracePad pad, Vec2 unit)
    {
        var p = StrokeCanvas.ToBox(unit);
        return pad.Canvas.Ink.Pixels![((int)p.Y * StrokeCanvas.Box + (int)p.X) * 4 + 3];
    }

    [Fact]
    public void The_pen_draws_a_bent_stroke_from_its_start_along_its_median_and_names_each_stroke_while_it_is_drawn()
    {
        var (f, card) = OpenCard();
        using var _ = f;
        var strokes = ReadingData.Shared.Strokes("色")!;
        Assert.Equal("部首：色", card.RadicalText);
        Assert.Equal("笔画：6", card.StrokeCountText);
        Assert.False(card.CanTrace, "写一写 shows before the strokes are drawn");

        var names = new List<string>();
        // Into the sixth stroke (竖弯钩) by a third of its time: its start is inked, its hook not yet.
        while (card.Elapsed < 5.33f * LearnCard.StrokeSeconds)
        {
            f.Game.Frame();
            if (card.StrokeNameText.Length > 0 && (names.Count == 0 || names[^1] != card.StrokeNameText)) names.Add(card.StrokeNameText);
        }
        Assert.Equal(["撇", "横撇", "横折", "竖", "横", "竖弯钩"], names);
        var hook = strokes.Strokes[5].Median;
        Assert.True(InkAt(card.Pad, hook[0] + (hook[1] - hook[0]) * 0.5f) > 128, "the start of the 竖弯钩 is not inked");
        Assert.True(InkAt(card.Pad, hook[^1]) == 0, "the end of the 竖弯钩 is inked a third of the way through it");
        // The fifth stroke (横) is whole.
        var heng = strokes.Strokes[4].Median;
        Assert.True(InkAt(card.Pad, heng[^1] + (heng[0] - heng[^1]) * 0.1f) > 128);

        f.Game.Seconds(LearnCard.StrokeSeconds);
        Assert.Equal(6, card.StrokesDone);
        Assert.True(InkAt(card.Pad, hook[^1]) > 0 || InkAt(card.Pad, hook[^2]) > 128, "the 竖弯钩 never finished");
        Assert.True(card.CanTrace);
        Assert.Equal("", card.StrokeNameText);
    }

    [Fact]
    public void Writing_the_character_by_drags_fills_each_right_stroke_turns_away_a_reversed_one_and_records_the_result()
    {
        var (f, card) = OpenCard();
        using var _ = f;
        var strokes = ReadingData.Shared.Strokes("色")!.Strokes;
        f.Game.Seconds(strokes.Length * LearnCard.StrokeSeconds + 0.2f);
        f.Game.Tap(Card + "/panel/btn_trace");
        var pad = card.Pad;
        Assert.True(pad.IsTracing);
        Assert.Equal(0, pad.StrokesDone);
        Assert.Equal("第1笔 撇", card.StrokeNameText);

        var rejected = new List<int>();
        var hints = new List<int>();
        pad.StrokeRejected += (i, _) => rejected.Add(i);
        pad.HintShown += hints.Add;

        // The first stroke drawn backwards is turned away, and its wrong line fades.
        DragAlong(f.Game, pad, strokes[0].Median.Reverse().ToArray());
        Assert.Equal([0], rejected);
        Assert.Equal("再写一次 撇", card.StrokeNameText);
        Assert.Equal(0, pad.StrokesDone);
        Assert.Equal(0, InkAt(pad, strokes[0].Median[1]));
        // Then written right: it fills with ink, and the next is asked for.
        DragAlong(f.Game, pad, strokes[0].Median);
        Assert.Equal(1, pad.StrokesDone);
        Assert.True(InkAt(pad, strokes[0].Median[1]) > 128);
        Assert.Equal("第2笔 横撇", card.StrokeNameText);

        // The second stroke missed three times (a tap, the first stroke again, a line off the box): the hint flashes.
        f.Game.TapAt(Screen(pad, strokes[1].Median[0]));
        DragAlong(f.Game, pad, strokes[0].Median);
        DragAlong(f.Game, pad, strokes[1].Median.Select(p => p + new Vec2(0, -300)).ToArray());
        Assert.Equal([0, 1, 1, 1], rejected);
        Assert.Equal([1], hints);
        f.Game.Frames(10);
        Assert.True(pad.BoxNode.Find("hint")!.GetComponent<Image>()!.Color.A > 0.3f, "the hint does not show");

        for (int i = 1; i < strokes.Length; i++) DragAlong(f.Game, pad, strokes[i].Median);
        Assert.False(pad.IsTracing);
        Assert.Equal(new TraceResult("色", 6, 4, 1), card.LastTrace);
        Assert.Equal("写完啦！", card.StrokeNameText);
        Assert.Equal("一次写对：4/6", card.StrokeCountText);
        var entry = CharBook.Shared.Get("色")!;
        Assert.Equal(1, entry.Traces);
        Assert.Equal((6, 4, 1), entry.LastTrace);

        // 重写 starts over; all strokes right at once get the full praise.
        f.Game.Tap(Card + "/panel/btn_trace");
        foreach (var s in strokes) DragAlong(f.Game, pad, s.Median);
        Assert.Equal(new TraceResult("色", 6, 6, 0), card.LastTrace);
        Assert.Equal("全写对了！", card.StrokeNameText);
        Assert.Equal(1, CharBook.Shared.Get("色")!.TracesClean);
    }

    static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    [Fact]
    public void The_line_of_the_round_shows_its_pinyin_at_24_pixels_or_more_on_a_540_by_960_screen_in_ink_that_stands_out()
    {
        var (f, card) = OpenCard();
        using var _ = f;
        Assert.Equal("春天的花五颜六色。", card.ContextText);
        Assert.Equal("chūn tiān de huā wǔ yán liù sè", card.ContextPinyin);
        var labels = f.Game.Get(Card + "/panel/context").Children.Select(c => c.Find("pinyin")?.GetComponent<Label>())
            .OfType<Label>().Where(l => l.Node.ActiveInHierarchy && l.Text.Length > 0).ToList();
        Assert.Equal(8, labels.Count);
        const float shown = 540f / 720f; // the 720 × 1280 screen shown in a 540 × 960 window
        double paper = Luminance(LearnCard.Paper);
        foreach (var l in labels)
        {
            Assert.True(l.FontSize * shown >= 24, $"\"{l.Text}\" at {l.FontSize * shown} px");
            double contrast = (paper + 0.05) / (Luminance(l.Color) + 0.05);
            Assert.True(contrast >= 4.5, $"\"{l.Text}\" has a contrast of {contrast:0.0}:1 on the card");
        }
        // Nine characters: two lines, none of them over another.
        var rects = labels.Select(l => l.Node.ScreenRect).ToList();
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].X < rects[j].XMax - 1 && rects[j].X < rects[i].XMax - 1 && rects[i].Y < rects[j].YMax - 1 && rects[j].Y < rects[i].YMax - 1,
                    $"\"{labels[i].Text}\" and \"{labels[j].Text}\" overlap");
    }
}
