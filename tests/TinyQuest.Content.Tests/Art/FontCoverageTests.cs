/*
 * Collects the text the game can show, one source at a time, and looks up each character in the
 * font's character map. Texts gathers the strings with their origin, using JsonStrings for the
 * stage layouts and Literals for C# source. FontCmap supplies the set of covered code points, and
 * it is itself checked against SkiaSharp. Literals has its own test, because text it overlooked
 * would go unchecked without any failure.
 */
using System.Text;
using System.Text.Json;
using SkiaSharp;
using TinyQuest.Platform;

namespace TinyQuest.Content.Tests.Art;

/// <summary>
/// Every character the game shows comes from the bundled font: the levels, the word list, the names, the names of
/// the pictures and scenes on the cards, the stage layouts and the texts of the scripts and the host. A character
/// outside it would be drawn by whatever system font the machine has, or as an empty cell.
/// </summary>
public class FontCoverageTests
{
    private static readonly string FontPath = Path.Combine(ArtPaths.FontDir, "LXGWWenKai-Subset.ttf");
    /// <summary>
    /// The font is parsed on first use, and the theory cases share the one set.
    /// </summary>
    private static readonly Lazy<HashSet<int>> Font = new(() => FontCmap.ReadFile(FontPath));
    private static string Res(string name) => Path.Combine(ArtPaths.Root, "assets", "Resources", name);

    [Fact]
    public void The_cmap_reader_agrees_with_SkiaSharp_over_the_basic_plane()
    {
        using var typeface = SKTypeface.FromFile(FontPath);
        // Surrogates, U+D800 to U+DFFF, are halves of pairs and not characters, so they are not
        // asked about.
        var skia = Enumerable.Range(0x20, 0xFFFF - 0x20).Where(cp => cp is < 0xD800 or > 0xDFFF && typeface.ContainsGlyph(cp)).ToHashSet();
        // Control characters and code points above U+FFFF are dropped because the SkiaSharp set
        // holds none.
        var ours = Font.Value.Where(cp => cp is >= 0x20 and <= 0xFFFF).ToHashSet();
        // Two empty sets would also agree, so a minimum size is required first.
        Assert.True(skia.Count > 7000, $"only {skia.Count} characters");
        // Compared both ways: this fails when our reader overlooks a character, the next when it
        // reports one the font lacks.
        Assert.Empty(skia.Except(ours));
        Assert.Empty(ours.Except(skia));
    }

    [Fact]
    public void The_cmap_reader_refuses_a_file_that_is_no_font()
    {
        Assert.Throws<InvalidDataException>(() => FontCmap.Read("not a font at all"u8));
        var truncated = File.ReadAllBytes(FontPath).AsSpan(0, 600).ToArray();
        Assert.Throws<InvalidDataException>(() => FontCmap.Read(truncated));
    }

    public static TheoryData<string> ShippedTexts() => new() { "levels", "word list", "names", "picture and scene names", "stage layouts", "script and host texts" };

