using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// 给家长 over the hub, behind the host's grown-up gate: the levels passed in each game, the contest's stars, the
/// characters met (and how many of them the child got wrong), 本周学会 (the characters that reached review box 3 or
/// higher in the last seven days and stayed there), and the minutes played today and on each of the last seven days.
/// 每个字的情况 lists every character of the book: times met, times mistaken, its traces (all strokes right first
/// time, or with hints) and its review box, the most mistaken first.
/// </summary>
public sealed class ParentsView : Behaviour
{
    public const int CharRows = 8;
    const int LearnedShown = 6;
    static readonly Color Ink = LearnPalette.Ink;
    static readonly Color SoftInk = LearnPalette.SoftInk;
    static readonly Color Accent = LearnPalette.Accent;
    static readonly Color Bar = LearnPalette.Bar;
    static readonly Color BarToday = LearnPalette.BarToday;
    static readonly Color Paper = LearnPalette.Paper;

    // The preference keys of the games' stored progress: each win stores the next level.
    static readonly (string Game, string Key, string Unit)[] Games =
    {
        ("找错别字", Settings.KEY_LEVEL, "关"),
        ("找不同", "level_find", "关"),
        ("看图找不同", "level_picture", "关"),
        ("找出不同字", "level", "关"),
    };

    readonly List<Label> lines = new();
    readonly List<(Node Bar, Label Minutes, Label Day)> bars = new();
    Label today = null!, week = null!;
    // 每个字的情况: a page over the summary, a row a character.
    static readonly (string Head, float X, float W)[] CharColumns =
        { ("字", -262, 64), ("见过", -168, 110), ("出错", -62, 110), ("写字", 92, 210), ("复习", 250, 96) };
    readonly List<Label[]> charRows = new();
    List<CharBook.Entry> charEntries = new();
    Node panel = null!, charsPage = null!, charsPrev = null!, charsNext = null!;
    Label charsPageLabel = null!, charsEmpty = null!;

    public bool IsOpen => Node.ActiveSelf && !Node.IsDestroyed;
    /// <summary>The page's lines as a grown-up reads them, top to bottom.</summary>
    public IEnumerable<string> Lines => lines.Select(l => l.Text).Append(today.Text).Append(week.Text);
    public bool ShowsChars => charsPage.ActiveSelf;
    public int CharsPage { get; private set; }
    public int CharsPageCount => Math.Max(1, (charEntries.Count + CharRows - 1) / CharRows);
    /// <summary>The rows of 每个字的情况 on its page: character, met, mistaken, traced, box.</summary>
    public IEnumerable<string[]> CharLines => charRows.Where(r => r[0].Node.ActiveSelf).Select(r => r.Select(l => l.Text).ToArray());

    /// <summary>Asks the host's grown-up question, then opens the page; a host without a gate keeps it closed.</summary>
    public static void ask(Node parent)
    {
        if (Engine.Current.Host is IGrownUpGate gate) gate.AskGrownUp("打开家长页面", () => Open(parent));
        else Engine.Current.Log.Write("parents: the host has no grown-up gate; the parents' page stays closed");
    }

    public static ParentsView Open(Node parent)
    {
        var view = Overlay.Show<ParentsView>(parent, "parents", v => v.Build());
        view.Fill();
        return view;
    }

    void Build()
    {
        var root = Node;
        panel = UiBits.Sheet(root, 30, 660, 1060);
        UiBits.Text(panel, "title", 0, 470, 500, 80, 52, Accent).Text = "给家长";
        var close = UiBits.Box(panel, "btn_close", 270, 470, 96, 96);
        UiBits.Picture(close, "Sprite/ui/icon_close", LearnPalette.WrongRed, true);
        new TImage(close).click(Close);
        close.AddComponent<BackKey>(); // Escape closes it as the cross does
        SettingsView.addEntry(panel, root.Parent!);
        for (int i = 0; i < Games.Length + 3; i++)
        {
            var l = UiBits.Text(panel, "line" + i, 0, 380 - 62 * i, 580, 56, 36, Ink);
            lines.Add(l);
        }
        today = UiBits.Text(panel, "today", 0, -56, 580, 56, 38, Accent);
        week = UiBits.Text(panel, "week", 0, -112, 580, 50, 32, SoftInk);
        for (int d = 0; d < 7; d++)
        {
            float x = -240 + 80 * d;
            var bar = UiBits.Box(panel, "bar" + d, x, -380, 44, 10);
            UiBits.Plain(bar, Bar, false);
            bars.Add((bar, UiBits.Text(panel, "bar_minutes" + d, x, -150, 80, 36, 32, SoftInk), UiBits.Text(panel, "bar_day" + d, x, -410, 90, 36, 32, SoftInk)));
        }
        var open = BlueButton(panel, "btn_chars", 0, -478, 360, 84, "每个字的情况");
        new TImage(open).click(() => ShowChars(0));
        BuildChars(root);
    }

    static Node BlueButton(Node parent, string name, float x, float y, float w, float h, string text)
    {
        var b = UiBits.Box(parent, name, x, y, w, h);
        UiBits.Picture(b, "Sprite/ui/btn_blue", LearnPalette.ButtonBlue, true);
        var l = UiBits.Text(b, "label", 0, 0, w, h, 36, Color.White);
        l.Text = text;
        l.Outline = LearnPalette.ButtonBlueEdge; l.OutlineWidth = 3;
        return b;
    }

