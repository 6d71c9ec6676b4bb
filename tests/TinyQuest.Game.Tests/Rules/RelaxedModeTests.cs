namespace TinyQuest.Game.Tests.Rules;

/// <summary>
/// The relaxed mode a parent turns on per game: no countdown, no hearts lost, so no fail dialog; wins still store
/// progress. Off unless turned on.
/// </summary>
public class RelaxedModeTests
{
    // Each game with its relaxed switch: the wrong-character game in two of its modes, spot-the-difference and the
    // two odd-one-out games.
    public static TheoryData<string> Games => new(GameRig.Article, GameRig.Match, GameRig.Find, GameRig.Picture, GameRig.Word);

    static void ThreeDifferentMistakes(GameRig rig)
    {
        for (int k = 0; k < 3; k++)
        {
            rig.Prepare();
            // Spot-the-difference and the grids have three different wrong places; the others repeat the first two
            // once their marks are gone.
            rig.Tap(rig.WrongTarget(k < 2 || rig is FindRig or GridRig ? k : 0));
            rig.Settle();
            rig.Game.Seconds(1.5f);
        }
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void In_the_relaxed_mode_mistakes_cost_nothing_no_clock_runs_and_a_win_is_stored(string game)
    {
        using var rig = GameRig.Open(game, relaxed: true);
        if (rig is CuoziRig c)
        {
            Assert.False(c.ClockShown);
            rig.Game.Seconds(3);
            Assert.Equal(60, c.Script.left_time);
        }

        ThreeDifferentMistakes(rig);
        Assert.Equal(3, rig.ErrorSounds); // a wrong tap still says so
        Assert.Equal(0, rig.Penalties);
        if (rig is GridRig g) Assert.Equal(3, g.HeartsShown);
        if (rig is CuoziRig c2)
        {
            Assert.Equal(60, c2.Script.left_time);
            rig.Game.Seconds(65); // far past the minute of a normal round
        }
        Assert.False(rig.FailShown);

        rig.Win();
        Assert.Equal(1, rig.StoredLevel);
        Assert.False(rig.FailShown);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Without_a_parents_switch_the_games_keep_their_clock_and_hearts(string game)
    {
        using var rig = GameRig.Open(game);
        Assert.False(ParentRules.isRelaxed(game switch
        {
            GameRig.Find => ParentRules.FIND,
            GameRig.Picture => ParentRules.PICTURE,
            GameRig.Word => ParentRules.WORD,
            _ => ParentRules.CUOZI,
        }));
        if (rig is CuoziRig c)
        {
            Assert.True(c.ClockShown);
            rig.Game.Seconds(1);
            Assert.True(c.Script.left_time < 59.5f);
        }
        rig.Prepare();
        rig.Tap(rig.WrongTarget(0));
        rig.Settle();
        Assert.Equal(1, rig.Penalties);
    }

    [Fact]
    public void The_relaxed_switch_of_one_game_leaves_the_others_as_they_are()
    {
        using var rig = GameRig.Open(GameRig.Word);
        rig.H.Engine.Prefs.SetInt(ParentRules.RelaxedKey(ParentRules.PICTURE), 1);
        rig.H.Engine.Prefs.SetInt(ParentRules.RelaxedKey(ParentRules.CUOZI), 1);
        rig.H.Engine.LoadStage("WordGame");
        rig.Game.Frames(2);
        rig.Tap(rig.WrongTarget(0));
        Assert.Equal(1, rig.Penalties);
    }
}
