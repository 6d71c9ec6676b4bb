/*
 * Plays two of the game's modes through CuoziFixture, which writes a two-line record to a
 * temporary folder and boots the stage on it: the odd-character grid (Diff) and the fill-the-gaps
 * board (Blank). The tests act by taps and drags, then read back node positions, the script's
 * clock and counters, the sound log and the host calls. Flights and penalties take game time, so a
 * test must run frames or seconds before it checks where a tile came to rest. Box and tile of one
 * blank share a node name, and the small helpers tell them apart by sprite.
 */
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;
using static TinyQuest.Game.Tests.Cuozi.CuoziLevels;

namespace TinyQuest.Game.Tests.Cuozi;

public class CuoziDiffBlankTests
{
    [Fact]
    public void Diff_hides_one_character_in_a_full_grid_never_in_the_last_row_or_column()
    {
        using var f = new CuoziFixture(new[] { Diff, DiffFault }).Boot();
        // The grid is 10 rows by 12 columns, so 120 cells, counting the target, which carries the
        // name "isMe" instead of "demo_cell".
        Assert.Equal(120, f.Children(CuoziFixture.CellBg).Count(c => c.Name is "demo_cell" or "isMe"));
        // Cells() matches "demo_cell" alone, so the target is left out and 120 - 1 = 119 cells
        // show the fault line's character.
        Assert.Equal(119, f.Cells().Count(c => CuoziFixture.LabelOf(c) == "太"));

        var rows = new HashSet<int>();
        var columns = new HashSet<int>();
        // The target's place is drawn anew on each load. 300 loads are plenty for 11 columns and 9
        // rows to turn up at least once, and the fixture's fixed default seed is passed to the
        // harness.
        for (int load = 0; load < 300; load++)
        {
            // The node must be fetched again on each pass, because LoadStage at the end of the
            // loop rebuilds the board.
            var target = f.Game.Get(CuoziFixture.CellBg + "/isMe");
            Assert.Equal("大", CuoziFixture.LabelOf(target));
            var (r, c) = CuoziFixture.GridOf(target);
            rows.Add(r);
            columns.Add(c);
            f.H.Engine.LoadStage("MainGame");
            f.Game.Frames(2);
        }
        // Set equality checks both directions: rows 0 to 8 each came up, and row 9, the last, did
        // not. The next line does the same for columns 0 to 10, without 11.
        Assert.Equal(Enumerable.Range(0, 9).ToHashSet(), rows);
        Assert.Equal(Enumerable.Range(0, 11).ToHashSet(), columns);
    }

    [Fact]
    public void Diff_costs_five_seconds_per_wrong_tap_the_hint_circles_the_target_and_one_tap_on_it_wins()
    {
        using var f = new CuoziFixture(new[] { Diff, DiffFault }).Boot();
        var target = f.Game.Get(CuoziFixture.CellBg + "/isMe");
        var others = f.Cells().Where(c => c != target).Take(2).ToList();
        f.Game.Tap(others[0]);
        f.Game.Tap(others[1]);
        // Two wrong taps take 10 seconds off a 60 second clock. The 0.2 below 50 leaves room for
        // the frames the taps themselves run.
        Assert.InRange(f.Script.left_time, 49.8f, 50f);

        f.Game.Tap(CuoziFixture.Stage + "/btn_hint");
        f.H.FinishVideo();
        // The hint marks the target but does not end the round; the player still has to tap it.
        var circle = Assert.Single(f.Children(CuoziFixture.CellBg, "demo_right"));
        Assert.Equal(target.LocalPosition, circle.LocalPosition);
        Assert.False(f.Script.isFinish);

        f.Game.Tap(target);
        Assert.True(f.Script.isFinish);
        // One circle is left from the hint and the winning tap adds another, on the same cell.
        Assert.Equal(2, f.Children(CuoziFixture.CellBg, "demo_right").Count);
        // Single also fails if the end of the round is reported to the host twice.
        Assert.Equal(new object?[] { 1, "0" }, f.H.Host.Calls.Single(c => c.Method == "gamePause").Args);
    }

