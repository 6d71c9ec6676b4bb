namespace TinyQuest.Game.Tests.Rules;

/// <summary>A wrong tap costs once per intention: quick repeats on one target are free, another target is a new mistake.</summary>
public class OneIntentionTests
{
    public static TheoryData<string> Games => new(GameRig.All);

    [Theory]
    [MemberData(nameof(Games))]
    public void Three_quick_taps_on_one_wrong_target_cost_once_and_two_targets_cost_twice(string game)
    {
        using (var one = GameRig.Open(game))
        {
            one.Prepare();
            one.TripleTap(one.WrongTarget(0));
            one.Settle();
            Assert.Equal(1, one.Penalties);
            Assert.Equal(1, one.ErrorSounds);
            Assert.False(one.FailShown);
        }

        using var two = GameRig.Open(game);
        two.Prepare();
        two.Tap(two.WrongTarget(0));
        two.Game.Frame();
        two.Prepare();
        two.Tap(two.WrongTarget(1));
        two.Settle();
        Assert.Equal(2, two.Penalties);
        Assert.Equal(2, two.ErrorSounds);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Another_try_on_the_same_target_within_the_second_is_free_and_after_it_a_new_mistake(string game)
    {
        using var rig = GameRig.Open(game);
        rig.Prepare();
        rig.Tap(rig.WrongTarget(0));
        rig.Settle();
        rig.Game.Seconds(0.5f); // a shaking partner takes taps again, a tile is back in the tray
        rig.Prepare();
        rig.Tap(rig.WrongTarget(0));
        rig.Settle();
        Assert.Equal(1, rig.Penalties);
        Assert.Equal(1, rig.ErrorSounds);

        rig.Game.Seconds(1.4f); // the second is over and the mark is gone
        rig.Prepare();
        rig.Tap(rig.WrongTarget(0));
        rig.Settle();
        Assert.Equal(2, rig.ErrorSounds);
        Assert.Equal(2, rig.Penalties);
    }
}
