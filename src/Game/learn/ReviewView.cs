using System.Globalization;
using TinyQuest.Platform;
using static TinyQuest.Game.UiBits;
using P = TinyQuest.Game.LearnPalette;

namespace TinyQuest.Game;

/// <summary>
/// 今日复习 over the hub: the book's due characters, at most 8, the most mistaken first, one question at a time (pick
/// it among its look-alikes by its reading, pick the one that fills the gap in the row where it was met, or write it
/// in the 田字格). A right answer moves the character up a box, a wrong one shows the right character and puts it back
/// in box 1 (a trace is right when it needed no hint); 下一个 goes on, and the last question ends with what was right.
/// Nothing due: 今天复习完啦 and the day the next character is due.
/// </summary>
public sealed class ReviewView : Behaviour
{
    public const string NodeName = "review";
    // At most this many characters of the row: each keeps room for its pinyin at 32 units (24 px on the phone).
    const int MaxRow = 7;

    Label title = null!, prompt = null!, reading = null!, feedback = null!, nextLabel = null!, doneTitle = null!, doneText = null!;
    Node question = null!, rowBox = null!, choicesBox = null!, next = null!, done = null!;
    TracePad pad = null!;
    readonly List<(Node Cell, Label Pinyin, Label Char, Image Back)> rowCells = new();
    readonly List<(Node Button, Label Char, Image Back)> choices = new();
    List<ReviewQuestion> questions = new();
    Action? closed;

    public bool IsOpen => Node.ActiveSelf && !Node.IsDestroyed;
    public int Count => questions.Count;
    /// <summary>Position of the question shown, from 0 (equal to <see cref="Count"/> on the closing page).</summary>
    public int Shown { get; private set; }
    public ReviewQuestion? Question => Shown < questions.Count ? questions[Shown] : null;
    /// <summary>Whether the question shown has been answered (and how).</summary>
    public bool? AnsweredRight { get; private set; }
    public int RightCount { get; private set; }
    /// <summary>The page that says nothing is due (or that the round is over) is shown.</summary>
    public bool ShowsDone => done.ActiveSelf;
    public string DoneTitle => doneTitle.Text;
    public string DoneText => doneText.Text;
    public string PromptText => prompt.Text;
    public string FeedbackText => feedback.Text;
    public Node ChoiceNode(int i) => choices[i].Button;
    /// <summary>The 田字格 of a trace question.</summary>
    public TracePad Pad => pad;
    public Node NextButton => next;

    /// <summary>Opens today's review over <paramref name="parent"/> (a 720 × 1280 stage root).</summary>
    public static ReviewView Open(Node parent, Action? closed = null)
    {
        var view = Overlay.Show<ReviewView>(parent, NodeName, v => v.Build());
        view.closed = closed;
        var book = CharBook.Shared;
        var today = book.Today().Date;
        var rng = view.Engine.Random;
        view.questions = ReviewRound.Make(book.ReviewRound(today), book.Newest().Select(e => e.Char), LookAlikes.Shared, ReadingData.Shared,
            n => rng.Range(0, n), canTrace: true);
        view.RightCount = 0;
        if (view.questions.Count == 0) view.ShowNothingDue(book, today);
        else view.Show(0);
        return view;
    }

    void Build()
    {
        var root = Node;
        var panel = Sheet(root, 30, 660, 1060);
        title = Text(panel, "title", 0, 470, 500, 80, 52, P.Accent);
        var close = Box(panel, "btn_close", 270, 470, 96, 96);
        Picture(close, "Sprite/ui/icon_close", P.WrongRed, true);
        new TImage(close).click(Close);
        close.AddComponent<BackKey>(); // Escape closes it as the cross does

        question = Box(panel, "question", 0, 0, 660, 1060);
        prompt = Text(question, "prompt", 0, 360, 600, 56, 40, P.SoftInk);
        reading = Text(question, "reading", 0, 230, 500, 110, 88, P.Accent);
        rowBox = Box(question, "row", 0, 210, 620, 170);
        choicesBox = Box(question, "choices", 0, -10, 620, 180);
        for (int i = 0; i < ReviewRound.MaxChoices; i++)
        {
            var b = Box(choicesBox, "choice" + i, 0, 0, 170, 170);
            var back = Picture(b, "Sprite/ui/cell", P.Tile, true);
            var label = Text(b, "char", 0, 4, 170, 160, 112, P.Ink);
            int at = i;
            new TImage(b).click(() => Answer(at));
            choices.Add((b, label, back));
        }
        pad = TracePad.Create(question, "pad", 0, 20);
        pad.StrokeAccepted += _ => ShowTraceStep();
        pad.Finished += Traced;
        feedback = Text(question, "feedback", 0, -190, 620, 70, 44, P.Ink);

        next = Box(panel, "btn_next", 0, -420, 320, 110);
        Picture(next, "Sprite/ui/btn_green", P.ButtonGreen, true);
        nextLabel = Text(next, "label", 0, 0, 320, 110, 46, Color.White);
        nextLabel.Outline = P.ButtonGreenEdge; nextLabel.OutlineWidth = 3;
        new TImage(next).click(Next);

        done = Box(panel, "done", 0, 0, 660, 1060);
        doneTitle = Text(done, "title", 0, 180, 600, 100, 64, P.Accent);
        doneText = Text(done, "text", 0, 20, 580, 200, 40, P.Ink);
        doneText.Wrap = true;
    }

