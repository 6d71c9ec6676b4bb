/*
 * Checks the two ways the program reads fonts: FontFile, which takes one face out of a .ttc
 * collection, and MappedFont, which opens a font from its path. The reference in both cases is
 * FontStashSharp's own StbTrueTypeSharp reader working on the bundled font. Since no system
 * collection can be counted on, Collection builds one in memory from the bundled font's tables,
 * differing only in the face names. Glyph and Rendered turn a character into values that can be
 * compared between readers.
 */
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
    /// <summary>
    /// Read once and shared by the tests, which must not write to it.
    /// </summary>
    static readonly byte[] Bundled = File.ReadAllBytes(Path.Combine(Packages.RepoRoot, "assets", "fonts", "LXGWWenKai-Subset.ttf"));

    /// <summary>
    /// A collection of the bundled font's tables under several faces, as font tools write one: the header, one table
    /// directory per face, the tables once (shared), each face's full name changed to <paramref name="names"/>.
    /// </summary>
    static byte[] Collection(params string[] names)
    {
        // The table count is at byte 4 of a font. A table directory takes 12 bytes plus 16 per
        // table, and the collection header 12 plus 4 per face, so three faces make a header of 24
        // bytes.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(Bundled.AsSpan(4));
        int dirSize = 12 + 16 * tables;
        int header = 12 + 4 * names.Length;
        using var ms = new MemoryStream();
        // The file is laid out as header, directories, shared tables, name tables. Offsets in a
        // collection count from the start of the file, so this start has to be known before any
        // directory can be written.
        var tableStart = header + dirSize * names.Length;
        // Shared tables, then one name table of each face.
        var shared = new MemoryStream();
        var offsets = new Dictionary<string, (int Offset, int Length)>();
        for (int t = 0; t < tables; t++)
        {
            var rec = Bundled.AsSpan(12 + 16 * t);
            var tag = Encoding.ASCII.GetString(rec[..4]);
            // A table record is four fields of 4 bytes: tag, checksum, offset, length.
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), len = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            // The name table is the one that differs between faces, so it is left out of the
            // shared block and gets its offsets later.
            if (tag == "name") continue;
            offsets[tag] = (tableStart + (int)shared.Length, len);
            // Each table is padded to a multiple of 4 bytes so the next one starts aligned; the
            // length noted above stays without the padding.
            shared.Write(Bundled, off, len);
            while (shared.Length % 4 != 0) shared.WriteByte(0);
        }
        var nameTables = names.Select(NameTable).ToList();
        var w = new BinaryWriter(ms);
        // Font files are big-endian while BinaryWriter writes integers little-endian, so numbers
        // go through this helper.
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); w.Write(b); }
        w.Write("ttcf"u8); U32(0x00010000); U32((uint)names.Length);
        for (int f = 0; f < names.Length; f++) U32((uint)(header + dirSize * f));
        int nameAt = tableStart + (int)shared.Length;
        for (int f = 0; f < names.Length; f++)
        {
            // The font's own 12-byte header is reused, as each face has the same number of tables.
            // Of every record the tag and checksum are copied, and offset and length are written
            // anew.
            w.Write(Bundled, 0, 12);
            for (int t = 0; t < tables; t++)
            {
                var rec = Bundled.AsSpan(12 + 16 * t);
                var tag = Encoding.ASCII.GetString(rec[..4]);
                w.Write(rec[..8]);
                var (o, l) = tag == "name" ? (nameAt, nameTables[f].Length) : offsets[tag];
                U32((uint)o); U32((uint)l);
            }
            // Rounds up to a multiple of 4, in step with the padding written below: "Kai TC" makes
            // a table of 18 + 12 = 30 bytes, and the next starts 32 further on.
            nameAt += (nameTables[f].Length + 3) & ~3;
        }
        // The stream stands at its end after the writes, and CopyTo would copy nothing without
        // going back.
        shared.Position = 0;
        shared.CopyTo(ms);
        // Header and directories are multiples of 4 long, so padding by the length of the whole
        // file gives the same positions as nameAt.
        foreach (var n in nameTables) { w.Write(n); while (ms.Length % 4 != 0) w.Write((byte)0); }
        return ms.ToArray();
    }

    /// <summary>A name table with one record: the full name (id 4), Windows platform, US English.</summary>
    static byte[] NameTable(string fullName)
    {
        var text = Encoding.BigEndianUnicode.GetBytes(fullName);
        // Six bytes of header, twelve for the single record, then the text, which therefore starts
        // at 18. The first field (format) and the last (offset within the text) are left at zero.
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

    /// <summary>
    /// Gives advance and box size in pixels at size 48, without drawing. A character the font lacks
    /// fails the test by name.
    /// </summary>
    static (int Advance, int Width, int Height) Glyph(byte[] font, char c)
    {
        using var source = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(font);
        var id = source.GetGlyphId(c) ?? throw new Xunit.Sdk.XunitException($"no glyph for {c}");
        source.GetGlyphMetrics(id, 48, out int advance, out int x0, out int y0, out int x1, out int y1);
        return (advance, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The number is the face expected to be chosen: the one with SC or GB in its name wherever it
    /// stands, or the first when there is none.
    /// </summary>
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
        // The faces differ in their name tables, so equal bytes prove that the expected face was
        // chosen, not just one with the same glyphs.
        Assert.Equal(FontFile.Extract(ttc, expectedFace), face);
        foreach (var c in "字你好，")
            Assert.Equal(Glyph(Bundled, c), Glyph(face, c));

        // The font system takes it as it takes the font itself.
        using var system = new FontSystem();
        system.AddFont(face);
        // Two square characters at size 32 come to about 64, so a width over 32 means that both
        // were found.
        Assert.True(system.GetFont(32).MeasureString("识字").X > 32);
    }

    [Fact]
    public void The_character_map_that_decides_on_the_fallback_agrees_with_the_font_reader()
    {
        // The renderer asks the character map, not a second reader of the font, whether the bundled font has a character.
        var map = TinyQuest.Platform.FontCmap.Read(Bundled);
        using var reader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(Bundled);
        // Compares the two on the basic plane from the space upwards and on a short stretch of
        // plane 2. Surrogates are left out because they are not characters, and five differences
        // are enough for a readable failure.
        var disagree = Enumerable.Range(0x20, 0x10000 - 0x20).Concat(Enumerable.Range(0x20000, 0x100))
            .Where(c => c is < 0xD800 or > 0xDFFF && map.Contains(c) != (reader.GetGlyphId(c) != null)).Take(5).ToList();
        Assert.Empty(disagree);
        Assert.Contains('识', map.Select(c => (char)c));
        Assert.DoesNotContain(0x9F98, map); // 龘, outside the subset
    }

    [Fact]
    public void A_single_font_is_taken_as_it_is_and_a_broken_collection_says_so()
    {
        // Same, not Equal: a single font must come back as the very same array, without a copy of
        // its data.
        Assert.Same(Bundled, FontFile.Face(Bundled));
        var ttc = Collection("A SC");
        // The first 200 bytes keep the collection's header but not the font data its directory
        // points to.
        Assert.Throws<InvalidDataException>(() => FontFile.Face(ttc[..200]));
    }
    /// <summary>
    /// Draws the glyph into an array exactly as large as its box, with the row length equal to the
    /// width, so two results can be compared byte by byte.
    /// </summary>
    static (int Advance, int X0, int Y0, int X1, int Y1, byte[] Bitmap) Rendered(FontStashSharp.Interfaces.IFontSource source, char c, float size)
    {
        var id = source.GetGlyphId(c) ?? throw new Xunit.Sdk.XunitException($"no glyph for {c}");
        source.GetGlyphMetrics(id, size, out int advance, out int x0, out int y0, out int x1, out int y1);
        var bitmap = new byte[(x1 - x0) * (y1 - y0)];
        source.RasterizeGlyphBitmap(id, size, bitmap, 0, x1 - x0, y1 - y0, x1 - x0);
        return (advance, x0, y0, x1, y1, bitmap);
    }

    /// <summary>
    /// The caller has to delete the file; the random name keeps parallel tests apart.
    /// </summary>
    static string TempFile(byte[] bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tq-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_mapped_font_draws_what_the_font_system_s_own_reader_draws()
    {
        var path = Path.Combine(Packages.RepoRoot, "assets", "fonts", "LXGWWenKai-Subset.ttf");
        using var mapped = MappedFont.Open(path);
        using var copied = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(Bundled);
        Assert.Equal(Bundled.Length, mapped.Length);
        foreach (var size in new[] { 14f, 26f, 160f })
        {
            mapped.GetMetricsForSize(size, out int a1, out int d1, out int l1);
            copied.GetMetricsForSize(size, out int a2, out int d2, out int l2);
            Assert.Equal((a2, d2, l2), (a1, d1, l1));
            foreach (var c in "识字乐园，A9")
            {
                var (m, o) = (Rendered(mapped, c, size), Rendered(copied, c, size));
                Assert.Equal((o.Advance, o.X0, o.Y0, o.X1, o.Y1), (m.Advance, m.X0, m.Y0, m.X1, m.Y1));
                Assert.Equal(o.Bitmap, m.Bitmap);
                Assert.Contains(m.Bitmap, v => v > 128); // ink, not an empty box
            }
            // Kerning is compared as well, on a pair of letters that fonts commonly draw closer
            // together.
            Assert.Equal(copied.GetGlyphKernAdvance(copied.GetGlyphId('A')!.Value, copied.GetGlyphId('V')!.Value, size),
                mapped.GetGlyphKernAdvance(mapped.GetGlyphId('A')!.Value, mapped.GetGlyphId('V')!.Value, size));
        }
        Assert.Null(mapped.GetGlyphId(0x9F98)); // 龘, outside the subset: the fallback's business

        // Through the font system, with the loader the renderer gives it.
        var loader = new MappedFont.Loader();
        using var system = new FontSystem(new FontSystemSettings { FontLoader = loader });
        // AddFont takes bytes, and this loader reads them as the UTF-8 path of the font file, not
        // as font data. Opened then shows which file it mapped.
        system.AddFont(System.Text.Encoding.UTF8.GetBytes(path));
        Assert.Equal(Bundled.Length, loader.Opened!.Length);
        Assert.True(system.GetFont(32).MeasureString("识字").X > 32);
    }

    [Fact]
    public void A_mapped_collection_reads_the_chosen_face_and_broken_files_say_so()
    {
        // The offsets of the directories start at byte 12, four bytes each, so the second face's
        // is at 16. ChooseFace returns that offset in the file, not the number of the face.
        var ttc = Collection("Kai TC", "Kai SC", "Kai JP");
        var path = TempFile(ttc);
        try
        {
            // The simplified Chinese face: its table directory is the second one.
            Assert.Equal((int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(16)), FontFile.ChooseFace(ttc));
            // Declared inside the try, so the mapping is released before the finally deletes the
            // file; Windows refuses to delete a file that is still mapped.
            using var mapped = MappedFont.Open(path);
            using var copied = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(Bundled);
            foreach (var c in "你好")
                Assert.Equal(Rendered(copied, c, 48).Bitmap, Rendered(mapped, c, 48).Bitmap);
        }
        finally { File.Delete(path); }

        var half = Bundled[..(Bundled.Length / 2)];
        // Four kinds of damage: a collection cut short, a font whose header is intact but whose
        // data ends halfway, plain text, and an empty file.
        foreach (var broken in new[] { ttc[..200], half, "not a font at all"u8.ToArray(), Array.Empty<byte>() })
        {
            var file = TempFile(broken);
            // Dispose only matters if the open succeeds against expectation: the file is then let
            // go and can still be deleted.
            try { Assert.Throws<InvalidDataException>(() => MappedFont.Open(file).Dispose()); }
            finally { File.Delete(file); }
        }
    }
}
