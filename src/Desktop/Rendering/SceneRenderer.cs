using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TinyQuest.Platform;

namespace TinyQuest.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw list with one sprite batch; a clip ends the batch and starts a scissored one.
/// The engine's pixels have their origin at the bottom left, the window's at the top left.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly DrawList list = new();
    readonly RasterizerState plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    readonly RasterizerState scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    readonly Rectangle[] clips = new Rectangle[64];
    int clipDepth;

    public SceneRenderer(GraphicsDevice device, GpuTextures textures, TextRenderer text)
    {
        this.device = device;
        Textures = textures;
        Text = text;
        text.ShareAtlas(textures.Atlas);
        batch = new SpriteBatch(device);
        if (Engine.CurrentOrNull is Engine running) Watch(running);
    }

    Engine? watched;

    /// <summary>Decodes the pictures of every stage the engine loads as soon as it has loaded, ahead of its first frame.</summary>
    void Watch(Engine engine)
    {
        if (ReferenceEquals(watched, engine)) return;
        if (watched != null) watched.StageLoaded -= OnStageLoaded;
        watched = engine;
        engine.StageLoaded += OnStageLoaded;
        Textures.Prefetch(engine);
    }

    void OnStageLoaded(string stage) => Textures.Prefetch(watched!);

    public GpuTextures Textures { get; }
    public TextRenderer Text { get; }
    /// <summary>When set, every sprite-batch call of a frame is also reported here.</summary>
    public IDrawRecorder? Recorder
    {
        get => recorder;
        set { recorder = value; Text.Recorder = value; }
    }
    IDrawRecorder? recorder;
    /// <summary>Items in the last frame's draw list.</summary>
    public int LastItemCount { get; private set; }
    /// <summary>Which frames are drawn: those that would not look like the last one drawn.</summary>
    public RestRule Rest { get; } = new();
    bool built;

    /// <summary>
    /// Builds the frame's draw list for <paramref name="view"/> and says whether the frame must be drawn: it would not
    /// look like the last one drawn, or a sharper copy of a picture is still on its way. <see cref="Draw(Engine, in ScreenView)"/> then draws that list.
    /// </summary>
    public bool MustDraw(Engine engine, in ScreenView view)
    {
        Watch(engine);
        SceneDrawer.Build(engine, list, view.EngineToWindow);
        built = true;
        return Rest.MustDraw(engine, list) || Textures.Arriving;
    }

    /// <summary>Draws the engine's screen into a window of the same size.</summary>
    public void Draw(Engine engine, int width, int height) => Draw(engine, ScreenView.Identity(width, height));

    /// <summary>Draws the logical screen into the window as <paramref name="view"/> shows it; nothing spills onto the bars.</summary>
    public void Draw(Engine engine, in ScreenView view)
    {
        Watch(engine);
        Textures.ViewScale = view.Scale;
        Textures.BeginFrame();
        int width = view.WindowWidth, height = view.WindowHeight;
        if (!built) SceneDrawer.Build(engine, list, view.EngineToWindow);
        built = false;
        LastItemCount = list.Count;
        var shown = view.EngineToWindowTopLeft(new Rect(0, 0, view.LogicalWidth, view.LogicalHeight));
        screen = Clamp((int)MathF.Round(shown.X), (int)MathF.Round(shown.Y), (int)MathF.Round(shown.X + shown.Width), (int)MathF.Round(shown.Y + shown.Height), width, height);
        clipDepth = 0;
        bool hidden = Apply(screen);
        for (int i = FirstSeen(list, screen, height); i < list.Count; i++)
        {
            ref var item = ref list[i];
            switch (item.Kind)
            {
                case DrawKind.Quad:
                    if (!hidden) DrawQuad(item, height);
                    break;
                case DrawKind.Text:
                    if (!hidden) Text.Draw(batch, item, height);
                    break;
                case DrawKind.PushClip:
                    batch.End();
                    var r = Intersect(ToWindow(item.Clip, width, height), screen);
                    if (clipDepth < clips.Length) clips[clipDepth] = r;
                    clipDepth++;
                    hidden = Apply(r);
                    break;
                case DrawKind.PopClip:
                    batch.End();
                    clipDepth = Math.Max(0, clipDepth - 1);
                    hidden = Apply(clipDepth == 0 ? screen : clips[Math.Min(clipDepth, clips.Length) - 1]);
                    break;
            }
        }
        batch.End();
    }

    /// <summary>
    /// Called once the frame is on screen (after the buffers are swapped): the decoded pixels of the large pictures
    /// it uploaded are collected then, instead of holding up the frame before it is shown.
    /// </summary>
    public void FrameShown() => Textures.AfterFrame();

    Rectangle screen;

    static Rectangle Clamp(int x0, int y0, int x1, int y1, int width, int height)
    {
        x0 = Math.Clamp(x0, 0, width); x1 = Math.Clamp(x1, 0, width);
        y0 = Math.Clamp(y0, 0, height); y1 = Math.Clamp(y1, 0, height);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var r = Rectangle.Intersect(a, b);
        return r.Width <= 0 || r.Height <= 0 ? Rectangle.Empty : r;
    }

    bool Apply(Rectangle r)
    {
        // An empty clip hides everything inside it; the batch still opens so the next End pairs up.
        bool empty = r.Width <= 0 || r.Height <= 0;
        if (!empty) device.ScissorRectangle = r;
        Begin(empty ? plain : scissored);
        if (clipDepth == 0 && !empty) recorder?.Restart(null);
        else recorder?.Restart(empty ? Rectangle.Empty : r);
        return empty;
    }

    void Begin(RasterizerState raster) =>
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, raster);

    static Rectangle ToWindow(Rect clip, int width, int height) =>
        Clamp((int)MathF.Floor(clip.X), (int)MathF.Floor(height - clip.YMax), (int)MathF.Ceiling(clip.XMax), (int)MathF.Ceiling(height - clip.Y), width, height);

    /// <summary>
    /// The first item of the frame that can be seen: a plain opaque quad over the whole shown screen (a full-window
    /// layer, such as the host's splash while the game starts) hides everything drawn before it, so those items are
    /// neither drawn nor their pictures put on the GPU. 0 when no item covers the screen.
    /// </summary>
    /// <param name="screen">The shown screen in window pixels from the top left.</param>
    /// <param name="height">The window's height in pixels (the items' y runs up from its bottom).</param>
    public static int FirstSeen(DrawList list, Rectangle screen, int height)
    {
        int first = 0, depth = 0;
        for (int i = 0; i < list.Count; i++)
        {
            ref var item = ref list[i];
            if (item.Kind == DrawKind.PushClip) depth++;
            else if (item.Kind == DrawKind.PopClip) depth = Math.Max(0, depth - 1);
            else if (item.Kind == DrawKind.Quad && depth == 0 && Covers(item, screen, height)) first = i;
        }
        return first;
    }

    static bool Covers(in DrawItem item, Rectangle screen, int height)
    {
        if ((item.Texture != null && !item.Texture.IsWhite) || !(item.Color.A >= 1)) return false;
        var m = item.Matrix;
        if (m.B != 0 || m.C != 0) return false; // turned or skewed
        var l = item.Local;
        float x0 = m.A * l.X + m.Tx, x1 = m.A * l.XMax + m.Tx, y0 = m.D * l.Y + m.Ty, y1 = m.D * l.YMax + m.Ty;
        // In window pixels from the top, as the screen rectangle is.
        float left = MathF.Min(x0, x1), right = MathF.Max(x0, x1), top = height - MathF.Max(y0, y1), bottom = height - MathF.Min(y0, y1);
        return left <= screen.Left && right >= screen.Right && top <= screen.Top && bottom >= screen.Bottom;
    }

    void DrawQuad(in DrawItem item, int height)
    {
        var m = item.Matrix;
        var local = item.Local;
        var s = item.Source;
        float ax = MathF.Sqrt(m.A * m.A + m.B * m.B);
        if (ax < 1e-6f) return;
        // Window pixels per picture pixel: how sharp a large picture has to be here.
        float shown = MathF.Max(ax * local.Width / MathF.Max(1, s.Width), MathF.Abs(m.Determinant / ax) * local.Height / MathF.Max(1, s.Height));
        var image = Textures.Get(item.Texture, shown);
        var bounds = image.Bounds;
        Rectangle source;
        if (image.StandIn) source = bounds;
        else
        {
            // The item's region of the picture (in texture pixels: a large picture may be kept smaller than its file),
            // kept inside the picture so that a packed one never shows its neighbours.
            float kx = image.ScaleX, ky = image.ScaleY;
            int x0 = Math.Clamp((int)MathF.Round(s.X * kx), 0, bounds.Width), y0 = Math.Clamp((int)MathF.Round(s.Y * ky), 0, bounds.Height);
            int x1 = Math.Clamp((int)MathF.Round(s.X * kx) + (int)MathF.Round(s.Width * kx), 0, bounds.Width);
            int y1 = Math.Clamp((int)MathF.Round(s.Y * ky) + (int)MathF.Round(s.Height * ky), 0, bounds.Height);
            if (x1 <= x0 || y1 <= y0) return;
            source = new Rectangle(bounds.X + x0, bounds.Y + y0, x1 - x0, y1 - y0);
        }
        float sw = source.Width, sh = source.Height;
        // The texture's top-left corner is the rectangle's top-left corner (y up locally).
        var corner = m.Apply(new Vec2(local.X, local.YMax));
        var position = new Vector2(corner.X, height - corner.Y);
        float rotation = MathF.Atan2(-m.B, m.A);
        var scale = new Vector2(ax * local.Width / sw, m.Determinant / ax * local.Height / sh);
        var color = TextRenderer.Premultiply(item.Color);
        batch.Draw(image.Texture, position, source, color, rotation, Vector2.Zero, scale, SpriteEffects.None, 0f);
        recorder?.Quad(image.Texture, position, source, color, rotation, scale);
    }

    public void Dispose()
    {
        if (watched != null) watched.StageLoaded -= OnStageLoaded;
        batch.Dispose();
        plain.Dispose();
        scissored.Dispose();
    }
}
