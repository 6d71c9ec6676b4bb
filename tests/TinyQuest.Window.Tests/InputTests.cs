/*
 * Drives the game from outside with xdotool and checks the effects in files the game writes: its
 * log, its event log, tree dumps, a screenshot and a recorded sound. Each test starts its own
 * process, waits for a sign that the scene is ready, sends input and waits for the process to exit
 * before it reads the final tree. The first test waits for a log line after the tap and after the
 * drag, so that one action is handled before the next begins. The helpers read files that may
 * still be growing, and PeakOf scans the recorded WAV by hand. Button and ball positions are taken
 * from the session's shared Demo run.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;
using TinyQuest.Window.Tests.Support;

namespace TinyQuest.Window.Tests;

/// <summary>Real X input (xdotool) reaches the game through the window: a click, a drag, keys, a resize; the click's sound reaches the device; the back key quits.</summary>
[Collection("window")]
public sealed class InputTests(WindowSession session)
{
    /// <summary>
    /// Gives an empty string while the log does not exist yet, so WaitForLog can start polling
    /// before the game has created it.
    /// </summary>
    static string LogOf(string dataDir)
    {
        var f = Path.Combine(dataDir, "log.txt");
        return File.Exists(f) ? ReadShared(f) : "";
    }

    static void WaitForLog(string dataDir, string line, GameProcess game, double seconds = 40)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!LogOf(dataDir).Contains(line, StringComparison.Ordinal))
        {
            // A game that has ended will write no more lines, so the wait fails at once with the
            // log and output instead of running to the deadline.
            if (game.HasExited || DateTime.UtcNow > until)
                throw new Xunit.Sdk.XunitException($"the log never said \"{line}\"\n--- log\n{LogOf(dataDir)}\n{game.Output()}");
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Turns left, top, width and height into a point in window pixels. A node at 50, 105 with size
    /// 440x90 gives (270, 150).
    /// </summary>
    static (int X, int Y) Centre(JsonDocument tree, string path)
    {
        var node = tree.RootElement.GetProperty("nodes").EnumerateArray().First(n => n.GetProperty("path").GetString() == path);
        var r = node.GetProperty("screen").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        return ((int)Math.Round(r[0] + r[2] / 2), (int)Math.Round(r[1] + r[3] / 2));
    }

    /// <summary>
    /// xdotool needs plain digits and an ASCII minus sign, whatever culture the tests run under.
    /// </summary>
    static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void Click_drag_key_and_resize_change_the_scene()
    {
        // Where the button and the ball are, from the shared run of the same stage at the same size.
        (int X, int Y) button, ball;
        using (var before = session.Demo.Tree())
        {
            button = Centre(before, "Canvas/btn_tap");
            ball = Centre(before, "Canvas/ball");
        }

        var dir = session.NewTempDir();
        var data = Path.Combine(dir, "data");
        var wav = Path.Combine(dir, "sound.wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        // Makes OpenAL Soft write its mix to a file instead of a sound card. The int16 sample type
        // matters: PeakOf reads the data as 16-bit numbers.
        File.WriteAllText(conf, $"[general]\ndrivers=wave\nsample-type=int16\nchannels=stereo\nfrequency=44100\n[wave]\nfile={wav}\n");
        var shot = Path.Combine(dir, "shot.png");
        var tree = Path.Combine(dir, "tree.json");
        // The 14 seconds run from the game's start and must cover the click, the drag, F12 and the
        // resize. The screenshot and tree come at the end, so an action sent after that time would
        // not be in them.
        using var game = GameProcess.Start(
            new[] { "--stage", "Demo", "--data-dir", data, "--exit-after", "14", "--screenshot", shot, "--dump-tree", tree },
            session.Env("wave", conf));
        WaitForLog(data, "demo: ready", game);
        // The name is a regular expression, and the anchors keep out windows whose title merely
        // contains the word. The answer is one window id per line; First throws if there is none.
        var window = session.Xdo("search", "--name", "^TinyQuest$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();

        // A press held for a moment, as a hand does: the window polls the mouse once a frame.
        session.Xdo("mousemove", "--window", window, S(button.X), S(button.Y), "sleep", "0.3",
                    "mousedown", "1", "sleep", "0.25", "mouseup", "1");
        WaitForLog(data, "demo: tap 1", game, 10);

        // The whole drag goes to xdotool as one command chain, so that the time between the steps
        // is set by its own sleeps and not by starting a process for each move.
        var drag = new List<string> { "mousemove", "--window", window, S(ball.X), S(ball.Y), "sleep", "0.3", "mousedown", "1" };
        // Ten steps of 15 and 8 pixels add up to 150 right and 80 down. The 50 ms between them
        // give a window that polls once a frame the chance to see the pointer on its way, not just
        // at its end.
        for (int i = 1; i <= 10; i++) drag.AddRange(new[] { "sleep", "0.05", "mousemove", "--window", window, S(ball.X + 15 * i), S(ball.Y + 8 * i) });
        drag.AddRange(new[] { "sleep", "0.3", "mouseup", "1", "sleep", "0.2" });
        session.Xdo(drag.ToArray());
        WaitForLog(data, "demo: ball dropped", game, 10);

        // The key step names no window, so the pointer is first moved inside the game's window,
        // away from the ball and the button.
        session.Xdo("mousemove", "--window", window, "20", "20", "sleep", "0.2", "key", "F12");
        session.Xdo("windowsize", window, "720", "900");

        var result = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 0, result.ToString());

        using var after = JsonDocument.Parse(File.ReadAllText(tree));
        // ToDictionary throws on a repeated key, so this also requires the paths in the Demo stage
        // to be unique.
        var nodes = after.RootElement.GetProperty("nodes").EnumerateArray().ToDictionary(n => n.GetProperty("path").GetString()!);
        Assert.Equal("点了 1 次", nodes["Canvas/panel/counter"].GetProperty("text").GetString());

        // The ball followed the pointer from (-160, -290): 150 right, and 80 down in window pixels is 80 less in the engine's y-up space.
        var pos = nodes["Canvas/ball"].GetProperty("pos").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        // Expected x is -160 + 150 = -10 and expected y is -290 - 80 = -370. The 12 units either
        // way allow for the rounded start point and the polled pointer.
        Assert.InRange(pos[0], -10 - 12, -10 + 12);
        Assert.InRange(pos[1], -370 - 12, -370 + 12);

        // The resized window is what the engine lays out and what the screenshot shows.
        Assert.Equal(new[] { 720, 900 }, after.RootElement.GetProperty("window").EnumerateArray().Select(v => v.GetInt32()));
        var png = Png.Read(shot);
        Assert.Equal((720, 900), (png.Width, png.Height));

        // F12 wrote a tree dump of its own into the data folder.
        var dumps = Directory.GetFiles(data, "treedump-*.json");
        // One key press must give one dump; a key handled on several frames would leave more
        // files.
        Assert.Single(dumps);
        using (var f12 = JsonDocument.Parse(File.ReadAllText(dumps[0])))
            Assert.Equal("Demo", f12.RootElement.GetProperty("stage").GetString());

        // The click sound reached the (recording) sound device.
        Assert.True(File.Exists(wav), "OpenAL's wave backend wrote no file");
        // 1000 is about 3 % of the 16-bit maximum of 32767, enough to tell a real sound from
        // silence.
        Assert.True(PeakOf(wav) > 1000, "the recorded sound is silent");
    }

    [Fact]
    public void Back_key_on_the_menu_asks_to_quit_and_yes_closes_the_window()
    {
        var dir = session.NewTempDir();
        var data = Path.Combine(dir, "data");
        var tree = Path.Combine(dir, "tree.json");
        // 120 seconds is longer than the waits below put together (40 + 10 + 60), so an exit seen
        // by this test comes from answering the question and not from the timer.
        using var game = GameProcess.Start(new[] { "--data-dir", data, "--exit-after", "120", "--dump-tree", tree }, session.Env("null"));
        var events = Path.Combine(data, "events.jsonl");
        // The menu shows the banner when it starts.
        var until = DateTime.UtcNow.AddSeconds(40);
        // Existence is checked first because ReadShared throws on a missing file, and the game
        // creates the log some time after its start.
        while (!(File.Exists(events) && ReadShared(events).Contains("\"showBanner\"", StringComparison.Ordinal)))
        {
            if (game.HasExited || DateTime.UtcNow > until) throw new Xunit.Sdk.XunitException($"the menu never showed the banner\n{game.Output()}");
            Thread.Sleep(100);
        }
        var window = session.Xdo("search", "--name", "^TinyQuest$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        // F12 follows half a second after Escape, so that its dump shows the question on screen.
        // The dump written at exit would come too late for that.
        session.Xdo("mousemove", "--window", window, "20", "20", "sleep", "0.2", "key", "Escape", "sleep", "0.5", "key", "F12");

        var dumpsUntil = DateTime.UtcNow.AddSeconds(10);
        string[] dumps;
        // Searching the data folder needs it to exist, which the event log found in it has already
        // shown. The assignment in the condition keeps the found names for use after the loop.
        while ((dumps = Directory.GetFiles(data, "treedump-*.json")).Length == 0)
        {
            if (game.HasExited || DateTime.UtcNow > dumpsUntil) throw new Xunit.Sdk.XunitException($"F12 wrote no tree dump\n{game.Output()}");
            Thread.Sleep(100);
        }
        using (var asked = ParseWhenWhole(dumps[0]))
        {
            var question = asked.RootElement.GetProperty("nodes").EnumerateArray().First(n => n.GetProperty("path").GetString() == "Host/Exit");
            Assert.True(question.GetProperty("visible").GetBoolean(), "the back key did not ask whether to quit");
        }

        session.Xdo("key", "y");
        var result = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 0, result.ToString());
        // Read after the process has ended, so an event written late is not missed.
        Assert.Contains("\"method\":\"esc\"", ReadShared(events));
        using var last = JsonDocument.Parse(File.ReadAllText(tree));
        Assert.Equal("Menu", last.RootElement.GetProperty("stage").GetString());
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "preferences were not saved at exit");
    }

    /// <summary>Parses a JSON file that may still be being written.</summary>
    static JsonDocument ParseWhenWhole(string file)
    {
        // A half-written file fails as JsonException and is read again after 100 ms. Attempts 0 to
        // 49 are retried, about five seconds in all; the next failure is passed on to the test,
        // and other errors are not caught.
        for (int attempt = 0; ; attempt++)
        {
            try { return JsonDocument.Parse(ReadShared(file)); }
            catch (JsonException) when (attempt < 50) { Thread.Sleep(100); }
        }
    }

    /// <summary>
    /// FileShare.ReadWrite lets the file be opened while the game still has it open for writing.
    /// File.ReadAllText shares for reading only and can fail against an open writer.
    /// </summary>
    static string ReadShared(string file)
    {
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    /// <summary>The loudest 16-bit sample of a WAV file (the header's sizes may be unwritten if the device was not closed).</summary>
    static int PeakOf(string wav)
    {
        var b = File.ReadAllBytes(wav);
        // The first chunk starts at byte 12, after "RIFF", a four-byte size and "WAVE".
        int pos = 12, peak = 0;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int len = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (id == "data")
            {
                // Reads to the end of the file instead of trusting the chunk's length, which may
                // still be zero. The i + 1 bound drops an odd last byte, and the cast to int comes
                // before Abs because the absolute value of -32768 does not fit in a short.
                for (int i = pos + 8; i + 1 < b.Length; i += 2)
                    peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(i))));
                return peak;
            }
            // Steps over the eight-byte header and the body: a 16-byte chunk at 12 leads on to 36.
            // A negative length counts as zero, so the position still moves forward and the loop
            // ends.
            pos += 8 + Math.Max(0, len);
        }
        return peak;
    }
}
