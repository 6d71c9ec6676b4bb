using System.Text;
using System.Text.Json;

namespace TinyQuest.Platform;

/// <summary>
/// Packaged files: texts, sprites and audio clips looked up by path under Resources/, stage layouts under stages/,
/// and the packaged assets folder StreamingAssets/. A content folder laid out the same way takes precedence file by file.
/// </summary>
public sealed class ResourceStore
{
    static readonly string[] TextExt = { ".txt", ".json", ".bytes", ".csv" };
    static readonly string[] SpriteExt = { ".png", ".jpg", ".jpeg" };
    readonly Dictionary<string, Sprite?> sprites = new();
    readonly Dictionary<string, AudioClip> clips = new();
    readonly DebugLog log;

    public ResourceStore(string assetsRoot, string? contentRoot, DebugLog log)
    {
        AssetsRoot = System.IO.Path.GetFullPath(assetsRoot);
        ContentRoot = contentRoot == null ? null : System.IO.Path.GetFullPath(contentRoot);
        this.log = log;
    }

    public string AssetsRoot { get; }
    public string? ContentRoot { get; }
    public string StreamingAssetsPath => System.IO.Path.Combine(AssetsRoot, "StreamingAssets");
    /// <summary>Sprites made in memory (for tests and generated looks), found before files.</summary>
    public Dictionary<string, Sprite> Overrides { get; } = new();

    /// <summary>The file for a relative path under the assets layout, content folder first; null when neither has it.</summary>
    public string? Locate(string relative)
    {
        if (relative.Contains("..")) return null;
        if (ContentRoot != null)
        {
            var c = System.IO.Path.Combine(ContentRoot, relative);
            if (File.Exists(c)) return c;
        }
        var a = System.IO.Path.Combine(AssetsRoot, relative);
        return File.Exists(a) ? a : null;
    }

    string? LocateResource(string path, string[] exts)
    {
        foreach (var ext in exts)
        {
            var f = Locate(System.IO.Path.Combine("Resources", path + ext));
            if (f != null) return f;
        }
        return null;
    }

    public string? TextPath(string path) => LocateResource(path, TextExt);

    /// <summary>A text resource, or null when missing.</summary>
    public string? LoadText(string path)
    {
        var f = TextPath(path);
        if (f == null) return null;
        var bytes = File.ReadAllBytes(f);
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>A sprite resource, or null when missing (logged once).</summary>
    public Sprite? LoadSprite(string path)
    {
        if (Overrides.TryGetValue(path, out var o)) return o;
        if (sprites.TryGetValue(path, out var s)) return s;
        var f = LocateResource(path, SpriteExt);
        Sprite? sprite = null;
        if (f == null) log.Write($"resource: sprite '{path}' not found");
        else
        {
            try { sprite = LoadSpriteFile(f, path); }
            catch (Exception e) when (e is IOException or InvalidDataException or JsonException)
            { log.Write($"resource: sprite '{path}' ({f}) unreadable: {e.Message}"); }
        }
        sprites[path] = sprite;
        return sprite;
    }

    public static Sprite LoadSpriteFile(string file, string path)
    {
        var bytes = File.ReadAllBytes(file);
        var (w, h) = ImageInfo.Size(bytes) ?? throw new InvalidDataException("not a PNG or JPEG picture");
        float[]? border = null;
        var meta = file + ".meta.json";
        if (!File.Exists(meta)) meta = System.IO.Path.ChangeExtension(file, null) + ".meta.json";
        if (File.Exists(meta))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(meta));
            if (doc.RootElement.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
            {
                border = new float[4];
                for (int i = 0; i < 4; i++) border[i] = b[i].GetSingle();
            }
        }
        return new Sprite(new Texture(w, h, file, null, path), path, null, border);
    }

