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
    /// <summary>The day (as the number yyyymmdd) on which a grown-up opened the rest screen of the daily limit.</summary>
    public const string KEY_LIMIT_OPENED = "daily_limit_opened";

    /// <summary>The daily limits a parent can choose, in minutes; 0 is no limit.</summary>
    public static readonly int[] DAILY_LIMITS = { 0, 15, 30, 45, 60 };
    /// <summary>Minutes of play between two rests, and the seconds of a rest.</summary>
    public const int REST_EVERY_MINUTES = 20, REST_SECONDS = 20;

    public static string RelaxedKey(string game) => KEY_RELAXED_PREFIX + game;

    /// <summary>True when a parent turned on the relaxed mode of that game.</summary>
    public static bool isRelaxed(string game) => Engine.CurrentOrNull?.Prefs.GetInt(RelaxedKey(game), 0) == 1;

    public static void setRelaxed(string game, bool on) => Engine.Current.Prefs.SetInt(RelaxedKey(game), on ? 1 : 0);

    /// <summary>Minutes of play a day, 0 for no limit; a stored value that is not one of the choices counts as none.</summary>
    public static int dailyLimit
    {
        get
        {
            int m = Engine.CurrentOrNull?.Prefs.GetInt(KEY_DAILY_LIMIT, 0) ?? 0;
            return Array.IndexOf(DAILY_LIMITS, m) >= 0 ? m : 0;
        }
        set
        {
            if (Array.IndexOf(DAILY_LIMITS, value) < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a daily limit is one of 0, 15, 30, 45, 60");
            Engine.Current.Prefs.SetInt(KEY_DAILY_LIMIT, value);
        }
    }

    /// <summary>The rest reminder every 20 minutes of play: on unless a parent turned it off.</summary>
    public static bool restReminder
    {
        get => Engine.CurrentOrNull?.Prefs.GetInt(KEY_REST_REMINDER, 1) != 0;
        set => Engine.Current.Prefs.SetInt(KEY_REST_REMINDER, value ? 1 : 0);
    }

    // A number rather than a text, so that the play guard's check every frame makes no garbage.
    static int DayNumber(DateTime day) => day.Year * 10000 + day.Month * 100 + day.Day;

    /// <summary>Whether a grown-up opened the rest screen of the daily limit on that day.</summary>
    public static bool limitOpenedOn(DateTime day) => Engine.CurrentOrNull?.Prefs.GetInt(KEY_LIMIT_OPENED, 0) == DayNumber(day);

    /// <summary>Lets the child play on for the rest of that day; the next day the limit holds again.</summary>
    public static void openLimitFor(DateTime day) => Engine.Current.Prefs.SetInt(KEY_LIMIT_OPENED, DayNumber(day));
}