    /// <summary>
    /// The index counts the characters of the text from 0, title included and "n" markers left out:
    /// in 春晓n春眠不觉晓 the 眠 is 3. Single makes the lookup fail if the blank has no tile or two.
    /// </summary>
    static Node Tile(CuoziFixture f, int i) => f.Children(CuoziFixture.CellBg, "isMe" + i).Single(n => n.GetComponent<Image>()!.Sprite!.Path == "Sprite/ui/tile");
    static Node Box(CuoziFixture f, int i) => f.Children(CuoziFixture.CellBg, "isMe" + i).Single(n => n.GetComponent<Image>()!.Sprite!.Path == "Sprite/ui/cell_box");
    /// <summary>
    /// Compares x and y with a small tolerance, since a tile may arrive by animation; z is ignored.
    /// </summary>
    static void AssertAt(Vec3 expected, Node n)
    {
        Assert.Equal(expected.X, n.LocalPosition.X, 0.01f);
        Assert.Equal(expected.Y, n.LocalPosition.Y, 0.01f);
    }

    /// <summary>
    /// A tile takes input through its label's raycast flag, which is off while it flies home and
    /// after it has settled in its box.
    /// </summary>
    static bool Grabbable(Node tile) => tile.Find("label")!.GetComponent<Label>()!.RaycastTarget;

    [Fact]
    public void Blank_shows_a_box_for_each_missing_character_and_its_tile_on_a_tray_slot()
    {
        using var f = new CuoziFixture(new[] { Blank, BlankFault }).Boot();
        var slots = f.Children(CuoziFixture.CellBg, "demo_black_cell").Select(s => (s.LocalPosition.X, s.LocalPosition.Y)).ToList();
        Assert.Equal(new[] { (-305f, -450f), (-237f, -450f), (-169f, -450f) }, slots);

        var tiles = new[] { 3, 6, 10 }.Select(i => Tile(f, i)).ToList();
        Assert.Equal(new[] { "眠", "晓", "啼" }, tiles.Select(CuoziFixture.LabelOf));
        // Compared as sets because the test does not fix which tile lies on which slot; three
        // tiles covering three slots still means one per slot.
        Assert.Equal(slots.ToHashSet(), tiles.Select(t => (t.LocalPosition.X, t.LocalPosition.Y)).ToHashSet());
        // Both five-character rows start at column 3, so 眠, second in its row, is at column 4, 晓
        // at 7 and 啼, fourth in the next row, at 6.
        Assert.Equal(new[] { (1, 4), (1, 7), (2, 6) }, new[] { 3, 6, 10 }.Select(i => CuoziFixture.GridOf(Box(f, i))));
        Assert.DoesNotContain(f.Cells(), c => CuoziFixture.LabelOf(c) == "□");
        // The 12 characters less the 3 blanks leave 9 ordinary cells, in text order.
        Assert.Equal("春晓春不觉处处闻鸟", string.Concat(f.Cells().Select(CuoziFixture.LabelOf)));

        f.Game.Tap(CuoziFixture.Stage + "/btn_hint");
        f.H.FinishVideo();
        var answers = f.Children(CuoziFixture.CellBg, "demo_ans");
        Assert.Equal(new[] { "眠", "晓", "啼" }, answers.Select(CuoziFixture.LabelOf));
        // The hint writes each answer ANSWER_RISE above its box, so the box stays visible under
        // it.
        for (int k = 0; k < 3; k++)
            Assert.Equal(Box(f, new[] { 3, 6, 10 }[k]).LocalPosition.Y + CuoziScript.ANSWER_RISE, answers[k].LocalPosition.Y);
    }

