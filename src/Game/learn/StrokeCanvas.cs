using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>One stroke of the card's character: its sprite in the shared picture and its rectangle in the character's box.</summary>
public readonly record struct StrokePiece(Sprite Sprite, float X, float Y, float Width, float Height, StrokeDirection Direction);

/// <summary>
/// Fills a character's strokes into one picture in memory, each cut to its own bounds, so the card can show and reveal
/// them one by one. One picture serves every card of the run: the next character is drawn over the last one.
/// </summary>
public sealed class StrokeCanvas
{
    /// <summary>Pixels a side of the character's box, the size the card shows it at.</summary>
    public const int Box = 240;
    public const int Size = 1024;
    const int Pad = 2;

    readonly PathRaster raster = new();
    int usedRows;

    public Texture Texture { get; } = Texture.FromPixels(Size, Size, "learn/strokes");
    public string? Character { get; private set; }

    static StrokeCanvas? shared;
    public static StrokeCanvas Shared => shared ??= new StrokeCanvas();
    static StrokeCanvas() { GameStatics.ResetHooks += () => shared = null; }

    /// <summary>
    /// Draws the strokes into <paramref name="into"/> (cleared first), in writing order. Strokes that do not fit the
    /// picture (a character of very many large strokes) are left out, and the caller is told by a shorter list.
    /// </summary>
    public void Draw(CharStrokes strokes, List<StrokePiece> into)
    {
        into.Clear();
        var px = Texture.Pixels!;
        int cleared = usedRows;
        Array.Clear(px, 0, Math.Min(px.Length, usedRows * Size * 4));
        float k = Box / CharStrokes.Unit;
        int x = Pad, y = Pad, shelf = 0;
        foreach (var stroke in strokes.Strokes)
        {
            var b = stroke.Path.Bounds;
            // Box pixels, y down: x·k, (baseline − y)·k.
            int left = (int)MathF.Floor(b.X * k) - 1, right = (int)MathF.Ceiling(b.XMax * k) + 1;
            int top = (int)MathF.Floor((CharStrokes.Baseline - b.YMax) * k) - 1, bottom = (int)MathF.Ceiling((CharStrokes.Baseline - b.Y) * k) + 1;
            int w = right - left, h = bottom - top;
            if (x + w + Pad > Size) { x = Pad; y += shelf + Pad; shelf = 0; }
            if (y + h + Pad > Size || w + 2 * Pad > Size) break;
            raster.Fill(stroke.Path, k, -k, x - left, y - top + CharStrokes.Baseline * k, px, Size, x, y, w, h);
            var sprite = new Sprite(Texture, "learn/strokes/" + strokes.Character + "/" + (into.Count + 1), new Rect(x, y, w, h));
            into.Add(new StrokePiece(sprite, left, top, w, h, stroke.Direction));
            x += w + Pad;
            shelf = Math.Max(shelf, h);
        }
        usedRows = Math.Min(Size, y + shelf + Pad);
        Character = strokes.Character;
        // The last character's rows were cleared, the new one's drawn: only those go to the GPU again.
        Texture.MarkChanged(Math.Max(cleared, usedRows));
    }
}
