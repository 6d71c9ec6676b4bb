using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// 我的字本 over the hub: every character of the book, the one met last first, 20 to a page, each with how often it
/// was met; a character the child ever got wrong is red and marked 易错. A tap opens its card. Every text is 32 units
/// or more (24 px on the 540 × 960 screen).
/// </summary>
public sealed class CharBookView : Behaviour
{
    public const int Columns = 4, Rows = 5, PerPage = Columns * Rows;
    static readonly Color Ink = LearnPalette.Ink;
    static readonly Color SoftInk = LearnPalette.SoftInk;
    static readonly Color Accent = LearnPalette.Accent;
    static readonly Color WrongRed = LearnPalette.WrongRed;
    static readonly Color Paper = LearnPalette.Paper;
    static readonly Color Tile = LearnPalette.Tile;

    /// <summary>
    /// In reading order, left to right and then down; ShowPage relies on this to match tile i with
    /// the i-th entry of the page.
    /// </summary>
    readonly List<(Node Tile, Label Char, Label Count, Label Mark)> tiles = new();
    /// <summary>
    /// Sorted list taken when the view opens; characters added to the book later appear at the next
    /// opening.
    /// </summary>
    List<CharBook.Entry> entries = new();
    Label title = null!, empty = null!, pageLabel = null!;
    Node prev = null!, next = null!;

    public int Page { get; private set; }
    /// <summary>
    /// Rounds up, and an empty book still has one page: 0 entries give 1, 25 give 49 / 25 = 1, 26
    /// give 50 / 25 = 2.
    /// </summary>
    public int PageCount => Math.Max(1, (entries.Count + PerPage - 1) / PerPage);
    public bool IsOpen => Node.ActiveSelf && !Node.IsDestroyed;
    /// <summary>The characters shown on this page, in order.</summary>
    public IEnumerable<string> ShownChars => tiles.Where(t => t.Tile.ActiveSelf).Select(t => t.Char.Text);
    /// <summary>
    /// Throws when the character is not on the page shown. Hidden tiles are skipped because they
    /// keep the text of an earlier page.
    /// </summary>
    public Node TileOf(string ch) => tiles.First(t => t.Tile.ActiveSelf && t.Char.Text == ch).Tile;

    public static CharBookView Open(Node parent)
    {
        var view = Overlay.Show<CharBookView>(parent, "char_book", v => v.Build());
        // The entries must be set before ShowPage, which takes the page count and the title from
        // them.
        view.entries = CharBook.Shared.Newest();
        view.ShowPage(0);
        return view;
    }

    void Build()
    {
        var root = Node;
        var panel = UiBits.Sheet(root, 30, 660, 1100);
        title = UiBits.Text(panel, "title", 0, 490, 500, 80, 52, Accent);
        var close = UiBits.Box(panel, "btn_close", 270, 490, 96, 96);
        UiBits.Picture(close, "Sprite/ui/icon_close", WrongRed, true);
        new TImage(close).click(Close);
        close.AddComponent<BackKey>(); // Escape closes it as the cross does
        UiBits.Text(panel, "legend", 0, 420, 600, 48, 32, SoftInk).Text = "点一个字，看它怎么读、怎么写";
        empty = UiBits.Text(panel, "empty", 0, 60, 560, 200, 40, SoftInk);
        empty.Wrap = true;
        empty.Text = "还没有字哦。\n赢一局游戏，学过的字就会记在这里！";

        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var t = UiBits.Box(panel, "tile" + (r * Columns + c), -225 + 150 * c, 300 - 150 * r, 140, 140);
                UiBits.Plain(t, Tile, true);
                var ch = UiBits.Text(t, "char", 0, 20, 140, 92, 72, Ink);
                var count = UiBits.Text(t, "count", -32, -44, 76, 44, 32, SoftInk);
                var mark = UiBits.Text(t, "mark", 36, -44, 66, 44, 32, WrongRed);
                tiles.Add((t, ch, count, mark));
                new TImage(t).click(() => OpenCard(ch.Text));
            }

