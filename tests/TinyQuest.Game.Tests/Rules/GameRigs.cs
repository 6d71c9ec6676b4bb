using TinyQuest.Game.Tests.Cuozi;
using TinyQuest.Game.Tests.Find;
using TinyQuest.Game.Tests.OddOne;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;
using static TinyQuest.Game.Tests.Cuozi.CuoziLevels;

namespace TinyQuest.Game.Tests.Rules;

/// <summary>
/// One game on its first level, played through the real hit test, with what the rule tables ask of every game: two
/// different wrong targets, what the mistakes cost so far, the error sounds, the clock, the fail dialog and a win.
/// </summary>
public abstract class GameRig : IDisposable
{
    public const string Article = "article", Blank = "blank", Diff = "diff", Match = "match",
        Find = "spot-the-difference", Picture = "看图找不同", Word = "找出不同字", Contest = "contest";

    public static readonly string[] All = { Article, Blank, Diff, Match, Find, Picture, Word, Contest };

    /// <summary>Opens a game; <paramref name="relaxed"/> turns on its relaxed mode first, as the settings page would.</summary>
    public static GameRig Open(string game, bool relaxed = false) => game switch
    {
        Article => new CuoziRig(Article, CuoziLevels.Article, ArticleFault, relaxed),
        Blank => new CuoziRig(Blank, CuoziLevels.Blank, BlankFault, relaxed),
        Diff => new CuoziRig(Diff, CuoziLevels.Diff, DiffFault, relaxed),
        Match => new CuoziRig(Match, CuoziLevels.Match, MatchFault, relaxed),
        Find => new FindRig(relaxed),
        Picture => new GridRig("PictureGame", ParentRules.PICTURE, relaxed),
        Word => new GridRig("WordGame", ParentRules.WORD, relaxed),
        Contest => new GridRig("Sun_WordGame", null, relaxed),
        _ => throw new ArgumentOutOfRangeException(nameof(game)),
    };

    public abstract GameHarness H { get; }
    public abstract SoundLog Sounds { get; }
    public HeadlessGame Game => H.Game;

    /// <summary>The screen point of wrong target 0 or 1 (a cell, a box, a spot, a partner).</summary>
    public abstract Vec2 WrongTarget(int k);

    /// <summary>Gets the board ready for a wrong tap (a left word chosen, a tile lifted); nothing in most games.</summary>
    public virtual void Prepare() { }

    /// <summary>Lets what the taps started come to its end (a tile flying to a box is judged when it lands).</summary>
    public virtual void Settle() { }

    /// <summary>Hearts lost, or 5-second penalties taken.</summary>
    public abstract int Penalties { get; }

    public int ErrorSounds => Sounds.Count("wrong");

    /// <summary>Whether the fail dialog is open.</summary>
    public abstract bool FailShown { get; }

    /// <summary>Wins the level by finding everything.</summary>
    public abstract void Win();

    /// <summary>The stored level after the round (the key the game keeps its progress under).</summary>
    public abstract int StoredLevel { get; }

    /// <summary>Three taps on one point, each starting 0.05 s after the one before (a tap is two frames, then one frame of rest).</summary>
    public void TripleTap(Vec2 p)
    {
        for (int i = 0; i < 3; i++)
        {
            Game.TapAt(p);
            Game.Frame();
        }
    }

    public void Tap(Vec2 p) => Game.TapAt(p);

    public virtual void Dispose() => H.Dispose();
}

sealed class CuoziRig : GameRig
{
    readonly CuoziFixture f;
    readonly string mode;

    public CuoziRig(string mode, string line, string fault, bool relaxed)
    {
        this.mode = mode;
        f = new CuoziFixture(new[] { line, fault });
        if (relaxed) f.H.Engine.Prefs.SetInt(ParentRules.RelaxedKey(ParentRules.CUOZI), 1);
        f.Boot();
        clockFrom = f.H.Engine.Time;
    }

    // When the countdown began (within a frame or two), so that its own running is told apart from penalties.
    readonly float clockFrom;

    public override GameHarness H => f.H;
    public override SoundLog Sounds => f.Sounds;
    public CuoziScript Script => f.Script;

    Node Cell(string ch) => f.Cells().First(c => CuoziFixture.LabelOf(c) == ch);
    Node Box(int i) => f.Children(CuoziFixture.CellBg, "isMe" + i).Single(n => n.GetComponent<Image>()!.Sprite!.Path == "Sprite/ui/cell_box");
    Node Tile(int i) => f.Children(CuoziFixture.CellBg, "isMe" + i).Single(n => n.GetComponent<Image>()!.Sprite!.Path == "Sprite/ui/tile");
    // A word that shakes is a little off its column for a moment.
    Node MatchWord(int i, float x) => f.Children(CuoziFixture.Match, i.ToString()).Single(b => MathF.Abs(b.LocalPosition.X - x) < 40);

    public override Vec2 WrongTarget(int k) => HeadlessGame.Centre(mode switch
    {
        Article => Cell(k == 0 ? "不" : "觉"),
        Diff => f.Cells().Where(c => c.Name != "isMe").ElementAt(k),
        Blank => Box(k == 0 ? 10 : 3), // for the tile of 晓 (6)
        _ => MatchWord(k + 1, 240), // partners of the left word 0 that are not its own
    });

