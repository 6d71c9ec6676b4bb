using TinyQuest.Platform;
using static TinyQuest.Game.UiBits;

namespace TinyQuest.Game;

/// <summary>
/// 学一学: the cards of a list of characters, one after another, over whatever the stage shows. A card holds the
/// character large with its pinyin above, its strokes drawn one by one (0.5 s a stroke, 重播 starts them over), the
/// stroke count and the row where it appeared with the pinyin of each character; a corrected character has the wrong
/// one beside it, a hidden one its look-alike. 下一个 goes on, the last card's 学完了 and the cross close the cards.
/// </summary>
public sealed class LearnCard : Behaviour
{
    public const float StrokeSeconds = 0.5f;
    const float W = 720, H = 1280;
    const int MaxContext = 14;

    static readonly Color Ink = Color.Parse("#3d2c1e");
    static readonly Color SoftInk = Color.Parse("#7a6a58");
    static readonly Color Accent = Color.Parse("#e8590c");
    static readonly Color WrongRed = Color.Parse("#d62828");
    static readonly Color LookBlue = Color.Parse("#1d6fb8");
    static readonly Color Shadow = Color.Parse("#d9d2c5");
    static readonly Color StrokeInk = Color.Parse("#c92a2a");
    static readonly Color GridLine = Color.Parse("#f0b8b8");
    static readonly Color Paper = Color.Parse("#fffdf6");

    List<LearnItem> items = new();
    Action? onClose;
    ReadingData data = null!;

    Label title = null!, pinyin = null!, big = null!, count = null!, otherCaption = null!, otherChar = null!, otherPinyin = null!, mainCaption = null!, nextLabel = null!, noStrokes = null!;
    Node mainGroup = null!, otherGroup = null!, strokeBox = null!, contextRow = null!;
    readonly List<Node> shadowNodes = new();
    readonly List<Image> inkImages = new();
    readonly List<StrokePiece> pieces = new();
    readonly List<(Label Pinyin, Label Char)> contextCells = new();

    /// <summary>Position of the card shown, from 0.</summary>
    public int Shown { get; private set; }
    public int Count => items.Count;
    public LearnItem Item => items[Shown];
    /// <summary>Seconds since the strokes of this card started.</summary>
    public float Elapsed { get; private set; }
    /// <summary>Strokes of this card's character (0 when the data has none).</summary>
    public int StrokeCount => pieces.Count;
    /// <summary>Strokes drawn completely so far.</summary>
    public int StrokesDone { get; private set; }
    public bool IsOpen => Node.ActiveSelf && !Node.IsDestroyed;
    public string PinyinText => pinyin.Text;
    public string CharText => big.Text;
    public string? OtherText => otherGroup.ActiveSelf ? otherChar.Text : null;
    public string StrokeCountText => count.Text;
    public string ContextPinyin => string.Join(" ", contextCells.Where(c => c.Pinyin.Node.ActiveSelf && c.Pinyin.Text.Length > 0).Select(c => c.Pinyin.Text));
    public string ContextText => string.Concat(contextCells.Where(c => c.Char.Node.ActiveSelf).Select(c => c.Char.Text));

    /// <summary>Opens the cards of <paramref name="list"/> over <paramref name="parent"/> (a 720 × 1280 stage root); nothing opens for an empty list.</summary>
    public static LearnCard? Open(Node parent, IReadOnlyList<LearnItem> list, Action? closed = null)
    {
        if (list.Count == 0) return null;
        var card = Overlay.Show<LearnCard>(parent, "learn_card", v => v.Build());
        card.items = list.ToList();
        card.onClose = closed;
        card.Show(0);
        return card;
    }

