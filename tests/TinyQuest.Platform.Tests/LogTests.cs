/*
 * Checks how DebugLog turns messages into single bounded lines and how it manages its files.
 * DebugLog.Inert is tested directly for escaping and cutting, then through Write to show that
 * file, console and the Written event receive the same line. The file tests open a log at one path
 * several times, disposing each before the next, because opening moves the old file to
 * log.previous.txt. The last test repeats this through Engine, and TempFolder gives each file test
 * a directory of its own.
 */
using System.Text;

namespace TinyQuest.Platform.Tests;

public class LogTests
{
    /// <summary>
    /// Built from the limit itself, so the row for a line of exactly that length follows any change
    /// to the constant.
    /// </summary>
    static readonly string Cap = new('a', DebugLog.MaxLineChars);

    public static TheoryData<string, string, string> Lines => new()
    {
        { "plain text", "PlayShortClipError:not find clip:click", "PlayShortClipError:not find clip:click" },
        { "Chinese and an emoji", "第3关 识字 🐼", "第3关 识字 🐼" },
        { "a backslash stays", @"C:\games\x", @"C:\games\x" },
        { "terminal title and clear screen", "mode.x:\u001b]0;owned\u0007\u001b[2J", @"mode.x:\u001b]0;owned\u0007\u001b[2J" },
        { "line breaks", "one\ntwo\r\nthree\tfour", @"one\ntwo\r\nthree\tfour" },
        { "NUL, DEL and a C1 control", "a\0b\u007fc\u009bd", @"a\u0000b\u007fc\u009bd" },
        { "Unicode line separators", "a\u2028b\u2029c", @"a\u2028b\u2029c" },
        { "bidirectional overrides", "abc\u202edcb\u2066x\u2069", @"abc\u202edcb\u2066x\u2069" },
        { "exactly the cap", Cap, Cap },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_written_with_control_characters_as_visible_escapes(string name, string message, string expected)
    {
        // The name just labels the row in the test output; the discard marks it as used.
        _ = name;
        Assert.Equal(expected, DebugLog.Inert(message));
    }

    [Fact]
    public void A_lone_surrogate_is_escaped_and_a_pair_is_kept()
    {
        // Built here: theory data would lose a lone surrogate on its way to the test.
        Assert.Equal(@"x\ud800y\udc00z🐼", DebugLog.Inert("x" + (char)0xd800 + "y" + (char)0xdc00 + "z🐼"));
    }

    /// <summary>
    /// The first row is the shortest input that has to be cut. The escaped rows show that the cap
    /// applies to the written length: 5,000 escape characters would otherwise fill 30,000.
    /// </summary>
    [Theory]
    [InlineData(DebugLog.MaxLineChars + 1, 'a')]
    [InlineData(12_345, 'b')]
    [InlineData(1 << 20, 'c')]
    [InlineData(5_000, '\u001b')] // every character escaped to six
    [InlineData(3_000, '\n')]
    public void A_long_line_is_cut_at_the_cap_and_says_how_many_characters_were_left_out(int length, char c)
    {
        var message = new string(c, length);

        var line = DebugLog.Inert(message);

        Assert.True(line.Length <= DebugLog.MaxLineChars, $"{line.Length} characters");
        // Group 1 is the text that was kept and group 2 the number left out. The dot does not
        // match a line feed, so an unescaped one would fail here as well.
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^(.*)… \(\+(\d+) characters\)$");
        Assert.True(m.Success, line[^40..]);
        var written = m.Groups[1].Value;
        // The written form of one character: length 1 for 'a', 2 for a line feed, 6 for the escape
        // character. The kept text must be a whole number of these.
        var escaped = DebugLog.Inert(c.ToString());
        Assert.Equal(0, written.Length % escaped.Length);
        Assert.Equal(written, string.Concat(Enumerable.Repeat(escaped, written.Length / escaped.Length)));
        // The number left out counts characters of the message, not of its escaped form, so kept
        // and left out add up to the original length.
        Assert.Equal(length, written.Length / escaped.Length + int.Parse(m.Groups[2].Value));
        // The 40 leaves room for the ending, at most 23 characters here, and for up to 5 lost
        // because another six-character escape no longer fits.
        Assert.True(written.Length > DebugLog.MaxLineChars - 40, "the cut keeps nearly the whole cap");
    }

    [Fact]
    public void A_cut_never_splits_an_escape_or_a_surrogate_pair()
    {
        // One repeated unit is written as 8 characters, 6 for the escape and 2 for the emoji, so
        // eight paddings move the cut across every position within it.
        for (int pad = 0; pad < 8; pad++)
        {
            var message = new string('x', 970 + pad) + string.Concat(Enumerable.Repeat("\u001b🐼", 50));
            var line = DebugLog.Inert(message);
            Assert.True(line.Length <= DebugLog.MaxLineChars);
            var kept = line[..line.IndexOf("… (+", StringComparison.Ordinal)];
            // Allows whole units and perhaps a last escape without its emoji; half an escape or
            // half a surrogate pair does not match.
            Assert.Matches(@"^x+(\\u001b🐼)*(\\u001b)?$", kept);
        }
    }

    [Fact]
    public void The_file_console_and_history_get_the_same_inert_line()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "log.txt");
        var console = new StringWriter();
        // Console.Error is shared by the whole process, so the old writer is kept and put back in
        // the finally block even if the log throws.
        var before = Console.Error;
        Console.SetError(console);
        string? raised = null;
        try
        {
            // Declared inside the try, so the log is disposed and its file closed before the file
            // is read below.
            using var log = new DebugLog { Console = true };
            log.Written += l => raised = l;
            log.OpenFile(path);
            log.Write("value:\u001b[31mred\u001b[0m\nnext " + new string('z', 5000));
        }
        finally { Console.SetError(before); }

