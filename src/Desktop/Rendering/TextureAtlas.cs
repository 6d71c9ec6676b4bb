using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace TinyQuest.Desktop.Rendering;

/// <summary>
/// Shared texture pages for sprites and glyphs. Small pictures are packed into the current page as they are first
/// drawn, and the font system rasterises its glyphs into the same page, so that a frame of sprites and text binds one
/// texture and the sprite batch can draw it in one call. The first page is a quarter of the largest texture: a tour
/// of every stage fills about 450 of its 512 rows.
/// The pages never hold what is no longer shown for long: at a stage switch, once the pictures packed reach past half
/// the page (or there is more than one page), the atlas starts over in place: it reads the page back, packs the
/// pictures the new stage still uses into it again from that copy, and the font system rasterises its glyphs anew as
/// they are drawn. When a page fills within a frame anyway, a page twice as tall takes over at once (the rest of the
/// frame goes into it) and at the start of the next frame the pictures still in use move from the full page into it
/// before the full page goes: at most two pages at once, never a copy of every picture decoded again.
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
    // Full pages a taller one took over from within a frame: their pictures in use move at the start of the next.
    readonly List<FontAtlas> leaving = new();
    // The lowest row a packed picture reaches in the current page: how full it is, roughly (glyphs come between them).
    int pictureRows;

    public TextureAtlas(GraphicsDevice device)
    {
        this.device = device;
        NewPage(FirstPageHeight);
    }

    public int PageCount => pages.Count + leaving.Count;
    public Texture2D CurrentPage => pages[^1].Texture;
    /// <summary>Texture memory of the pages, 4 bytes a pixel.</summary>
    public long Bytes { get { long n = 0; foreach (var p in pages) n += 4L * p.Width * p.Height; foreach (var p in leaving) n += 4L * p.Width * p.Height; return n; } }
    /// <summary>Times the atlas started over at a stage switch, and times a full page was replaced by a taller one.</summary>
    public int StartedOver { get; private set; }
    public int Grown { get; private set; }

    /// <summary>
    /// Raised at the start of a frame for each page whose pictures are moving, with a copy of its pixels: whoever has
    /// pictures on that page packs again (<see cref="TryMove"/>) those still shown and forgets the others. The page may
    /// be the current one (starting over in place): pictures are then moved from the copy, not from the page.
    /// </summary>
    public event Action<Texture2D, byte[]>? Moving;

    /// <summary>Raised after the pictures moved: the font system has forgotten its glyphs and rasterises them again as drawn.</summary>
    public event Action? Repacked;

    /// <summary>Has the font system rasterise its glyphs into these pages, and follow to every new page.</summary>
    public void Attach(FontSystem system)
    {
        fonts = system;
        system.SetFontAtlas(pages[^1]);
        system.CurrentAtlasFull += (_, _) => Full();
    }

    /// <summary>
    /// At a stage switch, between frames (no batch holds a page): starts over when the pictures packed reach past half
    /// the page or there is more than one page, so that what the last stages showed gives its place back (see the
    /// class). True when it did, and the blocks and glyphs must be made again.
    /// </summary>
    public bool StageSwitched()
    {
        if (leaving.Count > 0 || (pages.Count == 1 && pictureRows <= pages[0].Height / 2)) return false;
        StartedOver++;
        if (pages.Count == 1)
        {
            // In place: the page's pixels are read back, its packer starts empty, and what is kept is packed from the copy.
            var page = pages[0];
            var pixels = Read(page.Texture);
            pages[0] = new FontAtlas(PageSize, page.Height, 256, page.Texture);
            pictureRows = 0;
            ForgetGlyphs();
            Moving?.Invoke(page.Texture, pixels);
        }
        else
        {
            leaving.AddRange(pages);
            pages.Clear();
            NewPage(PageHeight);
            MoveLeaving();
        }
        Repacked?.Invoke();
        return true;
    }

    /// <summary>
    /// Called before a frame draws anything: when a page filled during the last frame, moves the pictures in use off it
    /// into the taller page that took over, and lets it go. True when it did, and the blocks and glyphs must be made again.
    /// </summary>
    public bool BeginFrame()
    {
        if (leaving.Count == 0) return false;
        MoveLeaving();
        Repacked?.Invoke();
        return true;
    }

    void MoveLeaving()
    {
        ForgetGlyphs();
        foreach (var p in leaving)
        {
            Moving?.Invoke(p.Texture, Read(p.Texture));
            p.Texture.Dispose();
        }
        leaving.Clear();
    }

    // The glyphs cached by every font size point into the old pages: the font system forgets them all and goes on in
    // the current page (its packer keeps what is there).
    void ForgetGlyphs()
    {
        fonts?.Reset();
        fonts?.SetFontAtlas(pages[^1]);
    }

    static byte[] Read(Texture2D page)
    {
        var pixels = new byte[4 * page.Width * page.Height];
        page.GetData(0, new Rectangle(0, 0, page.Width, page.Height), pixels, 0, pixels.Length);
        return pixels;
    }

    // Within a frame: the first page grows into a taller one at once, which the rest of the frame packs into; a full
    // page after that is followed by another.
    void Full()
    {
        if (pages.Count == 1 && pages[0].Height < PageHeight)
        {
            Grown++;
            leaving.Add(pages[0]);
            pages.Clear();
        }
        NewPage(PageHeight);
    }

    void NewPage(int height)
    {
        var page = new FontAtlas(PageSize, height, 256, new Texture2D(device, PageSize, height, false, SurfaceFormat.Color));
        pages.Add(page);
        pictureRows = 0;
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
        var padded = Extrude(rgba, width, height, Pad);
        return Place(padded, width, height, grow: true, out page, out bounds);
    }

    /// <summary>
    /// Packs again, into the current page, a picture that was at <paramref name="bounds"/> of a page whose pixels are
    /// <paramref name="pagePixels"/> (<paramref name="pageWidth"/> wide), with its repeated edge; false when there is
    /// no room left (the picture is then decoded again when next drawn).
    /// </summary>
    public bool TryMove(byte[] pagePixels, int pageWidth, Rectangle bounds, out Texture2D page, out Rectangle moved)
    {
        int w = bounds.Width + 2 * Pad, h = bounds.Height + 2 * Pad, x0 = bounds.X - Pad, y0 = bounds.Y - Pad;
        var padded = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(pagePixels, ((y0 + row) * pageWidth + x0) * 4, padded, row * w * 4, w * 4);
        return Place(padded, bounds.Width, bounds.Height, grow: false, out page, out moved);
    }

    bool Place(byte[] padded, int width, int height, bool grow, out Texture2D page, out Rectangle bounds)
    {
        page = null!;
        bounds = default;
        int w = width + 2 * Pad, h = height + 2 * Pad, x = 0, y = 0;
        if (!pages[^1].AddRect(w, h, ref x, ref y))
        {
            if (!grow) return false;
            Full();
            if (!pages[^1].AddRect(w, h, ref x, ref y)) return false;
        }
        page = pages[^1].Texture;
        page.SetData(0, new Rectangle(x, y, w, h), padded, 0, padded.Length);
        pictureRows = Math.Max(pictureRows, y + h);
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
        foreach (var p in leaving) p.Texture?.Dispose();
        pages.Clear();
        leaving.Clear();
    }
}
