/*
 * Holds plain data that other classes read directly. The first six fields are working state, and
 * GameStatics.Reset assigns their starting values again, so a new default has to be entered in
 * both places. The names, modes and colours below them are writable too, but Reset does not
 * restore them.
 */
namespace TinyQuest.Game;

/// <summary>Shared constants and the few process-wide variables several stages share. Nothing here is persisted.</summary>
public static class Settings
{
    public static bool DEBUG = false;
    /// <summary>
    /// While true, MyUtils.showRewardedAd runs the reward callback at once and does not go to
    /// AdManager.
    /// </summary>
    public static bool VIDEO_SKIP = false;
    public static float SCALEX = 1.0f;
    public static float SCALEY = 1.0f;
    public static int MAX_LEVEL = 0;
    public static string[] arr_words = Array.Empty<string>();

    public static string MAIN_GAME = "MainGame";
    public static string DIFF_GAME = "FindGame";
    public static string MENU = "Menu";
    public static string KEY_LEVEL = "cuo_level";

    public static int ARTICLE_MODE = 0;
    public static int MATCH_MODE = 1;
    public static int DIFF_MODE = 2;
    public static int BLANK_MODE = 3;

    /// <summary>
    /// The entries have the form MyUtils.getColor accepts, which divides by 256: "#71f5e7" has red
    /// 0x71 = 113, giving about 0.44.
    /// </summary>
    public static string[] COLORS =
    {
        "#71f5e7", "#a883f5", "#b0cded", "#c1de68", "#76df68", "#fbe456", "#6ac9db", "#f78a87", "#fc7dc0", "#f3bbec",
    };

    // Page codes for the host's legal and service pages.
    public const int USER = 0;
    public const int PRIVATE = 1;
    public const int FEED = -1;

    // Game-state codes and rewarded-video types.
    public const int GAME_PAUSE = 0;
    public const int GAME_PASS = 1;
    public const int GAME_FAIL = 2;
    public const int GAME_HINT = 3;
    public const int GAME_HINT_GRAPHIC = 4;
    public const int GAME_FAIL_GRAPHIC = 5;
    public const int GAME_PASS_GRAPHIC = 6;
    public const int GAME_HINT_WORD = 7;
    public const int GAME_PASS_WORD = 8;
    public const int GAME_FAIL_WORD = 9;
    public const int GAME_HINT_SPOT = 9;
    public const int GAME_PASS_SPOT = 10;
    public const int GAME_FAIL_SPOT = 11;
}
