using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// 设置, reached from the parents' page (so behind the grown-up gate): the relaxed mode of each game, the sound and
/// music switches (the same stored switches as the contest lobby's), the daily play limit, the rest reminder, and
/// clearing the local progress through the host's own question and confirmation.
/// </summary>
public sealed class SettingsView : Behaviour
{
    static readonly Color Ink = LearnPalette.Ink, SoftInk = LearnPalette.SoftInk, Accent = LearnPalette.Accent, Paper = LearnPalette.Paper;
    static readonly Color OnGreen = LearnPalette.ButtonGreenEdge, OnGray = Color.Parse("#51555a"), OnOrange = Color.Parse("#724714");

    public static readonly (string Game, string Name)[] RelaxedGames =
    {
        (ParentRules.CUOZI, "找错别字"), (ParentRules.FIND, "找不同"), (ParentRules.PICTURE, "看图找不同"), (ParentRules.WORD, "找出不同字"),
    };

    const string SoundKey = "shortClipKey", MusicKey = "bgmKey";

    readonly List<(Node Button, Func<bool> IsOn)> switches = new();
    readonly List<(Node Button, int Minutes)> limits = new();

    public bool IsOpen => Node.ActiveSelf && !Node.IsDestroyed;

    /// <summary>The 设置 button on the parents' page, top left of its panel; it opens the page over <paramref name="hub"/>.</summary>
    public static Node addEntry(Node panel, Node hub)
    {
        var b = UiBits.Box(panel, "btn_settings", -200, 458, 184, 96);
        UiBits.Picture(b, "Sprite/ui/btn_blue", LearnPalette.ButtonBlue, true);
        UiBits.Picture(UiBits.Box(b, "pic", -44, 3, 80, 80), "Sprite/ui/pic_settings", Color.White, false);
        var l = UiBits.Text(b, "label", 42, 0, 90, 80, 36, Color.White);
        l.Text = "设置";
        l.Outline = LearnPalette.ButtonBlueEdge;
        l.OutlineWidth = 3;
        new TImage(b).click(() => Open(hub));
        return b;
    }

    public static SettingsView Open(Node parent)
    {
        var view = Overlay.Show<SettingsView>(parent, "settings", v => v.Build());
        view.Fill();
        return view;
    }

    void Build()
    {
        var root = Node;
        // Above the banner at the bottom of the screen.
        var panel = UiBits.Sheet(root, 50, 680, 1100);
        UiBits.Text(panel, "title", 0, 500, 400, 80, 52, Accent).Text = "设置";
        var close = UiBits.Box(panel, "btn_close", 275, 500, 96, 96);
        UiBits.Picture(close, "Sprite/ui/icon_close", Color.Parse("#d62828"), true);
        new TImage(close).click(Close);
        close.AddComponent<BackKey>(); // Escape closes it as the cross does

        Heading(panel, "relaxed_title", 410, "轻松模式：不计时，不扣心");
        float y = 330;
        foreach (var (game, name) in RelaxedGames)
        {
            string g = game;
            Switch(panel, "relaxed_" + g, y, name, () => ParentRules.isRelaxed(g), on => ParentRules.setRelaxed(g, on));
            y -= 84;
        }
        Switch(panel, "sound", -10, "音效", () => Engine.Prefs.GetInt(SoundKey, 1) != 0, setSound);
        Switch(panel, "music", -94, "音乐", () => Engine.Prefs.GetInt(MusicKey, 1) != 0, setMusic);

        Heading(panel, "limit_title", -172, "每天最多玩");
        for (int i = 0; i < ParentRules.DAILY_LIMITS.Length; i++)
        {
            int minutes = ParentRules.DAILY_LIMITS[i];
            var b = Button(panel, "limit_" + minutes, -252 + 126 * i, -250, 112, 84, minutes == 0 ? "不限" : minutes + "分", "Sprite/ui/btn_gray", OnGray, 32);
            new TImage(b).click(() => { ParentRules.dailyLimit = minutes; Fill(); });
            limits.Add((b, minutes));
        }
        Switch(panel, "reminder", -340, $"每玩 {ParentRules.REST_EVERY_MINUTES} 分钟休息一下", () => ParentRules.restReminder, on => ParentRules.restReminder = on);

        var clear = Button(panel, "btn_clear", 0, -446, 340, 88, "清除本机进度", "Sprite/ui/btn_orange", OnOrange, 36);
        new TImage(clear).click(askToClear);
    }