    void Build()
    {
        data = ReadingData.Shared;
        var root = Node;
        root.AnchorMin = Vec2.Zero; root.AnchorMax = Vec2.One; root.SizeDelta = Vec2.Zero;
        // The dim catches every tap outside the panel, so nothing under the card reacts.
        var dim = Box(root, "dim", 0, 0, 4000, 4000);
        Picture(dim, "Sprite/ui/panel_dim", Color.Parse("#00000099"), true);
        // A little above the middle, clear of the banner at the bottom of the window.
        var panel = Box(root, "panel", 0, 30, 660, 1060);
        Picture(panel, "Sprite/ui/panel", Paper, true);

        title = Text(panel, "title", 0, 470, 500, 70, 44, Accent);
        var close = Box(panel, "btn_close", 270, 470, 96, 96);
        Picture(close, "Sprite/ui/icon_close", WrongRed, true);
        new TImage(close).click(CloseAll);
        close.AddComponent<BackKey>(); // Escape closes it as the cross does

        mainGroup = Box(panel, "main", 0, 250, 300, 380);
        mainCaption = Text(mainGroup, "caption", 0, 170, 300, 44, 30, SoftInk);
        pinyin = Text(mainGroup, "pinyin", 0, 115, 320, 70, 54, Accent);
        big = Text(mainGroup, "char", 0, -45, 270, 250, 220, Ink);

        otherGroup = Box(panel, "other", -170, 250, 240, 380);
        otherCaption = Text(otherGroup, "caption", 0, 170, 240, 44, 30, WrongRed);
        otherPinyin = Text(otherGroup, "pinyin", 0, 115, 240, 60, 40, SoftInk);
        otherChar = Text(otherGroup, "char", 0, -35, 200, 180, 150, WrongRed);

        // A 田字格 behind the strokes: a paper square, its frame and the two dashed middle lines (drawn solid and light).
        var grid = Box(panel, "grid", -130, -110, 260, 260);
        Plain(grid, Color.White, false);
        Plain(Box(grid, "top", 0, 128, 260, 4), GridLine, false);
        Plain(Box(grid, "bottom", 0, -128, 260, 4), GridLine, false);
        Plain(Box(grid, "left", -128, 0, 4, 260), GridLine, false);
        Plain(Box(grid, "right", 128, 0, 4, 260), GridLine, false);
        Plain(Box(grid, "mid_h", 0, 0, 252, 2), GridLine with { A = 0.6f }, false);
        Plain(Box(grid, "mid_v", 0, 0, 2, 252), GridLine with { A = 0.6f }, false);
        strokeBox = Box(grid, "strokes", 0, 0, StrokeCanvas.Box, StrokeCanvas.Box);
        noStrokes = Text(grid, "none", 0, 0, 240, 240, 150, Shadow);

        count = Text(panel, "count", 165, -50, 260, 60, 40, Ink);
        var replay = Box(panel, "btn_replay", 165, -165, 220, 100);
        Picture(replay, "Sprite/ui/btn_blue", LookBlue, true);
        var replayLabel = Text(replay, "label", 0, 0, 220, 100, 42, Color.White);
        replayLabel.Text = "重播";
        replayLabel.Outline = Color.Parse("#1c4c6e"); replayLabel.OutlineWidth = 3;
        new TImage(replay).click(Replay);

        contextRow = Box(panel, "context", 0, -330, 620, 130);

        var next = Box(panel, "btn_next", 0, -455, 320, 110);
        Picture(next, "Sprite/ui/btn_green", Color.Parse("#2f9e44"), true);
        nextLabel = Text(next, "label", 0, 0, 320, 110, 46, Color.White);
        nextLabel.Outline = Color.Parse("#285b23"); nextLabel.OutlineWidth = 3;
        new TImage(next).click(Next);
    }

    void Show(int index)
    {
        Shown = index;
        var it = items[index];
        title.Text = items.Count > 1 ? $"学一学  {index + 1}/{items.Count}" : "学一学";
        nextLabel.Text = index + 1 < items.Count ? "下一个" : "学完了";

        string reading = it.Index >= 0 ? data.ReadInRow(it.Context, it.Index) : "";
        if (reading.Length == 0) reading = data.ReadChar(it.Char);
        pinyin.Text = reading;
        big.Text = it.Char;

        bool beside = it.Other != null && it.Kind != LearnKind.Met;
        otherGroup.SetActive(beside);
        mainGroup.LocalPosition = new Vec3(beside ? 130 : 0, 250, 0);
        // A right character the child tapped as wrong says so above it.
        bool taken = it.Kind == LearnKind.TakenAsWrong;
        mainCaption.Node.SetActive(beside || taken);
        mainCaption.Color = taken ? WrongRed : SoftInk;
        if (taken) mainCaption.Text = "你把它当成了错字";
        if (beside)
        {
            bool wrong = it.Kind == LearnKind.Corrected;
            mainCaption.Text = wrong ? "正确的字" : "要找的字";
            otherCaption.Text = wrong ? "写错的字" : "长得像的字";
            otherCaption.Color = wrong ? WrongRed : LookBlue;
            otherChar.Color = wrong ? WrongRed : LookBlue;
            otherChar.Text = it.Other!;
            otherPinyin.Text = data.ReadChar(it.Other!);
        }

        ShowStrokes(it.Char);
        ShowContext(it);
    }

