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
    float dirtySince = -1;

    public Prefs(string? path, DebugLog log)
    {
        Path = path; this.log = log;
        if (path != null) Load(path);
    }

    public string? Path { get; }
    public bool Dirty => dirtySince >= 0;
    /// <summary>Seconds after a change before the store writes itself.</summary>
    public float AutoSaveDelay { get; set; } = 1f;
    public int SaveCount { get; private set; }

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
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { log.Write($"prefs: cannot read '{path}': {e.Message}"); return; }
        try { Read(text); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(path, aside, overwrite: false); }
            catch (IOException) { aside = path + ".corrupt-" + Guid.NewGuid().ToString("N"); File.Move(path, aside); }
            log.Write($"prefs: '{path}' is corrupt ({e.Message}); kept aside as '{System.IO.Path.GetFileName(aside)}', starting fresh");
        }
    }

    void Read(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("top level is not an object");
        if (root["ints"] is JsonObject io) foreach (var (k, v) in io) ints[k] = v!.GetValue<int>();
        if (root["floats"] is JsonObject fo)
            foreach (var (k, v) in fo)
                floats[k] = v!.GetValueKind() == JsonValueKind.String
                    ? float.Parse(v.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture)
                    : v.GetValue<float>();
        if (root["strings"] is JsonObject so) foreach (var (k, v) in so) strings[k] = v!.GetValue<string>();
    }

    float Now => Engine.CurrentOrNull?.Time ?? 0;
    void Touch() { if (dirtySince < 0) dirtySince = Now; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    public void SetInt(string key, int v) { ints[key] = v; Touch(); }
    public int GetInt(string key, int def = 0) => ints.TryGetValue(key, out var v) ? v : def;
    public void SetFloat(string key, float v) { floats[key] = v; Touch(); }
    public float GetFloat(string key, float def = 0) => floats.TryGetValue(key, out var v) ? v : def;
    public void SetString(string key, string v) { strings[key] = v; Touch(); }
    public string GetString(string key, string def = "") => strings.TryGetValue(key, out var v) ? v : def;
    public void DeleteKey(string key) { ints.Remove(key); floats.Remove(key); strings.Remove(key); Touch(); }
    /// <summary>Forgets every value (clearing the local progress); the stores kept in files of their own follow through <see cref="AllDeleted"/>.</summary>
    public void DeleteAll()
    {
        ints.Clear(); floats.Clear(); strings.Clear(); Touch();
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

    /// <summary>Writes the store now, atomically.</summary>
    public void Save()
    {
        dirtySince = -1;
        if (Path == null) { SaveCount++; return; }
        if (AtomicFile.TryWrite(Path, ToJson(), log, "prefs")) SaveCount++;
    }

    internal void Tick(float now)
    {
        if (dirtySince >= 0 && now - dirtySince >= AutoSaveDelay) Save();
    }
}
