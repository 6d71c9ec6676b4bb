using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// 我的字本: every character the child met in a won round, how often, how often the child got it wrong, its tracing
/// results, where it was last met, and its review box. Review boxes run from 1 to 5: a character enters box 1, a
/// mistake in a game, a wrong review or a trace that needed hints puts it back in box 1, a right review moves it up
/// one; box n is due again <see cref="Intervals"/>[n - 1] days after the character entered it. Kept in charbook.json
/// in the data folder, replaced atomically after every change; clearing the local progress (the preferences'
/// DeleteAll) empties it. Files written before the boxes existed are read: their characters start in box 1, due now.
/// </summary>
public sealed class CharBook
{
    public const string FileName = "charbook.json";

    /// <summary>Days until a character of box n (1 to 5) is due again.</summary>
    public static readonly int[] Intervals = { 1, 2, 4, 7, 15 };
    public const int TopBox = 5;
    /// <summary>A character at this box or higher counts as learned (本周学会).</summary>
    public const int LearnedBox = 3;
    /// <summary>A review round asks at most this many characters.</summary>
    public const int RoundSize = 8;

    public sealed class Entry
    {
        public required string Char { get; init; }
        /// <summary>Times met in won rounds.</summary>
        public int Count { get; set; }
        /// <summary>Times the child got this very character wrong (games, reviews, traces that needed hints).</summary>
        public int Mistakes { get; set; }
        public bool Mistaken => Mistakes > 0;
        /// <summary>Review box, 1 to <see cref="TopBox"/>.</summary>
        public int Box { get; set; } = 1;
        /// <summary>The day it is due for review; <see cref="DateTime.MinValue"/> is due at once.</summary>
        public DateTime Due { get; set; }
        /// <summary>The day it last reached box <see cref="LearnedBox"/> from below, if ever.</summary>
        public DateTime? LearnedOn { get; set; }
        /// <summary>Traces finished, those with every stroke right first time, those that needed a hint.</summary>
        public int Traces { get; set; }
        public int TracesClean { get; set; }
        public int TracesHinted { get; set; }
        /// <summary>The last trace: its strokes, how many were right first time, the hints it needed.</summary>
        public (int Strokes, int RightFirstTime, int Hints)? LastTrace { get; set; }
        /// <summary>Order of the last meeting: larger is newer.</summary>
        public long Last { get; set; }
        public string Context { get; set; } = "";
        public int Index { get; set; } = -1;
        public LearnKind Kind { get; set; }
        public string? Other { get; set; }

        /// <summary>
        /// An entry without a row uses the character itself as its row, so the index becomes 0 to
        /// point at it.
        /// </summary>
        public LearnItem ToItem() => new(Char, Context.Length > 0 ? Context : Char, Context.Length > 0 ? Index : 0, Kind, Other, Mistaken);

        public bool IsDue(DateTime today) => Due <= today.Date;
    }

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly string? path;
    readonly DebugLog log;

    public long Rounds { get; private set; }
    public int Count => entries.Count;
    /// <summary>
    /// Goes up for a successful file write, and for each save of a book without a path.
    /// </summary>
    public int SaveCount { get; private set; }
    public string? FilePath => path;

    /// <summary>The calendar day of the boxes: the run's play clock when one runs (tests set its day), else today.</summary>
    public Func<DateTime> Today { get; set; } = () => (PlayClock.Running?.Today() ?? DateTime.Now).Date;

    public CharBook(string? path, DebugLog log)
    {
        this.path = path;
        this.log = log;
        if (path != null) Load(path);
    }

    public Entry? Get(string ch) => entries.TryGetValue(ch, out var e) ? e : null;

