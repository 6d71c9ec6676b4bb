/*
 * Clicks through the running game and measures its recorded sound, to check that music muted in
 * the contest lobby stays off across a second visit. The test points OpenAL at a WAV file, walks
 * from menu to hub to lobby, presses the switch and compares its visible image with the loudness
 * at that moment. Heard turns the level from Loudness into a pass or fail, and Loudness parses the
 * copy that ReadAll takes of the still growing file. The steps build on each other: the second
 * visit relies on the mute made in the first.
 */
using System.Buffers.Binary;
using System.Text.Json;
using TinyQuest.Window.Tests.Support;

namespace TinyQuest.Window.Tests;

/// <summary>The contest lobby's music switch, pressed with real clicks, heard through OpenAL's recording backend.</summary>
[Collection("window")]
public sealed class SwitchTests(WindowSession session)
{
    const string Lobby = "Canvas/Sun_Main";

    [Fact]
    public void Music_muted_in_the_lobby_still_shows_off_on_the_next_visit_and_one_press_turns_it_on()
    {
        string wav = "";
        using var g = new LiveGame(session, dir =>
        {
            // The callback fills the captured variable, so wav stays empty until LiveGame has
            // called it; the Heard calls below need the real path.
            wav = Path.Combine(dir, "sound.wav");
            var conf = Path.Combine(dir, "alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers=wave\nsample-type=int16\nchannels=stereo\nfrequency=44100\n[wave]\nfile={wav}\n");
            return session.Env("wave", conf);
        });
        g.WaitForEvent("showBanner");
        using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_more");
        using (var hub = g.WaitForStage("Main")) g.Click(hub, "Canvas/Main/btn_contest");
        using (var lobby = g.WaitForStage("Sun_Main")) g.Click(lobby, Lobby + "/btnSetting");
        Thread.Sleep(1500);
        Heard(wav, true, "before the switch is pressed");

        using (var dialog = g.Dump())
        {
            Assert.True(Visible(dialog, Lobby + "/dialogSetting/btnMusic/imgOn"));
            g.Click(dialog, Lobby + "/dialogSetting/btnMusic");
        }
        // Heard measures the last second of sound, so the wait has to outlast that second or music
        // from before the press would still count.
        Thread.Sleep(1500);
        using (var muted = g.Dump())
        {
            Assert.True(Visible(muted, Lobby + "/dialogSetting/btnMusic/imgOff"));
            Heard(wav, false, "after the switch turned it off");
            g.Click(muted, Lobby + "/dialogSetting/btnClose");
        }
        using (var lobby = g.Dump()) g.Click(lobby, Lobby + "/btnBack");
        using (var hub = g.WaitForStage("Main")) g.Click(hub, "Canvas/Main/btn_contest");
        using (var lobby = g.WaitForStage("Sun_Main")) g.Click(lobby, Lobby + "/btnSetting");
        Thread.Sleep(800);

        using (var again = g.Dump())
        {
            // The next visit shows the stored state, not the layout's "on".
            Assert.True(Visible(again, Lobby + "/dialogSetting/btnMusic/imgOff"), "the switch shows on while music is off");
            Assert.False(Visible(again, Lobby + "/dialogSetting/btnMusic/imgOn"));
            Heard(wav, false, "on the next visit, before any press");
            g.Click(again, Lobby + "/dialogSetting/btnMusic");
        }
        Thread.Sleep(2000);
        using (var on = g.Dump())
        {
            Assert.True(Visible(on, Lobby + "/dialogSetting/btnMusic/imgOn"));
            Heard(wav, true, "after one press on the switch showing off");
        }
    }

    /// <summary>Music is a steady level over the last second; silence (a click at most) stays far below it.</summary>
    static void Heard(string wav, bool music, string when)
    {
        double level = Loudness(wav, 1.0);
        // A level from 50 to 300 fails both ways, so a faint or half-faded sound passes neither as
        // music nor as silence.
        Assert.True(music ? level > 300 : level < 50, $"music {(music ? "not heard" : "heard")} {when} (level {level:0})");
    }

    static bool Visible(JsonDocument d, string path) => LiveGame.Node(d, path).GetProperty("visible").GetBoolean();

    /// <summary>
    /// The root-mean-square level of the last <paramref name="seconds"/> of the recording so far (44.1 kHz, 16-bit
    /// stereo, as the test's backend writes it; the header's sizes stay unwritten while the device is open).
    /// </summary>
    static double Loudness(string wav, double seconds)
    {
        var b = ReadAll(wav);
        int data = -1;
        // Chunks begin after the 12-byte RIFF header, each with a 4-byte id and a 4-byte size. The
        // walk skips the others until "data".
        for (int pos = 12; pos + 8 <= b.Length;)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            if (id == "data") { data = pos + 8; break; }
            // A negative size counts as 0, so the walk still moves on by 8 bytes and the loop
            // ends.
            pos += 8 + Math.Max(0, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4)));
        }
        Assert.True(data > 0, "the recording has no sound data yet");
        // One second is 44100 frames of 4 bytes, 176400 bytes.
        int bytes = (int)(seconds * 44100) * 4;
        // Drops a half-written frame at the end: with data at 44 and 1050 bytes read, 1006 % 4 =
        // 2, so end is 1048. A recording shorter than the window is measured from its first
        // sample.
        int end = b.Length - (b.Length - data) % 4, start = Math.Max(data, end - bytes);
        double sum = 0; int n = 0;
        for (int i = start; i + 1 < end; i += 2, n++)
        {
            double v = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(i));
            sum += v * v;
        }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    static byte[] ReadAll(string file)
    {
        // The game still has the recording open for writing, so the share mode must allow a
        // writer.
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }
}
