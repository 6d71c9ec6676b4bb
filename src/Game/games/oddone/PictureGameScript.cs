using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// Picture odd-one-out: a 5 x 5 grid shows one picture 24 times and its twin with a small change once; the sample
/// image shows the twin, and the player taps the cell that holds it. Three hearts; a skip by rewarded video.
/// </summary>
public sealed class PictureGameScript : OddOneScript
{
    public const string KEY_LEVEL = "level_picture";
    public const string STAGE = "PictureGame";
    public const string HOME = "Main";
    /// <summary>
    /// Sprites numbered 1 to this count must exist in both the "diff_" and "orgi_" series, because
    /// real_level wraps at it: level 200 plays pair 1 again, while the label goes on to 201.
    /// </summary>
    public const int PAIR_COUNT = 200;
    public const int SIZE = 5;

    public int int_level;
    public int real_level;
    public Node img_taget = null!;
    public Node lab_level = null!;
    public Node[] arr_imgs = new Node[SIZE * SIZE];
    public string str_confusion_path = "";
    public string str_target_path = "";
    public Node btn_skip = null!;

    protected override string HomeStage => HOME;
    protected override (string Key, int Level, string Stage)? debugKeys => (KEY_LEVEL, int_level, STAGE);
    protected override bool relaxed => ParentRules.isRelaxed(ParentRules.PICTURE);

    protected override void Awake()
    {
        scaleWorld();
        AdManager.instance!.setBannerVisibility(true);
        btn_skip.SetActive(AdManager.instance.isAdOpen());
        TavroFrame.addListener(btn_skip, () => { MyUtils.playBtnClick(); onSkipClick(); });

        int_level = LevelProgress.follow(Engine.Prefs, KEY_LEVEL, LevelProgress.pictureIds(PAIR_COUNT), 0, Engine.Log);
        real_level = OddOne.mod(int_level, PAIR_COUNT);

        for (int i = 0; i < SIZE; i++)
            for (int j = 0; j < SIZE; j++)
                arr_imgs[SIZE * i + j] = Node.Need($"center/rect_bg/line{i}/img_icon{j}", this);
        for (int j = 0; j < 3; j++) arr_heart[j] = Node.Need($"heart/heart{j}", this);
    }

    protected override void Start()
    {
        TavroFrame.setText(lab_level, "第" + (int_level + 1) + "关");

        int n = real_level + 1;
        str_target_path = "diff/diff_" + n;
        str_confusion_path = "diff/orgi_" + n;
        var target = Engine.Resources.LoadSprite("Sprite/" + str_target_path);
        var confusion = Engine.Resources.LoadSprite("Sprite/" + str_confusion_path);
        TavroFrame.setSprite(img_taget, target);

        foreach (var cell in arr_imgs)
        {
            TavroFrame.setSprite(cell, confusion);
            cell.GetOrAdd<UserData>().path = str_confusion_path;
        }
        wireCells(arr_imgs);

        var pick = arr_imgs[MyUtils.random(0, SIZE * SIZE)];
        TavroFrame.setSprite(pick, target);
        pick.GetOrAdd<UserData>().path = str_target_path;
        // The first level shows how to play: the hand taps the odd picture.
        if (int_level == 0) HandDemo.tap(Node, "picture", pick);
    }

    protected override bool isTarget(Node cell) => cell.GetOrAdd<UserData>().path == str_target_path;

    protected override void onTargetTap(Node cell)
    {
        if (isFinish) return;
        isFinish = true;
        targetFound = true;
        showSuccess();
    }


    protected override void onLost() => showFail();

    public void onSkipClick() => AdManager.instance!.showRewardedAd(Settings.GAME_HINT_GRAPHIC.ToString(), showSuccess);

    public void showSuccess()
    {
        OddOne.showSuccess(this, dialogs!, Settings.GAME_PASS_GRAPHIC, KEY_LEVEL, int_level, isFinish, STAGE, HOME);
        learnOnWin();
    }

    // 学一学: the name of the picture to find; a round won by finding it goes once into the book.
    bool targetFound, learnRecorded;

    // A picture shows no character: a wrong tap marks none of the name's characters mistaken.
    public List<LearnItem> learnItems() => LearnItem.Distinct(LearnItem.OfWord(PictureWords.nameAt("learn/pictures", real_level)));

    void learnOnWin() => learnRecorded = OddOne.offerLearning(this, dialogs!, learnItems(), targetFound, learnRecorded);

    public void showFail() => OddOne.showFail(this, dialogs!, Settings.GAME_FAIL_GRAPHIC, int_level, STAGE, HOME);

    [Bindable]
    public void back() => goHome();

    public void delayRun0(float delayTime, Action action) => Delay(delayTime, action);
}