    public override void Prepare()
    {
        if (mode == Match) Game.Tap(MatchWord(0, -240));
        if (mode == Blank)
        {
            // The tile must be back in the tray before it can be lifted again.
            Assert.True(Game.RunUntil(() => Tile(6).Find("label")!.GetComponent<Label>()!.RaycastTarget, 3));
            Game.Tap(Tile(6));
            Assert.Same(Tile(6), Script.pickedTile);
        }
    }

    public override void Settle()
    {
        if (mode == Blank) Game.Seconds(0.5f);
    }

    public override int Penalties => (int)MathF.Round((60 - Script.left_time - (Script.relaxed ? 0 : H.Engine.Time - clockFrom)) / 5);

    public override bool FailShown => f.Game.Get(CuoziFixture.Stage + "/dialogs/dialog_fail").ActiveInHierarchy;

    public override void Win()
    {
        switch (mode)
        {
            case Article: Game.Tap(Cell("小")); Game.Tap(Cell("提")); break;
            case Diff: Game.Tap(f.Game.Get(CuoziFixture.CellBg + "/isMe")); break;
            case Blank:
                foreach (var i in new[] { 3, 6, 10 })
                {
                    Assert.True(Game.RunUntil(() => Tile(i).Find("label")!.GetComponent<Label>()!.RaycastTarget, 3));
                    Game.Drag(Tile(i), HeadlessGame.Centre(Box(i)));
                }
                break;
            default:
                for (int i = 0; i < 5; i++) { Game.Tap(MatchWord(i, -240)); Game.Tap(MatchWord(i, 240)); }
                break;
        }
        Assert.True(Script.isFinish, "the round was not won");
    }

    public override int StoredLevel => H.Engine.Prefs.GetInt("cuo_level", 0);

    public bool ClockShown => f.Game.Get(CuoziFixture.Stage + "/time").ActiveInHierarchy;

    public override void Dispose() => f.Dispose();
}

sealed class FindRig : GameRig
{
    readonly FindFixture fx = new();
    readonly GameHarness h;
    readonly SoundLog sounds = new();

    public FindRig(bool relaxed)
    {
        h = new GameHarness(contentDir: fx.Dir);
        if (relaxed) h.Engine.Prefs.SetInt(ParentRules.RelaxedKey(ParentRules.FIND), 1);
        h.BootToMenu();
        h.Engine.Audio = sounds;
        h.Engine.Prefs.SetInt("level_find", 0);
        h.Engine.LoadStage("FindGame");
        h.Game.Frames(2);
    }

    public override GameHarness H => h;
    public override SoundLog Sounds => sounds;
    FindGameScript Script => h.Script();
    public override Vec2 WrongTarget(int k) => h.WrongSpot(k);
    public override int Penalties => 3 - Script.int_life;
    public override bool FailShown => h.Game.Get(FindStage.Dialogs + "/dialog_fail").ActiveInHierarchy;

    public override void Win()
    {
        foreach (var r in Script.all_rects) h.TapNode(r);
        Assert.True(Script.isFinish, "the level was not won");
    }

    public override int StoredLevel => h.Engine.Prefs.GetInt("level_find", 0);

    public override void Dispose()
    {
        h.Dispose();
        fx.Dispose();
    }
}

/// <summary>The two odd-one-out games and the contest round: one target cell among look-alikes.</summary>
sealed class GridRig : GameRig
{
    readonly GameHarness h = new();
    readonly SoundLog sounds;
    readonly string stage;

    public GridRig(string stage, string? relaxedGame, bool relaxed)
    {
        this.stage = stage;
        if (relaxed && relaxedGame != null) h.Engine.Prefs.SetInt(ParentRules.RelaxedKey(relaxedGame), 1);
        sounds = OddOneKit.Open(h, stage);
    }

    public override GameHarness H => h;
    public override SoundLog Sounds => sounds;
    OddOneScript Script => OddOneKit.Script<OddOneScript>(h, stage);

    IEnumerable<Node> Cells => Script switch
    {
        PictureGameScript p => p.arr_imgs,
        WordGameScript w => w.arr_labs,
        SunWordGameScript s => s.arr_labs,
        _ => throw new InvalidOperationException(),
    };

    bool IsTarget(Node c) => Script switch
    {
        PictureGameScript p => c.GetComponent<UserData>()!.path == p.str_target_path,
        WordGameScript w => OddOneKit.Text(c) == w.str_target,
        SunWordGameScript s => OddOneKit.Text(c) == s.str_target,
        _ => false,
    };

    public Node WrongCell(int k) => Cells.Where(c => !IsTarget(c)).ElementAt(k);
    public override Vec2 WrongTarget(int k) => HeadlessGame.Centre(WrongCell(k));
    public override int Penalties => 3 - Script.int_life;
    public int HeartsShown => OddOneKit.ActiveCount(Script.arr_heart);

    public override bool FailShown => h.Game.Find(stage == "Sun_WordGame"
        ? "Canvas/Sun_WordGame/Panel/dialogs/dialogFail" : $"Canvas/{stage}/dialogs/dialog_fail")!.ActiveInHierarchy;

    public override void Win()
    {
        h.Game.Tap(Cells.First(IsTarget));
        Assert.True(Script.isFinish, "the level was not won");
    }

    public override int StoredLevel => h.Engine.Prefs.GetInt(stage == "PictureGame" ? "level_picture" : "level", 0);
}
