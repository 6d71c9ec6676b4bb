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
    static readonly string Root = ShippedLevelsTests.RepoRoot();
    static readonly string ReadingDir = Path.Combine(Root, "assets", "Resources", "reading");
    static readonly string[] Inputs = ["assets/Resources/level.txt", "assets/Resources/data.txt", "assets/Resources/names.txt",
        "assets/Resources/learn/pictures.txt", "assets/Resources/learn/scenes.txt", "tools/reading/context.txt",
        "tools/reading/order-fixes.txt", "tools/reading/stroke-check.txt", "tools/reading/radicals.txt"];
    static IEnumerable<string> PictureNames() => Inputs[3..5].SelectMany(rel => Text(rel).Split('\n'))
        .Select(l => l.Split('\t')).Where(f => f.Length == 2).Select(f => f[1].Trim());
    const string Rerun = "; rerun: (cd tools/reading && npm ci) && node tools/reading/make-reading.mjs";

    // Taught characters that hanzi-writer-data has no strokes for; their card shows the character without the animation.
    const string KnownWithoutStrokes = "";

    static readonly Lazy<ReadingData> Data = new(() => ReadingData.Parse(
        File.ReadAllText(Path.Combine(ReadingDir, "pinyin.txt")), File.ReadAllText(Path.Combine(ReadingDir, "strokes.txt"))));

    static string Text(string rel) => File.ReadAllText(Path.Combine(Root, rel));
    static bool IsHan(char c) => c is >= '\u3400' and <= '\u9fff';

    /// <summary>The rows a card shows as the context of a character: level rows, words of the word list, names.</summary>
    internal static IEnumerable<string> ContentRows()
    {
        var lines = LevelChecker.SplitLines(Text(Inputs[0]));
        for (int k = 0; k + 1 < lines.Length; k += 2)
        {
            var level = lines[k].StartsWith('b') ? lines[k].Replace("b", "") : lines[k];
            foreach (var row in level.Split('n')) if (row.Length > 0) yield return row;
        }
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
        var noReading = Inputs[..5].SelectMany(Text).Where(IsHan).Distinct().Where(c => data.ReadChar(c.ToString()).Length == 0).ToArray();
        Assert.True(noReading.Length == 0, "no reading for: " + new string(noReading) + Rerun);

        var gaps = new List<string>();
        foreach (var row in ContentRows().Distinct())
        {
            var syllables = data.ReadRow(row);
            for (int i = 0; i < row.Length; i++)
                if (IsHan(row[i]) && syllables[i].Length == 0) gaps.Add($"{row}[{i}] {row[i]}");
        }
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
    [InlineData("曲项向天歌", '曲', "qū")]
    [InlineData("黑发不知", '发', "fà")]
    [InlineData("路上行人", '路', "lù")]
    [InlineData("路上行人", '上', "shàng")]
    [InlineData("扇风", '扇', "shān")]
    [InlineData("扇子", '扇', "shàn")]
    [InlineData("鳜鱼肥", '鳜', "guì")]
    [InlineData("北斗七星", '斗', "dǒu")]
    [InlineData("不亦说乎", '说', "yuè")]
    [InlineData("供耕织", '供', "gōng")]
    [InlineData("饺子", '子', "zi")]
    [InlineData("稻子熟了", '子', "zi")]
    [InlineData("鞋子", '子', "zi")]
    [InlineData("粽子", '子', "zi")]
    [InlineData("橙子", '子', "zi")]
    [InlineData("小橘子", '子', "zi")]
    [InlineData("问童子", '子', "zǐ")]
    [InlineData("游子吟", '子', "zǐ")]
    [InlineData("比西子", '子', "zǐ")]
    [InlineData("稚子学", '子', "zǐ")]
    [InlineData("渔歌子", '子', "zǐ")]
    [InlineData("送林子方", '子', "zǐ")]
    [InlineData("还坚劲", '劲', "jìng")]
    [InlineData("西塞山", '塞', "sài")]
    public void Polyphonic_characters_are_read_in_their_context(string words, char ch, string reading)
    {
        // A level's row, a word of the word list or a match record's word, as the data holds them.
        var row = ContentRows().FirstOrDefault(r => r.Contains(words))
            ?? File.ReadLines(Path.Combine(ReadingDir, "pinyin.txt")).Select(l => l.Split('\t')).FirstOrDefault(f => f[0] == "R" && f[1].Contains(words))?[1]
            ?? throw new Xunit.Sdk.XunitException($"no row of the shipped texts holds \"{words}\"; pick another example");
        Assert.Equal(reading, Data.Value.ReadInRow(row, row.IndexOf(words) + words.IndexOf(ch)));
    }

    [Theory]
    [InlineData("了", "le")]
    [InlineData("鳜", "guì")]
    [InlineData("一", "yī")]
    [InlineData("不", "bù")]
    public void A_character_alone_has_its_own_reading(string ch, string reading) => Assert.Equal(reading, Data.Value.ReadChar(ch));

    static int Tone(string syllable)
    {
        foreach (var c in syllable)
            switch (c)
            {
                case 'ā' or 'ē' or 'ī' or 'ō' or 'ū' or 'ǖ': return 1;
                case 'á' or 'é' or 'í' or 'ó' or 'ú' or 'ǘ': return 2;
                case 'ǎ' or 'ě' or 'ǐ' or 'ǒ' or 'ǔ' or 'ǚ': return 3;
                case 'à' or 'è' or 'ì' or 'ò' or 'ù' or 'ǜ': return 4;
            }
        return 0;
    }

    // 一 and 不 show the tone they are spoken with, as first-grade textbooks print the lines: 一 yí before a fourth
    // tone, yì before another, yī at the end of a row or before punctuation; 不 bú before a fourth tone, else bù.
    [Fact]
    public void Yi_and_bu_carry_the_tone_they_are_spoken_with_in_every_row()
    {
        var wrong = new List<string>();
        foreach (var row in ContentRows().Distinct())
        {
            var s = Data.Value.ReadRow(row);
            for (int i = 0; i < row.Length; i++)
            {
                if (row[i] is not ('一' or '不')) continue;
                var next = i + 1 < s.Length ? s[i + 1] : "";
                string want = row[i] == '不' ? (Tone(next) == 4 ? "bú" : "bù") : next.Length == 0 ? "yī" : Tone(next) == 4 ? "yí" : "yì";
                if (s[i] != want) wrong.Add($"{row}[{i}] {s[i]}, want {want}");
            }
        }
        Assert.True(wrong.Count == 0, "一 or 不 against the tone rule: " + string.Join(", ", wrong));
    }

    [Fact]
    public void Every_taught_character_has_strokes_whose_outlines_read()
    {
        var data = Data.Value;
        var taught = (Text(Inputs[0]) + Text(Inputs[1]) + string.Concat(PictureNames())).Where(IsHan).Distinct().Select(c => c.ToString()).ToList();
        var missing = taught.Where(c => !data.HasStrokes(c)).ToArray();
        Assert.True(string.Concat(missing) == KnownWithoutStrokes,
            $"taught characters without strokes: \"{string.Concat(missing)}\", known gaps: \"{KnownWithoutStrokes}\"" + Rerun);
        foreach (var c in taught.Where(data.HasStrokes))
        {
            var strokes = data.Strokes(c)!;
            Assert.True(strokes.Count > 0, c + " has no stroke");
            foreach (var s in strokes.Strokes)
            {
                var b = s.Path.Bounds;
                Assert.True(b.Width > 0 && b.Height > 0 && b.X >= -100 && b.XMax <= 1124, $"{c}: a stroke lies outside the character's box ({b})");
            }
        }
        Assert.Equal(1, data.Strokes("一")!.Count);
        Assert.Equal(StrokeDirection.Right, data.Strokes("一")!.Strokes[0].Direction);
        Assert.Equal([StrokeDirection.Right, StrokeDirection.Down], data.Strokes("十")!.Strokes.Select(s => s.Direction));
    }

    // Names and radicals of cnchar-order and cnchar-radical, the order mended where the outlines had it wrong.
    [Theory]
    [InlineData("色", "撇 横撇 横折 竖 横 竖弯钩", "色")]
    [InlineData("盖", "点 撇 横 横 竖 横 竖 横折 竖 竖 横", "皿")]
    [InlineData("寝", "点 点 横钩 点 提 竖 横折 横 横 点 横钩 横撇 捺", "宀")]
    [InlineData("我", "撇 横 竖钩 提 斜钩 撇 点", "戈")]
    [InlineData("心", "点 卧钩 点 点", "心")]
    [InlineData("那", "横折钩 横 横 撇 横撇弯钩 竖", "阝")]
    [InlineData("奶", "撇点 撇 横 横折折折钩 撇", "女")]
    [InlineData("箭", "撇 横 点 撇 横 点 点 撇 横 竖 横折钩 横 横 竖 竖钩", "竹")]
    public void Strokes_carry_their_names_in_the_standard_order_and_the_character_its_radical(string ch, string names, string radical)
    {
        var strokes = Data.Value.Strokes(ch)!;
        Assert.Equal(names, string.Join(" ", strokes.Strokes.Select(s => s.Name)));
        Assert.Equal(radical, strokes.Radical);
        // Each median runs from where the pen sets down to where it lifts, inside the character's box.
        foreach (var s in strokes.Strokes)
            Assert.True(s.Median.Length >= 2 && s.Median.All(p => p.X is >= -100 and <= 1124 && p.Y is >= -200 and <= 1000), $"{ch}: a median leaves the box");
    }

    [Fact]
    public void The_strokes_of_gai_and_qin_follow_the_standard_order_on_the_outlines_too()
    {
        // 盖's fifth stroke is the top's 竖 (a downward median), its sixth the long 横; 寝's 丬 is 点, 提, 竖.
        var gai = Data.Value.Strokes("盖")!.Strokes;
        Assert.Equal(StrokeDirection.Down, gai[4].Direction);
        Assert.Equal(StrokeDirection.Right, gai[5].Direction);
        var qin = Data.Value.Strokes("寝")!.Strokes;
        Assert.True(qin[4].Median[^1].Y > qin[4].Median[0].Y, "寝's 提 does not rise");
        Assert.Equal(StrokeDirection.Down, qin[5].Direction);
        Assert.True(qin[5].Median[0].Y - qin[5].Median[^1].Y > 400, "寝's 竖 is not the long stroke");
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
        var expected = matches.Count == 1 && matches[0].Groups[1].Value.Contains(',')
            ? matches[0].Groups[1].Value.Split(',').Select(x => x.Trim().Trim('"')).ToList()
            : matches.Select(m => m.Groups[1].Value).ToList();
        var english = Text(names).Split('\n').Where(l => l.Length > 0).Select(l => l.Split('\t')[0]).ToList();
        Assert.Equal(expected, english);
    }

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
            var header = File.ReadLines(Path.Combine(ReadingDir, file)).TakeWhile(l => l.StartsWith('#')).ToList();
            foreach (var rel in Inputs)
            {
                var sum = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Text(rel))));
                Assert.True(header.Contains($"# input {rel} sha256 {sum}"), $"{file} was made from another {rel}" + Rerun);
            }
        }
        // The pinned versions are the ones the lock file holds.
        var lockText = File.ReadAllText(Path.Combine(Root, "tools", "reading", "package-lock.json"));
        Assert.Contains("\"node_modules/pinyin-pro\": {\n      \"version\": \"3.29.5\"", lockText);
        Assert.Contains("\"node_modules/hanzi-writer-data\": {\n      \"version\": \"2.0.1\"", lockText);
        foreach (var (name, version) in new[] { ("cnchar-order", "3.2.6"), ("cnchar-radical", "3.2.6"), ("pinyin", "4.0.0") })
            Assert.Contains($"\"node_modules/{name}\": {{\n      \"version\": \"{version}\"", lockText);
        Assert.Contains("The MIT License", File.ReadAllText(Path.Combine(ReadingDir, "LICENSE-cnchar.txt")));
        Assert.Contains("pinyin-pro 3.29.5", File.ReadAllText(Path.Combine(ReadingDir, "pinyin.txt")));
        Assert.True(File.Exists(Path.Combine(ReadingDir, "LICENSE-pinyin-pro.txt")));
        Assert.Contains("ARPHIC PUBLIC LICENSE", File.ReadAllText(Path.Combine(ReadingDir, "ARPHICPL-hanzi-writer-data.txt")));

        // Byte for byte: run the tool in check mode where node and the tool's packages are there.
        var node = ToolNode();
        if (node == null)
        {
            output.WriteLine("node or tools/reading/node_modules is missing: checked the inputs' checksums and the pinned versions, not the bytes (npm ci in tools/reading to check them)");
            return;
        }
        var run = await RunNode(node, "tools/reading/make-reading.mjs", Root, "--check");
        output.WriteLine("ran the tool in check mode: " + run.Out.Trim());
        Assert.True(run.Code == 0, "the committed reading data differs from the tool's output: " + run.Err + Rerun);
    }

    static readonly string Modules = Path.Combine(Root, "tools", "reading", "node_modules");

    /// <summary>Node, where it and every package of the tool are installed; null (the byte checks are left out) otherwise.</summary>
    static string? ToolNode()
    {
        var node = FindNode();
        var packages = new[] { "pinyin-pro", "hanzi-writer-data", "cnchar", "cnchar-order", "cnchar-radical", "pinyin" };
        return node != null && packages.All(p => Directory.Exists(Path.Combine(Modules, p))) ? node : null;
    }

    static async Task<(int Code, string Out, string Err)> RunNode(string node, params string[] args)
    {
        var psi = new ProcessStartInfo(node, args) { WorkingDirectory = Root, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        return (p.ExitCode, await stdout, stderr);
    }

    // The readings against a second converter (the npm package pinyin): every disagreement is reviewed in
    // tools/reading/reading-check.txt, and a changed reading is a new disagreement that fails until it is reviewed.
    [Fact]
    public async Task Every_disagreement_with_a_second_converter_is_reviewed_and_a_new_one_is_caught()
    {
        var node = ToolNode();
        if (node == null)
        {
            output.WriteLine("node or tools/reading/node_modules is missing: the cross-check did not run (npm ci in tools/reading)");
            return;
        }
        var shipped = await RunNode(node, "tools/reading/cross-check.mjs", Root);
        output.WriteLine(shipped.Out.Trim());
        Assert.True(shipped.Code == 0, "readings the review file does not list:\n" + shipped.Err);

        // A fixture: one reading changed (闻 read wèn) and one reviewed row taken out of the data.
        var dir = Directory.CreateTempSubdirectory("tq-reading-").FullName;
        try
        {
            var lines = File.ReadAllLines(Path.Combine(ReadingDir, "pinyin.txt")).ToList();
            int heard = lines.FindIndex(l => l.StartsWith("R\t处处闻啼鸟。\t", StringComparison.Ordinal));
            Assert.True(heard >= 0, "the fixture's row is gone from the data; pick another");
            lines[heard] = lines[heard].Replace("wén", "wèn");
            lines.RemoveAll(l => l.StartsWith("R\t耳朵\t", StringComparison.Ordinal));
            var data = Path.Combine(dir, "pinyin.txt");
            File.WriteAllLines(data, lines);
            var changed = await RunNode(node, "tools/reading/cross-check.mjs", Root, "--data", data);
            Assert.Equal(1, changed.Code);
            // The new one is shown in the review file's form, and the reviewed row that went away is named.
            Assert.Contains("闻\twèn\twén\tours|both\twhy\n\t处处闻啼鸟。", changed.Err);
            Assert.Contains("朵 duo duǒ", changed.Err);
            Assert.Contains("耳朵", changed.Err);
        }
        finally { Directory.Delete(dir, true); }
    }

    // The tool's stroke check: without the fix of 寝's order its strokes no longer match the standard types, and the
    // tool stops with the places it found, as it does on a reviewed place that no longer disagrees.
    [Fact]
    public async Task The_tool_stops_on_a_stroke_out_of_the_standard_order_that_is_not_reviewed()
    {
        var node = ToolNode();
        if (node == null)
        {
            output.WriteLine("node or tools/reading/node_modules is missing: the stroke check did not run (npm ci in tools/reading)");
            return;
        }
        var root = Directory.CreateTempSubdirectory("tq-strokes-").FullName;
        try
        {
            foreach (var rel in Inputs)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, rel))!);
                File.Copy(Path.Combine(Root, rel), Path.Combine(root, rel));
            }
            var fixes = Path.Combine(root, "tools", "reading", "order-fixes.txt");
            File.WriteAllLines(fixes, File.ReadAllLines(fixes).Where(l => !l.StartsWith("寝", StringComparison.Ordinal)));
            var check = Path.Combine(root, "tools", "reading", "stroke-check.txt");
            File.AppendAllText(check, "一\t1\t横\ta 横 that is right after all\n");
            var run = await RunNode(node, "tools/reading/make-reading.mjs", root, "--check");
            Assert.NotEqual(0, run.Code);
            Assert.Contains("not reviewed: 寝\t5\t提", run.Err);
            Assert.Contains("not reviewed: 寝\t6\t竖", run.Err);
            Assert.Contains("reviewed but no longer a mismatch", run.Err);
            Assert.Contains("(一1)", run.Err);
        }
        finally { Directory.Delete(root, true); }
    }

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
