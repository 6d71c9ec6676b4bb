using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace TinyQuest.Desktop.Rendering;

/// <summary>
/// Receives a frame's sprite-batch calls as the renderer makes them, for tools that inspect a frame or replay it
/// without the engine. Quads and text come in drawing order; <see cref="Restart"/> marks a new batch with its clip.
/// </summary>
public interface IDrawRecorder
{
    void Quad(Texture2D texture, Vector2 position, Rectangle? source, XnaColor color, float rotation, Vector2 scale);
    void Text(DynamicSpriteFont font, string text, Vector2 position, XnaColor color, float rotation, Vector2 scale);
    /// <summary>The batch ends and a new one begins: scissored to <paramref name="scissor"/>, or unclipped when null.</summary>
    void Restart(Rectangle? scissor);
}
