using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// The wrong-character game. Each level is a pair of lines of the text resource "level"; the pair picks one of four
/// modes (article, match, diff, blank). This file holds the round's fields, the stage start and the target label;
/// the boards, the timer and the outcome live in the other CuoziScript files.
/// </summary>
public sealed partial class CuoziScript : Behaviour
{
    public string level = "草n离离原上草一岁一枯荣离离原上草一岁一枯荣离离原上草一岁一枯荣离离原上草一岁一枯荣离离原上草一岁一枯荣离离原上草一岁一枯荣";
    public string level_fault = "草n离离原上草一岁一古荣离离原上草一岁一枯荣离离原上草一岁一枯容离离原上草一岁一枯荣离离原上草一岁一枯荣离离原上草一岁一古荣";

    public const int COLUMN = 12;
    public const int ROW = 10;

    public Label time = null!;
    public Label target = null!;
    public int target_num;
    public int current_num;
    public float left_time = 60;
    public bool isFinish;
    public int level_num;
    public List<Node> target_node = new();
    public Node? demo_wrong;
    public int mode = Settings.ARTICLE_MODE;
    public List<Color> random_colors = new();
    public Node? last_btn;
    public Node? hint_line;
    public Node? demo_line;
    public bool hasReward;
    public bool isSkip;
    /// <summary>A parent turned on the relaxed mode: no countdown, and a mistake takes no time.</summary>
    public bool relaxed;
    /// <summary>Repeated wrong taps on one cell, box or pair are one mistake.</summary>
    readonly WrongTaps wrong_taps = new();

    // The grid modes' panel and templates (looked up once the mode is known).
    Node cell_bg = null!;
    Node demo_cell = null!;
    Node demo_black_cell = null!;
    Node demo_right = null!;
    Node demo_ans = null!;
    Node demo_minus = null!;

    protected override void Start()
    {
        TavroFrame.init(this, false);
        if (Settings.arr_words.Length == 0) loadLevels();

        new TImage(node("btn_back")).click(back);
        new TImage(node("btn_hint")).click(hint);
        new TImage(node("btn_skip")).click(skip);

        level_num = LevelProgress.follow(Engine.Prefs, Settings.KEY_LEVEL, LevelProgress.cuoziIds(Settings.arr_words), 0, Engine.Log);
        TavroFrame.setText(node("level_label"), "第" + (level_num + 1) + "页");

        target = Node.Need<Label>("target", this);
        time = Node.Need<Label>("time", this);
        time.Text = "时间:" + (int)left_time;
        relaxed = ParentRules.isRelaxed(ParentRules.CUOZI);
        // Without a countdown there is no clock to show.
        if (relaxed) time.Node.SetActive(false);

        if (Settings.MAX_LEVEL > 0)
        {
            // The levels repeat after the last one; a negative index (a hand-edited preference) counts from the end.
            int index = ((level_num % Settings.MAX_LEVEL) + Settings.MAX_LEVEL) % Settings.MAX_LEVEL;
            level = Settings.arr_words[2 * index];
            level_fault = Settings.arr_words[2 * index + 1];
        }
        else
        {
            // A level text without a single pair of lines: play the built-in example rather than stop.
            Engine.Log.Write("cuozi: the level text holds no record; playing the built-in example");
        }

        chooseMode();

        if (mode == Settings.MATCH_MODE)
        {
            Engine.Destroy(node("article_mode"));
            buildMatch();
            showHand();
            return;
        }
        Engine.Destroy(node("match_mode"));
        cell_bg = node("article_mode/cell_bg");
        demo_cell = cell_bg.Need("demo_cell", this);
        demo_black_cell = cell_bg.Need("demo_black_cell", this);
        demo_right = cell_bg.Need("demo_right", this);
        demo_wrong = cell_bg.Need("demo_wrong", this);
        demo_ans = cell_bg.Need("demo_ans", this);
        demo_minus = cell_bg.Need("demo_minus", this);
        if (mode == Settings.DIFF_MODE) buildDiff();
        else if (mode == Settings.BLANK_MODE) buildBlank();
        else buildArticle();
        showHand();
    }

    /// <summary>Reads the level table once per run: one trimmed line per entry, two lines per record.</summary>
    void loadLevels()
    {
        var text = Engine.Resources.LoadText("level")
            ?? throw new InvalidOperationException("cuozi: the text resource \"level\" (Resources/level.txt) is missing");
        Settings.arr_words = LevelChecker.SplitLines(text);
        Settings.MAX_LEVEL = Settings.arr_words.Length / 2;
    }

    /// <summary>Picks the mode of the record in <see cref="level"/> and removes the blank markers.</summary>
    void chooseMode()
    {
        mode = (int)LevelChecker.SelectMode(level);
        if (mode == Settings.BLANK_MODE)
        {
            level = level.Replace("b", "");
            level_fault = level_fault.Replace("b", "");
        }
    }

    public void updateTarget()
    {
        if (mode == Settings.ARTICLE_MODE) target.Text = "找出" + target_num + "个错别字，已找出" + current_num + "个";
        else if (mode == Settings.DIFF_MODE) target.Text = "找出：" + level;
        else if (mode == Settings.BLANK_MODE) target.Text = "将正确的字拖入框内";
        else target.Text = "连线配对:" + current_num + "/" + target_num;
    }

    Node node(string path) => Node.Need(path, this);

    static void place(Node n, float x, float y) => n.LocalPosition = new Vec3(x, y, 0);
}
