namespace TinyQuest.Platform;

/// <summary>A picture in memory or on disk; the backend turns it into a GPU texture on first draw.</summary>
public sealed class Texture
{
    static int nextId;
    public Texture(int width, int height, string? filePath = null, byte[]? data = null, string? name = null)
    {
        Id = Interlocked.Increment(ref nextId);
        Width = width; Height = height; FilePath = filePath; Data = data; Name = name ?? filePath ?? $"texture{Id}";
    }
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public string? FilePath { get; }
    public byte[]? Data { get; }
    public string Name { get; }
    /// <summary>Backend object (GPU texture), set by the renderer.</summary>
    public object? Handle { get; set; }
    /// <summary>Plain-colour texture with no pixels (drawn as a white quad).</summary>
    public bool IsWhite => FilePath == null && Data == null && Pixels == null;

    /// <summary>
    /// A texture whose RGBA pixels (straight alpha, rows top-down) are made in memory and may be drawn into again:
    /// after a change, <see cref="MarkChanged"/> makes the renderer upload them anew into the same GPU texture.
    /// </summary>
    public static Texture FromPixels(int width, int height, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}': {width}x{height} is no size");
        return new Texture(width, height, name: name) { Pixels = new byte[width * height * 4] };
    }

    public byte[]? Pixels { get; private init; }
    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer compares it with the revision it uploaded.</summary>
    public int Revision { get; private set; }
    int changedRows;

    /// <summary>The pixels changed, in the first <paramref name="rows"/> rows (all of them when not said).</summary>
    public void MarkChanged(int rows = int.MaxValue)
    {
        Revision++;
        changedRows = Math.Max(changedRows, Math.Clamp(rows, 0, Height));
    }

    /// <summary>For the renderer: how many rows from the top changed since it last asked.</summary>
    public int TakeChangedRows()
    {
        int r = changedRows;
        changedRows = 0;
        return r;
    }
}

/// <summary>A region of a texture with optional 9-slice borders (left, bottom, right, top, in pixels).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string path, Rect? region = null, float[]? border = null)
    {
        Texture = texture; Path = path;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border ?? new float[4];
    }
    public Texture Texture { get; }
    public string Path { get; }
    /// <summary>Pixel region inside the texture, origin top-left.</summary>
    public Rect Region { get; }
    public float[] Border { get; }
    public float Width => Region.Width;
    public float Height => Region.Height;
    public bool HasBorder => Border[0] > 0 || Border[1] > 0 || Border[2] > 0 || Border[3] > 0;
    public override string ToString() => Path;
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Something drawn with a colour that can receive taps.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the graphic catches pointer hits.</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>Shows a sprite, or a plain colour when it has none.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public float FillAmount { get; set; } = 1f;
    /// <summary>Where a filled image starts: false from the left (horizontal) or the bottom (vertical), true from the other side.</summary>
    public bool FillFromEnd { get; set; }
    public bool PreserveAspect { get; set; }

    /// <summary>Sets the rectangle's size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Node.SizeDelta = new Vec2(Sprite.Width, Sprite.Height);
    }
}

/// <summary>A text label drawn with the bundled font.</summary>
public sealed class Label : Graphic
{
    string text = "";
    /// <summary>
    /// The text. Setting an equal text (a script that writes its label every frame) keeps <see cref="Version"/>, so the
    /// renderer's laid-out text stays valid.
    /// </summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            Version++;
        }
    }
    public float FontSize { get; set; } = 32;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    /// <summary>Wrap at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Outline colour; alpha 0 draws none.</summary>
    public Color Outline { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; } = 2f;
    /// <summary>Drop shadow colour, drawn under the text and its outline; alpha 0 draws none.</summary>
    public Color Shadow { get; set; } = Color.Clear;
    /// <summary>Where the shadow sits relative to the text, in rectangle units (y up: a negative y puts it below).</summary>
    public Vec2 ShadowOffset { get; set; } = new(0, -3);
    /// <summary>Bumped whenever the text changes, so renderers can cache their layout.</summary>
    public int Version { get; private set; }
    /// <summary>Backend cache of the laid-out text.</summary>
    public object? LayoutCache { get; set; }

    public Label() { RaycastTarget = false; }
    protected internal override void ResetForClone() { LayoutCache = null; }
}

/// <summary>Fades a node and all its children together; can stop them receiving taps.</summary>
public sealed class GroupAlpha : Component
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}

/// <summary>Clips the node's children to its rectangle (on screen, axis-aligned).</summary>
public sealed class Mask : Component { }