        var fileLines = File.ReadAllLines(path);
        var consoleLines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(fileLines);
        Assert.Single(consoleLines);
        Assert.StartsWith(@"value:\u001b[31mred\u001b[0m\nnext zzz", fileLines[0]);
        Assert.EndsWith(" characters)", fileLines[0]);
        // Splitting at \n leaves a \r behind where the platform ends lines with both.
        Assert.Equal(fileLines[0], consoleLines[0].TrimEnd('\r'));
        Assert.Equal(fileLines[0], raised);
        Assert.DoesNotContain(File.ReadAllText(path), ch => ch == '\u001b');
    }

    [Fact]
    public void Each_run_starts_its_own_file_and_keeps_only_the_previous_one()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "log.txt");
        for (int run = 1; run <= 3; run++)
        {
            using var log = new DebugLog { Console = false };
            // The previous run's log was disposed at the end of its loop round, so its file can be
            // moved aside here. After the third run the first one's text is gone.
            log.OpenFile(path);
            log.Write($"run {run} started");
            log.Write($"run {run} ended");
        }

        Assert.Equal(new[] { "run 3 started", "run 3 ended" }, File.ReadAllLines(path));
        Assert.Equal(new[] { "run 2 started", "run 2 ended" }, File.ReadAllLines(Path.Combine(dir.Path, "log.previous.txt")));
        // Sorted because GetFiles promises no order; the exact list also rules out a file left
        // over from the first run.
        Assert.Equal(new[] { "log.previous.txt", "log.txt" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_file_stops_at_1_MiB_with_a_last_line_saying_so_and_the_previous_run_keeps_that_size()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "log.txt");
        using (var log = new DebugLog { Console = false })
        {
            log.OpenFile(path);
            // 3 MB of wrong-typed values: without the cap every start would add this much.
            for (int i = 0; i < 3_000; i++) log.Write($"line {i} " + new string('v', 2_000));
            log.Write("the last message");
            // The lines held in memory go on after the file is full, so the newest message can
            // still be read there.
            Assert.Equal("the last message", log.Lines[^1]);
        }
        AssertCut(path);
        var kept = File.ReadAllLines(path);
        Assert.StartsWith("line 0 vvv", kept[0]);
        // All lines before the closing one are complete, so the size limit falls between lines and
        // not inside one.
        Assert.All(kept[..^1], l => Assert.Matches(@"^line \d+ v+… \(\+\d+ characters\)$", l));

        using (var next = new DebugLog { Console = false })
        {
            next.OpenFile(path);
            next.Write("a new run");
        }
        AssertCut(Path.Combine(dir.Path, "log.previous.txt"));
        Assert.Equal(new[] { "a new run" }, File.ReadAllLines(path));
    }

    /// <summary>
    /// Checks a file that reached its limit: its size is close to the cap without passing it, and
    /// the notice stands once, as the last line. The lower bound catches a log that stops far too
    /// early.
    /// </summary>
    static void AssertCut(string path)
    {
        var bytes = new FileInfo(path).Length;
        Assert.InRange(bytes, DebugLog.MaxFileBytes - 4 * DebugLog.MaxLineChars, DebugLog.MaxFileBytes);
        var text = File.ReadAllText(path, Encoding.UTF8);
        Assert.EndsWith("\n", text);
        Assert.Equal(DebugLog.CutLine, File.ReadAllLines(path)[^1]);
        Assert.Single(File.ReadAllLines(path), l => l == DebugLog.CutLine);
    }

    [Fact]
    public void The_engine_writes_log_txt_in_its_data_folder_and_keeps_the_previous_run()
    {
        using var dir = new TempFolder();
        var assets = Directory.CreateDirectory(Path.Combine(dir.Path, "assets")).FullName;
        // The folder is not created here, so the log has to appear even though the data directory
        // does not exist yet.
        var data = Path.Combine(dir.Path, "data");
        for (int run = 1; run <= 2; run++)
        {
            using var engine = new Engine(new EngineOptions { AssetsRoot = assets, DataDir = data, LogToConsole = false });
            engine.Log.Write($"engine run {run}");
        }
        Assert.Contains("engine run 2", File.ReadAllLines(Path.Combine(data, "log.txt")));
        Assert.DoesNotContain("engine run 1", File.ReadAllLines(Path.Combine(data, "log.txt")));
        Assert.Contains("engine run 1", File.ReadAllLines(Path.Combine(data, "log.previous.txt")));
    }

    sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("tq-log-").FullName;
        /// <summary>
        /// An IOException is ignored, so a folder that cannot be deleted does not fail a test whose
        /// checks have passed.
        /// </summary>
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
    }
}