    static void Heading(Node panel, string name, float y, string text)
    {
        var l = UiBits.Text(panel, name, 0, y, 600, 56, 36, SoftInk);
        l.Alignment = TextAlign.MiddleLeft;
        l.Text = text;
    }

    void Switch(Node panel, string name, float y, string text, Func<bool> isOn, Action<bool> set)
    {
        var l = UiBits.Text(panel, name + "_label", -60, y, 480, 80, 36, Ink);
        l.Alignment = TextAlign.MiddleLeft;
        l.Text = text;
        var b = Button(panel, name, 230, y, 150, 80, "", "Sprite/ui/btn_gray", OnGray, 36);
        new TImage(b).click(() => { set(!isOn()); Fill(); });
        switches.Add((b, isOn));
    }

    static Node Button(Node panel, string name, float x, float y, float w, float h, string text, string sprite, Color outline, float size)
    {
        var b = UiBits.Box(panel, name, x, y, w, h);
        UiBits.Picture(b, sprite, outline, true);
        var l = UiBits.Text(b, "label", 0, 3, w - 12, h - 8, size, Color.White);
        l.Text = text;
        l.Outline = outline;
        l.OutlineWidth = 3;
        return b;
    }

    /// <summary>A button's look: green with 开 when on, grey with 关 when off; the chosen limit orange.</summary>
    void Look(Node b, string sprite, Color outline, string? text)
    {
        var img = b.GetComponent<Image>()!;
        if (img.Sprite?.Path != sprite) img.Sprite = Engine.Resources.LoadSprite(sprite);
        var l = b.Find("label")!.GetComponent<Label>()!;
        l.Outline = outline;
        if (text != null) l.Text = text;
    }

    void Fill()
    {
        foreach (var (b, isOn) in switches)
            if (isOn()) Look(b, "Sprite/ui/btn_green", OnGreen, "开");
            else Look(b, "Sprite/ui/btn_gray", OnGray, "关");
        int chosen = ParentRules.dailyLimit;
        foreach (var (b, minutes) in limits)
            if (minutes == chosen) Look(b, "Sprite/ui/btn_orange", OnOrange, null);
            else Look(b, "Sprite/ui/btn_gray", OnGray, null);
    }

    /// <summary>Whether a switch of the page shows on (开); for tests and the grown-up reading the page.</summary>
    public bool ShowsOn(string name) => switches.First(s => s.Button.Name == name).Button.Find("label")!.GetComponent<Label>()!.Text == "开";

    /// <summary>The daily limit the page shows as chosen, in minutes.</summary>
    public int ShownLimit => limits.First(l => l.Button.GetComponent<Image>()!.Sprite?.Path == "Sprite/ui/btn_orange").Minutes;

    // The audio manager writes the stored keys and follows at once, as the lobby's switches make it.
    void setSound(bool on)
    {
        if (AudioManager.instance is { } audio) audio.soundOn = on;
        else { Engine.Prefs.SetInt(SoundKey, on ? 1 : 0); Engine.Prefs.SetInt("longClipKey", on ? 1 : 0); }
    }

    void setMusic(bool on)
    {
        if (AudioManager.instance is { } audio) audio.musicOn = on;
        else Engine.Prefs.SetInt(MusicKey, on ? 1 : 0);
    }

    void askToClear()
    {
        if (Engine.Host is IProgressClearing host) host.AskToClearProgress();
        else Engine.Log.Write("settings: the host cannot clear the local progress; nothing was cleared");
    }

    public void Close() => Node.SetActive(false);
}
