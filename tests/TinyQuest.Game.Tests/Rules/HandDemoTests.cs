using TinyQuest.Game.Tests.Cuozi;
using TinyQuest.Game.Tests.Find;
using TinyQuest.Game.Tests.OddOne;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;
using static TinyQuest.Game.Tests.Cuozi.CuoziLevels;

namespace TinyQuest.Game.Tests.Rules;

/// <summary>The hand that shows a mode's first move on its first level, and goes at the child's first touch.</summary>
public class HandDemoTests
{
    /// <summary>A game open on its first level, the stage root the hand is shown on, and where its move begins and ends.</summary>
    sealed class Opened : IDisposable
    {
        public required GameHarness H;
        public required string Root;
        public required Func<Node> From, To;
        public required string Mode;
        public IDisposable? Fixture;
        public Node? Hand => H.Game.Find(Root + "/" + HandDemo.NODE_NAME) is { IsDestroyed: false } n ? n : null;
        public void Dispose() { H.Dispose(); Fixture?.Dispose(); }
    }

    static Opened Open(string mode, int cuoziRecord = -1, int storedLevel = 0)
    {
        switch (mode)
        {
            case "article" or "match" or "diff" or "blank":
            {
                var f = new CuoziFixture(AllModes.Concat(new[] { Article, ArticleFault }), level: cuoziRecord);
                f.Boot();
                var s = f.Script;
                Node Box0() => s.target_node[0];
                Func<Node> from = mode switch
                {
                    "article" => () => s.target_node[0],
                    "diff" => () => f.Game.Get(CuoziFixture.CellBg + "/isMe"),
                    "blank" => () => f.Children(CuoziFixture.CellBg, Box0().Name).Single(n => n != Box0()),
                    _ => () => f.Children(CuoziFixture.Match, "0").Single(b => b.LocalPosition.X < 0),
                };
                Func<Node> to = mode switch
                {
                    "blank" => Box0,
                    "match" => () => f.Children(CuoziFixture.Match, "0").Single(b => b.LocalPosition.X > 0),
                    _ => from,
                };
                return new Opened { H = f.H, Root = CuoziFixture.Stage, From = from, To = to, Mode = mode, Fixture = new Disposer(f) };
            }
            case "find":
            {
                var fx = new FindFixture();
                var h = new GameHarness(contentDir: fx.Dir);
                var s = h.Open(storedLevel);
                return new Opened { H = h, Root = FindStage.Root, From = () => s.all_rects[0], To = () => s.all_rects[0], Mode = mode, Fixture = fx };
            }
            default:
            {
                var h = new GameHarness();
                string stage = mode == "picture" ? "PictureGame" : "WordGame";
                // The first level as a fresh install has it: no stored index (an index stored without its record's
                // identity follows the order older versions shipped, and the word list has been reordered since).
                var key = mode == "picture" ? "level_picture" : "level";
                OddOneKit.Open(h, stage, storedLevel == 0 ? [] : [(key, storedLevel)]);
                Node Target() => OddOneKit.Script<OddOneScript>(h, stage) switch
                {
                    PictureGameScript p => p.arr_imgs.Single(c => c.GetComponent<UserData>()!.path == p.str_target_path),
                    WordGameScript w => w.arr_labs.Single(c => OddOneKit.Text(c) == w.str_target),
                    _ => throw new InvalidOperationException(),
                };
                return new Opened { H = h, Root = "Canvas/" + stage, From = Target, To = Target, Mode = mode };
            }
        }
    }

    sealed class Disposer(IDisposable d) : IDisposable { public void Dispose() => d.Dispose(); }

    /// <summary>The fingertip (the hand's pivot) lies on the node, in its lower half (the upper half stays in sight).</summary>
    static void AssertPointsAt(Node n, Node hand)
    {
        var tip = n.ScreenToLocal(hand.WorldPosition);
        var r = n.LocalRect;
        Assert.True(tip.X > r.X && tip.X < r.X + r.Width && tip.Y > r.Y && tip.Y < r.Y + r.Height / 2,
            $"the fingertip at {tip} is not on the lower half of {n.Path} ({r.X}, {r.Y}, {r.Width} x {r.Height})");
    }

    [Theory]
    [InlineData("article", 0)]
    [InlineData("match", 1)]
    [InlineData("diff", 2)]
    [InlineData("blank", 3)]
    [InlineData("find", -1)]
    [InlineData("picture", -1)]
    [InlineData("word", -1)]
    public void The_first_level_shows_the_first_move_once_and_the_first_touch_sends_the_hand_away(string mode, int record)
    {
        using var o = Open(mode, record);
        var hand = o.Hand ?? throw new Xunit.Sdk.XunitException("no hand on the first level");
        Assert.False(hand.GetComponent<Image>()!.RaycastTarget);
        Assert.Equal(o.Root, hand.Parent!.Path);

        bool drags = o.From() != o.To();
        if (drags)
        {
            o.H.Game.Seconds(1.6f); // faded in, pressed, moved
            AssertPointsAt(o.To(), hand);
            if (mode == "blank") Assert.NotNull(o.H.Game.Find(o.Root + "/" + HandDemo.NODE_NAME + "_carried"));
        }
        o.H.Game.Seconds(3);
        // Shown once, then resting where the move begins.
        AssertPointsAt(o.From(), hand);
        Assert.Equal(1, hand.GetComponent<Image>()!.Color.A, 2);
        Assert.False(hand.IsDestroyed);

        // Any touch, here on the empty corner of the screen, and it is gone for good.
        o.H.Game.TapAt(new Vec2(2, 2));
        Assert.Null(o.Hand);
        Assert.Equal(1, o.H.Engine.Prefs.GetInt(HandDemo.key(mode)));
        OddOneKit.Reload(o.H);
        Assert.Null(o.Hand);
    }

    [Theory]
    [InlineData("article", 4)] // the second article record
    [InlineData("find", -1, 1)]
    [InlineData("picture", -1, 1)]
    [InlineData("word", -1, 1)]
    public void Later_levels_show_no_hand(string mode, int record, int storedLevel = 0)
    {
        using var o = Open(mode, record, storedLevel);
        Assert.Null(o.Hand);
    }

    [Fact]
    public void A_tap_under_the_hand_reaches_the_board()
    {
        using var o = Open("picture");
        Assert.NotNull(o.Hand);
        o.H.Game.Tap(o.To());
        Assert.True(o.H.Game.Get("Canvas/PictureGame/dialogs/dialog_success").ActiveSelf);
        Assert.Null(o.Hand);
    }
}