    void Show(int index)
    {
        Shown = index;
        AnsweredRight = null;
        var q = questions[index];
        done.SetActive(false);
        question.SetActive(true);
        title.Text = $"今日复习  {index + 1}/{questions.Count}";
        feedback.Text = "";
        next.SetActive(false);

        bool byReading = q.Ask == ReviewAsk.LookAlike, tracing = q.Ask == ReviewAsk.Trace;
        prompt.Text = byReading ? "哪个字读这个音？" : tracing ? "照着灰色的笔画，一笔一笔写" : "哪个字填进空格里？";
        reading.Node.SetActive(byReading || tracing);
        reading.Text = q.Reading;
        reading.Node.LocalPosition = new Vec3(0, tracing ? 250 : 230, 0);
        rowBox.SetActive(q.Ask == ReviewAsk.Gap);
        if (q.Ask == ReviewAsk.Gap) ShowRow(q);
        choicesBox.SetActive(!tracing);
        pad.Node.SetActive(tracing);
        if (tracing)
        {
            pad.Show(q.Char, ReadingData.Shared.Strokes(q.Char));
            pad.StartTrace();
            ShowTraceStep();
        }
        else pad.Stop();

        float gap = 200;
        for (int i = 0; i < choices.Count; i++)
        {
            var (b, label, back) = choices[i];
            bool used = i < q.Choices.Count;
            b.SetActive(used);
            if (!used) continue;
            b.LocalPosition = new Vec3((i - (q.Choices.Count - 1) / 2f) * gap, 0, 0);
            label.Text = q.Choices[i];
            label.Color = P.Ink;
            back.Color = back.Sprite == null ? P.Tile : Color.White;
            MyUtils.setTouchEnabled(b, true);
        }
    }

    /// <summary>The row where the character was met, its place left open, the pinyin over every character.</summary>
    void ShowRow(ReviewQuestion q)
    {
        var row = q.Row;
        int from = 0, len = row.Length;
        if (len > MaxRow) { from = Math.Clamp(q.Index - MaxRow / 2, 0, len - MaxRow); len = MaxRow; }
        var syllables = ReadingData.Shared.ReadRow(row);
        float cell = MathF.Min(96, 620f / Math.Max(1, len));
        while (rowCells.Count < len)
        {
            int i = rowCells.Count;
            var c = Box(rowBox, "cell" + i, 0, 0, 96, 160);
            // The gap looks like the blanks of the wrong-character game.
            var back = Picture(Box(c, "gap", 0, -22, 84, 84), "Sprite/ui/cell_box", P.LookBlue, false);
            rowCells.Add((c, Text(c, "pinyin", 0, 52, 110, 44, 32, P.SoftInk), Text(c, "char", 0, -22, 96, 90, 64, P.Ink), back));
        }
        for (int i = 0; i < rowCells.Count; i++)
        {
            var (c, py, ch, back) = rowCells[i];
            bool used = i < len;
            c.SetActive(used);
            if (!used) continue;
            int at = from + i;
            bool gapHere = at == q.Index;
            c.LocalPosition = new Vec3((i - (len - 1) / 2f) * cell, 0, 0);
            c.SizeDelta = new Vec2(cell, 160);
            py.Node.SizeDelta = new Vec2(cell + 10, 44);
            ch.FontSize = MathF.Min(64, cell * 0.8f);
            py.Text = at < syllables.Length ? syllables[at] : "";
            py.Color = gapHere ? P.Accent : P.SoftInk;
            ch.Text = gapHere ? "" : row[at].ToString();
            back.Node.SetActive(gapHere);
            back.Node.SizeDelta = new Vec2(cell - 8, cell - 8);
        }
    }

