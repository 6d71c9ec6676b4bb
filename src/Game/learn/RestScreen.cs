using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// The two calm screens of the play guard, covering the whole window: the daily limit's 休息一下，明天再来玩吧 and the
/// rest reminder's look into the distance with its countdown of 20 dots. Only a grown-up's answer opens the first
/// early or skips the second.
/// </summary>
public sealed class RestScreen
{
    const float DesignW = 720, DesignH = 1280;
    const int Dots = ParentRules.REST_SECONDS;
    static readonly Color Night = Color.Parse("#2b3a67");
    static readonly Color Sky = Color.Parse("#dff3ff");
    static readonly Color Ink = Color.Parse("#3d2c1e");
    static readonly Color MoonLight = Color.Parse("#fff3b0");

    readonly Node frame;
    readonly Label title, line;
    readonly List<Image> dots = new();
    Label? number;
    int shownSeconds = -1;

    RestScreen(Node parent, string name, Color background)
    {
        Node = new Node(name) { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = Vec2.Zero };
        Node.SetParent(parent, false);
        // The whole window, taps included: nothing of the game under it can be reached.
        UiBits.Plain(Node, background, true);
        frame = UiBits.Box(Node, "frame", 0, 0, DesignW, DesignH);
        title = UiBits.Text(frame, "title", 0, 0, 680, 80, 52, Ink);
        line = UiBits.Text(frame, "line", 0, 0, 680, 56, 36, Ink);
        Node.SetActive(false);
    }

    public Node Node { get; }
    public bool Shown => Node.ActiveSelf;
    public string Title => title.Text;
    public string Line => line.Text;
    /// <summary>The dots still lit of the countdown picture.</summary>
    public int DotsLit => dots.Count(d => d.Sprite?.Path.EndsWith("full", StringComparison.Ordinal) == true);

    /// <summary>The daily limit's screen; <paramref name="opened"/> runs once a grown-up has answered.</summary>
    public static RestScreen DailyLimit(Node parent, Action opened)
    {
        var s = new RestScreen(parent, "rest_limit", Night);
        UiBits.Picture(UiBits.Box(s.frame, "picture", 0, 230, 480, 360), "Sprite/ui/rest_moon", Night, false);
        s.title.Node.LocalPosition = new Vec3(0, -20, 0);
        s.title.Text = "休息一下，明天再来玩吧";
        s.title.Color = Color.White;
        s.line.Node.LocalPosition = new Vec3(0, -110, 0);
        s.line.Color = MoonLight;
        s.GrownUpButton("btn_open", "家长开锁", -330, "今天继续玩", opened);
        return s;
    }

    /// <summary>The rest reminder's screen; <paramref name="skipped"/> runs once a grown-up has answered.</summary>
    public static RestScreen Break(Node parent, Action skipped)
    {
        var s = new RestScreen(parent, "rest_break", Sky);
        UiBits.Picture(UiBits.Box(s.frame, "picture", 0, 370, 440, 330), "Sprite/ui/rest_far", Sky, false);
        s.title.Node.LocalPosition = new Vec3(0, 155, 0);
        s.title.Text = "休息一下，看看远处吧";
        s.line.Node.LocalPosition = new Vec3(0, 85, 0);
        s.line.Text = "眼睛看看窗外最远的地方";
        // The countdown picture: a ring of dots, one going out every second, the seconds in the middle.
        var ring = UiBits.Box(s.frame, "countdown", 0, -140, 320, 320);
        for (int i = 0; i < Dots; i++)
        {
            double a = Math.PI / 2 - i * 2 * Math.PI / Dots;
            var dot = UiBits.Box(ring, "dot" + i, (float)(130 * Math.Cos(a)), (float)(130 * Math.Sin(a)), 40, 40);
            s.dots.Add(UiBits.Picture(dot, "Sprite/ui/progress_slot_full", Color.Parse("#ffc928"), false));
        }
        s.number = UiBits.Text(ring, "seconds", 0, 0, 200, 120, 96, Color.Parse("#1c5d99"));
        // Above the banner at the bottom of the screen.
        s.GrownUpButton("btn_skip", "家长跳过", -390, "跳过这次休息", skipped);
        return s;
    }

    void GrownUpButton(string name, string text, float y, string what, Action passed)
    {
        var b = UiBits.Box(frame, name, 0, y, 280, 96);
        UiBits.Picture(b, "Sprite/ui/btn_gray", Color.Parse("#b4bdc9"), true);
        var l = UiBits.Text(b, "label", 0, 0, 260, 80, 38, Ink);
        l.Text = text;
        l.Outline = Color.White;
        l.OutlineWidth = 2;
        new TImage(b).click(() => askGrownUp(what, passed));
    }

    /// <summary>Asks the host's grown-up question; a host without one keeps the screen as it is.</summary>
    static void askGrownUp(string what, Action passed)
    {
        if (Engine.Current.Host is IGrownUpGate gate) gate.AskGrownUp(what, passed);
        else Engine.Current.Log.Write($"play guard: the host has no grown-up gate; '{what}' stays closed");
    }

    public void ShowLimit(int minutesToday)
    {
        line.Text = $"今天已经玩了 {minutesToday} 分钟";
        Show();
    }

    /// <summary>The countdown shows <paramref name="left"/> seconds: that many dots lit, the number in the middle.</summary>
    public void ShowSeconds(int left)
    {
        // Every frame asks; only a new second changes the picture (and lays its number out again).
        if (number == null || (left == shownSeconds && Shown)) return;
        shownSeconds = left;
        number.Text = left.ToString();
        for (int i = 0; i < dots.Count; i++)
        {
            var sprite = i < left ? "Sprite/ui/progress_slot_full" : "Sprite/ui/progress_slot_empty";
            if (dots[i].Sprite?.Path != sprite) dots[i].Sprite = Engine.Current.Resources.LoadSprite(sprite);
        }
    }

    public void Show()
    {
        Node.SetAsLastSibling();
        Node.SetActive(true);
        Fit();
    }

    public void Hide() => Node.SetActive(false);

    /// <summary>The design frame scaled to fit the screen, as the stages are.</summary>
    public void Fit()
    {
        if (!Shown) return;
        var e = Engine.Current;
        float s = MathF.Min(e.ScreenWidth / DesignW, e.ScreenHeight / DesignH);
        if (frame.LocalScale.X != s) frame.LocalScale = new Vec3(s, s, 1);
    }
}
