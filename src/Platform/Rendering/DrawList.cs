namespace TinyQuest.Platform;

public enum DrawKind { Quad, Text, PushClip, PopClip }

/// <summary>One thing to draw. Quads map <see cref="Local"/> through <see cref="Matrix"/> to screen pixels (origin bottom-left).</summary>
public struct DrawItem
{
    public DrawKind Kind;
    /// <summary>Null draws a plain white quad tinted by the colour.</summary>
    public Texture? Texture;
    /// <summary>Pixel region of the texture, origin top-left.</summary>
    public Rect Source;
    public Affine Matrix;
    public Rect Local;
    public Color Color;
    public Label? Label;
    /// <summary>Clip rectangle in the drawn pixels (origin bottom-left) for PushClip.</summary>
    public Rect Clip;
}

/// <summary>The frame's draw items in order, reused from frame to frame without allocating.</summary>
public sealed class DrawList
{
    DrawItem[] items = new DrawItem[256];
    public int Count { get; private set; }
    public ref DrawItem this[int i] => ref items[i];
    public void Clear() => Count = 0;

    internal ref DrawItem Add()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[Count++];
    }
}

/// <summary>Walks the scene in draw order and fills a draw list: images (simple, sliced, tiled, filled), labels, particles, clips.</summary>
public static class SceneDrawer
{
    // Draw-list walk: runs no script code, so the tree cannot change under it; a change made this frame shows in it.
    public static void Build(Engine engine, DrawList list) => Build(engine, list, Affine.Identity);

