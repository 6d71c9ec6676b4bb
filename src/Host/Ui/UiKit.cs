using TinyQuest.Platform;

namespace TinyQuest.Host.Ui;

/// <summary>The host's palette: warm and bright, readable for small children.</summary>
internal static class Look
{
    public const float DesignWidth = 540, DesignHeight = 960;

    public static readonly Color Dim = Color.Parse("#1d2b4aa6");
    public static readonly Color Cream = Color.Parse("#fff8e7");
    public static readonly Color Paper = Color.Parse("#fffdf6");
    public static readonly Color Ink = Color.Parse("#5a4632");
    public static readonly Color SoftInk = Color.Parse("#7a6a58");
    public static readonly Color Orange = Color.Parse("#ff8c2b");
    public static readonly Color Pink = Color.Parse("#ff7b9c");
    public static readonly Color Sky = Color.Parse("#8fd3ff");
    public static readonly Color Sun = Color.Parse("#ffd23f");
    public static readonly Color Green = Color.Parse("#5cc85c");
    public static readonly Color Gray = Color.Parse("#b0b7c3");
    public static readonly Color BannerBack = Color.Parse("#fff1b8");
    public static readonly Color PanelFallback = Color.Parse("#fffaf0");
    public static readonly Color White = Color.White;

    /// <summary>
    /// The outline under a white caption on a button of this sprite (or fallback colour): the button's colour at 45 %
    /// of its brightness, at least 6:1 against white, as on the game's own buttons.
    /// </summary>
    public static Color CaptionOutline(string sprite, Color fallback) => sprite switch
    {
        "Sprite/ui/btn_green" => Color.Parse("#285b23"),
        "Sprite/ui/btn_orange" => Color.Parse("#724714"),
        "Sprite/ui/btn_blue" => Color.Parse("#1c4c6e"),
        "Sprite/ui/btn_pink" => Color.Parse("#723651"),
        "Sprite/ui/btn_yellow" => Color.Parse("#725e1b"),
        "Sprite/ui/btn_gray" => Color.Parse("#51555a"),
        _ => new Color(fallback.R * 0.45f, fallback.G * 0.45f, fallback.B * 0.45f, 1),
    };

    /// <summary>Scale of the 540 × 960 design frame so that it fits the window.</summary>
    public static float FitScale(Engine e) => MathF.Max(0.01f, MathF.Min(e.ScreenWidth / DesignWidth, e.ScreenHeight / DesignHeight));
}

/// <summary>Builds the host's nodes in code: rectangles, pictures (shipped sprites, or plain colours when missing), labels, buttons.</summary>
internal sealed class UiKit(Engine engine)
{
    public Engine Engine { get; } = engine;

    /// <summary>A child rectangle centred at (x, y) of its parent's middle.</summary>
    public Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var n = new Node(name, Engine) { AnchoredPosition = new Vec2(x, y), SizeDelta = new Vec2(w, h) };
        n.SetParent(parent, false);
        return n;
    }

    /// <summary>A child that fills its parent.</summary>
    public Node Fill(Node parent, string name)
    {
        var n = new Node(name, Engine) { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = Vec2.Zero };
        n.SetParent(parent, false);
        return n;
    }

    public Image Plain(Node n, Color c, bool raycast = true)
    {
        var img = n.AddComponent<Image>();
        img.Color = c;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>An image with a shipped sprite, 9-sliced when it has borders; a plain colour when the sprite is missing.</summary>
    public Image Picture(Node n, string sprite, Color fallback, bool raycast = true, bool preserveAspect = false)
    {
        var img = n.AddComponent<Image>();
        img.RaycastTarget = raycast;
        var sp = Engine.Resources.LoadSprite(sprite);
        if (sp == null) { img.Color = fallback; return img; }
        img.Sprite = sp;
        img.Color = Look.White;
        img.Type = sp.HasBorder ? ImageType.Sliced : ImageType.Simple;
        img.PreserveAspect = preserveAspect;
        return img;
    }

    public Label Text(Node parent, string name, string text, float size, Color color, float x, float y, float w, float h,
        TextAlign align = TextAlign.MiddleCenter)
    {
        var n = Box(parent, name, x, y, w, h);
        var l = n.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = align;
        return l;
    }

    /// <summary>A rounded button with a white caption; the whole rectangle is the tap target.</summary>
    public Button Button(Node parent, string name, string caption, string sprite, Color fallback, float x, float y, float w, float h, Action onClick)
    {
        var n = Box(parent, name, x, y, w, h);
        Picture(n, sprite, fallback);
        var b = n.AddComponent<Button>();
        b.AddListener(onClick);
        var l = Text(n, "label", caption, 36, Look.White, 0, 4, w - 16, h - 8);
        var dark = Look.CaptionOutline(sprite, fallback);
        l.Outline = dark;
        l.OutlineWidth = 2.5f;
        l.Shadow = dark with { A = 0.6f };
        return b;
    }

    /// <summary>A rough height for a wrapped text, so that a scrolled page knows how long it is.</summary>
    public static float TextHeight(string text, float width, float fontSize, float lineSpacing)
    {
        int lines = 0;
        foreach (var para in text.Split('\n'))
        {
            float units = 0;
            foreach (var ch in para) units += ch < 0x2E80 ? 0.55f : 1f;
            lines += Math.Max(1, (int)MathF.Ceiling(units * fontSize / MathF.Max(1, width)));
        }
        return lines * fontSize * 1.4f * lineSpacing + fontSize;
    }
}
