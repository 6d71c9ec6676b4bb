using Microsoft.Xna.Framework.Graphics;
using TinyQuest.Platform;
using Texture = TinyQuest.Platform.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace TinyQuest.Desktop.Rendering;

/// <summary>
/// Turns the engine's textures into GPU textures on first use and keeps them in <see cref="Texture.Handle"/>.
/// Pictures are premultiplied on upload so that one blend state serves pictures and glyphs.
/// </summary>
public sealed class GpuTextures : IDisposable
{
    readonly GraphicsDevice device;
    readonly DebugLog log;
    readonly List<Texture2D> owned = new();

    public GpuTextures(GraphicsDevice device, DebugLog log)
    {
        this.device = device;
        this.log = log;
        White = Pixel(XnaColor.White);
        Placeholder = Pixel(new XnaColor(200, 200, 200, 255));
    }

    /// <summary>1×1 white: plain-colour quads.</summary>
    public Texture2D White { get; }
    /// <summary>1×1 soft grey: what a picture that cannot be decoded looks like.</summary>
    public Texture2D Placeholder { get; }
    public int Loaded => owned.Count;

    Texture2D Pixel(XnaColor c)
    {
        var t = new Texture2D(device, 1, 1);
        t.SetData(new[] { c });
        return t;
    }

    /// <summary>True for the 1×1 stand-ins, which are drawn whole whatever region the item names.</summary>
    public bool IsStandIn(Texture2D t) => ReferenceEquals(t, White) || ReferenceEquals(t, Placeholder);

    public Texture2D Get(Texture? texture)
    {
        if (texture == null || texture.IsWhite) return White;
        if (texture.Handle is Texture2D ready && !ready.IsDisposed) return ready;
        Texture2D result;
        try
        {
            using Stream s = texture.Data != null ? new MemoryStream(texture.Data, writable: false) : File.OpenRead(texture.FilePath!);
            result = Texture2D.FromStream(device, s, DefaultColorProcessors.PremultiplyAlpha);
            owned.Add(result);
        }
        catch (Exception e) // the decoder throws plain exceptions for broken files
        {
            log.Write($"render: texture '{texture.Name}' cannot be decoded ({e.Message}); drawing a placeholder");
            result = Placeholder;
        }
        texture.Handle = result;
        return result;
    }

    public void Dispose()
    {
        foreach (var t in owned) t.Dispose();
        owned.Clear();
        White.Dispose();
        Placeholder.Dispose();
    }
}
