/*
 * Parses a WAV file held in memory into its sample rate, channel count and 16-bit samples. Parse
 * checks the RIFF header, then walks the chunks, taking what it needs from "fmt " and "data" and
 * stepping over the rest.
 */
using System.Text;

namespace TinyQuest.Content.Tests.Art;

/// <summary>Minimal reader of 16-bit PCM WAV files; throws <see cref="InvalidDataException"/> on anything else.</summary>
internal sealed class WavFile
{
    public int SampleRate { get; private init; }
    public int Channels { get; private init; }
    public short[] Samples { get; private init; } = [];
    /// <summary>
    /// Samples counts the values of all channels together, so 88,200 samples at 44,100 Hz in stereo
    /// last one second.
    /// </summary>
    public double Seconds => Samples.Length / (double)(SampleRate * Channels);

    public static WavFile Parse(byte[] bytes)
    {
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");

        int? rate = null, channels = null;
        // These stay null until their chunk is seen, so the two chunks may come in either order.
        short[]? samples = null;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            string id = Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            int body = pos + 8;
            if (size < 0 || body + size > bytes.Length) throw new InvalidDataException($"chunk {id} runs past the end");
            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException("short fmt chunk");
                short format = BitConverter.ToInt16(bytes, body);
                channels = BitConverter.ToInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                short bits = BitConverter.ToInt16(bytes, body + 14);
                if (format != 1 || bits != 16) throw new InvalidDataException($"format {format}, {bits} bits: not 16-bit PCM");
            }
            else if (id == "data")
            {
                if (size % 2 != 0) throw new InvalidDataException("odd data size");
                samples = new short[size / 2];
                Buffer.BlockCopy(bytes, body, samples, 0, size);
            }
            // Chunks are padded to an even length: a 5-byte body starting at 20 puts the next
            // header at 26.
            pos = body + size + (size & 1);
        }
        if (rate is null || channels is null || samples is null) throw new InvalidDataException("fmt or data chunk missing");
        return new WavFile { SampleRate = rate.Value, Channels = channels.Value, Samples = samples };
    }
}
