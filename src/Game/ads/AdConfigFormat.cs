using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TinyQuest.Game;

/// <summary>
/// What the app and whoever runs the configuration server must agree on: where the shared document lives, and how
/// a per-package document is scrambled. The configuration tool (tools/AdConfigTool) uses this class, so both sides
/// share one offset.
/// </summary>
public static class AdConfigFormat
{
    /// <summary>Path of the shared document on the configuration server.</summary>
    public const string ConfigPath = "/app/ios_url2.json";

    /// <summary>Default scheme, host and port of the configuration server: this machine, so nothing leaves it unless configured.</summary>
    public const string DefaultHost = "http://127.0.0.1:8080";

    /// <summary>Default offset added to every character code of a scrambled document.</summary>
    public const int DefaultOffset = 1357;

    /// <summary>The shared document's address on a server given as scheme, host and optional port.</summary>
    public static string ConfigUrl(string host) => host.TrimEnd('/') + ConfigPath;

    /// <summary>Scrambles a text: each 16-bit character code plus the offset, in decimal, followed by "%".</summary>
    public static string Scramble(string text, int offset = DefaultOffset)
    {
        var sb = new StringBuilder(text.Length * 6);
        foreach (char c in text)
            sb.Append((c + offset).ToString(CultureInfo.InvariantCulture)).Append('%');
        return sb.ToString();
    }

    /// <summary>
    /// Undoes <see cref="Scramble"/>: splits on "%", ignores the last piece (normally the empty text after the final
    /// "%") and turns every other piece, less the offset, into one character. A piece that is not an integer throws a
    /// <see cref="FormatException"/> naming its place.
    /// </summary>
    public static string Unscramble(string text, int offset = DefaultOffset)
    {
        var pieces = text.Split('%');
        var sb = new StringBuilder(pieces.Length);
        for (int i = 0; i < pieces.Length - 1; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int code))
                throw new FormatException($"piece {i + 1} of the scrambled text is not a whole number");
            sb.Append(unchecked((char)(code - offset)));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Problems in a plain per-package document that would stop the app reading it: not a JSON object, a value of
    /// "param7" or "param9" that is not a JSON string, or a "param9" that is neither empty nor a decimal number.
    /// Missing keys are allowed: the app reads them as empty.
    /// </summary>
    public static List<string> CheckPackageDocument(string json)
    {
        var problems = new List<string>();
        JsonNode? root;
        try { root = JsonNode.Parse(json); }
        catch (JsonException e) { problems.Add("not JSON: " + e.Message); return problems; }
        if (root is not JsonObject obj) { problems.Add("the document is not a JSON object"); return problems; }
        foreach (var key in new[] { AdControler.otherAdmobBannerIdTag, AdControler.otherAdmobBannerRateTag })
        {
            if (!obj.TryGetPropertyValue(key, out var v)) continue;
            if (v is not JsonValue jv || !jv.TryGetValue<string>(out var s)) { problems.Add($"\"{key}\" is not a JSON string"); continue; }
            if (key == AdControler.otherAdmobBannerRateTag && s.Length > 0 &&
                !(float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var rate) && float.IsFinite(rate)))
                problems.Add($"\"{key}\" is \"{s}\", not a finite decimal number");
        }
        return problems;
    }
}
