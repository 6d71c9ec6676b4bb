using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// The remote ad configuration: a flag per ad slot (0 splash, 1 banner, 2 interstitial, 3 rewarded video), the
/// first-time rules of the interstitial and banner slots, a few mode switches, the second network's ad unit ids and an
/// alternative banner. <see cref="RequestServer"/> fetches them in two stages: a shared document with entries for many
/// packages, then, when that document names one, this package's scrambled document.
/// The facade adds this component to its own node, so it lives for the whole run. Nothing starts the fetch unless
/// <see cref="StartUrl"/> is set before the facade is created.
/// </summary>
public sealed class AdControler : Behaviour
{
    public static AdControler? instance;

    /// <summary>Switches the trace written by <see cref="LOG"/> on.</summary>
    public static bool DEBUG;

    /// <summary>Scheme, host and port of the configuration server; the shared document's address is built from it at creation.</summary>
    public static string ConfigHost = AdConfigFormat.DefaultHost;

    /// <summary>When set before the facade is created, that address replaces <see cref="default_url"/> and the fetch starts at creation.</summary>
    public static string? StartUrl;

    /// <summary>The offset of the per-package document's scrambling; the configuration tool uses the same default.</summary>
    public static int ScrambleOffset = AdConfigFormat.DefaultOffset;

    public const string otherAdmobBannerIdTag = "param7";
    public const string otherAdmobBannerRateTag = "param9";
    const string KEY_ADMOB_TIME = "admob_time";
    const string KEY_ADMOB_BANNER_TIME = "admob_banner_time";

    static AdControler()
    {
        GameStatics.ResetHooks += () =>
        {
            instance = null;
            DEBUG = false;
            ConfigHost = AdConfigFormat.DefaultHost;
            StartUrl = null;
            ScrambleOffset = AdConfigFormat.DefaultOffset;
        };
    }

    public string default_url = AdConfigFormat.ConfigUrl(ConfigHost);
    public string PackageName = "com.merrow.tinyquest";
    public string PackageVersion = "35";
    public bool isCommentOpen;
    public bool isChildMode;
    public bool isShowMode;
    public string[] ad_config = { "0", "0", "0", "0" };
    public List<string> csjIdArray = new();
    public bool fallback;
    public bool admob_first;
    public bool admob_banner_first;
    public int admob_time = 1;
    public int admob_banner_time = 1;
    public string? onlineParam;
    public bool isIpad;
    public string? otherBannerId;
    public float otherBannerRate;
    public bool showBanner = true;

    protected override void Awake()
    {
        if (instance != null) return;
        instance = this;
        init();
        if (StartUrl != null)
        {
            default_url = StartUrl;
            StartTask(RequestServer());
        }
    }

    void init()
    {
        instance = this;
        LOG(PackageName + ":version:" + Engine.Version + ":current language:" + Engine.SystemLanguage);
    }

    void LOG(string msg)
    {
        if (DEBUG) Engine.Log.Write(msg);
    }

    public bool showSplash() => ad_config[0] != "0";
    public bool showAdmobBanner() => ad_config[1] == "0";
    public bool showAdmobInter() => ad_config[2] == "0";
    public bool showAdmobReward() => ad_config[3] == "0";
    public bool isAdOpen() => true;

