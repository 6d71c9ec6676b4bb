using TinyQuest.Platform;
using static TinyQuest.Game.UiBits;

namespace TinyQuest.Game;

/// <summary>
/// 学一学: the cards of a list of characters, one after another, over whatever the stage shows. A card holds the
/// character large with its pinyin above, its strokes drawn one by one along the pen (0.5 s a stroke, each stroke's
/// name shown while it is drawn, 重播 starts them over), its radical and stroke count, and the row where it appeared
/// with the pinyin of each character; a corrected character has the wrong one beside it, a hidden one its look-alike.
/// After the animation 写一写 lets the child write the character stroke by stroke; a written character gets praise and
/// its result goes into 我的字本. 下一个 goes on, the last card's 学完了 and the cross close the cards.
/// </summary>
public sealed class LearnCard : Behaviour
{
    public const float StrokeSeconds = TracePad.StrokeSeconds;
    const float W = 720, H = 1280;
    // The row around the character, in two lines of six: its pinyin stays legible (32 units, 24 px on a 540 × 960 screen).
    const int MaxContext = 12, ContextPerLine = 6;
    public const float ContextPinyinSize = 32;

    static readonly Color Ink = Color.Parse("#3d2c1e");
    static readonly Color SoftInk = Color.Parse("#7a6a58");
    static readonly Color Accent = Color.Parse("#e8590c");
    static readonly Color WrongRed = Color.Parse("#d62828");
    static readonly Color LookBlue = Color.Parse("#1d6fb8");
    static readonly Color StrokeInk = Color.Parse("#c92a2a");
    static readonly Color GoodGreen = Color.Parse("#2b7a0b");
    public static readonly Color Paper = Color.Parse("#fffdf6");

    List<LearnItem> items = new();
    Action? onClose;
    ReadingData data = null!;

    Label title = null!, pinyin = null!, big = null!, count = null!, otherCaption = null!, otherChar = null!, otherPinyin = null!, mainCaption = null!, nextLabel = null!;
    Label strokeName = null!, radical = null!, traceLabel = null!;
    Node mainGroup = null!, otherGroup = null!, contextRow = null!, traceButton = null!;
    TracePad pad = null!;
    int nameShown = -2;
    bool traced;
    // "第n笔 name" of each stroke, made when the card opens: asking for the next stroke allocates nothing.
    string[] prompts = [], retries = [];
    readonly List<(Label Pinyin, Label Char)> contextCells = new();

    /// <summary>Position of the card shown, from 0.</summary>
    public int Shown { get; private set; }
    public int Count => items.Count;
    public LearnItem Item => items[Shown];
    /// <summary>Seconds since the strokes of this card started.</summary>
    public float Elapsed => pad.Elapsed;
    /// <summary>Strokes of this card's character (0 when the data has none).</summary>
    public int StrokeCount => pad.StrokeCount;
    /// <summary>Strokes drawn completely so far.</summary>
    public int StrokesDone => pad.StrokesDone;
    public TracePad Pad => pad;
    public string StrokeNameText => strokeName.Text;
    public string RadicalText => radical.Text;
    public bool CanTrace => traceButton.ActiveSelf;
    /// <summary>The result of the character written on this card, once it is.</summary>
    public TraceResult? LastTrace { get; private set; }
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
        // A little above the middle, clear of the banner at the bottom of the window.
        var panel = Sheet(root, 30, 660, 1060);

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

        // The 田字格 where the strokes are drawn and written.
        pad = TracePad.Create(panel, "grid", -130, -110);
        pad.StrokeAccepted += _ => ShowTraceStep();
        pad.StrokeRejected += (i, _) => { if (i < retries.Length) strokeName.Text = retries[i]; };
        pad.Finished += Written;

        // Beside it: the stroke being drawn or asked for, the radical, the stroke count, 重播 and 写一写.
        strokeName = Text(panel, "stroke_name", 165, 80, 300, 60, 44, StrokeInk);
        radical = Text(panel, "radical", 165, 27, 260, 50, 34, Ink);
        count = Text(panel, "count", 165, -22, 260, 50, 34, Ink);
        var replay = Box(panel, "btn_replay", 165, -100, 220, 86);
        Picture(replay, "Sprite/ui/btn_blue", LookBlue, true);
        var replayLabel = Text(replay, "label", 0, 0, 220, 86, 40, Color.White);
        replayLabel.Text = "重播";
        replayLabel.Outline = Color.Parse("#1c4c6e"); replayLabel.OutlineWidth = 3;
        new TImage(replay).click(Replay);
        traceButton = Box(panel, "btn_trace", 165, -198, 220, 86);
        Picture(traceButton, "Sprite/ui/btn_orange", Accent, true);
        traceLabel = Text(traceButton, "label", 0, 0, 220, 86, 40, Color.White);
        traceLabel.Text = "写一写";
        traceLabel.Outline = Color.Parse("#8a3a06"); traceLabel.OutlineWidth = 3;
        new TImage(traceButton).click(Trace);

