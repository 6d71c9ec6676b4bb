using System.Text.Json;
using System.Text.Json.Nodes;

namespace TinyQuest.Platform;

/// <summary>
/// The preferences store: ints, floats and strings by key, kept in prefs.json. Saving writes a temporary file,
/// flushes it to disk and renames it over the old one, so a crash leaves either the old or the new file, never half of one.
/// </summary>
public sealed class Prefs
{
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, string> strings = new();
    readonly DebugLog log;
    readonly StorageFaults? faults;
    float dirtySince = -1;
    // The file there could not be read (or, spoiled, could not be moved aside): it is never replaced until it can be.
    bool blocked, blockedSaid, cleared;
    // Keys this run set or deleted: they win over the file's values when a blocked file can be read again.
    readonly HashSet<string> touched = new(StringComparer.Ordinal);

    public Prefs(string? path, DebugLog log, StorageFaults? faults = null)
    {
        Path = path; this.log = log; this.faults = faults;
        if (path != null) Load(path);
    }

    public string? Path { get; }
    public bool Dirty => dirtySince >= 0;
    /// <summary>Seconds after a change before the store writes itself.</summary>
    public float AutoSaveDelay { get; set; } = 1f;
    public int SaveCount { get; private set; }
    /// <summary>The file could not be read, so this run keeps its values in memory and leaves the file as it is.</summary>
    public bool Blocked => blocked;

    /// <summary>
    /// Runs the reading and writing code once over a small document in memory, touching no file and no store, so that
    /// the first real save finds it loaded and compiled (its first use costs tens of milliseconds). Safe on any thread:
    /// the program calls it on a thread of its own once its first frame is shown.
    /// </summary>
    public static void WarmUp()
    {
        using var quiet = new DebugLog { Console = false };
        var prefs = new Prefs(null, quiet);
        prefs.Read("""{"ints":{"a":1},"floats":{"b":0.5,"c":"NaN"},"strings":{"d":"e"}}""");
        prefs.ToJson();
    }

