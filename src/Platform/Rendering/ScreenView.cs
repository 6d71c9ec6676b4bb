namespace TinyQuest.Platform;

/// <summary>
/// How the logical screen (the engine's <see cref="Engine.ScreenWidth"/> × <see cref="Engine.ScreenHeight"/>) is shown in
/// the window: scaled uniformly by <see cref="Scale"/> and placed at <see cref="OffsetX"/>, <see cref="OffsetY"/> (window
/// pixels, origin top left), with bars in the rest of the window.
/// </summary>
public readonly record struct ScreenView(int WindowWidth, int WindowHeight, int LogicalWidth, int LogicalHeight, float Scale, float OffsetX, float OffsetY)
{
    /// <summary>The logical screen shown as it is, in a window of its own size.</summary>
    public static ScreenView Identity(int width, int height) => new(width, height, width, height, 1, 0, 0);

    /// <summary>The largest uniform scale that shows the whole logical screen in the window, centred.</summary>
    public static ScreenView Fit(int logicalWidth, int logicalHeight, int windowWidth, int windowHeight)
    {
        if (logicalWidth <= 0 || logicalHeight <= 0 || windowWidth <= 0 || windowHeight <= 0)
            return Identity(Math.Max(1, logicalWidth), Math.Max(1, logicalHeight));
        float s = MathF.Min((float)windowWidth / logicalWidth, (float)windowHeight / logicalHeight);
        // Whole-pixel offsets keep the picture's edges sharp.
        float ox = MathF.Floor((windowWidth - logicalWidth * s) / 2), oy = MathF.Floor((windowHeight - logicalHeight * s) / 2);
        return new ScreenView(windowWidth, windowHeight, logicalWidth, logicalHeight, s, ox, oy);
    }

    /// <summary>Maps engine pixels (origin bottom left, y up) to window pixels with y still up (origin at the window's bottom left).</summary>
    public Affine EngineToWindow => new(Scale, 0, 0, Scale, OffsetX, WindowHeight - OffsetY - LogicalHeight * Scale);

    /// <summary>The engine point (origin bottom left) under a window point (origin top left).</summary>
    public Vec2 WindowToEngine(float x, float y) => new((x - OffsetX) / Scale, LogicalHeight - (y - OffsetY) / Scale);

    /// <summary>Whether a window point (origin top left) lies on the logical screen rather than on a bar.</summary>
    public bool OnScreen(float x, float y) =>
        x >= OffsetX && y >= OffsetY && x < OffsetX + LogicalWidth * Scale && y < OffsetY + LogicalHeight * Scale;

    /// <summary>An engine rectangle (origin bottom left) in window pixels: x, y of its top-left corner, width, height.</summary>
    public Rect EngineToWindowTopLeft(Rect r) =>
        new(OffsetX + r.X * Scale, OffsetY + (LogicalHeight - r.YMax) * Scale, r.Width * Scale, r.Height * Scale);
}
