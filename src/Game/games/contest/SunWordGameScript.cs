using TinyQuest.Platform;
using TinyQuest.Platform.Tweens;

namespace TinyQuest.Game;

/// <summary>
/// The contest round: three word tasks on an 11 x 11 grid against a simulated opponent who scores three points at
/// random times 30 to 59 seconds apart. Three right taps win a star; three wrong taps, or the opponent's third point
/// while no answer is pending (checked 2 s after it), lose. Both dialogs lead back to the lobby.
/// </summary>
public sealed class SunWordGameScript : OddOneScript
{
    public const string LOBBY = "Sun_Main";
    public const int SIZE = 11;
    public const int WIN_SCORE = 3;

    public List<string[]> arr_words = new();
    public int int_level;
    public int intScore;
    public int intScoreOther;
    public Node lab_taget = null!;
    public Node lab_level = null!;
    public Node[] arr_labs = new Node[SIZE * SIZE];
    public string str_confusion = "";
    public string str_target = "";
    public int max_level;
    /// <summary>The opponent's three point times, from the start of the round.</summary>
    public float[] opponentTimes = new float[3];
    float layoutWordSize;

    protected override string HomeStage => LOBBY;

    protected override void Awake()
    {
        OddOne.stretchToScreen(Node);

        int_level = 0;
        var lines = (Engine.Resources.LoadText("data") ?? "").Split('\n');
        max_level = lines.Length;
        arr_words = lines.Select(l => l.Split(',')).ToList();

        for (int i = 0; i < SIZE; i++)
            for (int j = 0; j < SIZE; j++)
                arr_labs[SIZE * i + j] = Node.Need<Label>($"center/rect_bg/line{i}/lab_word{j}", this).Node;
        for (int n = 0; n < 3; n++) arr_heart[n] = Node.Need($"heart/heart{n}", this);
        layoutWordSize = arr_labs[0].GetComponent<Label>()!.FontSize;

        TavroFrame.setText(Node.Need("Panel/playerOther/name", this), Config.ohterName);
        // Without a lobby pick (the round opened on its own) the layout's icon stays.
        var head = Config.headid.Length > 0 ? Engine.Resources.LoadSprite("Sprite/sun/" + Config.headid) : null;
        if (head != null) TavroFrame.setSprite(Node.Need("Panel/playerOther/headbox/headicon", this), head);

        var light = Node.Need("Panel/dialogs/dialogWin/imgLight", this);
        var spin = Tweens.Sequence(light);
        spin.Append(Tweens.RotateBy(light, -180, 1.5f).SetEase(Ease.Linear));
        spin.Append(Tweens.RotateBy(light, -180, 1.5f).SetEase(Ease.Linear));
        spin.SetLoops(-1, LoopType.Restart);

        foreach (var b in new[] { "Panel/dialogs/dialogWin/btnClose", "Panel/dialogs/dialogFail/btnClose", "Panel/dialogs/dialogFail/btnOk" })
            TavroFrame.addListener(Node.Need(b, this), () => Engine.LoadStage(LOBBY));
    }

    protected override void Start()
    {
        if (!drawTask())
        {
            Engine.Log.Write("Sun_WordGame: no line of the word list has two words; back to " + LOBBY);
            Engine.LoadStage(LOBBY);
            return;
        }
        showTaskLabels();
        foreach (var cell in arr_labs) TavroFrame.setText(cell, str_confusion);
        wireCells(arr_labs);
        hideTarget();

        int r1 = MyUtils.random(30, 60), r2 = MyUtils.random(30, 60), r3 = MyUtils.random(30, 60);
        opponentTimes = new float[] { r1, r1 + r2, r1 + r2 + r3 };
        delayRun(r1, opponentPoint);
        delayRun(r1 + r2, opponentPoint);
        delayRun(r1 + r2 + r3, () =>
        {
            opponentPoint();
            delayRun(2, opponentWinCheck);
        });
    }