    [Fact]
    public void A_tile_stays_in_its_own_box_goes_home_with_a_penalty_from_another_and_freely_from_nowhere()
    {
        using var f = new CuoziFixture(new[] { Blank, BlankFault }).Boot();
        var tile = Tile(f, 6);
        var home = tile.LocalPosition;
        // Read before anything moves, because tile 3's return is checked against it much later.
        var home3 = Tile(f, 3).LocalPosition;

        // Nowhere: back home in half a second, no time lost.
        f.Game.Drag(tile, HeadlessGame.Centre(f.Cells()[0]));
        Assert.False(Grabbable(tile));
        // Taken after the drag, so just the 0.6 seconds that follow are measured; a 5 second
        // penalty would break the 0.7 limit below.
        float before = f.Script.left_time;
        f.Game.Seconds(0.6f);
        AssertAt(home, tile);
        Assert.True(Grabbable(tile));
        Assert.True(before - f.Script.left_time < 0.7f);
        Assert.Empty(f.Children(CuoziFixture.CellBg, "demo_minus"));
        Assert.Empty(f.Sounds.Names);

        // Another box: 5 seconds, a "-5" beside that box (towards the middle, level with it), and home again.
        before = f.Script.left_time;
        f.Game.Drag(tile, HeadlessGame.Centre(Box(f, 10)));
        // 5 seconds of penalty plus the short time the drag itself takes.
        Assert.InRange(before - f.Script.left_time, 5f, 5.3f);
        var minus = Assert.Single(f.Children(CuoziFixture.CellBg, "demo_minus"));
        var box = Box(f, 10).LocalPosition;
        // The "-5" sits 70 units towards x = 0: a box at about x = 26 gets it at about -44. The
        // last argument is a number of decimal places, not a tolerance.
        Assert.Equal(box.X + Math.Sign(-box.X) * 70, minus.LocalPosition.X, 1);
        // The centres must be at least half the two widths apart, with the "-5" counted at 0.8 of
        // its width, or the two would overlap.
        Assert.True(MathF.Abs(minus.LocalPosition.X - box.X) >= (Box(f, 10).SizeDelta.X + minus.SizeDelta.X * 0.8f) / 2, "the -5 covers the box");
        Assert.Equal(new[] { "wrong" }, f.Sounds.Names);
        f.Game.Seconds(1f);
        AssertAt(home, tile);
        Assert.True(Grabbable(tile));

        // Its own box: it stays there for good and the box is no longer open.
        f.Game.Drag(tile, HeadlessGame.Centre(Box(f, 6)));
        Assert.Equal(new[] { "wrong", "right" }, f.Sounds.Names);
        AssertAt(Box(f, 6).LocalPosition, tile);
        Assert.False(Grabbable(tile));
        Assert.Equal(1, f.Script.current_num);
        // target_node lists the boxes still open, so a filled box has to leave it; the hint and
        // the drop check further down depend on that.
        Assert.DoesNotContain(Box(f, 6), f.Script.target_node);
        Assert.Equal("将正确的字拖入框内", f.Target);
        // The tray slot it came from now looks used; the others still wait for their tiles.
        var slots = f.Children(CuoziFixture.CellBg, "demo_black_cell").Where(b => b.LocalPosition.Y == -450).ToList();
        // The slot can be found by exact x because the tile started at precisely the slot's
        // position.
        Assert.Equal(CuoziScript.USED_SLOT, slots.Single(b => b.LocalPosition.X == home.X).GetComponent<Image>()!.Color);
        Assert.All(slots.Where(b => b.LocalPosition.X != home.X), b => Assert.Equal(Color.White, b.GetComponent<Image>()!.Color));

        // The hint now answers only the two boxes still open.
        f.Game.Tap(CuoziFixture.Stage + "/btn_hint");
        f.H.FinishVideo();
        Assert.Equal(new[] { "眠", "啼" }, f.Children(CuoziFixture.CellBg, "demo_ans").Select(CuoziFixture.LabelOf));

        // A tile dropped only over the filled box goes home without a penalty.
        before = f.Script.left_time;
        f.Game.Drag(Tile(f, 3), HeadlessGame.Centre(Box(f, 6)));
        f.Game.Seconds(1f);
        // One second of waiting plus the drag stays under 1.2; a penalty would push it past 5.
        Assert.True(before - f.Script.left_time < 1.2f);
        AssertAt(home3, Tile(f, 3));

        // The remaining two tiles complete the board, and the third correct one opens the success
        // dialog and moves the stored level from 0 to 1.
        f.Game.Drag(Tile(f, 3), HeadlessGame.Centre(Box(f, 3)));
        f.Game.Drag(Tile(f, 10), HeadlessGame.Centre(Box(f, 10)));
        Assert.True(f.Game.Get(CuoziFixture.Stage + "/dialogs/dialog_success").ActiveInHierarchy);
        Assert.Equal(1, f.H.Engine.Prefs.GetInt("cuo_level"));
    }

