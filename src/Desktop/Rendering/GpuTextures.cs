using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
using TinyQuest.Platform;
using Texture = TinyQuest.Platform.Texture;

namespace TinyQuest.Desktop.Rendering;

/// <summary>
/// Where a picture is on the GPU: a texture and the picture's rectangle in it, and the texture pixels per picture pixel
/// along each axis (below 1 for a large picture kept at the smaller size it is shown at).
/// </summary>
public sealed class GpuImage(Texture2D texture, Rectangle bounds, bool standIn, float scaleX = 1, float scaleY = 1)
{
    public Texture2D Texture { get; } = texture;
    public Rectangle Bounds { get; } = bounds;
    /// <summary>The plain-colour and placeholder stand-ins, drawn whole whatever region the item names.</summary>
    public bool StandIn { get; } = standIn;
    public float ScaleX { get; } = scaleX;
    public float ScaleY { get; } = scaleY;
    public bool Reduced => ScaleX < 1 || ScaleY < 1;
}

/// <summary>
/// Turns the engine's textures into GPU pictures on first use and keeps them in <see cref="Texture.Handle"/>.
/// Sprites from files up to <see cref="TextureAtlas.MaxPacked"/> pixels a side go into the shared atlas pages, which
/// also hold the glyphs; larger pictures and pictures made from downloaded bytes get a texture of their own.
/// Pictures are premultiplied on upload so that one blend state serves pictures and glyphs. A large picture shown
/// smaller than its file (FindGame's photographs: 950 x 1000 pixels in boxes of 560 x 565 at 540 x 960) is kept at
/// the size it is shown at, in steps of an eighth; when it is shown larger (a larger window, a zoom), a sharper copy
/// is decoded on a worker thread and takes its place once ready. What pictures may hold in memory (reduce, retire,
/// collect) is <see cref="PictureMemory"/>'s to say.
/// </summary>
public sealed class GpuTextures : IDisposable
{
    readonly GraphicsDevice device;
    readonly DebugLog log;
    readonly List<Texture2D> owned = new();

    /// <param name="ahead">Pictures of the first stage that started decoding before there was a window, or null.</param>
    public GpuTextures(GraphicsDevice device, DebugLog log, Decodes? ahead = null)
    {
        this.device = device;
        this.log = log;
        if (ahead != null) foreach (var (texture, decoding) in ahead.Pending) pending[texture] = decoding;
        Atlas = new TextureAtlas(device);
        Atlas.Moving += OnMoving;
        MakeBlocks();
    }

    public TextureAtlas Atlas { get; }
    /// <summary>White: plain-colour quads.</summary>
    public GpuImage White { get; private set; }
    /// <summary>Soft grey: what a picture that cannot be decoded looks like.</summary>
    public GpuImage Placeholder { get; private set; }

    /// <summary>
    /// Called before a frame draws anything. When the atlas started over in a taller page, the plain blocks go into it;
    /// packed pictures find their page disposed and are decoded and packed again when next drawn.
    /// </summary>
    public void BeginFrame()
    {
        memory.BeginFrame();
        if (Atlas.BeginFrame()) Repacked();
    }

