/*
 * Keeps a frame's drawing calls in one list, in call order, and plays them back on demand. The
 * three recording methods append entries and keep running counts of quads, text runs and
 * characters. Draw walks the list from the start and leaves it untouched, so the same recording
 * can be drawn any number of times. Nothing here empties the list, so recording further calls
 * extends the same sequence.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TinyQuest.Desktop.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace TinyQuest.Benchmarks;

/// <summary>
/// One frame's sprite-batch calls, recorded from the real renderer once and replayed straight into a SpriteBatch
/// and FontStashSharp: the same quads, the same text runs, the same textures and clips, with no engine in between.
/// </summary>
public sealed class RawReplay : IDrawRecorder
{
    enum Kind { Quad, Text, Restart }

    /// <summary>
    /// One entry shape serves all three kinds, and Kind tells which fields were filled: a quad
    /// leaves Font and Text null, a text run leaves Texture null, and a restart sets just Scissor,
    /// where null means no clip.
    /// </summary>
    struct Op
    {
        public Kind Kind;
        public Texture2D? Texture;
        public DynamicSpriteFont? Font;
        public string? Text;
        public Vector2 Position, Scale;
        public Rectangle? Source;
        public XnaColor Color;
        public float Rotation;
        public Rectangle? Scissor;
    }

    readonly List<Op> ops = new();
    readonly RasterizerState plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    readonly RasterizerState scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public int Quads { get; private set; }
    public int TextRuns { get; private set; }
    public int Glyphs { get; private set; }

    public void Quad(Texture2D texture, Vector2 position, Rectangle? source, XnaColor color, float rotation, Vector2 scale)
    {
        ops.Add(new Op { Kind = Kind.Quad, Texture = texture, Position = position, Source = source, Color = color, Rotation = rotation, Scale = scale });
        Quads++;
    }

    public void Text(DynamicSpriteFont font, string text, Vector2 position, XnaColor color, float rotation, Vector2 scale)
    {
        ops.Add(new Op { Kind = Kind.Text, Font = font, Text = text, Position = position, Color = color, Rotation = rotation, Scale = scale });
        TextRuns++;
        // Counts UTF-16 chars, spaces included, so "a b" adds 3.
        Glyphs += text.Length;
    }

    public void Restart(Rectangle? scissor) => ops.Add(new Op { Kind = Kind.Restart, Scissor = scissor });

    /// <summary>Draws the recorded frame: one batch, ended and begun again wherever the renderer changed clip.</summary>
    public void Draw(GraphicsDevice device, SpriteBatch batch)
    {
        bool hidden = false;
        Begin(batch, plain);
        // The span points into the list's own storage, so entries are read by reference rather
        // than copied. The list must not grow while Draw runs.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ops);
        for (int i = 0; i < span.Length; i++)
        {
            ref var op = ref span[i];
            switch (op.Kind)
            {
                case Kind.Quad:
                    if (!hidden) batch.Draw(op.Texture, op.Position, op.Source, op.Color, op.Rotation, Vector2.Zero, op.Scale, SpriteEffects.None, 0f);
                    break;
                case Kind.Text:
                    if (!hidden) op.Font!.DrawText(batch, op.Text, op.Position, op.Color, op.Rotation, Vector2.Zero, op.Scale);
                    break;
                case Kind.Restart:
                    // Deferred sprites reach the device at End, so the old batch has to be flushed
                    // before the scissor rectangle changes; otherwise its sprites would be cut by
                    // the new clip.
                    batch.End();
                    if (op.Scissor is Rectangle r)
                    {
                        // An empty clip, such as 40x0, shows nothing: the entries after it are
                        // skipped until the next restart and the device keeps its previous
                        // rectangle. A batch is still begun, because the next restart or the final
                        // End needs one open.
                        hidden = r.Width <= 0 || r.Height <= 0;
                        if (!hidden) device.ScissorRectangle = r;
                        Begin(batch, hidden ? plain : scissored);
                    }
                    else { hidden = false; Begin(batch, plain); }
                    break;
            }
        }
        batch.End();
    }

    /// <summary>
    /// Deferred sorting keeps the recorded order, which alone decides what covers what, as depth
    /// testing is off.
    /// </summary>
    static void Begin(SpriteBatch batch, RasterizerState raster) =>
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, raster);
}