    [Fact]
    public void Two_blanks_of_the_same_character_each_take_only_their_own_tile_judged_by_the_nearest_box()
    {
        // 一 is missing at text positions 1 and 2, side by side on the grid.
        using var f = new CuoziFixture(new[] { "b题n一一三", "b题n□□三" }).Boot();
        var first = Tile(f, 1);
        var box1 = HeadlessGame.Centre(Box(f, 1));
        var box2 = HeadlessGame.Centre(Box(f, 2));
        // Drop points are given as fractions of this distance: 0.7 is 0.3 of a gap from the second
        // box, 0.3 is 0.3 of a gap from the first. Both lie between the centres, so nearness
        // decides.
        float gap = box2.X - box1.X;

        // Over both boxes, nearer the second: judged against the second, which is not its own.
        float before = f.Script.left_time;
        f.Game.Drag(first, new Vec2(box1.X + gap * 0.7f, box1.Y));
        Assert.InRange(before - f.Script.left_time, 5f, 5.3f);
        // The rejected tile needs this second to get home and become grabbable before it is
        // dragged again.
        f.Game.Seconds(1f);

        f.Game.Drag(first, new Vec2(box1.X + gap * 0.3f, box1.Y));
        AssertAt(Box(f, 1).LocalPosition, first);
        f.Game.Drag(Tile(f, 2), box2);
        AssertAt(Box(f, 2).LocalPosition, Tile(f, 2));
        Assert.True(f.Script.isFinish);
    }

    [Fact]
    public void A_tile_tapped_and_then_a_box_tapped_flies_there_and_is_judged_as_a_drop()
    {
        using var f = new CuoziFixture(new[] { Blank, BlankFault }).Boot();
        var tile = Tile(f, 6);
        var home = tile.LocalPosition;
        var scale = tile.LocalScale;

        // A box tapped with no tile lifted does nothing.
        f.Game.Tap(Box(f, 6));
        // Gives a mistaken flight time to show before the position is checked.
        f.Game.Seconds(0.5f);
        AssertAt(home, tile);
        Assert.Null(f.Script.pickedTile);

        // A tap lifts the tile, a second tap puts it down again, a tap on another tile lifts that one instead.
        f.Game.Tap(tile);
        Assert.Same(tile, f.Script.pickedTile);
        // A lifted tile is marked by its larger scale while it stays on its slot.
        Assert.True(tile.LocalScale.X > scale.X);
        AssertAt(home, tile);
        f.Game.Tap(tile);
        Assert.Null(f.Script.pickedTile);
        Assert.Equal(scale, tile.LocalScale);
        f.Game.Tap(Tile(f, 3));
        f.Game.Tap(tile);
        Assert.Same(tile, f.Script.pickedTile);
        // Lifting another tile puts the first one back to its exact scale, so one tile at most is
        // lifted.
        Assert.Equal(scale, Tile(f, 3).LocalScale);
        Assert.Empty(f.Sounds.Names);

        // Then a wrong box: the tile flies there, costs 5 seconds like a drag onto it, and goes home.
        float before = f.Script.left_time;
        f.Game.Tap(Box(f, 10));
        // The pick is cleared as soon as the box is tapped, while the tile is still on its way.
        Assert.Null(f.Script.pickedTile);
        Assert.True(f.Game.RunUntil(() => f.Sounds.Count("wrong") == 1, 1));
        // The verdict falls on arrival, so the flight time counts too and the upper limit is wider
        // than the 5.3 of a direct drag.
        Assert.InRange(before - f.Script.left_time, 5f, 5.6f);
        Assert.Single(f.Children(CuoziFixture.CellBg, "demo_minus"));
        // Becoming grabbable again is the sign that the tile has finished its way home.
        Assert.True(f.Game.RunUntil(() => Grabbable(tile), 1));
        AssertAt(home, tile);

        // Lifted again and its own box tapped: it lands there and stays.
        f.Game.Tap(tile);
        f.Game.Tap(Box(f, 6));
        Assert.True(f.Game.RunUntil(() => f.Script.current_num == 1, 1));
        Assert.Equal(new[] { "wrong", "right" }, f.Sounds.Names);
        // The extra half second also shows that the tile stays in its box and does not fly back.
        f.Game.Seconds(0.5f);
        AssertAt(Box(f, 6).LocalPosition, tile);
        Assert.False(Grabbable(tile));
        Assert.DoesNotContain(Box(f, 6), f.Script.target_node);
    }
}
