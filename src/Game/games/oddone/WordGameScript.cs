using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// Word odd-one-out: an 11 x 11 grid shows one word 120 times and a look-alike word once; the label names the word to
/// find. Levels are the lines of the word list "data" ("target,confusion"). Three hearts; a skip by rewarded video.
/// </summary>
public sealed class WordGameScript : OddOneScript
{
    public const string KEY_LEVEL = "level";
    public const string STAGE = "WordGame";
    public const string HOME = "Main";
    public const int SIZE = 11;

    public string[][] arr_words = Array.Empty<string[]>();
    public int int_level;
    public int real_level;
    public Node lab_taget = null!;
    public Node lab_level = null!;
    public Node[] arr_labs = new Node[SIZE * SIZE];
    public string str_confusion = "";
    public string str_target = "";
    public Node btn_skip = null!;
    /// <summary>No line of the list has two words: there is nothing to play, and the stage goes back to the hub.</summary>
    public bool noPlayableLine;

    protected override string HomeStage => HOME;
    protected override (string Key, int Level, string Stage)? debugKeys => (KEY_LEVEL, int_level, STAGE);
    protected override bool relaxed => ParentRules.isRelaxed(ParentRules.WORD);

    protected override void Awake()
    {
        scaleWorld();
        AdManager.instance!.setBannerVisibility(true);
        btn_skip.SetActive(AdManager.instance.isAdOpen());
        TavroFrame.addListener(btn_skip, () => { MyUtils.playBtnClick(); onSkipClick(); });

        arr_words = OddOne.splitWords(Engine.Resources.LoadText("data"));
        int_level = LevelProgress.follow(Engine.Prefs, KEY_LEVEL, LevelProgress.wordIds(arr_words), 0, Engine.Log);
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
        foreach (var cell in arr_labs) TavroFrame.setText(cell, str_confusion);
        wireCells(arr_labs);

        var pick = arr_labs[MyUtils.random(0, SIZE * SIZE)];
        TavroFrame.setText(pick, str_target);
        if (Settings.DEBUG) pick.GetComponent<Label>()!.Color = OddOne.RED;
        // The first level shows how to play: the hand taps the odd word.
        if (int_level == 0) HandDemo.tap(Node, "word", pick);
    }

    protected override bool isTarget(Node cell) => string.Equals(TavroFrame.getText(cell), str_target, StringComparison.Ordinal);

    protected override void onTargetTap(Node cell)
    {
        cell.GetComponent<Label>()!.Color = OddOne.RED;
        if (isFinish) return;
        isFinish = true;
        targetFound = true;
        showSuccess();
    }

    protected override void onMistake() => mistaken = true;

    protected override void onLost() => showFail();

    public void onSkipClick() => AdManager.instance!.showRewardedAd(Settings.GAME_HINT_WORD.ToString(), () => { skipped = true; showSuccess(); });

    public void showSuccess()
    {
        OddOne.showSuccess(this, dialogs!, Settings.GAME_PASS_WORD, KEY_LEVEL, int_level, isFinish, STAGE, HOME);
        learnOnWin();
    }

    // 学一学: the word to find beside the word it hid among; a round won by finding it or by the skip goes once into
    // the book. A look-alike tapped instead, or a skip before the word was found, marks the word's differing characters.
    bool targetFound, mistaken, skipped, learnRecorded;

    public List<LearnItem> learnItems() => LearnItem.Distinct(LearnItem.OfWord(str_target, mistaken || (skipped && !targetFound), str_confusion));

    void learnOnWin() => learnRecorded = OddOne.offerLearning(this, dialogs!, learnItems(), targetFound || skipped, learnRecorded);

    public void showFail() => OddOne.showFail(this, dialogs!, Settings.GAME_FAIL_WORD, int_level, STAGE, HOME);

    [Bindable]
    public void back() => goHome();

    public void delayRun0(float delayTime, Action action) => Delay(delayTime, action);
}