    /// <summary>Every audio clip (.wav) of a resource folder, by file name without extension, in name order.</summary>
    public List<AudioClip> LoadAudioClips(string folder)
    {
        // By name; a clip of the content folder takes the place of the packaged one of the same name.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var root in new[] { AssetsRoot, ContentRoot })
        {
            if (root == null) continue;
            var dir = System.IO.Path.Combine(root, "Resources", folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir, "*.wav"))
                names[System.IO.Path.GetFileNameWithoutExtension(f)] = f;
        }
        var order = new string[names.Count];
        names.Keys.CopyTo(order, 0);
        Array.Sort(order, StringComparer.Ordinal);
        var list = new List<AudioClip>();
        foreach (var name in order)
        {
            var file = names[name];
            var chosen = Locate(System.IO.Path.Combine("Resources", folder, name + ".wav")) ?? file;
            if (clips.TryGetValue(chosen, out var c)) { list.Add(c); continue; }
            try
            {
                c = Wav.Read(chosen, name);
                clips[chosen] = c;
                list.Add(c);
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            { log.Write($"resource: audio clip '{chosen}' unreadable: {e.Message}"); }
        }
        return list;
    }

    /// <summary>
    /// The file that a path inside the packaged assets folder reads from: the content folder's file at the same
    /// place under its StreamingAssets/ when there is one, otherwise the path itself.
    /// </summary>
    public string ResolveStreamingFile(string fullPath)
    {
        var p = System.IO.Path.GetFullPath(fullPath);
        var root = StreamingAssetsPath.TrimEnd('/') + "/";
        if (ContentRoot == null || !p.StartsWith(root, StringComparison.Ordinal)) return p;
        var c = System.IO.Path.Combine(ContentRoot, "StreamingAssets", p[root.Length..]);
        return File.Exists(c) ? c : p;
    }

    public string? StagePath(string name) => Locate(System.IO.Path.Combine("stages", name + ".json"));

    /// <summary>True when a file path lies inside the packaged assets folder or the content folder.</summary>
    public bool IsInsideAssets(string fullPath)
    {
        var p = System.IO.Path.GetFullPath(fullPath);
        bool Under(string? root) => root != null && p.StartsWith(System.IO.Path.GetFullPath(root).TrimEnd('/') + "/", StringComparison.Ordinal);
        return Under(StreamingAssetsPath) || Under(ContentRoot);
    }
}

/// <summary>Reads picture sizes from PNG and JPEG headers without decoding.</summary>
public static class ImageInfo
{
    public static (int W, int H)? Size(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 24 && b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G')
            return (BE32(b[16..]), BE32(b[20..]));
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < b.Length)
            {
                if (b[i] != 0xFF) { i++; continue; }
                byte m = b[i + 1];
                if (m == 0xD8 || m == 0x01 || (m >= 0xD0 && m <= 0xD7)) { i += 2; continue; }
                int len = (b[i + 2] << 8) | b[i + 3];
                if (m >= 0xC0 && m <= 0xCF && m != 0xC4 && m != 0xC8 && m != 0xCC)
                    return ((b[i + 7] << 8) | b[i + 8], (b[i + 5] << 8) | b[i + 6]);
                i += 2 + len;
            }
        }
        return null;
    }

    static int BE32(ReadOnlySpan<byte> b) => (b[0] << 24) | (b[1] << 16) | (b[2] << 8) | b[3];
}

/// <summary>16-bit PCM WAV reader.</summary>
public static class Wav
{
    public static AudioClip Read(string file, string name)
    {
        var b = File.ReadAllBytes(file);
        if (b.Length < 12 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12, channels = 0, rate = 0, bits = 0;
        byte[]? data = null;
        while (pos + 8 <= b.Length)
        {
            var id = Encoding.ASCII.GetString(b, pos, 4);
            int len = BitConverter.ToInt32(b, pos + 4);
            int body = pos + 8;
            if (len < 0 || body + len > b.Length) len = b.Length - body;
            if (id == "fmt ")
            {
                int format = BitConverter.ToInt16(b, body);
                channels = BitConverter.ToInt16(b, body + 2);
                rate = BitConverter.ToInt32(b, body + 4);
                bits = BitConverter.ToInt16(b, body + 14);
                if (format != 1 || bits != 16) throw new InvalidDataException($"only 16-bit PCM is supported (format {format}, {bits} bits)");
            }
            else if (id == "data") data = b.AsSpan(body, len).ToArray();
            pos = body + len + (len & 1);
        }
        if (data == null || channels <= 0 || rate <= 0) throw new InvalidDataException("missing fmt or data chunk");
        return new AudioClip(name, file, rate, channels, data.Length / (2 * channels), data);
    }
}