    [Theory]
    [MemberData(nameof(ShippedTexts))]
    public void Every_shown_character_is_in_the_bundled_font(string what)
    {
        // Sorted by code point, and TryAdd keeps the first place a character was met, so the
        // message names each missing character once.
        var missing = new SortedDictionary<int, string>();
        // Runes join surrogate pairs, so a character above U+FFFF is looked up as one code point.
        // Those below U+0020, such as line breaks and tabs, need no glyph.
        foreach (var (where, text) in Texts(what))
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 0x20 && !Font.Value.Contains(rune.Value))
                    missing.TryAdd(rune.Value, where);
        Assert.True(missing.Count == 0, $"{what}: the bundled font lacks " +
            string.Join(", ", missing.Select(m => $"'{char.ConvertFromUtf32(m.Key)}' U+{m.Key:X4} ({m.Value})")));
    }

    [Fact]
    public void The_literal_reader_skips_comments_and_reads_escapes()
    {
        // The character 曈 stands only in comments, so a comment read as code would add an extra
        // entry to the result.
        const string code = "// \"曈\" in a comment\nvar a = \"找出：\"; /* \"曈\" */ var b = @\"第\"\"页\"; var c = $\"时间:{n}\\u2605\"; // \"曈\"";
        Assert.Equal(["找出：", "第\"页", "时间:{n}★"], Literals(code));
    }

    private static IEnumerable<(string Where, string Text)> Texts(string what)
    {
        switch (what)
        {
            case "levels":
                // The markers 'n' and 'b' are never shown; every other character of both lines may be.
                var lines = File.ReadAllText(Res("level.txt")).Split('\n');
                for (int i = 0; i < lines.Length; i++)
                    yield return ($"level.txt line {i + 1}", lines[i].Replace("n", "").Replace("b", "").Trim());
                break;
            case "word list":
                yield return ("data.txt", File.ReadAllText(Res("data.txt")).Replace(",", "").Replace("\n", ""));
                break;
            case "names":
                yield return ("names.txt", File.ReadAllText(Res("names.txt")).Replace("\n", ""));
                break;
            case "picture and scene names":
                // "key<TAB>name": the name is what a card shows.
                foreach (var file in new[] { "learn/pictures.txt", "learn/scenes.txt" })
                    foreach (var line in File.ReadLines(Res(file)))
                        yield return (file, line.Split('\t')[^1].Trim());
                break;
            case "stage layouts":
                // Ordered because Directory.GetFiles promises no order, and the first place found
                // is the one reported.
                foreach (var file in Directory.GetFiles(Path.Combine(ArtPaths.Root, "assets", "stages"), "*.json").Order())
                    foreach (var s in JsonStrings(JsonDocument.Parse(File.ReadAllText(file)).RootElement))
                        yield return (Path.GetFileName(file), s);
                break;
            default:
                foreach (var dir in new[] { "Host", "Game" })
                    foreach (var file in Directory.GetFiles(Path.Combine(ArtPaths.Root, "src", dir), "*.cs", SearchOption.AllDirectories).Order())
                    {
                        // Skips what the build writes under obj, which is not the game's own
                        // source.
                        if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
                        // Takes every literal, shown or not, so a key or path with an uncovered
                        // character fails the test too.
                        foreach (var s in Literals(File.ReadAllText(file)))
                            yield return (Path.GetRelativePath(ArtPaths.Root, file), s);
                    }
                break;
        }
    }

    private static IEnumerable<string> JsonStrings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Object:
                // Property names are passed over; only values are searched.
                foreach (var p in e.EnumerateObject())
                    foreach (var s in JsonStrings(p.Value)) yield return s;
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    foreach (var s in JsonStrings(item)) yield return s;
                break;
        }
    }

    /// <summary>The string literals of C# source (plain, verbatim and interpolated), comments skipped, escapes read.</summary>
    internal static List<string> Literals(string code)
    {
        var found = new List<string>();
        int i = 0;
        while (i < code.Length)
        {
            char c = code[i];
            // Comments go before quotes are looked at, or a quote inside one would open a string.
            // An unclosed comment runs to the end of the code.
            if (c == '/' && i + 1 < code.Length && code[i + 1] == '/') { i = code.IndexOf('\n', i) is int e and >= 0 ? e : code.Length; continue; }
            if (c == '/' && i + 1 < code.Length && code[i + 1] == '*') { i = code.IndexOf("*/", i + 2, StringComparison.Ordinal) is int e and >= 0 ? e + 2 : code.Length; continue; }
            // Skips character literals, since '"' would otherwise open a string. The search starts
            // past the content: two places on for 'a', three for an escape, so that '\'' ends at
            // its last quote. With no closing quote IndexOf gives -1, i becomes 0 and the scan
            // stops.
            if (c == '\'') { i = code.IndexOf('\'', i + (i + 1 < code.Length && code[i + 1] == '\\' ? 3 : 2)) + 1; if (i == 0) break; continue; }
            if (c != '"') { i++; continue; }
            // Looks back from the quote: @" and $@" have the @ just before it, @$" has it two
            // back.
            bool verbatim = i > 0 && (code[i - 1] == '@' || (i > 1 && code[i - 1] == '$' && code[i - 2] == '@'));
            var sb = new StringBuilder();
            i++;
            while (i < code.Length)
            {
                char d = code[i];
                // Must come before the test for a closing quote: @"第""页" reads as 第"页, not as two
                // strings.
                if (verbatim && d == '"' && i + 1 < code.Length && code[i + 1] == '"') { sb.Append('"'); i += 2; continue; }
                if (d == '"') { i++; break; }
                if (!verbatim && d == '\\' && i + 1 < code.Length)
                {
                    char x = code[i + 1];
                    if (x == 'u' && i + 5 < code.Length) { sb.Append((char)Convert.ToInt32(code.Substring(i + 2, 4), 16)); i += 6; continue; }
                    sb.Append(x switch { 'n' => '\n', 't' => '\t', _ => x });
                    i += 2;
                    continue;
                }
                // Holes of interpolated strings are copied as written, so {n} stays in the text,
                // as the test above expects.
                sb.Append(d);
                i++;
            }
            found.Add(sb.ToString());
        }
        return found;
    }
}
