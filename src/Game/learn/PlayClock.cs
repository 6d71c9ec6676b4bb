using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// Minutes of play per day for the parents' page: game time (which stops while the host covers the game) counted
/// on a node that lives through every stage, kept in playtime.json in the data folder (replaced atomically every
/// half minute of play and when the run ends); clearing the local progress empties it.
/// </summary>
public sealed class PlayClock : Behaviour
{
    public const string FileName = "playtime.json";
    const float SaveEvery = 30f;
    const int KeepDays = 60;

    // Seconds played by day ("yyyy-MM-dd"), sorted when saved. A class for each day's count, so that the frame's tick
    // adds in place; a generic collection of a value type would be compiled when first used, in the first frame.
    sealed class Played { public double Seconds; }
    readonly Dictionary<string, Played> days = new(StringComparer.Ordinal);
    string? path;
    float sinceSave;
    /// <summary>The clock's idea of today; tests set it.</summary>
    public Func<DateTime> Today { get; set; } = () => DateTime.Now.Date;

    public static PlayClock? Running => Engine.CurrentOrNull?.Scene.FindPath("PlayClock")?.GetComponent<PlayClock>();

    /// <summary>Starts the run's clock once (from the first stage); later calls find it.</summary>
    public static PlayClock Ensure(Engine engine)
    {
        if (engine.Scene.FindPath("PlayClock")?.GetComponent<PlayClock>() is { } running) return running;
        var n = new Node("PlayClock", engine);
        engine.DontDestroyOnLoad(n);
        var clock = n.AddComponent<PlayClock>();
        clock.path = engine.Prefs.Path == null ? null : Path.Combine(engine.DataPath, FileName);
        clock.Load();
        engine.Prefs.AllDeleted += clock.Clear;
        return clock;
    }

    static string Key(DateTime d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Seconds played on a day.</summary>
    public double SecondsOn(DateTime day) => days.TryGetValue(Key(day.Date), out var p) ? p.Seconds : 0;

    /// <summary>Seconds played today; read every frame (by the play guard), so the day's key is made once a day.</summary>
    public double SecondsToday
    {
        get
        {
            var today = Today();
            if (today != keyDay || dayKey == null) { keyDay = today; dayKey = Key(today); }
            return days.TryGetValue(dayKey, out var p) ? p.Seconds : 0;
        }
    }

    /// <summary>Whole minutes played today.</summary>
    public int MinutesToday => (int)(SecondsOn(Today()) / 60);

    /// <summary>Whole minutes of each of the last seven days, the oldest first and today last.</summary>
    public int[] MinutesLastWeek()
    {
        var today = Today();
        var result = new int[7];
        for (int i = 0; i < 7; i++) result[i] = (int)(SecondsOn(today.AddDays(i - 6)) / 60);
        return result;
    }

    /// <summary>Adds played seconds to today (the frame tick does; tests may too).</summary>
    public void Add(double seconds)
    {
        // The day's key is made once a day, so a frame's tick allocates nothing.
        var today = Today();
        if (today != keyDay || dayKey == null) { keyDay = today; dayKey = Key(today); }
        if (!days.TryGetValue(dayKey, out var played)) days[dayKey] = played = new Played();
        played.Seconds += seconds;
    }

    DateTime keyDay;
    string? dayKey;

    protected override void Update()
    {
        // A long stall (the window dragged, the machine asleep) is not play.
        float dt = MathF.Min(Engine.DeltaTime, 1f);
        Add(dt);
        sinceSave += dt;
        if (sinceSave >= SaveEvery) Save();
    }

    protected override void OnDestroy() => Save();

    public void Clear()
    {
        days.Clear();
        Save();
    }

    public void Save()
    {
        sinceSave = 0;
        var keys = new string[days.Count];
        days.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        // The oldest days beyond the last KeepDays are forgotten.
        int first = Math.Max(0, keys.Length - KeepDays);
        for (int i = 0; i < first; i++) days.Remove(keys[i]);
        if (path == null) return;
        var log = Engine.Current.Log;
        if (blocked && !Unblock(path, log)) return;
        var o = new JsonObject();
        foreach (var k in days.Keys.Order(StringComparer.Ordinal)) o[k] = Math.Round(days[k].Seconds, 1);
        AtomicFile.TryWrite(path, new JsonObject { ["days"] = o }.ToJsonString(), log, "playtime", Engine.Current.Storage);
    }

    // The file could not be read (or, spoiled, moved aside): it is never written over until it can be.
    bool blocked, blockedSaid;

    void Load()
    {
        if (path == null) return;
        var log = Engine.Current.Log;
        switch (DataFile.TryRead(path, out var text, out var cause))
        {
            case DataFile.Outcome.Missing: return;
            case DataFile.Outcome.Unreadable:
                blocked = true;
                log.Write($"playtime: '{path}' cannot be read ({cause}); it is left as it is, this run's minutes are counted in memory and saved once it can be read");
                return;
        }
        try
        {
            int dropped = Parse(text, days);
            if (dropped > 0) Engine.Current.Storage.Report(StorageFault.PartlyRead);
            if (dropped > 0) log.Write($"playtime: '{path}': {dropped} {(dropped == 1 ? "day does" : "days do")} not read (not a number of seconds); only {(dropped == 1 ? "it is" : "they are")} dropped");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            days.Clear();
            if (DataFile.KeepAside(path, out var why) is string aside)
                log.Write($"playtime: '{path}' is corrupt ({e.Message}); kept aside as '{Path.GetFileName(aside)}', counting from now");
            else
            {
                blocked = true;
                log.Write($"playtime: '{path}' is corrupt ({e.Message}) and cannot be moved aside ({why}); it is left as it is, counting in memory");
            }
        }
    }

    // Days of a document of the clock's shape; a day whose value is not a number of seconds is left out alone.
    static int Parse(string text, Dictionary<string, Played> into)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("top level is not an object");
        int dropped = 0;
        if (root["days"] is JsonObject o)
            foreach (var (k, v) in o)
            {
                if (v is JsonValue jv && jv.TryGetValue(out double seconds) && double.IsFinite(seconds) && seconds >= 0
                    && DateTime.TryParseExact(k, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
                    into[k] = new Played { Seconds = seconds };
                else dropped++;
            }
        return dropped;
    }

    // At a save point: whether the file that could not be read can be now (its days then add to this run's minutes),
    // or is gone, or could at last be moved aside.
    bool Unblock(string file, DebugLog log)
    {
        var outcome = DataFile.TryRead(file, out var text, out var cause);
        if (outcome == DataFile.Outcome.Unreadable)
        {
            if (!blockedSaid) log.Write($"playtime: not saved: '{file}' still cannot be read ({cause}); the minutes are counted in memory");
            blockedSaid = true;
            return false;
        }
        if (outcome == DataFile.Outcome.Read && !string.IsNullOrWhiteSpace(text))
        {
            var old = new Dictionary<string, Played>(StringComparer.Ordinal);
            try { Parse(text, old); }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
            {
                if (DataFile.KeepAside(file, out var why) is null)
                {
                    if (!blockedSaid) log.Write($"playtime: not saved: the corrupt '{file}' still cannot be moved aside ({why}); the minutes are counted in memory");
                    blockedSaid = true;
                    return false;
                }
                old.Clear();
            }
            foreach (var (k, p) in old)
                if (days.TryGetValue(k, out var mine)) mine.Seconds += p.Seconds; else days[k] = p;
            if (old.Count > 0) log.Write($"playtime: '{file}' can be read again; its days add to this run's and saving goes on");
        }
        blocked = false;
        return true;
    }
}