    /// <summary>
    /// The two-stage fetch, as a delayed task. Only absolute http and https addresses are requested. Every failure
    /// — an address of another kind, no connection, the time-out, the size cap, a refused redirect, a status other than
    /// 200, a document that is not what is expected — ends the fetch with one line in the log naming the address and the
    /// reason, whether or not the trace is on; the fields already set keep their new values.
    /// </summary>
    public IEnumerator RequestServer()
    {
        string K = PackageName + PackageVersion;
        string P = PackageName;

        string url = default_url;
        if (!WebClient.IsHttpUrl(url))
        {
            Problem("the address " + Quote(url) + " is not an absolute http or https URL; nothing is read");
            yield break;
        }
        var request = Engine.Web.Get(url);
        yield return request;
        if (Failed(request))
        {
            LOG(request.Error ?? "");
            Problem("cannot read " + Short(url) + ": " + request.Error);
            yield break;
        }
        if (request.ResponseCode != 200)
        {
            Problem("cannot read " + Short(url) + ": " + Status(request));
            yield break;
        }
        string address = "";
        if (!Use(url, () => address = readShared(Parse(Body(request)), K, P))) yield break;
        if (string.IsNullOrEmpty(address)) yield break;

        if (!WebClient.IsHttpUrl(address))
        {
            Problem("the package address " + Quote(address) + " is not an absolute http or https URL; nothing is read");
            yield break;
        }
        var second = Engine.Web.Get(address);
        yield return second;
        if (Failed(second))
        {
            LOG(second.Error ?? "");
            Problem("cannot read " + Short(address) + ": " + second.Error);
            yield break;
        }
        if (second.ResponseCode != 200)
        {
            Problem("cannot read " + Short(address) + ": " + Status(second));
            yield break;
        }
        Use(address, () =>
        {
            var text = decrypt(Body(second));
            LOG(text);
            var packageData = Parse(text);
            otherBannerId = getValue(packageData, otherAdmobBannerIdTag);
            otherBannerRate = getFloat(packageData, otherAdmobBannerRateTag);
        });
    }

    // Stage 1 after the document has arrived: the fields in the order they are read; returns the package address.
    string readShared(JsonNode? data, string K, string P)
    {
        isCommentOpen = getValue(data, K) == "1";
        onlineParam = getValue(data, "mode." + K);
        isChildMode = getValue(data, "child." + K) == "1";
        isShowMode = getValue(data, "show." + K) == "1";
        var csj = getValue(data, "csj." + P);
        csjIdArray = new List<string>(csj.Split(','));
        LOG("csjIds:" + csj);
        showBanner = onlineParam != "0";

        var adconfig = getAdConfig(data, "config." + K);
        var slots = adconfig.Split(',');
        if (slots.Length == 4) ad_config = slots;
        LOG("adconfig:" + adconfig);

        var admob = getAdmobConfig(data, K).Split(',');
        if (admob.Length == 3)
        {
            admob_first = admob[0] == "1";
            admob_time = wholeNumber(admob[1], "admob." + K);
            fallback = admob[2] == "1";
        }

        var banner = getBannerConfig(data, K).Split(',');
        if (banner.Length == 2)
        {
            admob_banner_first = banner[0] == "1";
            admob_banner_time = wholeNumber(banner[1], "banner." + K);
        }

        setAdmobTime();
        LOG("comment_open:" + isCommentOpen + ",child_mode:" + isChildMode + ",ism:" + isShowMode + ",param:" + onlineParam);
        return getValue(data, P);
    }

    /// <summary>A document that is not what the fetch expects.</summary>
    sealed class ConfigException(string message) : Exception(message);

    // Runs one stage's reading of a document; a document that is not what is expected ends the fetch with one line.
    bool Use(string address, Action read)
    {
        try
        {
            read();
            return true;
        }
        // The JSON reader decodes names and strings when they are first read: text it cannot decode (an escaped lone
        // surrogate) is reported then, as an InvalidOperationException.
        catch (Exception e) when (e is JsonException or ConfigException or FormatException or OverflowException or InvalidOperationException)
        {
            Problem("cannot use " + Short(address) + ": " + e.Message);
            return false;
        }
    }

    void Problem(string what) => Engine.Log.Write("remote config: " + what);

