using System.Buffers.Binary;
using System.Text;

namespace TinyQuest.Desktop.Rendering;

/// <summary>
/// Font files and collections: from a .ttc collection (the CJK fonts of macOS and Windows) the face to use — the
/// simplified Chinese face when the collection names one, otherwise the first — where it starts, or copied out into a
/// font file of its own.
/// </summary>
public static class FontFile
{
    public static byte[] Read(string path) => Face(File.ReadAllBytes(path));

    /// <summary>The font itself, or the chosen face of a collection.</summary>
    public static byte[] Face(byte[] data) => IsCollection(data) ? Extract(data, ChooseIndex(data)) : data;

    /// <summary>Where the chosen face's table directory starts: 0 for a single font, the face's offset in a collection.</summary>
    public static int ChooseFace(ReadOnlySpan<byte> data) => IsCollection(data) ? FaceOffset(data, ChooseIndex(data)) : 0;

    /// <summary>The simplified Chinese face of a collection when it names one, otherwise the first.</summary>
    static int ChooseIndex(ReadOnlySpan<byte> data)
    {
        int count = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[8..]));
        if (count <= 0 || 12 + 4L * count > data.Length) throw new InvalidDataException("font collection without faces");
        for (int i = 0; i < count; i++)
        {
            var name = FullName(data, FaceOffset(data, i));
            if (name != null && (name.Contains(" SC", StringComparison.Ordinal) || name.Contains("GB", StringComparison.Ordinal)
                                 || name.Contains("Simplified", StringComparison.OrdinalIgnoreCase) || name.EndsWith("SC", StringComparison.Ordinal)))
                return i;
        }
        return 0;
    }

    /// <summary>Checks that the table directory at <paramref name="face"/> and every table it lists lie inside the file.</summary>
    public static void FaceTables(ReadOnlySpan<byte> data, int face)
    {
        if (face < 0 || face + 12L > data.Length) throw new InvalidDataException("font: the table directory lies past the end of the file");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[(face + 4)..]);
        if (face + 12L + 16L * tables > data.Length) throw new InvalidDataException("font: the table directory is cut short");
        for (int t = 0; t < tables; t++)
        {
            var rec = data.Slice(face + 12 + 16 * t, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset + length > data.Length) throw new InvalidDataException("font: a table runs past the end of the file");
        }
    }

    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    public static int FaceCount(byte[] data) => IsCollection(data) ? (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8)) : 1;

    static int FaceOffset(ReadOnlySpan<byte> data, int index) => checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 4 * index)..]));

    /// <summary>Face <paramref name="index"/> of a collection as a font file: its table directory and its tables, laid out anew.</summary>
    public static byte[] Extract(byte[] data, int index)
    {
        int face = FaceOffset(data, index);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(face + 4));
        int header = 12 + 16 * tables;
        if (face + header > data.Length) throw new InvalidDataException($"font collection face {index} is cut short");
        long size = header;
        for (int t = 0; t < tables; t++)
        {
            var rec = data.AsSpan(face + 12 + 16 * t);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset + length > data.Length) throw new InvalidDataException($"font collection face {index}: a table runs past the end");
            size += (length + 3) & ~3L;
        }
        var result = new byte[size];
        data.AsSpan(face, header).CopyTo(result);
        int at = header;
        for (int t = 0; t < tables; t++)
        {
            var rec = result.AsSpan(12 + 16 * t);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            data.AsSpan(offset, length).CopyTo(result.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)at);
            at += (length + 3) & ~3;
        }
        return result;
    }

    /// <summary>The face's full name (name id 4) from its name table, in English where there is one, or null.</summary>
    static string? FullName(ReadOnlySpan<byte> data, int face)
    {
        try
        {
            int tables = BinaryPrimitives.ReadUInt16BigEndian(data[(face + 4)..]);
            for (int t = 0; t < tables; t++)
            {
                var rec = data[(face + 12 + 16 * t)..];
                if (!rec[..4].SequenceEqual("name"u8)) continue;
                int table = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                int count = BinaryPrimitives.ReadUInt16BigEndian(data[(table + 2)..]);
                int strings = table + BinaryPrimitives.ReadUInt16BigEndian(data[(table + 4)..]);
                string? any = null;
                for (int i = 0; i < count; i++)
                {
                    var n = data[(table + 6 + 12 * i)..];
                    int platform = BinaryPrimitives.ReadUInt16BigEndian(n), language = BinaryPrimitives.ReadUInt16BigEndian(n[4..]);
                    int id = BinaryPrimitives.ReadUInt16BigEndian(n[6..]), length = BinaryPrimitives.ReadUInt16BigEndian(n[8..]);
                    int offset = BinaryPrimitives.ReadUInt16BigEndian(n[10..]);
                    if (id != 4) continue;
                    var bytes = data.Slice(strings + offset, length);
                    var text = platform is 0 or 3 ? Encoding.BigEndianUnicode.GetString(bytes) : Encoding.Latin1.GetString(bytes);
                    if (platform == 3 && language == 0x409) return text;
                    any ??= text;
                }
                return any;
            }
        }
        catch (ArgumentOutOfRangeException) { }
        return null;
    }
}