    /// <summary>The child picks choice <paramref name="i"/> of the question shown; a second tap after the answer does nothing.</summary>
    public void Answer(int i)
    {
        var q = Question;
        if (q == null || q.Ask == ReviewAsk.Trace || AnsweredRight != null || i < 0 || i >= q.Choices.Count) return;
        bool right = q.Choices[i] == q.Char;
        AnsweredRight = right;
        if (right) RightCount++;
        CharBook.Shared.RecordReview(q.Char, right);
        MyUtils.playSound(right ? "right" : "wrong");
        for (int k = 0; k < q.Choices.Count; k++)
        {
            MyUtils.setTouchEnabled(choices[k].Button, false);
            if (q.Choices[k] == q.Char) Mark(k, P.TileRight, P.RightGreen);
        }
        if (!right)
        {
            Mark(i, P.TileWrong, P.WrongRed);
            new TImage(choices[i].Button).aMoveBy(-10, 0, 0.1f).aMoveBy(20, 0, 0.2f).aMoveBy(-10, 0, 0.1f);
        }
        if (q.Ask == ReviewAsk.Gap) ShowFilledGap(q);
        feedback.Text = right ? "答对了！" : $"是「{q.Char}」，记住它哦";
        feedback.Color = right ? P.RightGreen : P.WrongRed;
        next.SetActive(true);
        nextLabel.Text = Shown + 1 < questions.Count ? "下一个" : "完成";
    }

    // While tracing: which stroke is asked for.
    void ShowTraceStep()
    {
        var strokes = pad.Strokes;
        if (strokes == null || !pad.IsTracing) return;
        int i = pad.Round.Current;
        feedback.Color = P.SoftInk;
        feedback.Text = i < strokes.Count ? $"第 {i + 1} 笔：{strokes.Strokes[i].Name}" : "";
    }

    /// <summary>A trace finished: the book takes its result (a hint puts the character back in box 1); without a hint it is a right review.</summary>
    void Traced(TraceResult result)
    {
        var q = Question;
        if (q == null || q.Ask != ReviewAsk.Trace || AnsweredRight != null) return;
        bool right = result.Hints == 0;
        AnsweredRight = right;
        if (right) RightCount++;
        var book = CharBook.Shared;
        book.RecordTrace(result.Character, result.Strokes, result.RightFirstTime, result.Hints);
        // A trace that needed a hint is already counted as a mistake (box 1); only a right one moves the box up.
        if (right) book.RecordReview(q.Char, true);
        MyUtils.playSound(right ? "right" : "wrong");
        feedback.Color = right ? P.RightGreen : P.WrongRed;
        feedback.Text = !right ? "写完啦！下次不用提示试试" : result.RightFirstTime == result.Strokes ? "全写对了！" : "写对了！";
        next.SetActive(true);
        nextLabel.Text = Shown + 1 < questions.Count ? "下一个" : "完成";
    }

    void Mark(int k, Color tile, Color ink)
    {
        var (_, label, back) = choices[k];
        back.Color = tile;
        label.Color = ink;
    }

    void ShowFilledGap(ReviewQuestion q)
    {
        foreach (var (c, _, ch, back) in rowCells)
            if (c.ActiveSelf && back.Node.ActiveSelf) { ch.Text = q.Char; ch.Color = P.RightGreen; }
    }

    public void Next()
    {
        if (AnsweredRight == null && Shown < questions.Count) return;
        if (Shown + 1 < questions.Count) Show(Shown + 1);
        else if (Shown < questions.Count) ShowEnd();
        else Close();
    }

    void ShowEnd()
    {
        Shown = questions.Count;
        pad.Stop();
        question.SetActive(false);
        done.SetActive(true);
        title.Text = "今日复习";
        // The praise tells the truth: all right, most right, or keep going.
        doneTitle.Text = RightCount == questions.Count ? "全都答对了！" : RightCount * 2 >= questions.Count ? "复习完了，真棒！" : "复习完了，继续加油！";
        doneText.Text = $"答对 {RightCount} 个，一共 {questions.Count} 个。\n答错的字，明天再来复习。";
        next.SetActive(true);
        nextLabel.Text = "好的";
    }

    void ShowNothingDue(CharBook book, DateTime today)
    {
        Shown = 0;
        pad.Stop();
        question.SetActive(false);
        done.SetActive(true);
        title.Text = "今日复习";
        doneTitle.Text = book.Count == 0 ? "还没有要复习的字" : "今天复习完啦！";
        var nextDay = book.NextDue(today);
        doneText.Text = nextDay is { } d ? "下次复习：" + DayText(d, today) : "赢一局游戏，学过的字就会来这里复习。";
        next.SetActive(true);
        nextLabel.Text = "好的";
    }

    /// <summary>"明天（1月5日）", "后天（1月6日）" or "1月9日".</summary>
    public static string DayText(DateTime day, DateTime today)
    {
        var date = day.ToString("M月d日", CultureInfo.InvariantCulture);
        int days = (day.Date - today.Date).Days;
        return days == 1 ? $"明天（{date}）" : days == 2 ? $"后天（{date}）" : date;
    }

    public void Close()
    {
        pad.Stop();
        Node.SetActive(false);
        var done = closed;
        closed = null;
        done?.Invoke();
    }
}
