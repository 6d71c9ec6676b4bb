namespace TinyQuest.Game;

/// <summary>Puts every process-wide variable of the game back to its start-of-run value (a new run in the same process).</summary>
public static class GameStatics
{
    public static void Reset()
    {
        Settings.DEBUG = false;
        Settings.VIDEO_SKIP = false;
        Settings.SCALEX = 1f;
        Settings.SCALEY = 1f;
        Settings.MAX_LEVEL = 0;
        Settings.arr_words = Array.Empty<string>();
        AudioManager.instance = null;
        AdManager.instance = null;
        Config.ohterName = "";
        Config.headid = "";
        TavroFrame.ResetTables();
        ResetHooks?.Invoke();
    }

    /// <summary>Other subsystems add their own resets here.</summary>
    public static event Action? ResetHooks;
}