    void Load(string path)
    {
        switch (DataFile.TryRead(path, out var text, out var cause))
        {
            case DataFile.Outcome.Missing: return;
            case DataFile.Outcome.Unreadable:
                blocked = true;
                faults?.Report(StorageFault.Unreadable);
                log.Write($"prefs: '{path}' cannot be read ({cause}); it is left as it is, this run's progress is kept in memory and saved once the file can be read");
                return;
        }
        try
        {
            var dropped = Read(text);
            if (dropped.Count > 0) faults?.Report(StorageFault.PartlyRead);
            if (dropped.Count > 0)
                log.Write($"prefs: '{path}': {string.Join("; ", dropped)}; {(dropped.Count == 1 ? "that value alone is" : "those values alone are")} dropped, the rest is kept");
        }
        catch (Exception e) when (IsSpoiled(e))
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            faults?.Report(StorageFault.Spoiled);
            var aside = DataFile.KeepAside(path, out var why);
            if (aside != null)
                log.Write($"prefs: '{path}' is corrupt ({e.Message}); kept aside as '{System.IO.Path.GetFileName(aside)}', starting fresh");
            else
            {
                blocked = true;
                log.Write($"prefs: '{path}' is corrupt ({e.Message}) and cannot be moved aside ({why}); it is left as it is, starting fresh in memory");
            }
        }
    }

    static bool IsSpoiled(Exception e) => e is JsonException or InvalidOperationException or FormatException or ArgumentException;

    /// <summary>
    /// Reads a document of the store's shape into the store. A document that is not a JSON object throws; a section
    /// or a value of the wrong type (or out of range) is left out alone, and named in the returned list.
    /// </summary>
    List<string> Read(string text) => Read(text, ints, floats, strings);

    static List<string> Read(string text, Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings)
    {
        var dropped = new List<string>();
        var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("top level is not an object");
        foreach (var (section, node) in root)
        {
            if (section is not ("ints" or "floats" or "strings")) continue;
            if (node is not JsonObject o)
            {
                if (node != null) dropped.Add($"\"{section}\" is not an object");
                continue;
            }
            foreach (var (k, v) in o)
            {
                bool ok = section switch
                {
                    "ints" => TryInt(v, out var i) && Put(ints, k, i),
                    "floats" => TryFloat(v, out var f) && Put(floats, k, f),
                    _ => v is JsonValue sv && sv.GetValueKind() == JsonValueKind.String && Put(strings, k, sv.GetValue<string>()),
                };
                if (!ok) dropped.Add($"\"{section}\".\"{k}\" is {Describe(v)}, not {(section == "ints" ? "a whole number" : section == "floats" ? "a number" : "a text")}");
            }
        }
        return dropped;
    }

    static bool Put<T>(Dictionary<string, T> d, string k, T v) { d[k] = v; return true; }

    static bool TryInt(JsonNode? v, out int i)
    {
        i = 0;
        return v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number && jv.TryGetValue(out i);
    }

    static bool TryFloat(JsonNode? v, out float f)
    {
        f = 0;
        if (v is not JsonValue jv) return false;
        var kind = jv.GetValueKind();
        if (kind == JsonValueKind.Number && jv.TryGetValue(out double d) && Math.Abs(d) <= float.MaxValue) { f = (float)d; return true; }
        // JSON has no NaN or infinity: the store writes those as their text.
        return kind == JsonValueKind.String
            && float.TryParse(jv.GetValue<string>(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out f);
    }

    static string Describe(JsonNode? v)
    {
        var t = v?.ToJsonString() ?? "null";
        return t.Length <= 40 ? t : t[..40] + "…";
    }

    float Now => Engine.CurrentOrNull?.Time ?? 0;
    void Touch() { if (dirtySince < 0) dirtySince = Now; }
    void Touch(string key) { touched.Add(key); Touch(); }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    public void SetInt(string key, int v) { ints[key] = v; Touch(key); }
    public int GetInt(string key, int def = 0) => ints.TryGetValue(key, out var v) ? v : def;
    public void SetFloat(string key, float v) { floats[key] = v; Touch(key); }
    public float GetFloat(string key, float def = 0) => floats.TryGetValue(key, out var v) ? v : def;
    public void SetString(string key, string v) { strings[key] = v; Touch(key); }
    public string GetString(string key, string def = "") => strings.TryGetValue(key, out var v) ? v : def;
    public void DeleteKey(string key) { ints.Remove(key); floats.Remove(key); strings.Remove(key); Touch(key); }
    /// <summary>Forgets every value (clearing the local progress); the stores kept in files of their own follow through <see cref="AllDeleted"/>.</summary>
    public void DeleteAll()
    {
        ints.Clear(); floats.Clear(); strings.Clear(); Touch();
        cleared = true;
        AllDeleted?.Invoke();
    }

    /// <summary>Raised by <see cref="DeleteAll"/>.</summary>
    public event Action? AllDeleted;

    public string ToJson()
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            // JSON has no NaN or infinity: those are kept as their text so that a save never fails.
            ["floats"] = new JsonObject(floats.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key,
                float.IsFinite(p.Value) ? (JsonNode?)p.Value : p.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)))),
            ["strings"] = new JsonObject(strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>
    /// Writes the store now, atomically. A save that fails (a full or read-only disk) leaves the last saved file whole
    /// and is tried again at the next save point; so is a file that could not be read, which is never written over.
    /// </summary>
    public void Save()
    {
        dirtySince = -1;
        if (Path == null) { SaveCount++; return; }
        if (blocked && !Unblock(Path)) return;
        if (AtomicFile.TryWrite(Path, ToJson(), log, "prefs", faults)) SaveCount++;
    }

    // At a save point: whether the file that could not be read can be now (its values then join this run's, the
    // run's own changes winning), or is gone, or could at last be moved aside.
    bool Unblock(string path)
    {
        var outcome = DataFile.TryRead(path, out var text, out var cause);
        if (outcome == DataFile.Outcome.Unreadable)
        {
            if (!blockedSaid) log.Write($"prefs: not saved: '{path}' still cannot be read ({cause}); progress is kept in memory");
            blockedSaid = true;
            return false;
        }
        if (outcome == DataFile.Outcome.Read && !string.IsNullOrWhiteSpace(text))
        {
            Dictionary<string, int> fi = new(); Dictionary<string, float> ff = new(); Dictionary<string, string> fs = new();
            try { Read(text, fi, ff, fs); }
            catch (Exception e) when (IsSpoiled(e))
            {
                if (DataFile.KeepAside(path, out var why) is not string aside)
                {
                    if (!blockedSaid) log.Write($"prefs: not saved: the corrupt '{path}' still cannot be moved aside ({why}); progress is kept in memory");
                    blockedSaid = true;
                    return false;
                }
                log.Write($"prefs: the corrupt '{path}' is now kept aside as '{System.IO.Path.GetFileName(aside)}'");
                blocked = false;
                return true;
            }
            if (!cleared)
            {
                foreach (var (k, v) in fi) if (!touched.Contains(k) && !HasKey(k)) ints[k] = v;
                foreach (var (k, v) in ff) if (!touched.Contains(k) && !HasKey(k)) floats[k] = v;
                foreach (var (k, v) in fs) if (!touched.Contains(k) && !HasKey(k)) strings[k] = v;
            }
            log.Write($"prefs: '{path}' can be read again; its values join this run's and saving goes on");
        }
        blocked = false;
        return true;
    }

    internal void Tick(float now)
    {
        if (dirtySince >= 0 && now - dirtySince >= AutoSaveDelay) Save();
    }
}