        contextRow = Box(panel, "context", 0, -335, 620, 176);

        var next = Box(panel, "btn_next", 0, -470, 320, 96);
        Picture(next, "Sprite/ui/btn_green", Color.Parse("#2f9e44"), true);
        nextLabel = Text(next, "label", 0, 0, 320, 96, 46, Color.White);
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
        pad.Show(ch, strokes);
        pad.Play();
        count.Text = strokes != null ? "笔画：" + strokes.Count : "笔顺暂缺";
        prompts = strokes == null ? [] : strokes.Strokes.Select((st, i) => $"第{i + 1}笔 {st.Name}").ToArray();
        retries = strokes == null ? [] : strokes.Strokes.Select(st => "再写一次 " + st.Name).ToArray();
        radical.Text = strokes != null && strokes.Radical.Length > 0 ? "部首：" + strokes.Radical : "";
        strokeName.Text = "";
        strokeName.Color = StrokeInk;
        nameShown = -2;
        traced = false;
        LastTrace = null;
        traceButton.SetActive(false);
        traceLabel.Text = "写一写";
    }

    void ShowContext(LearnItem it)
    {
        var row = it.Context;
        int from = 0, len = row.Length;
        // A long row shows the part around the character.
        if (len > MaxContext) { from = Math.Clamp(it.Index - MaxContext / 2, 0, len - MaxContext); len = MaxContext; }
        var syllables = data.ReadRow(row);
        int lines = len > ContextPerLine ? 2 : 1, perLine = (len + lines - 1) / lines;
        float cell = 620f / ContextPerLine;
        while (contextCells.Count < len)
        {
            int i = contextCells.Count;
            var c = Box(contextRow, "cell" + i, 0, 0, cell, 88);
            contextCells.Add((Text(c, "pinyin", 0, 22, cell, 40, ContextPinyinSize, Ink), Text(c, "char", 0, -20, cell, 50, 44, Ink)));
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
            int line = i / perLine, inLine = Math.Min(perLine, len - line * perLine);
            cellNode.LocalPosition = new Vec3((i % perLine - (inLine - 1) / 2f) * cell, lines == 1 ? 0 : 44 - line * 88, 0);
            py.Text = at < syllables.Length ? syllables[at] : "";
            ch.Text = row[at].ToString();
            // Ink on the card's paper, the character itself in the strokes' red: both well over 4.5:1.
            bool self = at == it.Index;
            ch.Color = self ? StrokeInk : Ink;
            py.Color = self ? StrokeInk : Ink;
        }
    }

    protected override void Update()
    {
        // The back key closes the cards, as the cross does.
        if (Engine.Input.GetKeyDown(Key.Escape)) { CloseAll(); return; }
        if (pad.IsTracing || traced) return;
        // The name of the stroke the pen is drawing; 写一写 once the character is drawn.
        int active = pad.Active;
        if (active != nameShown)
        {
            nameShown = active;
            var strokes = pad.Strokes;
            strokeName.Text = strokes != null && active >= 0 ? strokes.Strokes[active].Name : "";
        }
        if (!traceButton.ActiveSelf && pad.Strokes != null && pad.StrokesDone >= pad.StrokeCount) traceButton.SetActive(true);
    }

    /// <summary>Starts this card's strokes over.</summary>
    public void Replay()
    {
        traced = false;
        strokeName.Color = StrokeInk;
        traceLabel.Text = "写一写";
        pad.Play();
        nameShown = -2;
    }

    /// <summary>写一写: the child writes the character, stroke by stroke.</summary>
    public void Trace()
    {
        if (pad.Strokes == null) return;
        traced = true;
        LastTrace = null;
        traceLabel.Text = "重写";
        strokeName.Color = StrokeInk;
        count.Text = "笔画：" + pad.StrokeCount;
        pad.StartTrace();
        ShowTraceStep();
    }

    // While tracing: which stroke is asked for (its number and name).
    void ShowTraceStep()
    {
        var strokes = pad.Strokes;
        if (strokes == null || !pad.IsTracing) return;
        int i = pad.Round.Current;
        strokeName.Text = i < prompts.Length ? prompts[i] : "";
    }

    void Written(TraceResult result)
    {
        LastTrace = result;
        // Praise that tells the truth: every stroke right at once, or written to the end.
        strokeName.Color = GoodGreen;
        strokeName.Text = result.RightFirstTime == result.Strokes ? "全写对了！" : "写完啦！";
        count.Text = $"一次写对：{result.RightFirstTime}/{result.Strokes}";
        CharBook.Shared.RecordTrace(result.Character, result.Strokes, result.RightFirstTime, result.Hints);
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