    /// <summary>
    /// Fills the list with every item mapped through <paramref name="view"/> (a uniform scale and an offset), so the
    /// matrices and clips are in the pixels the items are shown at: text is then rasterised at its shown size.
    /// </summary>
    public static void Build(Engine engine, DrawList list, in Affine view)
    {
        list.Clear();
        var roots = engine.Scene.SortedRoots();
        var screen = new Rect(0, 0, engine.ScreenWidth, engine.ScreenHeight);
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            Visit(list, r, view.Mul(r.LocalMatrix), 1f, screen, false, view);
        }
    }

    static Rect Map(in Affine view, Rect r) => new(view.A * r.X + view.Tx, view.D * r.Y + view.Ty, r.Width * view.A, r.Height * view.D);

    static void Visit(DrawList list, Node n, in Affine m, float alpha, Rect clip, bool clipped, in Affine view)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var comps = n.Components;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is GroupAlpha g) alpha *= g.Alpha;
            else if (comps[i] is Mask mk) mask = mk;
        }
        if (alpha <= 0.001f) return;
        var rect = n.LocalRect;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image img: DrawImage(list, img, m, rect, alpha); break;
                case Label lb when lb.Text.Length > 0:
                    ref var t = ref list.Add();
                    t.Kind = DrawKind.Text; t.Matrix = m; t.Local = rect; t.Label = lb; t.Texture = null;
                    t.Color = lb.Color with { A = lb.Color.A * alpha };
                    break;
                case ParticleEffect pe when pe.IsPlaying: DrawParticles(list, pe, m, alpha); break;
            }
        }
        var kids = n.Children;
        if (kids.Count == 0) return;
        if (mask != null)
        {
            var sr = n.ScreenRect;
            clip = clipped ? clip.Intersect(sr) : sr;
            ref var pc = ref list.Add();
            pc.Kind = DrawKind.PushClip; pc.Clip = Map(view, clip); pc.Label = null; pc.Texture = null;
            clipped = true;
        }
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.ActiveSelf) continue;
            var km = m.Mul(k.LocalMatrix);
            Visit(list, k, km, alpha, clip, clipped, view);
        }
        if (mask != null)
        {
            ref var pop = ref list.Add();
            pop.Kind = DrawKind.PopClip; pop.Label = null; pop.Texture = null;
        }
    }

    static void Quad(DrawList list, Texture? tex, Rect src, in Affine m, Rect local, Color c)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        ref var q = ref list.Add();
        q.Kind = DrawKind.Quad; q.Texture = tex; q.Source = src; q.Matrix = m; q.Local = local; q.Color = c; q.Label = null;
    }

    static void DrawImage(DrawList list, Image img, in Affine m, Rect rect, float alpha)
    {
        var c = img.Color with { A = img.Color.A * alpha };
        if (c.A <= 0.001f) return;
        var sp = img.Sprite;
        if (sp == null) { Quad(list, null, default, m, rect, c); return; }
        var src = sp.Region;
        switch (img.Type)
        {
            case ImageType.Sliced when sp.HasBorder:
                Sliced(list, sp, m, rect, c);
                break;
            case ImageType.Tiled:
                Tiled(list, sp, m, rect, c);
                break;
            case ImageType.Filled:
                float f = Math.Clamp(img.FillAmount, 0, 1);
                if (img.FillMethod == FillMethod.Horizontal && !img.FillFromEnd)
                    Quad(list, sp.Texture, new Rect(src.X, src.Y, src.Width * f, src.Height), m, new Rect(rect.X, rect.Y, rect.Width * f, rect.Height), c);
                else if (img.FillMethod == FillMethod.Horizontal)
                    Quad(list, sp.Texture, new Rect(src.X + src.Width * (1 - f), src.Y, src.Width * f, src.Height), m, new Rect(rect.X + rect.Width * (1 - f), rect.Y, rect.Width * f, rect.Height), c);
                else if (!img.FillFromEnd)
                    Quad(list, sp.Texture, new Rect(src.X, src.Y + src.Height * (1 - f), src.Width, src.Height * f), m, new Rect(rect.X, rect.Y, rect.Width, rect.Height * f), c);
                else // from the top: the texture's first rows, at the rectangle's top
                    Quad(list, sp.Texture, new Rect(src.X, src.Y, src.Width, src.Height * f), m, new Rect(rect.X, rect.Y + rect.Height * (1 - f), rect.Width, rect.Height * f), c);
                break;
            default:
                if (img.PreserveAspect && sp.Width > 0 && sp.Height > 0)
                {
                    float s = MathF.Min(rect.Width / sp.Width, rect.Height / sp.Height);
                    float w = sp.Width * s, h = sp.Height * s;
                    rect = new Rect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
                }
                Quad(list, sp.Texture, src, m, rect, c);
                break;
        }
    }

    static void Sliced(DrawList list, Sprite sp, in Affine m, Rect r, Color c)
    {
        var s = sp.Region; var b = sp.Border; // left, bottom, right, top
        float l = b[0], bo = b[1], ri = b[2], t = b[3];
        // Borders shrink together when the rectangle is smaller than both borders.
        float kx = l + ri > r.Width && l + ri > 0 ? r.Width / (l + ri) : 1, ky = bo + t > r.Height && bo + t > 0 ? r.Height / (bo + t) : 1;
        float dl = l * kx, dr = ri * kx, db = bo * ky, dt = t * ky;
        Span<float> dx = stackalloc float[] { r.X, r.X + dl, r.XMax - dr, r.XMax };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + db, r.YMax - dt, r.YMax };
        // Texture rows run top-down: the bottom border is at the bottom of the region.
        Span<float> sx = stackalloc float[] { s.X, s.X + l, s.XMax - ri, s.XMax };
        Span<float> sy = stackalloc float[] { s.YMax, s.YMax - bo, s.Y + t, s.Y };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var local = new Rect(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                var src = new Rect(sx[i], sy[j + 1], sx[i + 1] - sx[i], sy[j] - sy[j + 1]);
                if (src.Width <= 0 || src.Height <= 0) continue;
                Quad(list, sp.Texture, src, m, local, c);
            }
    }

    static void Tiled(DrawList list, Sprite sp, in Affine m, Rect r, Color c)
    {
        var s = sp.Region;
        if (s.Width <= 0 || s.Height <= 0) return;
        for (float y = r.Y; y < r.YMax - 0.01f; y += s.Height)
            for (float x = r.X; x < r.XMax - 0.01f; x += s.Width)
            {
                float w = MathF.Min(s.Width, r.XMax - x), h = MathF.Min(s.Height, r.YMax - y);
                Quad(list, sp.Texture, new Rect(s.X, s.Y + s.Height - h, w, h), m, new Rect(x, y, w, h), c);
            }
    }

    static void DrawParticles(DrawList list, ParticleEffect pe, in Affine m, float alpha)
    {
        var sp = pe.Sprite;
        foreach (var p in pe.Alive)
        {
            float life = p.Life > 0 ? 1 - p.Age / p.Life : 0;
            var c = pe.Color with { A = pe.Color.A * alpha * MathF.Min(1, life * 2) };
            var pm = m.Mul(Affine.Trs(p.Position.X, p.Position.Y, p.Rotation, 1, 1));
            var local = new Rect(-p.Size / 2, -p.Size / 2, p.Size, p.Size);
            Quad(list, sp?.Texture, sp?.Region ?? default, pm, local, c);
        }
    }
}
