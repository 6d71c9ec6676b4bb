using TinyQuest.Game;
using TinyQuest.Host;
using TinyQuest.Platform;

namespace TinyQuest.Robustness.Tests.RandomPlay;

/// <summary>Faults random play found, replayed step by step so that they stay fixed.</summary>
public sealed class FoundFaultTests
{
    /// <summary>
    /// With the host in debug mode the arrow keys reload a game at another level, also while the host's rewarded video
    /// covers it. The reward then arrived for a stage that was gone, and its action ran on destroyed nodes.
    /// </summary>
    [Theory]
    [InlineData("PictureGame", "Canvas/PictureGame/btn_skip", PictureGameScript.KEY_LEVEL)]
    [InlineData("WordGame", "Canvas/WordGame/btn_skip", WordGameScript.KEY_LEVEL)]
    [InlineData("FindGame", "Canvas/Game/Panel/btn_hint", FindGameScript.KEY_LEVEL_FIND)]
    public void A_video_reward_for_a_stage_reloaded_meanwhile_does_nothing(string stage, string videoButton, string levelKey)
    {
        using var s = new GameSession(desktopHost: new HostSettings { Debug = true, VideoSeconds = 1, VideoReloadSeconds = 0 });
        Assert.True(s.Open(stage), s.Describe());
        s.Game.TapAt(WayOut.PointReaching(s.Engine, s.Game.Get(videoButton))!.Value);
        Assert.True(s.Desktop!.VideoShowing);
        s.Game.Press(Key.Right);   // the debug key does nothing: the game stands still under the video
        Assert.Equal(0, s.Engine.Prefs.GetInt(levelKey));
        // The stage is reloaded under the video all the same, on the next level, as that key once could.
        LevelProgress.store(s.Engine.Prefs, levelKey, 1); // with its record's identity, as the game stores an index
        s.Engine.LoadStage(stage);
        s.Game.Frame();
        Assert.Equal(1, s.Engine.Prefs.GetInt(levelKey));
        s.Game.Seconds(2);         // the video ends and earns its reward

        Assert.False(s.Desktop.VideoShowing);
        Assert.True(s.Engine.ErrorCount == 0, string.Join(" | ", s.ErrorLines));
        Assert.Equal(1, s.Engine.Prefs.GetInt(levelKey));
        Assert.Contains(s.Lines, l => l.Contains("video reward for a stage that was left", StringComparison.Ordinal));
        Assert.Equal(0, s.Desktop.Calls.Count(c => c.Method == "gamePause" && c.Args.Count > 0 && c.Args[0] is Settings.GAME_PASS_GRAPHIC or Settings.GAME_PASS_WORD or Settings.GAME_PASS_SPOT));
    }
}
