using System.Buffers.Binary;
using System.Text;
using FontStashSharp;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using TinyQuest.Desktop.Rendering;
using TinyQuest.Package.Tests.Support;

namespace TinyQuest.Package.Tests;

/// <summary>The CJK fonts of macOS and Windows are .ttc collections; the fallback takes a face out of one.</summary>
public sealed class FontCollectionTests
{
    static readonly byte[] Bundled = File.ReadAllBytes(Path.Combine(Packages.RepoRoot, "assets", "fonts", "LXGWWenKai-Subset.ttf"));

    /// <summary>
    /// A collection of the bundled font's tables under several faces, as font tools write one: the header, one table
    /// directory per face, the tables once (shared), each face's full name changed to <paramref name="names"/>.
    /// </summary>
    static byte[] Collection(params string[] names)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(Bundled.AsSpan(4));
        int dirSize = 12 + 16 * tables;
        int header = 12 + 4 * names.Length;
        using var ms = new MemoryStream();
        var tableStart = header + dirSize * names.Length;
        // Shared tables, then one name table of each face.
        var shared = new MemoryStream();
        var offsets = new Dictionary<string, (int Offset, int Length)>();
        for (int t = 0; t < tables; t++)
        {
            var rec = Bundled.AsSpan(12 + 16 * t);
            var tag = Encoding.ASCII.GetString(rec[..4]);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), len = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (tag == "name") continue;
            offsets[tag] = (tableStart + (int)shared.Length, len);
            shared.Write(Bundled, off, len);
            while (shared.Length % 4 != 0) shared.WriteByte(0);
        }
        var nameTables = names.Select(NameTable).ToList();
        var w = new BinaryWriter(ms);
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); w.Write(b); }
        w.Write("ttcf"u8); U32(0x00010000); U32((uint)names.Length);
        for (int f = 0; f < names.Length; f++) U32((uint)(header + dirSize * f));
        int nameAt = tableStart + (int)shared.Length;
        for (int f = 0; f < names.Length; f++)
        {
            w.Write(Bundled, 0, 12);
            for (int t = 0; t < tables; t++)
            {
                var rec = Bundled.AsSpan(12 + 16 * t);
                var tag = Encoding.ASCII.GetString(rec[..4]);
                w.Write(rec[..8]);
                var (o, l) = tag == "name" ? (nameAt, nameTables[f].Length) : offsets[tag];
                U32((uint)o); U32((uint)l);
            }
            nameAt += (nameTables[f].Length + 3) & ~3;
        }
        shared.Position = 0;
        shared.CopyTo(ms);
        foreach (var n in nameTables) { w.Write(n); while (ms.Length % 4 != 0) w.Write((byte)0); }
        return ms.ToArray();
    }

    /// <summary>A name table with one record: the full name (id 4), Windows platform, US English.</summary>
    static byte[] NameTable(string fullName)
    {
        var text = Encoding.BigEndianUnicode.GetBytes(fullName);
        var b = new byte[6 + 12 + text.Length];
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), 18);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(6), 3);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(10), 0x409);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(12), 4);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(14), (ushort)text.Length);
        text.CopyTo(b, 18);
        return b;
    }

    static (int Advance, int Width, int Height) Glyph(byte[] font, char c)
    {
        using var source = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(font);
        var id = source.GetGlyphId(c) ?? throw new Xunit.Sdk.XunitException($"no glyph for {c}");
        source.GetGlyphMetrics(id, 48, out int advance, out int x0, out int y0, out int x1, out int y1);
        return (advance, x1 - x0, y1 - y0);
    }

    [Theory]
    [InlineData(0, "Kai TC", "Kai JP")]
    [InlineData(1, "Kai TC", "Kai SC", "Kai JP")]
    [InlineData(2, "Sans TC", "Sans HK", "Hiragino Sans GB W3")]
    public void A_face_of_a_collection_reads_as_the_font_it_came_from(int expectedFace, params string[] faces)
    {
        var ttc = Collection(faces);
        Assert.True(FontFile.IsCollection(ttc));
        Assert.Equal(faces.Length, FontFile.FaceCount(ttc));
        var face = FontFile.Face(ttc);
        Assert.False(FontFile.IsCollection(face));
        Assert.Equal(FontFile.Extract(ttc, expectedFace), face);
        foreach (var c in "字你好，")
            Assert.Equal(Glyph(Bundled, c), Glyph(face, c));

        // The font system takes it as it takes the font itself.
        using var system = new FontSystem();
        system.AddFont(face);
        Assert.True(system.GetFont(32).MeasureString("识字").X > 32);
    }

    [Fact]
    public void The_character_map_that_decides_on_the_fallback_agrees_with_the_font_reader()
    {
        // The renderer asks the character map, not a second reader of the font, whether the bundled font has a character.
        var map = TinyQuest.Platform.FontCmap.Read(Bundled);
        using var reader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(Bundled);
        var disagree = Enumerable.Range(0x20, 0x10000 - 0x20).Concat(Enumerable.Range(0x20000, 0x100))
            .Where(c => c is < 0xD800 or > 0xDFFF && map.Contains(c) != (reader.GetGlyphId(c) != null)).Take(5).ToList();
        Assert.Empty(disagree);
        Assert.Contains('识', map.Select(c => (char)c));
        Assert.DoesNotContain(0x9F98, map); // 龘, outside the subset
    }

    [Fact]
    public void A_single_font_is_taken_as_it_is_and_a_broken_collection_says_so()
    {
        Assert.Same(Bundled, FontFile.Face(Bundled));
        var ttc = Collection("A SC");
        Assert.Throws<InvalidDataException>(() => FontFile.Face(ttc[..200]));
    }
}
