/*
 * Starts the game as a child process for each case and judges it by what a shell user would see:
 * the exit code, standard output and standard error. Three codes are told apart: 0 for success, 1
 * for a level file with problems, and 2 for arguments or files that cannot be used. The level
 * checker cases first lay out a temporary folder, then run the checker on a shipped, fixture or
 * missing file.
 */
using TinyQuest.Window.Tests.Support;

namespace TinyQuest.Window.Tests;

/// <summary>The command line without a window: help, mistakes, and the level checker.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var r = GameProcess.Run(new[] { "--help" });
        // The run itself is passed as the failure message, so a wrong exit code is reported with
        // more than true or false.
        Assert.True(r.ExitCode == 0, r.ToString());
        foreach (var option in new[] { "--stage", "--data-dir", "--content", "--size", "--exit-after", "--screenshot", "--dump-tree",
                                       "--debug", "--channel", "--mode-open", "--signed-in", "--ad-open", "--video-ready", "check-levels" })
            Assert.Contains(option, r.Stdout);
    }

    /// <summary>
    /// The first value is the text expected on standard error; the rest of each row becomes the
    /// argument list. A value can be missing in two ways: nothing follows the option, or another
    /// option does, so --debug is not taken as the folder for --data-dir. A size with a zero side,
    /// 540x0, is refused like one that is no size.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'Demo'", "Demo")]
    [InlineData("option --stage needs a value", "--stage")]
    [InlineData("option --data-dir needs a value", "--data-dir", "--debug")]
    [InlineData("--size: 'big'", "--size", "big")]
    [InlineData("--size: '540x0'", "--size", "540x0")]
    [InlineData("--exit-after: '-1'", "--exit-after", "-1")]
    [InlineData("--exit-after: 'soon'", "--exit-after", "soon")]
    [InlineData("--mode-open: 'maybe' is not true or false", "--mode-open", "maybe")]
    [InlineData("--content: folder 'no/such/folder' does not exist", "--content", "no/such/folder")]
    [InlineData("check-levels needs a FILE", "check-levels")]
    public void Bad_arguments_say_what_is_wrong_and_exit_2(string message, params string[] args)
    {
        var r = GameProcess.Run(args);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(message, r.Stderr);
    }

    // shown: the value as the line writes it (control characters as visible escapes), when it differs.
    [Theory]
    [InlineData("not a url", null)]
    [InlineData("/app/ios_url2.json", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("ftp://example.org/app/ios_url2.json", null)]
    [InlineData("example.org/app/ios_url2.json", null)]
    [InlineData("http:example.org", null)]
    [InlineData("\u001b]0;owned\u0007\u001b[2J\nsecond line", @"\u001b]0;owned\u0007\u001b[2J\nsecond line")]
    public void A_remote_config_that_is_not_an_http_url_is_one_usage_line_and_exit_2(string url, string? shown)
    {
        // --exit-after limits the run to a second in case the URL is accepted and the game starts.
        var r = GameProcess.Run(new[] { "--remote-config", url, "--exit-after", "1" });

        Assert.True(r.ExitCode == 2, r.ToString());
        // Dropping empty pieces removes the one after the final line break. The last row's URL
        // contains a real newline, so Single also proves that it was escaped and did not split the
        // message in two.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"TinyQuest: --remote-config: '{shown ?? url}' is not an absolute http or https URL (e.g. https://example.org/app/ios_url2.json)", line.TrimEnd('\r'));
        // ESC and BEL from the last row would retitle or clear a terminal if they were echoed raw.
        Assert.DoesNotContain(r.Stderr, c => c == '\u001b' || c == '\u0007');
        Assert.Equal("", r.Stdout);
    }

    /// <summary>
    /// Warnings alone keep exit code 0; a problem in the file's content gives 1, and a path that
    /// yields no level file to read gives 2. Names ending in .txt are fixture files, the others are
    /// cases built in the test.
    /// </summary>
    [Theory]
    [InlineData("good", 0, "0 problems")]
    [InlineData("byte-order mark", 0, "0 problems")]
    [InlineData("broken record", 1, "the level line has 12 characters and the fault line 11")]
    [InlineData("character outside the font", 0, "0 problems, 1 warning")]
    [InlineData("folder", 2, "is a folder, not a level file, and holds no level.txt")]
    [InlineData("content folder", 2, "name the file itself: ")]
    [InlineData("missing", 2, "cannot read level file")]
    [InlineData("nul.txt", 1, "line 3, column 8 (article): a control character U+0000 (NUL)")]
    [InlineData("utf16le-no-mark.txt", 1, "saved as UTF-16 (little-endian) without a byte-order mark")]
    [InlineData("cr-only.txt", 1, "its lines end with a carriage return (CR) alone")]
    [InlineData("zero-width-diff.txt", 1, "line 3, column 1 (diff): an invisible character U+200B")]
    [InlineData("zero-width-article.txt", 0, "0 problems, 2 warnings")]
    public void Check_levels_reports_problems_in_its_exit_code(string which, int exitCode, string expected)
    {
        // A fresh name for each case keeps the folders apart and lets the cleanup delete the whole
        // folder.
        var dir = Path.Combine(Path.GetTempPath(), "tq-levels-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        try
        {
            string shipped = Path.Combine(GameProcess.RepoRoot, "assets", "Resources", "level.txt");
            string fixtures = Path.Combine(GameProcess.RepoRoot, "tests", "TinyQuest.Content.Tests", "Levels", "Fixtures");
            // The order of the arms matters only at the end: a name ending in .txt is looked up
            // among the fixtures, and what is left, "missing", points at a file that is never
            // created.
            var file = which switch
            {
                "good" => shipped,
                "byte-order mark" => Path.Combine(dir, "level.txt"),
                "broken record" => Path.Combine(fixtures, "unequal-lengths.txt"),
                "character outside the font" => Path.Combine(fixtures, "font-missing.txt"),
                "folder" or "content folder" => dir,
                _ when which.EndsWith(".txt") => Path.Combine(fixtures, which),
                _ => Path.Combine(dir, "none.txt"),
            };
            // The shipped levels saved with a byte-order mark: the game skips it, and so does the checker.
            if (which == "byte-order mark") File.WriteAllText(file, "\uFEFF" + File.ReadAllText(shipped));
            // A parent's content folder: the checker points at the level file inside it.
            if (which == "content folder")
            {
                // The argument stays the outer folder, which has no level.txt of its own; only its
                // Resources folder has one. The expected text grows by that full path, so the hint
                // must name the exact file.
                Directory.CreateDirectory(Path.Combine(dir, "Resources"));
                File.Copy(shipped, Path.Combine(dir, "Resources", "level.txt"));
                expected += Path.Combine(dir, "Resources", "level.txt");
            }
            var r = GameProcess.Run(new[] { "check-levels", file });
            Assert.True(r.ExitCode == exitCode, r.ToString());
            // Both streams are searched together, so a row need not say which one carries its
            // message.
            Assert.Contains(expected, r.Stdout + r.Stderr);
            // What cannot be shown reaches the terminal as its code point, never as the raw character.
            Assert.DoesNotContain(r.Stdout + r.Stderr, c => c is '\0' or '\u001B' or '\u200B' or '\r');
        }
        finally { Directory.Delete(dir, true); }
    }
}
