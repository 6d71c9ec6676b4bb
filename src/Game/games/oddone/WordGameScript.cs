using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// Word odd-one-out: an 11 x 11 grid shows one word 120 times and a look-alike word once; the label names the word to
/// find. Levels are the lines of the word list "data" ("target,confusion"). Three hearts; a skip by rewarded video.
/// </summary>
public sealed class WordGameScript : Behaviour
{
    public const string KEY_LEVEL = "level";
    public const string STAGE = "WordGame";
    public const string HOME = "Main";
    public const int SIZE = 11;

    public string[][] arr_words = Array.Empty<string[]>();
    public int int_level;
    public int real_level;
    public int int_life = 3;
    public Node lab_taget = null!;
    public Node lab_level = null!;
    public Node[] arr_labs = new Node[SIZE * SIZE];
    public Node[] arr_heart = new Node[3];
    public string str_confusion = "";
    public string str_target = "";
    public Node btn_skip = null!;
    public Node dialogs = null!;
    public Node? pane;
    public bool isFinish;
    /// <summary>No line of the list has two words: there is nothing to play, and the stage goes back to the hub.</summary>
    public bool noPlayableLine;

    protected override void Awake()
    {
        scaleWorld();
        AdManager.instance!.setBannerVisibility(true);
        btn_skip.SetActive(AdManager.instance.isAdOpen());
        TavroFrame.addListener(btn_skip, () => { MyUtils.playBtnClick(); onSkipClick(); });

        int_level = Engine.Prefs.GetInt(KEY_LEVEL, 0);
        arr_words = OddOne.splitWords(Engine.Resources.LoadText("data"));
        real_level = OddOne.mod(int_level, arr_words.Length);
        skipShortLines();

        for (int i = 0; i < SIZE; i++)
            for (int j = 0; j < SIZE; j++)
                arr_labs[SIZE * i + j] = Node.Need<Label>($"center/rect_bg/line{i}/lab_word{j}", this).Node;
        for (int j = 0; j < 3; j++) arr_heart[j] = Node.Need($"heart/heart{j}", this);
    }

    /// <summary>
    /// A line without a target and a confusion word (an empty line, say the one after a final line feed) cannot be
    /// played: the level number moves on to the next line that can, so the numbering stays in step with the list.
    /// </summary>
    void skipShortLines()
    {
        int steps = OddOne.stepsToPlayable(arr_words, real_level, arr_words.Length);
        if (steps == 0) return;
        if (steps < 0)
        {
            noPlayableLine = true;
            Engine.Log.Write("WordGame: no line of the word list has two words; back to " + HOME);
            return;
        }
        Engine.Log.Write($"WordGame: line {real_level} has fewer than two words; level {int_level + 1} moves on by {steps}");
        int_level += steps;
        real_level = OddOne.mod(int_level, arr_words.Length);
    }

    protected override void Start()
    {
        if (noPlayableLine)
        {
            Engine.LoadStage(HOME);
            return;
        }
        var line = arr_words[real_level];
        str_target = line[0];
        str_confusion = line[1];
        TavroFrame.setText(lab_level, "第" + (int_level + 1) + "关");
        TavroFrame.setText(lab_taget, "找出: " + str_target);

        OddOne.fitWordSize(arr_labs, arr_labs[0].GetComponent<Label>()!.FontSize, str_target, str_confusion);
        foreach (var cell in arr_labs)
        {
            TavroFrame.setText(cell, str_confusion);
            var c = cell;
            TavroFrame.addListener(cell, () => onCellClick(c));
        }

        var pick = arr_labs[MyUtils.random(0, SIZE * SIZE)];
        TavroFrame.setText(pick, str_target);
        if (Settings.DEBUG) pick.GetComponent<Label>()!.Color = OddOne.RED;
    }

    void onCellClick(Node cell)
    {
        MyUtils.playSound("click");
        if (string.Equals(TavroFrame.getText(cell), str_target, StringComparison.Ordinal))
        {
            MyUtils.playSound("right");
            cell.GetComponent<Label>()!.Color = OddOne.RED;
            if (isFinish) return;
            isFinish = true;
            targetFound = true;
            showSuccess();
            return;
        }
        MyUtils.playSound("wrong");
        mistaken = true;
        int_life -= 1;
        refushHeart(int_life);
        showMistake(cell);
        delayRun0(0.5f, () =>
        {
            if (int_life <= 0 && !isFinish)
            {
                isFinish = true;
                showFail();
            }
        });
    }

    public void onSkipClick() => AdManager.instance!.showRewardedAd(Settings.GAME_HINT_WORD.ToString(), showSuccess);

    public void refushHeart(int number) => OddOne.refushHeart(arr_heart, number);

    public void showMistake(Node parent) => OddOne.showMistake(parent);

    public void showSuccess()
    {
        OddOne.showSuccess(this, dialogs, Settings.GAME_PASS_WORD, KEY_LEVEL, int_level, isFinish, STAGE, HOME);
        learnOnWin();
    }

    // 学一学: the word to find beside the word it hid among; a round won by finding it goes once into the book.
    bool targetFound, mistaken, learnRecorded;

    public List<LearnItem> learnItems() => LearnItem.Distinct(LearnItem.OfWord(str_target, mistaken, str_confusion));

    void learnOnWin() => learnRecorded = OddOne.offerLearning(this, dialogs, learnItems(), targetFound, learnRecorded);

    public void showFail() => OddOne.showFail(this, dialogs, Settings.GAME_FAIL_WORD, int_level, STAGE, HOME);

    public void showDialog(string name, Action? yesAction, Action? noAction) => showDialog(name, yesAction, noAction, false);

    /// <summary>Opens one of this game's dialogs with the games' dialog convention.</summary>
    public void showDialog(string name, Action? yesAction, Action? noAction, bool closeDialogYes) =>
        OddOne.showDialog(this, dialogs, name, yesAction, noAction, closeDialogYes);

    [Bindable]
    public void back() => OddOne.back(this, HOME);

    public void delayRun0(float delayTime, Action action) => Delay(delayTime, action);

    protected override void Update()
    {
        if (!Settings.DEBUG) return;
        int next;
        if (Engine.Input.GetKeyDown(Key.Right)) next = int_level + 1;
        else if (Engine.Input.GetKeyDown(Key.Left)) next = int_level - 1;
        else return;
        Engine.Prefs.SetInt(KEY_LEVEL, next);
        Engine.Prefs.Save();
        Engine.LoadStage(STAGE);
    }

    /// <summary>Fits the stage's root rectangle to the screen, each axis stretched on its own.</summary>
    public void scaleWorld() => OddOne.stretchToScreen(Node);
}
