using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// The rules a parent sets on the settings page, kept in the preferences store under keys of our own. Every rule
/// is off (or at the game's own default) until a parent changes it, so the games behave as they always did.
/// </summary>
public static class ParentRules
{
    /// <summary>The games that have a relaxed mode (no countdown, no hearts lost), each switched on its own.</summary>
    public const string CUOZI = "cuozi", FIND = "find", PICTURE = "picture", WORD = "word";

    public const string KEY_RELAXED_PREFIX = "relaxed_";
    public const string KEY_DAILY_LIMIT = "daily_limit_minutes";
    public const string KEY_REST_REMINDER = "rest_reminder";

    public static string RelaxedKey(string game) => KEY_RELAXED_PREFIX + game;

    /// <summary>True when a parent turned on the relaxed mode of that game.</summary>
    public static bool isRelaxed(string game) => Engine.CurrentOrNull?.Prefs.GetInt(RelaxedKey(game), 0) == 1;

    public static void setRelaxed(string game, bool on) => Engine.Current.Prefs.SetInt(RelaxedKey(game), on ? 1 : 0);
}
