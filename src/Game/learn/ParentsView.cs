using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// 给家长 over the hub, behind the host's grown-up gate: the levels passed in each game, the contest's stars, the
/// characters met (and how many of them the child got wrong), and the minutes played today and on each of the
/// last seven days.
/// </summary>
public sealed class ParentsView : Behaviour
{
    static readonly Color Ink = Color.Parse("#3d2c1e");
    static readonly Color SoftInk = Color.Parse("#6b5a48");
    static readonly Color Accent = Color.Parse("#e8590c");
    static readonly Color Bar = Color.Parse("#4dabf7");
    static readonly Color BarToday = Color.Parse("#f76707");
    static readonly Color Paper = Color.Parse("#fffdf6");

    // The preference keys of the games' stored progress: each win stores the next level.
    static readonly (string Game, string Key, string Unit)[] Games =
    {
        ("找错别字", Settings.KEY_LEVEL, "页"),
        ("找不同", "level_find", "关"),
        ("看图找不同", "level_picture", "关"),
        ("找出不同字", "level", "关"),
    };

    readonly List<Label> lines = new();
    readonly List<(Node Bar, Label Minutes, Label Day)> bars = new();
    Label today = null!, week = null!;

    public bool IsOpen => Node.ActiveSelf && !Node.IsDestroyed;
    /// <summary>The page's lines as a grown-up reads them, top to bottom.</summary>
    public IEnumerable<string> Lines => lines.Select(l => l.Text).Append(today.Text).Append(week.Text);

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
        root.AnchorMin = Vec2.Zero; root.AnchorMax = Vec2.One; root.SizeDelta = Vec2.Zero;
        UiBits.Picture(UiBits.Box(root, "dim", 0, 0, 4000, 4000), "Sprite/ui/panel_dim", Color.Parse("#00000099"), true);
        var panel = UiBits.Box(root, "panel", 0, 30, 660, 1060);
        UiBits.Picture(panel, "Sprite/ui/panel", Paper, true);
        UiBits.Text(panel, "title", 0, 470, 500, 80, 52, Accent).Text = "给家长";
        var close = UiBits.Box(panel, "btn_close", 270, 470, 96, 96);
        UiBits.Picture(close, "Sprite/ui/icon_close", Color.Parse("#d62828"), true);
        new TImage(close).click(Close);
        close.AddComponent<BackKey>(); // Escape closes it as the cross does
        SettingsView.addEntry(panel, root.Parent!);
        for (int i = 0; i < Games.Length + 2; i++)
        {
            var l = UiBits.Text(panel, "line" + i, 0, 380 - 62 * i, 580, 56, 36, Ink);
            lines.Add(l);
        }
        today = UiBits.Text(panel, "today", 0, -40, 580, 56, 38, Accent);
        week = UiBits.Text(panel, "week", 0, -100, 580, 50, 32, SoftInk);
        for (int d = 0; d < 7; d++)
        {
            float x = -240 + 80 * d;
            var bar = UiBits.Box(panel, "bar" + d, x, -380, 44, 10);
            UiBits.Plain(bar, Bar, false);
            bars.Add((bar, UiBits.Text(panel, "bar_minutes" + d, x, -150, 80, 36, 26, SoftInk), UiBits.Text(panel, "bar_day" + d, x, -410, 90, 36, 24, SoftInk)));
        }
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
        lines[i].Text = wrong > 0 ? $"认识的字：{book.Count} 个，其中 {wrong} 个出过错" : $"认识的字：{book.Count} 个";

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
            day.Text = d == 6 ? "今天" : day0.AddDays(d).ToString("M/d", System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void Close() => Node.SetActive(false);
}
