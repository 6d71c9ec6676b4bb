/*
 * Merges the characters of won rounds into a dictionary keyed by character and writes the whole
 * book as JSON after each change. The constructor loads an existing file; AddRound and Clear then
 * change the entries and end in Save, which serialises through ToJson. Readers take a sorted list
 * from Newest and turn an entry back into a card with ToItem. Shared hands out one book for the
 * current engine and ties Clear to the deletion of its preferences. With a null path the book
 * lives in memory only.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// 我的字本: every character the child met in a won round, how often, whether it was ever mistaken, and where it was
/// last met. Kept in charbook.json in the data folder, replaced atomically after every won round; clearing the local
/// progress (the preferences' DeleteAll) empties it.
/// </summary>
public sealed class CharBook
{
    public const string FileName = "charbook.json";

    public sealed class Entry
    {
        public required string Char { get; init; }
        /// <summary>
        /// Won rounds that contained the character, not appearances: a character used three times
        /// in one round adds 1.
        /// </summary>
        public int Count { get; set; }
        public bool Mistaken { get; set; }
        /// <summary>Order of the last meeting: larger is newer.</summary>
        public long Last { get; set; }
        public string Context { get; set; } = "";
        /// <summary>
        /// Position of Char inside Context; -1 when the stored entry has none.
        /// </summary>
        public int Index { get; set; } = -1;
        public LearnKind Kind { get; set; }
        public string? Other { get; set; }

        /// <summary>
        /// An entry without a row uses the character itself as its row, so the index becomes 0 to
        /// point at it.
        /// </summary>
        public LearnItem ToItem() => new(Char, Context.Length > 0 ? Context : Char, Context.Length > 0 ? Index : 0, Kind, Other, Mistaken);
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

    public CharBook(string? path, DebugLog log)
    {
        this.path = path;
        this.log = log;
        if (path != null) Load(path);
    }

    public Entry? Get(string ch) => entries.TryGetValue(ch, out var e) ? e : null;

    /// <summary>The entries, the character met last first.</summary>
    public List<Entry> Newest() => entries.Values.OrderByDescending(e => e.Last).ThenBy(e => e.Char, StringComparer.Ordinal).ToList();

    /// <summary>Counts one won round: each of its characters once, in the round's order, then saves.</summary>
    public void AddRound(IReadOnlyList<LearnItem> items)
    {
        // Distinct drops items that do not start with a Han character and merges repeats, so the
        // loop below meets each character once. If nothing is left, the round is not counted and
        // nothing is saved.
        var round = LearnItem.Distinct(items);
        if (round.Count == 0) return;
        Rounds++;
        for (int i = 0; i < round.Count; i++)
        {
            var it = round[i];
            if (!entries.TryGetValue(it.Char, out var e)) entries[it.Char] = e = new Entry { Char = it.Char };
            e.Count++;
            // Once set, the mark survives later rounds without a mistake; only clearing the book
            // removes it.
            e.Mistaken |= it.Mistaken;
            // The round's first card is the newest entry of the book.
            e.Last = Rounds * 10000 + (9999 - Math.Min(i, 9999));
            // The latest meeting replaces the row, kind and other character together, because
            // Index is only valid for its own Context. Other may go back to null here.
            e.Context = it.Context; e.Index = it.Index; e.Kind = it.Kind; e.Other = it.Other;
        }
        Save();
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
            // Load reads these same short keys, so change both together. The kind is stored by its
            // enum name; a name Load cannot parse becomes Met.
            var o = new JsonObject { ["c"] = e.Char, ["n"] = e.Count, ["m"] = e.Mistaken, ["last"] = e.Last, ["row"] = e.Context, ["i"] = e.Index, ["kind"] = e.Kind.ToString() };
            if (e.Other != null) o["other"] = e.Other;
            list.Add(o);
        }
        var root = new JsonObject { ["version"] = 1, ["rounds"] = Rounds, ["chars"] = list };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    void Save()
    {
        if (path == null) { SaveCount++; return; }
        if (AtomicFile.TryWrite(path, ToJson(), log, "charbook")) SaveCount++;
    }

    void Load(string file)
    {
        // No file yet is the normal first run: the book starts empty and nothing is logged.
        if (!File.Exists(file)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new JsonException("top level is not an object");
            Rounds = root["rounds"]?.GetValue<long>() ?? 0;
            if (root["chars"] is JsonArray arr)
                foreach (var n in arr)
                {
                    if (n is not JsonObject o) throw new JsonException("an entry is not an object");
                    var c = o["c"]?.GetValue<string>() ?? throw new JsonException("an entry has no character");
                    // Only the character is required; other missing fields take the defaults
                    // below. If a character is listed twice, the later entry wins.
                    entries[c] = new Entry
                    {
                        Char = c,
                        Count = o["n"]?.GetValue<int>() ?? 1,
                        Mistaken = o["m"]?.GetValue<bool>() ?? false,
                        Last = o["last"]?.GetValue<long>() ?? 0,
                        Context = o["row"]?.GetValue<string>() ?? "",
                        Index = o["i"]?.GetValue<int>() ?? -1,
                        Kind = Enum.TryParse<LearnKind>(o["kind"]?.GetValue<string>(), out var k) ? k : LearnKind.Met,
                        Other = o["other"]?.GetValue<string>(),
                    };
                }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            // The failure may come halfway through the list, so entries already read are dropped
            // too and the book never starts half loaded.
            entries.Clear();
            Rounds = 0;
            var aside = file + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            // A failed move is swallowed so that a locked file does not stop the game from
            // starting with an empty book.
            try { File.Move(file, aside, overwrite: true); } catch (IOException) { }
            log.Write($"charbook: '{file}' is corrupt ({e.Message}); kept aside as '{Path.GetFileName(aside)}', starting fresh");
        }
    }

    // ---- the run's book ----
    static CharBook? shared;
    static Engine? sharedFor;

    /// <summary>The book of the running engine's data folder (in memory only when the engine keeps no files).</summary>
    public static CharBook Shared
    {
        get
        {
            var engine = Engine.Current;
            // The cached book is valid only for the engine it was made for; another current engine
            // gets a new book from its own data folder.
            if (shared != null && ReferenceEquals(sharedFor, engine)) return shared;
            var book = new CharBook(engine.Prefs.Path == null ? null : Path.Combine(engine.DataPath, FileName), engine.Log);
            engine.Prefs.AllDeleted += book.Clear;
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
