using System.Text.Json;
using System.Text.RegularExpressions;

namespace TinyQuest.Content.Tests.Art;

/// <summary>One row of the sprite table in tools/ArtGen/README.md.</summary>
public sealed record SpriteEntry(string Name, int Width, int Height, int[]? Border)
{
    public override string ToString() => Name;
}

/// <summary>Reads the documented sprite list and the 9-slice sidecar files.</summary>
internal static partial class SpriteCatalog
{
    [GeneratedRegex(@"^\|\s*([a-z0-9_]+)\s*\|\s*(\d+)x(\d+)\s*\|\s*([0-9,\s]+|-)\s*\|", RegexOptions.Multiline)]
    private static partial Regex Row();

    public static IReadOnlyList<SpriteEntry> Documented()
    {
        string text = File.ReadAllText(ArtPaths.ArtReadme);
        var list = new List<SpriteEntry>();
        foreach (Match m in Row().Matches(text))
        {
            string b = m.Groups[4].Value.Trim();
            int[]? border = b == "-" ? null : b.Split(',').Select(s => int.Parse(s.Trim())).ToArray();
            list.Add(new SpriteEntry(m.Groups[1].Value, int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), border));
        }
        return list;
    }

    public static string PngPath(string name) => Path.Combine(ArtPaths.SpriteDir, name + ".png");

    public static string MetaPath(string name) => PngPath(name) + ".meta.json";

    /// <summary>The "border" array of a sidecar file; throws when the file is not of that shape.</summary>
    public static int[] ReadBorder(string metaPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(metaPath));
        return doc.RootElement.GetProperty("border").EnumerateArray().Select(e => e.GetInt32()).ToArray();
    }
}