    /// <summary>After the atlas packed again: the blocks are made anew, and the pixels it read back are garbage.</summary>
    void Repacked()
    {
        MakeBlocks();
        foreach (var t in broken) t.Handle = Placeholder;
        memory.Uploaded();
        log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"render: atlas packed again ({Atlas.PageCount} page(s) of {TextureAtlas.PageSize} wide, {Atlas.Bytes / (1024 * 1024)} MiB): {movedLast} pictures kept, {droppedLast} let go; glyphs are rasterised again as drawn"));
    }

    // Pictures from files packed into the atlas pages, and those that could not be decoded (shown as the placeholder).
    readonly List<Texture> packed = new();
    readonly List<Texture> broken = new();
    readonly List<Texture> moving = new();
    readonly HashSet<Texture> kept = new();
    int movedLast, droppedLast;

    /// <summary>
    /// A page's pictures are moving: those that an image or particle effect of the scene shows (active or not: a dialog
    /// hidden now shows later) are packed again from the page's copy; the others are forgotten and decoded again if
    /// they are ever drawn.
    /// </summary>
    void OnMoving(Texture2D page, byte[] pixels)
    {
        kept.Clear();
        if (scene != null)
        {
            var roots = scene.Scene.Roots;
            for (int i = 0; i < roots.Count; i++) Referenced(roots[i], kept);
        }
        // The moves first, as a list: in place, a moved picture is on the same page again.
        moving.Clear();
        for (int i = packed.Count - 1; i >= 0; i--)
        {
            var t = packed[i];
            if (t.Handle is not GpuImage g) { packed.RemoveAt(i); continue; }
            if (g.Texture != page) continue;
            moving.Add(t);
            packed.RemoveAt(i);
        }
        movedLast = droppedLast = 0;
        foreach (var t in moving)
        {
            var g = (GpuImage)t.Handle!;
            if (kept.Contains(t) && Atlas.TryMove(pixels, page.Width, g.Bounds, out var to, out var bounds))
            {
                t.Handle = new GpuImage(to, bounds, false);
                packed.Add(t);
                movedLast++;
            }
            else { t.Handle = null; droppedLast++; }
        }
        moving.Clear();
        kept.Clear();
    }

    /// <summary>The pictures the images and particle effects under a node show, whether the node is active or not.</summary>
    static void Referenced(Node node, HashSet<Texture> into)
    {
        if (node.IsDestroyed) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Image { Sprite.Texture: var t }) into.Add(t);
            else if (comps[i] is ParticleEffect { Sprite.Texture: var p }) into.Add(p);
        }
        var kids = node.Children;
        for (int i = 0; i < kids.Count; i++) Referenced(kids[i], into);
    }
    /// <summary>A sharper copy of a picture is being decoded: the frames until it is shown must be drawn.</summary>
    public bool Arriving => sharper.Count > 0;
    /// <summary>Pictures loaded so far, packed or on their own.</summary>
    public int Loaded { get; private set; }
    /// <summary>Pictures with a texture of their own.</summary>
    public int Separate => owned.Count;
    /// <summary>Bytes of the pictures with a texture of their own (4 a pixel).</summary>
    public long SeparateBytes { get { long n = 0; foreach (var t in owned) n += 4L * t.Width * t.Height; return n; } }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(White), nameof(Placeholder))]
    void MakeBlocks()
    {
        White = Block(255, 255, 255);
        Placeholder = Block(200, 200, 200);
    }

    /// <summary>A 4×4 block of one opaque colour in the atlas; quads use its middle 2×2, which filtering cannot leave.</summary>
    GpuImage Block(byte r, byte g, byte b)
    {
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        if (!Atlas.TryPack(px, 4, 4, out var page, out var at)) throw new InvalidOperationException("the atlas page has no room for a 4x4 block");
        return new GpuImage(page, new Rectangle(at.X + 1, at.Y + 1, 2, 2), standIn: true);
    }

    /// <summary>The GPU picture of a texture, made on first use.</summary>
    /// <param name="shown">Window pixels per picture pixel where it is drawn now: how sharp a large picture must be.</param>
    public GpuImage Get(Texture? texture, float shown = 1)
    {
        if (texture == null || texture.IsWhite) return White;
        if (texture.Pixels != null) return Drawn(texture);
        if (texture.Handle is GpuImage ready && !ready.Texture.IsDisposed) return ready.Reduced ? Sharpen(texture, ready, shown) : ready;
        if (!TextureAtlas.Packs(texture.Width, texture.Height)) memory.BeforeLargeUpload();
        GpuImage result;
        try
        {
            var picture = pending.Remove(texture, out var decoding) ? decoding.GetAwaiter().GetResult()
                : Decode(texture, TextureAtlas.Packs(texture.Width, texture.Height) ? 1 : Resolution(shown));
            result = Upload(texture, picture, packable: texture.FilePath != null && texture.Data == null);
            Loaded++;
            if (!result.StandIn && result.Texture != Atlas.CurrentPage) memory.Uploaded();
        }
        catch (Exception e) // the decoder throws plain exceptions for broken files
        {
            log.Write($"render: texture '{texture.Name}' cannot be decoded ({e.Message}); drawing a placeholder");
            result = Placeholder;
            broken.Add(texture);
        }
        texture.Handle = result;
        return result;
    }

    // What the pictures may hold: reduce, retire, collect.
    readonly PictureMemory memory = new();

    /// <summary>
    /// After a frame that put the last of a stage's large pictures (backgrounds, photographs) on the GPU: their decoded
    /// pixels are collected at once instead of staying resident until a later collection.
    /// </summary>
    public void AfterFrame() => memory.AfterFrame(decoding: pending.Count > 0);

    // Pictures drawn in memory: one GPU texture each, uploaded again when the picture says it changed.
    readonly Dictionary<Texture, int> uploadedRevision = new();
    byte[] premultiplied = Array.Empty<byte>();

    GpuImage Drawn(Texture texture)
    {
        if (texture.Handle is GpuImage ready && !ready.Texture.IsDisposed
            && uploadedRevision.TryGetValue(texture, out var rev) && rev == texture.Revision) return ready;
        var pixels = texture.Pixels!;
        int rows = texture.TakeChangedRows();
        if (texture.Handle is not GpuImage image || image.Texture.IsDisposed)
        {
            var t = new Texture2D(device, texture.Width, texture.Height);
            owned.Add(t);
            image = new GpuImage(t, new Rectangle(0, 0, t.Width, t.Height), false);
            texture.Handle = image;
            Loaded++;
            rows = texture.Height;
        }
        // Only the rows that changed are premultiplied and uploaded again.
        int bytes = Math.Min(pixels.Length, rows * texture.Width * 4);
        if (bytes > 0)
        {
            if (premultiplied.Length < bytes) premultiplied = new byte[pixels.Length];
            Buffer.BlockCopy(pixels, 0, premultiplied, 0, bytes);
            TextureAtlas.Premultiply(premultiplied.AsSpan(0, bytes));
            image.Texture.SetData(0, new Rectangle(0, 0, texture.Width, rows), premultiplied, 0, bytes);
        }
        uploadedRevision[texture] = texture.Revision;
        return image;
    }

    /// <summary>Decoded, premultiplied RGBA pixels, at <paramref name="ScaleX"/> x <paramref name="ScaleY"/> of the file's size.</summary>
    internal sealed record Picture(byte[] Pixels, int Width, int Height, float ScaleX = 1, float ScaleY = 1);

    /// <summary>The share of its file's size a large picture is kept at (see <see cref="PictureMemory.Resolution"/>).</summary>
    public static float Resolution(float shown) => PictureMemory.Resolution(shown);

    /// <summary>Window pixels per logical pixel in the last frame drawn: how large the next stage's pictures will show.</summary>
    public float ViewScale { get; set; } = 1;

    // Sharper copies of reduced pictures being decoded, and the textures they replaced in this frame.
    readonly Dictionary<Texture, Task<Picture>> sharper = new();
    // Pictures whose file could not be decoded again: they keep the copy they have.
    readonly HashSet<Texture> unsharpened = new();

    /// <summary>A reduced picture as it is, or its sharper copy once that is decoded; asks for one when it is shown larger.</summary>
    GpuImage Sharpen(Texture texture, GpuImage ready, float shown)
    {
        if (sharper.TryGetValue(texture, out var decoding))
        {
            if (!decoding.IsCompleted) return ready;
            sharper.Remove(texture);
            Picture p;
            try { p = decoding.GetAwaiter().GetResult(); }
            catch (Exception e) // as in Get: the decoder throws plain exceptions
            {
                log.Write($"render: texture '{texture.Name}' cannot be decoded again ({e.Message}); keeping the smaller copy");
                unsharpened.Add(texture);
                return ready;
            }
            if (p.ScaleX <= ready.ScaleX) return ready;
            var gpu = ready.Texture;
            owned.Remove(gpu);
            fromFile.Remove(gpu);
            memory.Retire(gpu);
            var image = Upload(texture, p, packable: false);
            memory.Uploaded();
            texture.Handle = image;
            return image;
        }
        if (PictureMemory.WantsSharper(ready.ScaleX, shown) && !unsharpened.Contains(texture)) sharper[texture] = DecodeLater(texture, Resolution(shown));
        return ready;
    }

    // Apart from the frame's path: a lambda there would allocate its captures on every call.
    static Task<Picture> DecodeLater(Texture texture, float scale) => Task.Run(() => Decode(texture, scale));

    /// <summary>Pictures decoding on worker threads before there is a graphics device to take them.</summary>
    public sealed class Decodes
    {
        internal readonly Dictionary<Texture, Task<Picture>> Pending = new();
    }

    /// <summary>
    /// Starts decoding the pictures that the images of the engine's scene show; needs no graphics device, so the
    /// first stage's pictures decode while the window opens. The textures made later take them over.
    /// </summary>
    public static Decodes DecodeAhead(Engine engine)
    {
        var ahead = new Decodes();
        var shown = new ValueList<ShownPicture>();
        var roots = engine.Scene.Roots;
        for (int i = 0; i < roots.Count; i++) Shown(roots[i], shown, 1);
        StartDecoding(shown, ahead.Pending);
        return ahead;
    }

    /// <summary>A picture an image shows, and the window pixels per picture pixel it shows at.</summary>
    readonly record struct ShownPicture(Texture Texture, float Scale);

    /// <summary>Starts decoding, on worker threads, each shown picture without a texture that is not decoding already.</summary>
    static void StartDecoding(ValueList<ShownPicture> shown, Dictionary<Texture, Task<Picture>> into)
    {
        for (int i = 0; i < shown.Count; i++)
        {
            var (t, scale) = (shown[i].Texture, Resolution(shown[i].Scale));
            if (t.Handle == null && !into.ContainsKey(t)) into[t] = Task.Run(() => Decode(t, scale));
        }
    }

    /// <summary>
    /// The pictures from files or downloads that the active images under <paramref name="node"/> show, and for each
    /// the window pixels per picture pixel it shows at as laid out now (1 for sliced pictures, whose corners show as
    /// they are, and for pictures laid out smaller than a quarter, which may be growing into place).
    /// </summary>
    static void Shown(Node node, ValueList<ShownPicture> into, float viewScale)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Image { Sprite: { Texture: var t } sprite } && !t.IsWhite && t.Pixels == null)
            {
                var r = node.ScreenRect;
                float f = sprite.HasBorder || sprite.Width <= 0 || sprite.Height <= 0 ? 1
                    : viewScale * MathF.Max(r.Width / sprite.Width, r.Height / sprite.Height);
                into.Add(new ShownPicture(t, f < 0.25f ? 1 : f));
            }
        var kids = node.Children;
        for (int i = 0; i < kids.Count; i++) Shown(kids[i], into, viewScale);
    }

    // Pictures being decoded on worker threads; the first draw of each waits for its decoding and uploads it.
    readonly Dictionary<Texture, Task<Picture>> pending = new();
    readonly List<Texture> stale = new();

    /// <summary>Decodes a picture and, for a <paramref name="scale"/> below 1 of a large one, makes it that much smaller.</summary>
    static Picture Decode(Texture texture, float scale = 1)
    {
        var bytes = texture.Data ?? File.ReadAllBytes(texture.FilePath!);
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        TextureAtlas.Premultiply(image.Data);
        if (scale >= 1 || TextureAtlas.Packs(image.Width, image.Height)) return new Picture(image.Data, image.Width, image.Height);
        int w = Math.Max(1, (int)MathF.Round(image.Width * scale)), h = Math.Max(1, (int)MathF.Round(image.Height * scale));
        return new Picture(PictureResize.Down(image.Data, image.Width, image.Height, w, h), w, h, (float)w / image.Width, (float)h / image.Height);
    }

    /// <summary>
    /// Starts decoding, on worker threads, the pictures of every image shown in the scene that is not on the GPU yet,
    /// so that a new stage's first frame finds them decoded (pictures decode in parallel, and meanwhile the stage starts).
    /// </summary>
    public void Prefetch(Engine engine)
    {
        scene = engine;
        shown.Clear();
        var roots = engine.Scene.Roots;
        for (int i = 0; i < roots.Count; i++) Shown(roots[i], shown, ViewScale);
        // The first stage: nothing to let go yet, and its pictures may be decoding already (see DecodeAhead).
        if (prefetched)
        {
            // Pictures decoded for the last stage but never drawn there are let go; they decode again if they are drawn later.
            if (pending.Count > 0)
            {
                stale.Clear();
                foreach (var (texture, decoding) in pending) if (decoding.IsCompleted) stale.Add(texture);
                foreach (var texture in stale) pending.Remove(texture);
                stale.Clear();
            }
            inUse.Clear();
            for (int i = 0; i < shown.Count; i++) inUse.Add(shown[i].Texture);
            Release();
            // The atlas gives back the place of what the new stage does not show before its pictures decode, and the
            // collection takes the page's copy with what the last stage left.
            if (Atlas.StageSwitched()) Repacked();
            // One full collection of a small heap, a millisecond or two, once per stage load.
            memory.StageLoaded();
        }
        prefetched = true;
        StartDecoding(shown, pending);
        shown.Clear();
    }

    bool prefetched;
    Engine? scene;
    readonly ValueList<ShownPicture> shown = new();

    // Pictures from files or downloads with a texture of their own, and the engine texture each was made from.
    readonly Dictionary<Texture2D, Texture> fromFile = new();
    readonly HashSet<Texture> inUse = new();
    readonly List<Texture2D> unused = new();

    /// <summary>
    /// Lets the large pictures that no image of the new stage shows go (the last stage's backgrounds and photographs):
    /// their GPU memory is freed, and a later stage that shows one decodes it again.
    /// </summary>
    void Release()
    {
        unused.Clear();
        foreach (var (gpu, source) in fromFile) if (PictureMemory.LetGo(inUse.Contains(source))) unused.Add(gpu);
        foreach (var gpu in unused)
        {
            var source = fromFile[gpu];
            fromFile.Remove(gpu);
            sharper.Remove(source);
            owned.Remove(gpu);
            if (source.Handle is GpuImage g && g.Texture == gpu) source.Handle = null;
            gpu.Dispose();
            Released++;
        }
        unused.Clear();
        inUse.Clear();
    }

    /// <summary>Pictures with a texture of their own that were let go at stage loads so far.</summary>
    public int Released { get; private set; }

    /// <summary>Packs a picture from a file into the atlas when it is small enough; anything else gets a texture of its own.</summary>
    GpuImage Upload(Texture source, Picture p, bool packable)
    {
        if (packable && Atlas.TryPack(p.Pixels, p.Width, p.Height, out var page, out var bounds))
        {
            packed.Add(source);
            return new GpuImage(page, bounds, false);
        }
        var t = new Texture2D(device, p.Width, p.Height);
        // The overload and the path every other upload takes (a rectangle, not null): each of MonoGame's generic SetData
        // paths is compiled on first use.
        t.SetData(0, new Rectangle(0, 0, p.Width, p.Height), p.Pixels, 0, p.Pixels.Length);
        owned.Add(t);
        fromFile[t] = source;
        return new GpuImage(t, new Rectangle(0, 0, t.Width, t.Height), false, p.ScaleX, p.ScaleY);
    }

    public void Dispose()
    {
        pending.Clear();
        sharper.Clear();
        memory.Dispose();
        fromFile.Clear();
        foreach (var t in owned) t.Dispose();
        owned.Clear();
        Atlas.Dispose();
    }
}
