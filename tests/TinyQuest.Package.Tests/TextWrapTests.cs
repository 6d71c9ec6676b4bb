/*
 * Lays out one label of mixed Chinese and ASCII text at 194 widths, from 120 to 699 in steps of 3.
 * Each line is cut from the laid-out text by its reported start and length. Joined again, the
 * lines must equal the page apart from spaces, and each listed token must sit whole in exactly one
 * line.
 */
using TinyQuest.Desktop.Rendering;
using TinyQuest.Package.Tests.Support;
using TinyQuest.Platform;

namespace TinyQuest.Package.Tests;

/// <summary>How the window breaks a label's text into lines, with the bundled font.</summary>
public sealed class TextWrapTests
{
    static readonly string Font = Path.Combine(Packages.RepoRoot, "assets", "fonts", "LXGWWenKai-Subset.ttf");

    [Fact]
    public void Command_line_options_and_file_names_are_never_split_across_lines_at_any_width()
    {
        using var text = new TextRenderer(Font, new DebugLog());
        const string page = "启动游戏时加上 --content 和一个文件夹，要换一个数据文件夹，加上 --data-dir 和那个文件夹；运行记录在 log.txt 里，版本号 1.0.0。";
        string[] whole = { "--content", "--data-dir", "log.txt", "1.0.0" };
        var label = new Label { Text = page, FontSize = 28, Wrap = true };
        int wrapped = 0;
        for (float width = 120; width <= 700; width += 3)
        {
            var layout = text.LayOut(label, width, 28)!;
            var lines = Enumerable.Range(0, layout.Lines.Count).Select(i => layout.Text.Substring(layout.Lines[i].Start, layout.Lines[i].Length)).ToList();
            Assert.Equal(page.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
            foreach (var w in whole)
                Assert.True(lines.Count(l => l.Contains(w, StringComparison.Ordinal)) == 1, $"'{w}' split at width {width}: {string.Join(" | ", lines)}");
            if (lines.Count > 1) wrapped++;
        }
        // Guards against a sweep that proves nothing: if the text fitted on one line at most
        // widths, no token could be split.
        Assert.True(wrapped > 100);
    }
}
