using System.Collections;
using System.Globalization;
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
    /// The two-stage fetch, as a delayed task. A failed request or a status other than 200 ends it; a malformed
    /// document throws out of the task (the engine logs the error and the frames go on), leaving the fields already set.
    /// </summary>
    public IEnumerator RequestServer()
    {
        string K = PackageName + PackageVersion;
        string P = PackageName;

        var request = Engine.Web.Get(default_url);
        yield return request;
        if (Failed(request))
        {
            LOG(request.Error ?? "");
            yield break;
        }
        if (request.ResponseCode != 200) yield break;
        var data = JsonNode.Parse(Body(request));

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
            admob_time = int.Parse(admob[1], CultureInfo.InvariantCulture);
            fallback = admob[2] == "1";
        }

        var banner = getBannerConfig(data, K).Split(',');
        if (banner.Length == 2)
        {
            admob_banner_first = banner[0] == "1";
            admob_banner_time = int.Parse(banner[1], CultureInfo.InvariantCulture);
        }

        setAdmobTime();
        LOG("comment_open:" + isCommentOpen + ",child_mode:" + isChildMode + ",ism:" + isShowMode + ",param:" + onlineParam);

        var address = getValue(data, P);
        if (string.IsNullOrEmpty(address)) yield break;

        var second = Engine.Web.Get(address);
        yield return second;
        if (Failed(second))
        {
            LOG(second.Error ?? "");
            yield break;
        }
        if (second.ResponseCode != 200) yield break;
        var text = decrypt(Body(second));
        LOG(text);
        var packageData = JsonNode.Parse(text);
        otherBannerId = getValue(packageData, otherAdmobBannerIdTag);
        otherBannerRate = getFloat(packageData, otherAdmobBannerRateTag);
    }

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
            throw new InvalidOperationException("the configuration document is " + (data == null ? "null" : "a JSON " + data.GetValueKind().ToString().ToLowerInvariant()) + ", not a JSON object");
        if (!obj.TryGetPropertyValue(key, out var value))
        {
            LOG("key:" + key + " was not found!");
            return "";
        }
        if (value is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        throw new InvalidOperationException("the value of key '" + key + "' is " + (value == null ? "null" : value.ToJsonString()) + ", not a JSON string");
    }

    float getFloat(JsonNode? data, string key)
    {
        var text = getValue(data, key);
        return text.Length == 0 ? 0 : float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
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