    /// <summary>
    /// Draws a task from every line but the last piece of the list. A drawn line without two words moves on to the
    /// next one that has them; false when there is none.
    /// </summary>
    bool drawTask()
    {
        int drawable = Math.Max(1, max_level - 1);
        int k = MyUtils.random(0, max_level - 1);
        int steps = OddOne.stepsToPlayable(arr_words, k, drawable);
        if (steps < 0) return false;
        var line = arr_words[(k + steps) % drawable];
        str_target = line[0];
        str_confusion = line[1];
        return true;
    }

    void showTaskLabels()
    {
        OddOne.fitWordSize(arr_labs, layoutWordSize, str_target, str_confusion);
        TavroFrame.setText(lab_level, "第" + (int_level + 1) + "关");
        TavroFrame.setText(lab_taget, "找出: " + str_target);
    }

    /// <summary>
    /// Puts the target word into one cell, chosen uniformly. It looks like every other cell until it is found; only in
    /// debug mode is it red from the start, as in the word odd-one-out game.
    /// </summary>
    void hideTarget()
    {
        var pick = arr_labs[MyUtils.random(0, SIZE * SIZE)];
        TavroFrame.setText(pick, str_target);
        if (Settings.DEBUG) pick.GetComponent<Label>()!.Color = OddOne.RED;
    }

    protected override bool isTarget(Node cell) => string.Equals(TavroFrame.getText(cell), str_target, StringComparison.Ordinal);

    protected override void onTargetTap(Node cell)
    {
        cell.GetComponent<Label>()!.Color = OddOne.RED;
        if (isFinish) return;
        isFinish = true;
        intScore += 1;
        refushScore("player");
        learnFound.AddRange(LearnItem.OfWord(str_target, taskMistaken, str_confusion));
        delayRun(0.5f, () =>
        {
            if (intScore < WIN_SCORE) nextLevel();
            else
            {
                MyUtils.playSound("success");
                var win = Node.Need("Panel/dialogs/dialogWin", this);
                win.SetActive(true);
                Engine.Prefs.SetInt(SunMainScript.KEY_STARS, Engine.Prefs.GetInt(SunMainScript.KEY_STARS, 0) + 1);
                learnOnWin(win);
            }
        });
    }

    protected override void onMistake() => taskMistaken = true;

    protected override void onLost()
    {
        MyUtils.playSound("fail");
        Node.Need("Panel/dialogs/dialogFail", this).SetActive(true);
    }

    void opponentPoint()
    {
        intScoreOther += 1;
        refushScore("playerOther");
    }

    void opponentWinCheck()
    {
        if (isFinish) return;
        isFinish = true;
        onLost();
    }

    public void nextLevel()
    {
        int_level += 1;
        drawTask();
        showTaskLabels();
        foreach (var cell in arr_labs)
        {
            TavroFrame.setText(cell, str_confusion);
            cell.GetComponent<Label>()!.Color = OddOne.BLACK;
        }
        hideTarget();
        isFinish = false;
        taskMistaken = false;
        // A new task fills the grid anew: a cell that was wrong a moment ago is a new target now.
        wrongTaps.clear();
    }

    // 学一学: the words found in the contest, each beside the word it hid among; a won contest goes once into the book.
    readonly List<LearnItem> learnFound = new();
    bool taskMistaken, learnRecorded;

    public List<LearnItem> learnItems() => LearnItem.Distinct(learnFound);

    void learnOnWin(Node win)
    {
        var items = learnItems();
        if (!learnRecorded)
        {
            learnRecorded = true;
            CharBook.Shared.AddRound(items);
        }
        var bg = win.Need("bg", this);
        LearnButton.attach(win, bg.LocalPosition.Y - bg.SizeDelta.Y / 2 - 80, Node, items);
    }

    /// <summary>Shows the points of "player" or "playerOther": that many markers (never hidden again) and the number.</summary>
    public void refushScore(string who)
    {
        int n = who == "player" ? intScore : intScoreOther;
        for (int i = 0; i < n; i++)
        {
            var marker = Node.Find("Panel/" + who + "/loading/rect" + i + "/blue");
            marker?.SetActive(true);
        }
        TavroFrame.setText(Node.Need("Panel/" + who + "/score", this), n.ToString());
    }

    [Bindable]
    public void back() => goHome();

    public void delayRun(float delayTime, Action action) => Delay(delayTime, action);
}