    /// <summary>The entries, the character met last first.</summary>
    public List<Entry> Newest() => entries.Values.OrderByDescending(e => e.Last).ThenBy(e => e.Char, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Counts one won round: each of its characters once, in the round's order, then saves. A new character enters
    /// box 1; a character the child got wrong in the round counts one mistake and goes back to box 1.
    /// </summary>
    public void AddRound(IReadOnlyList<LearnItem> items)
    {
        var round = LearnItem.Distinct(items);
        if (round.Count == 0) return;
        Rounds++;
        var today = Today().Date;
        for (int i = 0; i < round.Count; i++)
        {
            var it = round[i];
            var e = EntryFor(it.Char, today);
            e.Count++;
            if (it.Mistaken) Mistake(e, today);
            // The round's first card is the newest entry of the book.
            e.Last = Rounds * 10000 + (9999 - Math.Min(i, 9999));
            e.Context = it.Context; e.Index = it.Index; e.Kind = it.Kind; e.Other = it.Other;
        }
        Save();
    }

    /// <summary>
    /// A finished trace of <paramref name="character"/>: <paramref name="rightFirstTime"/> of its
    /// <paramref name="strokes"/> strokes accepted at the first try, <paramref name="hintsUsed"/> hints shown. A trace
    /// that needed a hint counts as a mistake and puts the character back in box 1. A character not yet in the book
    /// enters it (met 0 times). Saves.
    /// </summary>
    public void RecordTrace(string character, int strokes, int rightFirstTime, int hintsUsed)
    {
        if (character.Length == 0 || !LearnItem.IsHan(character[0])) return;
        strokes = Math.Max(0, strokes);
        rightFirstTime = Math.Clamp(rightFirstTime, 0, strokes);
        hintsUsed = Math.Max(0, hintsUsed);
        var today = Today().Date;
        var e = EntryFor(character, today);
        e.Traces++;
        e.LastTrace = (strokes, rightFirstTime, hintsUsed);
        if (hintsUsed > 0) { e.TracesHinted++; Mistake(e, today); }
        else if (rightFirstTime == strokes) e.TracesClean++;
        Save();
    }

    /// <summary>
    /// A review of <paramref name="character"/> answered: right moves it up one box (at most <see cref="TopBox"/>),
    /// wrong counts a mistake and puts it back in box 1; either way it is due again after its box's interval. A
    /// character not in the book is ignored. Saves.
    /// </summary>
    public void RecordReview(string character, bool right)
    {
        if (!entries.TryGetValue(character, out var e)) return;
        var today = Today().Date;
        if (!right) Mistake(e, today);
        else
        {
            int was = e.Box;
            e.Box = Math.Min(TopBox, e.Box + 1);
            if (was < LearnedBox && e.Box >= LearnedBox) e.LearnedOn = today;
            e.Due = today.AddDays(Intervals[e.Box - 1]);
        }
        Save();
    }

    /// <summary>Characters due for review on <paramref name="today"/>.</summary>
    public int DueCount(DateTime today) => entries.Values.Count(e => e.IsDue(today));

    /// <summary>
    /// Today's review round: at most <see cref="RoundSize"/> due characters, the most often mistaken first, then the
    /// longest overdue, then the one met last.
    /// </summary>
    public List<Entry> ReviewRound(DateTime today, int max = RoundSize) =>
        entries.Values.Where(e => e.IsDue(today))
            .OrderByDescending(e => e.Mistakes).ThenBy(e => e.Due).ThenByDescending(e => e.Last).ThenBy(e => e.Char, StringComparer.Ordinal)
            .Take(max).ToList();

    /// <summary>The first day after <paramref name="today"/> on which a character is due, or null when the book is empty.</summary>
    public DateTime? NextDue(DateTime today)
    {
        DateTime? next = null;
        foreach (var e in entries.Values)
        {
            var d = e.Due > today.Date ? e.Due : today.Date.AddDays(1);
            if (next == null || d < next) next = d;
        }
        return next;
    }

    /// <summary>本周学会: characters now at box <see cref="LearnedBox"/> or higher that reached it in the seven days up to today.</summary>
    public List<Entry> LearnedThisWeek(DateTime today) =>
        entries.Values.Where(e => e.Box >= LearnedBox && e.LearnedOn is { } d && d <= today.Date && d > today.Date.AddDays(-7))
            .OrderByDescending(e => e.LearnedOn).ThenBy(e => e.Char, StringComparer.Ordinal).ToList();

    Entry EntryFor(string ch, DateTime today)
    {
        if (!entries.TryGetValue(ch, out var e))
            entries[ch] = e = new Entry { Char = ch, Box = 1, Due = today.AddDays(Intervals[0]) };
        return e;
    }

    static void Mistake(Entry e, DateTime today)
    {
        e.Mistakes++;
        e.Box = 1;
        e.Due = today.AddDays(Intervals[0]);
    }

    public void Clear()
    {
        entries.Clear();
        Rounds = 0;
        // Saving the empty book keeps the old characters from coming back at the next load.
        Save();
    }

    public string ToJson()
    {
        var list = new JsonArray();
        foreach (var e in Newest())
        {
            // "m" stays for the readers of the first version of the file.
            var o = new JsonObject
            {
                ["c"] = e.Char, ["n"] = e.Count, ["m"] = e.Mistaken, ["mistakes"] = e.Mistakes, ["last"] = e.Last, ["row"] = e.Context, ["i"] = e.Index, ["kind"] = e.Kind.ToString(),
                ["box"] = e.Box, ["due"] = e.Due == DateTime.MinValue ? "" : Day(e.Due),
            };
            if (e.Other != null) o["other"] = e.Other;
            if (e.LearnedOn is { } learned) o["learned"] = Day(learned);
            if (e.Traces > 0) o["traces"] = new JsonObject { ["n"] = e.Traces, ["clean"] = e.TracesClean, ["hinted"] = e.TracesHinted };
            if (e.LastTrace is { } t) o["lastTrace"] = new JsonArray(t.Strokes, t.RightFirstTime, t.Hints);
            list.Add((JsonNode)o); // the node overload: the generic one would serialise by reflection
        }
        var root = new JsonObject { ["version"] = 2, ["rounds"] = Rounds, ["chars"] = list };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    // The file could not be read (or, spoiled, moved aside): it is never written over until it can be.
    bool blocked, blockedSaid;

    void Save()
    {
        if (path == null) { SaveCount++; return; }
        unsaved = true;
        if (blocked && !Unblock(path)) return;
        if (AtomicFile.TryWrite(path, ToJson(), log, "charbook", faults)) { SaveCount++; unsaved = false; }
    }

    // A change whose save failed (a full disk): the end of the run tries once more.
    bool unsaved;
    void saveAtEnd() { if (unsaved) Save(); }

    StorageFaults? faults => Engine.CurrentOrNull?.Storage;

    void Load(string file)
    {
        switch (DataFile.TryRead(file, out var text, out var cause))
        {
            case DataFile.Outcome.Missing: return;
            case DataFile.Outcome.Unreadable:
                blocked = true;
                faults?.Report(StorageFault.Unreadable);
                log.Write($"charbook: '{file}' cannot be read ({cause}); it is left as it is, this run's rounds are kept in memory and saved once it can be read");
                return;
        }
        try
        {
            int dropped = Parse(text);
            if (dropped > 0) faults?.Report(StorageFault.PartlyRead);
            if (dropped > 0) log.Write($"charbook: '{file}': {dropped} {(dropped == 1 ? "entry does" : "entries do")} not read (a value of the wrong type); only {(dropped == 1 ? "it is" : "they are")} dropped, the rest is kept");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            entries.Clear();
            Rounds = 0;
            faults?.Report(StorageFault.Spoiled);
            if (DataFile.KeepAside(file, out var why) is string aside)
                log.Write($"charbook: '{file}' is corrupt ({e.Message}); kept aside as '{Path.GetFileName(aside)}', starting fresh");
            else
            {
                blocked = true;
                log.Write($"charbook: '{file}' is corrupt ({e.Message}) and cannot be moved aside ({why}); it is left as it is, starting fresh in memory");
            }
        }
    }

    // At a save point: whether the file that could not be read can be now (its characters the run has not met then
    // join the book), or is gone, or could at last be moved aside.
    bool Unblock(string file)
    {
        var outcome = DataFile.TryRead(file, out var text, out var cause);
        if (outcome == DataFile.Outcome.Unreadable)
        {
            if (!blockedSaid) log.Write($"charbook: not saved: '{file}' still cannot be read ({cause}); the book is kept in memory");
            blockedSaid = true;
            return false;
        }
        if (outcome == DataFile.Outcome.Read && !string.IsNullOrWhiteSpace(text))
        {
            var old = new CharBook(null, log);
            try { old.Parse(text); }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
            {
                if (DataFile.KeepAside(file, out var why) is null)
                {
                    if (!blockedSaid) log.Write($"charbook: not saved: the corrupt '{file}' still cannot be moved aside ({why}); the book is kept in memory");
                    blockedSaid = true;
                    return false;
                }
                old = null;
            }
            if (old != null)
            {
                foreach (var (c, e) in old.entries) entries.TryAdd(c, e);
                Rounds = Math.Max(Rounds, old.Rounds);
                log.Write($"charbook: '{file}' can be read again; its characters join this run's and saving goes on");
            }
        }
        blocked = false;
        return true;
    }

    /// <summary>Reads a book's text into this book; an entry that does not read is left out alone. Returns how many were.</summary>
    int Parse(string text)
    {
        int dropped = 0;
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("top level is not an object");
            Rounds = root["rounds"] is JsonValue rv && rv.TryGetValue(out long rounds) ? rounds : 0;
            if (root["chars"] is JsonArray arr)
                foreach (var n in arr)
                    try { readEntry(n); }
                    catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException) { dropped++; }
            void readEntry(JsonNode? n)
                {
                    if (n is not JsonObject o) throw new JsonException("an entry is not an object");
                    var c = o["c"]?.GetValue<string>() ?? throw new JsonException("an entry has no character");
                    var traces = o["traces"] as JsonObject;
                    var last = o["lastTrace"] as JsonArray;
                    entries[c] = new Entry
                    {
                        Char = c,
                        Count = o["n"]?.GetValue<int>() ?? 1,
                        Mistakes = Math.Max(0, o["mistakes"]?.GetValue<int>() ?? (o["m"]?.GetValue<bool>() == true ? 1 : 0)),
                        Box = Math.Clamp(o["box"]?.GetValue<int>() ?? 1, 1, TopBox),
                        Due = ParseDay(o["due"]?.GetValue<string>()) ?? DateTime.MinValue,
                        LearnedOn = ParseDay(o["learned"]?.GetValue<string>()),
                        Traces = traces?["n"]?.GetValue<int>() ?? 0,
                        TracesClean = traces?["clean"]?.GetValue<int>() ?? 0,
                        TracesHinted = traces?["hinted"]?.GetValue<int>() ?? 0,
                        LastTrace = last is { Count: 3 } ? (last[0]?.GetValue<int>() ?? 0, last[1]?.GetValue<int>() ?? 0, last[2]?.GetValue<int>() ?? 0) : null,
                        Last = o["last"]?.GetValue<long>() ?? 0,
                        Context = o["row"]?.GetValue<string>() ?? "",
                        Index = o["i"]?.GetValue<int>() ?? -1,
                        Kind = Enum.TryParse<LearnKind>(o["kind"]?.GetValue<string>(), out var k) ? k : LearnKind.Met,
                        Other = o["other"]?.GetValue<string>(),
                    };
                }
        }
        return dropped;
    }

    static string Day(DateTime d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    // A day that does not read (a hand-edited file) is left out: the character is then due at once.
    static DateTime? ParseDay(string? s) =>
        DateTime.TryParseExact(s, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    // ---- the run's book ----
    static CharBook? shared;
    static Engine? sharedFor;

    /// <summary>The book of the running engine's data folder (in memory only when the engine keeps no files).</summary>
    public static CharBook Shared
    {
        get
        {
            var engine = Engine.Current;
            if (shared != null && ReferenceEquals(sharedFor, engine)) return shared;
            var book = new CharBook(engine.Prefs.Path == null ? null : Path.Combine(engine.DataPath, FileName), engine.Log);
            engine.Prefs.AllDeleted += book.Clear;
            engine.Ending += book.saveAtEnd;
            shared = book; sharedFor = engine;
            return book;
        }
    }

    /// <summary>
    /// Runs once, before the class is first used, so a reset of the game's statics also drops the
    /// cached book and its engine.
    /// </summary>
    static CharBook() { GameStatics.ResetHooks += () => { shared = null; sharedFor = null; }; }
}