    static JsonNode? Parse(string text)
    {
        // An unscrambled text can hold any 16-bit code, a half of a surrogate pair too, which no JSON text holds.
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) throw new ConfigException("the text is not valid Unicode: a lone surrogate at character " + (i + 1));
        }
        return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false });
    }

    static string Status(WebRequest r) => r.Error ?? "status " + r.ResponseCode + ", not 200";

    // An address from the document is shown, but never so long that the reason after it is cut off.
    static string Short(string text) => text.Length <= 200 ? text : text[..200] + "… (+" + (text.Length - 200) + " characters)";
    static string Quote(string? text) => "\"" + Short(text ?? "") + "\"";

    static int wholeNumber(string text, string key) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ConfigException("the time in '" + key + "' is " + Quote(text) + ", not a whole number");

    // A byte-order mark at the start of a body is not part of the document.
    static string Body(WebRequest r) => (r.Text ?? "").TrimStart('\uFEFF');

    // A request "reports an error" when it never got a usable response; an HTTP error status is a response, handled by the status check.
    static bool Failed(WebRequest r) => r.Result is WebResult.ConnectionError or WebResult.DataError;

    void setAdmobTime()
    {
        int n = Engine.Prefs.GetInt(KEY_ADMOB_TIME, 0);
        if (admob_first && n < admob_time) ad_config[2] = "0";
        if (ad_config[2] == "0") Engine.Prefs.SetInt(KEY_ADMOB_TIME, n + 1);
        int m = Engine.Prefs.GetInt(KEY_ADMOB_BANNER_TIME, 0);
        if (admob_banner_first && m < admob_banner_time) ad_config[1] = "0";
        LOG("time:" + n + " admob_first:" + admob_first + "  banner_time:" + m + "  admob_banner_first:" + admob_banner_first);
        if (ad_config[1] == "0") Engine.Prefs.SetInt(KEY_ADMOB_BANNER_TIME, m + 1);
        Engine.Prefs.Save();
    }

    string getValue(JsonNode? data, string key)
    {
        if (data is not JsonObject obj)
            throw new ConfigException("the document is " + Kind(data) + ", not a JSON object");
        if (!obj.TryGetPropertyValue(key, out var value))
        {
            LOG("key:" + key + " was not found!");
            return "";
        }
        if (value is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        throw new ConfigException("the value of key '" + key + "' is " + Kind(value) + ", not a JSON string");
    }

    // What a JSON value is, without copying it: a value of the wrong kind may be a megabyte long.
    static string Kind(JsonNode? node) => node == null ? "null" : node.GetValueKind() switch
    {
        JsonValueKind.Object => "a JSON object",
        JsonValueKind.Array => "a JSON array",
        JsonValueKind.Number => "a JSON number",
        JsonValueKind.True or JsonValueKind.False => "a JSON boolean",
        JsonValueKind.String => "a JSON string",
        var k => "a JSON " + k.ToString().ToLowerInvariant(),
    };

    // The empty text is 0; otherwise a finite decimal number ("NaN", "Infinity" and numbers beyond a float are not numbers).
    float getFloat(JsonNode? data, string key)
    {
        var text = getValue(data, key);
        if (text.Length == 0) return 0;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        throw new ConfigException("the value of key '" + key + "' is " + Quote(text) + ", not a finite decimal number");
    }

    string getAdConfig(JsonNode? data, string key)
    {
        string result = "";
        if (Read(data, "adconfig", out var shared)) { result = shared; LOG("adconfig:" + shared); }
        else LOG("key:adconfig was not found!");
        if (Read(data, key, out var own)) { result = own; LOG(key + ":" + own); }
        else LOG("key:" + key + " was not found!");
        if (isIpad)
        {
            if (Read(data, "ipad_" + key, out var tablet)) { result = tablet; LOG("ipad_" + key + ":" + tablet); }
            else LOG("key:ipad_" + key + " was not found!");
        }
        return result;
    }

    string getAdmobConfig(JsonNode? data, string key)
    {
        string result = "";
        if (Read(data, "admob_config", out var shared)) { result = shared; LOG("admob_config:" + shared); }
        else LOG("key:admob_config was not found!");
        if (Read(data, "admob." + key, out var own)) { result = own; LOG("admob." + key + ":" + own); }
        else LOG("key:admob." + key + " was not found!");
        return result;
    }

    string getBannerConfig(JsonNode? data, string key)
    {
        string result = "";
        if (Read(data, "banner_config", out var shared)) { result = shared; LOG("banner_config:" + shared); }
        else LOG("key:banner_config was not found!");
        if (Read(data, "banner." + key, out var own)) { result = own; LOG("banner." + key + ":" + own); }
        else LOG("key:banner." + key + " was not found!");
        return result;
    }

    // Reads a key for the layered lookups, which log a missing key themselves.
    bool Read(JsonNode? data, string key, out string value)
    {
        if (data is JsonObject obj && !obj.ContainsKey(key)) { value = ""; return false; }
        value = getValue(data, key);
        return true;
    }

    string decrypt(string text) => AdConfigFormat.Unscramble(text, ScrambleOffset);
}