        prev = UiBits.Box(panel, "btn_prev", -200, -470, 200, 96);
        UiBits.Picture(prev, "Sprite/ui/btn_blue", LearnPalette.ButtonBlue, true);
        WhiteLabel(prev, "上一页");
        new TImage(prev).click(() => ShowPage(Page - 1));
        next = UiBits.Box(panel, "btn_next", 200, -470, 200, 96);
        UiBits.Picture(next, "Sprite/ui/btn_blue", LearnPalette.ButtonBlue, true);
        WhiteLabel(next, "下一页");
        new TImage(next).click(() => ShowPage(Page + 1));
        pageLabel = UiBits.Text(panel, "page", 0, -470, 160, 60, 34, SoftInk);
    }

    static void WhiteLabel(Node button, string text)
    {
        var l = UiBits.Text(button, "label", 0, 0, 200, 96, 40, Color.White);
        l.Text = text;
        l.Outline = LearnPalette.ButtonBlueEdge; l.OutlineWidth = 3;
    }

    public void ShowPage(int page)
    {
        // Clamping keeps any request in range, so the buttons can pass Page - 1 or Page + 1
        // unchecked.
        Page = Math.Clamp(page, 0, PageCount - 1);
        title.Text = entries.Count == 0 ? "我的字本" : $"我的字本　{entries.Count}个字";
        empty.Node.SetActive(entries.Count == 0);
        for (int i = 0; i < tiles.Count; i++)
        {
            // With 30 entries, page 1 starts at 25: tiles 0 to 4 show entries 25 to 29 and the
            // other 20 are hidden.
            int at = Page * PerPage + i;
            var (tile, ch, count, mark) = tiles[i];
            tile.SetActive(at < entries.Count);
            if (at >= entries.Count) continue;
            var e = entries[at];
            ch.Text = e.Char;
            // Tiles are reused, so colour and mark are set in both cases; otherwise a red
            // character would leave its colour to the next page.
            ch.Color = e.Mistaken ? WrongRed : Ink;
            count.Text = e.Count + "次";
            mark.Text = e.Mistaken ? "易错" : "";
        }
        prev.SetActive(Page > 0);
        next.SetActive(Page + 1 < PageCount);
        pageLabel.Text = PageCount > 1 ? $"{Page + 1}/{PageCount}" : "";
    }

    void OpenCard(string ch)
    {
        var e = entries.FirstOrDefault(x => x.Char == ch);
        if (e == null) return;
        // The card opens under this view's parent, as a sibling brought to the front, so closing
        // it uncovers the book on the same page.
        LearnCard.Open(Node.Parent!, new[] { e.ToItem() });
    }

    /// <summary>
    /// Only hides the node; Overlay finds it by name at the next opening and reuses the built
    /// tiles.
    /// </summary>
    public void Close() => Node.SetActive(false);
}

/// <summary>Small builders for the learning overlays made in code.</summary>
internal static class UiBits
{
    public static Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var n = new Node(name) { SizeDelta = new Vec2(w, h) };
        // The parent is set before the position, so x and y are local to that parent.
        n.SetParent(parent, false);
        n.LocalPosition = new Vec3(x, y, 0);
        return n;
    }

    public static Image Plain(Node n, Color c, bool raycast)
    {
        var img = n.AddComponent<Image>();
        img.Color = c;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// A learning view's sheet: the view fills the window, a dim over it (the white square tinted, so the game shows
    /// through darkened; it catches every tap outside the panel, so nothing under it reacts) and the paper panel,
    /// which is returned.
    /// </summary>
    public static Node Sheet(Node view, float y, float width, float height)
    {
        view.AnchorMin = Vec2.Zero; view.AnchorMax = Vec2.One; view.SizeDelta = Vec2.Zero;
        Picture(Box(view, "dim", 0, 0, 4000, 4000), "Sprite/ui/panel_dim", LearnPalette.Dim, true).Color = LearnPalette.Dim;
        var panel = Box(view, "panel", 0, y, width, height);
        Picture(panel, "Sprite/ui/panel", LearnPalette.Paper, true);
        return panel;
    }

    /// <summary>A shipped sprite (9-sliced when it has borders), or a plain colour when it is missing.</summary>
    public static Image Picture(Node n, string sprite, Color fallback, bool raycast)
    {
        var img = Plain(n, Color.White, raycast);
        img.Sprite = Engine.Current.Resources.LoadSprite(sprite);
        // The fallback colour is used only when the sprite fails to load; a loaded sprite keeps
        // the white set above.
        if (img.Sprite == null) img.Color = fallback;
        else if (img.Sprite.HasBorder) img.Type = ImageType.Sliced;
        return img;
    }

    public static Label Text(Node parent, string name, float x, float y, float w, float h, float size, Color c)
    {
        var n = Box(parent, name, x, y, w, h);
        var l = n.AddComponent<Label>();
        l.FontSize = size;
        l.Color = c;
        // Labels stay on one line unless the caller turns wrapping on, as the empty-book message
        // does.
        l.Wrap = false;
        return l;
    }
}
