using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace TinyQuest.Desktop.Rendering;

/// <summary>
/// Shared texture pages for sprites and glyphs. Small pictures are packed into the current page as they are first
/// drawn, and the font system rasterises its glyphs into the same page, so that a frame of sprites and text binds one
/// texture and the sprite batch can draw it in one call. The first page is a quarter of the largest texture: a tour
/// of every stage fills about 450 of its 512 rows. When it is full, the rest of that frame goes into an overflow page
/// of the same size, and the next frame starts over in one page twice as tall, into which sprites and glyphs are packed
/// again as they are drawn (a single longer frame, once). Later pages that fill are followed by new ones for both.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    /// <summary>Width of a page in pixels: the largest texture the Reach profile allows.</summary>
    public const int PageSize = 2048;
    /// <summary>Height of the first page: 4 MiB of texture memory, room for a tour of every stage at 540 x 960.</summary>
    public const int FirstPageHeight = 512;
    /// <summary>Height of the page that replaces the first once it is full, and of every page after it.</summary>
    public const int PageHeight = 1024;
    /// <summary>Pictures with a longer side get a texture of their own (backgrounds and photographs).</summary>
    public const int MaxPacked = 512;
    /// <summary>Pixels of repeated edge around every packed picture, so that filtering at its border reads its own colours.</summary>
    public const int Pad = 2;

    readonly GraphicsDevice device;
    readonly List<FontAtlas> pages = new();
    FontSystem? fonts;
    // The first page is full: this frame goes on in overflow pages, the next starts over in a taller page.
    bool repackPending;
    bool grown;

    public TextureAtlas(GraphicsDevice device)
    {
        this.device = device;
        NewPage(FirstPageHeight);
    }

    public int PageCount => pages.Count;
    public Texture2D CurrentPage => pages[^1].Texture;
    /// <summary>Texture memory of the pages, 4 bytes a pixel.</summary>
    public long Bytes { get { long n = 0; foreach (var p in pages) n += 4L * p.Width * p.Height; return n; } }

    /// <summary>
    /// Raised at the start of the frame that replaced the full first page: every sprite and glyph packed so far is gone
    /// with it (their textures are disposed), and the font system has started over in the new page.
    /// </summary>
    public event Action? Repacked;

    /// <summary>Has the font system rasterise its glyphs into these pages, and follow to every new page.</summary>
    public void Attach(FontSystem system)
    {
        fonts = system;
        system.SetFontAtlas(pages[^1]);
        system.CurrentAtlasFull += (_, _) => Full();
    }

    /// <summary>
    /// Called before a frame draws anything: replaces the pages with one full-height page when the first one filled
    /// during the last frame. True when it did.
    /// </summary>
    public bool BeginFrame()
    {
        if (!repackPending) return false;
        repackPending = false;
        grown = true;
        foreach (var p in pages) p.Texture.Dispose();
        pages.Clear();
        // The glyphs cached by every font size point into the old pages: the font system forgets them all.
        fonts?.Reset();
        NewPage(PageHeight);
        Repacked?.Invoke();
        return true;
    }

    void Full()
    {
        if (!grown && pages[0].Height < PageHeight)
        {
            repackPending = true;
            NewPage(pages[0].Height);
        }
        else NewPage(PageHeight);
    }

    void NewPage(int height)
    {
        var page = new FontAtlas(PageSize, height, 256, new Texture2D(device, PageSize, height, false, SurfaceFormat.Color));
        pages.Add(page);
        fonts?.SetFontAtlas(page);
    }

    /// <summary>Whether a picture of this size is packed rather than given its own texture.</summary>
    public static bool Packs(int width, int height) => width > 0 && height > 0 && width <= MaxPacked && height <= MaxPacked;

    /// <summary>
    /// Copies premultiplied RGBA pixels into a page with a repeated edge; returns the page and the picture's place in it,
    /// or false when the picture is too large to pack.
    /// </summary>
    public bool TryPack(byte[] rgba, int width, int height, out Texture2D page, out Rectangle bounds)
    {
        page = null!;
        bounds = default;
        if (!Packs(width, height) || rgba.Length < width * height * 4) return false;
        int w = width + 2 * Pad, h = height + 2 * Pad, x = 0, y = 0;
        if (!pages[^1].AddRect(w, h, ref x, ref y))
        {
            Full();
            if (!pages[^1].AddRect(w, h, ref x, ref y)) return false;
        }
        var padded = Extrude(rgba, width, height, Pad);
        page = pages[^1].Texture;
        page.SetData(0, new Rectangle(x, y, w, h), padded, 0, padded.Length);
        bounds = new Rectangle(x + Pad, y + Pad, width, height);
        return true;
    }

    /// <summary>The picture with its outermost rows and columns repeated <paramref name="pad"/> times on every side.</summary>
    public static byte[] Extrude(byte[] rgba, int width, int height, int pad)
    {
        int w = width + 2 * pad, h = height + 2 * pad;
        var result = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - pad, 0, height - 1);
            int row = y * w * 4, src = sy * width * 4;
            // Left edge, the row itself, right edge.
            for (int x = 0; x < pad; x++) Buffer.BlockCopy(rgba, src, result, row + x * 4, 4);
            Buffer.BlockCopy(rgba, src, result, row + pad * 4, width * 4);
            for (int x = 0; x < pad; x++) Buffer.BlockCopy(rgba, src + (width - 1) * 4, result, row + (pad + width + x) * 4, 4);
        }
        return result;
    }

    /// <summary>Premultiplies RGBA pixels in place, rounding as the framework's own loader does.</summary>
    public static void Premultiply(byte[] rgba) => Premultiply(rgba.AsSpan());

    public static void Premultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            float a = rgba[i + 3] / 255f;
            rgba[i] = (byte)(rgba[i] * a);
            rgba[i + 1] = (byte)(rgba[i + 1] * a);
            rgba[i + 2] = (byte)(rgba[i + 2] * a);
        }
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Texture?.Dispose();
        pages.Clear();
    }
}
