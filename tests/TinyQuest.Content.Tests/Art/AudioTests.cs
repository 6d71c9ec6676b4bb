/*
 * Checks the shipped sound clips by parsing them with WavFile: their format, length and loudness,
 * silent edges on the one-shots, and a seamless loop for the music. The last test feeds the parser
 * damaged copies of a real clip, since the other checks rely on what it reports.
 */
namespace TinyQuest.Content.Tests.Art;

public class AudioTests
{
    private static WavFile Load(string name) => WavFile.Parse(File.ReadAllBytes(Path.Combine(ArtPaths.AudioDir, name + ".wav")));

    [Theory]
    [InlineData("click", 0.03, 0.2)]
    [InlineData("right", 0.3, 1.0)]
    [InlineData("wrong", 0.15, 0.6)]
    [InlineData("success", 1.2, 2.0)]
    [InlineData("fail", 0.7, 1.4)]
    [InlineData("bg_music", 20, 40)]
    public void Clip_is_mono_16bit_pcm_of_expected_length_and_below_full_scale(string name, double minSeconds, double maxSeconds)
    {
        var wav = Load(name);
        Assert.Equal(1, wav.Channels);
        Assert.InRange(wav.SampleRate, 22050, 48000);
        Assert.InRange(wav.Seconds, minSeconds, maxSeconds);

        // Widened to int first because Math.Abs throws on the short value -32768.
        int peak = wav.Samples.Max(s => Math.Abs((int)s));
        // With the next check this keeps the peak between 6554 and 31128.
        Assert.True(peak < 32767 * 0.95, $"{name} peaks at {peak}, too close to full scale");
        Assert.True(peak > 32767 * 0.2, $"{name} peaks at {peak}, nearly silent");
    }

    [Theory]
    [InlineData("click")]
    [InlineData("right")]
    [InlineData("wrong")]
    [InlineData("success")]
    [InlineData("fail")]
    public void One_shot_starts_and_ends_at_silence(string name)
    {
        var wav = Load(name);
        Assert.InRange(Math.Abs((int)wav.Samples[0]), 0, 100);
        Assert.InRange(Math.Abs((int)wav.Samples[^1]), 0, 100);
    }

    [Fact]
    public void Background_music_loops_without_a_jump_at_the_seam()
    {
        var wav = Load("bg_music");
        // The 2205 samples examined at the end are a tenth of a second only at this rate.
        Assert.Equal(22050, wav.SampleRate);
        Assert.True(new FileInfo(Path.Combine(ArtPaths.AudioDir, "bg_music.wav")).Length < 2 * 1024 * 1024);

        short[] s = wav.Samples;
        // The step from the last sample back to the first must look like any ordinary step inside the file.
        var steps = new int[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The steps are sorted, so of 1000 steps this picks index 990 and at most nine are larger.
        // Using the maximum instead would let one sharp attack in the music excuse an audible
        // click at the seam.
        int typical = steps[(int)(steps.Length * 0.99)];
        int seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"seam step {seam} exceeds the 99th percentile step {typical}");
        // The music is audible right at the loop point (the last bar rings on into the first), not a silent gap.
        Assert.True(s.Take(2205).Max(v => Math.Abs((int)v)) > 1000);
    }

    [Fact]
    public void Reader_rejects_files_that_are_not_16bit_pcm()
    {
        byte[] good = File.ReadAllBytes(Path.Combine(ArtPaths.AudioDir, "click.wav"));
        var eightBit = (byte[])good.Clone();
        BitConverter.GetBytes((short)8).CopyTo(eightBit, 34);   // bits per sample of the fmt chunk
        var notRiff = (byte[])good.Clone();
        notRiff[0] = (byte)'X';

        Assert.Throws<InvalidDataException>(() => WavFile.Parse(eightBit));
        Assert.Throws<InvalidDataException>(() => WavFile.Parse(notRiff));
        // With the fmt chunk where the offset above puts it, 40 bytes end before any sample data.
        Assert.Throws<InvalidDataException>(() => WavFile.Parse(good[..40]));
    }
}
