/*
 * Ties the generated pinyin and stroke files to the texts they were made from. The files are
 * parsed once into a shared ReadingData, which the tests query for readings of characters alone
 * and in their rows, and for strokes. Other tests compare the picture words with the generator
 * sources and the pinyin letters with the font. The last test matches recorded checksums with the
 * present texts and, where node and its packages are installed, has the tool itself compare its
 * output.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using TinyQuest.Content.Tests.Levels;
using TinyQuest.Game;
using Xunit.Abstractions;

namespace TinyQuest.Content.Tests.Reading;

/// <summary>
/// The pinyin and stroke data of tools/reading cover every shipped text, read polyphonic characters in context, and are
/// what the tool makes from the texts as they are now. Rerun the tool after a change of level.txt, data.txt or
/// names.txt: node tools/reading/make-reading.mjs (npm ci in tools/reading first).
/// </summary>
public class ReadingDataTests(ITestOutputHelper output)
{
    /// <summary>
    /// Must stay above ReadingDir: static fields are initialised in the order they are written.
    /// </summary>
    static readonly string Root = ShippedLevelsTests.RepoRoot();
    static readonly string ReadingDir = Path.Combine(Root, "assets", "Resources", "reading");
    /// <summary>
    /// The order matters: the tests address these by index, 0 for levels, 1 for words, 2 for names
    /// and 3 to 4 for the picture texts. The paths also appear letter for letter in the headers of
    /// the generated files.
    /// </summary>
    static readonly string[] Inputs = ["assets/Resources/level.txt", "assets/Resources/data.txt", "assets/Resources/names.txt",
        "assets/Resources/learn/pictures.txt", "assets/Resources/learn/scenes.txt", "tools/reading/context.txt"];
    /// <summary>
    /// Takes the second field of lines with exactly two tab-separated fields and skips the others,
    /// so "apple", a tab and "苹果" gives "苹果". The end of the range is exclusive, which leaves
    /// context.txt out.
    /// </summary>
    static IEnumerable<string> PictureNames() => Inputs[3..5].SelectMany(rel => Text(rel).Split('\n'))
        .Select(l => l.Split('\t')).Where(f => f.Length == 2).Select(f => f[1].Trim());
    const string Rerun = "; rerun: (cd tools/reading && npm ci) && node tools/reading/make-reading.mjs";

    // Taught characters that hanzi-writer-data has no strokes for; their card shows the character without the animation.
    const string KnownWithoutStrokes = "";

    /// <summary>
    /// Parsed on first use and then shared by all cases, since the tests only read from it.
    /// </summary>
    static readonly Lazy<ReadingData> Data = new(() => ReadingData.Parse(
        File.ReadAllText(Path.Combine(ReadingDir, "pinyin.txt")), File.ReadAllText(Path.Combine(ReadingDir, "strokes.txt"))));

    static string Text(string rel) => File.ReadAllText(Path.Combine(Root, rel));
    /// <summary>
    /// Starts lower than the range in TextListRules, so rarer characters also need a reading.
    /// </summary>
    static bool IsHan(char c) => c is >= '\u3400' and <= '\u9fff';

    /// <summary>The rows a card shows as the context of a character: level rows, words of the word list, names.</summary>
    internal static IEnumerable<string> ContentRows()
    {
        // Lines come in pairs and the first of each holds the level, hence the step of two. A last
        // line without a partner is passed over.
        var lines = LevelChecker.SplitLines(Text(Inputs[0]));
        for (int k = 0; k + 1 < lines.Length; k += 2)
        {
            // On a line that starts with b, each b is dropped before the split at n: "b天n地" gives
            // the rows "天" and "地".
            var level = lines[k].StartsWith('b') ? lines[k].Replace("b", "") : lines[k];
            foreach (var row in level.Split('n')) if (row.Length > 0) yield return row;
        }
        // Splits at the comma, so each word is a row of its own, not the pair.
        foreach (var line in Text(Inputs[1]).Split('\n'))
            foreach (var word in line.TrimEnd('\r').Split(','))
                if (word.Trim().Length > 0) yield return word.Trim();
        foreach (var line in Text(Inputs[2]).Split('\n')) if (line.Trim().Length > 0) yield return line.Trim();
        foreach (var name in PictureNames()) yield return name;
    }

    [Fact]
    public void Every_character_of_every_shipped_text_has_a_reading_alone_and_in_its_row()
    {
        var data = Data.Value;
        // Strings are sequences of characters, so this runs over the characters of the first five
        // texts, including level lines that ContentRows does not yield. An empty reading means
        // there is none.
        var noReading = Inputs[..5].SelectMany(Text).Where(IsHan).Distinct().Where(c => data.ReadChar(c.ToString()).Length == 0).ToArray();
        Assert.True(noReading.Length == 0, "no reading for: " + new string(noReading) + Rerun);

        var gaps = new List<string>();
        foreach (var row in ContentRows().Distinct())
        {
            // Syllables line up with the characters of the row by index; an empty one is a gap
            // only where the character is Chinese.
            var syllables = data.ReadRow(row);
            for (int i = 0; i < row.Length; i++)
                if (IsHan(row[i]) && syllables[i].Length == 0) gaps.Add($"{row}[{i}] {row[i]}");
        }
        // Names at most 20 gaps, to keep the message readable.
        Assert.True(gaps.Count == 0, "characters without a reading in their row: " + string.Join(", ", gaps.Take(20)) + Rerun);
    }

    // A few words of the texts, each with one polyphonic character and its reading there; the row is looked up.
    [Theory]
    [InlineData("长颈鹿", '长', "cháng")]
    [InlineData("快快长大", '长', "zhǎng")]
    [InlineData("你长大了", '长', "zhǎng")]
    [InlineData("你长大了", '了', "le")]
    [InlineData("花开得真美", '得', "de")]
    [InlineData("等闲识得", '得', "dé")]
    [InlineData("慢慢地爬", '地', "de")]
    [InlineData("疑是地上霜", '地', "dì")]
    [InlineData("一日还", '还', "huán")]
    [InlineData("春去花还在", '还', "hái")]
    [InlineData("一行白鹭", '行', "háng")]
    [InlineData("路上行人", '行', "xíng")]
    [InlineData("只在此山中", '只', "zhǐ")]
    [InlineData("一只小猫", '只', "zhī")]
    [InlineData("独在异乡为异客", '为', "wéi")]
    [InlineData("为谁辛苦", '为', "wèi")]
    public void Polyphonic_characters_are_read_in_their_context(string words, char ch, string reading)
    {
        // The first row that holds the words supplies the context, so a reading may depend on
        // characters beyond the quoted ones. If the words begin at index 2 of the row and the
        // character is at 3 within them, index 5 is read.
        var row = ContentRows().FirstOrDefault(r => r.Contains(words))
            ?? throw new Xunit.Sdk.XunitException($"no row of the shipped texts holds \"{words}\"; pick another example");
        Assert.Equal(reading, Data.Value.ReadInRow(row, row.IndexOf(words) + words.IndexOf(ch)));
    }

    [Fact]
    public void Every_taught_character_has_strokes_whose_outlines_read()
    {
        var data = Data.Value;
        // Names are not taught, so they need readings but no strokes.
        var taught = (Text(Inputs[0]) + Text(Inputs[1]) + string.Concat(PictureNames())).Where(IsHan).Distinct().Select(c => c.ToString()).ToList();
        var missing = taught.Where(c => !data.HasStrokes(c)).ToArray();
        // Compares for equality, so a new gap fails, and so would a listed character that has
        // gained strokes. The characters stand in order of first appearance.
        Assert.True(string.Concat(missing) == KnownWithoutStrokes,
            $"taught characters without strokes: \"{string.Concat(missing)}\", known gaps: \"{KnownWithoutStrokes}\"" + Rerun);
        // Known gaps have no strokes to look at and are left out here.
        foreach (var c in taught.Where(data.HasStrokes))
        {
            var strokes = data.Strokes(c)!;
            Assert.True(strokes.Count > 0, c + " has no stroke");
            foreach (var s in strokes.Strokes)
            {
                var b = s.Path.Bounds;
                // An outline without width or height points to a path that was not parsed
                // properly. Position is bounded sideways only.
                Assert.True(b.Width > 0 && b.Height > 0 && b.X >= -100 && b.XMax <= 1124, $"{c}: a stroke lies outside the character's box ({b})");
            }
        }
        // Two characters with well-known strokes pin count, order and direction: one horizontal
        // stroke, then a horizontal followed by a vertical. A flipped axis or a changed stroke
        // order would show here.
        Assert.Equal(1, data.Strokes("一")!.Count);
        Assert.Equal(StrokeDirection.Right, data.Strokes("一")!.Strokes[0].Direction);
        Assert.Equal([StrokeDirection.Right, StrokeDirection.Down], data.Strokes("十")!.Strokes.Select(s => s.Direction));
    }

    // The picture games' words name what their generators draw, in the generators' order: pair n shows kind n mod 35
    // (tools/OddGen), spot-the-difference record n the scene n mod 7 (tools/FindGen).
    [Theory]
    [InlineData("assets/Resources/learn/pictures.txt", "tools/OddGen/Kinds.cs", @"new\(""([a-z]+)""")]
    [InlineData("assets/Resources/learn/scenes.txt", "tools/FindGen/Themes.cs", @"Names = \{([^}]*)\}")]
    public void Picture_words_follow_their_generators_order(string names, string source, string pattern)
    {
        var code = Text(source);
        var matches = System.Text.RegularExpressions.Regex.Matches(code, pattern);
        // The sources come in two shapes. A single match holding commas is one whole list, so {
        // "park", "sea" } gives park and sea; otherwise each match supplies one word.
        var expected = matches.Count == 1 && matches[0].Groups[1].Value.Contains(',')
            ? matches[0].Groups[1].Value.Split(',').Select(x => x.Trim().Trim('"')).ToList()
            : matches.Select(m => m.Groups[1].Value).ToList();
        // The first field is the English word. Comparing the lists whole also catches a missing or
        // added line.
        var english = Text(names).Split('\n').Where(l => l.Length > 0).Select(l => l.Split('\t')[0]).ToList();
        Assert.Equal(expected, english);
    }

    /// <summary>
    /// The letters come from the third tab-separated field of each line below the header, so that
    /// column must stay in place.
    /// </summary>
    [Fact]
    public void The_bundled_font_has_every_letter_of_the_pinyin()
    {
        // Every letter the data uses, and the whole tone-marked set a card may show.
        var letters = File.ReadLines(Path.Combine(ReadingDir, "pinyin.txt")).Where(l => !l.StartsWith('#'))
            .SelectMany(l => l.Split('\t')[2]).Where(c => c != ' ' && c != '-').Concat("āáǎàēéěèīíǐìōóǒòūúǔùüǖǘǚǜ").Distinct().ToArray();
        using var typeface = SkiaSharp.SKTypeface.FromFile(Path.Combine(Root, "assets", "fonts", "LXGWWenKai-Subset.ttf"));
        var missing = letters.Where(c => !typeface.ContainsGlyph(c)).ToArray();
        Assert.True(missing.Length == 0, "the font has no glyph for the pinyin letters " + new string(missing) + "; extend tools/font/make-subset.sh");
    }

    [Fact]
    public async Task The_committed_files_are_what_the_tool_makes_from_the_texts_as_they_are()
    {
        // The inputs' checksums the tool wrote must match the texts now: a changed text without a rerun fails here.
        foreach (var file in new[] { "pinyin.txt", "strokes.txt" })
        {
            // The header is the unbroken run of # lines at the top; a checksum further down would
            // not be found.
            var header = File.ReadLines(Path.Combine(ReadingDir, file)).TakeWhile(l => l.StartsWith('#')).ToList();
            foreach (var rel in Inputs)
            {
                // Hashes the decoded text encoded again as UTF-8, so a byte-order mark makes no
                // difference. The hex digits must be lower case, as the header line is compared
                // exactly.
                var sum = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Text(rel))));
                Assert.True(header.Contains($"# input {rel} sha256 {sum}"), $"{file} was made from another {rel}" + Rerun);
            }
        }
        // The pinned versions are the ones the lock file holds.
        var lockText = File.ReadAllText(Path.Combine(Root, "tools", "reading", "package-lock.json"));
        // The match includes the line break and the indentation of the lock file. A package update
        // has to change these strings together with the lock file, and for pinyin-pro also the
        // version named in pinyin.txt.
        Assert.Contains("\"node_modules/pinyin-pro\": {\n      \"version\": \"3.29.5\"", lockText);
        Assert.Contains("\"node_modules/hanzi-writer-data\": {\n      \"version\": \"2.0.1\"", lockText);
        Assert.Contains("pinyin-pro 3.29.5", File.ReadAllText(Path.Combine(ReadingDir, "pinyin.txt")));
        Assert.True(File.Exists(Path.Combine(ReadingDir, "LICENSE-pinyin-pro.txt")));
        Assert.Contains("ARPHIC PUBLIC LICENSE", File.ReadAllText(Path.Combine(ReadingDir, "ARPHICPL-hanzi-writer-data.txt")));

        // Byte for byte: run the tool in check mode where node and the tool's packages are there.
        var modules = Path.Combine(Root, "tools", "reading", "node_modules");
        var node = FindNode();
        // Without the tool the test still passes, on the strength of the checks above, and says so
        // in its output.
        if (node == null || !Directory.Exists(Path.Combine(modules, "pinyin-pro")) || !Directory.Exists(Path.Combine(modules, "hanzi-writer-data")))
        {
            output.WriteLine("node or tools/reading/node_modules is missing: checked the inputs' checksums and the pinned versions, not the bytes (npm ci in tools/reading to check them)");
            return;
        }
        // Arguments go in as a list, so a root path with spaces needs no quoting. The script path
        // is relative and depends on the working directory.
        var psi = new ProcessStartInfo(node, ["tools/reading/make-reading.mjs", Root, "--check"])
        {
            WorkingDirectory = Root, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        // Reading of standard output starts before standard error is awaited. Draining them one
        // after the other could hang, with the tool blocked on a full pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        output.WriteLine("ran the tool in check mode: " + (await stdout).Trim());
        Assert.True(p.ExitCode == 0, "the committed reading data differs from the tool's output: " + stderr + Rerun);
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when there is none or PATH is not set. The
    /// split expects the colon used on Unix.
    /// </summary>
    static string? FindNode()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, "node");
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
