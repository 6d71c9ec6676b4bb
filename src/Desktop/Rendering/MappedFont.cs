using System.IO.MemoryMappedFiles;
using FontStashSharp;
using FontStashSharp.Interfaces;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace TinyQuest.Desktop.Rendering;

/// <summary>
/// A font file read in place: the file is mapped into memory and the font reader works on the mapping, so only the
/// parts it reads (the character map, the outlines of the glyphs drawn) take memory, and those are the file's own
/// pages, which the system can drop and read again. The framework's own loader copies the whole file into memory
/// instead (3.4 MiB for the bundled font, 15–20 MiB for a system CJK font). For a .ttc collection, the face that
/// <see cref="FontFile.ChooseFace"/> picks.
/// </summary>
public sealed unsafe class MappedFont : IFontSource
{
    readonly MemoryMappedFile file;
    readonly MemoryMappedViewAccessor view;
    readonly byte* data;
    readonly stbtt_fontinfo font = new();
    readonly int ascent, descent, lineHeight;
    readonly Dictionary<int, int> kernings = new();
    bool disposed, acquired;

    MappedFont(string path)
    {
        long length = new FileInfo(path).Length;
        if (length < 12) throw new InvalidDataException("too short for a font");
        file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try
        {
            view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            acquired = true;
            data = p + view.PointerOffset;
            Length = length;
            var bytes = new ReadOnlySpan<byte>(data, checked((int)length));
            int offset = FontFile.ChooseFace(bytes);
            // The reader trusts the tables it finds: first check that they lie inside the file.
            FontFile.FaceTables(bytes, offset);
            if (stbtt_InitFont(font, data, offset) == 0) throw new InvalidDataException("the font reader does not take this file");
            int a, d, gap;
            stbtt_GetFontVMetrics(font, &a, &d, &gap);
            (ascent, descent, lineHeight) = (a, d, a - d + gap);
        }
        catch
        {
            Release();
            throw;
        }
    }

    /// <summary>Maps the font file; throws <see cref="InvalidDataException"/> (or an I/O exception) for a file it cannot use.</summary>
    public static MappedFont Open(string path) => new(path);

    /// <summary>
    /// The font system's loader for mapped fonts: <c>FontSystem.AddFont</c> passes it the bytes it was given, which
    /// here are the UTF-8 path of the font file.
    /// </summary>
    public sealed class Loader : IFontLoader
    {
        /// <summary>The font the last call opened.</summary>
        public MappedFont? Opened { get; private set; }

        public IFontSource Load(byte[] path) => Opened = Open(System.Text.Encoding.UTF8.GetString(path));
    }

    /// <summary>Bytes of the file mapped (resident only where read).</summary>
    public long Length { get; }

    /// <summary>The bytes of the whole file, valid until the font is disposed.</summary>
    public ReadOnlySpan<byte> Bytes => new(data, checked((int)Length));

    float Scale(float size) => stbtt_ScaleForPixelHeight(font, size);

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        float s = Scale(fontSize);
        ascent = (int)(this.ascent * s + 0.5f);
        descent = (int)(this.descent * s - 0.5f);
        lineHeight = (int)(this.lineHeight * s + 0.5f);
    }

    public int? GetGlyphId(int codepoint)
    {
        int id = stbtt_FindGlyphIndex(font, codepoint);
        return id == 0 ? null : id;
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        float s = Scale(fontSize);
        int adv, bearing;
        stbtt_GetGlyphHMetrics(font, glyphId, &adv, &bearing);
        advance = (int)(adv * s + 0.5f);
        int bx0, by0, bx1, by1;
        stbtt_GetGlyphBitmapBox(font, glyphId, s, s, &bx0, &by0, &bx1, &by1);
        (x0, y0, x1, y1) = (bx0, by0, bx1, by1);
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        float s = Scale(fontSize);
        fixed (byte* p = &buffer[startIndex]) stbtt_MakeGlyphBitmap(font, p, outWidth, outHeight, outStride, s, s, glyphId);
    }

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize)
    {
        int key = (previousGlyphId << 16) | (glyphId & 0xffff);
        if (!kernings.TryGetValue(key, out var kern)) kernings[key] = kern = stbtt_GetGlyphKernAdvance(font, previousGlyphId, glyphId);
        return (int)(kern * Scale(fontSize));
    }

    void Release()
    {
        if (view != null)
        {
            if (acquired) view.SafeMemoryMappedViewHandle.ReleasePointer();
            view.Dispose();
        }
        file.Dispose();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        font.Dispose(); // the reader does not own the mapped bytes (it frees only copies of its own)
        Release();
    }
}