    void ShowStrokes(string ch)
    {
        var strokes = data.Strokes(ch);
        pieces.Clear();
        if (strokes != null) StrokeCanvas.Shared.Draw(strokes, pieces);
        while (shadowNodes.Count < pieces.Count)
        {
            int i = shadowNodes.Count;
            var s = Box(strokeBox, "shadow" + i, 0, 0, 10, 10);
            Plain(s, Shadow, false);
            shadowNodes.Add(s);
            var ink = Box(strokeBox, "ink" + i, 0, 0, 10, 10);
            var img = Plain(ink, StrokeInk, false);
            img.Type = ImageType.Filled;
            inkImages.Add(img);
        }
        // Shadows first, then the ink on top of all of them.
        for (int i = 0; i < shadowNodes.Count; i++) shadowNodes[i].SiblingIndex = i;
        for (int i = 0; i < inkImages.Count; i++) inkImages[i].Node.SetAsLastSibling();
        for (int i = 0; i < shadowNodes.Count; i++)
        {
            bool used = i < pieces.Count;
            // The ink stays active while it is revealed: a fill of 0 draws nothing, and no switching allocates mid-animation.
            shadowNodes[i].SetActive(used);
            inkImages[i].Node.SetActive(used);
            if (!used) continue;
            var p = pieces[i];
            var pos = new Vec3(p.X + p.Width / 2 - StrokeCanvas.Box / 2f, StrokeCanvas.Box / 2f - (p.Y + p.Height / 2), 0);
            var size = new Vec2(p.Width, p.Height);
            shadowNodes[i].LocalPosition = pos; shadowNodes[i].SizeDelta = size;
            shadowNodes[i].GetComponent<Image>()!.Sprite = p.Sprite;
            var ink = inkImages[i];
            ink.Node.LocalPosition = pos; ink.Node.SizeDelta = size;
            ink.Sprite = p.Sprite;
            ink.FillMethod = p.Direction is StrokeDirection.Right or StrokeDirection.Left ? FillMethod.Horizontal : FillMethod.Vertical;
            ink.FillFromEnd = p.Direction is StrokeDirection.Left or StrokeDirection.Down;
            ink.FillAmount = 0;
        }
        noStrokes.Node.SetActive(pieces.Count == 0);
        noStrokes.Text = ch;
        count.Text = pieces.Count > 0 ? "笔画：" + pieces.Count : "笔顺暂缺";
        Elapsed = 0;
        StrokesDone = 0;
    }

    void ShowContext(LearnItem it)
    {
        var row = it.Context;
        int from = 0, len = row.Length;
        // A long row shows the part around the character.
        if (len > MaxContext) { from = Math.Clamp(it.Index - MaxContext / 2, 0, len - MaxContext); len = MaxContext; }
        var syllables = data.ReadRow(row);
        float cell = MathF.Min(84, 620f / Math.Max(1, len));
        float pinyinSize = MathF.Min(26, cell * 0.42f);
        while (contextCells.Count < len)
        {
            int i = contextCells.Count;
            var c = Box(contextRow, "cell" + i, 0, 0, 84, 130);
            contextCells.Add((Text(c, "pinyin", 0, 35, 84, 40, 24, SoftInk), Text(c, "char", 0, -20, 84, 70, 52, Ink)));
        }
        for (int i = 0; i < contextCells.Count; i++)
        {
            var (py, ch) = contextCells[i];
            bool used = i < len;
            py.Node.Parent!.SetActive(used);
            py.Node.SetActive(used);
            ch.Node.SetActive(used);
            if (!used) continue;
            int at = from + i;
            var cellNode = py.Node.Parent!;
            cellNode.LocalPosition = new Vec3((i - (len - 1) / 2f) * cell, 0, 0);
            cellNode.SizeDelta = new Vec2(cell, 130);
            py.Node.SizeDelta = new Vec2(cell + 8, 40);
            ch.Node.SizeDelta = new Vec2(cell, 70);
            py.FontSize = pinyinSize;
            ch.FontSize = MathF.Min(52, cell * 0.8f);
            py.Text = at < syllables.Length ? syllables[at] : "";
            ch.Text = row[at].ToString();
            bool self = at == it.Index;
            ch.Color = self ? StrokeInk : Ink;
            py.Color = self ? Accent : SoftInk;
        }
    }

    protected override void Update()
    {
        // The back key closes the cards, as the cross does.
        if (Engine.Input.GetKeyDown(Key.Escape)) { CloseAll(); return; }
        if (pieces.Count == 0 || StrokesDone >= pieces.Count) return;
        Elapsed += Engine.DeltaTime;
        int done = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            float f = Math.Clamp((Elapsed - i * StrokeSeconds) / StrokeSeconds, 0, 1);
            inkImages[i].FillAmount = f;
            if (f >= 1) done++;
        }
        StrokesDone = done;
    }

    /// <summary>Starts this card's strokes over.</summary>
    public void Replay()
    {
        Elapsed = 0;
        StrokesDone = 0;
        for (int i = 0; i < pieces.Count; i++) inkImages[i].FillAmount = 0;
    }

    public void Next()
    {
        if (Shown + 1 < items.Count) Show(Shown + 1);
        else CloseAll();
    }

    public void CloseAll()
    {
        Node.SetActive(false);
        var done = onClose;
        onClose = null;
        done?.Invoke();
    }
}
