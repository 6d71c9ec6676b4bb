/*
 * Plays the pair-matching board of the wrong-character game with simulated taps, drags and frames,
 * then checks labels, colours, lines, sounds and the clock. Each test boots its own CuoziFixture
 * from a word record and a partner record and disposes it at the end. Left and Right look a word
 * up by pair index, so a test can name a partner although the right column is shuffled, and Ends
 * turns a drawn line back into its two end points. The script's last_btn tells which word is
 * selected, and random_colors holds the colour of each pair index.
 */
using TinyQuest.Platform;
using static TinyQuest.Game.Tests.Cuozi.CuoziLevels;

namespace TinyQuest.Game.Tests.Cuozi;

public class CuoziMatchTests
{
    /// <summary>
    /// Both words of a pair carry the pair index as their node name, so the column (x -240 or 240)
    /// tells them apart. The comparison is exact: a word that has been moved off its column is not
    /// found, so keep the node in a variable when it may move.
    /// </summary>
    static Node Left(CuoziFixture f, int i) => f.Children(CuoziFixture.Match, i.ToString()).Single(b => b.LocalPosition.X == -240);
    static Node Right(CuoziFixture f, int i) => f.Children(CuoziFixture.Match, i.ToString()).Single(b => b.LocalPosition.X == 240);
    static Color ColourOf(Node n) => n.GetComponent<Image>()!.Color;

    /// <summary>Both ends of a line, from its centre, length and angle.</summary>
    static HashSet<(int, int)> Ends(Node line)
    {
        // The line is a bar placed by its centre, so each end lies half a length away along its
        // angle, which is turned from degrees into radians. Centre (0, 380), length 280 and angle
        // 0 give (140, 380) and (-140, 380).
        var c = line.LocalPosition;
        float half = line.SizeDelta.X / 2, a = line.LocalRotation * MathF.PI / 180f;
        (int, int) P(float s) => ((int)MathF.Round(c.X + s * half * MathF.Cos(a)), (int)MathF.Round(c.Y + s * half * MathF.Sin(a)));
        // A set makes the result the same whichever end the line was drawn from, and the rounding
        // above absorbs float error.
        return new HashSet<(int, int)> { P(1), P(-1) };
    }

    [Fact]
    public void Left_words_keep_their_order_right_words_are_shuffled_and_hidden_grey_lines_join_every_pair()
    {
        using var f = new CuoziFixture(new[] { Match, MatchFault }).Boot();
        Assert.Equal("连线配对:0/5", f.Target);
        var words = MatchFault.Split('n');
        var rightRows = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            // Rows are 80 apart from 380 downwards, so pair 4 sits at 60.
            Assert.Equal(380 - 80 * i, Left(f, i).LocalPosition.Y);
            Assert.Equal(Match.Split('n')[i], CuoziFixture.LabelOf(Left(f, i)));
            Assert.Equal(words[i], CuoziFixture.LabelOf(Right(f, i)));
            rightRows.Add(Right(f, i).LocalPosition.Y);
        }
        // The shuffled order is not known, so the rows are sorted first; this shows that the five
        // rows are each used once.
        Assert.Equal(new float[] { 60, 140, 220, 300, 380 }, rightRows.Order());