    void BuildChars(Node root)
    {
        charsPage = UiBits.Box(root, "chars", 0, 30, 660, 1060);
        UiBits.Picture(charsPage, "Sprite/ui/panel", Paper, true);
        UiBits.Text(charsPage, "title", 0, 470, 500, 80, 48, Accent).Text = "每个字的情况";
        for (int c = 0; c < CharColumns.Length; c++)
        {
            var (head, x, w) = CharColumns[c];
            // The traces' column names its two counts on a second line.
            var h = UiBits.Text(charsPage, "head" + c, x, 385, c == 3 ? 230 : w, 48, 32, SoftInk);
            h.Text = head;
        }
        UiBits.Text(charsPage, "head_traces", CharColumns[3].X, 345, 230, 40, 32, SoftInk).Text = "全对／提示";
        for (int r = 0; r < CharRows; r++)
        {
            var row = new Label[CharColumns.Length];
            for (int c = 0; c < CharColumns.Length; c++)
            {
                var (_, x, w) = CharColumns[c];
                row[c] = UiBits.Text(charsPage, $"row{r}_{c}", x, 280 - 66 * r, c == 3 ? 230 : w, 60, c == 0 ? 48 : 34, Ink);
            }
            charRows.Add(row);
        }
        charsEmpty = UiBits.Text(charsPage, "empty", 0, 100, 560, 120, 36, SoftInk);
        charsEmpty.Wrap = true;
        charsEmpty.Text = "字本里还没有字。";
        charsPrev = BlueButton(charsPage, "btn_prev", -210, -310, 190, 90, "上一页");
        new TImage(charsPrev).click(() => ShowChars(CharsPage - 1));
        charsNext = BlueButton(charsPage, "btn_next", 210, -310, 190, 90, "下一页");
        new TImage(charsNext).click(() => ShowChars(CharsPage + 1));
        charsPageLabel = UiBits.Text(charsPage, "page", 0, -310, 160, 60, 34, SoftInk);
        var back = BlueButton(charsPage, "btn_back", 0, -440, 300, 96, "返回");
        new TImage(back).click(HideChars);
        back.AddComponent<BackKey>(); // Escape returns to the summary first
        charsPage.SetActive(false);
    }

    /// <summary>Shows page <paramref name="page"/> of 每个字的情况 over the summary.</summary>
    public void ShowChars(int page)
    {
        charEntries = CharBook.Shared.Newest().OrderByDescending(e => e.Mistakes).ToList();
        CharsPage = Math.Clamp(page, 0, CharsPageCount - 1);
        panel.SetActive(false);
        charsPage.SetActive(true);
        charsEmpty.Node.SetActive(charEntries.Count == 0);
        for (int r = 0; r < CharRows; r++)
        {
            int at = CharsPage * CharRows + r;
            var row = charRows[r];
            bool used = at < charEntries.Count;
            foreach (var l in row) l.Node.SetActive(used);
            if (!used) continue;
            var e = charEntries[at];
            row[0].Text = e.Char;
            row[0].Color = e.Mistaken ? LearnPalette.WrongRed : Ink;
            row[1].Text = e.Count + " 次";
            row[2].Text = e.Mistakes + " 次";
            row[3].Text = e.Traces == 0 ? "没写过" : $"{e.TracesClean}／{e.TracesHinted}";
            row[4].Text = $"第{e.Box}盒";
        }
        charsPrev.SetActive(CharsPage > 0);
        charsNext.SetActive(CharsPage + 1 < CharsPageCount);
        charsPageLabel.Text = CharsPageCount > 1 ? $"{CharsPage + 1}/{CharsPageCount}" : "";
    }

    public void HideChars()
    {
        charsPage.SetActive(false);
        panel.SetActive(true);
    }

    void Fill()
    {
        var prefs = Engine.Prefs;
        int i = 0;
        foreach (var (game, key, unit) in Games)
            lines[i++].Text = $"{game}：过了 {Math.Max(0, prefs.GetInt(key, 0))} {unit}";
        lines[i++].Text = $"识字大赛：{Math.Max(0, prefs.GetInt(SunMainScript.KEY_STARS, 0))} 颗星星";
        var book = CharBook.Shared;
        int wrong = book.Newest().Count(e => e.Mistaken);
        lines[i++].Text = wrong > 0 ? $"见过的字：{book.Count} 个，其中 {wrong} 个出过错" : $"见过的字：{book.Count} 个";
        var learned = book.LearnedThisWeek(book.Today()).Select(e => e.Char).ToList();
        lines[i].Text = learned.Count == 0 ? "本周学会：0 个"
            : $"本周学会：{learned.Count} 个　" + string.Join(" ", learned.Take(LearnedShown)) + (learned.Count > LearnedShown ? " …" : "");
        HideChars();

        var clock = PlayClock.Running;
        var minutes = clock?.MinutesLastWeek() ?? new int[7];
        today.Text = $"今天玩了 {minutes[6]} 分钟";
        week.Text = $"最近七天一共 {minutes.Sum()} 分钟";
        int most = Math.Max(1, minutes.Max());
        var day0 = (clock?.Today() ?? DateTime.Now.Date).AddDays(-6);
        for (int d = 0; d < 7; d++)
        {
            var (bar, label, day) = bars[d];
            float h = 8 + 180f * minutes[d] / most;
            bar.SizeDelta = new Vec2(44, h);
            bar.LocalPosition = new Vec3(bar.LocalPosition.X, -380 + h / 2, 0);
            bar.GetComponent<Image>()!.Color = d == 6 ? BarToday : Bar;
            label.Node.LocalPosition = new Vec3(label.Node.LocalPosition.X, -380 + h + 22, 0);
            label.Text = minutes[d].ToString();
            // The day of the month alone: "12/23" would not fit between the bars at a legible size.
            day.Text = d == 6 ? "今天" : day0.AddDays(d).Day + "日";
        }
    }

    public void Close() => Node.SetActive(false);
}