        var hint = f.Game.Get(CuoziFixture.Match + "/hint_line");
        Assert.False(hint.ActiveSelf);
        var lines = hint.Children.Where(l => l.ActiveSelf).ToList();
        Assert.Equal(5, lines.Count);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(MyUtils.getColor("#999999"), lines[i].GetComponent<Image>()!.Color);
            Assert.Equal(8, lines[i].SizeDelta.Y);
            // Lines stop at x -140 and 140, 100 short of the word centres. The left height follows
            // from the index, the right one from the row where the shuffle put the partner.
            var expected = new HashSet<(int, int)> { (-140, 380 - 80 * i), (140, (int)Right(f, i).LocalPosition.Y) };
            Assert.Equal(expected, Ends(lines[i]));
        }

        Assert.Equal(5, f.Script.random_colors.Distinct().Count());
        f.Game.Tap(CuoziFixture.Stage + "/btn_hint");
        // The hint is paid for with a video, so the grey lines are checked once it has finished.
        f.H.FinishVideo();
        Assert.True(hint.ActiveInHierarchy);
    }

    [Fact]
    public void A_wrong_partner_shakes_and_costs_five_seconds_only_while_a_left_word_is_selected()
    {
        using var f = new CuoziFixture(new[] { Match, MatchFault }).Boot();
        f.Game.Tap(Left(f, 2));
        Assert.Equal(f.Script.random_colors[2], ColourOf(Left(f, 2)));
        // Choosing another left word moves the selection: the first one goes back to white and
        // only the new one keeps its pair colour.
        f.Game.Tap(Left(f, 4));
        Assert.Equal(Color.White, ColourOf(Left(f, 2)));
        Assert.Equal(f.Script.random_colors[4], ColourOf(Left(f, 4)));

        // Read just before the tap, because the tap's own frames also run the clock; that is why
        // the loss may be slightly above 5.
        float before = f.Script.left_time;
        var wrong = Right(f, 2);
        f.Game.Tap(wrong);
        Assert.InRange(before - f.Script.left_time, 5f, 5.1f);
        Assert.Single(f.Children(CuoziFixture.Match, "demo_minus"));
        // A wrong partner does not clear the selection, so the right one can be tapped next
        // without choosing the left word again.
        Assert.Same(Left(f, 4), f.Script.last_btn);
        // While it shakes, the word takes no taps. Half a second later it must accept them again
        // and be back in its column, to three decimals.
        Assert.False(wrong.GetComponent<Image>()!.RaycastTarget);
        f.Game.Seconds(0.5f);
        Assert.True(wrong.GetComponent<Image>()!.RaycastTarget);
        Assert.Equal(240, wrong.LocalPosition.X, 3);

        f.Game.Tap(Right(f, 4));
        Assert.Equal("连线配对:1/5", f.Target);
        Assert.Null(f.Script.last_btn);

        before = f.Script.left_time;
        f.Game.Tap(Right(f, 0));
        Assert.True(before - f.Script.left_time < 0.1f, "a right word tapped with no selection costs no time");
        // Two selections, a wrong partner, a match, a right word with no selection: every tap clicks after its own sound.
        Assert.Equal(new[] { "click", "click", "wrong", "click", "right", "click", "wrong", "click" }, f.Sounds.Names);
    }

    [Fact]
    public void A_match_colours_both_words_draws_the_pair_line_and_the_last_one_wins()
    {
        using var f = new CuoziFixture(new[] { Match, MatchFault }).Boot();
        var player = f.Game.Get(CuoziFixture.Match + "/player_line");
        f.Game.Tap(Left(f, 1));
        f.Game.Tap(Right(f, 1));
        var colour = f.Script.random_colors[1];
        Assert.Equal(colour, ColourOf(Right(f, 1)));
        var line = Assert.Single(player.Children, l => l.ActiveSelf);
        Assert.Equal(colour, line.GetComponent<Image>()!.Color);
        // Pair 1 has its left word at 380 - 80 = 300.
        Assert.Equal(new HashSet<(int, int)> { (-140, 300), (140, (int)Right(f, 1).LocalPosition.Y) }, Ends(line));

        // Both words of a matched pair are done: taps on them change nothing.
        float before = f.Script.left_time;
        f.Game.Tap(Left(f, 1));
        f.Game.Tap(Right(f, 1));
        Assert.Null(f.Script.last_btn);
        Assert.Equal("连线配对:1/5", f.Target);
        // Two taps take four frames, about 0.07 seconds, so a loss under 0.2 rules out the
        // five-second penalty.
        Assert.True(before - f.Script.left_time < 0.2f);

        // Pair 1 is already matched, so these four bring the count to five and end the level.
        foreach (int i in new[] { 0, 2, 3, 4 })
        {
            f.Game.Tap(Left(f, i));
            f.Game.Tap(Right(f, i));
        }
        Assert.Equal("连线配对:5/5", f.Target);
        Assert.True(f.Game.Get(CuoziFixture.Stage + "/dialogs/dialog_success").ActiveInHierarchy);
        Assert.Equal(1, f.H.Host.Count("gamePause"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_word_dragged_onto_its_partner_is_matched_with_a_line_following_the_pointer(bool fromLeft)
    {
        using var f = new CuoziFixture(new[] { Match, MatchFault }).Boot();
        var player = f.Game.Get(CuoziFixture.Match + "/player_line");
        Node start = fromLeft ? Left(f, 3) : Right(f, 3), goal = fromLeft ? Right(f, 3) : Left(f, 3);
        var from = Platform.Headless.HeadlessGame.Centre(start);
        var to = Platform.Headless.HeadlessGame.Centre(goal);

        // Halfway: a line runs from the word to the pointer; it gives nothing away when it starts on the right.
        f.Game.PointerDown(from);
        // Five steps of a tenth each leave the pointer halfway between the two words, still held
        // down.
        for (int k = 1; k <= 5; k++) f.Game.PointerMove(from + (to - from) * (k / 10f));
        var line = Assert.Single(player.Children, l => l.ActiveSelf && l.Name == "drag_line");
        Assert.Equal(fromLeft ? f.Script.random_colors[3] : CuoziScript.DRAG_LINE_NEUTRAL, line.GetComponent<Image>()!.Color);
        float halfway = line.SizeDelta.X;
        f.Game.PointerMove(from + (to - from) * 0.8f);
        Assert.True(line.SizeDelta.X > halfway, "the line does not follow the pointer");
        f.Game.PointerMove(to);
        f.Game.PointerUp(to);

        Assert.Equal("连线配对:1/5", f.Target);
        // Destroyed nodes are left out, so the drag line does not count beside the finished pair
        // line.
        var made = Assert.Single(player.Children, l => l.ActiveSelf && !l.IsDestroyed);
        Assert.Equal(f.Script.random_colors[3], made.GetComponent<Image>()!.Color);
        // Pair 3 has its left word at 380 - 240 = 140, and the line is the same whichever side the
        // drag began on.
        Assert.Equal(new HashSet<(int, int)> { (-140, 140), (140, (int)Right(f, 3).LocalPosition.Y) }, Ends(made));
        Assert.Null(f.Script.last_btn);

        // A drag from the matched word does nothing more; a drag onto a wrong partner costs five seconds.
        f.Game.Drag(from, to);
        Assert.Equal("连线配对:1/5", f.Target);
        float before = f.Script.left_time;
        f.Game.Drag(Platform.Headless.HeadlessGame.Centre(Left(f, 0)), Platform.Headless.HeadlessGame.Centre(Right(f, 1)));
        Assert.InRange(before - f.Script.left_time, 5f, 5.3f); // and the drag's twelve frames
        // Let go over nothing: no line stays, the left word stays selected.
        f.Game.Drag(Platform.Headless.HeadlessGame.Centre(Left(f, 2)), Platform.Headless.HeadlessGame.Centre(Left(f, 2)) + new Vec2(120, -10));
        Assert.Same(Left(f, 2), f.Script.last_btn);
        // The one line left is that of the matched pair 3.
        Assert.Single(player.Children, l => l.ActiveSelf && !l.IsDestroyed);
    }

    [Fact]
    public void Ten_pairs_use_every_palette_colour_once_down_to_row_minus_340()
    {
        // Consecutive characters starting at 一 make ten different words on each side, joined by
        // the n marker as in a real record.
        string left = string.Join("n", Enumerable.Range(0, 10).Select(i => "左" + (char)('一' + i)));
        string right = string.Join("n", Enumerable.Range(0, 10).Select(i => "右" + (char)('一' + i)));
        using var f = new CuoziFixture(new[] { left, right }).Boot();
        Assert.Equal(1, f.Script.mode);
        // Compared as sets, so the order in which the colours are dealt out does not matter.
        Assert.Equal(Settings.COLORS.Select(MyUtils.getColor).ToHashSet(), f.Script.random_colors.ToHashSet());
        // The tenth row is 380 - 80 * 9 = -340.
        Assert.Equal(-340, Left(f, 9).LocalPosition.Y);
    }
}
